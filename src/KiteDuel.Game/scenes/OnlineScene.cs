using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The scene "PlayArea_IND_Online": two players of one room on neighbouring roofs. The room's master flies from
/// the player's own roof, the other from the left neighbour's; each client flies its own networked rig and
/// sees the other's mirrored.
/// </summary>
public static class OnlineScene
{
    public static void Build(Scene scene)
    {
        // A new match: nothing of the last one (its flags, counters, clock) carries over.
        MatchSession.Begin(scene.World);
        PlayAreaScene.EnsureAudioManager(scene.World);
        var timesOfDay = Scenery.Build(scene, Array.ConvertAll(OtherPosts, p => p.Position));
        foreach (var o in scene.Objects)
            if (o.GetComponent<Random_Environment>() is { } festival) festival.Online_Mode = true;
        var spawnerObj = scene.Create("Player_Spawner");
        var spawner = spawnerObj.AddComponent<Player_Spawner>();
        spawner.Player_POS = Places(scene);
        spawner.Kite_POS = Array.ConvertAll(spawner.Player_POS, place => (Transform?)KiteStart(scene, place));
        var match = spawnerObj.AddComponent<OnlineMatch>();
        var clock = spawnerObj.AddComponent<CountdownTimer>();
        spawnerObj.AddComponent<TimeManager>();

        var rig = PlayerRig.Build(scene);
        var service = RoomService.Existing(scene.World);
        if (service is { InRoom: true })
        {
            // The master flies from the player's own roof; the other player from one of the neighbours' roofs.
            spawner.Span_ID = service.IsMasterClient ? 0 : scene.World.Rng.RangeInclusive(1, 2);
            service.LocalPlayer.SetPosition(spawner.Span_ID);
            service.LocalPlayer.SetScore(0); // every match starts from nothing, a rematch too
            // The second to join wrote its proposal on every member: both screens show the same scenery.
            spawner.Environment_ID = service.LocalPlayer.GetEnvironId();
            scene.World.Log("Get_ ENVI_ID : " + spawner.Environment_ID);
            var place = spawner.Player_POS[spawner.Span_ID];
            var root = OnlineRig.WrapLocal(scene, rig, place, service.LocalPlayer.ActorNumber);
            match.OwnView = service.CreateView(OnlineRig.Template, place.Position, place.Rotation);
            match.OwnView?.Bind(root.GetComponent<NetworkView>()!);
            spawner.all_player.Add(root);
        }
        else match.NoRoom = true;
        var (info, controls) = FlightHud.Build(scene, rig);
        ScoreRows(info, spawnerObj.AddComponent<OnlineScoreRows>());
        spawner.AI_Hint_Arrow = RivalArrows.Build(info);
        // The clock sits in the top row, between the cut count and the pause button: the duel bar below it is never covered.
        clock.Text = Ui.Label(info, "Match_Timer_TXT", "", 44, Ui.TopCenter, new(310, -24), new(240, 64), TextAnchor.MiddleCenter, Ui.Gold);
        var controller = PlayAreaPanels.Build(scene, rig, info, controls, timesOfDay);
        EmojiPicker.Build(info, controller).Emoji_Dialog_Obj?.SetActive(false);
        OnlineScoreboard.Build(scene, controller, spawnerObj.AddComponent<OnlineEndScoreboard>(), spawner);
    }

    /// <summary>
    /// The score rows under the string read-out: a flag and "name : score" per member, this client's in green,
    /// in the order the members came (the master first).
    /// </summary>
    private static void ScoreRows(GameObject hud, OnlineScoreRows rows)
    {
        var panel = Ui.Panel(hud, "Online_Score_Rows", Ui.TopLeft, new(472, -28), new(310, 132));
        var flags = new[] { FlagArt.Flag(1), FlagArt.Flag(2) };
        rows.Row_Template = actor =>
        {
            float y = rows.Rows.Count == 0 ? 30 : -30;
            var row = Ui.Node(panel.GameObject, "Score_Row_" + actor, Ui.MiddleLeft, new(0, y), new(310, 60)).AddComponent<ScoreManager>();
            row.flag = Ui.Picture(row.GameObject, "Score_Row_" + actor + "_Flag", flags[0], Ui.MiddleLeft, new(34, 0), new(48, 32));
            row.flag.Rect.Pivot = new(0.5f, 0.5f);
            row.flagImages = flags;
            row.All_Emoji = MatchArt.AllEmoji();
            // The player's emoji shows in place of the flag for a moment.
            row.Emoji_Obj = Ui.Picture(row.GameObject, "Score_Row_" + actor + "_Emoji", null, Ui.MiddleLeft, new(34, 0), new(64, 64));
            row.Emoji_Obj.Rect.Pivot = new(0.5f, 0.5f);
            row.Emoji_Obj.GameObject.SetActive(false);
            row.Scoretext = Ui.Label(row.GameObject, "Score_Row_" + actor + "_TXT", "", 34, Ui.MiddleLeft, new(64, 0), new(236, 54), TextAnchor.MiddleLeft);
            return row;
        };
    }

    /// <summary>The kite's start in front of a flyer standing at <paramref name="place"/>.</summary>
    private static Transform KiteStart(Scene scene, Transform place)
    {
        var start = scene.Create(place.GameObject.Name + "_Kite_Start", place);
        start.Transform.LocalPosition = OnlineRig.KiteStart;
        return start.Transform;
    }

    /// <summary>The player's own roof, then the left and the right neighbour's posts.</summary>
    private static Transform[] Places(Scene scene)
    {
        var own = scene.Create("Player_POS_0");
        own.Transform.Position = new(0, Scenery.RoofTop, PlayerRig.EyePosition.Z);
        var left = RoofLevelPost(scene, OtherPosts[0]);
        var right = RoofLevelPost(scene, OtherPosts[1]);
        return [own.Transform, left.Transform, right.Transform];
    }

    /// <summary>The neighbours' posts the other player flies from, on roofs as high as the player's own.</summary>
    public static readonly ComputerKites.Post[] OtherPosts =
        Array.ConvertAll([ComputerKites.Posts[0], ComputerKites.Posts[2]], p => p with { Position = p.Position with { Y = Scenery.RoofTop } });

    /// <summary>
    /// A neighbour's post for a player. Its roof stands as high as the player's own (the scenery raises the
    /// house there), so both flyers stand as high and their kites fly at the same height.
    /// </summary>
    private static GameObject RoofLevelPost(Scene scene, ComputerKites.Post post)
    {
        var place = ComputerKites.Spawner(scene, post);
        place.SetActive(false); // only the place is wanted here: nobody is sent from it
        return place;
    }
}
