/*
 * Checks that the settings panel, the saved keys and the audio manager stay in step on the home
 * screen and in the play area. Each test seeds an AudioFixture with saved keys, builds a panel for
 * one screen, and calls CheckSound_Music so that sliders, pictures and listener volume take the
 * saved values. It then works the panel by method call or simulated touch and reads back the
 * store, the sound sources and the widgets. The switches SOUND, MUSIC and VIBRATE are stored
 * inverted, 0 for on and 1 for off, while the volume keys are floats from 0 to 1.
 */
using KiteDuel.Engine.Audio;
using KiteDuel.Game.Match;
using KiteDuel.Game.Platform;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Tests.Audio;

public class SettingsPanelTests
{
    /// <summary>
    /// The operation is the name of a SettingsPanel method, called by reflection, so renaming one
    /// breaks these rows at run time and not at compile time. Only the keys listed in the last
    /// column are checked. The volume buttons treat anything above zero as on: 0.01 goes to 0, and
    /// 0 goes to 1, not to an earlier level.
    /// </summary>
    public static TheoryData<SettingsScreen, string, string, string> SavedKeyCases => new()
    {
        // screen, saved before, operation, saved after
        { SettingsScreen.PlayArea, "SOUND=0,SOUND_VOLUME=0.5", "Sound_BT", "SOUND=1" },
        { SettingsScreen.PlayArea, "SOUND=0,SOUND_VOLUME=0", "Sound_BT", "SOUND=0" },     // cannot turn off at volume 0
        { SettingsScreen.PlayArea, "SOUND=1,SOUND_VOLUME=0.5", "Sound_BT", "SOUND=0" },
        { SettingsScreen.PlayArea, "MUSIC=0,MUSIC_VOLUME=0.5", "Music_BT", "MUSIC=1" },
        { SettingsScreen.PlayArea, "MUSIC=0,MUSIC_VOLUME=0", "Music_BT", "MUSIC=0" },     // cannot turn off at volume 0
        { SettingsScreen.PlayArea, "MUSIC=1,MUSIC_VOLUME=0.5", "Music_BT", "MUSIC=0" },
        { SettingsScreen.PlayArea, "SOUND=1,MUSIC=1,MUSIC_VOLUME=0.3", "CheckSound_Music", "SOUND=1,MUSIC=1,MUSIC_VOLUME=0.3" },
        { SettingsScreen.Home, "SOUND=0,SOUND_VOLUME=0", "Sound_BT", "SOUND=1" },             // the home switch always toggles
        { SettingsScreen.Home, "MUSIC=0,MUSIC_VOLUME=0", "Music_BT", "MUSIC=1" },
        { SettingsScreen.Home, "SOUND=1,MUSIC=1,MUSIC_VOLUME=0.3,SOUND_VOLUME=0.2", "CheckSound_Music", "SOUND=1,MUSIC=1,MUSIC_VOLUME=0.3,SOUND_VOLUME=0.2" }, // mute stays
        { SettingsScreen.Home, "SOUND=1,MUSIC=0", "CheckSound_Music", "SOUND=1,MUSIC=0" },
        { SettingsScreen.PlayArea, "VIBRATE=1", "Vibrate_BT", "VIBRATE=0" },
        { SettingsScreen.Home, "VIBRATE=0", "Vibrate_BT", "VIBRATE=1" },
        { SettingsScreen.PlayArea, "MUSIC_VOLUME=0.4", "BT_Music_Button_OnOff", "MUSIC_VOLUME=0" },
        { SettingsScreen.PlayArea, "MUSIC_VOLUME=0", "BT_Music_Button_OnOff", "MUSIC_VOLUME=1" },
        { SettingsScreen.Home, "TAP_SOUND_VOLUME=0.7", "BT_TapSound_Button_OnOff", "TAP_SOUND_VOLUME=0" },
        { SettingsScreen.PlayArea, "SOUND_VOLUME=0", "BT_GameSound_Button_OnOff", "SOUND_VOLUME=1" },
        { SettingsScreen.PlayArea, "SOUND_VOLUME=0.01", "BT_GameSound_Button_OnOff", "SOUND_VOLUME=0" },
    };

