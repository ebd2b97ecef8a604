using System.Threading.Channels;
using KiteDuel.Net.Protocol;
using KiteDuel.Server.Grains;

namespace KiteDuel.Server.Gateway;

/// <summary>
/// One of a gateway's Orleans observers: batches of room events for its connections, and of requests for rooms
/// hosted here, arriving from other processes. Orleans runs every observer of a process through one message pump,
/// so the work (down to the socket writes) happens on this point's own worker instead; the call completes when the
/// batch is done, which keeps the sender to one batch in flight. A gateway has several points, working in parallel.
/// </summary>
internal sealed class DeliveryPoint : IGatewayObserver
{
    private readonly GatewayHub _hub;
    private readonly Channel<(object Batch, TaskCompletionSource Done)> _work =
        Channel.CreateUnbounded<(object, TaskCompletionSource)>(new UnboundedChannelOptions { SingleReader = true });

    public DeliveryPoint(GatewayHub hub, CancellationToken stopping)
    {
        _hub = hub;
        _ = Task.Run(() => WorkAsync(stopping));
    }

    public IGatewayObserver? Reference { get; set; }

    public Task DeliverRoom(RoomDelivery[] deliveries) => Queue(deliveries);

    public Task Submit(RoomSubmission[] submissions) => Queue(submissions);

    public Task DeliverLobby(long[] connections, byte[] frame)
    {
        foreach (var connection in connections) _hub.DeliverLobby(connection, frame);
        return Task.CompletedTask;
    }

    private Task Queue(object batch)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_work.Writer.TryWrite((batch, done))) done.TrySetResult();
        return done.Task;
    }

    private async Task WorkAsync(CancellationToken stopping)
    {
        try
        {
            await foreach (var (batch, done) in _work.Reader.ReadAllAsync(stopping))
            {
                if (batch is RoomDelivery[] deliveries)
                    foreach (var d in deliveries) _hub.DeliverRoom(d.Connection, d.JoinToken, d.Sequence, d.Frame);
                else Handle((RoomSubmission[])batch);
                done.TrySetResult();
            }
        }
        catch (OperationCanceledException)
        {
        }
        // Stopping: batches still waiting are answered, not left hanging.
        while (_work.Reader.TryRead(out var left)) left.Done.TrySetResult();
    }

    private void Handle(RoomSubmission[] submissions)
    {
        foreach (var s in submissions)
        {
            // A room no longer hosted here has ended; its members' late requests go with it.
            if (_hub.Rooms.Find(s.RoomKey) is not { } room) continue;
            var decoded = FrameCodec.Decode(s.Frame, fromClient: true);
            if (decoded.Message is null) continue;
            if (room.Submit(s.Member, s.JoinToken, s.Sequence, decoded.Message, s.Frame) is { } forward)
                _hub.Grains.GetGrain<IRoomGrain>(s.RoomKey).Post(s.Member, s.JoinToken, s.Sequence, forward).Ignore();
        }
    }
}
