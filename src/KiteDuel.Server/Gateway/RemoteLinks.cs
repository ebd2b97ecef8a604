using System.Collections.Concurrent;
using KiteDuel.Server.Grains;

namespace KiteDuel.Server.Gateway;

/// <summary>
/// This process's links to the gateways of the other processes: room events for their connections, and in-room
/// requests of this gateway's members for rooms hosted there. One batching pipe per destination delivery point.
/// </summary>
public sealed class RemoteLinks(ILogger<RemoteLinks> logger)
{
    private readonly ConcurrentDictionary<IGatewayObserver, BatchPipe<RoomDelivery>> _deliveries = new();
    private readonly ConcurrentDictionary<IGatewayObserver, BatchPipe<RoomSubmission>> _submissions = new();

    internal void Deliver(IGatewayObserver gateway, RoomDelivery delivery)
    {
        var pipe = _deliveries.GetOrAdd(gateway, g => new BatchPipe<RoomDelivery>(g.DeliverRoom, d => d.Frame.Length + 32, Failed));
        // A full pipe means that gateway has been unreachable for a long while; the room drops its members once the
        // cluster declares the process dead, and the member's gateway drops a connection whose events have a gap.
        if (!pipe.Post(delivery)) logger.LogWarning("Events for gateway {Gateway} dropped: its link is full", gateway);
    }

    internal void Submit(IGatewayObserver host, RoomSubmission submission)
    {
        var pipe = _submissions.GetOrAdd(host, h => new BatchPipe<RoomSubmission>(h.Submit, s => s.Frame.Length + 64, Failed));
        if (!pipe.Post(submission)) logger.LogWarning("Requests for gateway {Gateway} dropped: its link is full", host);
    }

    private void Failed(Exception e) => logger.LogWarning(e, "A batch to another gateway failed");
}
