/*
 * Pins the engine's rotation, transform, scalar and number-format behaviour to fixed reference
 * numbers. Theories feed rows from the static tables into the code under test, and Near and
 * NearAngles compare the results within a tolerance. Angles are degrees in x, y, z order. Positive
 * pitch turns forward (+Z) downward and positive yaw turns it toward +X, so a sign or order
 * changed in Angles shows up here as a wrong vector. Transform tests take objects from a new
 * World, so they share no state.
 */
using System.Globalization;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Numerics;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Engine.Tests.Math;

/// <summary>The rotation conventions every angle in the game's rules depends on, pinned by reference vectors.</summary>
public class TransformVectorTests
{
    /// <summary>
    /// The reference vectors are rounded to at most five decimals, so exact equality would fail.
    /// This leaves room for that rounding plus float error.
    /// </summary>
    private const float Eps = 2e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares angles axis by axis around the circle, so 359.99 against an expected 0 is an error
    /// of 0.01 and not 359.99. The same rotation written with other Euler angles still fails,
    /// because the test is of the read-back form too.
    /// </summary>
    private static void NearAngles(Vector3 expected, Vector3 actual, float eps = 0.02f)
    {
        for (int i = 0; i < 3; i++)
        {
            float d = MathF.Abs(Mathf.DeltaAngle(expected[i], actual[i]));
            Assert.True(d < eps, $"angle {i}: expected {expected}, got {actual}");
            Assert.InRange(actual[i], 0f, 360f - 1e-6f);
        }
    }

    /// <summary>
    /// Rows are Euler angles, the vector to turn, and the result. For (45, 45, 0), pitch first
    /// takes +Z to (0, -0.707, 0.707), then yaw swings the 0.707 of z half into x, giving (0.5,
    /// -0.707, 0.5).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> RotatedVectors => new()
    {
        { new(0, 90, 0), Vector3.UnitZ, new(1, 0, 0) },
        { new(0, 0, 90), Vector3.UnitY, new(-1, 0, 0) },
        { new(0, 0, 90), Vector3.UnitX, new(0, 1, 0) },
        { new(90, 0, 0), Vector3.UnitZ, new(0, -1, 0) },
        { new(30, 0, 0), Vector3.UnitZ, new(0, -0.5f, 0.86603f) },
        { new(45, 45, 0), Vector3.UnitZ, new(0.5f, -0.70711f, 0.5f) },
    };

    [Theory, MemberData(nameof(RotatedVectors))]
    public void Euler_rotates_vectors_as_the_reference_says(Vector3 euler, Vector3 v, Vector3 expected) =>
        Near(expected, Vector3.Transform(v, Angles.Euler(euler)));

    [Fact]
    public void Euler_applies_z_then_x_then_y_and_matches_yaw_pitch_roll()
    {
        var q = Angles.Euler(10, 20, 30);
        var composed = Angles.Euler(0, 20, 0) * Angles.Euler(10, 0, 0) * Angles.Euler(0, 0, 30);
        var oracle = Quaternion.CreateFromYawPitchRoll(20 * Angles.Deg2Rad, 10 * Angles.Deg2Rad, 30 * Angles.Deg2Rad);
        // q and -q are the same rotation, so the size of the dot product is compared with 1 and
        // its sign is ignored.
        foreach (var other in new[] { composed, oracle })
            Assert.True(MathF.Abs(Quaternion.Dot(q, other)) > 0.99999f);
        // Here the signs count as well: the components themselves are pinned, not just the
        // rotation they stand for.
        Assert.Equal(0.12768f, q.X, 1e-4f); Assert.Equal(0.14488f, q.Y, 1e-4f); Assert.Equal(0.23930f, q.Z, 1e-4f); Assert.Equal(0.95155f, q.W, 1e-4f);
    }

