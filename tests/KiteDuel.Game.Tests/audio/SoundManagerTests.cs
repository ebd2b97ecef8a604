/*
 * Checks how the audio manager shares out volumes, obeys the saved switches, picks clips, survives
 * scene loads and runs the free-coin countdown. Each test builds an AudioFixture, whose
 * constructor seeds the store and runs one frame so the manager starts with those keys. Tests then
 * call the manager's methods, some by name through reflection, and read its sources or the store.
 * Saved switches are inverted: 0 is on and 1 is off.
 */
using KiteDuel.Engine.Audio;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Tests.Audio;

public class SoundManagerTests
{
    /// <summary>
    /// The order here must match the expected arrays in MusicCases, which are compared by position.
    /// </summary>
    private static float[] Volumes(Sound_Manager s) =>
        [s.BG_Sound.Volume, s.LVL_ObjectiveDialog_Music.Volume, s.Playarea_BG.Volume, s.Chield_BG_Sound.Volume, s.WindSound.Volume, s.BirdSound.Volume];

    /// <summary>
    /// Home and objective music take half of the music volume, play-area music and ambience a
    /// fifth, wind and birds a tenth: at 0.5 that gives 0.25, 0.1 and 0.05. Switching between them
    /// turns volumes down to 0 without stopping the sources, which is why BG_Sound is listed as
    /// playing in every row.
    /// </summary>
    public static TheoryData<string, string, float[], string[]> MusicCases => new()
    {
        // saved keys, call → volumes of home, objective, play-area music, ambience, wind, birds; the sources that play
        { "MUSIC=0,MUSIC_VOLUME=0.5", "start", [0.25f, 0, 0, 0, 0, 0], ["BG_Sound"] },
        { "MUSIC=0,MUSIC_VOLUME=0.5", "PlayareaBG_Sound", [0, 0, 0.1f, 0.1f, 0.05f, 0.05f], ["BG_Sound", "Playarea_BG", "Chield_BG_Sound", "WindSound", "BirdSound"] },
        { "MUSIC=1,MUSIC_VOLUME=0.5", "PlayareaBG_Sound", [0, 0, 0, 0, 0, 0], ["BG_Sound"] },
        { "MUSIC=0,MUSIC_VOLUME=0.8", "Objective_Dialog_Music_Play", [0.4f, 0.4f, 0, 0, 0, 0], ["BG_Sound", "LVL_ObjectiveDialog_Music"] },
        { "MUSIC=0,MUSIC_VOLUME=1", "PlayareaBG_Sound,Objective_Dialog_Music_Play", [0, 0.5f, 0, 0, 0, 0], ["BG_Sound", "Playarea_BG", "Chield_BG_Sound", "WindSound", "BirdSound", "LVL_ObjectiveDialog_Music"] },
        { "MUSIC=0,MUSIC_VOLUME=1", "PlayareaBG_Sound,BG_Play", [0.5f, 0, 0, 0, 0, 0], ["BG_Sound", "Playarea_BG", "Chield_BG_Sound", "WindSound", "BirdSound"] },
        { "MUSIC=0,MUSIC_VOLUME=1", "Objective_Dialog_Music_Play,BG_Stop", [0, 0, 0, 0, 0, 0], ["BG_Sound", "LVL_ObjectiveDialog_Music"] },
    };

    [Theory, MemberData(nameof(MusicCases))]
    public void Music_sources_take_their_share_of_the_music_volume(string keys, string calls, float[] expected, string[] playing)
    {
        var f = new AudioFixture(keys);
        var s = f.Sound;
        // Calls run from left to right, since each one silences or raises what the one before it
        // set. The word "start" stands for no call, only what the fixture's first frame did.
        foreach (var call in calls.Split(','))
            if (call != "start") typeof(Sound_Manager).GetMethod(call)!.Invoke(s, null);
        f.World.Frame(1 / 60.0);
        Assert.Equal(expected, Volumes(s), new ToleranceComparer(1e-5f));
        var all = new[] { s.BG_Sound, s.LVL_ObjectiveDialog_Music, s.Playarea_BG, s.Chield_BG_Sound, s.WindSound, s.BirdSound };
        // Both sides are sorted, as only the set of playing sources matters. The names compared
        // are those of the sources, not of the manager's properties.
        Assert.Equal(playing.OrderBy(x => x), all.Where(a => a.IsPlaying).Select(a => a.Name).OrderBy(x => x));
    }

    [Fact]
    public void Game_sound_volume_reaches_event_sounds_and_scene_sounds_but_not_music_or_clicks()
    {
        var f = new AudioFixture("MUSIC=0,MUSIC_VOLUME=0.5,TAP_SOUND_VOLUME=0.6");
        var s = f.Sound;
        // A plain source that the manager knows nothing of stands for sounds placed in a scene; it
        // must follow the listener as well.
        var scene = f.Scene.Create("Firework").AddComponent<AudioSource>();
        s.PlayareaBG_Sound();
        // This reads the sources afresh on each call, so it also serves for the levels after the
        // listener has changed.
        float[] Before() => [s.BT_Sound.EffectiveVolume, s.BT_Sound_2.EffectiveVolume, s.BT_Buy_Sound.EffectiveVolume, s.Coin_Collect.EffectiveVolume, s.Playarea_BG.EffectiveVolume, s.WindSound.EffectiveVolume];
        var unaffected = Before();
        AudioSystem.Of(f.World).ListenerVolume = 0.3f;
        Assert.Equal([0.6f, 0.6f, 0.6f, 0.6f, 0.1f, 0.05f], Before(), new ToleranceComparer(1e-5f));
        // No tolerance here: the listener must not enter into these levels at all.
        Assert.Equal(unaffected, Before());
        foreach (var src in new[] { s.LVL_Complete, s.GAME_OVER, s.Kaipo_Che, s.Bhaibhai, scene })
            Assert.Equal(0.3f, src.EffectiveVolume, 5);
    }

