/*
 * Plays online crossings as seen by one client, which holds its own kite and a copy of the
 * opponent's. OnlineDuel adds the crossing detector to the local string, and its FromOther
 * delivers a call as if the other client had sent it. Outgoing calls are read back through Sent,
 * which leaves out the tap-speed updates and replaces a player argument by the nickname. The tests
 * check both the state of the two kites here and the order of the calls sent, since the other
 * client acts on them in that order.
 */
using System.Numerics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Match;
using KiteDuel.Game.Online;
using KiteDuel.Game.Scenes;
using KiteDuel.Game.Tests.Flight;

namespace KiteDuel.Game.Tests.Combat;

/// <summary>
/// Two players' kites on one client: this client's own and its copy of the opponent's. Calls this client sends
/// are recorded in order (and run at once here when they are meant for everyone); calls from the other client
/// are delivered to the copies here in the order that client sends them.
/// </summary>
public sealed class OnlineDuel
{
    /// <summary>
    /// Holds both players, the recording network and the world; the other members are shortcuts
    /// into it.
    /// </summary>
    public OnlineRoom Room { get; } = new();
    public kite_cut_detection_Online Detector { get; }
    public FlyingKite Main => Room.Local.Kite;
    public FlyingKite Enemy => Room.Opponent.Kite;
    public int MainId => Room.Local.KiteView.ViewID;
    public int EnemyId => Room.Opponent.KiteView.ViewID;

    public OnlineDuel()
    {
        // The detector sits on the object of the local string's first end and is told which kite
        // it guards.
        Detector = Room.Local.Line.LinePoint1!.GameObject.AddComponent(new kite_cut_detection_Online { MainKite = Main });
        // Building the room already sends calls, such as the kite's looks, so the log is emptied
        // to let a test start from the crossing.
        Room.Network.Sent.Clear();
    }

    /// <summary>A call from the other client, arriving at this client's copy of the kite whose view sent it.</summary>
    public void FromOther(FakeView view, string method, params object[] args) => Assert.True(view.Target.Receive(method, args));

    /// <summary>The crossing calls sent from here, as (view, method, first argument).</summary>
    public List<(int View, string Method, object? Arg)> Sent() =>
        Room.Network.Sent.Where(c => c.Method != "SendKhech_Dhil_Data")
            .Select(c => (c.ViewId, c.Method, c.Args.Length > 0 ? c.Args[0] is INetworkPlayer p ? p.NickName : c.Args[0] : null)).ToList();
}

