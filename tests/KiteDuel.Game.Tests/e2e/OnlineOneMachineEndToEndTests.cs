namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Online play for a player alone at one machine: the first press of ONLINE, and two windows side by side.</summary>
public partial class OnlineEndToEndTests
{
    /// <summary>
    /// A guest who closed the name card without a name presses ONLINE: the name card opens there, with the focus
    /// in its box; the typed name and Enter start the search for an opponent in the lobby.
    /// </summary>
    [Fact]
    public void A_guest_without_a_name_pressing_online_is_asked_for_the_name_and_the_search_goes_on()
    {
        using var g = GameProcess.Start(extra: ["--server", $"ws://127.0.0.1:{RoomServer.FreePort()}/ws"]);
        g.Until("HomeScreen");
        g.Run(0.3);
        g.Key("Enter"); // PLAY AS GUEST
        g.Key("Escape"); // the name card, closed with no name
        g.Run(0.2);
        Assert.False(KeyboardPlay.Active(g, "Login_EnterName_Can"));
        g.Ok(new { cmd = "click", @object = "BT_HomeScreen_Play" });
        g.Run(0.2);
        g.Ok(new { cmd = "click", @object = "BT_M_Mode_Online" });
        g.Run(0.2);
        Assert.True(KeyboardPlay.Active(g, "Login_EnterName_Can"), "ONLINE without a name asks for one");
        var focus = g.Ok(new { cmd = "focus" });
        Assert.Equal(("Login_EnterName_Can", "PlayerNameInput"), (focus["scope"]?.GetValue<string>(), focus["focus"]?.GetValue<string>()));
        g.Ok(new { cmd = "invoke", @object = "PlayerNameInput", method = "TypeText", args = new object[] { "Asha" } });
        g.Key("Enter");
        g.Run(0.5);
        Assert.False(KeyboardPlay.Active(g, "Login_EnterName_Can"));
        Assert.Equal("Asha", g.Ok(new { cmd = "pref", get = "MAIN_Player_NAME" })["value"]!.GetValue<string>());
        Assert.Equal(1, g.Ok(new { cmd = "pref", get = "ONLINE_MODE" })["value"]!.GetValue<int>());
        Assert.True(KeyboardPlay.Active(g, "PlayerList_Panel"), "the lobby opens and the search starts");
        Assert.Equal(0, g.Quit());
    }
}
