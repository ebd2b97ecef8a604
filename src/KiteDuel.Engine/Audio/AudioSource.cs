using KiteDuel.Engine.Core;

namespace KiteDuel.Engine.Audio;

/// <summary>
/// Plays one clip at a time on its object. The final loudness is <see cref="Volume"/> times the listener
/// volume, or <see cref="Volume"/> alone when <see cref="IgnoreListenerVolume"/> is set; <see cref="Mute"/>
/// silences it without stopping it. Switching the object off stops the source; with <see cref="PlayOnAwake"/>
/// it starts again when switched on.
/// </summary>
public sealed class AudioSource : Component
{
    private enum State { Stopped, Playing, Paused }

    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private State _state;
    private IAudioVoice? _voice;
    private AudioSystem? _system;
    private bool _awakePending;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            DropVoice();
            _clip = value;
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_voice != null) _voice.Loop = value; }
    }

    public bool Mute { get; set; }
    public bool IgnoreListenerVolume { get; set; }
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => _state == State.Playing;
    public bool IsPaused => _state == State.Paused;
    /// <summary>Playback position in seconds.</summary>
    public float Time { get; private set; }
    /// <summary>How many times <see cref="Play"/> started the clip (for tests and the driver).</summary>
    public int PlayCount { get; private set; }

    public AudioSystem System => _system ??= AudioSystem.Of(World);

    /// <summary>The gain that reaches the device: mute, own volume and (unless ignored) the listener volume.</summary>
    public float EffectiveVolume => Mute ? 0f : IgnoreListenerVolume ? _volume : _volume * System.ListenerVolume;

    /// <summary>Plays the clip from the start; restarts it if it is already playing. Nothing happens without a clip or while switched off.</summary>
    public void Play()
    {
        if (_clip == null || IsDestroyed || !ActiveNotified) return;
        System.Register(this);
        Time = 0;
        _state = State.Playing;
        PlayCount++;
        var voice = EnsureVoice();
        voice.Volume = EffectiveVolume;
        voice.Play();
        if (_clip.FrameCount == 0 && !_loop) Stop();
    }

    public void Stop()
    {
        if (_state == State.Stopped) return;
        _state = State.Stopped;
        Time = 0;
        _voice?.Stop();
    }

    public void Pause()
    {
        if (_state != State.Playing) return;
        _state = State.Paused;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (_state != State.Paused) return;
        _state = State.Playing;
        _voice?.Resume();
    }

    private IAudioVoice EnsureVoice()
    {
        if (_voice != null) return _voice;
        _voice = System.Device.CreateVoice(_clip!, _loop);
        return _voice;
    }

    internal void Advance(float seconds)
    {
        if (_state != State.Playing || _clip == null) return;
        float length = _clip.Length;
        Time += seconds;
        if (Time < length) return;
        if (_loop && length > 0) Time %= length;
        else Stop();
    }

    internal void ApplyPlayOnAwake()
    {
        if (!_awakePending) return;
        _awakePending = false;
        if (PlayOnAwake && !IsPlaying && ActiveNotified) Play();
    }

    internal void PushVolume() { if (_voice != null) _voice.Volume = EffectiveVolume; }

    internal void HoldForApplicationPause(bool hold)
    {
        if (_state != State.Playing || _voice == null) return;
        if (hold) _voice.Pause(); else _voice.Resume();
    }

    internal void DropVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }

    internal void RestartOnNewDevice()
    {
        if (_state == State.Stopped || _clip == null) return;
        var voice = EnsureVoice();
        voice.Volume = EffectiveVolume;
        voice.Play();
        if (_state == State.Paused) voice.Pause();
    }

    internal override void AttachedAndAwake() => System.Register(this);

    internal override void ActivationChanged(bool active)
    {
        // Play-on-awake waits for the next audio frame, so a source set up right after it was added still starts.
        if (active) _awakePending = true;
        else { _awakePending = false; Stop(); }
    }

    internal override void Destroyed()
    {
        Stop();
        DropVoice();
        _system?.Unregister(this);
    }
}
