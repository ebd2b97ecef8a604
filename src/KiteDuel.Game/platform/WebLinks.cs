using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Platform;

/// <summary>
/// Opens web pages in the player's default browser. Only absolute http and https addresses are opened; the
/// address is handed to the system's opener as a single argument, never through a command shell, so nothing
/// in it can change what runs.
/// </summary>
public static class WebLinks
{
    /// <summary>The address as it will be opened, or null when it is not a plain web address.</summary>
    public static Uri? Accept(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0) return null;
        return uri;
    }

    /// <summary>How to open the address on that system, or null when the address is refused.</summary>
    public static ProcessStartInfo? LaunchFor(string? address, OSPlatform os)
    {
        var uri = Accept(address);
        if (uri == null) return null;
        var url = uri.AbsoluteUri;
        if (os == OSPlatform.Windows)
            // The Windows shell's own URL association; the address is the only thing handed over.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        var psi = new ProcessStartInfo(os == OSPlatform.OSX ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    public static OSPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    /// <summary>Opens the address in the default browser; false (and a log line) when refused or when no browser starts.</summary>
    public static bool Open(World world, string? address)
    {
        var psi = LaunchFor(address, CurrentPlatform);
        if (psi == null)
        {
            world.Log($"Refused to open '{address}': only http and https addresses open in the browser");
            return false;
        }
        var launcher = BrowserLauncher.Of(world);
        bool ok = launcher.Start(psi);
        world.Log(ok ? $"Opened {Accept(address)!.AbsoluteUri} in the browser" : $"Could not open {address} in the browser");
        return ok;
    }
}

/// <summary>Starts the system's opener for a web address. One per world, so tests can watch what would be opened.</summary>
public sealed class BrowserLauncher
{
    private readonly World _world;

    private BrowserLauncher(World world)
    {
        _world = world;
        Start = DefaultStart;
    }

    public static BrowserLauncher Of(World world)
    {
        var b = world.Service<BrowserLauncher>();
        if (b == null) { b = new BrowserLauncher(world); world.AddService(b); }
        return b;
    }

    /// <summary>Starts the opener; replaceable, so a test records the launch instead of starting a browser.</summary>
    public Func<ProcessStartInfo, bool> Start { get; set; }

    private bool DefaultStart(ProcessStartInfo psi)
    {
        try
        {
            using var p = Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _world.Log($"No browser could be started ({psi.FileName}): {e.Message}");
            return false;
        }
    }
}
