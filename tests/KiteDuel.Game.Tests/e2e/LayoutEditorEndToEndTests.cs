using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>The control layout editor through the real executable: edit, restart, play, reset.</summary>
public class LayoutEditorEndToEndTests
{
    /// <summary>
    /// Needs a match in progress: it goes through pause, settings and the layout button in that
    /// order, and fails here if the editor's root is not active at the end.
    /// </summary>
    private static void OpenEditor(GameProcess game)
    {
        game.Ok(new { cmd = "invoke", type = "Playarea", method = "BT_Pause" });
        game.SkipSponsor();
        game.Ok(new { cmd = "click", @object = "BT_Settings" });
        game.Ok(new { cmd = "click", @object = "BT_Controls_Layout" });
        Assert.True(game.Ok(new { cmd = "active", @object = LayoutEditorCanvas.RootName })["active"]!.GetValue<bool>());
    }

    /// <summary>
    /// Backs out in the reverse order of opening, then runs a second of play so that the match is
    /// going again before the next tap.
    /// </summary>
    private static void CloseEditorAndPlay(GameProcess game)
    {
        game.Ok(new { cmd = "click", @object = "BT_Layout_Done" });
        game.Ok(new { cmd = "click", @object = "BT_Setting_Close" });
        game.Ok(new { cmd = "invoke", type = "Playarea", method = "BT_Resume" });
        game.SkipSponsor();
        game.Run(1);
    }

    private static void Touch(GameProcess game, string phase, float x, float y) => game.Ok(new { cmd = "touch", phase, x, y });

    /// <summary>A tap at a point of the match; true when it pressed the let-out button (the let-out speed rose).</summary>
    private static bool TapLetsOut(GameProcess game, float x, float y)
    {
        game.Run(0.6); // the speed from any earlier tap has fallen back
        float before = game.Static("FlyingKite.Val_Dhil");
        Touch(game, "began", x, y);
        Touch(game, "ended", x, y);
        return game.Static("FlyingKite.Val_Dhil") > before;
    }

    /// <summary>
    /// Reads the value as a number, so the key must already be stored; a missing value fails the
    /// test instead of counting as zero.
    /// </summary>
    private static float Pref(GameProcess game, string key) => game.Ok(new { cmd = "pref", get = key })["value"]!.GetValue<float>();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_match_resets_the_layout_only_when_the_player_never_saved_one(bool laidOutBefore)
    {
        using var game = GameProcess.Start();
        game.Until("HomeScreen");
        if (laidOutBefore)
        {
            // What the editor saves when a control is dragged and enlarged from the home screen's profile tab.
            game.Ok(new { cmd = "pref", set = "DhilX", @float = 760f });
            game.Ok(new { cmd = "pref", set = "DhilY", @float = 300f });
            game.Ok(new { cmd = "pref", set = "DhilS", @float = 1.3f });
        }
        game.Ok(new { cmd = "pref", set = "MODE_SELECT", @int = 1 });
        game.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_LVLSelect_NEXT" });
        game.Until("PlayArea");
        game.Run(0.2);
        Assert.Equal(100, (int)Pref(game, "FirstTime_Tutorial_Open")); // this was the first play
        var slot = LayoutEditorCanvas.Slots.First(s => s.Id.ToString() == "Dhil");
        (float x, float y) = laidOutBefore ? (760f, 300f) : (slot.Position.X, slot.Position.Y);
        Assert.Equal((x, y), (Pref(game, "DhilX"), Pref(game, "DhilY")));
    }

    [Fact]
    public void A_control_moved_and_enlarged_in_the_editor_is_there_after_a_restart_and_reset_brings_the_default_back()
    {
        string dataDir;
        using (var game = GameProcess.StartQuickMode())
        {
            dataDir = game.DataDir;
            game.Run(3);
            // The editor starts from the match's own layout, and that is the layout it keeps as the defaults.
            foreach (var slot in LayoutEditorCanvas.Slots)
            {
                var built = game.Ok(new { cmd = "get", @object = LayoutEditorCanvas.EditName(slot.Id), field = "BuiltPosition" })["value"]!.AsArray();
                Assert.Equal((slot.Position.X, slot.Position.Y), (built[0]!.GetValue<float>(), built[1]!.GetValue<float>()));
                Assert.Equal(slot.Position.X, Pref(game, slot.Id + "XDefault"));
            }
            Assert.True(TapLetsOut(game, 1575, 415)); // the let-out button where it was built

            OpenEditor(game);
            Touch(game, "began", 1575, 415);
            Touch(game, "moved", 1200, 400);
            Touch(game, "moved", 760, 300);
            Touch(game, "ended", 760, 300);
            game.Ok(new { cmd = "scroll", x = 760, y = 300, amount = 2 });
            // The drag moves the control by the finger's travel: 760 - 1575 = -815 takes X from
            // -200 to -1015, and 300 - 415 = -115 takes Y from 330 to 215. The scroll of 2 then
            // raises the scale from 1 to 1.14.
            Assert.Equal(-1015f, Pref(game, "DhilX"));
            Assert.Equal(215f, Pref(game, "DhilY"));
            Assert.Equal(1.14f, Pref(game, "DhilS"), 3);
            // Quits with the editor still open and Done never pressed, so the next process finds
            // the new layout only if the drag and scroll were stored as they happened.
            Assert.Equal(0, game.Quit());
        }

        using (var game = GameProcess.Start(dataDir: dataDir))
        {
            game.Restart(1);
            game.Run(3);
            Assert.True(TapLetsOut(game, 760, 300));   // where it was left
            Assert.True(TapLetsOut(game, 595, 395));   // inside it only at its new size
            Assert.False(TapLetsOut(game, 1575, 415)); // nothing left where it used to be

            OpenEditor(game);
            game.Ok(new { cmd = "click", @object = "BT_Layout_Reset" });
            Assert.Equal(-200f, Pref(game, "DhilX"));
            Assert.Equal(1f, Pref(game, "DhilS"));
            CloseEditorAndPlay(game);
            Assert.True(TapLetsOut(game, 1575, 415));
            Assert.False(TapLetsOut(game, 760, 300));
            Assert.Equal(0, game.Quit());
        }
    }
}
