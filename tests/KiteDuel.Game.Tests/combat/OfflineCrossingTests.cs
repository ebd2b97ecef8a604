/*
 * Plays offline crossings between the player's string and a computer player's, from contact to the
 * decision. CombatScene builds the duel and steps it at 60 frames a second; the tests wait for
 * contact with RunUntilCrossed and then place their checks relative to that moment. Health falls
 * by 25 about every half second, and around two seconds after contact the tap speeds are compared
 * and one kite is cut. Much of the outcome is read from static members of Player_Camera,
 * FlyingKite and Playarea, which the scene's objects share.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Match;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Tests.Combat;

public class OfflineCrossingTests
{
    /// <summary>
    /// PlayerWins goes by the better of the two counters: 17.5 against 17 wins, 16 against 17
    /// loses, and equality wins. The length limit comes on top, so 31 against 29 wins at 299.9 but
    /// not at 300.
    /// </summary>
    [Theory]
    // string length (world units), Dhil and Khech at the decision, computer strength, player wins
    [InlineData(100f, 17.5f, 10f, 17f, true)]
    [InlineData(100f, 16f, 10f, 17f, false)]
    [InlineData(100f, 10f, 17f, 17f, true)]   // a pull burst counts as much, and reaching the strength is enough
    [InlineData(100f, 10f, 10f, 11f, false)]  // resting counters never win
    [InlineData(299.9f, 31f, 10f, 29f, true)]
    [InlineData(300f, 31f, 10f, 29f, false)]  // 1500 shown metres of string: no win whatever the taps
    public void TheStrongerSideAtTheDecisionCutsTheOther(float length, float dhil, float khech, float strength, bool wins) =>
        Assert.Equal(wins, kite_cut_detection.PlayerWins(length, dhil, khech, strength));

    [Theory]
    [InlineData(5, true)]  // 10 + 5 x 1.5 = 17.5 beats 17
    [InlineData(4, false)] // 16 loses, although a pull burst of 26.5 ran a moment earlier
    public void ACrossingDrainsHealthAndTheTapsAtTheDecisionCutOneKite(int dhilTaps, bool playerWins)
    {
        // Disposing the scene removes its handler for vibration requests.
        using var scene = new CombatScene();
        var ai = scene.ComputerKite!;
        float start = scene.RunUntilCrossed();
        // Set after contact, yet it counts, because the strengths are compared at the decision and
        // not when the strings meet.
        ai.AI_DhilKhech_Speed = 17;
        Assert.Equal(1, ai.AI_Patch);
        Assert.True(scene.Spark.GameObject.ActiveSelf);
        Assert.InRange(Vector3.Distance(scene.Spark.Transform.Position, new Vector3(0, 0, 12)), 0, 0.7f);

        var health = new List<float>();
        float lowest = 100;
        // Steps frame by frame and keeps the lowest health seen, so a dip between two sample times
        // is noticed too.
        void Until(float t)
        {
            while (scene.World.Time.Now < start + t) { scene.Frame(); lowest = MathF.Min(lowest, Player_Camera.Health); }
        }
        // Samples lie midway between the drains, at 0.25, 0.75, 1.25 and 1.75 s, so a frame of
        // drift cannot change what they read.
        foreach (float t in new[] { 0.25f, 0.75f })
        {
            Until(t);
            health.Add(Player_Camera.Health);
        }
        // Eleven taps raise the resting 10 by 1.5 each: 10 + 16.5 = 26.5. That would beat 17, but
        // it runs out before the decision and must not help.
        for (int i = 0; i < 11; i++) scene.Kite.BT_TAP_Khech();
        Assert.Equal(26.5f, FlyingKite.Val_Khech);
        Until(1.25f);
        health.Add(Player_Camera.Health);
        Until(1.75f);
        health.Add(Player_Camera.Health);
        Assert.Equal(10f, FlyingKite.Val_Khech); // the pull burst has expired
        for (int i = 0; i < dhilTaps; i++) scene.Kite.BT_TAP_Dhil();
        // Stops just short of the decision at about 2 s: the bar is still up and health has not
        // gone below 25.
        Until(1.98f);
        Assert.True(scene.Rig.HealthBar_Obj!.ActiveSelf);
        Assert.Equal([100f, 75f, 50f, 25f], health);
        Assert.Equal(25f, lowest);

        Until(2.1f);
        Assert.False(scene.Rig.HealthBar_Obj.ActiveSelf); // decided: the duel bar goes, whoever won
        Assert.Equal(0, ai.AI_Patch);
        Assert.False(scene.Spark.GameObject.ActiveSelf);
        Assert.Equal(5, scene.Vibrations); // contact, three ticks, decision
        // A win restores health and frees the player's kite at once, while a loss leaves health at
        // 0 and the kite held.
        if (playerWins)
        {
            Assert.True(ai.KiteCut);
            Assert.Equal(1, Player_Camera.TotalKite_Cutting);
            Assert.Equal(100f, Player_Camera.Health);
            Assert.Equal(0, FlyingKite.KitePatch);
            Assert.Equal(0, Playarea.CHK_GameOver);
            Assert.Equal(1, scene.Sound.Kaipo_Che.PlayCount);
        }
        else
        {
            Assert.False(ai.KiteCut);
            Assert.Equal(0, Player_Camera.TotalKite_Cutting);
            Assert.Equal(0f, Player_Camera.Health);
            Assert.Equal(1, FlyingKite.KitePatch); // held until the play area gives the player a new kite
            Assert.Equal(1, Playarea.CHK_GameOver);
            Assert.Equal(1, scene.Sound.Bhaibhai.PlayCount);
        }
    }

    [Fact]
    public void ACutComputerKiteLosesItsStringAndFallsAway()
    {
        using var scene = new CombatScene();
        var ai = scene.ComputerKite!;
        scene.RunSeconds(0.2f);
        var before = ai.Transform.Position;
        // Setting the flag directly tests the fall alone, without depending on how a crossing is
        // decided.
        ai.KiteCut = true;
        scene.RunSeconds(1f);
        var box = ai.LinePoint1!.GameObject.GetComponent<Collider>()!;
        Assert.Equal(Vector3.Zero, box.Size);
        // Both ends of the line coincide, so nothing of the string is drawn, and the zero-sized
        // collider leaves nothing to touch.
        Assert.Equal(ai.line!.GetPosition(0), ai.line.GetPosition(1));
        Assert.True(ai.Transform.Position.Z > before.Z + 20); // three times the let-out speed
        Assert.True(ai.GetComponent<Body>()!.UseGravity);
        var pose = ai.AI_Character!.GetComponent<CharacterPose>()!;
        Assert.Equal(ai.CH_ID == 1 ? CharacterPose.IdleStanding : CharacterPose.Dancing, pose.Current);
        Assert.False(ai.AI_Firki_Obj!.ActiveSelf);
    }

    [Fact]
    public void InAnOfflineRoomACrossingShowsNoSparks()
    {
        // The key goes in through the prefs callback because it must be in the store before the
        // scene loads.
        using var scene = new CombatScene(p => p.SetInt("OFFLINE_ROOM_JOIN", 1));
        float start = scene.RunUntilCrossed();
        scene.RunUntil(start + 1.1f);
        Assert.False(scene.Spark.GameObject.ActiveSelf);
        // Two drains have passed by 1.1 s, 100 - 2 x 25 = 50, so the crossing runs as usual and
        // only the sparks are missing.
        Assert.Equal(50f, Player_Camera.Health);
    }

    [Fact]
    public void ASecondStringTouchingDuringACrossingIsLetThrough()
    {
        // Two computer players side by side: both strings cross the player's at once.
        GameObject? second = null;
        // The offset of 0.02 lets both strings reach the player's at nearly the same moment, while
        // the second template is still its own object.
        using var scene = new CombatScene(extra: s => second = ComputerKites.Template(s, "U", CombatScene.CrossingPost + new Vector3(0.02f, 0, 0), Quaternion.Identity));
        float start = scene.RunUntilCrossed();
        scene.RunUntil(start + 0.1f);
        var kites = new[] { scene.ComputerKite!, second!.GetComponentInChildren<AI_FlyingKite>()! };
        // Which of the two gets the crossing is left open; what matters is that just one does.
        Assert.Equal(1, kites.Count(k => k.AI_Patch == 1));
        scene.RunUntil(start + 1.9f);
        Assert.Equal(25f, Player_Camera.Health); // one drain, never two
    }

    [Fact]
    public void AComputerPlayerRemovedMidCrossingLetsThePlayersKiteGo()
    {
        using var scene = new CombatScene();
        float start = scene.RunUntilCrossed();
        // One drain has happened by 0.7 s, so finding 100 afterwards shows that health was
        // restored and not merely untouched.
        scene.RunUntil(start + 0.7f);
        scene.World.Destroy(scene.Computer!);
        scene.Frame();
        Assert.Equal(0, FlyingKite.KitePatch);
        Assert.Equal(100f, Player_Camera.Health);
        Assert.False(scene.Spark.GameObject.ActiveSelf);
        // Runs past the time the decision would have come, to show that nothing left over from the
        // crossing still ends the game.
        scene.RunUntil(start + 2.5f);
        Assert.Equal(0, Playarea.CHK_GameOver);
    }

    [Fact]
    public void NoCrossingStartsWhileAnAlertIsOpen()
    {
        using var scene = new CombatScene();
        // Set before the first frame, so the strings already touch under an open alert and no
        // crossing can slip in earlier.
        Playarea.CHK_ALERT_OPEN = 1;
        scene.RunSeconds(0.5f);
        Assert.Equal(0, FlyingKite.KitePatch);
        Assert.Equal(0, scene.ComputerKite!.AI_Patch);
        Assert.Equal(0, scene.Vibrations);
    }
}
