using KiteDuel.Engine.Audio;
using KiteDuel.Engine.Core;
using KiteDuel.Game.Art;

namespace KiteDuel.Game.Foundation;

/// <summary>
/// The persistent audio object "SOUND": the home and play-area music, the interface and event sounds, the
/// ambience of the play area, and whether the current match is an online or an offline one. One instance
/// lives for the whole run; a later copy destroys itself. Music sources keep playing and are faded in and
/// out by volume; only <see cref="PlayareaBG_Sound"/> and <see cref="Objective_Dialog_Music_Play"/> start
/// playback. The saved on/off keys "SOUND" and "MUSIC" are inverted (0 = on).
/// </summary>
public class Sound_Manager : Behaviour
{
    public enum Status { online = 0, Offline = 1 }

    // Music volume shares (of "MUSIC_VOLUME") per source.
    public const float HomeMusicShare = 0.5f;
    public const float PlayareaMusicShare = 0.2f;
    public const float AmbienceShare = 0.1f;

    // Every source is made in Awake, before anyone can reach the manager through its world.
    public AudioSource BG_Sound = null!;
    public AudioSource BT_Sound = null!;
    public AudioSource BT_Sound_2 = null!;
    public AudioSource BT_Buy_Sound = null!;
    public AudioSource LVL_Complete = null!;
    public AudioSource GAME_OVER = null!;
    public AudioSource Coin_Collect = null!;

    public AudioSource Playarea_BG = null!;
    public AudioClip[] Playarea_Clip = [];
    public AudioSource Kaipo_Che = null!;
    public AudioClip[] Kaipo_Che_Clip = [];
    public AudioSource Bhaibhai = null!;
    public AudioSource Chield_BG_Sound = null!;
    public AudioSource WindSound = null!;
    public AudioSource BirdSound = null!;

    public Status currentStatus = Status.online;

    public AudioSource LVL_ObjectiveDialog_Music = null!;
    private Routine? _freeCoinCountdown;

    /// <summary>True for the duplicate of a later scene, which removes itself.</summary>
    public bool IsDuplicate { get; private set; }

    /// <summary>The global listener volume (the game sound volume).</summary>
    public float ListenerVolume
    {
        get => AudioSystem.Of(World).ListenerVolume;
        set => AudioSystem.Of(World).ListenerVolume = value;
    }

    /// <summary>The sources that follow "MUSIC_VOLUME" or "TAP_SOUND_VOLUME" alone, never the game sound volume.</summary>
    public IEnumerable<AudioSource> ListenerIndependentSources =>
        [BG_Sound, Playarea_BG, Chield_BG_Sound, LVL_ObjectiveDialog_Music, WindSound, BirdSound, BT_Sound, BT_Sound_2, BT_Buy_Sound, Coin_Collect];

    /// <summary>The interface sounds that "TAP_SOUND_VOLUME" sets.</summary>
    public IEnumerable<AudioSource> TapSources => [BT_Sound, BT_Sound_2, BT_Buy_Sound, Coin_Collect];

