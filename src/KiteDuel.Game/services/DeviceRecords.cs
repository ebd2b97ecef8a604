using System.Runtime.InteropServices;

namespace KiteDuel.Game.Services;

/// <summary>The machine the game runs on: a name, a build, a release and a platform API level (0 on a desktop).</summary>
public sealed record DeviceInfo(string CODENAME, string INCREMENTAL, string RELEASE, int SDK)
{
    public static DeviceInfo ThisMachine() => new(
        RuntimeInformation.OSDescription,
        Environment.OSVersion.Version.ToString(),
        RuntimeInformation.FrameworkDescription,
        CustomTabs.getSDKInt());
}

/// <summary>The installed game: install and update moments (milliseconds since 1970), its id and version.</summary>
public sealed record PackageInfo(long firstInstallTime, long lastUpdateTime, string packageName, int versionCode, string versionName)
{
    /// <summary>This build, with the moments taken from the game's own file and the id the world's services were installed with.</summary>
    public static PackageInfo ThisGame(KiteDuel.Engine.Core.World world)
    {
        long first = 0, last = 0;
        try
        {
            // A single-file build has no assembly path; its moments then read as 0.
            var location = typeof(PackageInfo).Assembly.Location;
            var file = string.IsNullOrEmpty(location) ? null : new FileInfo(location);
            if (file is { Exists: true })
            {
                first = new DateTimeOffset(file.CreationTimeUtc).ToUnixTimeMilliseconds();
                last = new DateTimeOffset(file.LastWriteTimeUtc).ToUnixTimeMilliseconds();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
        var version = Version.TryParse(KiteDuelGame.Version, out var v) ? v : new Version(0, 0, 0);
        int code = version.Major * 10000 + version.Minor * 100 + Math.Max(0, version.Build);
        return new PackageInfo(first, last, GameServices.SettingsOf(world).ApplicationId, code, KiteDuelGame.Version);
    }
}