    /// <summary>
    /// Rows are the angles set and the angles read back. Pitch past 90 comes back as its mirror
    /// with the other two axes turned half round: (100, 0, -45) gives pitch 180 - 100 = 80, yaw 0 +
    /// 180 and roll -45 + 180 = 135.
    /// </summary>
    public static TheoryData<Vector3, Vector3> ReadBack => new()
    {
        { new(-60, 0, 0), new(300, 0, 0) },
        { new(0, -90, 0), new(0, 270, 0) },
        { new(0, 450, 0), new(0, 90, 0) },
        { new(100, 0, -45), new(80, 180, 135) },
        { new(100, 0, 0), new(80, 180, 180) },
    };

    [Theory, MemberData(nameof(ReadBack))]
    public void Angles_read_back_in_0_to_360(Vector3 set, Vector3 expected) => NearAngles(expected, Angles.ToEuler(Angles.Euler(set)));

    /// <summary>
    /// Reads angles from a quaternion given as numbers, so an error shared by Euler and ToEuler
    /// cannot cancel out. The tolerance is wider because the inputs are rounded.
    /// </summary>
    [Fact]
    public void Angles_of_a_stated_quaternion() =>
        NearAngles(new(342.77f, 328.43f, 50.31f), Angles.ToEuler(new Quaternion(-0.24479f, -0.18215f, 0.36758f, 0.87851f)), 0.05f);

    /// <summary>
    /// Rows are a direction of any length and the angles expected. Up is negative pitch, so (0, 1,
    /// 1) reads 315 and not 45. Straight up has no heading of its own, and the row pins yaw and
    /// roll to 0 there.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Looks => new()
    {
        { new(1, 0, 0), new(0, 90, 0) },
        { new(1, 0, 1), new(0, 45, 0) },
        { new(0, 0, -1), new(0, 180, 0) },
        { new(0, 1, 1), new(315, 0, 0) },
        { new(0, -1, 1), new(45, 0, 0) },
        { new(0.5f, -0.70711f, 0.5f), new(45, 45, 0) },
        { new(0, 1, 0), new(270, 0, 0) },
    };

