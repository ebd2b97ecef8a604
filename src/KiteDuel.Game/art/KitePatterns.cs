/*
 * Paints the cloth texture for a kite of either set. Paint is the way in: it opens a fresh
 * KiteCanvas, sends kites 1 to 15 to the hand-composed switch of their set and 16 to 39 to
 * Generated, which works out background, emblem and palette from the number, then closes the
 * canvas with Finish. The motif calls draw straight onto the canvas and return it, so call order
 * is stacking order, with the flap last. The colour, palette and order tables are fixed, and
 * Generated looks palettes up by position.
 */
using System.Numerics;
using KiteDuel.Engine.Rendering;
using static KiteDuel.Game.Art.ArtCache;

namespace KiteDuel.Game.Art;

/// <summary>
/// The two kite collections. Set 1 is the festival set (saffron, magenta, gold, leaf green, white); set 2 is
/// cooler (emerald, white, deep teal, silver, crimson). The first fifteen of each are the shop's kites and are
/// composed one by one; the rest combine a background, an emblem and a palette so that none repeats.
/// </summary>
internal static class KitePatterns
{
    // Set 1: warm festival colours.
    private static readonly Color Saffron = Hex(0xFF9933), Magenta = Hex(0xD81B8C), Gold = Hex(0xFFC72C),
        Leaf = Hex(0x43A047), Cream = Hex(0xFFFAF0), Crimson = Hex(0xD7263D), Orange = Hex(0xFF6D00),
        Pink = Hex(0xFF80BF), Purple = Hex(0x7B1FA2), Maroon = Hex(0x8E1B3A), Ink = Hex(0x2A1A1A);

    // Set 2: emerald, teal and silver, with crimson as the spark.
    private static readonly Color Emerald = Hex(0x00A86B), EmeraldDeep = Hex(0x00704A), White = Hex(0xFFFFFF),
        Teal = Hex(0x00707A), TealDeep = Hex(0x0B3D45), Silver = Hex(0xB8C2CA), SilverLight = Hex(0xE3E8EC),
        Ruby = Hex(0xC8102E), Mint = Hex(0x8EDDBE), Jade = Hex(0x2EBD8A), Slate = Hex(0x263238);

    /// <summary>
    /// The roles a generated kite draws with: Bg fills the cloth, Main draws the background figure
    /// and the flap, Second adds detail, and Accent serves the border, the flap stripe and the
    /// leading part of the emblem.
    /// </summary>
    private readonly record struct Palette(Color Bg, Color Main, Color Second, Color Accent);

    /// <summary>
    /// Static fields initialise in textual order, so the palettes must stay below the colours they
    /// copy. PaletteOrder1 refers to entries by position, so inserting or moving one recolours
    /// existing kites.
    /// </summary>
    private static readonly Palette[] Set1 =
    [
        new(Saffron, Magenta, Gold, Cream), new(Magenta, Gold, Saffron, Cream), new(Gold, Crimson, Leaf, Cream),
        new(Leaf, Gold, Saffron, Cream), new(Crimson, Gold, Cream, Leaf), new(Cream, Saffron, Magenta, Leaf),
        new(Purple, Saffron, Gold, Pink), new(Pink, Maroon, Gold, Cream),
    ];

    private static readonly Palette[] Set2 =
    [
        new(Emerald, White, TealDeep, Ruby), new(Teal, SilverLight, White, Ruby), new(White, Emerald, Ruby, Teal),
        new(TealDeep, Emerald, Silver, White), new(Ruby, White, Emerald, Emerald), new(Silver, Teal, EmeraldDeep, Ruby),
        new(EmeraldDeep, Mint, White, Silver), new(Mint, TealDeep, White, Ruby),
    ];

    /// <summary>
    /// The point where the spine meets the wing line, at KiteShape.WingY. The diamond norm is 0
    /// here, so emblems placed on it share their centre with Concentric and InnerDiamond. The
    /// canvas method Heart is a separate thing, a heart-shaped motif.
    /// </summary>
    private static readonly Vector2 Heart = new(0, 1.0f);

    /// <summary>
    /// Relies on KiteArt.KitePattern for range checks and caching. Unchecked, an index of 0 would
    /// paint kite 15 through the default case, and 40 would run past the palette order tables.
    /// </summary>
    public static Texture Paint(int set, int index)
    {
        var c = new KiteCanvas($"kite_pattern_{set}_{index}");
        if (index <= KiteArt.ShopCount)
        {
            if (set == 1) ShopSet1(c, index); else ShopSet2(c, index);
        }
        else Generated(c, set == 1 ? Set1 : Set2, index, set);
        // Must come last: it shades what has been painted and resets the corner block to white,
        // which the Fill has covered and the sticks sample. The seeds, 101 to 139 and 201 to 239,
        // never coincide, so each pattern gets its own grain seed.
        return c.Finish(set * 100 + index);
    }

