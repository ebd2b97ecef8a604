using KiteDuel.Net.Protocol;

namespace KiteDuel.Server.Tests.Support;

/// <summary>The cast of one scenario: players on their own game version, so scenarios sharing a server never meet.</summary>
public sealed class Scene : IAsyncDisposable
{
    private readonly List<IAsyncDisposable> _owned = [];

    public Scene(Uri server)
    {
        Server = server;
        Version = "test-" + Guid.NewGuid().ToString("N")[..10];
    }

    public Uri Server { get; }
    public string Version { get; }

    public async Task<TestPlayer> PlayerAsync(string name, string? version = null)
    {
        var player = new TestPlayer(Server, version ?? Version, name);
        _owned.Add(player);
        await player.ConnectAsync();
        return player;
    }

    public async Task<RawClient> RawAsync(string name = "raw")
    {
        var raw = await RawClient.ConnectAsync(Server, Version, name);
        _owned.Add(raw);
        return raw;
    }

    /// <summary>A raw client that has joined <paramref name="room"/> and read its opening frames.</summary>
    public async Task<(RawClient Client, RoomJoined Joined)> RawInRoomAsync(string room, string name = "raw")
    {
        var raw = await RawAsync(name);
        await raw.SendAsync(new JoinRoom(room, new Dictionary<string, NetValue>()));
        return (raw, await raw.ReceiveAsync<RoomJoined>());
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var owned in _owned) await owned.DisposeAsync();
    }
}

internal static class Props
{
    public static Dictionary<string, NetValue> Of(params (string Key, NetValue Value)[] pairs) =>
        pairs.ToDictionary(p => p.Key, p => p.Value);
}
