using KiteDuel.Engine.Storage;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Online;

/// <summary>
/// Where the game finds its room service: the command line's address, else a saved one (ROOM_SERVER_URL, read when
/// the game first goes online), else this machine's own, which <see cref="StartLocalService"/> starts when none
/// answers. With none of them (tests, the bench) there is no service and nothing is ever connected to.
/// </summary>
/// <param name="CommandLine">--server: fixed for the run; a saved address does not replace it.</param>
/// <param name="Local">This machine's own service, when the game may start one.</param>
/// <param name="StartLocalService">Starts a room service inside the game when none answers at a loopback address.</param>
public sealed record RoomServiceSettings(Uri? CommandLine, Uri? Local, Func<Uri, Task>? StartLocalService)
{
    public const string LocalPortVariable = "KITEDUEL_LOCAL_PORT";
    public const int DefaultLocalPort = 7350;

    public static readonly RoomServiceSettings None = new(null, null, null);

    /// <summary>The address before any saved one is read: the command line's, else this machine's own (null: none).</summary>
    public Uri? StartAddress => CommandLine ?? Local;

    /// <summary>The address the game connects to: the command line's, else the saved one, else <see cref="Local"/>.</summary>
    public Uri? AddressFor(KeyValueStore store, Action<string> log)
    {
        if (CommandLine != null) return CommandLine;
        string saved = store.Get(SavedKeys.ROOM_SERVER_URL);
        if (saved.Length == 0) return Local;
        if (Uri.TryCreate(saved, UriKind.Absolute, out var address) && address.Scheme is "ws" or "wss") return address;
        log($"settings: the saved room service address '{saved}' is not a ws:// or wss:// address; " +
            (Local != null ? $"{Local} is used" : "no service is used"));
        return Local;
    }

    /// <summary>
    /// This machine's own service, on port 7350 unless KITEDUEL_LOCAL_PORT moves it (tests that run the default
    /// setup side by side, or a machine where 7350 is taken). A port that cannot be used is logged and 7350 taken.
    /// </summary>
    public static Uri LocalAddress(Func<string, string?> environment, Action<string> log)
    {
        int port = DefaultLocalPort;
        if (environment(LocalPortVariable) is { Length: > 0 } text)
        {
            if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536)
                port = p;
            else
                log($"settings: {LocalPortVariable} wants a port from 1 to 65535, not '{text}'; {DefaultLocalPort} is used");
        }
        return new Uri($"ws://127.0.0.1:{port}/ws");
    }
}
