/*
 * Checks the game's built-in meshes and materials by measuring their geometry instead of comparing
 * pictures. One theory runs every mesh name through Get and tests what all models must obey:
 * caching, finite positions, unit normals and matching winding. The other tests look at one model
 * each, mostly through its bounding box, to hold its size, origin and facing, and compare texture
 * pixels where variants must differ.
 */
using System.Numerics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;

namespace KiteDuel.Game.Tests.Art;

public class ArtModelTests
{
    public static TheoryData<string> MeshNames
    {
        get
        {
            // A name added here needs its own arm in Get, unless it is "city" or "tail" followed
            // by a number.
            var d = new TheoryData<string> { "kite", "spinner", "reel", "reel_far", "figure", "rooftop", "rooftop_far", "bird", "city0", "city1", "city2" };
            for (int i = 0; i < TailArt.Count; i++) d.Add($"tail{i}");
            return d;
        }
    }

    /// <summary>
    /// Both numbered families have a prefix of four letters, so name[4..] is the number. A name
    /// without an arm ends up in the last one, where parsing throws unless a number follows the
    /// fourth letter.
    /// </summary>
    private static Mesh Get(string name) => name switch
    {
        "kite" => KiteArt.KiteMesh(),
        "spinner" => KiteArt.ExtraSpinnerMesh(),
        "reel" => ReelArt.ReelMesh(),
        "reel_far" => ReelArt.DistantReelMesh(),
        "figure" => CharacterArt.Figure(),
        "rooftop" => SceneryArt.Rooftop(),
        "rooftop_far" => SceneryArt.NeighbourRooftop(),
        "bird" => SceneryArt.Bird(),
        _ when name.StartsWith("city") => SceneryArt.CityBlock(int.Parse(name[4..])),
        _ => TailArt.Tail(int.Parse(name[4..])),
    };

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void Meshes_are_well_formed_and_cached(string name)
    {
        var m = Get(name);
        // The second call must return the very same object, not an equal copy.
        Assert.Same(m, Get(name));
        Assert.True(m.TriangleCount > 0);
        // One NaN or infinity among the three makes the sum non-finite too, so a single check
        // covers all of them.
        Assert.All(m.Positions, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z)));
        // City blocks may leave the 0 to 1 range because their texture repeats; elsewhere a small
        // margin allows for rounding.
        Assert.All(m.Uvs, uv => Assert.True(uv.X is >= -0.001f and <= 1.001f && uv.Y is >= -0.001f and <= 1.001f || name.StartsWith("city"),
            $"uv {uv} outside its texture"));
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        // Every triangle winds clockwise seen from the side its normals face.
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            // The cross product points to one side of the triangle depending on the order of its
            // corners, so swapping two indices would flip it and make the dot product negative.
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // A triangle with almost no area has no reliable direction, so it is left out.
            if (face.Length() < 1e-6f) continue;
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0, $"{name}: triangle {t / 3} winds against its normals");
        }
    }

    [Fact]
    public void Kite_has_the_fighter_proportions_and_shows_its_pattern_to_the_flyer()
    {
        var m = KiteArt.KiteMesh();
        Assert.InRange(m.BoundsMax.Y, 4.4f, 4.9f);
        Assert.InRange(m.BoundsMin.Y, -5.2f, -4.8f);
        Assert.InRange(m.BoundsMax.X, 4.4f, 4.9f);
        Assert.InRange(m.BoundsMin.X, -4.9f, -4.4f);
        Assert.True(m.BoundsMax.Z - m.BoundsMin.Z < 1.5f, "the sail should lie near the XY plane");

        // The sail (vertices that sample the pattern, not the sticks' white corner) faces −Z: toward a flyer
        // who looks along +Z. Counted by area so the few steep wing-tip triangles cannot hide a flipped sail.
        float towardFlyer = 0, away = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            // The first corner's UV decides for the whole triangle: sticks take the white corner
            // and are skipped.
            if (m.Uvs[a] == KiteCanvas.WhiteUv) continue;
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // The length is twice the triangle's area, which does not matter as both sums use it
            // alike. A triangle seen edge-on, with Z = 0, counts as facing away.
            if (face.Z < 0) towardFlyer += face.Length(); else away += face.Length();
        }
        Assert.True(towardFlyer > 0 && away == 0, $"sail area facing the flyer {towardFlyer}, facing away {away}");

        // The sticks are there: thin geometry in front of the sail along the spine and across the bow.
        var sticks = Enumerable.Range(0, m.Positions.Length).Where(i => m.Uvs[i] == KiteCanvas.WhiteUv).Select(i => m.Positions[i]).ToList();
        // The four checks look for the two ends of the spine, near x = 0, and the two tips of the
        // bow.
        Assert.Contains(sticks, p => p.Y > 4.5f && MathF.Abs(p.X) < 0.2f);
        Assert.Contains(sticks, p => p.Y < -4.2f && MathF.Abs(p.X) < 0.2f);
        Assert.Contains(sticks, p => p.X > 4.4f);
        Assert.Contains(sticks, p => p.X < -4.4f);
        // The material that comes with it draws both faces.
        Assert.True(KiteArt.KiteMaterial(2, 5).DoubleSided);
    }

    [Fact]
    public void Spinner_is_centred_so_it_turns_in_place()
    {
        var m = KiteArt.ExtraSpinnerMesh();
        var centre = (m.BoundsMin + m.BoundsMax) / 2;
        // The model turns about its origin, so a centre off to one side would make it wobble;
        // depth does not matter here.
        Assert.True(MathF.Abs(centre.X) < 0.05f && MathF.Abs(centre.Y) < 0.05f, $"centre {centre}");
        Assert.InRange(m.BoundsMax.X - m.BoundsMin.X, 3f, 4.2f);
    }

    [Fact]
    public void Tails_hang_down_from_their_origin()
    {
        Assert.True(TailArt.Count >= 5);
        for (int i = 0; i < TailArt.Count; i++)
        {
            var m = TailArt.Tail(i);
            // The top must lie almost at y = 0, the point the tail hangs from, with the rest below
            // it.
            Assert.InRange(m.BoundsMax.Y, -0.1f, 0.05f);
            Assert.InRange(m.BoundsMin.Y, -13f, -10.5f);
            Assert.InRange(m.BoundsMax.X - m.BoundsMin.X, 0.3f, 5f);
            var mat = TailArt.TailMaterial(i);
            Assert.True(mat.DoubleSided);
            Assert.Same(mat, TailArt.TailMaterial(i));
        }
        // Tails are numbered from 0, so Count itself is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => TailArt.Tail(TailArt.Count));
    }

    [Fact]
    public void Reel_is_a_spool_across_x_about_a_hand_high()
    {
        var m = ReelArt.ReelMesh();
        float h = m.BoundsMax.Y - m.BoundsMin.Y, w = m.BoundsMax.X - m.BoundsMin.X;
        Assert.InRange(h, 1.1f, 1.35f);
        Assert.True(w > h, "axis along X: handles stick out either side");
        Assert.InRange(m.BoundsMax.Z - m.BoundsMin.Z, 1.1f, 1.35f);
        // Pixels are compared as Base64 text because byte arrays in a set would be compared by
        // reference, and Add returns false on a repeat. Both numbers of a reel start at 1, unlike
        // those of tails and cloths.
        var seen = new HashSet<string>();
        for (int s = 1; s <= 2; s++)
            for (int i = 1; i <= ReelArt.Count; i++)
                Assert.True(seen.Add(Convert.ToBase64String(ReelArt.ReelMaterial(s, i).Texture!.Rgba)), $"reel {s}.{i} repeats another");
        Assert.Throws<ArgumentOutOfRangeException>(() => ReelArt.ReelMaterial(1, 16));
    }

    [Theory]
    [InlineData("reel", "reel_far")]
    [InlineData("rooftop", "rooftop_far")]
    public void Models_seen_from_afar_keep_the_near_ones_size_with_fewer_triangles(string near, string far)
    {
        Mesh a = Get(near), b = Get(far);
        // Each corner of the bounding box may shift by up to 5 percent of the near model's
        // diagonal, so swapping one model for the other does not visibly change its size.
        float tolerance = 0.05f * Vector3.Distance(a.BoundsMin, a.BoundsMax);
        Assert.True(Vector3.Distance(a.BoundsMin, b.BoundsMin) < tolerance && Vector3.Distance(a.BoundsMax, b.BoundsMax) < tolerance,
            $"{far} spans {b.BoundsMin}..{b.BoundsMax}, {near} {a.BoundsMin}..{a.BoundsMax}");
        // The far model must save at least 30 percent of the triangles to be worth having.
        Assert.True(b.TriangleCount < a.TriangleCount * 0.7f, $"{far}: {b.TriangleCount} triangles, {near}: {a.TriangleCount}");
    }

    [Fact]
    public void Figure_stands_on_the_roof_facing_forward_with_five_outfits()
    {
        var m = CharacterArt.Figure();
        Assert.InRange(m.BoundsMin.Y, -0.01f, 0.01f);
        Assert.InRange(m.BoundsMax.Y, 1.6f, 1.8f);
        // The spool and hands reach out in front (+Z), nothing reaches that far behind.
        Assert.True(m.BoundsMax.Z > 0.4f && m.BoundsMin.Z > -0.2f, $"z from {m.BoundsMin.Z} to {m.BoundsMax.Z}");
        Assert.NotNull(m.Colors);
        Assert.Equal(5, CharacterArt.ClothCount);
        var textures = Enumerable.Range(0, CharacterArt.ClothCount).Select(i => CharacterArt.Cloth(i).Texture!).ToList();
        // Dropping duplicates must leave the count unchanged, so no two outfits share the same
        // pixels.
        Assert.Equal(textures.Count, textures.Select(t => Convert.ToBase64String(t.Rgba)).Distinct().Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => CharacterArt.Cloth(5));
    }

    [Fact]
    public void Rooftop_is_a_twelve_unit_slab_with_its_top_at_zero()
    {
        var m = SceneryArt.Rooftop();
        Assert.InRange(m.BoundsMax.X - m.BoundsMin.X, 11.8f, 12.4f);
        Assert.InRange(m.BoundsMax.Z - m.BoundsMin.Z, 11.8f, 12.4f);
        // The floor: upward-facing triangles at y = 0 cover most of the slab.
        float floor = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var p = m.Indices.Skip(t).Take(3).Select(i => m.Positions[i]).ToArray();
            var face = Vector3.Cross(p[1] - p[0], p[2] - p[0]);
            // Half the cross product's length is the triangle's area. Only triangles with all
            // corners at y = 0 that face up are added, which leaves out the underside and the
            // parapet.
            if (p.All(q => MathF.Abs(q.Y) < 1e-4f) && face.Y > 0) floor += face.Length() / 2;
        }
        // A full floor of 12 by 12 is 144, so the range allows only small gaps.
        Assert.InRange(floor, 140f, 145f);
        Assert.True(m.BoundsMax.Y > 3f, "tank, stair room and antenna rise above the parapet");
    }

    [Fact]
    public void City_blocks_vary_with_the_seed_and_stand_on_the_ground()
    {
        var a = SceneryArt.CityBlock(1);
        var b = SceneryArt.CityBlock(2);
        // Differing vertex counts show that the seed changes the buildings themselves and not only
        // their colours or positions.
        Assert.NotEqual(a.Positions.Length, b.Positions.Length);
        Assert.InRange(a.BoundsMin.Y, -0.01f, 0.01f);
        Assert.InRange(a.BoundsMax.X - a.BoundsMin.X, 70f, 90f);
        Assert.True(a.BoundsMax.Y > 8f, "a skyline needs some tall buildings");
        Assert.True(SceneryArt.CityMaterial().Texture!.Repeat, "facades tile their window texture");
    }
}
