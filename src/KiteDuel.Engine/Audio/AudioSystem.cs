using KiteDuel.Engine.Core;

namespace KiteDuel.Engine.Audio;

/// <summary>
/// The world's audio: the device, the listener volume (the global volume every source follows unless it
/// ignores it) and the live sources. Once per frame it moves every playing source on by the real frame time
/// (sound does not slow down with the time scale), ends finished one-shots, pushes volumes to the device and
/// lets the device feed its streams. With the application paused, playback holds where it is.
/// </summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();
    private float _listenerVolume = 1f;
    private bool _heldForPause;

    private AudioSystem(World world, IAudioDevice device)
    {
        _world = world;
        Device = device;
        world.AddService(this);
        world.OnFrameInput(Frame);
    }

    /// <summary>The world's audio system, made with the silent device if nothing attached a real one.</summary>
    public static AudioSystem Of(World world) => world.Service<AudioSystem>() ?? new AudioSystem(world, new SilentAudioDevice());

    /// <summary>Puts <paramref name="device"/> under the world's audio; sources that were playing start again on it.</summary>
    public static AudioSystem Install(World world, IAudioDevice device)
    {
        var existing = world.Service<AudioSystem>();
        if (existing == null) return new AudioSystem(world, device);
        existing.UseDevice(device);
        return existing;
    }

    public IAudioDevice Device { get; private set; }

    /// <summary>The global volume, 0..1. Sources that ignore the listener volume are not affected.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    private void UseDevice(IAudioDevice device)
    {
        if (ReferenceEquals(device, Device)) return;
        foreach (var s in _sources) s.DropVoice();
        Device.Dispose();
        Device = device;
        foreach (var s in _sources) s.RestartOnNewDevice();
    }

    /// <summary>Advances playback by <paramref name="seconds"/>; the frame loop calls it with the real frame time.</summary>
    private readonly List<AudioSource> _buffer = new();

    public void Advance(float seconds)
    {
        bool hold = _world.Paused;
        if (hold != _heldForPause)
        {
            _heldForPause = hold;
            foreach (var s in _sources) s.HoldForApplicationPause(hold);
        }
        if (!hold)
        {
            _buffer.Clear();
            _buffer.AddRange(_sources); // a source that finishes may remove itself
            foreach (var s in _buffer) { s.Advance(seconds); s.ApplyPlayOnAwake(); }
        }
        foreach (var s in _sources) s.PushVolume();
        Device.Update();
    }

    private void Frame() => Advance(_world.Time.UnscaledDeltaTime);
}