    private static void ShopSet1(KiteCanvas c, int i)
    {
        switch (i)
        {
            case 1: // Saffron sun
                c.Fill(Saffron).Concentric(Orange, 4, 0.25f).Sun(Gold, Magenta, Heart, 1.25f, 14).Circle(Cream, Heart, 0.55f)
                 .Border(Magenta, 0.38f).Border(Gold, 0.12f, 0.5f).Flap(Magenta, Gold);
                break;
            // At 90 degrees Half's normal points along negative x, so magenta takes that side of
            // the spine and saffron keeps the other.
            case 2: // Magenta and saffron halves with a gold heart diamond
                c.Fill(Saffron).Half(Magenta, 90).InnerDiamond(Gold, 0.42f).InnerDiamond(Cream, 0.3f, 0.06f)
                 .Star(Magenta, Heart, 0.5f).Border(Cream, 0.22f).Flap(Gold, Magenta);
                break;
            case 3: // The watchful eyes
                c.Fill(Gold).CornerPatches(Crimson).Eyes(Cream, Leaf, Ink, 1.6f).Crescent(Crimson, new(0, -1.3f), 0.7f, -0.2f)
                 .Border(Crimson, 0.25f).Flap(Crimson, Gold);
                break;
            case 4: // Moon and stars
                c.Fill(Purple).Concentric(Hex(0x8E2BB8), 3, 0.3f).Crescent(Gold, new(-0.4f, 1.1f), 1.35f)
                 .Star(Cream, new(1.3f, 2.2f), 0.45f).Star(Gold, new(1.8f, 0.5f), 0.3f).Star(Cream, new(-1.4f, -1.6f), 0.3f)
                 .Star(Pink, new(0.9f, -0.8f), 0.22f).Border(Saffron, 0.32f).Flap(Saffron, Gold);
                break;
            // The rings centre on norms 0.1, 0.3, 0.5, 0.7 and 0.9. The innermost spans about 0.06
            // to 0.14, so the gold diamond of 0.18 swallows it and four remain.
            case 5: // Concentric diamonds
                c.Fill(Magenta).Concentric(Saffron, 5, 0.42f).InnerDiamond(Gold, 0.18f).Border(Gold, 0.18f).Flap(Gold, Magenta);
                break;
            // The bands are 1.3 wide but their centre lines lie only about 0.7 apart, so each
            // overlaps the one before. Leaf and saffron show about 0.7 each and magenta its full
            // width; reordering the calls changes which band is widest.
            case 6: // Three diagonal bands
                c.Fill(Cream).Band(Leaf, 40, 1.3f, new(-1.8f, 0)).Band(Saffron, 40, 1.3f, new(0, 0.6f))
                 .Band(Magenta, 40, 1.3f, new(1.8f, 1.2f)).Border(Saffron, 0.2f).Flap(Leaf, Cream);
                break;
            case 7: // Gold chevrons on crimson
                c.Fill(Crimson).Chevrons(Gold, 1.3f, 0.4f, 0.9f).Circle(Cream, Heart, 0.65f).Circle(Crimson, Heart, 0.35f)
                 .Border(Cream, 0.26f).Flap(Gold, Crimson);
                break;
            case 8: // Diamond chequer with a star medallion
                c.Fill(Leaf).Chequer(Cream, 0.95f).Circle(Crimson, Heart, 1.3f).RingAt(Gold, Heart, 1.3f, 0.14f)
                 .Star(Gold, Heart, 0.95f, 5).Border(Crimson, 0.3f).Flap(Crimson, Gold);
                break;
            case 9: // Polka dots and a heart
                c.Fill(Leaf).Dots(Cream, 0.85f, 0.2f).Heart(Magenta, new(0, 0.9f), 1.25f).Heart(Pink, new(0, 1.02f), 0.6f)
                 .Border(Saffron, 0.3f).Flap(Saffron, Cream);
                break;
            // A phase of 0.5 moves the rings to norms 0, 0.5 and 1. The rosette hides the one at
            // the centre and the leaf border the one on the outline, leaving a single ring halfway
            // out.
            case 10: // Festival kite: a sunburst the spinner turns over
                c.Fill(Saffron).Rays(Gold, Heart, 18, 0.5f).Concentric(Magenta, 2, 0.12f, 0.5f).Rosette(Magenta, Gold, Heart, 1.25f, 10)
                 .Circle(Cream, Heart, 0.28f).Border(Leaf, 0.3f).Border(Gold, 0.1f, 0.4f).Flap(Leaf, Gold);
                break;
            case 11: // Warm rainbow stripes
                {
                    Color[] bands = [Crimson, Saffron, Gold, Leaf, Magenta, Purple];
                    c.Fill(Magenta);
                    // Band spacing equals band width, so neighbours meet without a gap. The
                    // centres run from y = 4.1 down to -4.18, which covers the sail from 4.56 to
                    // below its tip; the six colours start again at the seventh band.
                    for (int k = 0; k < 10; k++)
                    {
                        float y = KiteShape.NoseY - 0.5f - k * 0.92f;
                        c.Band(bands[k % bands.Length], 0, 0.92f, new(0, y));
                    }
                    c.Band(Cream, 0, 0.12f, new(0, KiteShape.WingY)).Border(Cream, 0.16f).Flap(Purple, Gold);
                    break;
                }
            case 12: // Quarters with a white ring
                c.Fill(Gold).Quarters(Magenta).RingAt(Cream, new(0, KiteShape.WingY), 1.35f, 0.3f)
                 .Circle(Saffron, new(0, KiteShape.WingY), 0.6f).Border(Saffron, 0.24f).Flap(Magenta, Cream);
                break;
            // CornerPatches takes one colour per call, so three calls with different flags give
            // nose, wings and bottom their own.
            case 13: // Classic patchwork fighter
                c.Fill(Cream).CornerPatches(Saffron, nose: true, wings: false, bottom: false)
                 .CornerPatches(Magenta, nose: false, wings: true, bottom: false).CornerPatches(Leaf, nose: false, wings: false, bottom: true)
                 .InnerDiamond(Gold, 0.2f).Border(Ink, 0.07f).Flap(Leaf, Gold);
                break;
            case 14: // Rosette on pink
                c.Fill(Pink).Dots(Cream, 0.7f, 0.12f).Rosette(Gold, Magenta, Heart, 1.5f, 8).Rosette(Magenta, Gold, Heart, 0.8f, 8)
                 .Border(Magenta, 0.3f).Flap(Magenta, Gold);
                break;
            default: // 15: leaf-green waves on gold, a crimson star medallion
                c.Fill(Gold).Waves(Leaf, 1.1f, 0.35f, 1.6f, 0.42f).Circle(Crimson, Heart, 1.05f).Star(Gold, Heart, 0.85f, 6, 0.5f)
                 .Border(Leaf, 0.3f).Flap(Leaf, Crimson);
                break;
        }
    }

