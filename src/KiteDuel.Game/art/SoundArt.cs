/*
 * Builds the game's sounds as sample arrays computed from formulas and fixed seeds. A catalogue
 * method names a clip and gives its length and peak; OneShot or Loop wraps that in an AudioClip
 * whose callback runs a Render method, fits the result to the declared length and passes it to the
 * matching Synth finisher. The Render methods mix notes from the instrument methods and strokes
 * from the percussion methods into one buffer, then run echo, reverb or clipping over the sum, so
 * layers must be in before the effects. ArtCache is the shared state: it holds both clips and
 * rendered drum strokes by name.
 */
using System.Runtime.CompilerServices;
using KiteDuel.Engine.Audio;

namespace KiteDuel.Game.Art;

/// <summary>
/// Every sound of the game, made by the synthesiser. Clips are lazy and cached: nothing is rendered until
/// a clip is first heard, and then only once per process. All music is in D with a D-A drone, in the
/// festive rooftop style of kite season: dhol rhythms, a reedy shehnai-like lead, a plucked one-string riff,
/// harmonium chords and a flute for the calmer pieces. Loops wrap their reverb and echoes into their own
/// start and keep every held tone phase-continuous across the join.
/// </summary>
public static class SoundArt
{
    private const int Sr = Synth.SampleRate;

    // ---- the catalogue ----

    public static AudioClip Click() => OneShot("sfx.click", 0.09f, RenderClick, -4f);
    /// <summary>
    /// The seconds given here fix the clip's frame count, while the renderer sizes its own buffer.
    /// The two agree, 0.5 in both places here, and must be changed together: a longer render is cut
    /// and a shorter one is filled up with silence.
    /// </summary>
    public static AudioClip DialogOpen() => OneShot("sfx.dialog", 0.5f, RenderDialog, -4f);
    public static AudioClip Buy() => OneShot("sfx.buy", 0.9f, RenderBuy, -2f);
    public static AudioClip Coins() => OneShot("sfx.coins", 1.0f, RenderCoins, -3f);
    public static AudioClip LevelComplete() => OneShot("sfx.level_complete", 3.4f, RenderLevelComplete, -1f);
    public static AudioClip GameOver() => OneShot("sfx.game_over", 3.0f, RenderGameOver, -1.5f);
    public static AudioClip KiteLost() => OneShot("sfx.kite_lost", 2.4f, RenderKiteLost, -1.5f);

    /// <summary>Crowd cheers for a cut kite: a swell, a bigger swell with applause, a long roar, and a three-beat chant.</summary>
    public static AudioClip[] Cheers() =>
    [
        OneShot("sfx.cheer.1", 2.2f, () => RenderCheer(2.2f, 11, 0.45f, chant: false), -1f),
        OneShot("sfx.cheer.2", 2.6f, () => RenderCheer(2.6f, 23, 0.3f, chant: false), -1f),
        OneShot("sfx.cheer.3", 3.0f, () => RenderCheer(3.0f, 37, 0.6f, chant: false), -1f),
        OneShot("sfx.cheer.4", 2.4f, () => RenderCheer(2.4f, 53, 0.2f, chant: true), -1f),
    ];

    /// <summary>
    /// A loop's length must equal the one inside its renderer. Held tones and slow swells are tuned
    /// to close after exactly that time, so cutting or padding the buffer would put a jump at the
    /// join.
    /// </summary>
    public static AudioClip Wind() => Loop("amb.wind", 16f, RenderWind, -3f);
    public static AudioClip Birds() => Loop("amb.birds", 12f, RenderBirds, -3f);
    public static AudioClip Ambience() => Loop("amb.rooftops", 20f, RenderAmbience, -3f);

    /// <summary>The play-area tracks; one is picked at random each time the play-area music starts.</summary>
    public static AudioClip[] PlayareaMusic() =>
    [
        Loop("music.playarea.1", Bars(16, 112), RenderTrackBazaar, -1f),
        Loop("music.playarea.2", Bars(16, 128), RenderTrackRooftop, -1f),
    ];

    /// <summary>
    /// The bar count and tempo repeat those in RenderObjective: 8 bars at 90 beats a minute is 32
    /// beats, or 21.33 s. Changing the tempo in one place alone would cut the last bar or leave a
    /// gap before the loop restarts.
    /// </summary>
    public static AudioClip ObjectiveMusic() => Loop("music.objective", Bars(8, 90), RenderObjective, -1.5f);
    public static AudioClip HomeMusic() => Loop("music.home", Bars(12, 100), RenderHome, -1f);

    /// <summary>Every clip, for tools and tests.</summary>
    public static IEnumerable<AudioClip> All()
    {
        // Being an iterator, this makes a clip object when the caller reaches it. Walking the
        // sequence renders no audio, since the clips carry their render step as a callback.
        yield return Click(); yield return DialogOpen(); yield return Buy(); yield return Coins();
        yield return LevelComplete(); yield return GameOver(); yield return KiteLost();
        foreach (var c in Cheers()) yield return c;
        yield return Wind(); yield return Birds(); yield return Ambience();
        foreach (var c in PlayareaMusic()) yield return c;
        yield return ObjectiveMusic(); yield return HomeMusic();
    }

    /// <summary>The loops among <see cref="All"/>.</summary>
    public static bool IsLoop(AudioClip clip) => clip.Name.StartsWith("music.", StringComparison.Ordinal) || clip.Name.StartsWith("amb.", StringComparison.Ordinal);

    /// <summary>
    /// Four beats to the bar and 60 / bpm seconds to the beat: Bars(16, 128) is 64 beats of 0.46875
    /// s, which is 30 s.
    /// </summary>
    private static float Bars(int bars, float bpm) => bars * 4 * 60f / bpm;

    /// <summary>
    /// The name is the cache key, so two sounds must not share one. The frame count is declared
    /// before anything is rendered, which is why Fit has to force the rendered buffer to that same
    /// count.
    /// </summary>
    private static AudioClip OneShot(string name, float seconds, Func<float[]> render, float peakDb) =>
        ArtCache.Get(name, () => new AudioClip(name, Sr, Synth.Frames(seconds), () => Synth.FinishOneShot(Fit(render(), seconds), peakDb)));

    /// <summary>
    /// Differs from OneShot in the finisher alone. Names given here start with "music." or "amb.",
    /// and IsLoop goes by those prefixes, so a loop named otherwise would be reported as a
    /// one-shot.
    /// </summary>
    private static AudioClip Loop(string name, float seconds, Func<float[]> render, float peakDb) =>
        ArtCache.Get(name, () => new AudioClip(name, Sr, Synth.Frames(seconds), () => Synth.FinishLoop(Fit(render(), seconds), peakDb)));

    /// <summary>
    /// AggressiveOptimization, here and on the sample loops below, has the JIT compile the method
    /// fully on its first call instead of starting with quick, slower code. That suits long loops
    /// inside methods that are called few times.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Fit(float[] buf, float seconds)
    {
        // Goes through the same Synth.Frames conversion as the clip's declared length, so both
        // round alike and cannot end up one frame apart.
        int n = Synth.Frames(seconds);
        if (buf.Length == n) return buf;
        // Array.Resize allocates a new array and changes the local variable, leaving the
        // renderer's own array as it was. Extra frames are zero, which is silence.
        Array.Resize(ref buf, n);
        return buf;
    }

