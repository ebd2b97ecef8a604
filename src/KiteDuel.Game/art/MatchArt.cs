/*
 * Paints the emoji, the end medals and the result icons in code, as textures built up from simple
 * shapes. Each public method that returns textures passes ArtCache.Get a string key and a factory,
 * and the factory calls a private method once per picture. That method creates a Painter, lays its
 * shapes from back to front and returns the Target. Positions are pixels with y growing downwards,
 * and arcs take a start angle and a sweep in radians, so a smile is centred on half pi. Array
 * positions carry meaning, so element order must hold.
 */
using System.Numerics;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Art;

/// <summary>
/// Pictures of the room matches: the emoji the players send each other and the two medals of the end scoreboard.
/// Emoji are round yellow faces (and a heart and a thumb) with a dark outline so they read over sky and panels.
/// </summary>
public static class MatchArt
{
    /// <summary>
    /// Paint places its shapes at fixed pixels for a 128 canvas, centre (64, 64), so changing this
    /// alone does not scale the faces.
    /// </summary>
    public const int EmojiSize = 128;

    /// <summary>What each emoji number shows, in picker order.</summary>
    public static readonly IReadOnlyList<string> EmojiNames = ["smile", "laugh", "wink", "cool", "wow", "angry", "cry", "love"];

    public static int EmojiCount => EmojiNames.Count;

    /// <summary>
    /// Element i is the picture of EmojiNames[i], so reordering the names renumbers the emoji.
    /// </summary>
    public static Texture[] AllEmoji() => ArtCache.Get("match.emoji", () => EmojiNames.Select(Paint).ToArray());

    /// <summary>Element 0 the winner's gold medal, element 1 the loser's silver.</summary>
    public static Texture[] Medals() => ArtCache.Get<Texture[]>("match.medals", () => [Medal("medal_winner", 0xFFC928, 0xC98A00), Medal("medal_loser", 0xC9D1D9, 0x7D8896)]);

    private static readonly Color Face = ArtCache.Hex(0xFFD23F), Dark = ArtCache.Hex(0x3A2300);

    /// <summary>
    /// Draws one emoji by name. "love" returns early without a face, and a name with no case of its
    /// own gets the crying face.
    /// </summary>
    private static Texture Paint(string name)
    {
        var p = Painter.Create("emoji_" + name, EmojiSize, EmojiSize);
        var c = new Vector2(64, 64);
        if (name == "love")
        {
            // The larger dark heart goes first and shows round the red one as its outline, about 3
            // pixels at the tip (28.35 against 25.2 below the centre).
            Heart(p, c, 54, ArtCache.Hex(0x7A0A1E));
            Heart(p, c, 48, ArtCache.Hex(0xE8334A));
            p.Ellipse(c + new Vector2(-16, -14), 9, 6, new Color(255, 255, 255, 150), -0.6f);
            return p.Target;
        }
        p.Circle(c, 58, Face);
        p.RadialGradient(c, 58, [(0f, ArtCache.Hex(0xFFF08A)), (0.65f, Face), (1f, ArtCache.Hex(0xF2A900))]);
        p.Ring(c, 56, 5, Dark);
        var l = c + new Vector2(-20, -12);
        var r = c + new Vector2(20, -12);
        switch (name)
        {
            case "smile":
                Eyes(p, l, r);
                // Runs from 0.35 to pi - 0.35, equal on both sides of straight down, so the smile
                // is level.
                p.Arc(c + new Vector2(0, 6), 28, 6, 0.35f, MathF.PI - 0.7f, Dark);
                break;
            case "laugh":
                p.Arc(l + new Vector2(0, 4), 9, 5, MathF.PI + 0.3f, MathF.PI - 0.6f, Dark);
                p.Arc(r + new Vector2(0, 4), 9, 5, MathF.PI + 0.3f, MathF.PI - 0.6f, Dark);
                Mouth(p, c + new Vector2(0, 14), 30, 22);
                break;
            case "wink":
                p.Ellipse(l, 6, 9, Dark);
                p.Line(r + new Vector2(-10, 0), r + new Vector2(10, 0), 5, Dark);
                // Runs from 0.3 to pi - 0.6, so the right end climbs higher than the left and the
                // smile is lopsided.
                p.Arc(c + new Vector2(4, 8), 24, 6, 0.3f, MathF.PI - 0.9f, Dark);
                break;
            case "cool":
                p.RoundedRect(24, 40, 34, 20, 8, Dark);
                p.RoundedRect(70, 40, 34, 20, 8, Dark);
                p.Line(new Vector2(56, 46), new Vector2(72, 46), 5, Dark);
                p.Arc(c + new Vector2(0, 8), 24, 6, 0.5f, MathF.PI - 1.0f, Dark);
                break;
            case "wow":
                p.Circle(l, 8, Dark);
                p.Circle(r, 8, Dark);
                p.Ellipse(c + new Vector2(0, 26), 12, 16, Dark);
                break;
            case "angry":
                // Clear in the middle and red towards the edge; painted before the features so
                // that they stay untinted.
                p.RadialGradient(c, 60, [(0f, new Color(255, 90, 40, 0)), (1f, new Color(230, 60, 30, 120))]);
                Eyes(p, l + new Vector2(0, 4), r + new Vector2(0, 4));
                p.Line(l + new Vector2(-12, -12), l + new Vector2(10, -4), 6, Dark);
                p.Line(r + new Vector2(12, -12), r + new Vector2(-10, -4), 6, Dark);
                // The top part of a circle centred below the mouth: its middle is 22 below the
                // face centre and its ends about 31.6, which turns the corners down.
                p.Arc(c + new Vector2(0, 44), 22, 6, MathF.PI + 0.6f, MathF.PI - 1.2f, Dark);
                break;
            default: // cry
                Eyes(p, l, r);
                p.Arc(c + new Vector2(0, 44), 22, 6, MathF.PI + 0.6f, MathF.PI - 1.2f, Dark);
                // Each tear spans 10 to 34 below the eye centre, starting where the eye's lower
                // edge ends.
                p.Ellipse(l + new Vector2(0, 22), 6, 12, ArtCache.Hex(0x3FA9F5));
                p.Ellipse(r + new Vector2(0, 22), 6, 12, ArtCache.Hex(0x3FA9F5));
                break;
        }
        return p.Target;
    }

