using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace KiteDuel.Server.Tests.Support;

/// <summary>A process started by a test, with its output kept for failure messages, killed with its children on dispose.</summary>
public sealed partial class ChildProcess : IAsyncDisposable
{
    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    /// <summary>Asks the process to stop, as a service manager or an operator's kill would.</summary>
    public void Terminate()
    {
        if (Kill(_process.Id, SigTerm) != 0) throw new InvalidOperationException("kill failed: " + Marshal.GetLastPInvokeError());
    }

    /// <summary>Waits for the process to exit by itself and returns its exit code and how long it took.</summary>
    public async Task<int> WaitForExitAsync(TimeSpan ceiling)
    {
        using var timeout = new CancellationTokenSource(ceiling);
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail($"The process did not exit within {ceiling.TotalSeconds} s. Output:\n{Output}");
        }
        return _process.ExitCode;
    }

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output = new();

    private ChildProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output => string.Join("\n", _output);

    public bool HasExited => _process.HasExited;

    /// <summary>Resident memory of the process in bytes, from /proc.</summary>
    public long ResidentBytes()
    {
        // A process that has exited (a zombie until it is reaped) has no resident size left.
        var line = File.ReadLines($"/proc/{_process.Id}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        if (line is null) throw new InvalidOperationException($"The process has exited. Output:\n{Output}");
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
    }

    public static ChildProcess Start(string file, params string[] arguments)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        return new ChildProcess(Process.Start(info) ?? throw new InvalidOperationException("Could not start " + file));
    }

    /// <summary>Waits for an output line containing <paramref name="text"/>; fails with the output if the process exits first.</summary>
    public Task WaitForLineAsync(string text, string what) =>
        Wait.UntilAsync(() =>
        {
            if (_output.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            if (_process.HasExited) throw new InvalidOperationException($"{what} exited ({_process.ExitCode}):\n{Output}");
            return false;
        }, $"{what} to print '{text}'. Output so far:\n{Output}", ceiling: TimeSpan.FromSeconds(60));

    /// <summary>The first file of that name on PATH, or null.</summary>
    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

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
