/*
 * Checks the kite and reel pictures of the shop: each is cached, has clear upper corners and a
 * solid middle, and is visibly unlike the others of its kind. Likeness is judged through
 * PictureLooks, which reduces a picture to a coarse grid of mean colours.
 */
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;

namespace KiteDuel.Game.Tests.Art;

public class ShopArtTests
{
    [Theory]
    [InlineData("kite")]
    [InlineData("reel")]
    public void Every_item_of_both_sets_has_its_own_cached_picture_with_a_clear_background(string kind)
    {
        Func<int, int, Texture> get = kind == "kite" ? ShopArt.Kite : ShopArt.Reel;
        var pictures = new List<Texture>();
        foreach (int set in new[] { 1, 2 })
            for (int i = 1; i <= 15; i++)
            {
                var t = get(set, i);
                Assert.Same(t, get(set, i));
                // The corners are see-through (the box shows round the item) and the middle is solid.
                Assert.Equal(0, t[0, 0].A);
                Assert.Equal(0, t[t.Width - 1, 0].A);
                Assert.Equal(255, t[t.Width / 2 - 20, t.Height / 2].A);
                pictures.Add(t);
            }
        // No two items look the same: compare the pictures' colours where they are solid.
        var looks = pictures.Select(PictureLooks.Signature).ToList();
        // Compares each of the 435 pairs of 30 pictures once. Set 1 fills the first 15 places, so
        // index 17 is reported as 2/3, set 2 item 3.
        for (int a = 0; a < looks.Count; a++)
            for (int b = a + 1; b < looks.Count; b++)
                Assert.True(PictureLooks.Difference(looks[a], looks[b]) > 6, $"{kind} {a / 15 + 1}/{a % 15 + 1} and {b / 15 + 1}/{b % 15 + 1} look alike");
    }

    [Fact]
    public void Unknown_items_are_refused()
    {
        // Covers both sides of each range: sets 0 and 3, items 0 and 16.
        Assert.Throws<ArgumentOutOfRangeException>(() => ShopArt.Kite(3, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => ShopArt.Kite(1, 16));
        Assert.Throws<ArgumentOutOfRangeException>(() => ShopArt.Reel(0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => ShopArt.Reel(2, 0));
    }
}
