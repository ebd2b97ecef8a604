using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Scenes;

/// <summary>The scene "PlayArea": levels and quick mode against computer kites, flown from the player's rooftop.</summary>
public static class PlayAreaScene
{
    public static void Build(Scene scene)
    {
        StandInForHomeScreen(scene.World);
        EnsureAudioManager(scene.World);
        var timesOfDay = Scenery.Build(scene);
        var rig = PlayerRig.Build(scene);
        ComputerKites.Build(scene);
        var (info, controls) = FlightHud.Build(scene, rig);
        PlayAreaPanels.Build(scene, rig, info, controls, timesOfDay);
    }

    /// <summary>
    /// Until the home screen is part of the game, the game opens straight into the play area: it seeds a
    /// new player's state as the home screen would, and a player who has not picked a kind of match plays
    /// the levels, from the one they reached.
    /// </summary>
    private static void StandInForHomeScreen(World world)
    {
        if (world.Scenes.Has(SceneNames.HomeScreen)) return;
        var store = world.Store;
        if (store.GetInt("OneTIME_Value_SET") == 0 || store.GetInt("NEW_UPDATE_OneTIME_Value_SET") == 0)
            SavedStateSeeding.HomeStart(store, null);
        if (store.GetInt("MODE_SELECT") == 0) store.SetInt("MODE_SELECT", 2);
        if (store.GetInt("LVL_NO") == 0) store.SetInt("LVL_NO", 1);
    }

    /// <summary>
    /// The persistent "SOUND" object carries the audio manager; made once, it survives scene loads. Started
    /// straight into this scene (no home screen has chosen the match kind yet), an offline play marks it offline.
    /// </summary>
    private static void EnsureAudioManager(World world)
    {
        var current = Sound_Manager.instance;
        if (current == null || current.IsDestroyed || current.World != world)
        {
            var sound = world.CreateObject("SOUND", world.Persistent);
            sound.AddComponent<Sound_Manager>();
        }
        if (world.Store.GetInt("ONLINE_MODE") == 0 && Sound_Manager.instance != null)
            Sound_Manager.instance.currentStatus = Sound_Manager.Status.Offline;
    }
}
