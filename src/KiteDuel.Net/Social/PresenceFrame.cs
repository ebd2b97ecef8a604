using System.Text.Json;
using System.Text.Json.Serialization;

namespace KiteDuel.Net.Social;

/// <summary>
/// One text frame of the presence connection, as JSON. <see cref="Type"/> says which of the other fields matter;
/// docs/social.md lists every type in both directions.
/// </summary>
public sealed record PresenceFrame
{
    public const int MaxBytes = 8 * 1024;
    public const string Path = "/social/presence";

    // client to server
    public const string Hello = "hello";
    public const string SetStatus = "status";
    public const string AddFriends = "friends";
    public const string Message = "message";
    public const string Ping = "ping";
    // server to client
    public const string Welcome = "welcome";
    public const string Refused = "refused";
    public const string Status = "status";
    public const string Dropped = "dropped";
    public const string Invitation = "invitation";
    public const string FriendAdded = "friend";
    public const string FriendRemoved = "unfriend";
    public const string Error = "error";
    public const string Pong = "pong";
    /// <summary>The reason of the refusal sent to a connection when the same account connects again elsewhere.</summary>
    public const string ConnectedElsewhere = "This account connected again elsewhere.";
    /// <summary>The reason of the refusal that ends a connection whose token ended (a log-out, or a new password set elsewhere).</summary>
    public const string LoggedOut = "Logged out.";
    /// <summary>The reason of the refusal that ends the connection of an account that was deleted.</summary>
    public const string AccountDeleted = "This account was deleted.";

    // WebSocket close statuses of the server's own endings (1000 for a refusal or a client's own close).
    /// <summary>Nothing arrived within the silence limit.</summary>
    public const int CloseSilent = 4007;
    /// <summary>The server process is stopping; connect again later (or to another process of the cluster).</summary>
    public const int CloseServerStopping = 4008;
    /// <summary>The client let more than the send queue's cap wait unread.</summary>
    public const int CloseNotReading = 4009;

    [JsonPropertyName("type")] public string Type { get; init; } = "";
    [JsonPropertyName("user")] public string? User { get; init; }
    [JsonPropertyName("token")] public string? Token { get; init; }
    /// <summary>
    /// Named apart from its JSON name because the constant Status already takes that name in this
    /// record; InvitationValue is the same case.
    /// </summary>
    [JsonPropertyName("status")] public int? StatusValue { get; init; }
    [JsonPropertyName("ids")] public string[]? Ids { get; init; }
    [JsonPropertyName("from")] public string? From { get; init; }
    [JsonPropertyName("to")] public string? To { get; init; }
    [JsonPropertyName("text")] public string? Text { get; init; }
    [JsonPropertyName("reason")] public string? Reason { get; init; }
    [JsonPropertyName("invitation")] public InvitationBody? InvitationValue { get; init; }

    public sealed record InvitationBody(
        [property: JsonPropertyName("id")] string Id,
        [property: JsonPropertyName("fromId")] string FromId,
        [property: JsonPropertyName("fromName")] string FromName,
        [property: JsonPropertyName("toId")] string ToId,
        [property: JsonPropertyName("toName")] string ToName);

    /// <summary>
    /// Leaves null fields out, so a frame with only its type set to Ping encodes as
    /// {"type":"ping"}.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public byte[] Encode() => JsonSerializer.SerializeToUtf8Bytes(this, Options);

    /// <summary>The frame, or null when the bytes are not a JSON object of this shape.</summary>
    public static PresenceFrame? Decode(ReadOnlySpan<byte> utf8)
    {
        try
        {
            var frame = JsonSerializer.Deserialize<PresenceFrame>(utf8, Options);
            // Type falls back to an empty string when the JSON lacks it, so {"user":"x"} parses
            // but is refused here, as is a bare JSON null.
            return frame is { Type.Length: > 0 } ? frame : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
