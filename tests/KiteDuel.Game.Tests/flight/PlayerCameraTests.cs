/*
 * Each test builds a flight scene with FlightFixture, drives it through touches, button handlers
 * or whole frames, and then reads the result from the rig, the kite or static fields. Saved
 * preferences and the kite position go in through the fixture's options, because they must be in
 * place while the scene is built. Static state on Playarea, Player_Camera and FlyingKite is
 * written afterwards, just before the frame that reads it. Tests that need the kite to hold its
 * place set Playarea.CHK_PauseALERT_OPEN, which still lets the rig update its texts, string and
 * rotation.
 */
using System.Numerics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Tests.Flight;

public class PlayerCameraTests
{
    /// <summary>
    /// One swipe adds 1.5 to the counter of its direction, 10 to 11.5, and leaves the other at 10.
    /// A travel of exactly 30 changes neither. Only the downward swipe raises the cut flag.
    /// </summary>
    [Theory]
    // Vertical travel in canvas pixels (y up); only more than 30 counts.
    [InlineData(30f, false, "none")]
    [InlineData(31f, false, "Dhil")]
    [InlineData(-30f, false, "none")]
    [InlineData(-31f, false, "Khech")]
    [InlineData(200f, true, "none")]
    [InlineData(-200f, true, "none")]
    public void ATouchIsASwipeOnlyBeyondThirtyPixelsAndNeverFromTheJoystick(float dy, bool onJoystick, string tap)
    {
        var f = new FlightFixture();
        f.Swipe(new Vector2(900, 500), new Vector2(900, 500 + dy), beganOnJoystick: onJoystick);
        Assert.Equal(tap == "Dhil" ? 11.5f : 10f, FlyingKite.Val_Dhil);
        Assert.Equal(tap == "Khech" ? 11.5f : 10f, FlyingKite.Val_Khech);
        Assert.Equal(tap == "Khech", f.Rig.Cut_button_Press);
    }

    [Fact]
    public void TheNextFinishedTouchClearsTheCutFlag()
    {
        var f = new FlightFixture();
        f.Swipe(new Vector2(900, 500), new Vector2(900, 400));
        Assert.True(f.Rig.Cut_button_Press);
        // This touch rises just 5 pixels, too little for a swipe, yet finishing it is enough to
        // drop the flag.
        f.Swipe(new Vector2(900, 500), new Vector2(905, 505));
        Assert.False(f.Rig.Cut_button_Press);
    }

    [Theory]
    // metres shown = string length × 5; over 1000 is capped even when the normal text would be frozen by game over.
    [InlineData(1000.4f, true, "1000<size=40> MTR</size>")]
    [InlineData(1000f, true, "old")]
    [InlineData(1000f, false, "1000<size=40> MTR</size>")]
    [InlineData(999.6f, false, "1000<size=40> MTR</size>")]
    [InlineData(123.4f, false, "123<size=40> MTR</size>")]
    public void TheStringLengthReadsInMetresCappedAtAThousand(float metres, bool gameOver, string expected)
    {
        // The kite sits straight ahead at a fifth of the wanted reading, so 123.4 metres means z =
        // 24.68. The 999.6 case reads 1000 by rounding, not through the cap.
        var f = new FlightFixture(new() { KiteAt = new Vector3(0, 0, metres / 5f) });
        // A known old text makes a skipped update visible: at game over exactly 1000 leaves it
        // alone, while 1000.4 still overwrites it.
        f.Rig.Distance_TXT!.Content = "old";
        Playarea.CHK_PauseALERT_OPEN = 1;
        Playarea.CHK_GameOver = gameOver ? 1 : 0;
        f.Frame();
        Assert.Equal(expected, f.Rig.Distance_TXT.Content);
    }

    /// <summary>
    /// Mode 1 shows the bare count; modes 2 and 0 show it out of three.
    /// </summary>
    [Theory]
    [InlineData(1, "2")]
    [InlineData(2, "2/3")]
    [InlineData(0, "2/3")]
    public void TheHudShowsTapPeaksAndTheCutCountOfTheMode(int mode, string cuts)
    {
        var f = new FlightFixture(new() { Prefs = s => s.SetInt("MODE_SELECT", mode) });
        Player_Camera.TotalKite_Cutting = 2;
        FlyingKite.TEMP_Val_Dhil = 17.5f;
        FlyingKite.TEMP_Val_Khech = 11.4f;
        Playarea.CHK_PauseALERT_OPEN = 1;
        f.Frame();
        Assert.Equal(cuts, f.Rig.Total_Cut_Value_TXT!.Content);
        Assert.Equal("17.5", f.Rig.SwipeUP_Speed_TXT!.Content);
        Assert.Equal("11.4", f.Rig.SwipeDown_Speed_TXT!.Content);
    }

