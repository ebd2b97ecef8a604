/*
 * Checks the sound synthesis helpers by rendering short buffers and measuring them, not by
 * comparing against stored audio. The oscillator tests share Render for input and UpwardCrossings
 * for pitch, while the envelope, note name and sequence tests compare computed values with worked
 * ones. The filters, loop effects and loop rotation change the buffer they are given, so those
 * tests clone it first wherever they need the old samples for comparison. Tolerances are wide
 * where a waveform or filter is only approximate, and exact where samples are merely moved or must
 * stay silent.
 */
using KiteDuel.Engine.Audio;

namespace KiteDuel.Engine.Tests.Audio;

public class SynthTests
{
    private const int Sr = Synth.SampleRate;

    /// <summary>
    /// One oscillator serves the whole buffer, because its phase and noise state carry over from
    /// one Next call to the next. Noise is rendered with a frequency of 0 and told apart by its
    /// seed.
    /// </summary>
    private static float[] Render(Waveform w, float hz, float seconds, uint seed = 1)
    {
        var o = new Oscillator(w, 0, seed);
        var buf = new float[Synth.Frames(seconds)];
        for (int i = 0; i < buf.Length; i++) buf[i] = o.Next(hz);
        return buf;
    }

    /// <summary>
    /// Counts steps from below zero to zero or above, so a plain waveform gives one per cycle. A
    /// buffer that starts at exactly zero gets no count for that start, which is why callers allow
    /// a small margin. Fewer than two samples give 0.
    /// </summary>
    private static int UpwardCrossings(ReadOnlySpan<float> b)
    {
        int n = 0;
        for (int i = 1; i < b.Length; i++) if (b[i - 1] < 0 && b[i] >= 0) n++;
        return n;
    }

    /// <summary>
    /// With this envelope the attack ends at 0.1 and the decay runs to 0.3, so at 0.2 the level is
    /// halfway from 1 to 0.5, which is 0.75. A note let go at 0.05 has reached only 0.5, and its
    /// 0.4 release is over at 0.45.
    /// </summary>
    public static TheoryData<float, float, float> EnvelopeCases => new()
    {
        // t, hold, level of Adsr(0.1 attack, 0.2 decay, 0.5 sustain, 0.4 release)
        { 0f, 1f, 0f },
        { 0.05f, 1f, 0.5f },      // half way up the attack
        { 0.1f, 1f, 1f },         // the peak
        { 0.2f, 1f, 0.75f },      // half way down the decay
        { 0.6f, 1f, 0.5f },       // sustain
        { 1.4f, 1f, 0f },         // the release is over
        { 2f, 1f, 0f },
        { -0.1f, 1f, 0f },
        { 0.05f, 0.05f, 0.5f },   // a note let go during its attack releases from where it was...
        { 0.45f, 0.05f, 0f },     // ...and is silent when its release is over
    };