/// <summary>
/// Covers the detector's own crossing as well as the calls that arrive when the other client
/// decides.
/// </summary>
public class OnlineCrossingTests
{
    /// <summary>
    /// The third row has the higher local strength, 30 against 10, and still loses, because the
    /// other client's release of the kite arrives before the decision here.
    /// </summary>
    [Theory]
    // local strength, opponent's last strength, the other client ends the crossing first, local player wins
    [InlineData(25f, 25f, false, true)]  // a tie goes to the client that decides
    [InlineData(13f, 20f, false, false)]
    [InlineData(30f, 10f, true, false)]  // the other client decided first: this one loses whatever the strengths
    public void FourTicksDrainBothKitesThenTheStrongerCuts(float mine, float theirs, bool endedThere, bool wins)
    {
        var duel = new OnlineDuel();
        var room = duel.Room;
        int vibrations = 0;
        void OnVibrate() => vibrations++;
        VibrationRequests.Of(room.World).Requested += OnVibrate;
        // The local strength is a static counter, while the opponent's is the last figure its copy
        // received. The local pull counter stays at its resting 10, which is why the expected
        // figures below use Math.Max with 10.
        FlyingKite.Val_Dhil = mine;
        duel.Enemy.onKhech = theirs;
        float start = room.World.Time.Now;
        // Started directly, so the timing does not depend on when the strings happen to touch.
        duel.Detector.StartCrossing(duel.Enemy);
        Assert.Equal((1, 1), (duel.Main.IS_KITE_PATCH, duel.Enemy.IS_KITE_PATCH));
        var seen = new List<(float, float)>();
        foreach (float t in new[] { 0.75f, 1.25f, 1.75f })
        {
            while (room.World.Time.Now < start + t) room.Frame();
            seen.Add((duel.Main.Health, duel.Enemy.Health));
            // Arrives after the 1.25 s sample. The drain goes on regardless, so the third sample
            // is still 25 for both; only the decision changes.
            if (endedThere && t == 1.25f) duel.FromOther(room.Local.KiteView, "PatchData", 0);
        }
        Assert.Equal([(75f, 75f), (50f, 50f), (25f, 25f)], seen);
        // Carries the time from 1.75 s to about 2.15 s, past the fourth drain and the decision
        // that comes with it.
        room.RunSeconds(0.4f);
        Assert.Equal(4, vibrations);

        var sent = duel.Sent();
        int main = duel.MainId, enemy = duel.EnemyId;
        // Both kites are marked as crossed before anything else goes out, this client's own first.
        Assert.Equal([(main, "PatchData", 1), (enemy, "PatchData", 1), (main, "VibrateDevice", null)], sent.Take(3).Select(Box));
        Assert.Equal(4, sent.Count(c => c.Method == "VibrateDevice"));
        var healths = sent.Where(c => c.Method == "SendCurrentHealth").Select(c => (c.View, (float)c.Arg!)).ToArray();
        // Each drain is sent for both kites, own kite first: 75, 50, 25 and finally 0, which makes
        // eight calls.
        Assert.Equal([(main, 75f), (enemy, 75f), (main, 50f), (enemy, 50f), (main, 25f), (enemy, 25f), (main, 0f), (enemy, 0f)], healths);
        // Skips to the first health of 0, then drops that call and the opponent's 0 after it; what
        // remains is what the decision sent. The cast is reached only for SendCurrentHealth, whose
        // argument is a float.
        var decision = sent.SkipWhile(c => c.Method != "SendCurrentHealth" || (float)c.Arg! != 0f).Skip(2).Select(Box).ToArray();
        // A duel decided here by the speeds is told first, with both figures, and kept for this side's banner and
        // board; one the other client ended first is its to tell.
        float myTap = Math.Max(mine, 10f), theirTap = Math.Max(theirs, 10f);
        // Read from the raw log because Sent keeps only the first argument, and both figures and
        // the target are needed here.
        var told = room.Network.Sent.Where(c => c.Method == "DuelDecided").Select(c => (c.ViewId, c.Target, c.Args[0], c.Args[1])).ToArray();
        if (endedThere)
        {
            Assert.Empty(told);
            Assert.Null(kite_cut_detection.LastDecision);
        }
        else
        {
            Assert.Equal([(main, RpcTarget.Others, (object)myTap, (object)theirTap)], told);
            Assert.Equal((main, "DuelDecided", (object?)myTap), decision[0]);
            // Without the announcement, the remaining calls can be compared with the same lists
            // whether or not this client told the result.
            decision = decision[1..];
            Assert.Equal(new DuelDecision(myTap, theirTap, wins, RivalTaps: true), kite_cut_detection.LastDecision);
        }
        Assert.Equal(0, duel.Main.IS_KITE_PATCH);
        Assert.Equal(0, duel.Enemy.IS_KITE_PATCH);
        if (wins)
        {
            // A winner releases both kites first, then reports the cut, marks the opponent's kite
            // dead through that kite's own view, and refills its own health last.
            Assert.Equal([(main, "PatchData", 0), (enemy, "PatchData", 0), (main, "DeathPlayer", "Asha"), (enemy, "SendDeadData", enemy), (main, "ResetMyHealth", 100f)], decision);
            Assert.Equal(100f, duel.Main.Health);
            Assert.False(duel.Main.isDeath);
            Assert.True(duel.Enemy.isDeath);
            Assert.Equal(0f, duel.Enemy.Health);
            Assert.Equal(1, Player_Camera.TotalKite_Cutting);
            Assert.Equal(1, room.Local.Owner.GetScore());
            Assert.Equal(Math.Max(mine, 10f), duel.Detector.MAX_Player_TAP);
        }
        else
        {
            // A loser reports its own death first, then credits the opponent through the
            // opponent's view, and only then releases the kites.
            Assert.Equal([(main, "SendDeadData", main), (enemy, "UpdateScore", null), (main, "PatchData", 0), (enemy, "PatchData", 0)], decision);
            Assert.Equal(0f, duel.Main.Health);
            Assert.True(duel.Main.isDeath);
            // The opponent's copy is refilled here as well, although no health call for it is
            // among those sent by the decision.
            Assert.Equal(100f, duel.Enemy.Health);
            Assert.Equal(0, Player_Camera.TotalKite_Cutting);
            Assert.Equal(4, room.Rig.Respan_Delay_TIME); // the way back has started
            // Slightly longer than the delay of 4, so the kite must be alive and at full health
            // again.
            room.RunSeconds(4.2f);
            Assert.False(duel.Main.isDeath);
            Assert.Equal(100f, duel.Main.Health);
        }
    }

