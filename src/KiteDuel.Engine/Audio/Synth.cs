using System.Runtime.CompilerServices;

namespace KiteDuel.Engine.Audio;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// A small synthesiser for sounds made in code: oscillators, envelopes, filters, delay and reverb, note
/// sequencing, and the final touches every clip needs (DC removal, peak normalising, click-free edges and
/// loops that wrap cleanly). Everything renders into float buffers at <see cref="SampleRate"/> and is a pure
/// function of its arguments and seed, so the same code always makes the same sound.
/// </summary>
public static class Synth
{
    public const int SampleRate = AudioClip.DefaultSampleRate;

    public static int Frames(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>One value of a waveform at <paramref name="phase"/> (0..1), without band-limiting.</summary>
    public static float Wave(Waveform w, float phase) => w switch
    {
        Waveform.Sine => MathF.Sin(phase * MathF.Tau),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Saw => 2f * phase - 1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        _ => 0f,
    };

    // ---- clip finishing ----

    /// <summary>Removes the average (DC) of the buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(Span<float> buf)
    {
        if (buf.Length == 0) return;
        double sum = 0;
        foreach (var v in buf) sum += v;
        float mean = (float)(sum / buf.Length);
        for (int i = 0; i < buf.Length; i++) buf[i] -= mean;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> buf)
    {
        float p = 0;
        foreach (var v in buf) { float a = MathF.Abs(v); if (a > p) p = a; }
        return p;
    }

    /// <summary>Scales the buffer so its peak sits at <paramref name="peakDb"/> dBFS (a silent buffer stays silent).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> buf, float peakDb = -1f)
    {
        float p = Peak(buf);
        if (p < 1e-9f) return;
        float g = MathF.Pow(10f, peakDb / 20f) / p;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    /// <summary>Short fades at both ends so a one-shot starts and ends at rest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeEdges(Span<float> buf, float fadeInSeconds = 0.002f, float fadeOutSeconds = 0.01f)
    {
        int fi = Math.Min(buf.Length, Frames(fadeInSeconds)), fo = Math.Min(buf.Length, Frames(fadeOutSeconds));
        for (int i = 0; i < fi; i++) buf[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= i / (float)fo;
    }

    /// <summary>Gentle saturation that keeps peaks from clipping while leaving quiet parts untouched.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(Span<float> buf, float drive = 1f)
    {
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i] * drive;
            buf[i] = x / (1f + MathF.Abs(x) * 0.25f) * 1.25f / (1f + 0.25f);
        }
    }

    /// <summary>
    /// Rotates a loop so it begins at an upward zero crossing near its start (within <paramref name="searchSeconds"/>).
    /// The loop's content is circular, so the rotation only moves where the file starts: the join is a pair of
    /// neighbouring samples of the sound itself, and the quietest such crossing puts both right next to zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void StartLoopAtZeroCrossing(float[] buf, float searchSeconds = 0.05f)
    {
        int n = buf.Length;
        if (n < 2) return;
        int limit = Math.Min(n - 1, Math.Max(1, Frames(searchSeconds)));
        int best = -1; float bestMag = float.MaxValue;
        for (int i = 1; i <= limit; i++)
        {
            float a = buf[i - 1], b = buf[i];
            if (a <= 0f && b > 0f)
            {
                float mag = MathF.Abs(a) + MathF.Abs(b);
                if (mag < bestMag) { bestMag = mag; best = i; }
            }
        }
        if (best <= 0) return;
        var tmp = new float[best];
        Array.Copy(buf, tmp, best);
        Array.Copy(buf, best, buf, 0, n - best);
        Array.Copy(tmp, 0, buf, n - best, best);
    }

    /// <summary>Finishes a one-shot: DC removed, peak set, click-free edges, 16-bit samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] FinishOneShot(float[] buf, float peakDb = -1f)
    {
        HighPass(buf, 20f);
        RemoveDc(buf);
        FadeEdges(buf);
        Normalize(buf, peakDb);
        return AudioClip.ToPcm(buf);
    }

    /// <summary>Finishes a loop: DC removed, peak set, starting on a zero crossing, 16-bit samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] FinishLoop(float[] buf, float peakDb = -1f)
    {
        HighPass(buf, 20f, wrap: true);
        RemoveDc(buf);
        Normalize(buf, peakDb);
        StartLoopAtZeroCrossing(buf);
        return AudioClip.ToPcm(buf);
    }

    // ---- filters ----

    /// <summary>One-pole low-pass, in place. With <paramref name="wrap"/> the filter runs once over the buffer to settle, so a loop's start continues its end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(Span<float> buf, float cutoffHz, bool wrap = false)
    {
        var f = new OnePole(cutoffHz, lowPass: true);
        if (wrap) Settle(ref f, buf, cutoffHz);
        for (int i = 0; i < buf.Length; i++) buf[i] = f.Process(buf[i]);
    }

    /// <summary>Runs a filter over the end of a loop first (long enough for it to forget where it began), so the loop's start continues from its end.</summary>
    private static void Settle(ref OnePole f, ReadOnlySpan<float> buf, float cutoffHz)
    {
        int preRoll = Math.Min(buf.Length, Math.Max(256, (int)(8f * SampleRate / (MathF.Tau * MathF.Max(1f, cutoffHz)))));
        foreach (var v in buf[^preRoll..]) f.Process(v);
    }

    /// <summary>One-pole high-pass, in place (see <see cref="LowPass"/> for <paramref name="wrap"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(Span<float> buf, float cutoffHz, bool wrap = false)
    {
        var f = new OnePole(cutoffHz, lowPass: false);
        if (wrap) Settle(ref f, buf, cutoffHz);
        for (int i = 0; i < buf.Length; i++) buf[i] = f.Process(buf[i]);
    }

    // ---- effects ----

    /// <summary>
    /// A feedback echo: each repeat comes <paramref name="seconds"/> later at <paramref name="feedback"/> of the
    /// last. For loops (<paramref name="wrap"/>) the echoes that would fall past the end come back in at the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Delay(float[] buf, float seconds, float feedback, float mix, bool wrap = false)
    {
        int d = Math.Max(1, Frames(seconds));
        int n = buf.Length;
        if (n == 0) return;
        var line = new float[d];
        // Repeats die away below -60 dB after this many samples; for a loop they are folded back to its start.
        int tail = wrap ? Math.Min(8 * n, (int)(d * MathF.Ceiling(-3f / MathF.Log10(Math.Clamp(feedback, 0.01f, 0.95f))))) : 0;
        var wet = new float[n];
        int pos = 0;
        for (int i = 0; i < n + tail; i++)
        {
            float delayed = line[pos];
            line[pos] = (i < n ? buf[i] : 0f) + delayed * feedback;
            pos = pos + 1 == d ? 0 : pos + 1;
            wet[i < n ? i : i % n] += delayed;
        }
        for (int i = 0; i < n; i++) buf[i] += wet[i] * mix;
    }

    /// <summary>
    /// A small room: four parallel damped comb filters into two all-passes (the classic Schroeder shape).
    /// <paramref name="size"/> 0..1 stretches the delays and the decay; <paramref name="mix"/> is the wet level.
    /// With <paramref name="wrap"/> the tail of a loop rings on into its own start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Reverb(float[] buf, float size = 0.5f, float mix = 0.2f, float damping = 0.4f, bool wrap = false)
    {
        int n = buf.Length;
        if (n == 0) return;
        float scale = 0.6f + 0.8f * Math.Clamp(size, 0f, 1f);
        int[] combLens = [Frames(0.0297f * scale), Frames(0.0371f * scale), Frames(0.0411f * scale), Frames(0.0437f * scale)];
        float fb = 0.70f + 0.25f * Math.Clamp(size, 0f, 1f);
        // The four combs and two all-passes are written out in one loop: this runs over whole music loops.
        int l0 = Math.Max(1, combLens[0]), l1 = Math.Max(1, combLens[1]), l2 = Math.Max(1, combLens[2]), l3 = Math.Max(1, combLens[3]);
        var c0 = new float[l0]; var c1 = new float[l1]; var c2 = new float[l2]; var c3 = new float[l3];
        int p0 = 0, p1 = 0, p2 = 0, p3 = 0;
        float s0 = 0, s1 = 0, s2 = 0, s3 = 0;
        int la = Math.Max(1, Frames(0.005f)), lb = Math.Max(1, Frames(0.0017f));
        var a1 = new float[la]; var a2 = new float[lb];
        int q1 = 0, q2 = 0;
        float damp = damping, keep = 1f - damping;
        var wet = new float[n];
        // The tail rings on after the input ends; a loop gets it back at its start.
        int tail = wrap ? Math.Min(n, Frames(0.6f + 3.4f * Math.Clamp(size, 0f, 1f))) : 0;
        for (int i = 0; i < n + tail; i++)
        {
            float x = i < n ? buf[i] * 0.25f : 0f;
            float y0 = c0[p0]; s0 = y0 * keep + s0 * damp; c0[p0] = x + s0 * fb; if (++p0 == l0) p0 = 0;
            float y1 = c1[p1]; s1 = y1 * keep + s1 * damp; c1[p1] = x + s1 * fb; if (++p1 == l1) p1 = 0;
            float y2 = c2[p2]; s2 = y2 * keep + s2 * damp; c2[p2] = x + s2 * fb; if (++p2 == l2) p2 = 0;
            float y3 = c3[p3]; s3 = y3 * keep + s3 * damp; c3[p3] = x + s3 * fb; if (++p3 == l3) p3 = 0;
            float sum = y0 + y1 + y2 + y3;
            float d1 = a1[q1]; float o1 = d1 - 0.7f * sum; a1[q1] = sum + 0.7f * d1; if (++q1 == la) q1 = 0;
            float d2 = a2[q2]; float o2 = d2 - 0.7f * o1; a2[q2] = o1 + 0.7f * d2; if (++q2 == lb) q2 = 0;
            wet[i < n ? i : i - n] += o2;
        }
        for (int i = 0; i < n; i++) buf[i] += wet[i] * mix;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at <paramref name="offset"/>, optionally wrapping past the end (loops).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(float[] dst, ReadOnlySpan<float> src, int offset, float gain = 1f, bool wrap = false)
    {
        int n = dst.Length;
        if (n == 0) return;
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (j >= n) { if (!wrap) break; j %= n; }
            if (j < 0) continue;
            dst[j] += src[i] * gain;
        }
    }
}

/// <summary>A one-pole filter (6 dB per octave), low- or high-pass.</summary>
public struct OnePole
{
    private readonly float _a;
    private readonly bool _low;
    private float _lp;

