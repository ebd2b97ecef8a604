/*
 * Checks how the scenery moves, turns, blinks, scrolls and picks its variant, one behaviour at a
 * time. A test makes a Stage, puts bare objects in its empty scene, adds the component and sets
 * its public fields, then steps frames of 1/60 s and compares transforms, colours or offsets with
 * values worked out by hand or from the world's clock. Fields are set before the first frame,
 * because several behaviours read them or the starting position then. PingPong and RectOffsets are
 * static helpers and are also tested directly.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Tests.Match;

/// <summary>The scenery behaviours' motion rules, each on a bare object in an empty scene at 60 frames a second.</summary>
public class SceneryMotionTests
{
    /// <summary>
    /// Owns a world with one empty scene. Unlike the play-area fixture it runs no frames of its
    /// own, so a test counts its frames from zero.
    /// </summary>
    private sealed class Stage
    {
        public World World { get; }
        public Scene Scene { get; }

        public Stage(int seed = 3, Action<KeyValueStore>? prefs = null)
        {
            World = new World(seed, KeyValueStore.InMemory());
            // Saved values must be in the store before a component reads them, as the level strip
            // does with LVL_COMPLETED.
            prefs?.Invoke(World.Store);
            _ = new UiSystem(World);
            World.Scenes.Register("Stage", _ => { });
            World.Scenes.LoadNow("Stage");
            Scene = World.Scenes.Active!;
        }

        /// <summary>
        /// Creates the object at the scene's root, where local and world positions are the same,
        /// with heading as its only rotation.
        /// </summary>
        public GameObject Put(string name, Vector3 at, float yaw = 0)
        {
            var go = Scene.Create(name);
            go.Transform.Position = at;
            go.Transform.EulerAngles = new Vector3(0, yaw, 0);
            return go;
        }

        /// <summary>
        /// Clears the last frame's key presses before each step; 60 calls make one second of game
        /// time.
        /// </summary>
        public void Frames(int n = 1)
        {
            for (int i = 0; i < n; i++) { World.Input.BeginFrame(); World.Frame(1 / 60.0); }
        }
    }

    private static float Yaw(GameObject go) => go.Transform.EulerAngles.Y;

    /// <summary>
    /// A bird heading 90 turns at x 320 but not at 301, while a plane flies on at 320 and turns at
    /// -250 instead. On the far side a bird turns at -320 and a plane only further out, at -820.
    /// </summary>
    [Theory]
    // kind, x, yaw before, yaw after: the turning bands of each beat, and outside them the heading holds.
    [InlineData("bird", 320, 90, 270)]
    [InlineData("bird", -320, 270, 90)]
    [InlineData("bird", 301, 90, 90)]
    [InlineData("bird", 0, 270, 270)]
    [InlineData("plane", -250, 90, 270)]
    [InlineData("plane", -820, 270, 90)]
    [InlineData("plane", -320, 90, 90)]
    [InlineData("plane", 320, 90, 90)]
    public void Birds_and_planes_turn_round_only_in_their_bands(string kind, float x, float before, float after)
    {
        var s = new Stage();
        var go = s.Put("Flyer", new Vector3(x, 50, 100), before);
        var fly = go.AddComponent<BirdFly>();
        fly.NEW_Plane = kind == "plane";
        fly.speed = 6;
        s.Frames();
        Assert.Equal(after, Yaw(go), 2);
        // ...and it moved a frame's worth along its (new) heading.
        var heading = after == 90 ? 1 : -1;
        // Yaw 90 points along +X and 270 along -X. The turn comes before the move, so a bird at
        // 320 with speed 6 ends the frame at 319.9, not 320.1.
        Assert.Equal(x + heading * 6 / 60f, go.Transform.Position.X, 3);
    }

    /// <summary>
    /// Both conditions are needed: high enough (302 resets, 300 doesn't) and x below 350 (349
    /// resets, 350 doesn't).
    /// </summary>
    [Theory]
    [InlineData(302, 100, true)]
    [InlineData(302, 349, true)]
    [InlineData(302, 350, false)]
    [InlineData(300, 100, false)]
    public void A_sky_lantern_rises_and_starts_again_low_once_high_overhead(float y, float x, bool reset)
    {
        var s = new Stage();
        var go = s.Put("Lantern", new Vector3(x, y, 40));
        // The flyer moves along its own forward direction, so a pitch of 270 turns the same motion
        // into a climb.
        go.Transform.EulerAngles = new Vector3(270, 0, 0); // nose up
        var fly = go.AddComponent<BirdFly>();
        fly.Tukkal = true;
        fly.speed = 3;
        s.Frames();
        var p = go.Transform.Position;
        if (reset)
        {
            // The reset and the move share one frame, so the frame's rise of 0.05 is taken off to
            // get the starting height, a whole number from -29 to -4.
            float start = p.Y - 3 / 60f;
            Assert.InRange(start, -29.001f, -3.999f);
            Assert.Equal(MathF.Round(start), start, 3); // a whole number
        }
        else Assert.Equal(y + 3 / 60f, p.Y, 3);
        Assert.Equal((x, 40f), (p.X, p.Z));
    }

    [Fact]
    public void A_bobbing_bird_keeps_x_and_z_and_takes_its_height_from_real_time()
    {
        var s = new Stage();
        var go = s.Put("Bird", new Vector3(12, 40, -7));
        var bird = go.AddComponent<MovingBird>();
        bird.verticalSpeed = 2;
        bird.amplitude = 5;
        s.Frames(30);
        var p = go.Transform.Position;
        Assert.Equal((12f, -7f), (p.X, p.Z));
        Assert.Equal(MathF.Sin((float)s.World.Time.RealTimeSinceStartup * 2) * 5, p.Y, 2); // the whole height, not 40 plus it
        // The buttons only set horizontalSpeed: one gives 0.1, the other -0.1, and letting go
        // brings it back to 0.
        bird.BT_Dhil_Down();
        Assert.Equal(0.1f, bird.horizontalSpeed);
        bird.BT_Khech_Down();
        Assert.Equal(-0.1f, bird.horizontalSpeed);
        bird.BT_Khech_UP();
        Assert.Equal(0f, bird.horizontalSpeed);
    }

    /// <summary>
    /// The end lies 20 to one side of the start: 5 + 20 = 25 for Left and 5 - 20 = -15 for right.
    /// </summary>
    [Theory]
    [InlineData(true, false, 5f, 25f)]
    [InlineData(false, true, 5f, -15f)]
    [InlineData(false, false, 5f, 0f)] // neither side: the end keeps its first value, 0
    public void A_sliding_object_moves_between_its_start_and_its_end(bool left, bool right, float start, float end)
    {
        var s = new Stage();
        var go = s.Put("Slider", new Vector3(start, 2, 3));
        var move = go.AddComponent<MoveObject>();
        move.Left = left;
        move.right = right;
        // The first frame records startX and works out endX from the position and the two flags.
        s.Frames();
        Assert.Equal((start, end), (move.startX, move.endX));
        // First the routine sends it to the end for 0.4 s, then back to the start.
        Assert.False(move.Move);
        // 23 frames, about 0.38 s, have now run, just short of the first switch at 0.4 s.
        s.Frames(22);
        Assert.False(move.Move);
        float towardsEnd = go.Transform.LocalPosition.X;
        // The object eases towards the end and needn't arrive: on the way from 5 to 25 it must be
        // within 4 units of 25.
        Assert.True(MathF.Abs(towardsEnd - end) < MathF.Abs(start - end) * 0.2f + 1e-3f);
        s.Frames(20); // 0.72 s in: between the first and second switch
        Assert.True(move.Move);
        Assert.True(MathF.Abs(go.Transform.LocalPosition.X - start) < MathF.Abs(towardsEnd - start));
        Assert.Equal((2f, 3f), (go.Transform.LocalPosition.Y, go.Transform.LocalPosition.Z));
        go.SetActive(false);
        go.SetActive(true); // enabling again starts a fresh toggle at "go to the end"
        Assert.False(move.Move);
    }

    /// <summary>
    /// The step is per frame, not per second: ten frames at -2 degrees make -20, which reads as
    /// 340.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2f)] // both set: Left wins
    [InlineData(false, true, -2f)]
    [InlineData(true, false, 2f)]
    [InlineData(false, false, 0f)]
    public void Frame_spins_turn_a_fixed_step_each_frame(bool left, bool right, float step)
    {
        var s = new Stage();
        var image = s.Put("Image", Vector3.Zero).AddComponent<Rotate_Image>();
        image.Left = left; image.Right = right;
        var circle = s.Put("Circle", Vector3.Zero).AddComponent<Rotate_Kite_Circle>();
        circle.Left = left; circle.Right = right;
        s.Frames(10);
        // Brings a negative expected angle into 0 to 360, the range the angles are compared in.
        float Wrap(float a) => (a % 360 + 360) % 360;
        Assert.Equal(Wrap(10 * step), image.Transform.EulerAngles.Z, 2);
        Assert.Equal(Wrap(10 * step), circle.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Turning_things_keep_their_pitch_and_roll_and_turn_by_the_second()
    {
        var s = new Stage();
        var fast = s.Put("Vent", Vector3.Zero);
        // Pitch and roll start at values other than zero, so a spin that overwrote them would be
        // noticed.
        fast.Transform.EulerAngles = new Vector3(10, 0, 5);
        fast.AddComponent<Rotate>();
        var slow = s.Put("Wheel", Vector3.Zero);
        slow.AddComponent<Rotate_Y_Rotation>().Speed = 30;
        s.Frames(60);
        var e = fast.Transform.EulerAngles;
        // Sixty frames are one second, so the vent has turned 100 degrees at its default rate.
        // Rounding hides the small error from adding up sixty steps.
        Assert.Equal((10f, 100f, 5f), (MathF.Round(e.X, 2), MathF.Round(e.Y, 1), MathF.Round(e.Z, 2)));
        Assert.Equal(30f, slow.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_sky_picks_one_vault_and_turns_it_with_game_time()
    {
        var s = new Stage();
        var vaults = Enumerable.Range(0, 3).Select(i => s.Put($"Sky_{i}", Vector3.Zero)).ToArray();
        var sky = s.Put("Sky", Vector3.Zero).AddComponent<RotateSky>();
        sky.All_skybox = vaults;
        s.Frames(120);
        Assert.Single(vaults, v => v.ActiveSelf);
        Assert.Same(sky.Sky, vaults.Single(v => v.ActiveSelf));
        // The angle comes from the clock at 1.2 degrees a second: about 2.4 after 120 frames.
        Assert.Equal(s.World.Time.Now * 1.2f, sky.Sky!.Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// With three variants the valid numbers are 0 to 2. A missing Player_Spawner, 3 and -4 each
    /// fall back to a random pick.
    /// </summary>
    [Theory]
    [InlineData(false, -1, true)]   // online controller absent: random
    [InlineData(true, 2, false)]    // the room's variant
    [InlineData(true, 0, false)]
    [InlineData(true, 3, true)]     // out of range from the other client: not trusted
    [InlineData(true, -4, true)]
    public void The_scenery_variant_follows_the_room_only_when_it_names_one(bool room, int environment, bool random)
    {
        var s = new Stage();
        if (room) s.Put("Player_Spawner", Vector3.Zero).AddComponent<Player_Spawner>().Environment_ID = environment;
        var variants = Enumerable.Range(0, 3).Select(i => { var v = s.Put($"Variant_{i}", Vector3.Zero); v.SetActive(false); return v; }).ToArray();
        var setting = s.Put("Festival", Vector3.Zero).AddComponent<Random_Environment>();
        setting.All_Obj = variants;
        setting.Online_Mode = true;
        s.Frames();
        Assert.Single(variants, v => v.ActiveSelf);
        Assert.InRange(setting.Chosen, 0, 2);
        // A random pick may happen to equal any valid number, so in those rows only the range and
        // the single active variant are checked.
        if (!random) Assert.Equal(environment, setting.Chosen);
    }

    /// <summary>
    /// The value climbs for one second and falls for the next: 3.25 is 1.25 into its two-second
    /// cycle, so it gives 2 - 1.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(3.25f, 0.75f)]
    public void Blinking_ping_pongs_over_two_seconds(float t, float alpha) => Assert.Equal(alpha, Image_Open_Close.PingPong(t), 4);

    [Fact]
    public void A_blinking_text_pulses_light_red_never_fading_out_and_a_picture_stays_white()
    {
        var s = new Stage();
        var text = s.Put("Text", Vector3.Zero).AddComponent<Text>();
        var blinkText = text.GameObject.AddComponent<Image_Open_Close>();
        blinkText.RAW_IMG = false; blinkText.TXT = true;
        var glow = s.Put("Glow", Vector3.Zero).AddComponent<Billboard>();
        // The flags keep their defaults here, which make the component treat its object as a
        // picture.
        glow.GameObject.AddComponent<Image_Open_Close>();
        s.Frames(90);
        // After 90 frames, about 1.5 s, the value is near 0.5 and a near 128. The text's alpha is
        // then about 192, and over a cycle it runs from 128 to 255.
        byte a = (byte)MathF.Round(Image_Open_Close.PingPong(s.World.Time.Now) * 255);
        Assert.Equal(new Color(255, 130, 120, (byte)(128 + a / 2)), text.Color); // at least half strength: it stays readable
        Assert.Equal(new Color(255, 255, 255, a), glow.Color);
    }

    [Fact]
    public void A_pulse_swings_between_its_bounds()
    {
        var s = new Stage();
        var go = s.Put("Star", Vector3.Zero);
        go.Transform.LocalScale = new Vector3(1.1f);
        var pulse = go.AddComponent<Scalling>();
        // Both start outside the possible range, so the first frame's scale replaces them.
        float min = 9, max = 0;
        var turns = 0;
        bool last = pulse.growing;
        for (int i = 0; i < 600; i++)
        {
            s.Frames();
            float x = go.Transform.LocalScale.X;
            min = MathF.Min(min, x); max = MathF.Max(max, x);
            // Counts changes of direction. Four or more in ten seconds show a lasting swing, not a
            // single growth and return.
            if (pulse.growing != last) { turns++; last = pulse.growing; }
        }
        Assert.InRange(min, 1.0f, 1.05f);
        Assert.InRange(max, 1.2f, 1.3f);
        Assert.True(turns >= 4);
    }

    [Fact]
    public void Scrolling_textures_follow_game_time()
    {
        var s = new Stage();
        var up = s.Put("Poster", Vector3.Zero);
        up.AddComponent<MeshRenderer>().Material = new Material("poster");
        up.AddComponent<NewBehaviourScript>();
        var side = s.Put("Ticker", Vector3.Zero);
        side.AddComponent<MeshRenderer>().Material = new Material("ticker");
        side.AddComponent<ArrowOffSet>();
        s.Frames(90);
        float t = s.World.Time.Now;
        // The offset is time multiplied by a rate, not a sum of steps, so it can be compared
        // exactly. At 1.5 s the poster has moved 0.015 upwards and the ticker 0.75 sideways.
        Assert.Equal(new Vector2(0, t * 0.01f), up.GetComponent<MeshRenderer>()!.Material.TextureOffset);
        Assert.Equal(new Vector2(t * 0.5f, 0), side.GetComponent<MeshRenderer>()!.Material.TextureOffset);
    }

    /// <summary>
    /// Levels 0, 1 and 16 leave the strip at its origin; the rows from 2 to 15 move it left,
    /// further for higher levels.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(2, -65f)]
    [InlineData(8, -3425f)]
    [InlineData(15, -6900f)]
    [InlineData(16, 0f)]
    public void The_level_strip_glides_to_the_reached_level(int level, float target)
    {
        var s = new Stage(prefs: st => st.SetInt("LVL_COMPLETED", level));
        var canvas = s.Put("Canvas", Vector3.Zero);
        canvas.AddComponent<Canvas>();
        var strip = s.Scene.Create("Level_Panel", canvas.Transform).AddComponent<RectTransform>();
        // Anchors stretched over the parent with no extra size make both edge offsets start at
        // zero, so the values read later come from the scroller alone.
        strip.AnchorMin = new Vector2(0, 0); strip.AnchorMax = new Vector2(1, 1); strip.Pivot = new Vector2(0, 0.5f);
        strip.SizeDelta = Vector2.Zero;
        var scroller = strip.GameObject.AddComponent<AutoScrolling>();
        scroller.Level_Panel = strip;
        s.Frames();
        Assert.Equal(target + 1200, RectOffsets.Max(strip).X, 2); // the right edge is set at once
        // The left edge glides for up to four seconds and stops near the target. For level 8 the
        // right edge is at -3425 + 1200 = -2225 from the first frame, while the left one travels
        // to about -3425.
        s.Frames(240);
        Assert.False(scroller.moving);
        Assert.InRange(RectOffsets.Min(strip).X, target - 10, target + 10);
        Assert.Equal(target + 1200, RectOffsets.Max(strip).X, 2);
    }

    [Fact]
    public void Rect_offsets_move_one_edge_and_leave_the_other()
    {
        var r = new GameObject_Rect();
        // The helper's rectangle runs from (-30, -20) to (50, 40). Moving its lower corner must
        // leave (50, 40) alone, and moving the upper one must then keep the new (-300, -20).
        RectOffsets.SetMin(r.Rect, new Vector2(-300, -20));
        Assert.Equal(new Vector2(-300, -20), RectOffsets.Min(r.Rect));
        Assert.Equal(new Vector2(50, 40), RectOffsets.Max(r.Rect));
        RectOffsets.SetMax(r.Rect, new Vector2(900, 10));
        Assert.Equal(new Vector2(-300, -20), RectOffsets.Min(r.Rect));
        Assert.Equal(new Vector2(900, 10), RectOffsets.Max(r.Rect));
    }

    /// <summary>
    /// Builds a rectangle with an off-centre pivot, so moving one edge has to change position and
    /// size together in the right proportion.
    /// </summary>
    private sealed class GameObject_Rect
    {
        public RectTransform Rect { get; }
        public GameObject_Rect()
        {
            var s = new Stage();
            Rect = s.Put("R", Vector3.Zero).AddComponent<RectTransform>();
            // A quarter of the width lies left of the pivot: 10 - 0.25 * 160 = -30 and 10 + 0.75 *
            // 160 = 130.
            Rect.Pivot = new Vector2(0.25f, 0.5f);
            Rect.AnchoredPosition = new Vector2(10, 10);
            Rect.SizeDelta = new Vector2(160, 60); // min (-30, -20), max (130, 40)
            // Pulls the right edge from 130 to 50 and keeps the left one at -30, so the width
            // falls from 160 to 80.
            RectOffsets.SetMax(Rect, new Vector2(50, 40));
        }
    }
}
