using RL = Raylib_cs;

namespace KiteDuel.Engine.Audio;

/// <summary>
/// Sound through Raylib. Short one-shots are Raylib sounds loaded from our samples (one buffer per clip,
/// an alias per voice so several sources can play the same clip at their own volumes). Music and ambience
/// loops, and anything long, are audio streams that we feed ourselves from the main thread in
/// <see cref="Update"/>: the read position wraps inside the clip, so a loop runs on without a gap or a click,
/// which restarting a sound at its end cannot promise. Streams use large sub-buffers (about 0.37 s) so a
/// slow frame never starves them.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per stream sub-buffer; Raylib keeps two and asks for one whenever it has played one.</summary>
    public const int StreamChunkFrames = 8192;
    /// <summary>Clips at least this long stream even when they do not loop.</summary>
    public const float StreamFromSeconds = 6f;

    private readonly Dictionary<AudioClip, RL.Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new();
    private bool _disposed;

    private RaylibAudioDevice() { }

    public bool IsReady => !_disposed;
    public string Description => "raylib";

    /// <summary>
    /// Opens the default sound device. Without one (no sound card, CI, Xvfb) Raylib fails quietly; the game
    /// then gets the silent device and carries on.
    /// </summary>
    public static IAudioDevice Open(Action<string>? log = null)
    {
        try
        {
            if (!RL.Raylib.IsAudioDeviceReady()) RL.Raylib.InitAudioDevice();
            if (!RL.Raylib.IsAudioDeviceReady())
            {
                log?.Invoke("audio: no sound device; the game runs silent");
                return new SilentAudioDevice("no sound device");
            }
            RL.Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
            return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log?.Invoke($"audio: cannot load the sound library ({e.Message}); the game runs silent");
            return new SilentAudioDevice("no sound library");
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip, bool loop)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Voice v = loop || clip.Length >= StreamFromSeconds ? new StreamVoice(this, clip, loop) : new SoundVoice(this, clip, loop);
        _voices.Add(v);
        return v;
    }

    public void Update()
    {
        if (_disposed) return;
        foreach (var v in _voices) v.Update();
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var v in _voices.ToArray()) v.Dispose();
        foreach (var s in _sounds.Values) RL.Raylib.UnloadSound(s);
        _sounds.Clear();
        _disposed = true;
        RL.Raylib.CloseAudioDevice();
    }

    private RL.Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var samples = clip.Samples;
        fixed (short* data = samples)
        {
            var wave = new RL.Wave
            {
                SampleCount = (uint)samples.Length, // frames; mono, so the same
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            s = RL.Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _sounds[clip] = s;
        return s;
    }

    private abstract class Voice(RaylibAudioDevice device, AudioClip clip, bool loop) : IAudioVoice
    {
        protected readonly RaylibAudioDevice Device = device;
        private float _volume = -1;
        protected bool Disposed;

        public AudioClip Clip { get; } = clip;
        public bool Loop { get; set; } = loop;

        public float Volume
        {
            get => Math.Max(_volume, 0);
            set
            {
                if (value == _volume || Disposed) return;
                _volume = value;
                ApplyVolume(value);
            }
        }

        protected abstract void ApplyVolume(float v);
        public abstract void Play();
        public abstract void Stop();
        public abstract void Pause();
        public abstract void Resume();
        public virtual void Update() { }

        public void Dispose()
        {
            if (Disposed) return;
            Release();
            Disposed = true;
            Device._voices.Remove(this);
        }

        protected abstract void Release();
    }

    /// <summary>A one-shot: an alias of the clip's sound buffer. A looping one restarts when it ends.</summary>
    private sealed class SoundVoice : Voice
    {
        private readonly RL.Sound _sound;
        private bool _playing;
        private bool _paused;

        public SoundVoice(RaylibAudioDevice device, AudioClip clip, bool loop) : base(device, clip, loop)
        {
            _sound = RL.Raylib.LoadSoundAlias(device.SoundFor(clip));
        }

        protected override void ApplyVolume(float v) => RL.Raylib.SetSoundVolume(_sound, v);

        public override void Play()
        {
            if (Disposed) return;
            RL.Raylib.StopSound(_sound);
            RL.Raylib.PlaySound(_sound);
            _playing = true;
            _paused = false;
        }

        public override void Stop()
        {
            if (Disposed) return;
            RL.Raylib.StopSound(_sound);
            _playing = false;
            _paused = false;
        }

        public override void Pause()
        {
            if (Disposed || !_playing) return;
            RL.Raylib.PauseSound(_sound);
            _paused = true;
        }

        public override void Resume()
        {
            if (Disposed || !_paused) return;
            RL.Raylib.ResumeSound(_sound);
            _paused = false;
        }

        public override void Update()
        {
            if (!_playing || _paused || Disposed) return;
            if (RL.Raylib.IsSoundPlaying(_sound)) return;
            if (Loop) RL.Raylib.PlaySound(_sound);
            else _playing = false;
        }

        protected override void Release() => RL.Raylib.UnloadSoundAlias(_sound);
    }

    /// <summary>A stream fed from the clip's samples; the cursor wraps for loops and runs into silence otherwise.</summary>
    private sealed class StreamVoice : Voice
    {
        private readonly RL.AudioStream _stream;
        private readonly short[] _chunk = new short[StreamChunkFrames];
        private int _cursor;
        private bool _playing;
        private bool _paused;
        private bool _ended;

        public StreamVoice(RaylibAudioDevice device, AudioClip clip, bool loop) : base(device, clip, loop)
        {
            _stream = RL.Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        }

        protected override void ApplyVolume(float v) => RL.Raylib.SetAudioStreamVolume(_stream, v);

        public override void Play()
        {
            if (Disposed) return;
            RL.Raylib.StopAudioStream(_stream);
            _cursor = 0;
            _ended = false;
            Feed(); // both sub-buffers are full before the first sample is heard
            RL.Raylib.PlayAudioStream(_stream);
            _playing = true;
            _paused = false;
        }

        public override void Stop()
        {
            if (Disposed) return;
            RL.Raylib.StopAudioStream(_stream);
            _playing = false;
            _paused = false;
        }

        public override void Pause()
        {
            if (Disposed || !_playing) return;
            RL.Raylib.PauseAudioStream(_stream);
            _paused = true;
        }

        public override void Resume()
        {
            if (Disposed || !_paused) return;
            RL.Raylib.ResumeAudioStream(_stream);
            _paused = false;
        }

        public override void Update()
        {
            if (!_playing || _paused || Disposed) return;
            Feed();
        }

        private void Feed()
        {
            while (RL.Raylib.IsAudioStreamProcessed(_stream))
            {
                // A silent stream of a clip nobody has heard yet feeds silence and keeps time, so music that
                // plays muted (the home music under the play area) is not rendered until it is turned up.
                if (!Clip.IsRendered && Volume <= 0f)
                {
                    Array.Clear(_chunk);
                    _cursor += _chunk.Length;
                    if (_cursor >= Clip.FrameCount)
                    {
                        if (Loop && Clip.FrameCount > 0) _cursor %= Clip.FrameCount;
                        else { _ended = true; _cursor = Clip.FrameCount; }
                    }
                    fixed (short* z = _chunk) RL.Raylib.UpdateAudioStream(_stream, z, _chunk.Length);
                    if (_ended) { _playing = false; break; }
                    continue;
                }
                var samples = Clip.Samples;
                int filled = 0;
                while (filled < _chunk.Length)
                {
                    if (_cursor >= samples.Length)
                    {
                        if (Loop && samples.Length > 0) _cursor = 0;
                        else { _ended = true; break; }
                    }
                    int n = Math.Min(_chunk.Length - filled, samples.Length - _cursor);
                    Array.Copy(samples, _cursor, _chunk, filled, n);
                    filled += n;
                    _cursor += n;
                }
                if (filled < _chunk.Length) Array.Clear(_chunk, filled, _chunk.Length - filled);
                fixed (short* p = _chunk) RL.Raylib.UpdateAudioStream(_stream, p, _chunk.Length);
                if (_ended) { _playing = filled > 0; break; }
            }
        }

        protected override void Release()
        {
            RL.Raylib.StopAudioStream(_stream);
            RL.Raylib.UnloadAudioStream(_stream);
        }
    }
}