    public OnePole(float cutoffHz, bool lowPass, int sampleRate = Synth.SampleRate)
    {
        float c = Math.Clamp(cutoffHz, 1f, sampleRate * 0.49f);
        _a = 1f - MathF.Exp(-MathF.Tau * c / sampleRate);
        _low = lowPass;
        _lp = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        _lp += _a * (x - _lp);
        return _low ? _lp : x - _lp;
    }
}

/// <summary>
/// A two-pole state-variable filter: band-pass for vowel formants and drum bodies, low-pass with resonance
/// for brighter synth voices. The cutoff may change every sample.
/// </summary>
public struct Svf
{
    private float _low, _band;
    private float _cutoff, _f;
    public float Q;

    public Svf(float q) { Q = Math.Max(0.5f, q); _low = _band = 0; _cutoff = -1; _f = 0; }

    /// <summary>Runs one sample; returns (low, band, high). The coefficient is recomputed only when the cutoff changes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public (float Low, float Band, float High) Process(float x, float cutoffHz)
    {
        if (cutoffHz != _cutoff)
        {
            _cutoff = cutoffHz;
            _f = 2f * MathF.Sin(MathF.PI * Math.Clamp(cutoffHz, 10f, Synth.SampleRate * 0.16f) / Synth.SampleRate);
        }
        float f = _f;
        float q = 1f / Q;
        _low += f * _band;
        float high = x - _low - q * _band;
        _band += f * high;
        return (_low, _band, high);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public float BandPass(float x, float cutoffHz) => Process(x, cutoffHz).Band;
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public float LowPass(float x, float cutoffHz) => Process(x, cutoffHz).Low;
}

/// <summary>
/// A phase-accumulating oscillator. Square and saw are band-limited with PolyBLEP steps so high notes do not
/// alias into harsh whistles; noise is a seeded xorshift, the same for the same seed.
/// </summary>
public struct Oscillator
{
    public Waveform Shape;
    private float _phase;
    private uint _noise;

