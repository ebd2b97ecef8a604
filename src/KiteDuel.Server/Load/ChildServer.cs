using System.Diagnostics;
using KiteDuel.Server.Hosting;

namespace KiteDuel.Server.Load;

/// <summary>A server process started by the load tool from its own executable, so its memory and CPU are its own.</summary>
internal sealed class ChildServer : IAsyncDisposable
{
    private readonly Process _process;

    private ChildServer(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    /// <summary>Environment variables every server process of the run starts with (runtime settings such as the GC's).</summary>
    public static Dictionary<string, string> Environment { get; } = new();

    public Uri Address { get; }

    private readonly Lock _gcLock = new();
    private GcReport _gc;

    /// <summary>The process's garbage collections so far, as it last printed them (a quarter of a second old at most).</summary>
    public GcReport Gc
    {
        get
        {
            lock (_gcLock) return _gc;
        }
        private set
        {
            lock (_gcLock) _gc = value;
        }
    }
    public int ProcessId => _process.Id;

    public static async Task<ChildServer> StartAsync(string mode, params string[] extra)
    {
        var port = FreePort.Find();
        var info = new ProcessStartInfo(System.Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var (name, value) in Environment) info.Environment[name] = value;
        info.Environment[GcReport.EnvironmentVariable] = "1";
        if (Path.GetFileNameWithoutExtension(System.Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(ChildServer).Assembly.Location);
        if (mode is "echo" or "forward") info.ArgumentList.Add(mode);
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1" }.Concat(extra)) info.ArgumentList.Add(a);
        // Every load client comes from this one address; the caps are for strangers, and the attack mode sets its own.
        if (mode == "serve" && !extra.Contains("--max-connections-per-address"))
            foreach (var a in new[] { "--max-connections-per-address", "1000000" }) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        var ready = new TaskCompletionSource();
        var child = new ChildServer(process, new Uri($"ws://127.0.0.1:{port}/ws"));
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (GcReport.Parse(e.Data) is { } report) child.Gc = report;
            else if (e.Data.Contains("listening on")) ready.TrySetResult();
        };
        process.BeginOutputReadLine();
        await ready.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return child;
    }

    /// <summary>Resident memory of the process in bytes, from /proc.</summary>
    public long ResidentBytes()
    {
        var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
    }

    /// <summary>CPU seconds the process has used so far (user + system).</summary>
    public double CpuSeconds()
    {
        _process.Refresh();
        return _process.TotalProcessorTime.TotalSeconds;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }
}
