using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Online;

/// <summary>
/// What every scene records when someone enters or leaves the room: the match and the lobby read these saved keys.
/// A leaver's country, score and avatar come from another client, so each is checked and a value out of range is
/// written as 0 (unknown) and logged.
/// </summary>
public static class RoomEventHooks
{
    public const int MaxScore = 999;

    public static void PlayerEntered(World world) => world.Store.SetInt("Connnected", 1);

    /// <summary>In the online match a snapshot of the leaver and a closed room; on the home screen the lobby's cue.</summary>
    public static void PlayerLeft(World world, INetworkPlayer leaver, RoomService? service)
    {
        var store = world.Store;
        string scene = world.Scenes.Active?.Name ?? "";
        // On the way into the match (the loading screen) the departure is kept for the match to show on arrival.
        bool toTheMatch = scene == SceneNames.Loading && store.GetInt("ONLINE_MODE") == 1 && store.GetInt("OFFLINE_ROOM_JOIN") != 1;
        if (scene == SceneNames.Online || toTheMatch)
        {
            store.SetInt("LeavingOtherPlayer", 1);
            store.SetString("LeavePlayerName", leaver.NickName.Length > PlayerListCustom.NameLength ? leaver.NickName[..PlayerListCustom.NameLength] : leaver.NickName);
            store.SetInt("LeavingPlayerCountry", Checked(world, "Country", leaver.GetCountry(), 1, 2));
            store.SetInt("LeavingPlayerScore", Checked(world, "score", leaver.GetScore(), 0, MaxScore));
            store.SetInt("LeavingPlayerAvtar", Checked(world, "Avtar", leaver.GetAvtar(), 1, Art.AvatarArt.Avatars(1).Length));
            service?.CloseRoom();
        }
        if (scene == SceneNames.HomeScreen) store.SetInt("ChangeMasterPosition", 1);
    }

    private static int Checked(World world, string key, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        world.Log($"online: a leaving player's {key} {value} is out of range; dropped");
        return 0;
    }
}
