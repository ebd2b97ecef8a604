using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Online;

/// <summary>
/// What every scene records when someone enters or leaves the room: the match and the lobby read these saved keys.
/// A leaver's country, score and avatar come from another client, so each is checked and a value out of range is
/// written as 0 (unknown) and logged.
/// </summary>
public static class RoomEventHooks
{
    public const int MaxScore = 999;

    public static void PlayerEntered(World world) => world.Store.Set(SavedKeys.Connnected, 1);

    /// <summary>In the online match a snapshot of the leaver and a closed room; on the home screen the lobby's cue.</summary>
    public static void PlayerLeft(World world, INetworkPlayer leaver, RoomService? service)
    {
        var store = world.Store;
        string scene = world.Scenes.Active?.Name ?? "";
        // On the way into the match (the loading screen) the departure is kept for the match to show on arrival.
        bool toTheMatch = scene == SceneNames.Loading && store.Get(SavedKeys.ONLINE_MODE) == 1 && store.Get(SavedKeys.OFFLINE_ROOM_JOIN) != 1;
        if (scene == SceneNames.Online || toTheMatch)
        {
            RecordDeparture(world, leaver.NickName, leaver.GetCountry(), leaver.GetScore(), leaver.GetAvtar());
            service?.CloseRoom();
        }
        if (scene == SceneNames.HomeScreen) store.Set(SavedKeys.ChangeMasterPosition, 1);
    }

    /// <summary>The departure entries the match reads: the leaver as last known, each value checked.</summary>
    public static void RecordDeparture(World world, string name, int country, int score, int avatar)
    {
        var store = world.Store;
        store.Set(SavedKeys.LeavingOtherPlayer, 1);
        store.Set(SavedKeys.LeavePlayerName, name.Length > PlayerListCustom.NameLength ? name[..PlayerListCustom.NameLength] : name);
        store.Set(SavedKeys.LeavingPlayerCountry, Checked(world, "Country", country, 1, 2));
        store.Set(SavedKeys.LeavingPlayerScore, Checked(world, "score", score, 0, MaxScore));
        store.Set(SavedKeys.LeavingPlayerAvtar, Checked(world, "Avtar", avatar, 1, Art.AvatarArt.Avatars(1).Length));
    }

    private static int Checked(World world, string key, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        world.Log($"online: a leaving player's {key} {value} is out of range; dropped");
        return 0;
    }
}