    protected override void Awake()
    {
        if (!World.ClaimSingle(this))
        {
            IsDuplicate = true;
            Destroy(GameObject);
            return;
        }
        World.DontDestroyOnLoad(GameObject);

        BG_Sound = Source("BG_Sound", SoundArt.HomeMusic(), loop: true, playOnAwake: true);
        BT_Sound = Source("BT_Sound", SoundArt.Click());
        BT_Sound_2 = Source("BT_Sound_2", SoundArt.DialogOpen());
        BT_Buy_Sound = Source("BT_Buy_Sound", SoundArt.Buy());
        LVL_Complete = Source("LVL_Complete", SoundArt.LevelComplete());
        GAME_OVER = Source("GAME_OVER", SoundArt.GameOver());
        Coin_Collect = Source("Coin_Collect", SoundArt.Coins());
        Playarea_Clip = SoundArt.PlayareaMusic();
        Playarea_BG = Source("Playarea_BG", Playarea_Clip[0], loop: true);
        Kaipo_Che_Clip = SoundArt.Cheers();
        Kaipo_Che = Source("Kaipo_Che", Kaipo_Che_Clip[0]);
        Bhaibhai = Source("Bhaibhai", SoundArt.KiteLost());
        Chield_BG_Sound = Source("Chield_BG_Sound", SoundArt.Ambience(), loop: true);
        WindSound = Source("WindSound", SoundArt.Wind(), loop: true);
        BirdSound = Source("BirdSound", SoundArt.Birds(), loop: true);
        LVL_ObjectiveDialog_Music = Source("LVL_ObjectiveDialog_Music", SoundArt.ObjectiveMusic(), loop: true);

        // Marked at once rather than at Start, so a sound played in the very first frame is already right.
        foreach (var s in ListenerIndependentSources) s.IgnoreListenerVolume = true;
        // Interface sounds start at the saved tap volume, on whichever screen the game was started.
        foreach (var s in TapSources) s.Volume = World.Store.Get(SavedKeys.TAP_SOUND_VOLUME);
    }

    private AudioSource Source(string name, AudioClip clip, bool loop = false, bool playOnAwake = false)
    {
        var go = GameObject.CreateChild(name);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        // Music and ambience start silent; the music rules give them their volumes (and a muted loop is never rendered).
        if (loop) s.Volume = 0;
        s.PlayOnAwake = playOnAwake;
        return s;
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        BG_Play();
        foreach (var s in ListenerIndependentSources) s.IgnoreListenerVolume = true;
        // With a sound card, every sound and music loop is rendered ahead of need on a worker thread, event
        // sounds first, as the pictures are painted ahead: the first cheer of a match, the first music of a
        // scene or a dialog never holds up the frame it is heard in. A sound wanted before its turn is rendered
        // then (once: the worker and the player share the render).
        if (AudioSystem.Of(World).Device.IsReady)
        {
            var clips = new List<AudioClip>(Kaipo_Che_Clip);
            foreach (var src in new[] { Bhaibhai, BT_Sound, BT_Sound_2, LVL_Complete, GAME_OVER, BT_Buy_Sound, Coin_Collect })
                if (src.Clip != null) clips.Add(src.Clip);
            clips.AddRange(Playarea_Clip);
            foreach (var src in new[] { Chield_BG_Sound, WindSound, BirdSound, LVL_ObjectiveDialog_Music, BG_Sound })
                if (src.Clip != null) clips.Add(src.Clip);
            _ = Task.Run(() =>
            {
                foreach (var clip in clips) _ = clip.Samples;
            });
        }
    }

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    private float MusicVolume => World.Store.Get(SavedKeys.MUSIC_VOLUME);
    private bool SoundOn => World.Store.Get(SavedKeys.SOUND) == 0;
    private bool MusicOn => World.Store.Get(SavedKeys.MUSIC) == 0;

    /// <summary>Home music at its share of the music volume; the play-area music and ambience silent (still playing).</summary>
    public void BG_Play()
    {
        BG_Sound.Volume = MusicVolume * HomeMusicShare;
        Playarea_BG.Volume = 0;
        Chield_BG_Sound.Volume = 0;
        LVL_ObjectiveDialog_Music.Volume = 0;
        WindSound.Volume = 0;
        BirdSound.Volume = 0;
    }

    /// <summary>Silences the home music and the objective-dialog music.</summary>
    public void BG_Stop()
    {
        BG_Sound.Volume = 0;
        LVL_ObjectiveDialog_Music.Volume = 0;
    }

    /// <summary>With music on: a random play-area track, the ambience, the wind and the birds start at their shares. Always ends with <see cref="BG_Stop"/>.</summary>
    public void PlayareaBG_Sound()
    {
        if (MusicOn)
        {
            float music = MusicVolume;
            if (Playarea_Clip.Length > 0) Playarea_BG.Clip = Playarea_Clip[Random.Range(0, Playarea_Clip.Length)];
            Playarea_BG.Volume = music * PlayareaMusicShare;
            Playarea_BG.Play();
            Chield_BG_Sound.Volume = music * PlayareaMusicShare;
            Chield_BG_Sound.Play();
            WindSound.Volume = music * AmbienceShare;
            WindSound.Play();
            BirdSound.Volume = music * AmbienceShare;
            BirdSound.Play();
        }
        BG_Stop();
    }

