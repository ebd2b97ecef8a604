/*
 * Checks how audio sources behave as a world is stepped frame by frame with hand-picked frame
 * lengths, so play positions can be compared with exact sums. Each test builds a fresh world with
 * one empty scene, adds sources to it, and reads the result from the source or from the voices of
 * a recording device. That device makes no sound; it only keeps what it was told. Tests that
 * install no device exercise the silent path, where sources still keep time.
 */
using KiteDuel.Engine.Audio;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The scene is caught by the builder callback, which has to run inside LoadNow for the
    /// returned value to be non-null. A device, when given, is installed before any source exists;
    /// passing none leaves the world on its silent default.
    /// </summary>
    private static (World, Scene) NewWorld(IAudioDevice? device = null)
    {
        var world = new World(1, KeyValueStore.InMemory());
        if (device != null) AudioSystem.Install(world, device);
        Scene? s = null;
        world.Scenes.Register("T", x => s = x);
        world.Scenes.LoadNow("T");
        return (world, s!);
    }

    /// <summary>
    /// The samples are all zero, since only the clip's length matters to these tests.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "c") => new(name, Synth.SampleRate, new short[Synth.Frames(seconds)]);

    public static TheoryData<float, float, bool, bool, float> VolumeCases => new()
    {
        // listener, source volume, ignores the listener, muted → what reaches the device
        { 1f, 1f, false, false, 1f },
        { 0.5f, 0.8f, false, false, 0.4f },
        { 0.5f, 0.8f, true, false, 0.8f },
        { 0f, 0.6f, false, false, 0f },
        { 0f, 0.6f, true, false, 0.6f },
        { 1f, 1f, false, true, 0f },
        { 0.3f, 1f, true, true, 0f },
        { 2f, 1.5f, false, false, 1f },   // both clamp to 1
        { -1f, 1f, false, false, 0f },
    };

    /// <summary>
    /// Each row runs twice: once with its own listener volume, then with 0.25 while the source is
    /// still playing. For the row 0.5, 0.8 the device first gets 0.4 and then 0.2.
    /// </summary>
    [Theory, MemberData(nameof(VolumeCases))]
    public void The_device_gets_listener_times_source_unless_ignored_or_muted(float listener, float volume, bool ignore, bool mute, float expected)
    {
        var device = new RecordingDevice();
        var (world, scene) = NewWorld(device);
        var src = scene.Create("S").AddComponent<AudioSource>();
        src.Clip = Clip(1);
        src.Volume = volume;
        src.IgnoreListenerVolume = ignore;
        src.Mute = mute;
        AudioSystem.Of(world).ListenerVolume = listener;
        src.Play();
        world.Frame(0.02);
        Assert.Equal(expected, src.EffectiveVolume, 4);
        Assert.Equal(expected, device.Voices.Single().Volume, 4);
        // A later change of the listener volume reaches playing sources in the next frame.
        AudioSystem.Of(world).ListenerVolume = 0.25f;
        world.Frame(0.02);
        // The source volume is clamped before multiplying, so the row with 1.5 expects 0.25 here
        // and not 0.375. Mute wins over the ignore flag, as in the table.
        float after = mute ? 0 : ignore ? System.Math.Clamp(volume, 0, 1) : System.Math.Clamp(volume, 0, 1) * 0.25f;
        Assert.Equal(after, device.Voices.Single().Volume, 4);
    }

    [Fact]
    public void One_shots_end_loops_wrap_and_pause_holds_the_place()
    {
        // No device is installed, so the positions checked below advance with the frames alone.
        var (world, scene) = NewWorld();
        var shot = scene.Create("Shot").AddComponent<AudioSource>();
        shot.Clip = Clip(0.5f);
        var loop = scene.Create("Loop").AddComponent<AudioSource>();
        loop.Clip = Clip(0.5f);
        loop.Loop = true;
        shot.Play(); loop.Play();
        for (int i = 0; i < 20; i++) world.Frame(0.02); // 0.4 s
        Assert.True(shot.IsPlaying);
        for (int i = 0; i < 10; i++) world.Frame(0.02); // 0.6 s
        Assert.False(shot.IsPlaying);
        Assert.True(loop.IsPlaying);
        // Thirty frames of 0.02 s make 0.6 s, which is one full pass of the 0.5 s clip plus 0.1 s.
        Assert.Equal(0.1f, loop.Time, 3);
        loop.Pause();
        for (int i = 0; i < 10; i++) world.Frame(0.02);
        Assert.True(loop.IsPaused);
        Assert.Equal(0.1f, loop.Time, 3);
        loop.UnPause();
        world.Frame(0.02);
        Assert.Equal(0.12f, loop.Time, 3);
        // Sound runs on real time: a stopped game clock does not stop it.
        world.Time.TimeScale = 0;
        world.Frame(0.02);
        Assert.Equal(0.14f, loop.Time, 3);
        // Play restarts from the beginning.
        shot.Play();
        Assert.Equal(0f, shot.Time);
        // Counts the two Play calls on this source; running out in between does not reset the
        // count.
        Assert.Equal(2, shot.PlayCount);
    }

    [Fact]
    public void Switched_off_sources_stop_and_play_on_awake_starts_when_switched_on()
    {
        var (world, scene) = NewWorld();
        var go = scene.Create("Music");
        var src = go.AddComponent<AudioSource>();
        src.Clip = Clip(2);
        src.Loop = true;
        src.PlayOnAwake = true; // set after the component was added, as builders do
        world.Frame(0.02);
        Assert.True(src.IsPlaying);
        go.SetActive(false);
        // Checked with no frame in between: switching the object off has to stop the source at
        // once.
        Assert.False(src.IsPlaying);
        src.Play(); // an inactive source cannot start
        Assert.False(src.IsPlaying);
        go.SetActive(true);
        world.Frame(0.02);
        Assert.True(src.IsPlaying);
        // One start on first waking and one on being switched on again; the refused Play in
        // between is not counted.
        Assert.Equal(2, src.PlayCount);
        // Without a clip nothing plays.
        var empty = scene.Create("Empty").AddComponent<AudioSource>();
        empty.Play();
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void Without_a_device_the_game_runs_silent_and_never_renders_sound()
    {
        var (world, scene) = NewWorld(); // nobody attached a device
        int renders = 0;
        // The length is given apart from the render function, so a source can keep time on this
        // clip without its samples being made.
        var lazy = new AudioClip("lazy", Synth.SampleRate, Synth.Frames(1), () => { renders++; return new short[Synth.Frames(1)]; });
        var src = scene.Create("S").AddComponent<AudioSource>();
        src.Clip = lazy;
        src.Play();
        for (int i = 0; i < 10; i++) world.Frame(0.02);
        Assert.False(AudioSystem.Of(world).Device.IsReady);
        Assert.IsType<SilentAudioDevice>(AudioSystem.Of(world).Device);
        Assert.True(src.IsPlaying);
        Assert.Equal(0, renders);
        Assert.False(lazy.IsRendered);
        // Rendering happens once, on first need, and a wrong length is refused.
        _ = lazy.Samples; _ = lazy.Samples;
        Assert.Equal(1, renders);
        // Declares 10 frames but renders 9, so the first read of the samples throws.
        var wrong = new AudioClip("wrong", Synth.SampleRate, 10, () => new short[9]);
        Assert.Throws<InvalidOperationException>(() => wrong.Samples);
    }

    [Fact]
    public void A_new_device_takes_over_the_sources_that_were_playing()
    {
        var (world, scene) = NewWorld();
        var playing = scene.Create("A").AddComponent<AudioSource>();
        playing.Clip = Clip(5); playing.Loop = true; playing.Play();
        var idle = scene.Create("B").AddComponent<AudioSource>();
        idle.Clip = Clip(5);
        var device = new RecordingDevice();
        AudioSystem.Install(world, device);
        // No frame runs after the install, so the handover has to happen within Install itself.
        // The idle source gets no voice, which is why exactly one is expected.
        Assert.Single(device.Voices);
        Assert.Equal(1, device.Voices[0].Plays);
        Assert.Same(playing.Clip, device.Voices[0].Clip);
        // Destroying the source lets its voice go.
        world.Destroy(playing.GameObject);
        world.Frame(0.02);
        Assert.True(device.Voices[0].Disposed);
    }

    [Fact]
    public void Application_pause_holds_playback()
    {
        var device = new RecordingDevice();
        var (world, scene) = NewWorld(device);
        var src = scene.Create("S").AddComponent<AudioSource>();
        src.Clip = Clip(3);
        src.Play();
        world.Frame(0.1);
        world.SetPaused(true);
        world.Frame(0.5);
        // The 0.5 s frame under pause adds nothing, and it is not made up later: the next 0.1 s
        // brings the position to 0.2, not 0.7.
        Assert.Equal(0.1f, src.Time, 3);
        Assert.True(device.Voices[0].Paused);
        world.SetPaused(false);
        world.Frame(0.1);
        Assert.False(device.Voices[0].Paused);
        Assert.Equal(0.2f, src.Time, 3);
    }

    /// <summary>
    /// Reports itself ready and keeps each voice it creates in creation order, disposed ones
    /// included, so a test can still inspect a voice after its source is gone.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<Voice> Voices = new();
        public bool IsReady => true;
        public string Description => "recording";
        public IAudioVoice CreateVoice(AudioClip clip, bool loop) { var v = new Voice(clip) { Loop = loop }; Voices.Add(v); return v; }
        public void Update() { }
        public void Dispose() { }

        /// <summary>
        /// Records calls as plain state. Stop leaves no trace, so a test that needs to see a stop
        /// must ask the source instead.
        /// </summary>
        public sealed class Voice(AudioClip clip) : IAudioVoice
        {
            public AudioClip Clip { get; } = clip;
            public bool Loop { get; set; }
            public float Volume { get; set; }
            public int Plays;
            public bool Paused, Disposed;
            public void Play() { Plays++; Paused = false; }
            public void Stop() { }
            public void Pause() => Paused = true;
            public void Resume() => Paused = false;
            public void Dispose() => Disposed = true;
        }
    }
}
