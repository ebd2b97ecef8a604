using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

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

    public const string FailedToastEnglish = "The page could not be opened in your browser";
    public const string FailedToastIndonesian = "Halaman tidak dapat dibuka di peramban";

    /// <summary>
    /// Opens the address in the default browser. False, with a log line and a toast for the player, when the
    /// address is refused or no browser starts.
    /// </summary>
    /// <param name="world">The game.</param>
    /// <param name="address">The page.</param>
    /// <param name="failedLater">Runs on the game's thread when the system's opener started but then reported
    /// that it found no browser (it exits with an error a moment later).</param>
    public static bool Open(World world, string? address, Action? failedLater = null)
    {
        var psi = LaunchFor(address, CurrentPlatform);
        if (psi == null)
        {
            world.Log($"Refused to open '{address}': only http and https addresses open in the browser");
            Failed(world);
            return false;
        }
        var launcher = BrowserLauncher.Of(world);
        launcher.NextLateFailure = () =>
        {
            world.Log($"The browser opener for {address} reported an error");
            Failed(world);
            failedLater?.Invoke();
        };
        bool ok = launcher.Start(psi);
        launcher.NextLateFailure = null;
        world.Log(ok ? $"Opened {Accept(address)!.AbsoluteUri} in the browser" : $"Could not open {address} in the browser");
        if (!ok) Failed(world);
        return ok;
    }

    private static void Failed(World world) =>
        Toasts.Show(world, Lauguage_script.Pick(world, FailedToastEnglish, FailedToastIndonesian));
}

/// <summary>Starts the system's opener for a web address. One per world, so tests can watch what would be opened.</summary>
public sealed class BrowserLauncher
{
    private readonly World _world;

    // Openers that exited with an error, reported from the process's own thread and handled on the game's.
    private readonly ConcurrentQueue<Action> _lateFailures = new();

    private BrowserLauncher(World world)
    {
        _world = world;
        Start = SystemStart;
        world.OnFrameInput(() =>
        {
            while (_lateFailures.TryDequeue(out var report)) report();
        });
    }

    /// <summary>What the next launch reports if its opener exits with an error; set around each launch.</summary>
    internal Action? NextLateFailure { get; set; }

    public static BrowserLauncher Of(World world)
    {
        var b = world.Service<BrowserLauncher>();
        if (b == null) { b = new BrowserLauncher(world); world.AddService(b); }
        return b;
    }

    /// <summary>Starts the opener; replaceable, so a test records the launch instead of starting a browser.</summary>
    public Func<ProcessStartInfo, bool> Start { get; set; }

    /// <summary>The system's own launch, which <see cref="Start"/> is unless replaced.</summary>
    internal bool SystemStart(ProcessStartInfo psi)
    {
        try
        {
            var p = Process.Start(psi);
            if (p != null) WatchOpener(p, NextLateFailure);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _world.Log($"No browser could be started ({psi.FileName}): {e.Message}");
            return false;
        }
    }

    /// <summary>An opener that finds no browser exits with an error; that is reported once, on the game's thread.</summary>
    private void WatchOpener(Process opener, Action? report)
    {
        int reported = 0;
        void Exited(object? sender, EventArgs e)
        {
            if (Interlocked.Exchange(ref reported, 1) != 0) return;
            int code;
            try { code = opener.ExitCode; }
            catch (InvalidOperationException) { code = 0; }
            opener.Dispose();
            if (code != 0 && report != null) _lateFailures.Enqueue(report);
        }
        opener.EnableRaisingEvents = true;
        opener.Exited += Exited;
        if (opener.HasExited) Exited(null, EventArgs.Empty);
    }
}