    [Theory, MemberData(nameof(SavedKeyCases))]
    public void Settings_operations_write_the_saved_keys(SettingsScreen screen, string before, string operation, string after)
    {
        // The keys must go in through the constructor, because it runs the frame in which the
        // manager starts and reads them.
        var f = new AudioFixture(before);
        var panel = f.Panel(screen);
        panel.CheckSound_Music(); // the screen shows its settings when it starts
        // CheckSound_Music has already run on the line above, so rows naming it test that merely
        // showing the settings leaves the saved keys as they were.
        if (operation != "CheckSound_Music") typeof(SettingsPanel).GetMethod(operation)!.Invoke(panel, null);
        foreach (var (key, value) in AudioFixture.Parse(after))
            Assert.Equal(value, f.Saved(key));
    }

    [Fact]
    public void Game_sound_slider_moves_the_listener_volume_and_its_button()
    {
        // All three volumes start at the same 0.5, so whatever differs after the drag was changed
        // by the game sound slider alone.
        var f = new AudioFixture("SOUND_VOLUME=0.5,TAP_SOUND_VOLUME=0.5,MUSIC_VOLUME=0.5");
        var panel = f.Panel(SettingsScreen.PlayArea);
        panel.CheckSound_Music();
        var s = f.Sound;
        // Play-area music has to be started before the levels are noted, or its volume would be
        // zero and the later comparison would prove nothing.
        s.PlayareaBG_Sound();
        float click = s.BT_Sound.EffectiveVolume, music = s.Playarea_BG.EffectiveVolume;
        f.Drag(panel.Game_Sound_Slider!, 0.25f);
        // The drag goes through real slider geometry, so the results are compared to two decimals
        // and not exactly.
        Assert.Equal(0.25f, f.World.Store.GetFloat("SOUND_VOLUME"), 2);
        Assert.Equal(0.25f, f.Listener, 2);
        // An event sound keeps its own volume of 1 and is scaled by the listener, 1 x 0.25 = 0.25.
        // Clicks and music do not follow the listener, so the two checks further down expect
        // exactly the levels noted before the drag.
        Assert.Equal(0.25f, s.LVL_Complete.EffectiveVolume, 2);
        Assert.Equal(0.25f, s.Kaipo_Che.EffectiveVolume, 2);
        Assert.Equal(click, s.BT_Sound.EffectiveVolume);
        Assert.Equal(music, s.Playarea_BG.EffectiveVolume);
        // A quarter volume is still above zero, so the button keeps its ON picture.
        Assert.Same(panel.Button_ON_img, panel.GameplaySound_BT!.Texture);
        // Its button takes it to zero: the button shows off and the OFF caption replaces ON.
        f.Tap(panel.GameplaySound_BT.GameObject);
        Assert.Equal(0f, f.Listener);
        Assert.Same(panel.Button_OFF_img, panel.GameplaySound_BT.Texture);
        Assert.False(panel.Sound_ON_TXT_Obj!.ActiveSelf);
        Assert.True(panel.Sound_OFF_TXT_Obj!.ActiveSelf);
    }

