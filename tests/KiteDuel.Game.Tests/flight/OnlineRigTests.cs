/*
 * Checks how an online match behaves on one client: who owns which string and kite, which calls go
 * out, and where players come back after a crash. OnlineRoom builds the scene with a local and an
 * opposing player on a recording network, runs one paused frame so that the components start, and
 * gives the tests access to the parts. Tests then set player properties or kite state, call the
 * rig or a kite, and look at transforms and recorded calls. Pause, game over and some kite values
 * are static, so both players in a room share them.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Match;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Tests.Flight;

/// <summary>A stand-in for the crossing detector on a string start.</summary>
public sealed class ProbeDetector : Behaviour, IStringContactDetector { }

/// <summary>
/// An online room seen from one client: the scene rig, the match controller with three spawn places, and two
/// player objects (string line rig, character, kite as third child), one of them this client's.
/// </summary>
public sealed class OnlineRoom
{
    public World World { get; }
    public FakeNetwork Network { get; } = new();
    public Player_Camera Rig { get; private set; } = null!;
    public Player_Spawner Spawner { get; private set; } = null!;
    public Player Local { get; private set; } = null!;
    public Player Opponent { get; private set; } = null!;

    /// <summary>
    /// Groups the parts of one player so that the same check can run on either side. Line is the
    /// component that draws the string and sizes its box, and Character is the flyer's body.
    /// </summary>
    public sealed record Player(GameObject Root, Camera_Follow Line, FlyingKite Kite, FakePlayer Owner, FakeView RootView,
        FakeView KiteView, ProbeDetector Detector, GameObject Character, GameObject Reel, Text Name);

    public OnlineRoom(bool localIsMaster = true)
    {
        World = new World(11, KeyValueStore.InMemory());
        // The settings go into the store before the scene loads, so the components find them when
        // they start. The reel key carries the mode number: with mode 2 selected, the reel comes
        // from the key ending in 2, here reel 9.
        World.Store.SetInt("ONLINE_MODE", 1);
        World.Store.SetInt("IND_PAK_MODE_SELECT", 2);
        World.Store.SetInt("Selected_Reel_MODE_2", 9);
        World.Scenes.Register("Room", s =>
        {
            Rig = s.Create("Player_Camera").AddComponent<Player_Camera>();
            var spawnerObj = s.Create("Player_Spawner");
            Spawner = spawnerObj.AddComponent<Player_Spawner>();
            // Three places for two players, so that one is free whenever the two stand on
            // different ones. The index in this array is the position number that players publish.
            Spawner.Player_POS = [Place(s, "POS0", 0), Place(s, "POS1", 40), Place(s, "POS2", -40)];
            Spawner.Kite_POS = Array.ConvertAll(Spawner.Player_POS, p => (Transform?)KiteStart(s, p));
            Spawner.AI_Hint_Arrow = [s.Create("Arrow0"), s.Create("Arrow1")];
            foreach (var a in Spawner.AI_Hint_Arrow) a!.SetActive(false);
            // Exactly one of the two is the master client, whichever way localIsMaster is set.
            var me = Network.Player(1, "Asha", local: true, master: localIsMaster);
            var them = Network.Player(2, "Bilal", local: false, master: !localIsMaster);
            Local = MakePlayer(s, me, 100, mine: true);
            Opponent = MakePlayer(s, them, 200, mine: false);
            Spawner.all_player = [Local.Root, Opponent.Root];
        });
        World.Scenes.LoadNow("Room");
        // The flag is static and stays set after the constructor, so kites hold still in the tests
        // unless one clears it.
        Playarea.CHK_PauseALERT_OPEN = 1; // keep the kites where they were put
        Frame();
    }

    private static Transform Place(Scene s, string name, float x)
    {
        var t = s.Create(name).Transform;
        t.Position = new Vector3(x, 0, 0);
        // The middle place faces straight ahead, and the outer two are turned by 10 degrees in
        // opposite directions, as 350 is the same as -10.
        t.EulerAngles = new Vector3(0, x > 0 ? 350 : x < 0 ? 10 : 0, 0);
        return t;
    }

    /// <summary>The kite's start in front of the flyer at a place, as the online scene lays it out.</summary>
    private static Transform KiteStart(Scene s, Transform place)
    {
        var t = s.Create(place.GameObject.Name + "_Kite", place).Transform;
        // The offset is local to the place, so the kite's start turns with it and stays in front
        // of the flyer at the angled places too.
        t.LocalPosition = new Vector3(0, 1.6f, 8);
        return t;
    }

    /// <summary>
    /// Builds one player under a root object. The children are created in the order rig, character,
    /// kite, and that order has to stay, since the kite is expected as the third child.
    /// </summary>
    private Player MakePlayer(Scene s, FakePlayer owner, int id, bool mine)
    {
        var root = s.Create(owner.NickName);
        var rootView = Network.Attach(root.AddComponent<NetworkView>(), id, owner, mine);
        var rigObj = s.Create("Rig", root.Transform);
        rigObj.AddComponent<Camera>();
        var line = rigObj.AddComponent<Camera_Follow>();
        var lp1 = s.Create("LinePoint1", rigObj.Transform);
        lp1.AddComponent(new Collider { IsTrigger = true });
        var detector = lp1.AddComponent<ProbeDetector>();
        var character = s.Create("Character", root.Transform);
        var characterReel = s.Create("CharacterReel", character.Transform);
        characterReel.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        var kiteObj = s.Create("Kite", root.Transform);
        kiteObj.Transform.LocalPosition = new Vector3(0, 10, 30);
        kiteObj.AddComponent(new Body());
        // The kite has its own identity, one above its player's: 101 for the local kite and 201
        // for the opponent's. It is attached before the kite component is added, so ownership is
        // known when that component starts.
        var kiteView = Network.Attach(kiteObj.AddComponent<NetworkView>(), id + 1, owner, mine);
        var kite = kiteObj.AddComponent<FlyingKite>();
        kite.CAM = rigObj;
        s.Create("Wobble", kiteObj.Transform).AddComponent<Rotation_Kite_Loop>();
        var lp2 = s.Create("LinePoint2", kiteObj.Transform);
        var reel = s.Create("Firki", rigObj.Transform);
        var name = s.Create("Name").AddComponent<Text>();
        // The references are set after the components are added but before the first frame, in
        // which they start and begin to use them.
        line.LinePoint1 = lp1.Transform;
        line.LinePoint2 = lp2.Transform;
        line.LookObj = kiteObj;
        line.Firki_Obj = reel;
        line.Character_Obj = character;
        line.AI_Firki_Obj = characterReel.Transform;
        line.nameOfPlayer = name;
        return new Player(root, line, kite, owner, rootView, kiteView, detector, character, reel, name);
    }

    public void Frame() { World.Input.BeginFrame(); World.Frame(FlightFixture.FrameTime); }

    /// <summary>
    /// Rounds up to whole frames, so at least the given time passes: 5.1 seconds is 306 frames.
    /// </summary>
    public void RunSeconds(float s) { for (int i = 0; i < Math.Ceiling(s / FlightFixture.FrameTime); i++) Frame(); }

    /// <summary>Reseeds the generator so that the next whole number from 0 to 6 is <paramref name="r3"/> 3 or not.</summary>
    public void NextDrawIs3(bool r3)
    {
        // Tries seeds in turn on a throwaway generator until its first draw fits, then gives that
        // seed to the world. This holds only if the code under test makes the next draw, so
        // nothing else may use the world's generator in between.
        for (int seed = 0; ; seed++)
        {
            if ((new Rng(seed).RangeInclusive(0, 6) == 3) != r3) continue;
            World.Rng.Reseed(seed);
            return;
        }
    }
}

public class OnlineRigTests
{
    [Fact]
    public void TheLocalRigHandsItsStringToThePlayerRigAndTheOpponentsRigOnlyMirrors()
    {
        var room = new OnlineRoom();
        // Nothing in the room's setup assigns these two on the scene rig; the local string
        // component passes them on during the first frame.
        Assert.Same(room.Local.Line.LinePoint1, room.Rig.LinePoint1);
        Assert.Same(room.Local.Kite.GameObject, room.Rig.LookObj);

        Assert.Equal(Camera_Follow.LocalStringWidth, room.Local.Line.line!.StartWidth);
        Assert.Equal(Camera_Follow.OpponentStringWidth, room.Opponent.Line.line!.StartWidth);
        // The player looks out from their own flyer, so that body is hidden, while the opponent's
        // has to be seen.
        Assert.False(room.Local.Character.ActiveSelf);
        Assert.True(room.Opponent.Character.ActiveSelf);
        Assert.False(room.Local.Reel.ActiveSelf);
        Assert.False(room.Opponent.Reel.ActiveSelf);
        Assert.True(room.Local.Kite.Enabled);
        Assert.False(room.Opponent.Kite.Enabled);
        Assert.True(room.Local.Detector.Enabled);
        Assert.False(room.Opponent.Detector.Enabled);
        Assert.True(room.Local.Line.GetComponent<Camera>()!.Enabled);
        Assert.False(room.Opponent.Line.GetComponent<Camera>()!.Enabled);
        Assert.Equal("Asha", room.Local.Name.Content);
        Assert.Equal("Bilal", room.Opponent.Name.Content);

        // Own string in the chosen reel's colour; the opponent's in reel 1's until its looks arrive.
        Assert.Equal(Camera_Follow.ReelColor(9), room.Local.Line.line.StartColor);
        Assert.Equal(Camera_Follow.ReelColor(1), room.Opponent.Line.line.StartColor);
        Assert.Equal(70f, room.Local.Kite.MAX_Limit_Dhil_Khech);
        Assert.Equal(2, room.Local.Owner.GetCountry());
        Assert.Equal(0, room.Opponent.Owner.GetCountry()); // a mirrored copy does not speak for its owner
    }

    [Fact]
    public void EachStringRunsAlongItsBoxAndTheOpponentsStartsAtTheCharactersReel()
    {
        var room = new OnlineRoom();
        room.Frame(); // the opponent's rig has turned to its kite, so its string start sits still at the reel
        foreach (var p in new[] { room.Local, room.Opponent })
        {
            var start = p.Line.LinePoint1!.Position;
            var end = p.Line.LinePoint2!.Position;
            float d = Vector3.Distance(start, end);
            var box = p.Line.LinePoint1.GameObject.GetComponent<Collider>()!;
            Assert.Equal(new Vector3(0.1f, 0.1f, d), box.Size);
            // The box is as long as the string but sits half a unit back towards its start. For a
            // length of 30 the centre is at 14.5, so the box runs from -0.5 to 29.5.
            Assert.Equal(d * 0.5f - 0.5f, box.Center.Z, 4);
            Assert.Equal(start, p.Line.line!.GetPosition(0));
            Assert.Equal(end, p.Line.line.GetPosition(1));
        }
        Assert.Equal(new Vector3(0.5f, 1, 0), Round(room.Opponent.Line.LinePoint1!.Position - room.Opponent.Root.Transform.Position));
        // Online the string has one line, the rig's string component's; the scene rig draws none and leaves the box alone.
        Assert.Null(room.Rig.line);
        Assert.Single(room.Local.Line.GameObject.GetComponents<LineRenderer>());
        // The scene rig draws no string online, yet the shared distance must still follow the
        // local player's string.
        Assert.Equal(Vector3.Distance(room.Local.Line.LinePoint1!.Position, room.Local.Line.LinePoint2!.Position), Player_Camera.distance, 4);
    }

    [Fact]
    public void ACutKitesStringCollapsesAtTheKiteAndGameOverOnlyFreezesIt()
    {
        var room = new OnlineRoom();
        var p = room.Opponent;
        var box = p.Line.LinePoint1!.GameObject.GetComponent<Collider>()!;
        p.Kite.isDeath = true;
        room.Frame();
        var end = p.Line.LinePoint2!.Position;
        // Both ends of the line meet at the kite and the box shrinks to nothing, so a cut string
        // can neither be seen nor touched.
        Assert.Equal(end, p.Line.line!.GetPosition(0));
        Assert.Equal(end, p.Line.line.GetPosition(1));
        Assert.Equal(Vector3.Zero, box.Size);

        p.Kite.isDeath = false;
        room.Frame();
        Assert.NotEqual(Vector3.Zero, box.Size);

        var sizeBefore = box.Size;
        Playarea.CHK_GameOver = 1;
        // Moving the kite changes the string's length, so an unchanged box shows that the update
        // was skipped. Without the move, the check would pass even if the box were still being
        // measured.
        p.Kite.Transform.Position += new Vector3(0, 0, 5);
        room.Frame();
        Assert.Equal(sizeBefore, box.Size);
        Assert.NotEqual(p.Line.line.GetPosition(0), p.Line.line.GetPosition(1));
    }

    [Fact]
    public void TapsAndResetsReachTheOtherClientsCopyOfTheKite()
    {
        var room = new OnlineRoom();
        // The opponent's kite on this client mirrors the local kite on the other client.
        FakeNetwork.Pair(room.Local.KiteView, room.Opponent.KiteView);
        room.Local.Kite.BT_TAP_Dhil();
        room.Local.Kite.BT_TAP_Dhil();
        // No frame has run since the taps, so the value reached the copy through the call itself
        // and not through an update.
        Assert.Equal(13f, room.Opponent.Kite.onDhil);
        Assert.Equal(10f, room.Opponent.Kite.onKhech);

        room.Opponent.Kite.isDeath = true;
        room.Opponent.Kite.Health = 0;
        // The copy is given another place than the local player, so the checks below can tell that
        // each kite returns to its own owner's place: 2 for the opponent and 0 for the local
        // player.
        room.Opponent.Owner.SetPosition(2);
        FlyingKite.TEMP_Val_Dhil = 13;
        room.Local.Kite.Reset_Kite();
        Assert.Single(room.Network.Calls("ResetDoori"));
        Assert.False(room.Opponent.Kite.isDeath);
        Assert.Equal(100f, room.Opponent.Kite.Health);
        // The kites come back in front of their flyers, not down at the flyers' feet.
        Assert.Equal(room.Spawner.Kite_POS[2]!.Position, room.Opponent.Kite.Transform.Position);
        Assert.Equal(room.Spawner.Kite_POS[0]!.Position, room.Local.Kite.Transform.Position);
        Assert.Equal(0f, FlyingKite.TEMP_Val_Dhil);
        Assert.Equal(new Vector3(0, 180, 0), Round(room.Local.Kite.Transform.Find("Wobble")!.EulerAngles));
    }

    [Fact]
    public void AForeignKiteIgnoresTapsAndDoesNotFly()
    {
        var room = new OnlineRoom();
        Playarea.CHK_PauseALERT_OPEN = 0;
        var before = room.Opponent.Kite.Transform.Position;
        room.Opponent.Kite.BT_TAP_Dhil();
        // Val_Dhil is static and belongs to the local player's flying, so a tap accepted by the
        // opponent's kite would change how the local one flies.
        Assert.Equal(10f, FlyingKite.Val_Dhil);
        // With the pause cleared and the component on, only the ownership check is left to keep
        // the kite still.
        room.Opponent.Kite.Enabled = true; // even if something switched it back on
        room.RunSeconds(0.2f);
        Assert.Equal(before, room.Opponent.Kite.Transform.Position);
    }

    [Fact]
    public void ACallWithNoMatchingHandlerRunsNothing()
    {
        var room = new OnlineRoom();
        var view = room.Local.Kite.GetComponent<NetworkView>()!;
        // Handlers are matched by name and by argument types, with no conversion from int to
        // float; a mismatch returns false and leaves the kite as it was.
        Assert.False(view.Receive("SendKhech_Dhil_Data", [13, "Dhil"])); // an int where a float is expected
        Assert.False(view.Receive("NoSuchCall", []));
        Assert.True(view.Receive("SendKhech_Dhil_Data", [13f, "Dhil"]));
        Assert.Equal(13f, room.Local.Kite.onDhil);
        // Here the handler exists and runs, so the result is true, but a word it does not know
        // changes neither value.
        Assert.True(view.Receive("SendKhech_Dhil_Data", [15f, "Other"]));
        Assert.Equal(13f, room.Local.Kite.onDhil);
        Assert.Equal(0f, room.Local.Kite.onKhech);
    }

    [Theory]
    // L, O, draw is 3, new spawn index (-1 = unchanged), arrow here (-1 = none)
    [InlineData(0, 1, false, 2, 0)]
    [InlineData(0, 1, true, -1, 0)]
    [InlineData(1, 0, false, 2, 0)]
    [InlineData(1, 0, true, -1, 1)]
    [InlineData(2, 0, false, 1, 1)]
    [InlineData(2, 0, true, -1, 0)]
    [InlineData(1, 2, false, 0, 1)]
    [InlineData(1, 1, false, -1, -1)]
    public void ARespawnTakesTheFreeSpawnPlaceAndPointsTheArrowToTheOpponent(int l, int o, bool draw3, int newSpawn, int arrow)
    {
        // For different places the free one is 3 - l - o: places 0 and 1 leave 2, and places 1 and
        // 2 leave 0. A draw of 3, or both on the same place, keeps the current spawn index
        // instead.
        var room = new OnlineRoom();
        const int before = 1;
        room.Spawner.Span_ID = before;
        room.Local.Owner.SetPosition(l);
        room.Opponent.Owner.SetPosition(o);
        room.NextDrawIs3(draw3);
        room.Rig.changePositionLocalPlayer(room.Local.Owner, room.Opponent.Owner, room.Local.Root, room.Opponent.Root, false);

        // In the unchanged rows the player ends at the index held by the spawner, here 1, and that
        // number is also written to the player's property, whatever l was.
        int expected = newSpawn < 0 ? before : newSpawn;
        Assert.Equal(expected, room.Spawner.Span_ID);
        Assert.Equal(expected, room.Local.Owner.GetPosition());
        Assert.Equal(room.Spawner.Player_POS[expected].Position, room.Local.Root.Transform.Position);
        var shown = room.Spawner.AI_Hint_Arrow.Select((a, i) => (a, i)).Where(x => x.a!.ActiveSelf).Select(x => x.i).ToArray();
        var sent = room.Network.Calls("EnemyPositionDirection").Select(c => (int)c.Args[0]).ToArray();
        if (arrow < 0)
        {
            Assert.Empty(shown);
            Assert.Empty(sent);
        }
        else
        {
            Assert.Equal([arrow], shown);
            // There are two arrows, and the opponent is told to show the other one: if arrow 0 is
            // shown here, 1 is sent.
            Assert.Equal([1 - arrow], sent);
        }
        var moved = Assert.Single(room.Network.Calls("ChangeCurrentPosition"));
        Assert.Equal(room.Local.KiteView.ViewID, moved.ViewId);
        // The target is the other client alone, because the local player has already been moved
        // directly.
        Assert.Equal(RpcTarget.Others, moved.Target);

        room.RunSeconds(5.1f);
        Assert.DoesNotContain(room.Spawner.AI_Hint_Arrow, a => a!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhenBothKitesAreDownTheMasterTakesTheFirstPlace(bool localIsMaster)
    {
        var room = new OnlineRoom(localIsMaster);
        // Both start on place 2, so ending on 0 and 1 can only come from the rule for a double
        // crash and not from places they already held.
        room.Local.Owner.SetPosition(2);
        room.Opponent.Owner.SetPosition(2);
        room.Rig.changePositionLocalPlayer(room.Local.Owner, room.Opponent.Owner, room.Local.Root, room.Opponent.Root, true);
        var (master, other) = localIsMaster ? (room.Local, room.Opponent) : (room.Opponent, room.Local);
        Assert.Equal(0, master.Owner.GetPosition());
        Assert.Equal(1, other.Owner.GetPosition());
        Assert.Equal(room.Spawner.Player_POS[0].Position, master.Root.Transform.Position);
        Assert.Equal(room.Spawner.Player_POS[1].Position, other.Root.Transform.Position);
        // The calls go out for the local kite first and then the opponent's, whichever of them is
        // the master. This client places both players.
        Assert.Equal([room.Local.KiteView.ViewID, room.Opponent.KiteView.ViewID],
            room.Network.Calls("ChangeCurrentPosition").Select(c => c.ViewId).ToArray());
    }

    [Fact]
    public void AnOnlineRespawnMovesTheLocalPlayerAndRevivesItsKite()
    {
        var room = new OnlineRoom();
        room.Local.Owner.SetPosition(0);
        room.Opponent.Owner.SetPosition(1);
        room.Local.Kite.isDeath = true;
        room.Local.Kite.Health = 0;
        room.NextDrawIs3(false);
        room.Rig.Delay_PlayerRepan();
        // The respawn is delayed, so the frames have to run before anything can be checked. With
        // places 0 and 1 taken and no draw of 3, the player moves to place 2.
        room.RunSeconds(4.1f);
        Assert.Equal(2, room.Spawner.Span_ID);
        Assert.Equal(room.Spawner.Player_POS[2].Position, room.Local.Root.Transform.Position);
        Assert.False(room.Local.Kite.isDeath);
        Assert.Equal(100f, room.Local.Kite.Health);
        Assert.Equal(0, room.Local.Kite.IS_KITE_PATCH);
        Assert.Single(room.Network.Calls("ResetDoori"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void VibrationFollowsTheSetting(int setting, bool vibrates)
    {
        var room = new OnlineRoom();
        room.World.Store.SetInt("VIBRATE", setting);
        int count = 0;
        void OnVibrate() => count++;
        VibrationRequests.Of(room.World).Requested += OnVibrate;
        // A setting of 0 means vibration is on and 1 means off. The event is raised during the
        // call, so no frame is needed before counting.
        room.Local.Line.Mobile_Vibrate();
        Assert.Equal(vibrates ? 1 : 0, count);
    }

    /// <summary>
    /// Rounds to two decimals so that small errors from rotations and world positions do not break
    /// exact comparisons.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