    /// <summary>The music under the level objective dialog; the play-area music and ambience go silent.</summary>
    public void Objective_Dialog_Music_Play()
    {
        LVL_ObjectiveDialog_Music.Volume = MusicVolume * HomeMusicShare;
        LVL_ObjectiveDialog_Music.Play();
        SilencePlayareaMusic();
    }

    /// <summary>Volume 0 for the play-area music, ambience, wind and birds (they keep playing).</summary>
    public void SilencePlayareaMusic()
    {
        Playarea_BG.Volume = 0;
        Chield_BG_Sound.Volume = 0;
        WindSound.Volume = 0;
        BirdSound.Volume = 0;
    }

    /// <summary>The music slider's rule in the play area: the play-area music and ambience follow the value.</summary>
    public void SetPlayareaMusicVolume(float music)
    {
        Playarea_BG.Volume = music * PlayareaMusicShare;
        Chield_BG_Sound.Volume = music * PlayareaMusicShare;
        WindSound.Volume = music * AmbienceShare;
        BirdSound.Volume = music * AmbienceShare;
    }

    /// <summary>The music slider's rule on the home screen.</summary>
    public void SetHomeMusicVolume(float music) => BG_Sound.Volume = music * HomeMusicShare;

    /// <summary>
    /// The tap slider's rule: the button sounds follow the value; the coin sound too when
    /// <paramref name="withCoinSound"/> (the home screen's slider; the play area's leaves it alone).
    /// </summary>
    public void SetTapVolume(float tap, bool withCoinSound)
    {
        foreach (var s in TapSources)
            if (withCoinSound || s != Coin_Collect) s.Volume = tap;
    }

    public void BT_CLICK_Sound() => PlayIfSoundOn(BT_Sound);
    public void Alert_Open_Sound() => PlayIfSoundOn(BT_Sound_2);
    public void BT_BUY_CLICK_Sound() => PlayIfSoundOn(BT_Buy_Sound);
    public void LVL_Complete_Sound() => PlayIfSoundOn(LVL_Complete);
    public void GameOver_Sound() => PlayIfSoundOn(GAME_OVER);
    public void Bhaibhai_Sound() => PlayIfSoundOn(Bhaibhai);
    public void CoinCollect_Sound() => PlayIfSoundOn(Coin_Collect);

    /// <summary>A random cheer when the player cuts a kite.</summary>
    public void KaipoChe_Sound()
    {
        if (!SoundOn) return;
        if (Kaipo_Che_Clip.Length > 0) Kaipo_Che.Clip = Kaipo_Che_Clip[Random.Range(0, Kaipo_Che_Clip.Length)];
        Kaipo_Che.Play();
    }

    private void PlayIfSoundOn(AudioSource s) { if (SoundOn) s.Play(); }

    /// <summary>
    /// Locks the free coins for 300 seconds and counts the lock down once a second while it is positive.
    /// The entry is kept as a float, the kind the free-coin timer of the home screen reads and writes.
    /// </summary>
    public void FreeCoin_Disable()
    {
        World.Store.Set(SavedKeys.FREECOIN_ENABLE_TIME, 300f);
        StopRoutine(_freeCoinCountdown);
        _freeCoinCountdown = StartRoutine(FreeCoinCountdown());
    }

    private System.Collections.IEnumerator FreeCoinCountdown()
    {
        while (true)
        {
            yield return new WaitSeconds(1f);
            float left = World.Store.Get(SavedKeys.FREECOIN_ENABLE_TIME);
            if (left <= 0) yield break;
            World.Store.Set(SavedKeys.FREECOIN_ENABLE_TIME, MathF.Max(0f, left - 1f));
        }
    }
}