    private static void ShopSet2(KiteCanvas c, int i)
    {
        switch (i)
        {
            // The emerald thread lies 0.12 to 0.20 in from the edge, inside the white trim's 0 to
            // 0.34, so it has to be drawn second.
            case 1: // Crescent and star on emerald
                c.Fill(Emerald).Concentric(Jade, 3, 0.2f).Crescent(White, new(-0.25f, 1.0f), 1.4f).Star(White, new(0.95f, 1.35f), 0.55f)
                 .Border(White, 0.34f).Border(Emerald, 0.08f, 0.12f).Flap(White, Emerald);
                break;
            case 2: // Teal and white, cut on the diagonal
                c.Fill(White).Half(Teal, 35, new(0, 0.6f)).Band(Silver, 35, 0.35f, new(0, 0.6f)).Circle(Ruby, new(-1.6f, 2.0f), 0.45f)
                 .Border(Silver, 0.3f).Flap(Teal, White);
                break;
            // The half phase puts the thin white rings in the middle of the gaps between the
            // emerald ones, with deep teal left on both sides.
            case 3: // Concentric emerald, white, teal
                c.Fill(TealDeep).Concentric(Emerald, 6, 0.45f).Concentric(White, 6, 0.12f, 0.5f).InnerDiamond(Ruby, 0.12f)
                 .Border(White, 0.16f).Flap(Emerald, White);
                break;
            // A chevron period of 10 is longer than the sail, so just one line lands on it: y =
            // 2.5 - 0.7|x|, peaking on the spine, with a height of 10 x 0.03 = 0.3.
            case 4: // Crimson-eyed guardian
                c.Fill(White).CornerPatches(Emerald).Eyes(SilverLight, Ruby, Slate, 1.5f, 1.6f, 1.05f)
                 .Chevrons(Teal, 10f, 0.03f, 0.7f, 0.25f).Border(EmeraldDeep, 0.3f).Flap(Ruby, White);
                break;
            case 5: // Silver and teal chequer
                c.Fill(Silver).Chequer(Teal, 0.8f, diagonal: false).InnerDiamond(White, 0.3f).InnerDiamond(Ruby, 0.18f)
                 .Border(TealDeep, 0.3f).Flap(Ruby, Silver);
                break;
            case 6: // White chevrons on emerald
                c.Fill(EmeraldDeep).Chevrons(White, 1.2f, 0.3f, 1.1f).Chevrons(Jade, 1.2f, 0.14f, 1.1f, 0.5f).Star(Ruby, Heart, 0.7f, 8, 0.5f)
                 .Border(White, 0.22f).Flap(White, EmeraldDeep);
                break;
            case 7: // Silver rays from a crimson heart
                c.Fill(TealDeep).Rays(Silver, Heart, 16, 0.38f).Circle(White, Heart, 0.95f).Circle(Ruby, Heart, 0.7f)
                 .Border(Silver, 0.3f).Flap(Silver, Ruby);
                break;
            // The teal bands pass through points offset by (-2.4, -1.7) and (2.4, 1.7) from the
            // sash's own, which keeps them equally far from it on either side.
            case 8: // Emerald sash with a crimson thread
                c.Fill(White).Band(Emerald, -38, 2.6f, new(0, 0.6f)).Band(Ruby, -38, 0.28f, new(0, 0.6f))
                 .Band(Teal, -38, 0.5f, new(-2.4f, -1.1f)).Band(Teal, -38, 0.5f, new(2.4f, 2.3f)).Border(Emerald, 0.22f).Flap(Ruby, White);
                break;
            case 9: // Eight-pointed star
                c.Fill(Emerald).Dots(Jade, 0.9f, 0.14f).Star(White, Heart, 2.0f, 8, 0.62f).Star(Teal, Heart, 1.3f, 8, 0.62f)
                 .Circle(White, Heart, 0.4f).Border(TealDeep, 0.34f).Flap(TealDeep, White);
                break;
            case 10: // Teal and silver quarters, crimson diamond
                c.Fill(SilverLight).Quarters(Teal).InnerDiamond(Ruby, 0.25f).InnerDiamond(White, 0.14f).Border(Slate, 0.14f).Flap(Teal, SilverLight);
                break;
            case 11: // White spots on crimson
                c.Fill(Ruby).Dots(White, 1.0f, 0.28f).Circle(White, Heart, 1.1f).Crescent(Emerald, new(-0.1f, 1.0f), 0.85f)
                 .Border(Emerald, 0.34f).Flap(Emerald, White);
                break;
            // Stripes takes the angle across its lines while Band takes the angle along its strip,
            // so at 0 the pinstripes run up and down and the teal band runs from wing to wing.
            case 12: // Emerald pinstripes with a crimson nose
                c.Fill(White).Stripes(Emerald, 0, 0.7f, 0.5f).CornerPatches(Ruby, nose: true, wings: false, bottom: false)
                 .Band(Teal, 0, 0.3f, new(0, KiteShape.WingY)).Border(TealDeep, 0.2f).Flap(Ruby, White);
                break;
            case 13: // Teal patchwork
                c.Fill(White).CornerPatches(Teal).InnerDiamond(Emerald, 0.35f).InnerDiamond(Silver, 0.2f, 0.05f)
                 .Star(White, Heart, 0.45f).Border(Teal, 0.12f).Flap(Teal, Silver);
                break;
            case 14: // Mint waves under a white moon
                c.Fill(Emerald).Waves(Mint, 1.0f, 0.3f, 1.9f, 0.35f).Circle(EmeraldDeep, new(0, 1.2f), 1.3f)
                 .Crescent(White, new(0, 1.2f), 1.0f, 0.3f).Border(Mint, 0.26f).Flap(Mint, EmeraldDeep);
                break;
            default: // 15: silver rosette on deep teal
                c.Fill(TealDeep).Concentric(Teal, 4, 0.3f).Rosette(Silver, Ruby, Heart, 1.6f, 12).Rosette(White, Ruby, Heart, 0.8f, 6)
                 .Border(Silver, 0.3f).Border(Ruby, 0.08f, 0.4f).Flap(Silver, Ruby);
                break;
        }
    }

