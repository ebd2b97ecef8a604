using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The scene "PlayArea_OfflineRoom": the player's rooftop against one named computer opponent who flies from the
/// left or the right neighbour's roof, with both score lines, the emoji picker, the hint arrows and the room's
/// end scoreboard in place of the play area's end panel.
/// </summary>
public static class OfflineRoomScene
{
    /// <summary>The two sides the opponent flies from: element 0 the left neighbour, element 1 the right.</summary>
    public static readonly ComputerKites.Post[] Sides = [ComputerKites.Posts[0], ComputerKites.Posts[2]];

    public static void Build(Scene scene)
    {
        // A new match: nothing of the last one (its flags, counters, clock) carries over.
        MatchSession.Begin(scene.World);
        PlayAreaScene.EnsureAudioManager(scene.World);
        var timesOfDay = Scenery.Build(scene);
        var rig = PlayerRig.Build(scene);
        ComputerKites.BuildVibration(scene);
        var (info, controls) = FlightHud.Build(scene, rig);
        var controller = PlayAreaPanels.Build(scene, rig, info, controls, timesOfDay);

        var room = scene.Create("Offline_Room_Manager").AddComponent<Offline_Room_Manager>();
        room.AI_POS = Array.ConvertAll(Sides, post =>
        {
            var spawner = ComputerKites.Spawner(scene, post);
            spawner.GetComponent<Kite_Spawner>()!.Kite_Prefeb = OpponentTemplate(post);
            spawner.SetActive(false); // the side the match starts on is switched on by the manager
            return (GameObject?)spawner;
        });
        room.All_Emoji = MatchArt.AllEmoji();
        room.All_Avtar_Image = AvatarArt.Avatars(1);
        room.All_Avtar_Image_China = AvatarArt.Avatars(2);
        room.Medals = MatchArt.Medals();

        ScoreRows(info, room, scene.World);
        room.AI_Hint_Arrow = RivalArrows.Build(info);
        var emoji = EmojiPicker.Build(info, controller);
        emoji.Emoji_Dialog_Obj?.SetActive(false);
        OfflineRoomScoreboard.Build(scene, controller, room);
    }

    /// <summary>The computer player of a side, marked as the room's opponent so it poses like a person in a room.</summary>
    private static Kite_Spawner.KiteTemplate OpponentTemplate(ComputerKites.Post post) => (s, p, r) =>
    {
        var root = ComputerKites.Template(s, post.Side, p, r, post.Reel);
        foreach (var kite in root.GetComponentsInChildren<AI_FlyingKite>(includeInactive: true)) kite.Offline_Room_AI = true;
        return root;
    };

    /// <summary>Both lines under the string read-out: the player's in green with the emoji beside it, the opponent's in white.</summary>
    private static void ScoreRows(GameObject hud, Offline_Room_Manager room, World world)
    {
        var store = world.Store;
        int set = store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 2 ? 2 : 1;
        // Between the string read-out and the cut count, clear of the left column's buttons.
        var panel = Panel(hud, "Room_Score_Rows", TopLeft, new(472, -28), new(310, 132));
        Picture(panel.GameObject, "Room_Score_Flag_1", FlagArt.Flag(set), MiddleLeft, new(34, 30), new(48, 32)).Rect.Pivot = new(0.5f, 0.5f);
        Picture(panel.GameObject, "Room_Score_Flag_2", FlagArt.Flag(set == 1 ? 2 : 1), MiddleLeft, new(34, -30), new(48, 32)).Rect.Pivot = new(0.5f, 0.5f);
        room.score = Label(panel.GameObject, "score", "", 34, MiddleLeft, new(64, 30), new(236, 54), TextAnchor.MiddleLeft, Color.Green);
        room.score1 = Label(panel.GameObject, "score1", "", 34, MiddleLeft, new(64, -30), new(236, 54), TextAnchor.MiddleLeft);
        // Names are shown as typed, markup and all.
        room.score.RichTextEnabled = room.score1.RichTextEnabled = false;
        room.Emoji_Obj = Picture(hud, "Emoji_Obj", null, TopLeft, new(490, -172), new(96, 96));
        room.Emoji_Obj.GameObject.SetActive(false);
    }
}