    /// <summary>
    /// Drops the element names, giving the tuple type that the expected lists use, with the
    /// argument held as an object.
    /// </summary>
    private static (int, string, object?) Box((int View, string Method, object? Arg) c) => (c.View, c.Method, c.Arg);

    /// <summary>
    /// Only the first state is free to start; the others each block the contact for a single
    /// reason.
    /// </summary>
    [Theory]
    [InlineData("none", true)]
    [InlineData("dead", false)]
    [InlineData("crossed", false)]
    [InlineData("alert", false)]
    public void OnlyAFreeLiveKiteStartsACrossingWhenStringsTouch(string state, bool starts)
    {
        var duel = new OnlineDuel();
        var room = duel.Room;
        var enemyRoot = room.Opponent.Root.Transform;
        // Moved far away so the strings are apart while the state is prepared; otherwise a
        // crossing could begin before the state is set.
        enemyRoot.Position = new Vector3(60, 0, 0);
        room.Frame();
        room.Opponent.Line.LinePoint1!.GameObject.Tag = "Player";
        switch (state)
        {
            case "dead": duel.Main.isDeath = true; break;
            case "crossed": duel.FromOther(room.Local.KiteView, "PatchData", 1); break; // the other client saw it first
            case "alert": Playarea.CHK_ALERT_OPEN = 1; break;
        }
        // Empties the log after the preparation, so the count below covers only calls caused by
        // the touch.
        room.Network.Sent.Clear();
        // Bringing the opponent back makes the strings touch, so the crossing has to start through
        // the contact and not through a direct call.
        enemyRoot.Position = Vector3.Zero;
        room.RunSeconds(0.1f);
        Assert.Equal(starts, duel.Detector.Opponent == duel.Enemy);
        // A started crossing sends PatchData once for each kite, hence 2; a refused one sends
        // none.
        Assert.Equal(starts ? 2 : 0, duel.Sent().Count(c => c.Method == "PatchData"));
    }

    /// <summary>
    /// Reports come at 0, 1.5 and 2.1 s. The third is only 0.6 s after the second but counts, so
    /// the two seconds run from the last report that counted and an ignored one does not extend
    /// them.
    /// </summary>
    [Fact]
    public void TheSameCutReportedTwiceWithinTwoSecondsCountsOnce()
    {
        var duel = new OnlineDuel();
        duel.FromOther(duel.Room.Local.KiteView, "UpdateScore");
        duel.Room.RunSeconds(1.5f);
        duel.FromOther(duel.Room.Local.KiteView, "UpdateScore");
        Assert.Equal(1, Player_Camera.TotalKite_Cutting);
        Assert.Equal(1, duel.Room.Local.Owner.GetScore());
        duel.Room.RunSeconds(0.6f);
        duel.FromOther(duel.Room.Local.KiteView, "UpdateScore");
        Assert.Equal(2, Player_Camera.TotalKite_Cutting);
        Assert.Equal(2, duel.Room.Local.Owner.GetScore());
    }

