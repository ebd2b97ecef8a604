using KiteDuel.Net.Protocol;

namespace KiteDuel.Server.Hosting;

/// <summary>
/// The service's own events, each with its id, for an operator reading the log: who connected and left, rooms made
/// and closed, refusals. Libraries log only warnings and worse (see <see cref="KiteDuelServer"/>). Ids: 1xxx
/// connections, 2xxx rooms, 3xxx accounts, 4xxx storage, 5xxx hosting.
/// </summary>
internal static partial class ServiceLog
{
    [LoggerMessage(1001, LogLevel.Information, "Connection {Connection} from {Address} connected as \"{Nickname}\" (game {GameVersion})")]
    public static partial void Connected(this ILogger logger, long connection, string address, string nickname, string gameVersion);

    [LoggerMessage(1002, LogLevel.Information, "Connection {Connection} disconnected")]
    public static partial void Disconnected(this ILogger logger, long connection);

    [LoggerMessage(1003, LogLevel.Information, "Connection {Connection} from {Address} closed by the server: {Code} ({Reason})")]
    public static partial void ClosedWithError(this ILogger logger, long connection, string address, ErrorCode code, string reason);

    [LoggerMessage(1004, LogLevel.Information, "Connection {Connection}: create of room \"{Room}\" refused: {Code}")]
    public static partial void CreateRefused(this ILogger logger, long connection, string room, ErrorCode code);

    [LoggerMessage(1005, LogLevel.Information, "Connection {Connection}: join refused for room \"{Room}\": {Code}")]
    public static partial void JoinRefused(this ILogger logger, long connection, string room, ErrorCode code);

    [LoggerMessage(1006, LogLevel.Information, "A web page from {Origin} was refused a WebSocket on {Path}")]
    public static partial void OriginRefused(this ILogger logger, string origin, string path);

    [LoggerMessage(2001, LogLevel.Information, "Room created: \"{Room}\" (game {GameVersion})")]
    public static partial void RoomCreated(this ILogger logger, string room, string gameVersion);

    [LoggerMessage(2002, LogLevel.Information, "Room closed: \"{Room}\" (game {GameVersion})")]
    public static partial void RoomClosed(this ILogger logger, string room, string gameVersion);

    [LoggerMessage(2003, LogLevel.Warning, "Room \"{Room}\" (game {GameVersion}) ended with players still in it: {Reason}")]
    public static partial void RoomEndedWithMembers(this ILogger logger, string room, string gameVersion, string reason);

    [LoggerMessage(3001, LogLevel.Information, "Account created: {UserId} \"{Name}\"")]
    public static partial void AccountCreated(this ILogger logger, string userId, string name);

    [LoggerMessage(3002, LogLevel.Information, "Log-ins braked for {Address} (account key \"{Account}\") for {Seconds} s")]
    public static partial void LogInBraked(this ILogger logger, string address, string account, int seconds);

    [LoggerMessage(4001, LogLevel.Error, "The social database cannot store anything: {Reason}. Writes are refused with 503 until it can again")]
    public static partial void StorageFull(this ILogger logger, string reason);

    [LoggerMessage(4002, LogLevel.Information, "The social database stores again")]
    public static partial void StorageBack(this ILogger logger);

    [LoggerMessage(4003, LogLevel.Warning, "A social request failed in the database: {Reason}")]
    public static partial void DatabaseFailed(this ILogger logger, string reason);

    [LoggerMessage(5001, LogLevel.Warning, "Listening on {Address} without TLS: passwords and tokens cross the network in the clear. Give --tls-cert and --tls-key")]
    public static partial void NoTls(this ILogger logger, string address);

    [LoggerMessage(5002, LogLevel.Information, "Gave memory back after a burst: {BeforeMb} MB resident before, {AfterMb} MB after")]
    public static partial void MemoryTrimmed(this ILogger logger, long beforeMb, long afterMb);
}