    // Which palette each generated kite wears: chosen so that no two kites sharing a palette also share their
    // emblem, their background or a neighbouring background (stripes and diagonal stripes, say).
    private static readonly int[] PaletteOrder1 = [2, 7, 6, 1, 0, 2, 0, 4, 0, 6, 4, 3, 6, 1, 4, 3, 6, 1, 7, 6, 5, 2, 5, 0];
    /// <summary>
    /// Both order tables are indexed by k, so they need PatternCount - ShopCount = 24 entries, each
    /// from 0 to 7. The pairing depends on the formulas for bg and emblem in Generated; changing
    /// those means choosing these values again.
    /// </summary>
    private static readonly int[] PaletteOrder2 = [7, 6, 7, 3, 6, 4, 0, 2, 7, 6, 5, 4, 1, 0, 2, 2, 5, 3, 5, 4, 1, 0, 3, 6];

    private const int Backgrounds = 12;
    private const int Emblems = 9;

    /// <summary>
    /// Derives the whole design from the number. Kite 20 of set 2 has k = 4, so background 4
    /// (rays), emblem (28 + 3 + 2) % 9 = 6 (star) and palette 6, deep emerald with mint.
    /// </summary>
    private static void Generated(KiteCanvas c, Palette[] palettes, int index, int set)
    {
        int k = index - KiteArt.ShopCount - 1;
        int bg = k % Backgrounds;
        // Seven shares no factor with nine, so nine kites in a row get nine different emblems.
        // Backgrounds return after twelve kites, by when the emblem has moved on by three; adding
        // set gives the two sets different emblems for the same k.
        int emblem = (k * 7 + 3 + set) % Emblems;
        var p = palettes[(set == 1 ? PaletteOrder1 : PaletteOrder2)[k]];

        c.Fill(p.Bg);
        switch (bg)
        {
            case 0: c.Stripes(p.Main, 90, 0.9f, 0.45f); break;
            // Same angle and period, half a phase apart: the thin second stripe runs down the
            // middle of each gap.
            case 1: c.Stripes(p.Main, 45, 1.1f, 0.35f).Stripes(p.Second, 45, 1.1f, 0.12f, 0.5f); break;
            case 2: c.Chevrons(p.Main, 1.0f, 0.45f, 1.2f); break;
            case 3: c.Concentric(p.Main, 4, 0.5f); break;
            // The twist turns the rays by 0.25 radians per unit of distance, bending them into a
            // spiral.
            case 4: c.Rays(p.Main, Heart, 12, 0.5f, 0.25f); break;
            case 5: c.Chequer(p.Main, 1.2f); break;
            case 6: c.Dots(p.Main, 1.1f, 0.3f).Dots(p.Second, 1.1f, 0.1f); break;
            case 7: c.Waves(p.Main, 0.9f, 0.45f, 2.2f, 0.5f); break;
            case 8: c.Half(p.Main, 62, new(0, 0.4f)).Band(p.Second, 62, 0.45f, new(0, 0.4f)); break;
            case 9: c.Quarters(p.Main); break;
            case 10: c.Band(p.Main, 45, 1.3f, Heart).Band(p.Main, -45, 1.3f, Heart); break;
            // The second call repaints only the top of the nose patch, above y = 3.64, so the main
            // colour still shows from 3.0 up to there.
            default: c.CornerPatches(p.Main).CornerPatches(p.Second, nose: true, wings: false, bottom: false, size: 0.6f); break;
        }

        var at = Heart;
        switch (emblem)
        {
            // No emblem, so the background stands alone: kites 18, 27 and 36 of set 1, and 23 and
            // 32 of set 2.
            case 0: break;
            case 1: c.Eyes(p.Accent, p.Second, Slate, 1.4f, 1.5f, 0.9f); break;
            case 2: c.Crescent(p.Accent, at, 1.1f).Star(p.Accent, at + new Vector2(0.9f, 0.5f), 0.4f); break;
            case 3: c.Sun(p.Second, p.Accent, at, 0.9f, 10); break;
            case 4: c.Heart(p.Accent, at, 1.1f); break;
            // An emblem returns after nine kites, when k % 4 has gone up by one, so its repeats
            // differ: the set 1 rosettes at k = 4, 13 and 22 have 6, 7 and 8 petals.
            case 5: c.Rosette(p.Accent, p.Second, at, 1.2f, 6 + k % 4); break;
            case 6: c.Star(p.Accent, at, 1.3f, 5 + k % 4); break;
            case 7: c.InnerDiamond(p.Accent, 0.3f).InnerDiamond(p.Second, 0.17f); break;
            default: c.RingAt(p.Accent, at, 1.1f, 0.35f).Circle(p.Second, at, 0.45f); break;
        }

        // Every fourth kite, from 19 to 39, goes without a border; on the others the width cycles
        // through 0.22, 0.26 and 0.30.
        if (k % 4 != 3) c.Border(p.Accent, 0.22f + 0.04f * (k % 3));
        // Drawn after the border because it repaints everything below y = -4.15, including the
        // trim at the sail's bottom tip.
        c.Flap(p.Main, p.Accent);
    }
}