    [Fact]
    public void TheWinnersCallsInOrderCutThisKiteAndBringItBack()
    {
        var duel = new OnlineDuel();
        var room = duel.Room;
        // Puts both kites where four drains leave them: crossed and without health.
        foreach (var k in new[] { duel.Main, duel.Enemy }) { k.IS_KITE_PATCH = 1; k.Health = 0; }
        // What the other client sends when it wins, each through its own copy of the kite concerned.
        duel.FromOther(room.Opponent.KiteView, "DuelDecided", 21f, 13.5f);
        duel.FromOther(room.Opponent.KiteView, "PatchData", 0);
        duel.FromOther(room.Local.KiteView, "PatchData", 0);
        duel.FromOther(room.Opponent.KiteView, "DeathPlayer", room.Opponent.Owner);
        duel.FromOther(room.Opponent.KiteView, "SendDeadData", duel.MainId, 0f); // not that kite's id: ignored there
        // Delivered through this player's own kite with its own id, this is the call that kills it
        // and starts the way back.
        duel.FromOther(room.Local.KiteView, "SendDeadData", duel.MainId, 0f);
        duel.FromOther(room.Opponent.KiteView, "ResetMyHealth", 100f);

        Assert.True(duel.Main.isDeath);
        Assert.False(duel.Enemy.isDeath);
        // The winner sent its own figure first, 21 and then 13.5; this side stores them the other
        // way round, own 13.5 before the rival's 21.
        Assert.Equal(new DuelDecision(13.5f, 21f, Won: false, RivalTaps: true), kite_cut_detection.LastDecision);
        Assert.Equal(0, duel.Main.IS_KITE_PATCH);
        Assert.Equal(100f, duel.Enemy.Health);
        Assert.Equal(4, room.Rig.Respan_Delay_TIME);
        // The string's collider is shrunk during a frame, not by the call itself, so one frame
        // must pass before it is checked.
        room.Frame();
        var box = room.Local.Line.LinePoint1!.GameObject.GetComponent<KiteDuel.Engine.Physics.Collider>()!;
        Assert.Equal(Vector3.Zero, box.Size); // the cut string is gone
        room.RunSeconds(4.2f);
        Assert.False(duel.Main.isDeath);
        Assert.Equal(100f, duel.Main.Health);
    }

    [Fact]
    public void EachKiteAnnouncesItsLooksAndTheOtherCopyWearsThem()
    {
        var duel = new OnlineRoom();
        // Single both asserts that the looks were announced exactly once and returns that call.
        var announced = Assert.Single(duel.Network.Calls("SendMyCurrentKite"));
        Assert.Equal(duel.Local.KiteView.ViewID, announced.ViewId);
        Assert.Equal(RpcTarget.Others, announced.Target);
        Assert.Equal(9, announced.Args[4]); // the saved reel of set 2

        var model = duel.World.CreateObject("KiteMesh");
        model.Transform.SetParent(duel.Opponent.Kite.Transform);
        var sail = model.AddComponent<MeshRenderer>();
        var ornament = duel.World.CreateObject("India_Kite_10_Anim");
        // Switched off beforehand, so finding it on later can only come from the announcement that
        // was accepted.
        ornament.SetActive(false);
        model.AddComponent(new Texture_Change { New_Matirial = PlayerRig.KiteMaterials(1), New_Matirial_Mode2 = PlayerRig.KiteMaterials(2), India_Kite_10_Anim = ornament });
        // Links the model to the opponent's copy, which is how the received looks find something
        // to dress.
        duel.Opponent.Kite.textureObj = model;
        var view = duel.Opponent.Kite.GetComponent<NetworkView>()!;

        // Receive returns true although the id belongs to the other kite: it says the call was
        // delivered, not that it changed anything, so the ornament is checked as well.
        Assert.True(view.Receive("SendMyCurrentKite", [10, duel.Local.KiteView.ViewID, 1, 2, 7])); // someone else's kite
        Assert.False(ornament.ActiveSelf);
        Assert.True(view.Receive("SendMyCurrentKite", [10, duel.Opponent.KiteView.ViewID, 1, 2, 7]));
        // Kite 10 of set 1 gives this material and also the ornament, as offline.
        Assert.Same(KiteArt.KiteMaterial(1, 10), sail.Material);
        Assert.True(ornament.ActiveSelf);
        // The last argument, reel 7, also colours the opponent's string here.
        Assert.Equal(Camera_Follow.ReelColor(7), duel.Opponent.Line.line!.StartColor);
    }
}
