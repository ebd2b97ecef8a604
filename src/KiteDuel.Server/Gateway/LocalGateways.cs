using System.Collections.Concurrent;

namespace KiteDuel.Server.Gateway;

/// <summary>
/// The gateways living in this process. A room delivering to a member whose gateway is here hands the frame over
/// directly instead of through an Orleans observer call: observer calls inside a silo all pass through one message
/// pump, which becomes the limit of the whole process under load. Members on other processes still get observer calls.
/// </summary>
public sealed class LocalGateways
{
    private readonly ConcurrentDictionary<Guid, GatewayHub> _hubs = new();

    public void Add(GatewayHub hub) => _hubs[hub.GatewayId] = hub;
    public void Remove(GatewayHub hub) => _hubs.TryRemove(hub.GatewayId, out _);
    public GatewayHub? Find(Guid gatewayId) => _hubs.GetValueOrDefault(gatewayId);
}
