using System.Collections.Concurrent;

namespace KiteDuel.Server.Gateway;

/// <summary>
/// The gateways living in this process. A room delivering to a member whose gateway is here hands the frame over
/// directly instead of through an Orleans call; members on other processes are reached through <see cref="RemoteLinks"/>.
/// </summary>
public sealed class LocalGateways
{
    private readonly ConcurrentDictionary<Guid, GatewayHub> _hubs = new();

    public void Add(GatewayHub hub) => _hubs[hub.GatewayId] = hub;
    public void Remove(GatewayHub hub) => _hubs.TryRemove(hub.GatewayId, out _);
    public GatewayHub? Find(Guid gatewayId) => _hubs.GetValueOrDefault(gatewayId);

    /// <summary>One gateway of this process (there is one outside tests), or null while none runs.</summary>
    public GatewayHub? Any() => _hubs.Values.FirstOrDefault();
}
