using KiteDuel.Game.Art;

namespace KiteDuel.Game.Tests.Art;

public class PortraitArtTests
{
    [Fact]
    public void Every_avatar_of_both_sets_is_its_own_round_picture()
    {
        var all = AvatarArt.Avatars(1).Concat(AvatarArt.Avatars(2)).ToList();
        Assert.Equal(2 * AvatarArt.Count, all.Count);
        Assert.Equal(all.Count, all.Select(t => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(t.Rgba))).Distinct().Count());
        foreach (var t in all)
        {
            Assert.Equal(0, t.Rgba[3]);                                   // corner outside the disc
            Assert.Equal(255, t.Rgba[((t.Height / 2) * t.Width + t.Width / 2) * 4 + 3]); // face in the middle
        }
        Assert.Same(AvatarArt.Avatars(2), AvatarArt.Avatars(7));          // any set but 1 is the second set
        // No two portraits look alike to a player: their colour layouts differ clearly, not in a few pixels.
        var looks = all.Select(PictureLooks.Signature).ToList();
        for (int a = 0; a < looks.Count; a++)
            for (int b = a + 1; b < looks.Count; b++)
                Assert.True(PictureLooks.Difference(looks[a], looks[b]) > 8, $"avatars {a + 1} and {b + 1} look alike");
    }

    [Theory]
    [InlineData(1, 3, 2)]
    [InlineData(2, 8, 7)]
    [InlineData(1, 0, 0)]   // a saved number out of range falls back to the first portrait
    [InlineData(1, 99, 0)]
    public void Avatar_numbers_count_from_one(int set, int number, int index) =>
        Assert.Same(AvatarArt.Avatars(set)[index], AvatarArt.Avatar(set, number));

    [Fact]
    public void The_two_flags_differ() => Assert.NotEqual(FlagArt.Flag(1).Rgba, FlagArt.Flag(2).Rgba);
}
