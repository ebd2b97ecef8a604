namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>The saved language through the real executable: the play area speaks Indonesian once it is chosen.</summary>
public class LanguageEndToEndTests
{
    [Fact]
    public void Choosing_Indonesian_changes_the_play_area_labels_when_the_scene_opens_again()
    {
        using var game = GameProcess.Start(seed: 3, extra: ["--scene", "PlayArea"]);
        game.Restart(2, 4);
        game.Run(0.2);
        Assert.Equal("MISSION : 4", game.Text("Challenge_NO_TXT"));
        Assert.Equal("2 <size=40>KITE CUT</size>", game.Text("Kite_Target_Info"));
        Assert.Equal("DHIL", game.Text("Dhil_TXT"));

        game.Ok(new { cmd = "pref", set = "SELECTED_LAUNGUAGE", @int = 1 });
        Assert.Equal("DHIL", game.Text("Dhil_TXT")); // a label on screen keeps its text until it is shown again
        game.Restart(2, 4);
        game.Run(0.2); // the level's target is set a moment after the start (past any sponsor card)
        Assert.Equal("MISI : 4", game.Text("Challenge_NO_TXT"));
        Assert.Equal("2 <size=40>POTONG LAYANG</size>", game.Text("Kite_Target_Info"));
        Assert.Equal("00:50 <size=60>min</size>", game.Text("Time_Target_Info"));
        Assert.Equal("WAKTU", game.Text("Objective_Time_Caption"));
        Assert.Equal("MAIN", game.Text("BT_Info_Dialog_OK_TXT"));
        Assert.Equal("ULUR", game.Text("Dhil_TXT"));
        Assert.Equal("NYAWA: 1", game.Text("Kite_Life_TXT"));

        game.Ok(new { cmd = "click", @object = "BT_Info_Dialog_OK" });
        game.Run(0.2);
        game.Key("Escape");
        game.Run(0.1);
        game.SkipSponsor();
        Assert.Equal("JEDA", game.Text("Pause_Title_TXT"));
        Assert.Equal("LANJUTKAN", game.Text("BT_Resume_TXT"));
        Assert.Equal(0, game.Quit());
    }
}