    [Theory, MemberData(nameof(Looks))]
    public void LookRotation_turns_forward_toward_the_direction(Vector3 dir, Vector3 expected)
    {
        var q = Angles.LookRotation(dir);
        NearAngles(expected, Angles.ToEuler(q));
        // Turning +Z gives a unit vector, so the direction is normalised before comparing. This
        // check cannot see a roll about the view line; the angle check above it can.
        Near(Vector3.Normalize(dir), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void LookRotation_up_quaternion_and_degenerate_cases()
    {
        var q = Angles.LookRotation(new Vector3(0, 1, 1));
        // 45 degrees up is a pitch of -45, and a quaternion holds the half angle: sin(-22.5°) =
        // -0.38268 and cos(22.5°) = 0.92388. A zero direction has nothing to look at and must give
        // the identity, not NaN.
        Assert.Equal(-0.38268f, q.X, 1e-4f); Assert.Equal(0.92388f, q.W, 1e-4f);
        Assert.Equal(Quaternion.Identity, Angles.LookRotation(Vector3.Zero));
    }

    private static Transform NewTransform(Vector3 euler)
    {
        var world = new World(1, KeyValueStore.InMemory());
        var go = world.CreateObject("t");
        go.Transform.EulerAngles = euler;
        return go.Transform;
    }

    /// <summary>
    /// Both halves start at yaw 90, where the object's forward lies along world +X. Turning 30
    /// about its own x axis pitches it down, while turning 30 about world X spins it round its own
    /// forward, so it reads as roll and Forward stays put.
    /// </summary>
    [Fact]
    public void Rotate_about_own_axes_and_world_axes()
    {
        var self = NewTransform(new(0, 90, 0));
        self.Rotate(new Vector3(30, 0, 0));
        NearAngles(new(30, 90, 0), self.EulerAngles);
        Near(new(0.86603f, -0.5f, 0), self.Forward);

        var world = NewTransform(new(0, 90, 0));
        world.Rotate(new Vector3(30, 0, 0), world: true);
        NearAngles(new(0, 90, 30), world.EulerAngles);
        Near(new(1, 0, 0), world.Forward);
    }

    [Fact]
    public void Translate_along_own_axes_or_the_worlds()
    {
        var self = NewTransform(new(0, 90, 0));
        self.Translate(Vector3.UnitZ);
        Near(new(1, 0, 0), self.Position);
        var world = NewTransform(new(0, 90, 0));
        world.Translate(Vector3.UnitZ, world: true);
        Near(new(0, 0, 1), world.Position);
    }

    [Fact]
    public void Children_follow_their_parent()
    {
        var world = new World(1, KeyValueStore.InMemory());
        var parent = world.CreateObject("p");
        var child = world.CreateObject("c");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The child sits 2 ahead of its parent. Yaw 90 points ahead along +X, so its world
        // position is 1 + 2 = 3 on x.
        Near(new(3, 0, 0), child.Transform.Position);
        // Detaching without keepWorld must leave the world position and angles as they were, so
        // the local values have to be rewritten.
        child.Transform.SetParent(null);
        Near(new(3, 0, 0), child.Transform.Position);
        NearAngles(new(0, 90, 0), child.Transform.EulerAngles);
    }

    /// <summary>
    /// PingPong folds 2.5 over a length of 1 to 0.5, Lerp clamps t at 1, and SmoothStep gives 10 ×
    /// 0.25² × (3 - 0.5) = 1.5625. MoveTowards stops at the target and backs away on a negative
    /// step. RoundToInt sends halves to the even neighbour: 10.5 to 10, but 11.5 to 12.
    /// </summary>
    [Fact]
    public void Scalar_helpers_match_the_reference()
    {
        Assert.Equal(0.5f, Mathf.PingPong(2.5f, 1), 5);
        Assert.Equal(0.5f, Mathf.PingPong(1.5f, 1), 5);
        Assert.Equal(1f, Mathf.PingPong(3f, 1), 5);
        Assert.Equal(330f, Mathf.Repeat(-30, 360), 4);
        Assert.Equal(0f, Mathf.Repeat(360, 360), 4);
        Assert.Equal(10f, Mathf.Lerp(0, 10, 1.5f));
        Assert.Equal(1.5625f, Mathf.SmoothStep(0, 10, 0.25f), 4);
        Near(new(1.2f, 1.6f, 0), Mathf.MoveTowards(Vector3.Zero, new(3, 4, 0), 2));
        Near(new(3, 4, 0), Mathf.MoveTowards(Vector3.Zero, new(3, 4, 0), 10));
        Near(new(-0.6f, -0.8f, 0), Mathf.MoveTowards(Vector3.Zero, new(3, 4, 0), -1));
        Assert.Equal(new[] { 10, 12, -10, -12, 2 }, new[] { 10.5f, 11.5f, -10.5f, -11.5f, 2.5f }.Select(Mathf.RoundToInt));
    }

    /// <summary>
    /// Halves go away from zero here, so 2.5 prints as 03 although RoundToInt gives 2; text and
    /// rounded integers can differ. A negative value that rounds to zero keeps its sign.
    /// </summary>
    public static TheoryData<float, string, string> Formats => new()
    {
        { 59.6f, "00", "60" }, { 0.5f, "00", "01" }, { 1.5f, "00", "02" }, { 2.5f, "00", "03" },
        { -0.5f, "00", "-01" }, { -0.4f, "00", "-00" }, { 0.49999997f, "0", "1" }, { 3.14159f, "0.00", "3.14" },
    };

    [Theory, MemberData(nameof(Formats))]
    public void Number_formats_round_half_away_from_zero_whatever_the_culture(float value, string format, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A comma-decimal culture, as a German desktop would have.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // With this culture current, a format that ignored the culture passed to it would
            // print 3,14 instead of 3.14.
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal(expected, value.ToString(format, CultureInfo.InvariantCulture));
        }
        finally { CultureInfo.CurrentCulture = saved; }
        Assert.Equal("17.5", 17.5f.ToString(CultureInfo.InvariantCulture));
        Assert.Equal("0.33333334", (1f / 3f).ToString(CultureInfo.InvariantCulture));
    }
}
