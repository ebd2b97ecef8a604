using KiteDuel.Server.Social.Presence;

namespace KiteDuel.Server.Gateway;

/// <summary>
/// Orders a stop (SIGTERM, Ctrl+C, or the host stopping): the room gateway and presence let their clients go before
/// Kestrel stops listening and before the silo leaves the cluster, so rooms see their members leave, friends see
/// users go offline, and the silo shuts down gracefully.
/// </summary>
internal sealed class GatewayShutdown(GatewayHub hub, PresenceEndpoint presence) : IHostedLifecycleService
{
    public Task StoppingAsync(CancellationToken cancellationToken) =>
        Task.WhenAll(hub.ShutdownAsync(), presence.StopAsync()).WaitAsync(cancellationToken);

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