    /// <summary>A frequency nudged to a whole number of cycles over <paramref name="seconds"/>, so a held tone joins its own start.</summary>
    private static float Whole(float hz, float seconds) => MathF.Max(1, MathF.Round(hz * seconds)) / seconds;

    // ---- instruments ----

    /// <summary>A reedy double-reed lead: saw and square through a resonant low-pass and a nasal formant, with delayed vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Reed(float freq, float seconds, float velocity)
    {
        var env = new Adsr(0.035f, 0.12f, 0.78f, 0.14f);
        // The envelope decides how long the note rings, so the returned buffer need not match the
        // written note length. The mixing code has to allow for notes that overlap the next one.
        int n = Synth.Frames(env.Total(seconds));
        var buf = new float[n];
        var saw = new Oscillator(Waveform.Saw);
        var sq = new Oscillator(Waveform.Square, 0.25f);
        var vib = new Oscillator(Waveform.Sine);
        var lp = new Svf(1.3f);
        var nasal = new Svf(3f);
        // These starting values are not heard: sample 0 satisfies the test below, so all four are
        // set before the first sample is computed.
        float e = 0, cutoff = freq, scoop = 1, depth = 0;
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0)
            {
                // Envelope, brightness and pitch bend move at a sixteenth of the sample rate: smooth, and far cheaper.
                float t = i / (float)Sr;
                e = env.Level(t, seconds);
                // For a 440 Hz note the cutoff moves between 968 Hz when the envelope is at 0 and
                // 2368 Hz when it is at 1, so louder moments are also brighter. Rounding to whole
                // hertz lets successive updates give the same cutoff while the envelope is steady.
                cutoff = MathF.Round(freq * 2.2f + 1400f * e);
                // The factor starts at 1.012, about 20 cents above the note, and glides down to
                // it; after 0.1 s it is 1.0006.
                scoop = 1f + 0.012f * MathF.Exp(-t * 30f); // a slight scoop up into the note
                // Vibrato grows over the first 0.35 s, so short notes stay nearly straight: an
                // eighth note at 112 bpm lasts 0.268 s and reaches about 0.0046 of the full 0.006.
                depth = 0.006f * MathF.Min(1f, t / 0.35f);
            }
            float f = freq * (1f + depth * vib.Next(5.6f)) * scoop;
            float x = 0.6f * saw.Next(f) + 0.4f * sq.Next(f);
            float y = lp.LowPass(x, cutoff);
            // The formant is taken from the already softened signal and added back to it. Its
            // centre stays at 1350 Hz whatever the note, so the tone keeps one character across
            // the range instead of shifting with pitch.
            y += 0.6f * nasal.BandPass(y, 1350f);
            buf[i] = y * e * velocity * 0.5f;
        }
        return buf;
    }

    /// <summary>A bamboo flute: a sine with a touch of octave, breath noise and slow vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Flute(float freq, float seconds, float velocity)
    {
        var env = new Adsr(0.08f, 0.2f, 0.85f, 0.25f);
        int n = Synth.Frames(env.Total(seconds));
        var buf = new float[n];
        var o = new Oscillator(Waveform.Sine);
        var o2 = new Oscillator(Waveform.Sine);
        var vib = new Oscillator(Waveform.Sine);
        // The noise seed comes from the pitch, so different notes get different breath while the
        // same note renders alike on each run.
        var breath = new Oscillator(Waveform.Noise, 0, (uint)(freq * 977));
        var bp = new Svf(2.5f);
        float e = 0, depth = 0;
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0)
            {
                float t = i / (float)Sr;
                e = env.Level(t, seconds);
                depth = 0.005f * MathF.Min(1f, t / 0.5f);
            }
            float f = freq * (1f + depth * vib.Next(4.8f));
            // The breath noise is filtered around twice the note's frequency, where the quiet
            // octave partial sits, so it blends with the tone rather than hissing above it.
            float x = o.Next(f) + 0.18f * o2.Next(2 * f) + 0.12f * bp.BandPass(breath.NextNoise(), f * 2f);
            buf[i] = x * e * velocity * 0.45f;
        }
        return buf;
    }

    /// <summary>A plucked single string (Karplus-Strong), bright and twangy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Pluck(float freq, float seconds, float velocity) => PluckCore(freq, seconds + 0.35f, velocity, 0.996f, 0.5f, (uint)(freq * 131));

    /// <summary>
    /// A delay line one period long is filled with filtered noise and read round and round. Each
    /// cell is replaced, as it is read, by a weighted mean of itself and its neighbour, so the high
    /// partials die first and the noise settles into a string-like tone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] PluckCore(float freq, float seconds, float velocity, float decay, float brightness, uint seed)
    {
        int n = Synth.Frames(seconds);
        var buf = new float[n];
        // The line holds a whole number of samples, so the pitch is set by Sr / period rather than
        // by freq exactly. The minimum of 2 makes sure there is a neighbouring cell to average
        // with.
        int period = Math.Max(2, (int)MathF.Round(Sr / freq));
        var line = new float[period];
        var noise = new Oscillator(Waveform.Noise, 0, seed);
        // Brightness acts twice: here it sets how much treble the pluck starts with, 4500 Hz at
        // 0.5 and 3000 Hz at 0.25, and below it sets how fast that treble fades.
        var pre = new OnePole(1500f + 6000f * brightness, lowPass: true);
        for (int i = 0; i < period; i++) line[i] = pre.Process(noise.NextNoise());
        int pos = 0;
        float last = 0;
        for (int i = 0; i < n; i++)
        {
            int next = pos + 1 == period ? 0 : pos + 1;
            float v = line[pos];
            // The weights add up to 1. Brightness 0.5 gives 0.75 and 0.25; brightness 1 would give
            // 1 and 0, which is no smoothing at all, and 0 an even average.
            float avg = (v * (0.5f + 0.5f * brightness) + line[next] * (0.5f - 0.5f * brightness));
            // The loss is applied once per turn of the line, so high notes die sooner. With decay
            // 0.996, a 440 Hz string keeps about 0.17 of its level after a second and a 220 Hz
            // string about 0.41, before the smoothing takes its share.
            line[pos] = avg * decay;
            last = v;
            buf[i] = last * velocity * 0.6f;
            pos = next;
        }
        // The string may still be sounding when the buffer runs out; without the fade the cut
        // would be heard as a click.
        Synth.FadeEdges(buf, 0.0005f, 0.04f);
        return buf;
    }

    /// <summary>Harmonium-like chord voice: two detuned squares, softened.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Harmonium(float freq, float seconds, float velocity)
    {
        var env = new Adsr(0.09f, 0.2f, 0.8f, 0.3f);
        int n = Synth.Frames(env.Total(seconds));
        var buf = new float[n];
        var a = new Oscillator(Waveform.Square);
        var b = new Oscillator(Waveform.Square, 0.37f);
        var lp = new OnePole(freq * 3f + 500f, lowPass: true);
        float e = 0;
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0) e = env.Level(i / (float)Sr, seconds);
            // The two squares lie 0.5% apart in frequency, so they drift in and out of step: at
            // 200 Hz they beat once a second.
            float x = 0.5f * a.Next(freq * 1.0025f) + 0.5f * b.Next(freq * 0.9975f);
            buf[i] = lp.Process(x) * e * velocity * 0.3f;
        }
        return buf;
    }

    /// <summary>A wooden mallet: two decaying partials and a short knock.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Mallet(float freq, float seconds, float velocity)
    {
        // The stroke lasts 0.6 s whatever length the note has, since a struck bar has no held
        // part. The seconds parameter keeps the signature that Notes.Play is given for the other
        // instruments.
        int n = Synth.Frames(0.6f);
        var buf = new float[n];
        var o1 = new Oscillator(Waveform.Sine);
        var o2 = new Oscillator(Waveform.Sine);
        // Per-sample factors, multiplied in on each pass, stand in for an Exp call per sample.
        // After 0.1 s the main partial is at 0.41 and the upper one at 0.06, which leaves the
        // knock at the start and a plain tone after it.
        float d1 = MathF.Exp(-9f / Sr), d2 = MathF.Exp(-28f / Sr), e1 = 1, e2 = 1;
        for (int i = 0; i < n; i++)
        {
            buf[i] = (o1.Next(freq) * e1 + 0.35f * o2.Next(freq * 3.93f) * e2) * velocity * 0.5f;
            e1 *= d1; e2 *= d2;
        }
        Synth.FadeEdges(buf, 0.001f, 0.02f);
        return buf;
    }

    /// <summary>A bright bell: inharmonic partials with long, staggered decays.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Bell(float freq, float seconds, float velocity)
    {
        int n = Synth.Frames(MathF.Max(0.5f, seconds));
        var buf = new float[n];
        float[] ratios = [1f, 2.01f, 2.76f, 4.07f];
        float[] gains = [1f, 0.5f, 0.35f, 0.2f];
        float[] decays = [5f, 8f, 11f, 16f];
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = freq * ratios[k];
            // Nothing above half the sample rate can be represented; it would fold back as a false
            // lower pitch. Partials over 0.45 of the rate are left out, so very high bells have
            // fewer of them.
            if (f > Sr * 0.45f) continue;
            var o = new Oscillator(Waveform.Sine, k * 0.13f);
            float d = MathF.Exp(-decays[k] / Sr), e = gains[k];
            for (int i = 0; i < n; i++) { buf[i] += o.Next(f) * e; e *= d; }
        }
        // Velocity and level are applied once the partials are summed. The gains add up to 2.05,
        // so at velocity 1 the sum cannot exceed about 0.72.
        for (int i = 0; i < n; i++) buf[i] *= velocity * 0.35f;
        Synth.FadeEdges(buf, 0.0005f, 0.03f);
        return buf;
    }

    // ---- percussion ----

    private const int HitVariants = 4;

    /// <summary>
    /// A drum hit at a loudness: each drum keeps four rendered strokes (a real player never hits twice the same)
    /// and a hit is one of them, picked by the seed, scaled to the velocity.
    /// </summary>
    private static float[] Hit(string kind, uint seed, float velocity, Func<float, uint, float[]> render)
    {
        // The variant is the seed modulo 4, so just the seed's two lowest bits matter: seeds 3 and
        // 99 both give variant 3.
        int variant = (int)(seed % HitVariants);
        // The stroke is rendered at full loudness with a seed made from the variant alone (17,
        // 7936, 15855 or 23774). The cache entry therefore does not depend on which caller came
        // first.
        var stroke = ArtCache.Get($"sfx.hit.{kind}.{variant}", () => render(1f, (uint)(variant * 7919 + 17)));
        // At full velocity the cached array itself is returned, shared with later hits, so callers
        // must read it and not write to it.
        if (velocity == 1f) return stroke;
        // Quieter hits are scaled into a new array, because scaling in place would change the
        // cached stroke for later hits.
        var scaled = new float[stroke.Length];
        for (int i = 0; i < scaled.Length; i++) scaled[i] = stroke[i] * velocity;
        return scaled;
    }

    /// <summary>The dhol's big bass head: a deep boom that falls in pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] DholBass(float velocity, uint seed) => Hit("bass", seed, velocity, RenderDholBass);

    /// <summary>
    /// Reached through Hit, which passes loudness 1 and caches the result; quieter strokes are
    /// scaled copies of it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderDholBass(float velocity, uint seed)
    {
        int n = Synth.Frames(0.45f);
        var buf = new float[n];
        var o = new Oscillator(Waveform.Sine);
        var noise = new Oscillator(Waveform.Noise, 0, seed);
        var lp = new OnePole(900f, lowPass: true);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Sr;
            // The pitch drops from 118 Hz towards 58 Hz and is already near 62 Hz after 0.1 s.
            // That quick fall makes the boom sound struck rather than hummed.
            float f = 58f + 60f * MathF.Exp(-t * 28f);
            float body = o.Next(f) * MathF.Exp(-t * 7.5f);
            // The knock is noise below 900 Hz that has shrunk to about 3% of its start after 0.05
            // s, so it marks the attack and leaves the tail to the sine.
            float knock = lp.Process(noise.NextNoise()) * MathF.Exp(-t * 70f) * 0.6f;
            buf[i] = (body + knock) * velocity;
        }
        Synth.FadeEdges(buf, 0.0005f, 0.02f);
        return buf;
    }

    /// <summary>The dhol's thin treble head, played with a cane: a sharp crack with a short ring.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] DholTreble(float velocity, uint seed) => Hit("treble", seed, velocity, RenderDholTreble);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderDholTreble(float velocity, uint seed)
    {
        int n = Synth.Frames(0.16f);
        var buf = new float[n];
        var o = new Oscillator(Waveform.Sine);
        var noise = new Oscillator(Waveform.Noise, 0, seed);
        var bp = new Svf(1.6f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Sr;
            // The ring falls from 450 to 410 Hz and outlasts the crack: its decay rate is 26 a
            // second against the crack's 55.
            float ring = o.Next(410f + 40f * MathF.Exp(-t * 40f)) * MathF.Exp(-t * 26f) * 0.7f;
            float crack = bp.BandPass(noise.NextNoise(), 2100f) * MathF.Exp(-t * 55f) * 1.4f;
            buf[i] = (ring + crack) * velocity * 0.7f;
        }
        Synth.FadeEdges(buf, 0.0003f, 0.01f);
        return buf;
    }

    /// <summary>Tongs with jingles: a bright metallic shimmer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Jingle(float velocity, uint seed) => Hit("jingle", seed, velocity, RenderJingle);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderJingle(float velocity, uint seed)
    {
        int n = Synth.Frames(0.18f);
        var buf = new float[n];
        var noise = new Oscillator(Waveform.Noise, 0, seed);
        var hp = new OnePole(5500f, lowPass: false);
        var m1 = new Oscillator(Waveform.Square);
        var m2 = new Oscillator(Waveform.Square, 0.3f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Sr;
            // The two square pitches are not in a simple ratio, so together they sound metallic
            // rather than like a note. The high-pass that follows takes the weight out of both the
            // noise and the tones.
            float metal = 0.25f * (m1.Next(5130f) + m2.Next(7420f));
            buf[i] = hp.Process(noise.NextNoise() + metal) * MathF.Exp(-t * 30f) * velocity * 0.35f;
        }
        Synth.FadeEdges(buf, 0.0003f, 0.01f);
        return buf;
    }

    /// <summary>
    /// Lays a dhol pattern over <paramref name="bars"/> bars: one character per eighth note, "B" bass, "T" treble,
    /// "X" both, "j" jingle only, "." nothing; a jingle rides on every off-beat. Bars listed in <paramref name="fills"/> use the fill pattern.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Dhol(float[] buf, float bpm, int bars, string pattern, string fill, int[] fills, float gain, uint seed, bool jingles = true)
    {
        // Half a beat: 60 / bpm / 2 seconds.
        float eighth = 30f / bpm;
        uint s = seed;
        for (int bar = 0; bar < bars; bar++)
        {
            // Bars are counted from 0, so fills of 3, 7, 11 and 15 replace the fourth bar of each
            // group of four. An empty list gives -1 from IndexOf and the main pattern plays
            // throughout.
            var p = Array.IndexOf(fills, bar) >= 0 ? fill : pattern;
            // A pattern is spread over the whole bar whatever its length: eight characters fall on
            // eighth notes, and sixteen would fall on sixteenths. Odd positions come 8% of an
            // eighth late, about 21 ms at 112 bpm.
            for (int k = 0; k < p.Length; k++)
            {
                // A little swing on the off-beats, as a dhol player leans into them.
                float at = (bar * 8 + k * 8f / p.Length) * eighth + (k % 2 == 1 ? eighth * 0.08f : 0f);
                int off = Synth.Frames(at);
                float accent = k == 0 ? 1f : 0.8f;
                char c = p[k];
                // The seed advances on rests too, so a step's stroke depends on its place and not
                // on the earlier hits. Overflow wraps as intended. Modulo 4 this step subtracts 1,
                // so from seed 17 the bass variants run 0, 3, 2, 1 and neighbouring steps differ.
                s = s * 1664525u + 1013904223u;
                if (c == 'B' || c == 'X') Synth.MixInto(buf, DholBass(1f, s), off, gain * accent, wrap: true);
                // The XOR moves the treble to another variant than the bass on the same step:
                // where the bass has variant 0, the treble has 1 and the jingle below has 2.
                if (c == 'T' || c == 'X') Synth.MixInto(buf, DholTreble(1f, s ^ 0x55u), off, gain * accent * 0.9f, wrap: true);
                // With jingles on, odd steps get one even where the pattern has a rest; with
                // jingles off, a "j" is the one way to get one. Wrapping carries a hit's tail past
                // the last bar into the loop's start.
                if (c == 'j' || (jingles && k % 2 == 1)) Synth.MixInto(buf, Jingle(1f, s ^ 0xAAu), off, gain * 0.6f, wrap: true);
            }
        }
    }

    /// <summary>A drone on D and A that holds through the loop, breathing slowly, with plucked-drone strokes every beat.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Drone(float[] buf, float seconds, float bpm, float gain, int root = 50)
    {
        // With the default root these are D2, A2 and D3. Whole moves them slightly so that they
        // close over the loop: D2 is 73.416 Hz, or 2202.5 cycles in 30 s, and becomes 2202 cycles
        // at 73.4 Hz. The seconds passed must be the loop's true length for this to hold.
        float sa = Whole(Synth.Midi(root - 12), seconds), pa = Whole(Synth.Midi(root - 5), seconds), saHigh = Whole(Synth.Midi(root), seconds);
        var o1 = new Oscillator(Waveform.Saw); var o2 = new Oscillator(Waveform.Saw, 0.5f); var o3 = new Oscillator(Waveform.Saw, 0.2f);
        // The breathing must close as well: over 28.8 s a quarter hertz would be 7.2 cycles, so it
        // becomes 7.
        float breathe = Whole(1f / 4f, seconds);
        // The drone gets a buffer of its own so that the low-pass below does not dull whatever the
        // caller has already mixed into buf.
        var tone = new float[buf.Length];
        float swell = 1f;
        for (int i = 0; i < buf.Length; i++)
        {
            // The swell moves between 0.6 and 1 and is refreshed every 64 samples, often enough
            // for so slow a change.
            if ((i & 63) == 0) swell = 0.8f + 0.2f * MathF.Sin(MathF.Tau * breathe * i / Sr);
            float x = o1.Next(sa) + 0.7f * o2.Next(pa) + 0.5f * o3.Next(saHigh);
            tone[i] = x * swell;
        }
        Synth.LowPass(tone, 520f, wrap: true);
        for (int i = 0; i < buf.Length; i++) buf[i] += tone[i] * gain * 0.22f;
        // The plucked drone's cycle: fifth, high tonic, high tonic, low tonic, one stroke a beat.
        int beats = (int)MathF.Round(seconds * bpm / 60f);
        int[] cycle = [root - 5, root, root, root - 12];
        var strokes = new float[8][];
        for (int b = 0; b < beats; b++)
        {
            // Eight strokes (two turns of the cycle) are rendered and then repeat, each a little different.
            var note = strokes[b % 8] ??= PluckCore(Synth.Midi(cycle[b % 4]), 60f / bpm * 3f, 0.5f, 0.998f, 0.25f, (uint)(b % 8 * 7919 + 3));
            // A stroke is three beats long, so it rings under the ones that follow, and the last
            // strokes carry over into the loop's start.
            Synth.MixInto(buf, note, Synth.Frames(b * 60f / bpm), gain * 0.6f, wrap: true);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Chords(float[] buf, float bpm, string[] perBar, float gain, float beatsPerChord = 4)
    {
        var notes = new List<Note>();
        for (int i = 0; i < perBar.Length; i++)
        {
            // The chords are voiced between notes 47 and 59, often inverted, so the parts move by
            // small steps: from "D" to "G", 50 stays, 54 goes to 55 and 57 to 59. A name that is
            // not listed gives no notes, so that bar is silent instead of failing.
            int[] pitches = perBar[i] switch
            {
                "D" => [50, 54, 57], "G" => [50, 55, 59], "A" => [49, 52, 57], "Em" => [52, 55, 59],
                "C" => [48, 52, 55], "Bm" => [47, 50, 54], "F#m" => [49, 54, 57], _ => [],
            };
            // With the default of four beats per chord, the array needs one name per bar; 16 names
            // fill 64 beats. Notes last 95% of their slot, so the next chord is heard as a new
            // stroke.
            foreach (var m in pitches) notes.Add(new Note(m, i * beatsPerChord, beatsPerChord * 0.95f, 0.8f));
        }
        Notes.Play(buf, notes, bpm, Harmonium, gain, wrap: true);
    }

    // ---- music ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderTrackBazaar()
    {
        const float bpm = 112;
        float seconds = Bars(16, bpm);
        var buf = new float[Synth.Frames(seconds)];
        Drone(buf, seconds, bpm, 0.55f);
        Chords(buf, bpm, ["D", "D", "D", "A", "G", "D", "A", "D", "D", "A", "G", "A", "D", "A", "G", "D"], 0.32f);
        Dhol(buf, bpm, 16, "X.TB.TBT", "XTTXTTXX", [3, 7, 11, 15], 0.55f, 17);
        const string a = "A4:2 B4 A4 F#4:2 E4 F#4 A4:2 D5:2 C#5 B4 A4:2";
        const string a2 = "G4:2 A4 G4 F#4:2 E4 D4 E4:2 F#4 G4 A4:4";
        const string b = "D5:2! E5 D5 C#5 B4 A4:2 B4:2 C#5 D5 E5:4";
        const string b2 = "F#5:2! E5 D5 C#5:2 B4 A4 B4 A4 G4 F#4 E4:2 D4:2";
        // Each phrase adds up to 16 eighth notes, or two bars, so the eight phrases fill the 16
        // bars exactly. An edited phrase must keep that sum, or the following ones slide off the
        // chords.
        var melody = Notes.Sequence(string.Join(' ', a, a2, a, a2, b, b2, b, b2), 0.5f);
        Notes.Play(buf, melody, bpm, Reed, 0.55f, wrap: true);
        // The string answers the lead an octave down in the second half.
        var answer = Notes.Sequence("D5 - F#5 D5 A4 - D5 - " + "E5 - D5 C#5 A4:4", 0.5f, 32f);
        // The two answers start at beats 32 and 48, under the two turns of phrase b, and last two
        // bars each. The first ends on A and this one on D, which closes the exchange on the
        // keynote.
        answer.AddRange(Notes.Sequence("D5 - F#5 D5 A4 - D5 - " + "E5 - D5 C#5 D5:4", 0.5f, 48f));
        Notes.Play(buf, answer, bpm, Pluck, 0.35f, wrap: true);
        // The echo comes three quarters of a beat later, 0.4 s at this tempo, so it falls between
        // the beats. The effects run on the finished mix, with clipping last because the echo and
        // reverb add to the peaks.
        Synth.Delay(buf, 60f / bpm * 0.75f, 0.25f, 0.18f, wrap: true);
        Synth.Reverb(buf, 0.55f, 0.22f, wrap: true);
        Synth.SoftClip(buf);
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderTrackRooftop()
    {
        const float bpm = 128;
        float seconds = Bars(16, bpm);
        var buf = new float[Synth.Frames(seconds)];
        Drone(buf, seconds, bpm, 0.45f);
        Chords(buf, bpm, ["D", "C", "D", "C", "D", "C", "G", "A", "D", "C", "D", "A", "G", "A", "D", "D"], 0.28f);
        Dhol(buf, bpm, 16, "XTBTXTBT", "XTXTXXXX", [7, 15], 0.6f, 29);
        const string r1 = "D5 - F#5 D5 E5 D5 C5 A4";
        const string r2 = "D5 - F#5 D5 G5 F#5 E5 D5";
        // The pair r1 and r2 makes 16 eighth notes, so eight repeats cover the 64 beats of the
        // loop.
        var riff = Notes.Sequence(string.Join(' ', Enumerable.Repeat(r1 + " " + r2, 8)), 0.5f);
        // From beat 32 the riff drops to 60% of its velocity to make room for the reed melody,
        // which enters at that beat. The with expression makes changed copies and leaves the
        // sequence as it was.
        Notes.Play(buf, riff.Select(n => n.Start >= 32 ? n with { Velocity = n.Velocity * 0.6f } : n), bpm, Pluck, 0.45f, wrap: true);
        const string m = "A4:3 B4 C5:2 B4 A4 G4:2 A4 F#4 G4:2 E4:2 A4:3 B4 C5:2 D5 E5 D5:2 C5 B4 A4:4 " +
                         "F#5:3! E5 D5:2 C5 D5 E5:2 D5 C5 B4:2 A4:2 G4 A4 B4 C5 D5:2 C5 B4 A4:2 G4 E4 D4:4";
        // The melody is 64 eighth notes long, or 32 beats, so starting at beat 32 it ends exactly
        // at the loop's end.
        Notes.Play(buf, Notes.Sequence(m, 0.5f, 32f), bpm, Reed, 0.55f, wrap: true);
        Synth.Delay(buf, 60f / bpm * 0.5f, 0.2f, 0.12f, wrap: true);
        Synth.Reverb(buf, 0.5f, 0.2f, wrap: true);
        Synth.SoftClip(buf);
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderObjective()
    {
        const float bpm = 90;
        float seconds = Bars(8, bpm);
        var buf = new float[Synth.Frames(seconds)];
        Drone(buf, seconds, bpm, 0.6f);
        Chords(buf, bpm, ["D", "G", "A", "D", "Bm", "G", "A", "D"], 0.2f);
        // Jingles are off and the gain is about half that of the play-area tracks, so the drum
        // marks time under the flute. The fill falls in the last of the eight bars and leads back
        // to the start.
        Dhol(buf, bpm, 8, "B...T.B.", "B.T.B.TT", [7], 0.3f, 41, jingles: false);
        const string m = "F#4:4 A4:2 B4:2 A4:6 F#4:2 G4:4 E4:2 F#4:2 D4:8 " +
                         "A4:3 B4 D5:4 C#5:2 B4:2 A4:4 E4:2 G4:2 F#4:2 E4:2 D4:8";
        Notes.Play(buf, Notes.Sequence(m, 0.5f), bpm, Flute, 0.6f, wrap: true);
        Synth.Reverb(buf, 0.8f, 0.3f, wrap: true);
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderHome()
    {
        const float bpm = 100;
        float seconds = Bars(12, bpm);
        var buf = new float[Synth.Frames(seconds)];
        Drone(buf, seconds, bpm, 0.4f);
        Chords(buf, bpm, ["D", "G", "D", "A", "D", "G", "A", "D", "G", "A", "Bm", "A"], 0.3f);
        Dhol(buf, bpm, 12, "B.TB..T.", "B.TBTTXX", [3, 7, 11], 0.42f, 53);
        const string m = "D5:2 A4 B4 A4:2 F#4:2 G4 A4 B4 A4 F#4:4 E4:2 F#4 G4 A4:2 B4:2 A4:8 " +
                         "D5:2 E5 F#5 E5:2 D5:2 C#5 D5 E5 C#5 A4:4 B4:2 A4 G4 F#4:2 E4:2 D4:8 " +
                         "G4:2 A4 B4 D5:2 B4:2 A4:2 F#4 E4 F#4:4 B4:2 A4 G4 F#4:2 E4:2 A4:8";
        Notes.Play(buf, Notes.Sequence(m, 0.5f), bpm, Flute, 0.55f, wrap: true);
        // Four eighth notes repeated 24 times make 48 beats, the length of the 12-bar loop.
        var mallet = Notes.Sequence(string.Join(' ', Enumerable.Repeat("D5 A4 F#4 A4", 24)), 0.5f);
        // The start beat divided by 4 is the bar number from 0, and bars with an odd number are
        // kept: a note at beat 4.5 is in bar 1 and plays, one at beat 8 is in bar 2 and is
        // dropped. The mallet so enters in every second bar.
        Notes.Play(buf, mallet.Where(n => ((int)(n.Start / 4)) % 2 == 1), bpm, Mallet, 0.22f, wrap: true);
        Synth.Reverb(buf, 0.6f, 0.25f, wrap: true);
        Synth.SoftClip(buf);
        return buf;
    }

    // ---- interface and event sounds ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderClick()
    {
        int n = Synth.Frames(0.09f);
        var buf = new float[n];
        var tick = new Oscillator(Waveform.Sine);
        var body = new Oscillator(Waveform.Sine);
        var noise = new Oscillator(Waveform.Noise, 0, 7);
        var bp = new Svf(2f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Sr;
            // Three layers with different decays: the noise is nearly gone after 10 ms, the
            // falling tick follows, and the 620 Hz body lasts longest, down to about 0.5% at the
            // end of the buffer. RenderBuy uses the same sound as its first layer.
            buf[i] = tick.Next(1900f - 600f * t / 0.09f) * MathF.Exp(-t * 120f) * 0.8f
                   + body.Next(620f) * MathF.Exp(-t * 60f) * 0.5f
                   + bp.BandPass(noise.NextNoise(), 3200f) * MathF.Exp(-t * 400f) * 0.8f;
        }
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderDialog()
    {
        var buf = new float[Synth.Frames(0.5f)];
        Synth.MixInto(buf, Mallet(Synth.Midi(81), 0.2f, 0.8f), 0);
        // The second note is a fourth above the first and starts 70 ms later, while the first
        // still rings, so the pair is heard as one rising gesture.
        Synth.MixInto(buf, Mallet(Synth.Midi(86), 0.2f, 1f), Synth.Frames(0.07f));
        Synth.Reverb(buf, 0.3f, 0.15f);
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderBuy()
    {
        var buf = new float[Synth.Frames(0.9f)];
        Synth.MixInto(buf, RenderClick(), 0, 0.7f);
        Synth.MixInto(buf, Bell(Synth.Midi(88), 0.8f, 0.8f), Synth.Frames(0.05f));
        Synth.MixInto(buf, Bell(Synth.Midi(95), 0.8f, 0.9f), Synth.Frames(0.12f));
        // A velocity other than 1 makes Hit return a scaled copy, so the shared jingle stroke
        // stays at full level.
        Synth.MixInto(buf, Jingle(0.9f, 99), Synth.Frames(0.1f), 1f);
        Synth.Reverb(buf, 0.4f, 0.18f);
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderCoins()
    {
        var buf = new float[Synth.Frames(1.0f)];
        float[] notes = [88, 93, 90, 95, 100];
        for (int k = 0; k < notes.Length; k++)
        {
            // The pings grow from velocity 0.70 to 0.94 and start 65 ms apart. The last starts at
            // 0.26 s and lasts 0.5 s, so it ends within the one-second buffer.
            var ping = Bell(Synth.Midi(notes[k]), 0.5f, 0.7f + 0.06f * k);
            Synth.MixInto(buf, ping, Synth.Frames(0.065f * k));
        }
        Synth.Reverb(buf, 0.35f, 0.15f);
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderLevelComplete()
    {
        const float bpm = 150;
        var buf = new float[Synth.Frames(3.4f)];
        // An eighth note is 0.2 s here, and the hits below are placed in eighths so that they meet
        // the fanfare's notes.
        float eighth = 30f / bpm;
        // A dhol roll that grows into the final hit.
        for (int k = 0; k < 10; k++)
        {
            // Ten strokes 0.1 s apart rise from velocity 0.35 to 0.935, and the seeds step through
            // the four stroke variants.
            float v = 0.35f + 0.065f * k;
            Synth.MixInto(buf, DholTreble(v, (uint)(k + 1)), Synth.Frames(k * eighth * 0.5f), 0.7f);
        }
        // The big hit comes at the fifth eighth, 1.0 s, together with the fanfare's F#5 after its
        // rest. The chord, jingles and bell follow at the sixth, 1.2 s, with the held A5. Moving a
        // note in the fanfare means moving these too.
        Synth.MixInto(buf, DholBass(1f, 5), Synth.Frames(5 * eighth), 0.9f);
        Synth.MixInto(buf, DholTreble(1f, 6), Synth.Frames(5 * eighth), 0.7f);
        var fanfare = Notes.Sequence("D4 F#4 A4 D5 - F#5:1 A5:8!", 0.5f);
        Notes.Play(buf, fanfare, bpm, Reed, 0.7f);
        foreach (var m in new[] { 62, 66, 69, 74 })
            Synth.MixInto(buf, Harmonium(Synth.Midi(m), 1.8f, 0.8f), Synth.Frames(6 * eighth), 0.35f);
        for (int k = 0; k < 6; k++) Synth.MixInto(buf, Jingle(1f, (uint)(k * 31 + 2)), Synth.Frames(6 * eighth + k * 0.09f), 0.9f);
        Synth.MixInto(buf, Bell(Synth.Midi(98), 1.5f, 0.6f), Synth.Frames(6 * eighth));
        Synth.Reverb(buf, 0.6f, 0.25f);
        Synth.SoftClip(buf);
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderGameOver()
    {
        const float bpm = 84;
        var buf = new float[Synth.Frames(3.0f)];
        Notes.Play(buf, Notes.Sequence("A4:2 G4:2 F4:2 E4:5?", 0.5f), bpm, Reed, 0.65f);
        foreach (var m in new[] { 45, 52, 57 })
            Synth.MixInto(buf, Harmonium(Synth.Midi(m), 1.3f, 0.7f), Synth.Frames(6 * 30f / bpm), 0.4f);
        // The drum and the chord, an open fifth on A, start six eighths in, about 2.14 s, where
        // the falling melody reaches its last note.
        Synth.MixInto(buf, DholBass(1f, 3), Synth.Frames(6 * 30f / bpm), 0.8f);
        Synth.Reverb(buf, 0.7f, 0.3f);
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderKiteLost()
    {
        float seconds = 2.4f;
        var buf = Crowd(seconds, 18, 71, vowelLow: true, (t, v) =>
        {
            // "Ohhh": up quickly, then falling away with the pitch.
            float env = MathF.Min(1f, t / 0.25f) * MathF.Exp(-MathF.Max(0, t - 0.4f) * 1.3f);
            // The pitch factor slides from 1.05 to 0.83 over 1.6 s. The voice delay v is not used
            // in this shape, so the whole crowd groans together, unlike the staggered cheer.
            return (env, 1.05f - 0.22f * MathF.Min(1f, t / 1.6f));
        });
        // The cut kite's slide down the sky: a falling whistle.
        var o = new Oscillator(Waveform.Sine);
        for (int i = 0; i < Synth.Frames(1.4f); i++)
        {
            float t = i / (float)Sr;
            // The whistle falls two octaves, from 1300 to 325 Hz, passing 650 Hz at 0.7 s. A power
            // of t makes the slide even to the ear.
            float f = 1300f * MathF.Pow(0.25f, t / 1.4f);
            // The last factor reaches zero at 1.4 s, just where the loop stops, so the whistle
            // ends without a click while the crowd goes on.
            buf[i] += o.Next(f * (1f + 0.02f * MathF.Sin(MathF.Tau * 7f * t))) * 0.18f * MathF.Min(1f, t / 0.05f) * (1f - t / 1.4f);
        }
        Synth.Reverb(buf, 0.6f, 0.2f);
        return buf;
    }

    /// <summary>A crowd swell: many voices shouting "aah", each a little apart in pitch, start and timbre, with claps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderCheer(float seconds, uint seed, float rise, bool chant)
    {
        var buf = Crowd(seconds, 16, seed, vowelLow: false, (t, v) =>
        {
            float env;
            if (chant)
            {
                // Three shouts, the last one held.
                float[] at = [0f, 0.42f, 0.84f];
                env = 0;
                for (int k = 0; k < 3; k++)
                {
                    // The voices come in up to 50 ms apart, close enough to be heard as one shout.
                    // The free cheer below spreads them over as much as 0.25 s.
                    float u = t - at[k] - v * 0.05f;
                    if (u < 0) continue;
                    // The loudest of the shouts at this moment wins, so the tail of one does not
                    // pile onto the next. The first two fade at a rate of 7 a second, the last at
                    // 1.1.
                    env = MathF.Max(env, k < 2 ? MathF.Min(1f, u / 0.06f) * MathF.Exp(-u * 7f) : MathF.Min(1f, u / 0.1f) * MathF.Exp(-u * 1.1f));
                }
            }
            else
            {
                float u = t - v * 0.25f;
                // Rises over rise seconds, holds for half a second and then fades. With rise 0.45
                // a voice is full from 0.45 to 0.95 s after its own start and down to 0.2 a second
                // later.
                env = u < 0 ? 0 : MathF.Min(1f, u / rise) * MathF.Exp(-MathF.Max(0, u - rise - 0.5f) * 1.6f);
            }
            return (env, 1f + 0.12f * MathF.Min(1f, t / 0.6f)); // excited voices rise in pitch
        });
        // Applause under the cheer.
        var claps = new Oscillator(Waveform.Noise, 0, seed * 3);
        uint s = seed;
        int clapCount = (int)(seconds * 22);
        for (int k = 0; k < clapCount; k++)
        {
            s = s * 1664525u + 1013904223u;
            // The top 24 bits of the seed give a fraction from 0 up to 1. For a free cheer of 2.2
            // s the claps fall between 0.1 and about 1.81 s, and a chant lets them run a little
            // later.
            float at = (s >> 8) / (float)(1 << 24) * (seconds - 0.3f) * (chant ? 1f : 0.9f) + 0.1f;
            int off = Synth.Frames(at);
            // A new filter per clap keeps the ringing of one out of the next, and the seed's low
            // ten bits place its centre between 1200 and 2223 Hz.
            var bp = new Svf(1.2f);
            float centre = 1200f + (s & 0x3FF);
            // Claps build up over the first half second and thin out towards the end in step with
            // the cheer.
            float env0 = MathF.Min(1f, at / 0.5f) * MathF.Max(0f, 1f - at / seconds);
            for (int i = 0; i < Synth.Frames(0.03f) && off + i < buf.Length; i++)
                buf[off + i] += bp.BandPass(claps.NextNoise(), centre) * MathF.Exp(-i / (float)Sr * 160f) * 0.5f * env0;
        }
        Synth.Reverb(buf, 0.7f, 0.25f);
        return buf;
    }

    /// <summary>
    /// Many voices: each a saw at its own pitch (men, women, children) with a little wobble, through two vowel
    /// formants, plus breath; <paramref name="shape"/> gives each voice's loudness and pitch factor at a time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Crowd(float seconds, int voices, uint seed, bool vowelLow, Func<float, float, (float Env, float Pitch)> shape)
    {
        int n = Synth.Frames(seconds);
        var buf = new float[n];
        // An xorshift generator started at zero stays at zero. The multiplier is odd, so a seed
        // other than zero cannot turn into zero here.
        uint s = seed * 2654435761u;
        // Returns a fraction from 0 up to but not including 1, made from 24 bits, which a float
        // holds exactly. The order of calls matters: an added or removed draw changes the values
        // that follow, and so the whole crowd.
        float Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s & 0xFFFFFF) / (float)0x1000000; }
        for (int v = 0; v < voices; v++)
        {
            float kind = Next();
            // Four voices in ten lie at 110 to 170 Hz, four at 190 to 270 Hz and the remaining two
            // at 280 to 400 Hz. One further number is drawn whichever group is chosen.
            float f0 = kind < 0.4f ? 110f + 60f * Next() : kind < 0.8f ? 190f + 80f * Next() : 280f + 120f * Next();
            // The two formants set the vowel, lower for "ohh" and higher for "aah". Each is varied
            // by up to 10% either way so that the voices do not merge into one.
            float f1 = (vowelLow ? 480f : 760f) * (0.9f + 0.2f * Next());
            float f2 = (vowelLow ? 850f : 1250f) * (0.9f + 0.2f * Next());
            float wobbleRate = 4f + 3f * Next();
            float voiceDelay = Next();
            float gain = 0.6f + 0.4f * Next();
            var saw = new Oscillator(Waveform.Saw, Next());
            var breath = new Oscillator(Waveform.Noise, 0, s | 1);
            var fa = new Svf(5f);
            var fb = new Svf(6f);
            float env = 0, pitch = 1, f = f0;
            // The wobble advances once per block of 32 samples, so its step is the rate times 32 /
            // Sr; the two 32s here and the mask below must change together.
            float wobPhase = Next(), wobStep = wobbleRate * 32f / Sr;
            for (int i = 0; i < n; i++)
            {
                if ((i & 31) == 0)
                {
                    (env, pitch) = shape(i / (float)Sr, voiceDelay);
                    wobPhase += wobStep;
                    f = f0 * pitch * (1f + 0.018f * MathF.Sin(MathF.Tau * wobPhase));
                }
                // Silent stretches are skipped to save work. The oscillator and filters stand
                // still meanwhile and go on from where they were when the voice returns.
                if (env <= 0.0005f) continue;
                float x = saw.Next(f) + 0.35f * breath.NextNoise();
                float y = fa.BandPass(x, f1) + 0.6f * fb.BandPass(x, f2);
                buf[i] += y * env * gain * 0.14f;
            }
        }
        return buf;
    }

    // ---- ambience ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderWind()
    {
        const float seconds = 16f;
        int n = Synth.Frames(seconds);
        var buf = new float[n];
        var noise = new Oscillator(Waveform.Noise, 0, 1234);
        var lp = new Svf(0.8f);
        var howl = new Svf(7f);
        // Gusts: three slow swells that repeat exactly over the loop.
        float g1 = Whole(1f / 8f, seconds), g2 = Whole(1f / 5.3f, seconds), g3 = Whole(1f / 3.2f, seconds);
        // The filters start half a second before the loop's end, so the loop's start continues its end.
        var white = new float[n];
        // The noise is stored first because the run-up and the end of the loop must read the same
        // samples; drawing fresh noise for the run-up would leave the filters in a state that does
        // not fit the end.
        for (int i = 0; i < n; i++) white[i] = noise.NextNoise();
        int preRoll = Synth.Frames(0.5f);
        float gust = 0;
        for (int k = -preRoll; k < n; k++)
        {
            // Negative k stands for the last half second of the loop: k = -1 reads sample n - 1.
            int i = k < 0 ? n + k : k;
            // The run-up may start off a multiple of 32, so its first step is tested by itself;
            // otherwise gust would stay 0 until the next multiple.
            if ((k & 31) == 0 || k == -preRoll)
            {
                float t = i / (float)Sr;
                // The three swells make 2, 3 and 5 cycles in 16 s, so their sum closes at the
                // join. Their weights add up to 0.45, which keeps gust between 0.1 and 1.
                gust = 0.55f + 0.25f * MathF.Sin(MathF.Tau * g1 * t) + 0.13f * MathF.Sin(MathF.Tau * g2 * t + 1.3f) + 0.07f * MathF.Sin(MathF.Tau * g3 * t + 0.4f);
            }
            float x = white[i];
            float body = lp.LowPass(x, 250f + 900f * gust);
            // With the factor gust applied again below, the whistle goes with the cube of the
            // gust, so it is all but absent in lulls and comes out in strong gusts.
            float whistle = howl.BandPass(x, 480f + 380f * gust) * 0.35f * gust * gust;
            // Run-up samples feed the filters but are not stored, since the main pass writes those
            // positions later.
            if (k >= 0) buf[i] = (body + whistle) * gust;
        }
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderBirds()
    {
        const float seconds = 12f;
        var buf = new float[Synth.Frames(seconds)];
        uint s = 4242;
        float Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s & 0xFFFFFF) / (float)0x1000000; }
        int calls = 11;
        for (int c = 0; c < calls; c++)
        {
            // Calls are spaced 1.09 s apart and shifted by up to 0.6 s, so they keep their order
            // yet avoid a steady beat.
            float at = c * seconds / calls + Next() * 0.6f;
            int notesInCall = 2 + (int)(Next() * 4);
            float baseF = 2600f + 1800f * Next();
            float sweep = 0.25f + 0.5f * Next();
            bool trill = Next() < 0.35f;
            float gain = 0.4f + 0.6f * Next();
            for (int k = 0; k < notesInCall; k++)
            {
                float len = trill ? 0.035f : 0.05f + 0.05f * Next();
                var chirp = new float[Synth.Frames(len)];
                var o = new Oscillator(Waveform.Sine);
                var fm = new Oscillator(Waveform.Sine);
                for (int i = 0; i < chirp.Length; i++)
                {
                    float u = i / (float)chirp.Length;
                    // A trill note sweeps steadily upward; any other rises and returns, with its
                    // peak in the middle.
                    float f = baseF * (1f + sweep * (trill ? u : MathF.Sin(MathF.PI * u))) * (1f + 0.04f * fm.Next(trill ? 60f : 25f));
                    float e = MathF.Sin(MathF.PI * u);
                    // The squared sine starts and ends at zero, so chirps need no extra fade. The
                    // cap on the frequency keeps it below half the sample rate.
                    chirp[i] = o.Next(MathF.Min(f, Sr * 0.45f)) * e * e;
                }
                // The last call can start at about 11.5 s and run past 12 s, so its late notes
                // must wrap into the loop's start.
                Synth.MixInto(buf, chirp, Synth.Frames(at + k * (len + (trill ? 0.01f : 0.05f))), gain * 0.5f, wrap: true);
            }
        }
        Synth.Reverb(buf, 0.5f, 0.2f, wrap: true);
        return buf;
    }

    /// <summary>The rooftops around: a murmur of distant people, children's calls now and then, far-off drumming.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderAmbience()
    {
        const float seconds = 20f;
        int n = Synth.Frames(seconds);
        var buf = new float[n];
        // Babble: voices whose loudness comes and goes in syllables; every rate repeats exactly over the loop.
        uint s = 777;
        float Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s & 0xFFFFFF) / (float)0x1000000; }
        // The babble repeats every half loop (nobody follows a murmur that closely); it is made once and laid twice.
        const float half = seconds / 2;
        int hn = n / 2;
        var babble = new float[hn];
        for (int v = 0; v < 6; v++)
        {
            // Tuned to whole cycles over the 10 s half loop, not the full 20 s, because the babble
            // is repeated after that time.
            float f0 = Whole(Next() < 0.5f ? 120f + 50f * Next() : 200f + 90f * Next(), half);
            float syl = Whole(2.5f + 3f * Next(), half), phrase = Whole(0.2f + 0.3f * Next(), half);
            float ph1 = Next() * MathF.Tau, ph2 = Next() * MathF.Tau;
            float f1 = 500f + 400f * Next(), f2 = 1100f + 500f * Next();
            var saw = new Oscillator(Waveform.Saw);
            var fa = new Svf(4f); var fb = new Svf(5f);
            // Start a little before the loop's end so the voice's filters are already ringing at its start.
            int preRoll = Synth.Frames(0.25f);
            float e = 0, formant = 1;
            for (int k = -preRoll; k < hn; k++)
            {
                int i = k < 0 ? hn + k : k;
                if ((k & 31) == 0 || k == -preRoll)
                {
                    float t = i / (float)Sr;
                    // Both sines are cut at zero before they are multiplied, so a voice sounds
                    // just while its syllable and its phrase are both in their positive half. That
                    // gives bursts of syllables with pauses between them.
                    e = MathF.Max(0, MathF.Sin(MathF.Tau * syl * t + ph1)) * MathF.Max(0, MathF.Sin(MathF.Tau * phrase * t + ph2));
                    // The factor moves between 0.8 and 1.2 in steps of 1/64, so the formant
                    // frequencies repeat a small set of values.
                    formant = MathF.Round((MathF.Sin(MathF.Tau * syl * 0.5f * t + ph2) * 0.2f + 1f) * 64f) / 64f; // vowels change with the syllables
                }
                float x = saw.Next(f0);
                float y = fa.BandPass(x, f1 * formant) + 0.5f * fb.BandPass(x, f2 * formant);
                if (k >= 0) babble[i] += y * e * 0.06f;
            }
        }
        // The modulo lays the half loop twice and keeps the index in range even if n is odd and hn
        // was rounded down.
        for (int i = 0; i < n; i++) buf[i] += babble[i % hn];
        // Children calling out ("o-ho!") from other roofs.
        foreach (var at in new[] { 3.1f, 11.7f, 16.4f })
        {
            int len = Synth.Frames(0.7f);
            var call = new float[len];
            var o = new Oscillator(Waveform.Saw);
            var fa = new Svf(5f);
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Sr;
                // The call has two syllables: 420 Hz for a quarter second, then a jump to 560 Hz
                // that sinks to 524 Hz by the end.
                float f = t < 0.25f ? 420f : 560f - 80f * (t - 0.25f);
                // Each syllable has its own half-sine swell, and both are at zero at 0.25 s, where
                // the pitch jumps, so the jump makes no click.
                float e = t < 0.25f ? MathF.Sin(MathF.PI * t / 0.25f) * 0.7f : MathF.Sin(MathF.PI * MathF.Min(1f, (t - 0.25f) / 0.45f));
                call[i] = fa.BandPass(o.Next(f), 900f) * e * 0.25f;
            }
            Synth.MixInto(buf, call, Synth.Frames(at), 1f, wrap: true);
        }
        // A far-off dhol on another roof, soft and muffled.
        var drums = new float[n];
        // 20 s at 100 bpm holds 8.33 bars, and the cast drops the part bar. The drums so play for
        // 19.2 s and rest for the last 0.8 s. With no fills listed, the second pattern is not
        // used.
        Dhol(drums, 100, (int)(seconds * 100 / 240), "B..T.B..", "B.TBTTB.", [], 0.25f, 91, jingles: false);
        // The drums are muffled in their own buffer before they join the rest; the milder 2600 Hz
        // filter below then takes the edge off everything, ahead of the reverb, so that it all
        // seems far away.
        Synth.LowPass(drums, 700f, wrap: true);
        for (int i = 0; i < n; i++) buf[i] += drums[i];
        Synth.LowPass(buf, 2600f, wrap: true);
        Synth.Reverb(buf, 0.9f, 0.35f, wrap: true);
        return buf;
    }
}
