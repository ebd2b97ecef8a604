using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Scenes;

/// <summary>The scene "PlayArea": levels and quick mode against computer kites, flown from the player's rooftop.</summary>
public static class PlayAreaScene
{
    public static void Build(Scene scene)
    {
        // A new match: nothing of the last one (its flags, counters, clock) carries over.
        MatchSession.Begin(scene.World);
        EnsureAudioManager(scene.World);
        var timesOfDay = Scenery.Build(scene);
        var rig = PlayerRig.Build(scene);
        ComputerKites.Build(scene);
        var (info, controls) = FlightHud.Build(scene, rig);
        PlayAreaPanels.Build(scene, rig, info, controls, timesOfDay);
    }

    /// <summary>
    /// The persistent "SOUND" object carries the audio manager; made once by whichever scene comes first, it
    /// survives scene loads. Outside a room (no home screen has chosen the match kind yet) it is marked offline.
    /// </summary>
    internal static void EnsureAudioManager(World world)
    {
        if (world.Single<Sound_Manager>() == null)
        {
            var sound = world.CreateObject("SOUND", world.Persistent);
            sound.AddComponent<Sound_Manager>();
            sound.AddComponent<Home.Counter>();
        }
        if (world.Store.Get(SavedKeys.ONLINE_MODE) == 0 && world.Single<Sound_Manager>() is { } sounds)
            sounds.currentStatus = Sound_Manager.Status.Offline;
    }
}