    /// <summary>
    /// Pairs a manager method with the name of the object holding its source; the test finds that
    /// object by name in the world.
    /// </summary>
    public static TheoryData<string, string> EventSounds => new()
    {
        { "BT_CLICK_Sound", "BT_Sound" }, { "Alert_Open_Sound", "BT_Sound_2" }, { "BT_BUY_CLICK_Sound", "BT_Buy_Sound" },
        { "LVL_Complete_Sound", "LVL_Complete" }, { "GameOver_Sound", "GAME_OVER" }, { "Bhaibhai_Sound", "Bhaibhai" },
        { "CoinCollect_Sound", "Coin_Collect" }, { "KaipoChe_Sound", "Kaipo_Che" },
    };

    [Theory, MemberData(nameof(EventSounds))]
    public void Event_sounds_play_only_with_sound_switched_on(string call, string source)
    {
        foreach (var (sound, plays) in new[] { (1, 0), (0, 1) })
        {
            // A new fixture for each switch setting starts the play count at zero, so the first
            // pass cannot add to the second.
            var f = new AudioFixture($"SOUND={sound}");
            typeof(Sound_Manager).GetMethod(call)!.Invoke(f.Sound, null);
            var src = f.World.Find(source)!.GetComponent<AudioSource>()!;
            Assert.Equal(plays, src.PlayCount);
            Assert.Equal(plays == 1, src.IsPlaying);
        }
    }

    [Fact]
    public void Cheers_and_play_area_tracks_are_picked_at_random_from_their_lists()
    {
        var f = new AudioFixture("MUSIC=0,MUSIC_VOLUME=1");
        var s = f.Sound;
        var cheers = new HashSet<AudioClip>();
        var tracks = new HashSet<AudioClip>();
        // Thirty rounds make a missed track very unlikely: with two equally likely tracks, the
        // chance of hearing only one is 2 x 0.5^30.
        for (int i = 0; i < 30; i++)
        {
            s.KaipoChe_Sound();
            cheers.Add(s.Kaipo_Che.Clip!);
            s.PlayareaBG_Sound();
            tracks.Add(s.Playarea_BG.Clip!);
        }
        Assert.True(cheers.Count >= 3, $"{cheers.Count} cheers heard");
        // Cheers need only come from the list, with three or more heard, while the tracks below
        // must all turn up.
        Assert.Subset(s.Kaipo_Che_Clip.ToHashSet(), cheers);
        Assert.Equal(s.Playarea_Clip.ToHashSet(), tracks);
        Assert.True(s.Playarea_Clip.Length >= 2);
    }

    [Fact]
    public void One_manager_lives_across_scenes_and_a_later_copy_removes_itself()
    {
        var f = new AudioFixture();
        var first = f.Sound;
        // The copy sits in the scene while the first manager sits under the persistent root, so
        // only the first can outlive a scene load.
        var copy = f.Scene.Create("SOUND").AddComponent<Sound_Manager>();
        // The copy removes itself during a frame, so it has to be given one before the check.
        f.World.Frame(1 / 60.0);
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, f.World.Single<Sound_Manager>());
        f.World.Scenes.Register("Next", _ => { });
        f.World.Scenes.LoadNow("Next");
        f.World.Frame(1 / 60.0);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, f.World.Find("SOUND")!.GetComponent<Sound_Manager>());
        Assert.True(first.BG_Sound.IsPlaying); // the home music keeps playing through the load
    }

    [Fact]
    public void Free_coin_lock_counts_down_once_a_second_and_stops_at_zero()
    {
        var f = new AudioFixture();
        f.Sound.FreeCoin_Disable();
        Assert.Equal(300f, f.World.Store.Get(SavedKeys.FREECOIN_ENABLE_TIME));
        // 190 frames are about 3.17 seconds, which gives three whole ticks, 300 to 297. The spare
        // frames keep rounding of the frame time from losing the third tick.
        for (int i = 0; i < 190; i++) f.World.Frame(1 / 60.0); // a little over three seconds
        Assert.Equal(297f, f.World.Store.Get(SavedKeys.FREECOIN_ENABLE_TIME));
        // A fractional rest tests the floor: 1.5 goes to 0.5, and the next tick must stop at 0 and
        // not reach -0.5. Writing to the store midway also shows that the countdown works from the
        // saved value.
        f.World.Store.Set(SavedKeys.FREECOIN_ENABLE_TIME, 1.5f);
        for (int i = 0; i < 240; i++) f.World.Frame(1 / 60.0);
        Assert.Equal(0f, f.World.Store.Get(SavedKeys.FREECOIN_ENABLE_TIME));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal but could hash differently, so one constant
        /// hash keeps the two methods consistent.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
