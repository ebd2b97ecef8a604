using System.Globalization;
using System.Text;
using KiteDuel.Net.Protocol;

namespace KiteDuel.Server.Grains;

/// <summary>Content checks for well-formed requests; failing one is answered with InvalidArgument, the connection stays.</summary>
internal static class Validation
{
    /// <summary>A name: not blank, no control characters, at most 64 characters as a reader counts them and 256 UTF-8 bytes.</summary>
    public static bool IsName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && IsText(name, ProtocolConstants.MaxNameLength);

    /// <summary>A nickname may be empty; otherwise as a name, with at most 32 characters.</summary>
    public static bool IsNickname(string nickname) => nickname.Length == 0 || IsText(nickname, ProtocolConstants.MaxNicknameLength);

    // Characters are counted as text elements (an emoji with its modifiers is one), bytes guard the total.
    private static bool IsText(string text, int maxCharacters)
    {
        var ascii = true;
        foreach (var c in text)
        {
            if (char.IsControl(c)) return false;
            ascii &= c < 0x80;
        }
        // Plain ASCII (most names) is one character per char; anything else is segmented.
        if (ascii) return text.Length <= maxCharacters;
        return Encoding.UTF8.GetByteCount(text) <= ProtocolConstants.MaxNameBytes
               && new StringInfo(text).LengthInTextElements <= maxCharacters;
    }

    public static bool IsPropertyTable(Dictionary<string, NetValue>? table) =>
        table is not null && table.Count <= ProtocolConstants.MaxPropertyKeys && table.Keys.All(k => IsName(k));

    /// <summary>A player's first properties within the per-player total (the room checks again as they change).</summary>
    public static bool FitsPlayerCap(Dictionary<string, NetValue> properties) =>
        Blob.Of(Rooms.PropertyTables.WithoutNulls(properties)).Length <= ProtocolConstants.MaxPlayerPropertyBytes;

    public static bool IsRoomSettings(RoomSettings settings) =>
        settings.MaxPlayers is >= 0 and <= 255
        && IsPropertyTable(settings.Properties)
        && settings.LobbyKeys.Length <= ProtocolConstants.MaxPropertyKeys
        && settings.LobbyKeys.All(k => IsName(k));

    public static bool IsRpc(Rpc rpc) =>
        IsName(rpc.Method) && rpc.Arguments.Length <= ProtocolConstants.MaxRpcArguments
        && rpc.Target is RpcTarget.All or RpcTarget.Others or RpcTarget.AllBuffered;
}
