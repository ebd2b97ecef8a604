namespace KiteDuel.Net.Client;

/// <summary>Where and as what the client connects. Only the address and game version usually need setting.</summary>
public sealed record RoomClientSettings
{
    /// <summary>The server's WebSocket address, for example ws://127.0.0.1:7350/ws.</summary>
    public required Uri ServerAddress { get; init; }

    /// <summary>Clients of different game versions never see each other's rooms.</summary>
    public required string GameVersion { get; init; }

    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(1);
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Waits between reconnection attempts after a lost connection; the last one repeats.</summary>
    public IReadOnlyList<TimeSpan> ReconnectDelays { get; init; } =
        [TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(5)];

    /// <summary>How often an owned object's latest position is sent at most.</summary>
    public TimeSpan TransformSendInterval { get; init; } = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Remote objects are shown this far in the past, so there are two samples to move between: long enough for
    /// a sample 100 ms late, plus one send interval and a frame, so a copy never stops to wait for the next.
    /// </summary>
    public TimeSpan InterpolationDelay { get; init; } = TimeSpan.FromMilliseconds(170);
}
