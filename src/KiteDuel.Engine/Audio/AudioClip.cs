namespace KiteDuel.Engine.Audio;

/// <summary>
/// A named piece of mono 16-bit PCM. A clip can be made from samples at once, or from a render function that
/// runs the first time the samples are needed (the first play), so generated sounds cost nothing until used.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    private short[]? _samples;
    private Func<short[]>? _render;

    public AudioClip(string name, int sampleRate, short[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        _samples = samples ?? throw new ArgumentNullException(nameof(samples));
        FrameCount = samples.Length;
    }

    /// <summary>A clip rendered on first use; <paramref name="frameCount"/> is its promised length in samples.</summary>
    public AudioClip(string name, int sampleRate, int frameCount, Func<short[]> render)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (frameCount < 0) throw new ArgumentOutOfRangeException(nameof(frameCount));
        Name = name;
        SampleRate = sampleRate;
        FrameCount = frameCount;
        _render = render ?? throw new ArgumentNullException(nameof(render));
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int FrameCount { get; }
    public float Length => FrameCount / (float)SampleRate;
    public bool IsRendered => Volatile.Read(ref _samples) != null;

    private readonly Lock _rendering = new();

    /// <summary>
    /// The samples, rendering them now if this is a lazy clip. Safe from any thread: a clip rendered ahead on a
    /// worker is rendered once, and a player asking for it meanwhile waits for that render instead of starting another.
    /// </summary>
    public short[] Samples
    {
        get
        {
            if (Volatile.Read(ref _samples) is { } done) return done;
            lock (_rendering)
            {
                if (_samples != null) return _samples;
                var s = _render!();
                if (s.Length != FrameCount)
                    throw new InvalidOperationException($"clip '{Name}' rendered {s.Length} samples, expected {FrameCount}");
                Volatile.Write(ref _samples, s);
                _render = null;
                Diagnostics.FrameWork.SoundMade();
                return s;
            }
        }
    }

    /// <summary>Converts floats in [-1, 1] (clamped) to 16-bit samples.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static short[] ToPcm(ReadOnlySpan<float> data)
    {
        var pcm = new short[data.Length];
        for (int i = 0; i < data.Length; i++)
        {
            float v = data[i];
            if (v > 1f) v = 1f; else if (v < -1f) v = -1f; else if (float.IsNaN(v)) v = 0f;
            pcm[i] = (short)MathF.Round(v * 32767f);
        }
        return pcm;
    }

    public static AudioClip FromFloats(string name, int sampleRate, ReadOnlySpan<float> data) => new(name, sampleRate, ToPcm(data));

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.00} s)";
}
