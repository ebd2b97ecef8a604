namespace KiteDuel.Server.Tests.Support;

/// <summary>A kiteduel-server process of a test's own on a free loopback port, for floods whose memory is measured.</summary>
public sealed class ServerRun : IAsyncDisposable
{
    private ServerRun(ChildProcess process, int port)
    {
        Process = process;
        Port = port;
    }

    public ChildProcess Process { get; }
    public int Port { get; }
    public Uri Http => new($"http://127.0.0.1:{Port}");
    public Uri Rooms => new($"ws://127.0.0.1:{Port}/ws");

    public static async Task<ServerRun> StartAsync(params string[] extra)
    {
        var port = Hosting.FreePort.Find();
        var process = ChildProcess.Start(ServerProcess.Dotnet,
            [ServerProcess.Dll, "--port", port.ToString(), "--bind", "127.0.0.1", "--data-dir", ServerProcess.ScratchData(), .. extra]);
        await process.WaitForLineAsync("listening on", "kiteduel-server");
        return new ServerRun(process, port);
    }

    /// <summary>Runs <paramref name="flood"/> while sampling the process's resident memory; returns the highest seen.</summary>
    public async Task<long> PeakDuringAsync(Func<Task> flood)
    {
        var peak = Process.ResidentBytes();
        using var done = new CancellationTokenSource();
        var sampler = Task.Run(async () =>
        {
            while (!done.IsCancellationRequested && !Process.HasExited)
            {
                try
                {
                    peak = Math.Max(peak, Process.ResidentBytes());
                }
                catch (IOException)
                {
                    return; // the process ended; the caller's checks say so
                }
                await Task.Delay(10);
            }
        });
        try
        {
            await flood();
        }
        finally
        {
            done.Cancel();
            await sampler;
        }
        return Math.Max(peak, Process.ResidentBytes());
    }

    public ValueTask DisposeAsync() => Process.DisposeAsync();
}
