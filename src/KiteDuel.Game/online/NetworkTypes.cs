namespace KiteDuel.Game.Online;

/// <summary>Who runs a remote call: everyone (the sender at once), everyone else, or everyone with replay for late joiners.</summary>
public enum RpcTarget { All, Others, AllBuffered }

/// <summary>A member of the current room as this client sees it.</summary>
public interface INetworkPlayer
{
    /// <summary>The member's number in the room (1, 2, ... in joining order).</summary>
    int ActorNumber { get; }
    string NickName { get; }
    /// <summary>This client's own player.</summary>
    bool IsLocal { get; }
    bool IsMasterClient { get; }
    /// <summary>The value stored under <paramref name="key"/>, or null when the player has none.</summary>
    object? GetCustomProperty(string key);
    /// <summary>
    /// Publishes one key of this player's properties to the room. This client reads the new value back at once
    /// (the respawn code sets a place and moves the rig to it in the same step).
    /// </summary>
    void SetCustomProperty(string key, object value);
}

/// <summary>
/// The network identity of one object: which room member owns it, and the way to send calls to the copies of
/// the object on the other clients. The room service supplies the implementation.
/// </summary>
public interface INetworkView
{
    int ViewID { get; }
    INetworkPlayer? Owner { get; }
    /// <summary>This client controls the object.</summary>
    bool IsMine { get; }
    /// <summary>Asks the copies of this object on <paramref name="target"/> to run the public method <paramref name="method"/>.</summary>
    void RPC(string method, RpcTarget target, params object[] args);
}

/// <summary>Typed access to the player properties the match code shares; absent keys read as their defaults.</summary>
public static class PlayerProperties
{
    public const string Score = "score";
    public const string Country = "Country";
    public const string Avtar = "Avtar";
    public const string Position = "Position";
    public const string FbId = "fb_id";
    public const string EnvironId = "Environ_id";

    public static int GetScore(this INetworkPlayer p) => IntOf(p, Score);
    public static void SetScore(this INetworkPlayer p, int value) => p.SetCustomProperty(Score, value);

    public static int GetCountry(this INetworkPlayer p) => IntOf(p, Country);
    public static void SetCountry(this INetworkPlayer p, int value) => p.SetCustomProperty(Country, value);

    public static int GetAvtar(this INetworkPlayer p) => IntOf(p, Avtar);
    public static void SetAvtar(this INetworkPlayer p, int value) => p.SetCustomProperty(Avtar, value);

    public static int GetPosition(this INetworkPlayer p) => IntOf(p, Position);
    public static void SetPosition(this INetworkPlayer p, int value) => p.SetCustomProperty(Position, value);

    public static int GetEnvironId(this INetworkPlayer p) => IntOf(p, EnvironId);
    public static void SetEnvironId(this INetworkPlayer p, int value) => p.SetCustomProperty(EnvironId, value);

    /// <summary>The social user id; a player without one reads as "0".</summary>
    public static string GetFbId(this INetworkPlayer p) => p.GetCustomProperty(FbId) as string ?? "0";
    public static void SetFbId(this INetworkPlayer p, string value) => p.SetCustomProperty(FbId, value);

    private static int IntOf(INetworkPlayer p, string key) => p.GetCustomProperty(key) is int v ? v : 0;
}

/// <summary>
/// One room as the lobby lists it: its counts, whether it takes players, and the lobby-listed properties its
/// creator set (plain values; another client's values, so the reader checks them).
/// </summary>
public sealed record ListedRoom(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool IsListed, bool Removed,
    IReadOnlyDictionary<string, object?> Properties);
