using KiteDuel.Engine.Audio;
using KiteDuel.Game.Art;

namespace KiteDuel.Game.Tests.Audio;

public class SoundArtTests
{
    public static TheoryData<string> ClipNames => new(SoundArt.All().Select(c => c.Name));

    private static AudioClip ByName(string name) => SoundArt.All().Single(c => c.Name == name);

    [Theory, MemberData(nameof(ClipNames))]
    public void Every_sound_is_audible_unclipped_centred_and_clean_at_its_ends(string name)
    {
        var clip = ByName(name);
        var s = clip.Samples;
        Assert.Equal(Synth.Frames(clip.Length), s.Length);
        float peak = s.Max(v => Math.Abs((int)v)) / 32768f;
        Assert.InRange(peak, 0.5f, 0.9f);                     // loud enough, and below 0 dBFS with headroom
        double mean = s.Average(v => (double)v) / 32768;
        Assert.InRange(mean, -0.002, 0.002);                  // no DC offset
        double rms = Math.Sqrt(s.Average(v => (double)v * v)) / 32768;
        Assert.True(rms > 0.03, $"rms {rms}");                 // not a click in a silent file
        if (SoundArt.IsLoop(clip))
        {
            // A loop starts and ends at a zero crossing, and the join is no bigger a step than the sound's own.
            Assert.True(s[0] >= 0 && s[^1] <= 0, $"ends {s[0]} {s[^1]}");
            Assert.InRange(Math.Abs(s[0] - s[^1]), 0, 2000);
            Assert.InRange(clip.Length, name.StartsWith("music.", StringComparison.Ordinal) ? 20f : 10f, 40f);
        }
        else
        {
            Assert.Equal(0, s[0]);
            Assert.Equal(0, s[^1]);
        }
    }

    [Fact]
    public void Clips_are_made_once_and_shared()
    {
        Assert.Same(SoundArt.Click(), SoundArt.Click());
        Assert.Same(SoundArt.Cheers()[2], SoundArt.Cheers()[2]);
        Assert.Equal(SoundArt.All().Count(), SoundArt.All().Select(c => c.Name).Distinct().Count());
        Assert.True(SoundArt.Cheers().Length >= 3);
        Assert.True(SoundArt.PlayareaMusic().Length >= 2);
    }
}
