using System.Collections.Concurrent;
using KiteDuel.Server.Hosting;
using Microsoft.AspNetCore.Http;

namespace KiteDuel.Server.Social.Presence;

/// <summary>The presence WebSocket path of this process; holds its sessions so a stop ends them.</summary>
public sealed class PresenceEndpoint(IGrainFactory grains, AccountService accounts, ServerOptions options) : IDisposable
{
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentDictionary<long, Task> _running = new();
    private long _next;

    public async Task HandleAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest || _stopping.IsCancellationRequested)
        {
            context.Response.StatusCode = _stopping.IsCancellationRequested ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status400BadRequest;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var id = Interlocked.Increment(ref _next);
        var session = new PresenceSession(socket, id, grains, accounts, options.HandshakeTimeout, options.PresenceSilenceLimit);
        var run = session.RunAsync(_stopping.Token);
        _running[id] = run;
        try
        {
            await run;
        }
        finally
        {
            _running.TryRemove(id, out _);
        }
    }

    /// <summary>Ends every session (each shows offline to its friends on the way) and waits for them briefly.</summary>
    public async Task StopAsync()
    {
        _stopping.Cancel();
        await Task.WhenAny(Task.WhenAll(_running.Values), Task.Delay(TimeSpan.FromSeconds(3)));
    }

    public void Dispose() => _stopping.Dispose();
}
