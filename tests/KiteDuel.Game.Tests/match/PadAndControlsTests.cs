/*
 * Plays the real play area and offline room through simulated input, and checks what shows on
 * screen and how the kite's values move. Most tests first get past the opening cards, since play
 * and the pause menu wait behind them; saving FirstTime_Tutorial_Open as 100 skips the how-to card
 * and leaves only the objective. Key and button presses go through the same game object that runs
 * the frames, so the order of presses in a test is the order the game sees. Tap values rest at 10
 * and rise by 1.5 a tap, which is how a test tells whether a press reached the kite.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Scenes;
using KiteDuel.Game.Tests.Flight;

namespace KiteDuel.Game.Tests.Match;

/// <summary>The play area played with a gamepad and the keyboard alone.</summary>
public class PadAndControlsTests
{
    [Fact]
    public void A_gamepad_alone_closes_the_cards_flies_the_kite_and_pauses()
    {
        var g = new PlayAreaGame();
        Assert.True(g.Shown("Tutorial_Obj"));
        g.Pad(PadButton.South); // A on GOT IT
        Assert.False(g.Shown("Tutorial_Obj"));
        g.Pad(PadButton.South); // A on PLAY
        Assert.False(g.Shown("Info_Can"));

        // Sixty taps in twelve bursts, with half a second of flight after each, so that the string
        // has time to run out. The sixteen pulls below work the same way, and the 2 units asked
        // for leave room for drift.
        for (int burst = 0; burst < 12; burst++) { for (int i = 0; i < 5; i++) g.Pad(PadButton.South); g.Run(0.5); }
        float out_ = Player_Camera.distance;
        Assert.True(out_ > 40, $"A let out only {out_}");
        for (int burst = 0; burst < 4; burst++) { for (int i = 0; i < 4; i++) g.Pad(PadButton.West); g.Run(0.5); }
        Assert.True(Player_Camera.distance < out_ - 2, $"X did not pull in: {out_} -> {Player_Camera.distance}");

        var stick = g.World.FindBehaviour<VirtualJoystick>()!;
        g.Input(i => i.SetPad(true, new Vector2(1, 0)));
        Assert.True(stick.Handle!.AnchoredPosition.X > 50, "the knob follows the stick");
        // The stick is let go again so that it does not go on steering during the rest of the
        // test.
        g.Input(i => i.SetPad(true, Vector2.Zero));

        g.Pad(PadButton.Start);
        Assert.True(g.Shown("Pause_Can"));
        // Read while paused, so a lower value after the menu closes shows that the match clock is
        // running again.
        float clock = Playarea.timeLeft;
        g.Pad(PadButton.West); // nothing reaches the kite behind the card
        // West is the button that pulled the string in above. One tap getting through would have
        // made this 11.5.
        Assert.Equal(10f, FlyingKite.Val_Khech);
        g.Pad(PadButton.East); // B backs out of the pause menu
        Assert.False(g.Shown("Pause_Can"));
        g.Run(0.5);
        Assert.True(Playarea.timeLeft < clock);
    }

    /// <summary>
    /// The pause key pressed while the how-to card or the objective is up leaves that card alone on the screen
    /// instead of stacking the pause menu on it; once play runs, the same key pauses.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.PlayArea, false)]
    [InlineData(SceneNames.PlayArea, true)]
    [InlineData(SceneNames.OfflineRoom, false)] // a room has no objective card and runs while the how-to card is up
    [InlineData(SceneNames.OfflineRoom, true)]
    public void The_pause_key_does_not_stack_the_pause_menu_on_an_open_card(string scene, bool pad)
    {
        bool room = scene == SceneNames.OfflineRoom;
        // The three keys make the match an offline room; for the play area none is written and the
        // defaults apply.
        var g = new PlayAreaGame(s => { if (room) { s.Set(SavedKeys.ONLINE_MODE, 1); s.Set(SavedKeys.MODE_SELECT, 1); s.Set(SavedKeys.OFFLINE_ROOM_JOIN, 1); } }, scene);
        void PressPause() { if (pad) g.Pad(PadButton.Start); else g.Key(Engine.Input.Key.P); }
        // The cards are listed in the order they appear, as closing the first one in the play area
        // brings up the second.
        foreach (var card in room ? ["Tutorial_Obj"] : new[] { "Tutorial_Obj", "Info_Can" })
        {
            Assert.True(g.Shown(card));
            PressPause();
            // A few frames pass before the check, so a pause menu that opens late is caught as
            // well.
            g.Run(0.2f);
            Assert.False(g.Shown("Pause_Can"), $"the pause menu opened over {card}");
            Assert.True(g.Shown(card));
            g.Key(Engine.Input.Key.Enter);
            Assert.False(g.Shown(card));
        }
        // The same press now has to work, which shows that the earlier ones were held back by the
        // cards and were not simply missed.
        PressPause();
        Assert.True(g.Shown("Pause_Can"));
    }

    [Fact]
    public void The_controls_tab_rebinds_with_a_key_press_swaps_a_key_in_use_saves_and_resets()
    {
        // With the how-to card skipped, the first Enter lands on PLAY.
        var g = new PlayAreaGame(s => s.SetInt("FirstTime_Tutorial_Open", 100));
        g.Key(Engine.Input.Key.Enter); // PLAY
        g.Key(Engine.Input.Key.Escape);
        Assert.True(g.Shown("Pause_Can"));
        for (int i = 0; i < 3; i++) g.Key(Engine.Input.Key.Down);
        Assert.Equal("BT_Controls", g.Focused);
        g.Key(Engine.Input.Key.Enter);
        Assert.True(g.Shown("Controls_Can"));
        Assert.Equal("Controls_LetOut_Key", g.Focused);

        g.Key(Engine.Input.Key.Enter); // wait for a key...
        var tab = g.World.FindBehaviour<ControlsTab>()!;
        Assert.Equal((RigControls.LetOut, false), tab.Waiting);
        // Letting out starts on Up and rolling left on Left. Binding Left to letting out hands Up
        // to rolling left, so no action is left without a key and no key serves two.
        g.Key(Engine.Input.Key.Left); // an arrow binds; it does not move the focus
        Assert.Equal(Engine.Input.Key.Left, RigControls.Of(g.World).KeyOf(RigControls.LetOut));
        Assert.Equal(Engine.Input.Key.Up, RigControls.Of(g.World).KeyOf(RigControls.RollLeft)); // swapped
        // The saved entry holds the key before the slash and the gamepad button after it; changing
        // the key leaves South as it was.
        Assert.Contains("LetOut=Left/South", g.World.Store.Get(SavedKeys.CONTROL_BINDINGS), StringComparison.Ordinal);
        Assert.Equal("Controls_LetOut_Key", g.Focused);
        Assert.Equal("←", g.World.Find("Dhil_Key_TXT")!.GetComponent<Text>()!.Content);

        g.Key(Engine.Input.Key.Enter);
        // While a key is awaited, Escape only ends the wait. The card stays open, so closing it
        // takes another press.
        g.Key(Engine.Input.Key.Escape); // cancels the wait, keeps the binding
        Assert.Null(tab.Waiting);
        Assert.Equal(Engine.Input.Key.Left, RigControls.Of(g.World).KeyOf(RigControls.LetOut));
        Assert.True(g.Shown("Controls_Can"));

        g.Key(Engine.Input.Key.Escape); // closes the tab's card, back to the pause menu
        g.Key(Engine.Input.Key.Escape); // resumes
        Assert.False(g.Shown("Pause_Can"));
        g.Key(Engine.Input.Key.Left);
        // One tap from rest: 10 plus 1.5.
        Assert.Equal(11.5f, FlyingKite.Val_Dhil); // the new key lets out

        // Resetting changes the bindings in use and the saved ones, so the old choice does not
        // come back at the next load.
        RigControls.ResetToDefaults(g.World);
        Assert.Equal(Engine.Input.Key.Up, RigControls.Of(g.World).KeyOf(RigControls.LetOut));
        Assert.Contains("LetOut=Up/South", g.World.Store.Get(SavedKeys.CONTROL_BINDINGS), StringComparison.Ordinal);
    }

    [Fact]
    public void A_computer_string_close_to_the_players_is_lit_before_contact_and_back_to_its_colour_after()
    {
        var g = new PlayAreaGame(s => s.SetInt("FirstTime_Tutorial_Open", 100));
        g.Key(Engine.Input.Key.Enter); // PLAY
        // Thirty taps let the string out first, so there is a length of it to lay the other string
        // across.
        for (int burst = 0; burst < 6; burst++) { for (int i = 0; i < 5; i++) g.Key(Engine.Input.Key.Up); g.Run(0.5); }
        var markers = g.World.FindBehaviour<KiteMarkers>()!;
        var ai = g.World.Find("AI_Kite_Centre")!.GetComponent<AI_FlyingKite>()!;
        var line = ai.line!;
        // Taken before the strings come near each other, as the colour the line must return to.
        var colour = line.StartColor;

        // Lay the computer string past the middle of the player's string, a little above it.
        void Lay(float above)
        {
            var hand = g.World.Find("LinePoint1")!.Transform.Position;
            var end = g.World.Find("LinePoint2")!.Transform.Position;
            var aiHand = ai.LinePoint1!.Position;
            var through = (hand + end) / 2 + new Vector3(0, above, 0);
            var at = aiHand + 2 * (through - aiHand);
            // Both the kite's own position value and its transform get the new point, so they
            // agree when the next frames run.
            ai.tempPosition = at;
            ai.Transform.Position = at;
            g.Run(1 / 60.0 * 3);
        }
        Lay(1.5f);
        // No contact has been counted yet, so the changed colour is a warning and not the effect
        // of crossed strings.
        Assert.Equal(0, FlyingKite.KitePatch);
        Assert.True(markers.IsWarned(ai), "a string 1.5 away is not lit");
        Assert.NotEqual(colour, line.StartColor);
        Lay(40f);
        Assert.False(markers.IsWarned(ai));
        Assert.Equal(colour, line.StartColor);
    }

    [Fact]
    public void The_tap_read_outs_start_from_rest_and_the_wind_holds_while_paused()
    {
        var g = new PlayAreaGame(s => s.SetInt("FirstTime_Tutorial_Open", 100));
        // Set before the scene is loaded again, so a read-out that carried the old value over
        // would show it instead of 0.0.
        FlyingKite.TEMP_Val_Dhil = 31; // the last match's peak
        g.World.Scenes.LoadNow(SceneNames.PlayArea);
        g.Run(0.3);
        Assert.Equal("0.0", g.World.Find("SwipeUP_Speed_TXT")!.GetComponent<Text>()!.Content);
        g.Key(Engine.Input.Key.Enter); // PLAY
        g.Key(Engine.Input.Key.Escape);
        var wind = g.World.Find("Wind_TXT")!.GetComponent<Text>()!;
        string shown = wind.Content;
        // Six seconds paused and then six running: the second half shows that the wind does change
        // within that time, without which the unchanged text during the pause would prove nothing.
        g.Run(6);
        Assert.Equal(shown, wind.Content);
        g.Key(Engine.Input.Key.Escape);
        var seen = new HashSet<string>();
        for (int i = 0; i < 6; i++) { g.Run(1); seen.Add(wind.Content); }
        Assert.True(seen.Count > 1, "the wind stood still after the pause");
    }
}