    /// <summary>
    /// Kites run from 1 to 15 and reels from 1 to 11, and stepping past the last one returns to 1.
    /// A stored 0 also steps to 1.
    /// </summary>
    [Theory]
    [InlineData("Selected_Kite", 15, 1)]
    [InlineData("Selected_Kite", 0, 1)]
    [InlineData("Selected_Kite", 14, 15)]
    [InlineData("Selected_Reel", 10, 11)]
    [InlineData("Selected_Reel", 11, 1)]
    public void TheTestButtonsStepThroughKitesAndReelsAndRestart(string key, int before, int after)
    {
        var f = new FlightFixture(new() { Prefs = s => s.SetInt(key, before) });
        if (key == "Selected_Kite") f.Rig.BT_Kite_Inc(); else f.Rig.BT_Reel_Inc();
        Assert.Equal(after, f.World.Store.GetInt(key));
        f.Frame();
        Assert.Equal("PlayArea", f.World.Scenes.Active!.Name);
    }

    /// <summary>
    /// Numbers outside the table, here 31, 0 and -1, give the same colour as reel 18 instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(1, 202, 0, 100)]
    [InlineData(17, 190, 0, 131)]
    [InlineData(18, 193, 3, 3)]
    [InlineData(30, 36, 207, 2)]
    [InlineData(31, 193, 3, 3)]
    [InlineData(0, 193, 3, 3)]
    [InlineData(-1, 193, 3, 3)]
    public void ReelColours(int reel, byte r, byte g, byte b)
    {
        Assert.Equal(new Color(r, g, b), Camera_Follow.ReelColor(reel));
    }

    [Theory]
    // In level mode the level number picks the colour; otherwise the chosen reel of the country set does.
    [InlineData(2, 1, 5, 12, 5)]
    [InlineData(1, 1, 5, 12, 12)]
    [InlineData(3, 2, 5, 7, 7)]
    public void TheRigStringTakesTheColourOfTheReelOrOfTheLevel(int mode, int set, int level, int reel, int colourOf)
    {
        var f = new FlightFixture(new()
        {
            Prefs = s =>
            {
                s.SetInt("MODE_SELECT", mode);
                s.SetInt("IND_PAK_MODE_SELECT", set);
                s.SetInt("LVL_NO", level);
                // The key carries the set number, so with set 2 the reel is stored under
                // Selected_Reel_MODE_2. Level and reel always differ in the cases, so a colour
                // taken from the wrong one fails.
                s.SetInt("Selected_Reel_MODE_" + set, reel);
            },
        });
        var line = f.Rig.line!;
        Assert.Equal(Camera_Follow.ReelColor(colourOf), line.StartColor);
        Assert.Equal(Camera_Follow.ReelColor(colourOf), line.EndColor);
        Assert.Equal(Player_Camera.StringWidth, line.StartWidth);
    }

    [Fact]
    public void TheStringRunsFromTheHandToTheKiteWithItsBoxAlongItAndCollapsesWhenTheKiteIsLost()
    {
        // The offset is chosen for a whole-number length: 9 + 16 + 144 = 169, whose root is 13.
        var f = new FlightFixture(new() { KiteAt = new Vector3(3, 4, 12) });
        Playarea.CHK_PauseALERT_OPEN = 1;
        f.Frame();
        var line = f.Rig.line!;
        Assert.Equal(f.LinePoint1.Position, line.GetPosition(0));
        Assert.Equal(f.LinePoint2.Position, line.GetPosition(1));
        Assert.Equal(13f, Player_Camera.distance, 4);
        Assert.Equal(new Vector3(0, 0, 6f), Round(f.StringBox.Center));
        Assert.Equal(new Vector3(0.07f, 0.07f, 13f), Round(f.StringBox.Size));
        // The string start faces the kite, so the box lies along the string.
        Assert.Equal(Round(Vector3.Normalize(new Vector3(3, 4, 12))), Round(f.LinePoint1.Forward));

        // With no health left, the next frame pulls the hand end of the line onto the kite end and
        // empties the box, so nothing of the string remains to be drawn or hit.
        Player_Camera.Health = 0;
        f.Frame();
        Assert.Equal(f.LinePoint2.Position, line.GetPosition(0));
        Assert.Equal(f.LinePoint2.Position, line.GetPosition(1));
        Assert.Equal(Vector3.Zero, f.StringBox.Size);
        Assert.Equal(Vector3.Zero, f.StringBox.Center);
    }

