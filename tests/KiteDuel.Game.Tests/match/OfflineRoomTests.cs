/*
 * Tests what an offline room keeps from one match to the next: the last five results, the
 * opponent's look and the flags that lead back into the room. The history tests call the result
 * code directly on a store. The others build a small scene holding the room's manager, a play area
 * and only the objects the manager needs, then advance it in steps of a sixtieth of a second. A
 * rematch is checked by building a second room from the keys the first one would have kept.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Tests.Match;

/// <summary>The offline room's manager and the result history it keeps.</summary>
public class OfflineRoomTests
{
    private static int[] Slots(KeyValueStore s) => MatchResults.Saved(s);

    /// <summary>
    /// Each case is the five slots before, the new result, and the slots after. Slots run from
    /// oldest to newest and 0 marks an empty one. The result goes into the first empty slot, so [1,
    /// 2, 1, 0, 0] with 2 fills the fourth; with no empty slot, all move down one place.
    /// </summary>
    public static TheoryData<int[], int, int[]> HistoryCases => new()
    {
        { [0, 0, 0, 0, 0], 1, [1, 0, 0, 0, 0] },
        { [1, 2, 1, 0, 0], 2, [1, 2, 1, 2, 0] },
        { [1, 2, 1, 2, 0], 1, [1, 2, 1, 2, 1] },
        { [1, 2, 2, 1, 2], 1, [2, 2, 1, 2, 1] }, // full: the oldest drops, the newest lands in slot 5
        { [2, 2, 2, 2, 1], 2, [2, 2, 2, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(HistoryCases))]
    public void A_saved_result_joins_the_last_five(int[] before, int result, int[] after)
    {
        var store = KeyValueStore.InMemory();
        // The saved slots are numbered from 1 and the array from 0, so before[0] goes to slot 1
        // and before[4] to slot 5.
        for (int i = 0; i < 5; i++) store.Set(SavedKeys.MatchResult(i + 1), before[i]);
        MatchResults.Save(store, MatchResults.Load(store), result);
        Assert.Equal(after, Slots(store));
    }

    /// <summary>
    /// Ten characters is the longest name shown whole. At eleven, the first ten are kept and a full
    /// stop takes the place of the rest.
    /// </summary>
    [Theory]
    [InlineData("Tester", "Tester")]
    [InlineData("ABCDEFGHIJ", "ABCDEFGHIJ")]
    [InlineData("ABCDEFGHIJK", "ABCDEFGHIJ.")]
    public void The_running_score_line_cuts_long_names(string name, string shown) =>
        Assert.Equal(shown, Offline_Room_Manager.RunningName(name));

    /// <summary>
    /// A loaded offline room with the parts a test looks at held in fields. Each room has its own
    /// world and store, so nothing passes between two rooms unless a test copies it.
    /// </summary>
    private sealed class Room
    {
        public readonly World World;
        public readonly Offline_Room_Manager Manager;
        public readonly GameObject Waiting, Tie;
        public readonly Text Status1, Status2, Score;

        /// <summary>
        /// The caller's keys are written after the default names, so they can replace them, and
        /// before the scene loads, so the manager sees them when it is created. The seed makes the
        /// opponent's drawn look repeatable.
        /// </summary>
        public Room(Action<KeyValueStore>? prefs = null, int seed = 5)
        {
            World = new World(seed, KeyValueStore.InMemory());
            _ = new UiSystem(World);
            World.Store.SetString("MAIN_Player_NAME", "Tester");
            World.Store.SetString("OFFLINE_AI_NAME", "Imran");
            prefs?.Invoke(World.Store);
            Offline_Room_Manager? m = null;
            GameObject? waiting = null, tie = null;
            Text? s1 = null, s2 = null, score = null;
            // The builder runs during LoadNow and cannot assign readonly fields from a lambda, so
            // it fills locals that are copied to the fields afterwards.
            World.Scenes.Register("PlayArea_OfflineRoom", s =>
            {
                var canvas = s.Create("Canvas"); canvas.AddComponent<Canvas>();
                Text T(string n) => s.Create(n, canvas.Transform).AddComponent<Text>();
                waiting = s.Create("WaitingForRequest"); waiting.SetActive(false);
                // Left active, unlike the waiting panel, so that a test can see the manager hide
                // it.
                tie = s.Create("Tie_Img");
                s1 = T("Status1"); s2 = T("Status2"); score = T("score");
                // The manager's references are filled in within the same builder, so they are all
                // set before the first frame runs.
                m = s.Create("Offline_Room_Manager").AddComponent<Offline_Room_Manager>();
                m.WaitingForRequest = waiting; m.Tie_Img = tie; m.score = score;
                m.GameOverPanel1 = new GameOverPanel { status = s1, cutKite = T("Cut1") };
                m.GameOverPanel2 = new GameOverPanel { status = s2, cutKite = T("Cut2") };
                m.All_Emoji = [new Texture("e0", 2, 2), new Texture("e1", 2, 2)];
                m.Emoji_Obj = s.Create("Emoji_Obj", canvas.Transform).AddComponent<Image>();
                s.Create("Playarea").AddComponent<Playarea>();
            });
            // An empty scene under the name the manager loads when it leaves the room, so that the
            // change of scene can be observed.
            World.Scenes.Register("Loading", _ => { });
            World.Scenes.LoadNow("PlayArea_OfflineRoom");
            Manager = m!; Waiting = waiting!; Tie = tie!; Status1 = s1!; Status2 = s2!; Score = score!;
            Run(0.05f);
        }

        public void Run(float seconds)
        {
            // Rounded rather than cut off, so a float such as 0.05 times 60 cannot lose a frame by
            // landing just below 3.
            for (int i = 0; i < (int)Math.Round(seconds * 60); i++) World.Frame(1 / 60.0);
        }
    }

    /// <summary>
    /// The saved number is 1 when the player wins and 2 when the opponent does; a tie is saved as 1
    /// too, and only the tie picture and the status texts tell it apart from a win.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "Winner", "Loser", 1, false)]
    [InlineData(1, 3, "Loser", "Winner", 2, false)]
    [InlineData(0, 0, "Tie", "Tie", 1, true)]
    public void The_scoreboard_names_the_winner_and_saves_one_result_per_match(int cuts, int aiScore, string player, string opponent, int saved, bool tie)
    {
        var room = new Room();
        Assert.False(room.Tie.ActiveSelf); // hidden on creation
        Player_Camera.TotalKite_Cutting = cuts;
        Player_Camera.Offline_AI_score = aiScore;
        room.Manager.ShowEndScoreBoard();
        Assert.Equal((player, opponent), (room.Status1.Content, room.Status2.Content));
        Assert.Equal(tie, room.Tie.ActiveSelf);
        Assert.Equal([saved, 0, 0, 0, 0], Slots(room.World.Store));

        // A match continued after the scoreboard ends again: the board is redrawn, nothing more is saved.
        room.Manager.ShowEndScoreBoard();
        Assert.Equal([saved, 0, 0, 0, 0], Slots(room.World.Store));
    }

    [Fact]
    public void Play_again_waits_ten_seconds_once_then_reloads_the_room_with_the_same_opponent()
    {
        var room = new Room();
        var look = (room.Manager.AI_KITE_INDEX, room.Manager.AI_Character_Cloth_INDEX, room.Manager.AI_Dori_INDEX);
        room.Waiting.SetActive(true);
        room.Manager.WaitForConfirmation();
        room.Run(5);
        // Pressed at 5 s. The checks fall at 9.8 s, still waiting, and at 10.2 s, already gone; a
        // wait started over would have lasted until 15 s.
        room.Manager.WaitForConfirmation(); // a second press does not extend the wait
        room.Run(4.8f);
        Assert.True(room.Waiting.ActiveSelf);
        Assert.Equal("PlayArea_OfflineRoom", room.World.Scenes.Active?.Name);
        room.Run(0.4f);
        Assert.False(room.Manager.canWait);
        var store = room.World.Store;
        Assert.Equal((1, 1, 1, 1), (store.GetInt("M_OFFLINE_PLAY_AGAIN"), store.GetInt("ONLINE_MODE"), store.GetInt("MODE_SELECT"), store.GetInt("OFFLINE_ROOM_JOIN")));
        Assert.Equal("Loading", room.World.Scenes.Active?.Name);

        // The rematch takes the kept look and clears the flag; a fresh room draws (and keeps) a new one.
        var again = new Room(s =>
        {
            s.SetInt("M_OFFLINE_PLAY_AGAIN", 1);
            s.SetInt("M_AI_KITE_INDEX", look.Item1); s.SetInt("M_AI_Character_Cloth_INDEX", look.Item2); s.SetInt("M_AI_Dori_INDEX", look.Item3);
        }, seed: 99);
        // This room has another seed than the first, so an equal look shows it was read from the
        // saved keys and not drawn again by the same random sequence.
        Assert.Equal(look, (again.Manager.AI_KITE_INDEX, again.Manager.AI_Character_Cloth_INDEX, again.Manager.AI_Dori_INDEX));
        Assert.Equal(0, again.World.Store.GetInt("M_OFFLINE_PLAY_AGAIN"));
        var fresh = new Room(seed: 7);
        Assert.InRange(fresh.Manager.AI_KITE_INDEX, 1, 39);
        Assert.InRange(fresh.Manager.AI_Character_Cloth_INDEX, 0, 4);
        Assert.InRange(fresh.Manager.AI_Dori_INDEX, 1, 11);
        // The drawn look is written to the store at once, which is what lets a later rematch find
        // it.
        Assert.Equal(fresh.Manager.AI_KITE_INDEX, fresh.World.Store.GetInt("M_AI_KITE_INDEX"));
    }

    [Fact]
    public void Restart_in_an_offline_room_is_a_rematch_with_the_room_flags_set_again()
    {
        // Inside the match the router has already cleared "ONLINE_MODE"; a plain reload would land in the wrong scene.
        var room = new Room(s => { s.SetInt("OFFLINE_ROOM_JOIN", 1); s.SetInt("MODE_SELECT", 1); });
        room.World.Single<Playarea>()!.BT_Restart();
        var store = room.World.Store;
        Assert.Equal((1, 1, 1), (store.GetInt("ONLINE_MODE"), store.GetInt("OFFLINE_ROOM_JOIN"), store.GetInt("M_OFFLINE_PLAY_AGAIN")));
        // The saved flags are fed to the router itself, so the test checks the scene they lead to
        // as well as their values.
        Assert.Equal(KiteDuel.Game.SceneNames.OfflineRoom,
            KiteDuel.Game.Foundation.Loading_Script.Route(store.GetInt("CHK_HOME"), store.GetInt("ONLINE_MODE"), store.GetInt("OFFLINE_ROOM_JOIN")));
    }

    [Fact]
    public void Score_lines_start_with_a_dash_and_run_with_a_colon_and_emoji_show_for_three_seconds()
    {
        var room = new Room(s => s.SetString("MAIN_Player_NAME", "VeryLongPlayerName"));
        Assert.Equal(" VeryLongPlayerName - 0", room.Score.Content);
        Player_Camera.TotalKite_Cutting = 2;
        // By 1.1 s the running line has replaced the opening one. It uses the shortened name: the
        // first ten letters, "VeryLongPl", and a full stop.
        room.Run(1.1f);
        Assert.Equal(" VeryLongPl. : 2", room.Score.Content);

        room.Manager.Chat_Show_Emoji(1);
        room.Run(0.1f);
        Assert.True(room.Manager.Emoji_Obj!.GameObject.ActiveSelf);
        Assert.Equal("e1", room.Manager.Emoji_Obj.Texture?.Name);
        // With the 0.1 s already run this makes 3.1 s, just past the time an emoji stays up.
        room.Run(3f);
        Assert.False(room.Manager.Emoji_Obj.GameObject.ActiveSelf);
        // The room has two emoji, numbered 0 and 1, so 7 is out of range.
        room.Manager.Chat_Show_Emoji(7); // no such emoji: nothing shown, nothing thrown
        room.Run(0.1f);
        Assert.False(room.Manager.Emoji_Obj.GameObject.ActiveSelf);
    }
}