    /// <summary>
    /// Expected volumes are in the order of the actual array below: home music, play-area music,
    /// ambience, wind, birds. At slider 0.5 the home music gets half of it, 0.25; play-area music
    /// and ambience get a fifth, 0.1; wind and birds get a tenth, 0.05. The sources belonging to
    /// the other screen end at 0.
    /// </summary>
    [Theory]
    [InlineData(SettingsScreen.PlayArea, 0, new[] { 0f, 0.1f, 0.1f, 0.05f, 0.05f })]
    [InlineData(SettingsScreen.Home, 0, new[] { 0.25f, 0f, 0f, 0f, 0f })]
    [InlineData(SettingsScreen.PlayArea, 1, new[] { 0f, 0f, 0f, 0f, 0f })]  // music switched off stays off
    public void Music_slider_sets_the_music_of_its_screen(SettingsScreen screen, int musicOff, float[] expected)
    {
        var f = new AudioFixture($"MUSIC=0,MUSIC_VOLUME=1");
        var panel = f.Panel(screen);
        panel.CheckSound_Music();
        // The saved music volume is 1 here, so the play area's rule against switching off at
        // volume 0 does not block this press.
        if (musicOff == 1) panel.Music_BT();
        f.Drag(panel.Music_Slider!, 0.5f);
        var s = f.Sound;
        // The slider's value is saved even with music switched off, though the sources stay
        // silent.
        Assert.Equal(0.5f, f.World.Store.GetFloat("MUSIC_VOLUME"), 2);
        float[] actual = [s.BG_Sound.Volume, s.Playarea_BG.Volume, s.Chield_BG_Sound.Volume, s.WindSound.Volume, s.BirdSound.Volume];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i], 2);
    }

    [Theory]
    [InlineData(SettingsScreen.Home, 0.3f)]
    [InlineData(SettingsScreen.PlayArea, 1f)] // the play area's slider leaves the coin sound alone
    public void Tap_slider_sets_the_button_sounds_and_on_the_home_screen_the_coin_sound(SettingsScreen screen, float coin)
    {
        var f = new AudioFixture("TAP_SOUND_VOLUME=1");
        var panel = f.Panel(screen);
        panel.CheckSound_Music();
        var s = f.Sound;
        // A known level is set first, so the play-area row can show that the slider left the coin
        // sound at 1, while the home row sees it fall to 0.3.
        s.Coin_Collect.Volume = 1;
        f.Drag(panel.TapSound_Slider!, 0.3f);
        Assert.Equal(0.3f, f.World.Store.GetFloat("TAP_SOUND_VOLUME"), 2);
        foreach (var src in new[] { s.BT_Sound, s.BT_Sound_2, s.BT_Buy_Sound }) Assert.Equal(0.3f, src.Volume, 2);
        Assert.Equal(coin, s.Coin_Collect.Volume, 2);
        // Event sounds follow the listener volume, so the tap slider must not touch their own
        // volume.
        Assert.Equal(1f, s.LVL_Complete.Volume);
    }

    [Fact]
    public void Showing_the_settings_sets_pictures_sliders_and_captions_without_changing_the_music()
    {
        // Every switch starts off and the three volumes differ, so a slider wired to the wrong key
        // would show the wrong number.
        var f = new AudioFixture("SOUND=1,MUSIC=1,VIBRATE=1,MUSIC_VOLUME=0.6,TAP_SOUND_VOLUME=0,SOUND_VOLUME=0.4");
        var panel = f.Panel(SettingsScreen.PlayArea);
        panel.CheckSound_Music();
        Assert.Same(panel.Sound_OFF, panel.Sound!.Texture);
        Assert.Same(panel.Music_OFF, panel.Music!.Texture);
        Assert.Same(panel.Vibrate_OFF, panel.Vibrate!.Texture);
        Assert.True(panel.Vibrate_OFF_TXT_Obj!.ActiveSelf);
        Assert.False(panel.Vibrate_ON_TXT_Obj!.ActiveSelf);
        // The values are put into the sliders straight from the store with no drag between, so
        // they can be compared exactly.
        Assert.Equal([0.6f, 0f, 0.4f], new[] { panel.Music_Slider!.Value, panel.TapSound_Slider!.Value, panel.Game_Sound_Slider!.Value });
        Assert.Same(panel.Button_ON_img, panel.BG_Music_BT!.Texture);
        Assert.Same(panel.Button_OFF_img, panel.Tap_Sound_BT!.Texture);
        Assert.True(panel.TAPSOUND_OFF_TXT_Obj!.ActiveSelf);
        Assert.True(panel.Music_ON_TXT_Obj!.ActiveSelf);
        // The listener takes the saved game volume even while SOUND is off; the switch acts where
        // event sounds are played, not on the listener.
        Assert.Equal(0.4f, f.Listener, 4);
        Assert.Equal(0f, f.Sound.Playarea_BG.Volume); // the slider showing 0.6 did not bring the music back
        Assert.False(f.Sound.Playarea_BG.IsPlaying);
        // Pause mutes the listener; applying the settings again restores it.
        AudioSystem.Of(f.World).ListenerVolume = 0;
        // Whoever mutes the listener for a pause depends on this call reading SOUND_VOLUME again
        // to bring back 0.4.
        panel.CheckSound_Music();
        Assert.Equal(0.4f, f.Listener, 4);
    }

    [Fact]
    public void Turning_vibration_on_buzzes_once_and_turning_it_off_does_not()
    {
        var f = new AudioFixture("VIBRATE=1");
        // The vibration object has to exist in the world before the switch is pressed, as its
        // counter is what records the buzz.
        var buzz = Vibration.Create(f.World);
        var panel = f.Panel(SettingsScreen.PlayArea);
        panel.Vibrate_BT();
        Assert.Equal(1, buzz.Count);
        Assert.Same(panel.Vibrate_ON, panel.Vibrate!.Texture);
        Assert.True(panel.Vibrate_ON_TXT_Obj!.ActiveSelf);
        // The second press turns vibration off, so the count must still be 1 and not 2.
        panel.Vibrate_BT();
        Assert.Equal(1, buzz.Count);
        Assert.Same(panel.Vibrate_OFF, panel.Vibrate.Texture);
    }

    [Fact]
    public void The_panel_is_built_hidden_with_named_widgets_that_players_can_press()
    {
        var f = new AudioFixture("SOUND=0,SOUND_VOLUME=0.5");
        // Build is called directly because the fixture's Panel helper activates the panel, which
        // would hide whether it starts out hidden.
        var panel = SettingsPanel.Build(f.Canvas, SettingsScreen.PlayArea);
        string[] names =
        [
            "Setting_Can", "Sound", "Music", "Vibrate", "Music_Slider", "TapSound_Slider", "Game_Sound_Slider",
            "BG_Music_BT", "Tap_Sound_BT", "GameplaySound_BT", "Music_ON_TXT_Obj", "Music_OFF_TXT_Obj", "TAPSOUND_ON_TXT_Obj",
            "TAPSOUND_OFF_TXT_Obj", "Sound_ON_TXT_Obj", "Sound_OFF_TXT_Obj", "Vibrate_ON_TXT_Obj", "Vibrate_OFF_TXT_Obj", "BT_Setting_Close",
        ];
        // The lookup runs while the panel is still inactive, so World.Find has to reach hidden
        // objects too.
        Assert.All(names, n => Assert.NotNull(f.World.Find(n)));
        Assert.False(panel.Setting_Can!.ActiveSelf);
        // The panel must be active before the taps below can land on its widgets.
        panel.Setting_Can.SetActive(true);
        f.Tap(panel.Sound!.GameObject); // a real press of the sound switch
        Assert.Equal(1, f.World.Store.GetInt("SOUND"));
        // Clicks play only while SOUND is 0. If the handler saved the switch before playing the
        // click, this count would be 0.
        Assert.Equal(1, f.Sound.BT_Sound.PlayCount); // the click sounded before the switch turned sound off
        f.Tap(f.World.Find("BT_Setting_Close")!);
        Assert.False(panel.Setting_Can.ActiveSelf);
        // The play area answers the driver under the same names.
        foreach (var op in new[] { "CheckSound_Music", "Sound_BT", "Music_BT", "Vibrate_BT", "BT_Sound_Slider_Value_Set", "BT_Music_Slider_Value_Set",
                     "BT_TapSound_Slider_Value_Set", "BT_Music_Button_OnOff", "BT_TapSound_Button_OnOff", "BT_GameSound_Button_OnOff", "BT_ButtonSound" })
            Assert.NotNull(typeof(Playarea).GetMethod(op, Type.EmptyTypes));
    }

    [Theory]
    [InlineData(SettingsScreen.PlayArea)]
    [InlineData(SettingsScreen.Home)]
    public void Sound_switched_off_dims_the_sound_rows_and_they_take_no_touch_until_it_is_back_on(SettingsScreen screen)
    {
        // Everything starts on and at 0.5, which leaves the sliders room to move and lets the play
        // area's sound switch turn off.
        var f = new AudioFixture("SOUND=0,MUSIC=0,SOUND_VOLUME=0.5,MUSIC_VOLUME=0.5,TAP_SOUND_VOLUME=0.5");
        var panel = f.Panel(screen);
        panel.CheckSound_Music();
        var rows = new[] { panel.Music_Row!, panel.TapSound_Row!, panel.GameSound_Row! };
        bool[] soundOff = [true, false, false]; // the music row sets the music, which the SOUND switch leaves alone
        Assert.All(rows, r => Assert.True(r.Live));
        f.Tap(panel.Music!.GameObject); // music off leaves every row live: its row sets the volume it comes back at
        Assert.All(rows, r => Assert.True(r.Live));
        // This press saves SOUND=1, which dims the tap and game sound rows and leaves the music
        // row live.
        f.Tap(panel.Sound!.GameObject);
        Assert.Equal(soundOff, rows.Select(r => r.Live).ToArray());
        // A dimmed row's slider and button do nothing under a finger or the keyboard's focus; a live one still moves.
        foreach (var row in rows)
        {
            // For the live music row the value goes from 0.5 to about 0.9 with the drag, and its
            // button then takes it to 0, so it differs from the start either way. A dimmed row
            // must ignore both touches and stay at 0.5.
            float before = row.Slider.Value;
            f.Drag(row.Slider, 0.9f);
            f.Tap(row.Button.GameObject);
            if (row.Live) Assert.NotEqual(before, row.Slider.Value);
            else Assert.Equal(before, row.Slider.Value);
            // Slider and button must both be clickable on a live row. On a dimmed row this check
            // is met once either one is not, and the touches above cover the rest.
            Assert.Equal(row.Live, row.Slider.IsClickable && row.Press.IsClickable);
        }
        f.Tap(panel.Sound.GameObject);
        Assert.All(rows, r => Assert.True(r.Live));
        if (screen == SettingsScreen.PlayArea)
        {
            // The saved switch shows in the rows when the panel is shown again.
            f.World.Store.SetInt("SOUND", 1);
            // The key was written to the store with no press, so the rows can only learn of it
            // when this call reads the settings again.
            panel.CheckSound_Music();
            Assert.Equal(soundOff, rows.Select(r => r.Live).ToArray());
        }
    }

    [Fact]
    public void Tap_sound_turned_back_on_comes_back_at_full_volume_and_the_row_shows_that()
    {
        var f = new AudioFixture("TAP_SOUND_VOLUME=0.7");
        var panel = f.Panel(SettingsScreen.PlayArea);
        panel.CheckSound_Music();
        var row = panel.TapSound_Row!;
        Assert.Equal("70%", row.Percent.Content);
        f.Tap(panel.Tap_Sound_BT!.GameObject);
        // Store, slider and caption are compared as one tuple, so the three must agree after the
        // same press.
        Assert.Equal((0f, 0f, "0%"), (f.World.Store.GetFloat("TAP_SOUND_VOLUME"), panel.TapSound_Slider!.Value, row.Percent.Content));
        f.Tap(panel.Tap_Sound_BT.GameObject);
        // Back on means full volume, not the 70% it had: the slider, its percentage and the sounds all say so.
        Assert.Equal((1f, 1f, "100%"), (f.World.Store.GetFloat("TAP_SOUND_VOLUME"), panel.TapSound_Slider.Value, row.Percent.Content));
        Assert.Equal(1f, f.Sound.BT_Sound.Volume);
        // The drawn fill is checked apart from the value, since a slider could hold 1 and still be
        // drawn at its old length.
        Assert.Equal(1f, panel.TapSound_Slider.Fill!.FillAmount);
        // A drag after the two presses shows that the caption still follows the slider and is not
        // stuck at 100%.
        f.Drag(panel.TapSound_Slider, 0.25f);
        Assert.Equal("25%", row.Percent.Content);
    }
}