    [Fact]
    public void TheRigFacesTheKiteAndTheKiteKeepsOnlyItsOwnRoll()
    {
        var f = new FlightFixture(new() { KiteAt = new Vector3(10, 10, 10) });
        // The kite starts with a roll and no pitch or yaw. The frame replaces pitch and yaw to
        // point it along the line from the rig, and the 40 degrees of roll must survive that.
        f.Kite.Transform.EulerAngles = new Vector3(0, 0, 40);
        Playarea.CHK_PauseALERT_OPEN = 1;
        f.Frame();
        var toKite = Vector3.Normalize(new Vector3(10, 10, 10));
        Assert.Equal(Round(toKite), Round(f.Rig.Transform.Forward));
        Assert.Equal(Round(toKite), Round(f.Kite.Transform.Forward));
        Assert.Equal(40f, f.Kite.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void TheReelTurnsWhileTheStringMovesAndStopsAtGameOver()
    {
        var f = new FlightFixture(new() { KiteAt = new Vector3(0, 0, 30) });
        var reel = f.Rig.Firki_Obj!.Transform;
        Player_Camera.Firki_Dhil = true;
        Playarea.CHK_PauseALERT_OPEN = 1;
        f.Frame();
        // 350 is a turn of -10 degrees, read back in the range 0 to 360.
        Assert.Equal(350f, reel.EulerAngles.X, 2);
        // Firki_Dhil stays true, so only the result flag can be what holds the reel still in the
        // second frame.
        Playarea.CHK_ShowResult = 1;
        f.Frame();
        Assert.Equal(350f, reel.EulerAngles.X, 2);
    }

    [Fact]
    public void TheRotateButtonsSpinTheKiteWhileHeld()
    {
        var f = new FlightFixture();
        Playarea.CHK_PauseALERT_OPEN = 1;
        // Pressing makes the body kinematic at once, before any frame runs, and releasing hands it
        // back to physics. The kite turns 4 degrees a frame: 5 frames left give 20, then 10 frames
        // right give 20 - 40 = -20, read as 340.
        f.Rig.EVE_Rotate_Left();
        Assert.True(f.Body.IsKinematic);
        f.Frames(5);
        Assert.Equal(20f, f.Kite.Transform.EulerAngles.Z, 2);
        f.Rig.EVE_Rotate_Left_STOP();
        f.Rig.EVE_Rotate_Right();
        f.Frames(10);
        Assert.Equal(340f, f.Kite.Transform.EulerAngles.Z, 2);
        f.Rig.EVE_Rotate_Right_STOP();
        Assert.False(f.Body.IsKinematic);
        f.Frames(3);
        Assert.Equal(340f, f.Kite.Transform.EulerAngles.Z, 2);
    }

    [Theory]
    [InlineData(0, "<size=50>RE-FLYING IN</size> {0} SECONDS")]
    [InlineData(1, "<size=50>TERBANG kembali</size> {0} DETIK")]
    public void TheRespawnCountdownKeepsCountingUntilTheKiteIsMarkedDead(int language, string format)
    {
        var f = new FlightFixture(new() { Prefs = s => s.SetInt("SELECTED_LAUNGUAGE", language) });
        Playarea.CHK_PauseALERT_OPEN = 1; // the kite stays where the respawn puts it
        var text = f.Rig.Respawning_info_TXT!;
        var shown = new List<string>();
        f.Rig.Delay_PlayerRepan();
        Assert.True(f.Rig.Respawning_Wait_Dialog!.ActiveSelf);
        // At 60 frames a second this stops 10 frames short of seven seconds, so the seventh value
        // is showing and an eighth can't appear. The text is sampled before each frame and kept
        // only when it changes, which catches the starting 4 as well.
        for (int frame = 0; frame < 60 * 7 - 10; frame++)
        {
            if (shown.Count == 0 || shown[^1] != text.Content) shown.Add(text.Content);
            f.Frame();
        }
        Assert.Equal(new[] { 4, 3, 2, 1, 0, -1, -2 }.Select(n => string.Format(format, n)), shown);
        Assert.True(f.Rig.Respawning_Wait_Dialog.ActiveSelf);

        // The countdown has run past zero because the kite was not marked dead. Once it is, the
        // next tick respawns it, and 1.2 seconds is long enough to include one.
        f.Kite.isDeath = true;
        f.Kite.Health = 0;
        // Moving the kite off the origin first proves that the respawn puts it back there.
        f.Kite.Transform.Position = new Vector3(5, 5, 5);
        f.RunSeconds(1.2f);
        Assert.False(f.Kite.isDeath);
        Assert.Equal(100f, f.Kite.Health);
        Assert.False(f.Rig.Respawning_Wait_Dialog.ActiveSelf);
        Assert.Equal(Vector3.Zero, f.Kite.Transform.Position);
        // An unchanged text over two more seconds shows that the countdown has ended, not just
        // that its dialog is hidden.
        string last = text.Content;
        f.RunSeconds(2f);
        Assert.Equal(last, text.Content);
    }

    /// <summary>
    /// Vector3 equality is exact, so both sides are rounded to three decimals to absorb
    /// floating-point error.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
