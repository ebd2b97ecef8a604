/*
 * Supplies the words and colours of the sponsor overlay's cards from a fixed list built once in
 * memory. SponsorOverlay passes its running count of presented cards to ForShow, then copies the
 * returned record onto its labels and images, picking the English or Indonesian text at that
 * moment. No turn is remembered here: the rotation depends on the caller raising its count by one
 * for each card.
 */
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Platform;

/// <summary>One sponsor card's words and colours.</summary>
public sealed record SponsorCard(string Title, string Body, string Sponsor, Color Theme, Color Accent, Color[] KiteColors)
{
    /// <summary>
    /// Starts as the English title, so a card that sets no translation still shows text in
    /// Indonesian. A copy made using "with" and a new Title keeps the old value here.
    /// </summary>
    public string TitleIndonesian { get; init; } = Title;
    public string BodyIndonesian { get; init; } = Body;
}

/// <summary>
/// The cards the sponsor overlay shows: the game's own festival and shop news and a few made-up partners of
/// the rooftop kite scene. They take turns, so two cards in a row are never the same.
/// </summary>
public static class SponsorCards
{
    /// <summary>
    /// List order is show order: with five cards, shows 0 to 4 walk the list and show 5 is back at
    /// index 0. The unsigned remainder keeps the index in range even if the count overflows to a
    /// negative number. The list must not be empty, and each card needs at least one kite colour,
    /// because both lengths are used as divisors; fewer than three colours simply repeat across the
    /// overlay's three kites.
    /// </summary>
    public static readonly IReadOnlyList<SponsorCard> All =
    [
        new("Kite Festival Week!",
            "Every rooftop in the city takes to the sky. Cut kites daily, climb the weekly board and keep your crown till Sunday.",
            "KiteDuel", new(22, 40, 96), new(255, 153, 51), [new(255, 153, 51), new(231, 76, 60), new(46, 184, 92)])
        { TitleIndonesian = "Pekan Festival Layangan!",
          BodyIndonesian = "Semua atap kota naik ke langit. Putus layangan tiap hari, naiki papan mingguan dan pertahankan mahkotamu sampai Minggu." },
        new("Glassline Strings",
            "String that sings in the wind and holds in every crossing. Ask for the red reel at your corner kite shop.",
            "Glassline Strings", new(80, 20, 48), new(255, 204, 0), [new(231, 76, 60), new(255, 204, 0), new(255, 248, 231)])
        { TitleIndonesian = "Benang Glassline",
          BodyIndonesian = "Benang yang bernyanyi di angin dan kuat di setiap silangan. Minta kelos merah di toko layangan terdekat." },
        new("Lantern Night",
            "After sunset the lanterns rise over the old town. Bring a friend, share a rooftop and fly till the stars come out.",
            "City Rooftop Club", new(30, 22, 70), new(255, 190, 110), [new(255, 190, 110), new(155, 89, 182), new(52, 152, 219)])
        { TitleIndonesian = "Malam Lentera",
          BodyIndonesian = "Setelah senja, lentera naik di atas kota tua. Ajak teman, berbagi atap dan terbang sampai bintang muncul." },
        new("Fifteen Kites, One Sky",
            "Collect all fifteen kites and fifteen reels of both sets. Every cut pays ten coins toward the next one.",
            "KiteDuel Shop", new(14, 70, 60), new(46, 184, 92), [new(46, 184, 92), new(52, 152, 219), new(255, 204, 0)])
        { TitleIndonesian = "Lima Belas Layangan, Satu Langit",
          BodyIndonesian = "Kumpulkan lima belas layangan dan lima belas kelos dari kedua set. Tiap putusan bernilai sepuluh koin." },
        new("Tailwind Tea",
            "The cup that keeps you on the roof till sundown. Brewed strong, served sweet, best with a steady breeze.",
            "Tailwind Tea House", new(70, 40, 18), new(255, 220, 150), [new(255, 220, 150), new(231, 76, 60), new(46, 184, 92)])
        { TitleIndonesian = "Teh Tailwind",
          BodyIndonesian = "Secangkir teh yang menahanmu di atap sampai senja. Diseduh kental, disajikan manis, paling enak dengan angin tenang." },
    ];

    /// <summary>The card for the n-th show (0-based).</summary>
    public static SponsorCard ForShow(int n) => All[(int)((uint)n % (uint)All.Count)];
}