    private static void Eyes(Painter p, Vector2 l, Vector2 r)
    {
        p.Ellipse(l, 7, 10, Dark);
        p.Ellipse(r, 7, 10, Dark);
        p.Circle(l + new Vector2(-2, -4), 2.5f, Color.White);
        p.Circle(r + new Vector2(-2, -4), 2.5f, Color.White);
    }

    /// <summary>
    /// Fills the lower half of an ellipse whose flat top edge lies at c.Y, then adds a tongue.
    /// </summary>
    private static void Mouth(Painter p, Vector2 c, float rx, float ry)
    {
        // The larger of two signed distances keeps only points inside both shapes: a point 5 above
        // c.Y gives at least 5 and stays outside. The box leaves 2 pixels round the shape for its
        // edge.
        p.FillDistance(c.X - rx - 2, c.Y - 2, c.X + rx + 2, c.Y + ry + 2,
            q => MathF.Max(Painter.EllipseDistance(q - c, rx, ry), c.Y - q.Y), ArtCache.Hex(0x7A1F1F));
        p.Ellipse(c + new Vector2(0, ry * 0.6f), rx * 0.5f, ry * 0.3f, ArtCache.Hex(0xF26B6B));
    }

    /// <summary>
    /// Two overlapping circles make the lobes and a triangle the point, all in proportion to half
    /// of size. For 48 the lobes sit 13.2 either side with radius 14.88, so they meet in the
    /// middle.
    /// </summary>
    private static void Heart(Painter p, Vector2 c, float size, Color color)
    {
        float r = size * 0.5f;
        p.Circle(c + new Vector2(-r * 0.55f, -r * 0.35f), r * 0.62f, color);
        p.Circle(c + new Vector2(r * 0.55f, -r * 0.35f), r * 0.62f, color);
        p.Polygon([c + new Vector2(-r * 1.12f, -r * 0.18f), c + new Vector2(r * 1.12f, -r * 0.18f), c + new Vector2(0, r * 1.05f)], color);
    }

    private static Texture Medal(string name, uint face, uint rim)
    {
        var p = Painter.Create(name, 128, 160);
        var c = new Vector2(64, 100);
        // Ribbon.
        p.Polygon([new Vector2(28, 0), new Vector2(56, 0), new Vector2(74, 64), new Vector2(50, 70)], ArtCache.Hex(0xC0392B));
        p.Polygon([new Vector2(72, 0), new Vector2(100, 0), new Vector2(78, 70), new Vector2(54, 64)], ArtCache.Hex(0x2E86C1));
        // Covers the lower ends of both ribbons, so it must follow them.
        p.Circle(c, 52, ArtCache.Hex(rim));
        p.RadialGradient(c, 46, [(0f, ArtCache.Hex(0xFFFFFF)), (0.4f, ArtCache.Hex(face)), (1f, ArtCache.Hex(rim))]);
        p.Ring(c, 46, 6, ArtCache.Hex(rim));
        p.Star(c, 26, 11, 5, new Color(255, 255, 255, 220));
        return p.Target;
    }
}

/// <summary>The last-results strip's icons, indexed by the saved result: 0 none yet, 1 won or tie, 2 lost.</summary>
public static class ResultArt
{
    public static Texture[] Icons() => ArtCache.Get("match.results", () => new[]
    {
        Icon("result_none", ArtCache.Hex(0x5D6D7E), mark: 0),
        Icon("result_won", ArtCache.Hex(0x27AE60), mark: 1),
        Icon("result_lost", ArtCache.Hex(0xC0392B), mark: 2),
    });

    /// <summary>
    /// Mark 1 draws a tick, 2 a cross and any other value a faint dot.
    /// </summary>
    private static Texture Icon(string name, Color fill, int mark)
    {
        var p = Painter.Create(name, 64, 64);
        var c = new Vector2(32, 32);
        // Shows as a pale border 4 pixels wide round the coloured disc of radius 26.
        p.Circle(c, 30, new Color(255, 255, 255, 230));
        p.Circle(c, 26, fill);
        var w = Color.White;
        if (mark == 1)
        {
            p.Line(new Vector2(18, 33), new Vector2(28, 43), 6, w);
            p.Line(new Vector2(28, 43), new Vector2(46, 22), 6, w);
        }
        else if (mark == 2)
        {
            p.Line(new Vector2(21, 21), new Vector2(43, 43), 6, w);
            p.Line(new Vector2(43, 21), new Vector2(21, 43), 6, w);
        }
        else p.Circle(c, 6, new Color(255, 255, 255, 140));
        return p.Target;
    }
}
