using System.Collections.Concurrent;
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using Microsoft.AspNetCore.Http;

namespace KiteDuel.Server.Social.Presence;

/// <summary>The presence WebSocket path of this process; holds its sessions so a stop ends them.</summary>
public sealed class PresenceEndpoint(IGrainFactory grains, AccountService accounts, ServerOptions options) : IDisposable
{
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentDictionary<long, (PresenceSession Session, Task Run)> _running = new();
    private long _next;
    private Task? _stop;

    public int ConnectionCount => _running.Count;

    public async Task HandleAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest || _stopping.IsCancellationRequested)
        {
            context.Response.StatusCode = _stopping.IsCancellationRequested ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status400BadRequest;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var id = Interlocked.Increment(ref _next);
        var session = new PresenceSession(socket, id, grains, accounts, options);
        var run = session.RunAsync(_stopping.Token);
        _running[id] = (session, run);
        try
        {
            await run;
        }
        finally
        {
            _running.TryRemove(id, out _);
        }
    }

    /// <summary>
    /// Ends every session: first each user shows offline to its friends (those on this process still hear it),
    /// then each connection gets what was queued and the server-stopping close; the ones that have not gone within
    /// the close grace are dropped. Safe to call more than once.
    /// </summary>
    public Task StopAsync()
    {
        lock (_running) return _stop ??= RunStopAsync();
    }

    private async Task RunStopAsync()
    {
        var grace = options.CloseGrace;
        var sessions = _running.Values.ToArray();
        await Task.WhenAny(Task.WhenAll(sessions.Select(s => s.Session.GoOfflineAsync())), Task.Delay(grace / 3));
        // The friends' grains pass the news on one-way; a moment lets it reach the connections still open here.
        await Task.Delay(TimeSpan.FromMilliseconds(200));
        foreach (var (session, _) in _running.Values) session.EndWith(PresenceFrame.CloseServerStopping, "The server is stopping.");
        _stopping.Cancel();
        await Task.WhenAny(Task.WhenAll(_running.Values.Select(s => s.Run)), Task.Delay(grace));
    }

    public void Dispose() => _stopping.Dispose();
}
