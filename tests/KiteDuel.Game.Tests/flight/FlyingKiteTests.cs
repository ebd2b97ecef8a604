/*
 * Drives the kite's flight model through a small play scene and checks its tap counters, string
 * length, steering limits, falling, ground contact and reset. Each test builds a FlightFixture,
 * whose constructor clears the game's static state and runs one paused frame, so a test that needs
 * a static such as KitePatch or CHK_GameOver sets it afterwards. Input then arrives through direct
 * calls on the kite or rig, or through the fixture's frames. Results are read from the kite's
 * transform, the statics shared by kite and rig, the shown speed indicator and, online, the calls
 * recorded by the fake network.
 */
using System.Numerics;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Numerics;
using KiteDuel.Engine.Physics;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Tests.Flight;

public class FlyingKiteTests
{
    /// <summary>
    /// Keeps the recorded calls in sending order, because the tests compare the whole sequence. The
    /// casts expect a float value first and the counter's name second.
    /// </summary>
    private static List<(float Value, string Key)> CounterCalls(FlightFixture f) =>
        f.Network.Calls("SendKhech_Dhil_Data").Select(c => ((float)c.Args[0], (string)c.Args[1])).ToList();

    /// <summary>
    /// A counter rests at 10 and a tap adds 1.5 while it is still below the limit, so it can end
    /// above it. Offline, 13 taps give 29.5, the 14th gives 31 and later ones change nothing.
    /// Online, 40 taps land on 70 exactly and 60 taps stay there.
    /// </summary>
    [Theory]
    [InlineData(false, "Dhil", 1, 11.5f)]
    [InlineData(false, "Dhil", 20, 31f)]   // 14 taps reach the limit of 30; the 15th no longer adds
    [InlineData(false, "Khech", 20, 31f)]
    [InlineData(true, "Dhil", 20, 40f)]
    [InlineData(true, "Dhil", 40, 70f)]
    [InlineData(true, "Dhil", 60, 70f)]
    public void QuickTapsRaiseTheCounterUpToTheLimitOfTheMode(bool online, string button, int taps, float expected)
    {
        var f = new FlightFixture(new() { Online = online });
        for (int i = 0; i < taps; i++)
        {
            if (button == "Dhil") f.Kite.BT_TAP_Dhil(); else f.Kite.BT_TAP_Khech();
        }
        Assert.Equal(expected, button == "Dhil" ? FlyingKite.Val_Dhil : FlyingKite.Val_Khech);
        // The counter that was not tapped must still be at its resting value.
        Assert.Equal(10f, button == "Dhil" ? FlyingKite.Val_Khech : FlyingKite.Val_Dhil);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACounterDropsToRestInOneStepHalfASecondAfterTheLastTap(bool online)
    {
        var f = new FlightFixture(new() { Online = online });
        f.Kite.BT_TAP_Dhil();
        f.Kite.BT_TAP_Dhil();
        // The hold time runs from the last tap. The two loops stop at 0.45 s and 0.55 s, on either
        // side of the half second, so the test doesn't depend on the exact frame in which the
        // counter drops.
        float tappedAt = f.Now;
        var seen = new List<float>();
        while (f.Now < tappedAt + 0.45f)
        {
            f.Frame();
            seen.Add(FlyingKite.Val_Dhil);
        }
        Assert.All(seen, v => Assert.Equal(13f, v));
        // TEMP_Val_Dhil carries the tapped value, 10 + 2 × 1.5 = 13, for as long as the let-out
        // lasts, and goes to 0 when the counter is back at rest.
        Assert.Equal(13f, FlyingKite.TEMP_Val_Dhil);

        while (f.Now < tappedAt + 0.55f) f.Frame();
        Assert.Equal(10f, FlyingKite.Val_Dhil);
        Assert.Equal(0f, FlyingKite.TEMP_Val_Dhil);
        if (online)
        {
            // Two per tap, then exactly one for the drop back to rest.
            Assert.Equal([(11.5f, "Dhil"), (10f, "Khech"), (13f, "Dhil"), (10f, "Khech"), (10f, "Dhil")], CounterCalls(f));
            Assert.All(f.Network.Sent, c => Assert.Equal(RpcTarget.Others, c.Target));
        }
        else
        {
            Assert.Empty(f.Network.Sent);
        }
    }

    [Fact]
    public void AKhechTapWhileLettingOutCancelsTheLetOutAtOnce()
    {
        var f = new FlightFixture();
        f.Kite.BT_TAP_Dhil();
        f.Kite.BT_TAP_Dhil();
        f.Step();
        // The indicator index tells the kite's state: 0 while letting out, 1 while pulling in and
        // 2 when idle.
        Assert.Equal(0, f.ShownIndicator());
        Assert.Equal(13f, FlyingKite.TEMP_Val_Dhil);

        // Both values are checked before another frame runs, so the cancelling has to happen
        // inside the tap itself. The indicator and the reel flags follow in the next physics step.
        f.Kite.BT_TAP_Khech();
        Assert.Equal(10f, FlyingKite.Val_Dhil);
        Assert.Equal(0f, FlyingKite.TEMP_Val_Dhil);
        f.Step();
        Assert.Equal(1, f.ShownIndicator());
        Assert.True(Player_Camera.Firki_Khech);
        Assert.False(Player_Camera.Firki_Dhil);
        // ... so the reel turns inwards now.
        var reel = f.Rig.Firki_Obj!.Transform;
        // The reel turns 10 degrees in a frame. The angle is read just before that frame, and the
        // modulo covers a turn that passes 360.
        float before = reel.EulerAngles.X;
        f.Frame();
        Assert.Equal((before + 10f) % 360f, reel.EulerAngles.X, 2);
    }

    [Fact]
    public void WithTheStringAtFullLengthLettingOutMovesNothingButTheCounterStillExpires()
    {
        // At 200.5 the string counts as fully run out, so letting out is refused while the tap is
        // still counted. The first run ends before the half second is over and the second ends
        // after it, which separates the blocked movement from the counter's own expiry.
        var f = new FlightFixture(new() { KiteAt = new Vector3(0, 0, 200.5f) });
        var start = f.Kite.Transform.Position;
        f.Kite.BT_TAP_Dhil();
        f.RunSeconds(0.3f);
        Assert.Equal(start, f.Kite.Transform.Position);
        Assert.False(Player_Camera.Firki_Dhil);
        Assert.Equal(11.5f, FlyingKite.Val_Dhil);

        f.RunSeconds(0.3f);
        Assert.Equal(10f, FlyingKite.Val_Dhil);
        Assert.Equal(start, f.Kite.Transform.Position);
    }

    [Fact]
    public void LettingOutClimbsRollsAndRunsOutString()
    {
        var f = new FlightFixture(new() { KiteAt = new Vector3(0, 0, 30) });
        f.Kite.BT_TAP_Dhil();
        f.Step();
        Assert.True(Player_Camera.Firki_Dhil);
        Assert.True(Player_Camera.distance > 30f);
        Assert.True(f.Kite.Transform.Position.Y > 0f);
        // The kite records the place it has flown to in tempPosition, which is also the place an
        // idle kite is held at.
        Assert.Equal(f.Kite.Transform.Position, f.Kite.tempPosition);
    }

    // A downward swipe, the pull key and the KHECH button reel string in; a bare pull tap (what the flight
    // model's own tap does) only turns the reel.
    [Theory]
    [InlineData("swipe", true)]
    [InlineData("key", true)]
    [InlineData("button", true)]
    [InlineData("tap", false)]
    public void PullingReelsTheKiteInAfterASwipeThePullKeyOrTheButton(string how, bool reelsIn)
    {
        var f = new FlightFixture(new() { KiteAt = new Vector3(0, 0, 30) });
        var start = f.Kite.Transform.Position;
        var reelBefore = f.Rig.Firki_Obj!.Transform.Rotation;
        switch (how)
        {
            // Screen y grows upwards, so going from 600 to 500 is a downward swipe of 100. It
            // takes two frames, one for the finger going down and one for lifting it.
            case "swipe": f.Swipe(new Vector2(900, 600), new Vector2(900, 500)); break;
            case "key": f.Frame(i => i.PressKeyOnce(Key.Down)); break;
            case "button": f.Rig.PullIn(); f.Frame(); break;
            default: f.Kite.BT_TAP_Khech(); f.Frame(); break;
        }
        // Whichever way the pull is made, it must count as exactly one tap: 10 + 1.5.
        Assert.Equal(11.5f, FlyingKite.Val_Khech);
        f.Frames(5);

        Assert.True(Player_Camera.Firki_Khech);
        Assert.NotEqual(reelBefore, f.Rig.Firki_Obj.Transform.Rotation);
        // The reel turns in all four cases, so only the string length or the position can show
        // whether the kite really came in.
        if (reelsIn) Assert.True(Player_Camera.distance < 29.9f);
        else Assert.Equal(start, f.Kite.Transform.Position);
    }

    /// <summary>
    /// The string length below which an idle kite climbs lies between 10 and 19.9.
    /// </summary>
    [Theory]
    [InlineData(25f, true)]
    [InlineData(19.9f, true)]
    [InlineData(10f, false)]
    public void AnIdleKiteHangsStillOnALongStringAndClimbsOnAShortOne(float z, bool holds)
    {
        var f = new FlightFixture(new() { KiteAt = new Vector3(0, 0, z) });
        var start = f.Kite.tempPosition;
        // Pushes the kite aside without touching tempPosition. On a long string the next step puts
        // it back at the recorded place. On a short one it flies on from where it was pushed,
        // which is why the height is compared with 0.2 and not with 0.
        f.Kite.Transform.Position = start + new Vector3(0.3f, 0.2f, 0);
        f.Step();
        if (holds)
        {
            Assert.Equal(start, f.Kite.Transform.Position);
            f.Frames(3);
            Assert.Equal(start, f.Kite.Transform.Position);
        }
        else
        {
            Assert.True(f.Kite.Transform.Position.Z > z);
            Assert.True(f.Kite.Transform.Position.Y > 0.2f);
            Assert.Equal(f.Kite.Transform.Position, f.Kite.tempPosition);
        }
        Assert.Equal(2, f.ShownIndicator());
    }

    [Fact]
    public void TheFirstTapOfACrossingRestartsTheCountOnline()
    {
        var f = new FlightFixture(new() { Online = true });
        f.Kite.BT_TAP_Dhil();
        f.Kite.BT_TAP_Dhil();
        // The crossing is set on the kite itself, and the physics step carries it over to the
        // static KitePatch. Clearing the network's list afterwards leaves only the calls made by
        // taps during the crossing.
        f.Kite.IS_KITE_PATCH = 1;
        f.Step();
        Assert.Equal(1, FlyingKite.KitePatch);
        f.Network.Sent.Clear();

        // The two earlier taps had brought the counter to 13. The first tap of the crossing sets
        // it back to 10 instead of adding, and the second counts up again to 11.5. Each tap sends
        // both counters.
        f.Kite.BT_TAP_Dhil();
        Assert.Equal(10f, FlyingKite.Val_Dhil);
        Assert.True(f.Kite.IS_Patch_Start_Dhil);
        f.Kite.BT_TAP_Dhil();
        Assert.Equal(11.5f, FlyingKite.Val_Dhil);
        Assert.Equal([(10f, "Dhil"), (10f, "Khech"), (11.5f, "Dhil"), (10f, "Khech")], CounterCalls(f));
    }

    /// <summary>
    /// With the audio manager present, its status picks the sign that counts: empty health or a
    /// finished game when Offline, the kite's own isDeath when online.
    /// </summary>
    [Theory]
    // Without the audio manager nothing counts as lost.
    [InlineData(false, Sound_Manager.Status.Offline, "health", false)]
    [InlineData(false, Sound_Manager.Status.online, "dead", false)]
    [InlineData(false, Sound_Manager.Status.online, "gameover", false)]
    [InlineData(true, Sound_Manager.Status.Offline, "health", true)]
    [InlineData(true, Sound_Manager.Status.online, "health", false)]
    [InlineData(true, Sound_Manager.Status.online, "dead", true)]
    [InlineData(true, Sound_Manager.Status.Offline, "dead", false)]
    [InlineData(true, Sound_Manager.Status.Offline, "gameover", true)]
    public void ALostKiteFallsOnlyWhenItsMatchSaysSo(bool soundManager, Sound_Manager.Status status, string cause, bool falls)
    {
        var f = new FlightFixture(new() { SoundManager = soundManager, Status = status });
        var start = f.Kite.Transform.Position;
        switch (cause)
        {
            case "health": Player_Camera.Health = 0; break;
            case "dead": f.Kite.isDeath = true; break;
            default: Playarea.CHK_GameOver = 1; break;
        }
        f.Frames(3);
        // Gravity is off in the fixture's body, so finding it on shows that the fall was started
        // by the kite.
        Assert.Equal(falls, f.Body.UseGravity);
        if (falls) Assert.NotEqual(start, f.Kite.Transform.Position);
        else Assert.Equal(start, f.Kite.Transform.Position);
    }

    [Fact]
    public void AHeldJoystickRollsTheKiteToTheHandleAndTugsItAlongItsNose()
    {
        var f = new FlightFixture();
        // The kite takes its roll from the handle's local Z angle, so 30 degrees here must come
        // out as a roll of 30.
        f.Rig.joystick!.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var start = f.Kite.Transform.Position;
        f.Step(i => i.SetButton("moveTopLeft", true));
        Assert.True(f.Kite.Thumka);
        Assert.Equal(30f, f.Kite.Transform.EulerAngles.Z, 3);
        Assert.NotEqual(start, f.Kite.Transform.Position);

        // Released: the tug runs out half a second after it began.
        f.Frame(i => i.SetButton("moveTopLeft", false));
        f.RunSeconds(0.55f);
        Assert.False(f.Kite.Thumka);
    }

    [Fact]
    public void DuringACrossingTheJoystickDoesNothing()
    {
        var f = new FlightFixture();
        // Set after the fixture is built, because its constructor resets this static.
        FlyingKite.KitePatch = 1;
        f.Rig.joystick!.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        f.Step(i => i.SetButton("moveTopLeft", true));
        Assert.False(f.Kite.Thumka);
        Assert.Equal(0f, f.Kite.Transform.EulerAngles.Z, 3);
    }

    /// <summary>
    /// The level rows force a roll for a yaw from 70 to 290, the online rows from 65 to 295 and the
    /// room rows from 60 to 300, with 90 on the low side and -90 on the high side. A height exactly
    /// on the limit forces nothing: level is free at -4 and forced at -4.01.
    /// </summary>
    [Theory]
    // mode, yaw, pitch, height, forced roll (NaN = none); inclusive ends, strict height.
    [InlineData("level", 70f, 0f, 0f, 90f)]
    [InlineData("level", 90f, 0f, 0f, 90f)]
    [InlineData("level", 69.9f, 0f, 0f, float.NaN)]
    [InlineData("level", 279f, 0f, 0f, -90f)]
    [InlineData("level", 290f, 0f, 0f, -90f)]
    [InlineData("level", 290.1f, 0f, 0f, float.NaN)]
    [InlineData("level", 0f, 300f, 0f, 180f)]
    [InlineData("level", 0f, 310f, 0f, 180f)]
    [InlineData("level", 0f, 310.1f, 0f, float.NaN)]
    [InlineData("level", 0f, 0f, -4f, float.NaN)]
    [InlineData("level", 0f, 0f, -4.01f, 0f)]
    [InlineData("level", 0f, 0f, -2f, float.NaN)]
    [InlineData("online", 65f, 0f, 0f, 90f)]
    [InlineData("online", 64.9f, 0f, 0f, float.NaN)]
    [InlineData("online", 295f, 0f, 0f, -90f)]
    [InlineData("online", 295.1f, 0f, 0f, float.NaN)]
    [InlineData("online", 0f, 0f, -1f, float.NaN)]
    [InlineData("online", 0f, 0f, -1.01f, 0f)]
    [InlineData("room", 60f, 0f, 0f, 90f)]
    [InlineData("room", 59.9f, 0f, 0f, float.NaN)]
    [InlineData("room", 300f, 0f, 0f, -90f)]
    [InlineData("room", 300.1f, 0f, 0f, float.NaN)]
    [InlineData("room", 0f, 0f, -2f, 0f)]
    public void SteeringLimitsPerMode(string mode, float yaw, float pitch, float height, float roll)
    {
        var rule = mode switch { "level" => SteeringLimit.LevelOrQuick, "online" => SteeringLimit.Online, _ => SteeringLimit.OfflineRoom };
        // NaN stands in the rows for "no roll forced", because an attribute argument can't be a
        // nullable float. It becomes null here, which is what ForcedRoll returns when no limit is
        // met.
        float? expected = float.IsNaN(roll) ? null : roll;
        Assert.Equal(expected, rule.ForcedRoll(new Vector3(pitch, yaw, 0), height));
    }

    /// <summary>
    /// A yaw of 62 tells the two offline rules apart: it is inside the room's range, which starts
    /// at 60, but short of the level's 70.
    /// </summary>
    [Theory]
    // Level mode and offline rooms test the rig's heading, online the kite's own.
    [InlineData(0, 0, 80f, 0f, true)]
    [InlineData(0, 0, 0f, 80f, false)]
    [InlineData(0, 0, 62f, 0f, false)]
    [InlineData(0, 1, 62f, 0f, true)]
    [InlineData(1, 0, 80f, 0f, false)]
    [InlineData(1, 0, 0f, 80f, true)]
    public void TheSteeringLimitTestsTheObjectOfTheMode(int onlineMode, int offlineRoom, float rigYaw, float kiteYaw, bool forced)
    {
        var f = new FlightFixture(new()
        {
            Online = onlineMode == 1,
            Prefs = s => s.SetInt("OFFLINE_ROOM_JOIN", offlineRoom),
        });
        f.Rig.Transform.EulerAngles = new Vector3(0, rigYaw, 0);
        // 33 is a roll that no limit sets, so finding it unchanged proves that no correction was
        // made.
        f.Kite.Transform.EulerAngles = new Vector3(0, kiteYaw, 33);
        f.Kite.Set_Limit();
        Assert.Equal(forced ? 90f : 33f, f.Kite.Transform.EulerAngles.Z, 3);
        Assert.Equal(forced, f.Kite.limit);
    }

    [Fact]
    public void TheFirstSteeringCorrectionLetsGoOfTheJoystickOnce()
    {
        var f = new FlightFixture();
        f.Rig.Transform.EulerAngles = new Vector3(0, 80, 0);
        f.Kite.Set_Limit();
        // The second call finds the limit already set and must not release the joystick again. The
        // release switches the joystick off and straight back on, so the count is 1 while the
        // object is still active.
        f.Kite.Set_Limit();
        Assert.Equal(1, f.Joystick.Disabled);
        Assert.True(f.Joystick.GameObject.ActiveSelf);
        Assert.True(f.Kite.limit);

        // Back inside the allowed range the flag clears, which makes the kite ready to release the
        // joystick at the next correction.
        f.Rig.Transform.EulerAngles = Vector3.Zero;
        f.Kite.Set_Limit();
        Assert.False(f.Kite.limit);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TouchingTheGroundLevelsTheKiteUnlessTheMatchIsOver(bool gameOver, bool levels)
    {
        var f = new FlightFixture(new() { KiteAt = new Vector3(0, 0, 25) });
        f.Kite.GameObject.AddComponent(new Collider { Size = new Vector3(1, 1, 0.2f) });
        f.Kite.Transform.EulerAngles = new Vector3(0, 0, 50);
        Playarea.CHK_GameOver = gameOver ? 1 : 0;
        var ground = f.World.CreateObject("Roof");
        ground.Tag = "Ground";
        ground.Transform.Position = new Vector3(0, -0.5f, 25);
        // Centred at -0.5 and 1.2 high, the box reaches from -1.1 to 0.1, so it already overlaps
        // the kite at height 0 and contact comes in the first physics step.
        ground.AddComponent(new Collider { Size = new Vector3(20, 1.2f, 20) });
        f.Step();
        Assert.Equal(levels ? 0f : 50f, f.Kite.Transform.EulerAngles.Z, 2);
        Assert.Equal(levels, f.Kite.limit);
        Assert.Equal(levels ? 1 : 0, f.Joystick.Disabled);
    }

    [Fact]
    public void DirectionButtonsSetAFixedRollOnceUntilAnotherIsPressed()
    {
        var f = new FlightFixture();
        f.Kite.Transform.EulerAngles = new Vector3(10, 20, 30);
        f.Kite.BT_LeftThumka();
        Assert.Equal(new Vector3(0, 0, 270), Round(f.Kite.Transform.EulerAngles));
        // A roll of 45 that no button sets shows whether the repeated left press acts. It doesn't,
        // until the right button has been pressed in between.
        f.Kite.Transform.EulerAngles = new Vector3(0, 0, 45);
        f.Kite.BT_LeftThumka();
        Assert.Equal(45f, f.Kite.Transform.EulerAngles.Z, 3);
        f.Kite.BT_RightThumka();
        Assert.Equal(90f, f.Kite.Transform.EulerAngles.Z, 3);
        f.Kite.BT_LeftThumka();
        Assert.Equal(270f, f.Kite.Transform.EulerAngles.Z, 3);
        f.Kite.BT_Down_Thumka();
        Assert.Equal(180f, f.Kite.Transform.EulerAngles.Z, 3);

        float tugStarted = f.Kite.reset_TIME;
        // Lets the clock move on, so a tug restarted by BT_Sthir would show up as a different
        // reset_TIME.
        f.Frames(3);
        f.Kite.BT_Sthir();
        Assert.Equal(Vector3.Zero, Round(f.Kite.Transform.EulerAngles));
        Assert.Equal(tugStarted, f.Kite.reset_TIME);
        Assert.False(f.Kite.LFT_Thumka);
    }

    [Fact]
    public void ResetPutsTheKiteBackAtTheOriginWithCountersAtRest()
    {
        var f = new FlightFixture();
        f.Kite.BT_TAP_Dhil();
        f.Step();
        f.Body.UseGravity = true;
        f.Kite.Reset_Kite();
        Assert.Equal(Vector3.Zero, f.Kite.Transform.Position);
        // The rig stands at the origin too, so the string length becomes 0.
        Assert.Equal(0f, Player_Camera.distance);
        Assert.Equal(10f, FlyingKite.Val_Dhil);
        Assert.Equal(0f, FlyingKite.TEMP_Val_Dhil);
        Assert.False(f.Body.UseGravity);

        // While strings are crossed a reset is refused.
        f.Kite.Transform.Position = new Vector3(0, 0, 5);
        FlyingKite.KitePatch = 1;
        f.Kite.Reset_Kite();
        Assert.Equal(new Vector3(0, 0, 5), f.Kite.Transform.Position);
    }

    /// <summary>
    /// Setting and reading Euler angles leaves small float errors, so a value such as 269.999 is
    /// rounded to 270 before an exact comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
