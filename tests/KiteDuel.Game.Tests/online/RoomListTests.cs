/*
 * Feeds hand-made lobby updates to the room panel and checks what a player would see and what a
 * click or key then does. Panel builds the lobby scene and opens the room list; Room makes one
 * entry of an update; OnRoomListUpdate merges the entries into the rows, which RoomListView orders
 * and scrolls. Updates add up: each carries only changes, so the order of the calls within a test
 * matters. Rows of real rooms are in online mode and made-up ones in offline mode, and a click on
 * a made-up or full one leads to a local opponent instead of the service.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Online;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Tests.Online;

/// <summary>The room panel's list fed by lobby updates, its clicks, and the checks of a named room before it is asked for.</summary>
public class RoomListTests
{
    private sealed class Panel
    {
        public readonly World World;
        /// <summary>
        /// Receives the world's log, where the lobby's notices arrive with the prefix "online: ";
        /// tests look there for what the player was told.
        /// </summary>
        public readonly List<string> Log = new();
        public MatchNetworkManager Manager = null!;

        public Panel(int seed = 3)
        {
            // No room service address: nothing here is ever sent anywhere.
            World = new World(seed, KeyValueStore.InMemory(), Log.Add);
            _ = new UiSystem(World);
            World.Store.SetString("MAIN_Player_NAME", "Tester");
            World.Store.SetInt("Selected_Avtar_ID", 2);
            World.Store.SetInt("IND_PAK_MODE_SELECT", 1);
            World.Scenes.Register("HomeScreen", s => Manager = LobbyPanel.Build(s));
            World.Scenes.Register("Loading", _ => { });
            World.Scenes.LoadNow("HomeScreen");
            Run(0.05f);
            // The list is opened only after a few frames of the built scene, and gets a few more
            // itself before a test begins.
            Manager.OnRoomListButtonClicked();
            Run(0.05f);
        }

        public void Run(float seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds * 60); i++) World.Frame(1 / 60.0);
        }

        /// <summary>One frame in which this key is tapped.</summary>
        public void Tap(KiteDuel.Engine.Input.Key key)
        {
            // The key goes in between BeginFrame and the one frame that has to see it, so each
            // call counts as a single press.
            World.Input.BeginFrame();
            World.Input.PressKeyOnce(key);
            World.Frame(1 / 60.0);
        }

        /// <summary>The rows as the list shows them, top to bottom.</summary>
        public string[] Shown => World.FindBehaviour<RoomListView>()!.Ordered.Select(r => r.roomName).ToArray();
        public RoomListEntryPrefab Row(string name) => Manager.roomListEntries[name];
    }

    /// <summary>
    /// By default this is an open, listed room with one of two places taken. Minutes and ping are
    /// plain objects so that a test can send a wrong kind, such as "two", and a null leaves the key
    /// out altogether instead of sending an empty value.
    /// </summary>
    private static ListedRoom Room(string name, int players = 1, int max = 2, bool open = true, bool listed = true, bool removed = false,
        object? minutes = null, object? ping = null)
    {
        var props = new Dictionary<string, object?>();
        if (minutes != null) props["currentRoomTime"] = minutes;
        if (ping != null) props["MaxPingKey"] = ping;
        return new ListedRoom(name, players, max, open, listed, removed, props);
    }

    [Fact]
    public void An_update_lists_the_open_rooms_with_their_values_full_ones_last_and_the_made_up_rooms_after_the_open_ones()
    {
        var panel = new Panel();
        var made = panel.Manager.randomFiveRooms;
        Assert.Equal(made, panel.Shown); // before any update, only the made-up rooms

        panel.Manager.OnRoomListUpdate(
        [
            Room("Full House", players: 2, minutes: 3, ping: 200),
            Room("Kites at Dawn", minutes: 5, ping: 300),
            Room("Closed", open: false, minutes: 2, ping: 100),
            Room("Hidden", listed: false, minutes: 2, ping: 100),
            Room("Gone", removed: true, minutes: 2, ping: 100),
            Room("No Values"),                          // made elsewhere, without the listed values: no row
            Room("Bad Ping", minutes: 2, ping: -5),     // another client's nonsense: no row
            Room("Long Match", minutes: 45, ping: 500), // shown as the match plays it
            Room("Words", minutes: "two", ping: 100),
        ]);
        // Of the nine rooms three get a row. Closed, Hidden and Gone fail on their flags, No
        // Values, Bad Ping and Words on their properties, and Full House is kept but goes below
        // even the made-up rooms.
        Assert.Equal(["Kites at Dawn", "Long Match", .. made, "Full House"], panel.Shown);

        var open = panel.Row("Kites at Dawn");
        Assert.Equal(RoomListEntryPrefab.Mode.online, open.mode);
        Assert.Equal(("1 / 2", "5 <size=25>min</size>", "300Ms"), (open.PlayersNumber!.Content, open.TimeText!.Content, open.maxPing!.Content));
        // The room announced 45 minutes, but its row shows 10, the length the match would be
        // played at.
        Assert.Equal("10 <size=25>min</size>", panel.Row("Long Match").TimeText!.Content);
        var placeholder = panel.Row(made[0]);
        Assert.Equal(RoomListEntryPrefab.Mode.offline, placeholder.mode);
        Assert.Equal("1 / 2", placeholder.PlayersNumber!.Content);
        Assert.Equal("2 <size=25>min</size>", placeholder.TimeText!.Content);
        Assert.Contains(panel.Manager.serverPing, panel.Manager.selectPingList);
        // A room dropped for its values leaves a line with its name in the log, so its absence can
        // be explained.
        Assert.Contains(panel.Log, l => l.Contains("Bad Ping"));

        // The next update carries only what changed: a room that closed goes, the others stay from before.
        panel.Manager.OnRoomListUpdate([Room("Long Match", open: false, minutes: 45, ping: 500)]);
        // Only Long Match was in this update, so the other rows must come from what the panel
        // remembered.
        Assert.Equal(["Kites at Dawn", .. made, "Full House"], panel.Shown);
    }

    [Fact]
    public void A_room_name_from_another_player_shows_as_typed_and_cut_and_a_real_room_keeps_a_made_up_name()
    {
        var panel = new Panel();
        string taken = panel.Manager.randomFiveRooms[0];
        panel.Manager.OnRoomListUpdate([Room("<color=red>Free coins here</color>", minutes: 2, ping: 100), Room(taken, minutes: 3, ping: 100)]);
        // The row is found under the full name, which stays the key; only the text on it is cut.
        var row = panel.Row("<color=red>Free coins here</color>");
        Assert.False(row.roomNameText!.RichTextEnabled);
        // The cut leaves 16 characters, the tag's 11 and "Free " with its space; with rich text
        // off the tag is shown as letters and does not colour anything.
        Assert.Equal("<color=red>Free ", row.roomNameText.Content);
        // The real room takes over the row of the made-up one with the same name, so the name is
        // listed once and a click leads to the real room.
        Assert.Equal(RoomListEntryPrefab.Mode.online, panel.Row(taken).mode);
        Assert.Equal(1, panel.Shown.Count(n => n == taken));
    }

    [Theory]
    [InlineData(1, false)] // a made-up room
    [InlineData(2, true)]  // a real room that is full
    public void A_made_up_or_full_room_becomes_an_offline_room_without_asking_the_service(int players, bool real)
    {
        var panel = new Panel();
        panel.Manager.OnRoomListUpdate([Room("Full House", players: players, minutes: 3, ping: 200)]);
        // In the first case Full House has a free place and is only there beside the made-up room
        // that is clicked; in the second its 2 of 2 players make it full.
        var row = real ? panel.Row("Full House") : panel.Row(panel.Manager.randomFiveRooms[0]);
        row.joinRoomButton!.Click();

        Assert.False(panel.Manager.CreateJoin_Panel!.ActiveSelf);
        Assert.True(panel.Manager.PlayerList_Panel!.ActiveSelf);
        Assert.Equal(1, panel.World.Store.GetInt("OFFLINE_ROOM_JOIN"));
        // The player and the local opponent are both seated as soon as the click returns, with no
        // wait in between.
        Assert.Equal(2, panel.Manager.playerListEntries!.Count);
        Assert.NotEqual("", panel.World.Store.GetString("OFFLINE_AI_NAME"));
        // The count to the start takes three seconds, so 3.1 are enough to reach the next scene.
        panel.Run(3.1f);
        Assert.Equal("Loading", panel.World.Scenes.Active?.Name);
    }

    /// <summary>
    /// Spaces at either end do not count: "   ab  " has seven characters but is refused like "ab".
    /// A null in the second column means that no complaint is expected.
    /// </summary>
    [Theory]
    [InlineData("ab", "PLEASE ENTER VALID DETAIL.")]
    [InlineData("   ab  ", "PLEASE ENTER VALID DETAIL.")]
    [InlineData("Kites at Dawn", MatchNetworkManager.RoomNameTaken)]
    [InlineData("abc", null)] // a good name: the lobby opens and waits for the connection, missing here
    public void A_named_room_needs_three_characters_and_a_name_no_listed_room_has(string typed, string? said)
    {
        var panel = new Panel();
        panel.Manager.OnRoomListUpdate([Room("Kites at Dawn", minutes: 5, ping: 300)]);
        panel.Manager.BT_Create_Room();
        Assert.True(panel.Manager.Create_Panel!.ActiveSelf);
        Assert.False(panel.Manager.Join_Panel!.ActiveSelf);
        panel.Manager.RoomName_Input!.Text = typed;
        panel.Manager.OnCreateRoomButtonClicked();
        panel.Run(0.05f);
        // The accepted name takes another path: the panel closes and the lobby waits, so the
        // checks for a refusal below do not apply.
        if (said == null)
        {
            Assert.False(panel.Manager.CreateJoin_Panel!.ActiveSelf);
            Assert.True(panel.Manager.PlayerList_Panel!.ActiveSelf);
            Assert.Equal("CONNECTING…", panel.Manager.Wait_Info_TXT!.Content);
            Assert.DoesNotContain(panel.Log, l => l.StartsWith("online: CONNECTING", StringComparison.Ordinal)); // no try-again notice
            return;
        }
        // The lobby's notices go to the log, so the refusal is looked for there by its prefix and
        // text.
        Assert.Contains(panel.Log, l => l.StartsWith("online: " + said, StringComparison.Ordinal));
        Assert.True(panel.Manager.CreateJoin_Panel!.ActiveSelf); // nothing was made: the panel stays
    }

    [Fact]
    public void A_long_list_scrolls_by_wheel_and_arrows_and_follows_the_keyboard_focus_to_a_row_out_of_sight()
    {
        var panel = new Panel();
        panel.Manager.OnRoomListUpdate([.. Enumerable.Range(1, 6).Select(i => Room($"Room {1000 + i}", minutes: 2, ping: 500))]);
        var view = panel.World.FindBehaviour<RoomListView>()!;
        int last = view.Ordered.Count - 1;
        // Makes sure that there are more rows than fit, for without that nothing below would
        // scroll.
        Assert.True(last >= view.Visible);
        Assert.False(view.Up!.Interactable);

        panel.World.Service<UiSystem>()!.Focus.Focus(view.Ordered[last].joinRoomButton!);
        panel.Run(0.05f);
        // With 11 rows of which 5 fit, last is 10 and the first shown is 6, so rows 6 to 10 are in
        // view and Down has nowhere to go.
        Assert.Equal(last - view.Visible + 1, view.FirstShown); // the focused row is the lowest one shown
        Assert.False(view.Down!.Interactable);

        panel.World.Input.SetPointer(null, 1); // the wheel turned away from the player: up the list
        panel.World.Frame(1 / 60.0);
        // One turn of the wheel moves the list by a single row, and so does the click on the
        // arrow; the Max allows for a list that is already at its top.
        Assert.Equal(last - view.Visible, view.FirstShown);
        view.Up.Click();
        Assert.Equal(Math.Max(0, last - view.Visible - 1), view.FirstShown);
    }

    [Theory]
    [InlineData("Room B", "Room B")] // another room opened and one closed: the focused row stays the same
    [InlineData("Room C", "Room D")] // the focused room closed: its lower neighbour takes the focus
    public void A_lobby_update_keeps_the_keyboard_focus_on_the_same_rooms_row_and_Enter_presses_it(string focusedRoom, string after)
    {
        var panel = new Panel();
        panel.Manager.OnRoomListUpdate([.. new[] { "Room A", "Room B", "Room C", "Room D" }.Select(n => Room(n, minutes: 2, ping: 500))]);
        panel.Run(0.05f);
        var focus = panel.World.Service<UiSystem>()!.Focus;
        var view = panel.World.FindBehaviour<RoomListView>()!;
        Assert.True(focus.Focus(view.Ordered[0].joinRoomButton!));
        // Walks down with the keyboard as a player would and stops at the wanted room. Three
        // presses are enough to get from the first of four rooms to the last, and the check after
        // the loop catches a walk that missed.
        for (int i = 0; i < 3 && FocusedRoom() != focusedRoom; i++)
        {
            panel.Tap(KiteDuel.Engine.Input.Key.Down);
        }
        Assert.Equal(focusedRoom, FocusedRoom());

        // Room E arrives in both cases. In the first, Room A closes, so the rows around the
        // focused one change; in the second, the focused room itself closes.
        panel.Manager.OnRoomListUpdate([Room("Room E", minutes: 3, ping: 200), Room(focusedRoom == "Room B" ? "Room A" : focusedRoom, open: false)]);
        panel.Run(0.05f);
        Assert.Equal(after, FocusedRoom());

        string? pressed = null;
        // The handlers are attached after the update, so they sit on the rows that exist now, and
        // Enter shows which of them really has the focus.
        foreach (var row in view.Ordered) row.joinRoomButton!.Clicked += () => pressed = row.roomName;
        panel.Tap(KiteDuel.Engine.Input.Key.Enter);
        Assert.Equal(after, pressed);

        // Compares the buttons themselves, not names, and passes over destroyed rows; it gives
        // null when the focus is on something other than a row.
        string? FocusedRoom() => view.Ordered.FirstOrDefault(r => !r.IsDestroyed && r.joinRoomButton == focus.Focused)?.roomName;
    }

    [Fact]
    public void The_end_of_a_wait_draws_any_row_but_the_own_rooms()
    {
        var panel = new Panel();
        panel.Manager.OnRoomListUpdate([Room("Room 4821", minutes: 2, ping: 500), Room("Kites at Dawn", minutes: 5, ping: 300)]);
        var rows = panel.Manager.roomListEntries.Values.ToList();
        // The last argument stands in for the random draw: it gets the number of candidates and
        // returns an index. Feeding it 0, 1, 2 and so on draws each candidate once, so the names
        // drawn must be all rows but the own room's.
        var drawn = Enumerable.Range(0, rows.Count - 1)
            .Select(i => MatchNetworkManager.RowAtWaitEnd(rows, "Room 4821", n => Math.Min(i, n - 1))!.roomName).ToList();
        Assert.Equal(rows.Select(r => r.roomName).Where(n => n != "Room 4821").Order(), drawn.Order());
        // With no rows at all the result is null, so a caller has to be ready for no room.
        Assert.Null(MatchNetworkManager.RowAtWaitEnd([], "Room 4821", _ => 0));
    }

    [Fact]
    public void The_dropdowns_set_the_minutes_and_ping_limit_of_the_next_room()
    {
        var panel = new Panel();
        panel.Manager.BT_Create_Room();
        var time = panel.World.Find("TimeDrop")!.GetComponent<OptionDropdown>()!;
        time.Open();
        Assert.True(time.List!.ActiveSelf);
        // Clicking the third option must do three things at once: close the list, put the option's
        // text in the caption and set the minutes for the next room.
        time.Items[2].Click();
        Assert.False(time.List.ActiveSelf);
        Assert.Equal(("5 MINUTES", 5), (time.Caption!.Content, panel.Manager.selectedTime));
        panel.World.Store.SetInt("SELECTED_LAUNGUAGE", 1);
        time.Open(); // the options speak the language chosen meanwhile
        Assert.Equal("10 MENIT", time.ItemLabels[3].Content);
        var ping = panel.World.Find("pingDrop")!.GetComponent<OptionDropdown>()!;
        // Choose picks an option by its index without opening the list; the fourth stands for a
        // limit of 500.
        ping.Choose(3);
        Assert.Equal(500, panel.Manager.selectedPing);
    }
}