    public Oscillator(Waveform shape, float phase = 0f, uint seed = 0x9E3779B9u)
    {
        Shape = shape;
        _phase = phase - MathF.Floor(phase);
        _noise = seed == 0 ? 0x9E3779B9u : seed;
    }

    public float Phase => _phase;

    /// <summary>The next sample at <paramref name="frequency"/> Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public float Next(float frequency)
    {
        if (Shape == Waveform.Noise) return NextNoise();
        float dt = frequency / Synth.SampleRate;
        float p = _phase;
        float v = Shape switch
        {
            Waveform.Sine => MathF.Sin(p * MathF.Tau),
            Waveform.Saw => 2f * p - 1f - PolyBlep(p, dt),
            Waveform.Square => (p < 0.5f ? 1f : -1f) + PolyBlep(p, dt) - PolyBlep(Frac(p + 0.5f), dt),
            Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
            _ => 0f,
        };
        _phase = Frac(p + dt);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}

/// <summary>
/// Attack, decay, sustain, release, in seconds (sustain is a level 0..1). <see cref="Level"/> gives the
/// envelope of a note held for <c>hold</c> seconds at any time since it began; attack and decay are linear,
/// the release falls exponentially from wherever the note was when it let go.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public float Level(float t, float hold)
    {
        if (t < 0) return 0;
        if (t < hold) return Held(t);
        float from = Held(hold);
        float r = t - hold;
        if (Release <= 0 || r >= Release) return 0;
        // Exponential fall to -60 dB at the end of the release, pulled to exactly zero there.
        float k = MathF.Exp(-6.9f * r / Release);
        return from * (k - 0.001f * (r / Release)) ;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private float Held(float t)
    {
        if (t < Attack) return Attack <= 0 ? 1 : t / Attack;
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * (Decay <= 0 ? 1 : t / Decay);
        return Sustain;
    }

    /// <summary>Length of the sound of a note held <paramref name="hold"/> seconds, release included.</summary>
    public float Total(float hold) => hold + Release;
}
