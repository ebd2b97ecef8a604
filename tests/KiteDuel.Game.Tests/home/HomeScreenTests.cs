/*
 * Runs the home screen, the loading router and their saved flags in a world with the installed
 * scenes. The nested Game fixture writes a test's saved values first, then Open loads a scene and
 * runs a few frames so that its start code acts on them. Tests press buttons or call HomeScreen
 * methods, run further frames, and check the store, the active scene and which canvases are on
 * show. Opening a scene again on the same Game plays a return visit, since the store outlives the
 * scene.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;

namespace KiteDuel.Game.Tests.Home;

/// <summary>The home screen and the router, in a world with the game's own scenes.</summary>
public class HomeScreenTests
{
    private sealed class Game
    {
        public readonly World World = new(2, KeyValueStore.InMemory());

        /// <summary>
        /// Saved values go in before a scene opens, so that the home start meets them. Tests that
        /// need them untouched also set MULTIPLAYER_NEW_Update to 101.
        /// </summary>
        public Game(Action<KeyValueStore>? saved = null)
        {
            KiteDuelGame.Install(World);
            saved?.Invoke(World.Store);
        }

        /// <summary>
        /// Looked up anew at each use, because every opening of the scene brings a new HomeScreen.
        /// </summary>
        public HomeScreen Home => World.Single<HomeScreen>()!;
        public KeyValueStore Store => World.Store;

        /// <summary>Opens the home screen and lets its start run.</summary>
        public Game Open(string scene = SceneNames.HomeScreen)
        {
            // LoadNow switches the scene at once, but its start code needs frames, hence the short
            // run.
            World.Scenes.LoadNow(scene);
            Run(0.05f);
            return this;
        }

        public void Run(float seconds)
        {
            // Rounds up to whole frames, so the time asked for is covered in full.
            for (int i = 0; i < (int)MathF.Ceiling(seconds * 60); i++)
            {
                World.Input.BeginFrame();
                World.Frame(1 / 60.0);
            }
        }

        public bool Shown(string name) => World.Find(name)?.ActiveInHierarchy ?? false;
    }

    /// <summary>
    /// chkHome at 1 is decided first, then online; offlineRoom counts just when online is 1. A
    /// chkHome of 2 does not lead home: with online at 0 it gives the play area.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, SceneNames.HomeScreen)] // going home wins over every other flag
    [InlineData(0, 0, 1, SceneNames.PlayArea)]   // not in a room: the offline-room flag alone changes nothing
    [InlineData(0, 1, 1, SceneNames.OfflineRoom)]
    [InlineData(0, 1, 0, SceneNames.Online)]
    [InlineData(2, 0, 0, SceneNames.PlayArea)]
    public void The_router_picks_the_scene_from_the_flags(int chkHome, int online, int offlineRoom, string scene) =>
        Assert.Equal(scene, Loading_Script.Route(chkHome, online, offlineRoom));

    /// <summary>
    /// PrepareFirstScene works on the store alone, before a world exists. The 500 coins, mode 2 and
    /// avatar 3 are written for the direct match; the other two starts leave those at zero, because
    /// a home screen is still to come.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0, 0)]                      // the normal start: loading, on its way home, which seeds
    [InlineData(SceneNames.HomeScreen, 0, 0, 0)]     // the home screen seeds for itself
    [InlineData(SceneNames.PlayArea, 0, 500, 2)]     // straight into a match: seeded as a home screen would
    public void The_first_scene_finds_the_state_it_needs(string? scene, int chkHome, int coins, int mode)
    {
        var store = KeyValueStore.InMemory();
        KiteDuelGame.PrepareFirstScene(store, scene);
        Assert.Equal((chkHome, coins, mode), (store.GetInt("CHK_HOME"), store.GetInt("TOTAL_COIN"), store.GetInt("MODE_SELECT")));
        Assert.Equal(scene == SceneNames.PlayArea ? 3 : 0, store.GetInt("Selected_Avtar_ID"));
    }

    [Fact]
    public void A_visit_to_the_loading_scene_clears_the_home_flag_and_brings_the_home_screen()
    {
        var game = new Game(s => s.SetInt("CHK_HOME", 1));
        game.Open(SceneNames.Loading);
        // The flag goes down in the first frames, ahead of the scene change being checked. Left at
        // 1, it would send the next visit to the loading scene home as well.
        Assert.Equal(0, game.Store.GetInt("CHK_HOME"));
        game.Run(0.2f);
        Assert.Equal(SceneNames.HomeScreen, game.World.Scenes.Active!.Name);
    }

    [Fact]
    public void Singletons_of_a_left_home_screen_are_cleared_and_the_next_visit_has_live_ones()
    {
        var game = new Game().Open();
        var first = game.World.Single<HomeScreen>();
        Assert.NotNull(Chat_Status_Manager.Live(game.World));
        game.World.Scenes.LoadNow(SceneNames.PlayArea);
        // After the scene is left, Single has to give null and not the old object, or callers
        // would go on using a destroyed screen. The next visit must then register an instance of
        // its own.
        Assert.Null(game.World.Single<HomeScreen>());
        Assert.Null(game.World.Single<Chat_Status_Manager>());
        game.Open();
        Assert.NotSame(first, game.World.Single<HomeScreen>());
        Assert.False(game.World.Single<HomeScreen>()!.IsDestroyed);
    }

    /// <summary>
    /// The rows fit left = 1000 - 300 * level, held between -2850 and 0: level 9 gives 1000 - 2700
    /// = -1700, level 15 would give -3500 and stops at -2850, and level 1 would give 700 and stops
    /// at 0. The right value is 2850 more than the left in each row.
    /// </summary>
    [Theory]
    [InlineData(1, 2850, 0)]
    [InlineData(4, 2650, -200)]
    [InlineData(9, 1150, -1700)]
    [InlineData(15, 0, -2850)]
    [InlineData(0, 2850, 0)]   // numbers outside 1..15 get the first place
    [InlineData(99, 2850, 0)]
    public void The_level_strip_slides_to_the_saved_level_and_stops_there(int level, float right, float left)
    {
        var game = new Game().Open();
        game.Store.SetInt("LVL_NO", level);
        game.Home.BT_Tournament_Mode();
        // Read before a frame has run: the right edge is already in place when the press returns.
        Assert.Equal(right, game.Home.Level_Panel!.OffsetMax.X, 0.01f);
        game.Run(2);
        // Two seconds are enough for the slide, and isnextpress is down once it is over. The left
        // edge may rest within 10 units of its target, while the right edge must match it.
        Assert.False(game.Home.isnextpress);
        Assert.InRange(game.Home.Level_Panel.OffsetMin.X, left - 10, left + 10);
        Assert.Equal(left + HomeScreen.StripReach, game.Home.Level_Panel.OffsetMax.X, 0.01f);
        // The chosen level is framed and enlarged (a number outside the strip leaves the frame where it was).
        Assert.Equal(1, game.Home.SelectedLvl_Obj.Count(f => f!.ActiveSelf));
        if (level is >= 1 and <= HomeScreen.LevelCount)
        {
            Assert.True(game.Home.SelectedLvl_Obj[level - 1]!.ActiveSelf);
            Assert.Equal(1.2f, game.Home.LVL_BTN[level - 1]!.Transform.LocalScale.X);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-4)]
    public void A_saved_avatar_outside_the_set_falls_back_to_the_starting_one(int saved)
    {
        var game = new Game(s =>
        {
            s.SetInt("MULTIPLAYER_NEW_Update", 101); // nothing to migrate: the saved values stay
            s.SetInt("Avtar_DEFAULT_VALUE_SET_ONETIME", 100);
            s.SetInt("Selected_Avtar_ID", saved);
        }).Open();
        // The fallback is written back to the store as well as held by the screen, so the two
        // agree.
        Assert.Equal(3, game.Store.GetInt("Selected_Avtar_ID"));
        Assert.Equal(3, game.Home.Avtar_ID);
        // Pickers elsewhere have markers of their own, so those on the name entry card are singled
        // out. ActiveSelf sees a marker even while its card is closed.
        Assert.Single(game.Home.Avatar_Pickers, p => p.Marker.ActiveSelf && p.Button.Transform.Parent!.GameObject.Name == "Login_EnterName_Can_Card");
    }

    [Fact]
    public void The_arrival_flags_open_their_canvas_once()
    {
        var game = new Game(s =>
        {
            s.SetInt("MULTIPLAYER_NEW_Update", 101);
            s.SetInt("CHK_HOME_ModeSelect", 1);
        }).Open();
        Assert.True(game.Shown("ModeSelect_Can"));
        Assert.False(game.Shown("HomeScreen_Can"));
        // The flag is used up by the visit it opens. Left at 1, it would bring the mode select
        // again at the second opening below.
        Assert.Equal(0, game.Store.GetInt("CHK_HOME_ModeSelect"));
        game.Open();
        Assert.True(game.Shown("HomeScreen_Can"));
        Assert.False(game.Shown("ModeSelect_Can"));
    }

    [Theory]
    [InlineData("BT_Tournament", "Tournament_Can")]
    [InlineData("Spin_BT", "FortuneWheel_Can")]
    public void The_wheel_and_the_tournaments_open_from_home_and_the_back_key_closes_them_without_asking_to_quit(string button, string screen)
    {
        var game = new Game(s =>
        {
            s.SetInt("MULTIPLAYER_NEW_Update", 101);
            s.SetInt("MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", 100);
        }).Open();
        game.World.Find(button)!.GetComponent<Button>()!.Click();
        game.Run(0.1f);
        Assert.True(game.Shown(screen));
        var back = game.Home.GetComponent<BACK_PRESSED>()!;
        // No other dialog in the back key's own list may be open, or Back could close that one
        // instead of the screen under test.
        Assert.Equal([], back.All_Dialog_Obj.Where(d => d != null && d.ActiveSelf && d.Name != screen).Select(d => d!.Name));
        back.Back();
        Assert.False(game.Shown(screen));
        // The press is spent on closing the screen; the quit dialog must not follow from the same
        // one.
        Assert.False(game.Shown("Exit_Can"));
    }

    /// <summary>
    /// Lists the modal scopes really on show: a dialog that is active itself but lies under a
    /// closed parent is left out.
    /// </summary>
    private static List<string> ModalDialogsShown(World world) =>
        world.AllObjects().Select(o => o.GetComponent<FocusScope>()).OfType<FocusScope>()
            .Where(s => s.Modal && !s.GameObject.IsDestroyed && s.GameObject.ActiveInHierarchy).Select(s => s.Name).ToList();

    /// <summary>
    /// A new player meets one card at a time: the welcome, then (as a guest) the name entry, then the home screen;
    /// at no frame of it do two dialogs, each with its own dim, sit on the screen together.
    /// </summary>
    [Fact]
    public void A_first_start_shows_the_welcome_then_the_name_entry_never_both()
    {
        var game = new Game().Open();
        var seen = new List<string>();
        // Steps one frame at a time, so that even an overlap lasting a single frame is caught. A
        // card joins seen when it differs from the last one there: staying for many frames lists
        // it once, while coming back after another card lists it again.
        void Watch(float seconds)
        {
            for (int i = 0; i < (int)MathF.Ceiling(seconds * 60); i++)
            {
                game.Run(1 / 60f);
                var shown = ModalDialogsShown(game.World);
                Assert.True(shown.Count <= 1, "shown together: " + string.Join(", ", shown));
                if (shown.Count == 1 && (seen.Count == 0 || seen[^1] != shown[0])) seen.Add(shown[0]);
            }
        }
        Watch(3);
        game.World.Find("BT_Guest_Login")!.GetComponent<Button>()!.Click();
        Watch(0.5f);
        game.Home.PlayerNameInput!.Text = "Asha";
        game.World.Find("BT_Login_OK")!.GetComponent<Button>()!.Click();
        Watch(0.5f);
        // The list must match exactly, so a third card, or the welcome coming back after the name
        // entry, would fail as well.
        Assert.Equal(["Login_Selection_Can", "Login_EnterName_Can"], seen);
        Assert.Empty(ModalDialogsShown(game.World));
    }

    /// <summary>
    /// The rows cover neither name nor LoggedType, a type without a name, and both. The last two
    /// differ in nameEntered alone, which changes nothing once a name and a type are there.
    /// </summary>
    [Theory]
    [InlineData("", "", 0, "Login_Selection_Can")]      // a first start: the welcome card alone
    [InlineData("", "Guest", 0, "Login_EnterName_Can")] // chose to play as a guest, left the name unset: the name
    [InlineData("Asha", "Guest", 0, null)]              // a named guest coming home is not asked again
    [InlineData("Asha", "Guest", 100, null)]
    public void Coming_home_asks_only_for_what_is_still_missing(string name, string loggedType, int nameEntered, string? dialog)
    {
        var game = new Game(s =>
        {
            s.SetInt("MULTIPLAYER_NEW_Update", 101);
            // An empty argument leaves its key unwritten, so the case plays a store that has no
            // such entry yet.
            if (name.Length > 0) s.SetString("MAIN_Player_NAME", name);
            if (loggedType.Length > 0) s.SetString("LoggedType", loggedType);
            s.SetInt("MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", nameEntered);
        }).Open();
        game.Run(0.5f);
        Assert.Equal(dialog is null ? [] : [dialog], ModalDialogsShown(game.World));
    }

    [Fact]
    public void Mode_buttons_write_the_routing_flags_and_online_without_a_network_only_says_so()
    {
        var game = new Game().Open();
        game.Store.SetInt("MODE_SELECT", 2);
        game.Home.BT_M_Mode_Offline();
        Assert.Equal(2, game.Store.GetInt("MODE_SELECT")); // plays on in the mode chosen last
        game.Run(0.05f);
        Assert.Equal(SceneNames.Loading, game.World.Scenes.Active!.Name);

        game.Open();
        // Set after the opening, because a delegate given to the earlier HomeScreen is gone with
        // it.
        game.Home.NetworkReachable = () => false;
        game.Home.BT_M_Mode_Online();
        Assert.True(game.Shown("No_Internet_Can"));
        // The refused press leaves the routing as it was: offline, in mode 2.
        Assert.Equal((0, 2), (game.Store.GetInt("ONLINE_MODE"), game.Store.GetInt("MODE_SELECT")));

        game.Home.NetworkReachable = () => true; // reachable, but no room manager yet: the flags and no more
        game.Store.SetString("MAIN_Player_NAME", "Asha"); // a guest without a name is asked for one first
        game.Home.BT_M_Mode_PrivateRoom();
        // The online flag is up and the offline-room flag down, the pair that Route turns into the
        // online scene once the home flag is 0.
        Assert.Equal((1, 1, 0), (game.Store.GetInt("ONLINE_MODE"), game.Store.GetInt("MODE_SELECT"), game.Store.GetInt("OFFLINE_ROOM_JOIN")));
        Assert.Equal(Sound_Manager.Status.online, game.World.Single<Sound_Manager>()!.currentStatus);
        game.Run(0.05f);
        Assert.Equal(SceneNames.HomeScreen, game.World.Scenes.Active!.Name);
    }

    /// <summary>
    /// The typed name is judged when the dialog is left, and three characters is the least that
    /// replaces the old one. The dialog closes in either case.
    /// </summary>
    [Theory]
    [InlineData("Jo", "Asha")]    // two characters: ignored
    [InlineData("Raj", "Raj")]
    [InlineData("", "Asha")]
    public void A_name_edited_in_the_settings_is_kept_from_three_characters(string typed, string kept)
    {
        var game = new Game().Open();
        game.Store.SetString("MAIN_Player_NAME", "Asha");
        game.Home.BT_Setting_Open();
        Assert.Equal("Asha", game.Home.PlayerNameInput_SettingDialog!.Text);
        game.Home.PlayerNameInput_SettingDialog.Text = typed;
        game.Home.BT_Setting_Back_OnSavePlayerName();
        Assert.Equal(kept, game.Store.GetString("MAIN_Player_NAME"));
        Assert.False(game.Shown("Setting_Dialog_Obj"));
        // The label has to show the stored name within the same press, as no frame runs between.
        Assert.Equal(kept, game.World.Find("PlayerName_TXT")!.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// A saved date of yesterday makes this start the first of a new day: the daily high score goes
    /// from 7 to 0 and the spins from 0 to 1, while the sound and music settings keep their 1.
    /// </summary>
    [Fact]
    public void The_home_start_rolls_the_day_over_and_leaves_sound_and_music_as_the_player_set_them()
    {
        var game = new Game(s =>
        {
            s.SetInt("MULTIPLAYER_NEW_Update", 101);
            // Counts back from the machine's real date, and formats with the invariant culture so
            // that a local calendar cannot change the text.
            s.SetString("ACCEPT_DATE", DateOnly.FromDateTime(DateTime.Now).AddDays(-1).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
            s.SetInt("DAILY_HighScore", 7);
            s.SetInt("TOTAL_SPIN", 0);
            s.SetInt("SOUND", 1);
            s.SetInt("MUSIC", 1);
        }).Open();
        Assert.Equal((0, 1), (game.Store.GetInt("DAILY_HighScore"), game.Store.GetInt("TOTAL_SPIN")));
        Assert.Equal((1, 1), (game.Store.GetInt("SOUND"), game.Store.GetInt("MUSIC")));
    }
}