    [Theory, MemberData(nameof(EnvelopeCases))]
    public void Envelope_rises_decays_sustains_and_releases(float t, float hold, float expected)
    {
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.4f);
        Assert.Equal(expected, env.Level(t, hold), 2);
    }

    [Fact]
    public void Release_continues_from_the_level_at_let_go_and_only_falls()
    {
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.4f);
        // One let-go in each phase: 0.03 is in the attack (level 0.3), 0.15 in the decay (0.875)
        // and 0.8 in the sustain (0.5).
        foreach (float hold in new[] { 0.03f, 0.15f, 0.8f })
        {
            float atRelease = env.Level(hold - 1e-4f, hold);
            Assert.Equal(atRelease, env.Level(hold, hold), 2); // no jump when the note is let go
            float last = float.MaxValue;
            for (float t = hold; t <= hold + 0.4f; t += 0.01f)
            {
                float v = env.Level(t, hold);
                // The tiny allowance absorbs float rounding between neighbouring steps; a real
                // rise would exceed it.
                Assert.True(v <= last + 1e-6f && v >= 0, $"hold {hold}, t {t}: {v}");
                last = v;
            }
        }
    }

    [Theory]
    [InlineData(Waveform.Sine, 220f)]
    [InlineData(Waveform.Square, 330f)]
    [InlineData(Waveform.Saw, 440f)]
    [InlineData(Waveform.Triangle, 110f)]
    public void Oscillators_run_at_their_frequency_within_range_and_centred(Waveform w, float hz)
    {
        var b = Render(w, hz, 1f);
        // The buffer lasts one second, so the number of crossings is the frequency itself.
        Assert.InRange(UpwardCrossings(b), hz - 2, hz + 2);
        // The limits demand nearly full swing but leave room for a waveform to overshoot 1 a
        // little.
        Assert.InRange(b.Min(), -1.25f, -0.9f);
        Assert.InRange(b.Max(), 0.9f, 1.25f);
        Assert.InRange(b.Average(), -0.02f, 0.02f);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_different_across_seeds_and_centred()
    {
        var a = Render(Waveform.Noise, 0, 0.5f, 7);
        Assert.Equal(a, Render(Waveform.Noise, 0, 0.5f, 7));
        Assert.NotEqual(a, Render(Waveform.Noise, 0, 0.5f, 8));
        Assert.InRange(a.Average(), -0.02f, 0.02f);
        Assert.True(a.All(v => v >= -1f && v <= 1f));
        // Not stuck: the values spread over the range.
        Assert.InRange(a.Select(v => v * v).Average(), 0.25f, 0.42f);
    }

    [Fact]
    public void One_pole_filters_pass_their_band_and_cut_the_other()
    {
        // Leaves out the first tenth of a second, so that a filter settling from its starting
        // state does not colour the measurement.
        static float Rms(float[] b) => MathF.Sqrt(b.Skip(Sr / 10).Select(v => v * v).Average());
        var low = Render(Waveform.Sine, 100, 0.5f); var high = Render(Waveform.Sine, 6000, 0.5f);
        float lowIn = Rms(low), highIn = Rms(high);
        var l1 = (float[])low.Clone(); var h1 = (float[])high.Clone();
        Synth.LowPass(l1, 500); Synth.LowPass(h1, 500);
        Assert.True(Rms(l1) > 0.95f * lowIn);
        // A one-pole low-pass at 500 Hz leaves roughly 500/6000, or 0.08, of a 6000 Hz tone. The
        // high-pass below leaves about 0.2 of the 100 Hz tone, so both limits sit a little above
        // the expected gain.
        Assert.True(Rms(h1) < 0.15f * highIn);
        var l2 = (float[])low.Clone(); var h2 = (float[])high.Clone();
        Synth.HighPass(l2, 500); Synth.HighPass(h2, 500);
        Assert.True(Rms(l2) < 0.25f * lowIn);
        Assert.True(Rms(h2) > 0.9f * highIn);
        // A high-pass takes a constant offset away.
        var dc = Enumerable.Repeat(0.5f, Sr).ToArray();
        Synth.HighPass(dc, 20);
        Assert.InRange(dc[^1], -0.01f, 0.01f);
    }

    [Fact]
    public void Loop_effects_fold_their_tail_into_the_start_and_one_shots_do_not()
    {
        foreach (var effect in new Action<float[], bool>[] { (b, w) => Synth.Reverb(b, 0.6f, 0.5f, wrap: w), (b, w) => Synth.Delay(b, 0.1f, 0.5f, 0.5f, wrap: w) })
        {
            // A single impulse 100 samples before the end leaves the effect almost no room, so its
            // tail must run past the buffer. The 0.1 s echo, for one, lands at Sr / 10 - 100 when
            // wrapped.
            var shot = new float[Sr]; shot[Sr - 100] = 1f;
            var loop = (float[])shot.Clone();
            effect(shot, false);
            effect(loop, true);
            float startShot = shot.Take(Sr / 2).Select(MathF.Abs).Max();
            float startLoop = loop.Take(Sr / 2).Select(MathF.Abs).Max();
            // Exactly zero, since without wrapping nothing may sound before the impulse that
            // causes it.
            Assert.Equal(0f, startShot);
            Assert.True(startLoop > 0.01f, $"loop start {startLoop}");
        }
    }

    [Fact]
    public void A_loop_is_rotated_to_a_zero_crossing_and_keeps_its_content()
    {
        var b = Render(Waveform.Sine, 50f, 1f);
        var o = new Oscillator(Waveform.Sine, 0.3f);
        for (int i = 0; i < b.Length; i++) b[i] = o.Next(50f); // starts mid-cycle, away from zero
        var before = (float[])b.Clone();
        Synth.StartLoopAtZeroCrossing(b);
        // Near zero a 50 Hz sine moves by only about 2π·50/Sr per sample, so the samples on both
        // sides of the seam must be tiny, with the last at or below zero and the first above.
        Assert.True(b[0] > 0 && b[0] < 0.02f, $"first {b[0]}");
        Assert.True(b[^1] <= 0 && b[^1] > -0.02f, $"last {b[^1]}");
        // A rotation: the same samples in the same circular order.
        int shift = Array.IndexOf(before, b[0]);
        for (int i = 0; i < b.Length; i++) Assert.Equal(before[(i + shift) % b.Length], b[i]);
    }

    [Fact]
    public void Finished_clips_peak_where_asked_without_offset_and_one_shots_end_at_rest()
    {
        var b = Render(Waveform.Saw, 200, 0.5f);
        for (int i = 0; i < b.Length; i++) b[i] = b[i] * 3f + 0.4f; // too loud and off centre
        var pcm = Synth.FinishOneShot(b, -1f);
        float peak = pcm.Max(v => System.Math.Abs((int)v)) / 32767f;
        // -1 dB is a factor of 10^(-1/20), about 0.891 of full scale.
        Assert.Equal(MathF.Pow(10, -1f / 20), peak, 2);
        Assert.InRange(pcm.Average(v => (double)v) / 32767, -0.01, 0.01);
        Assert.Equal(0, pcm[0]);
        Assert.Equal(0, pcm[^1]);
        // Silence stays silence (no division by a zero peak).
        Assert.All(Synth.FinishOneShot(new float[1000]), v => Assert.Equal(0, v));
    }

    /// <summary>
    /// C-1 is 0 and each octave adds 12, so C4 is 60, F#5 is 72 + 6 = 78 and Bb3 is 48 + 10 = 58.
    /// E#4 lands on the same number as F4, and plain digits are taken as the number itself.
    /// </summary>
    public static TheoryData<string, int> NoteNames => new()
    {
        { "A4", 69 }, { "C4", 60 }, { "F#5", 78 }, { "Bb3", 58 }, { "C-1", 0 }, { "62", 62 }, { "E#4", 65 },
    };

    [Theory, MemberData(nameof(NoteNames))]
    public void Note_names_read_as_midi_numbers(string name, int midi) => Assert.Equal(midi, Notes.Parse(name));

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("")]
    public void Bad_note_names_are_refused(string name) => Assert.Throws<FormatException>(() => Notes.Parse(name));

    [Fact]
    public void Sequences_place_notes_rests_chords_and_accents()
    {
        // Each step is half a beat: D4:2 fills beat 4 to 5, the rest runs to 5.5, E4 follows, and
        // the chord shares beat 6. The mark after the chord softens both of its notes to 0.55; an
        // unmarked note gets 0.8.
        var notes = Notes.Sequence("D4:2 - E4! F#4+A4?", stepBeats: 0.5f, startBeat: 4);
        Assert.Equal(
            [new Note(62, 4, 1, 0.8f), new Note(64, 5.5f, 0.5f, 1f), new Note(66, 6, 0.5f, 0.55f), new Note(69, 6, 0.5f, 0.55f)],
            notes);
        // The length counts rests too and a chord once: 2 + 1 + 1 + 1 steps of half a beat make
        // 2.5.
        Assert.Equal(2.5f, Notes.LengthInBeats("D4:2 - E4! F#4+A4?"));
        Assert.Equal(440f, Synth.Midi(69), 3);
        Assert.Equal(880f, Synth.Midi(81), 3);
    }

    [Fact]
    public void Playing_a_sequence_puts_each_note_at_its_beat_and_wraps_for_loops()
    {
        // An instrument of one sample, whatever the pitch or length, so each nonzero sample in the
        // buffer marks the exact start of a note.
        static float[] Click(float f, float s, float v) => [v];
        // At 120 bpm a beat is half a second: notes at 0, 0.5, 1 and 1.5 s; the last is past a 1.25 s buffer.
        var notes = Notes.Sequence("60 - 62 - 64:2 66", 0.5f);
        var loop = new float[Synth.Frames(1.25f)];
        var shot = new float[loop.Length];
        Notes.Play(loop, notes, 120, Click, wrap: true);
        Notes.Play(shot, notes, 120, Click);
        int[] hits(float[] b) => Enumerable.Range(0, b.Length).Where(i => b[i] != 0).ToArray();
        Assert.Equal([0, Synth.Frames(0.5f), Synth.Frames(1f)], hits(shot));
        // The note at 1.5 s wraps to 0.25 s, so it comes second when the hits are read in buffer
        // order.
        Assert.Equal([0, Synth.Frames(1.5f) - loop.Length, Synth.Frames(0.5f), Synth.Frames(1f)], hits(loop));
    }
}
