using KiteDuel.Net.Protocol;

namespace KiteDuel.Server.Grains;

/// <summary>Content checks for well-formed requests; failing one is answered with InvalidArgument, the connection stays.</summary>
internal static class Validation
{
    public static bool IsName(string? name, int maxLength = ProtocolConstants.MaxNameLength) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= maxLength && !name.Any(char.IsControl);

    public static bool IsPropertyTable(Dictionary<string, NetValue>? table) =>
        table is not null && table.Count <= ProtocolConstants.MaxPropertyKeys && table.Keys.All(k => IsName(k));

    public static bool IsRoomSettings(RoomSettings settings) =>
        settings.MaxPlayers is >= 0 and <= 255
        && IsPropertyTable(settings.Properties)
        && settings.LobbyKeys.Length <= ProtocolConstants.MaxPropertyKeys
        && settings.LobbyKeys.All(k => IsName(k));

    public static bool IsRpc(Rpc rpc) =>
        IsName(rpc.Method) && rpc.Arguments.Length <= ProtocolConstants.MaxRpcArguments
        && Enum.IsDefined(rpc.Target);
}
