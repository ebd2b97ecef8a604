/*
 * Plays the lobby scene through in simulated time, with no service to answer it. The Lobby helper
 * saves a player, builds the panel and runs frames; a test starts the wait with SkipUserName, lets
 * seconds pass with Run and reads the manager, the cards and the store. The timeline under test is
 * a wait of twenty seconds, an opponent who is made up locally, a count of three and then the
 * Loading scene. The steps between the checks are chosen to land just before or just after those
 * moments, so a changed duration in the lobby means changed numbers here.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Online;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Tests.Online;

/// <summary>The room lobby on its own: the wait for an opponent and the offline room it turns into.</summary>
public class LobbyTests
{
    /// <summary>
    /// The saved name, avatar and country set go into the store before the scene loads, so the
    /// panel is built from them. Manager is filled by the scene's builder, so it can be used only
    /// after LoadNow.
    /// </summary>
    private sealed class Lobby
    {
        public readonly World World;
        public MatchNetworkManager Manager = null!;

        public Lobby(int seed, int countrySet)
        {
            // No address is set in tests: these lobbies never meet a room service.
            World = new World(seed, KeyValueStore.InMemory());
            _ = new UiSystem(World);
            World.Store.SetString("MAIN_Player_NAME", "Tester");
            World.Store.SetInt("Selected_Avtar_ID", 2);
            World.Store.SetInt("IND_PAK_MODE_SELECT", countrySet);
            World.Scenes.Register("HomeScreen", s => Manager = LobbyPanel.Build(s));
            // An empty scene is enough here: the tests look only at the name of the active scene
            // to see that the lobby has moved on.
            World.Scenes.Register("Loading", _ => { });
            World.Scenes.LoadNow("HomeScreen");
            Run(0.05f);
        }

        public void Run(float seconds)
        {
            // Rounding before the cast keeps a product that lands just under a whole number from
            // losing a frame: 19.3 seconds are 1158 frames, 0.05 seconds are 3.
            for (int i = 0; i < (int)Math.Round(seconds * 60); i++) World.Frame(1 / 60.0);
        }

        /// <summary>
        /// The number is the key of the card: 1 is the player's own, 2 the opponent's, which is
        /// there only once the wait has ended.
        /// </summary>
        public PlayerListCustom Row(int n) => Manager.playerListEntries![n];
    }

    [Fact]
    public void Each_line_under_the_cards_has_its_dark_pill_only_while_it_says_something()
    {
        var lobby = new Lobby(3, 1);
        // Reads the alpha of the panel's image, where 0 means the pill cannot be seen although its
        // object exists.
        byte Pill(string name) => lobby.World.Find(name)!.GetComponent<Image>()!.Color.A;
        lobby.Manager.SkipUserName();
        lobby.Run(1f);
        Assert.Equal((true, false), (Pill("Wait_Info_Panel") > 0, Pill("StartWait_Panel") > 0)); // the wait counts down
        // Together with the first second this makes 20.3 seconds, just past the end of the wait
        // and early in the count to the start.
        lobby.Run(19.3f);
        Assert.Equal("", lobby.Manager.Wait_Info_TXT!.Content);
        Assert.Equal((false, true), (Pill("Wait_Info_Panel") > 0, Pill("StartWait_Panel") > 0)); // the match's start counts down
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(1, 11)]
    [InlineData(2, 5)]
    [InlineData(2, 8)]
    public void Nobody_comes_in_twenty_seconds_so_an_opponent_of_the_other_country_counts_in_the_offline_room(int countrySet, int seed)
    {
        var lobby = new Lobby(seed, countrySet);
        lobby.Manager.SkipUserName();
        // 19.5 seconds stop short of the twenty, with the player still alone; the 0.6 below carry
        // the clock to 20.1, when the opponent must be there.
        lobby.Run(19.5f);
        Assert.True(lobby.Manager.joinTimerStart);
        Assert.Single(lobby.Manager.playerListEntries!);
        lobby.Run(0.6f);

        var store = lobby.World.Store;
        // The country index that comes with the names also picks the flag, so name and flag are
        // checked against the same source.
        var (names, country) = OpponentNames.OpponentsOf(countrySet);
        string opponent = store.GetString("OFFLINE_AI_NAME");
        Assert.Contains(opponent, names);
        Assert.Equal(opponent, lobby.Row(2).PlayerNameText!.Content);
        Assert.Equal(lobby.Row(2).Ind_PAK_SPR[country], lobby.Row(2).PlayerColorImage!.Texture);
        Assert.InRange(store.GetInt("OFFLINE_AI_AVTAR_ID"), 0, 3);
        Assert.Equal((1, 1, 1), (store.GetInt("ONLINE_MODE"), store.GetInt("OFFLINE_ROOM_JOIN"), store.GetInt("MODE_SELECT")));
        Assert.False(lobby.Manager.Back_Button!.ActiveSelf);
        Assert.Contains("<size=50>3</size>", lobby.Manager.StartWait_TXT!.Content);

        // The count began about 0.1 seconds ago at 3, so 2.1 seconds more show its last number;
        // the second after that takes it past three, and the scene changes.
        lobby.Run(2.1f);
        Assert.Contains("<size=50>1</size>", lobby.Manager.StartWait_TXT.Content);
        Assert.Equal("HomeScreen", lobby.World.Scenes.Active?.Name);
        lobby.Run(1f);
        Assert.Equal("Loading", lobby.World.Scenes.Active?.Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_waiting_card_flicks_through_the_other_collections_faces_while_the_search_runs(int countrySet)
    {
        var lobby = new Lobby(4, countrySet);
        lobby.Manager.SkipUserName();
        var face = lobby.World.Find("Waiting_Opponent_Avatar")!.GetComponent<Image>()!;
        // 3 - countrySet swaps the two sets: 1 gives 2 and 2 gives 1.
        var theirs = KiteDuel.Game.Art.AvatarArt.Avatars(3 - countrySet);
        var seen = new HashSet<KiteDuel.Engine.Rendering.Texture>();
        for (int i = 0; i < 30; i++)
        {
            // Thirty steps of six frames make the three seconds, and the face is checked at each
            // step, so a single wrong or hidden one fails.
            lobby.Run(0.1f);
            Assert.True(face.GameObject.ActiveInHierarchy);
            Assert.Contains(face.Texture, theirs);
            seen.Add(face.Texture!);
        }
        Assert.True(seen.Count >= 5, $"only {seen.Count} faces in three seconds");
    }

    [Fact]
    public void Leaving_the_lobby_stops_the_wait_and_the_next_wait_lasts_ten_seconds()
    {
        var lobby = new Lobby(3, 1);
        lobby.Manager.SkipUserName();
        lobby.Run(5);
        lobby.Manager.OnLeaveGameButtonClicked();
        Assert.False(lobby.Manager.PlayerList_Panel!.ActiveSelf);
        // Five seconds had passed before leaving, so twenty more go beyond the end of the first
        // wait; a timer still running would have saved an opponent's name.
        lobby.Run(20);
        Assert.Equal("", lobby.World.Store.GetString("OFFLINE_AI_NAME"));
        lobby.Manager.SkipUserName();
        // 10.2 seconds would be too short for a first wait of twenty, so a name saved by now
        // proves the shorter one.
        lobby.Run(10.2f);
        Assert.NotEqual("", lobby.World.Store.GetString("OFFLINE_AI_NAME"));
    }

    [Fact]
    public void The_players_strip_shows_the_saved_results_and_a_strange_value_as_none()
    {
        var lobby = new Lobby(3, 1);
        var store = lobby.World.Store;
        store.SetInt("MATCH_RESULT_1", 1);
        store.SetInt("MATCH_RESULT_2", 2);
        store.SetInt("MATCH_RESULT_3", 9);
        // The card takes its results from the store in this call, so they have to be saved first.
        lobby.Manager.customRooms("Tester", 2, 1);
        var row = lobby.Row(1);
        var icons = row.Achieve_Result_Image;
        // 1 and 2 pick the icons with those numbers, 9 is out of range and falls back to icon 0,
        // and results 4 and 5 were never saved, so they read as 0.
        Assert.Equal([icons[1], icons[2], icons[0], icons[0], icons[0]], row.Last_5_Match.Select(i => i.Texture).ToArray());
    }

    /// <summary>
    /// Length, kind of character and lowest value are each broken by a row of their own: "0999" has
    /// four digits but lies under 1000, and "12 4" has four characters but one is a space.
    /// </summary>
    [Theory]
    [InlineData("1000", true)]
    [InlineData("9999", true)]
    [InlineData("4821", true)]
    [InlineData("0999", false)]
    [InlineData("999", false)]
    [InlineData("12345", false)]
    [InlineData("12 4", false)]
    [InlineData("Room 1234", false)] // a public room's name cannot be joined as a code
    [InlineData("١٢٣٤", false)]      // digits, but not ASCII ones
    [InlineData("", false)]
    public void A_typed_room_code_is_four_ascii_digits_from_1000(string typed, bool accepted) =>
        Assert.Equal(accepted, MatchNetworkManager.IsRoomCode(typed));
}
