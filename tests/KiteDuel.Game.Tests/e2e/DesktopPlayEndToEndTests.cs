namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>A desktop player's first minutes through the real executable: keys only, and sponsor cards in measure.</summary>
public class DesktopPlayEndToEndTests
{
    /// <summary>Seed 4 brings a computer string across at about 50 s, after the let-out and the pull-in.</summary>
    public const int KeyboardSeed = 4;

    [Fact]
    public void A_new_player_wins_a_first_duel_with_key_presses_only()
    {
        using var g = GameProcess.Start(seed: KeyboardSeed, scene: "PlayArea");
        var o = KeyboardPlay.WinFirstDuel(g);
        Assert.True(o.PulledIn < o.LetOut - 2, $"the pull did not shorten the string: {o}");
        Assert.True(o.Crossed, $"no crossing: {o}");
        Assert.Equal(1, o.Cuts);
        Assert.True(o.Banner, "no cut banner after the win");
        Assert.Equal("KITE CUT!", g.Text("Cut_Banner_TXT"));
        Assert.Equal(0, g.Quit());
    }

    /// <summary>The same first duel with gamepad buttons only, fed through the input layer a real pad goes through.</summary>
    [Fact]
    public void A_new_player_wins_a_first_duel_with_gamepad_buttons_only()
    {
        using var g = GameProcess.Start(seed: KeyboardSeed, scene: "PlayArea");
        string? duelCaption = null;
        var o = KeyboardPlay.WinFirstDuel(g, hands: KeyboardPlay.Pad, shot: moment => { if (moment == "duel") duelCaption = g.Text("HealthCaption"); });
        Assert.True(o.PulledIn < o.LetOut - 2, $"the pull did not shorten the string: {o}");
        Assert.True(o.Crossed, $"no crossing: {o}");
        Assert.Equal(1, o.Cuts);
        Assert.True(o.Banner, "no cut banner after the win");
        Assert.Equal("KITE CUT!", g.Text("Cut_Banner_TXT"));
        // The duel bar named the pad's buttons, not the keyboard's: the game took it for a real pad.
        Assert.Equal("TAP A OR X FAST!", duelCaption);
        Assert.Equal(0, g.Quit());
    }

    /// <summary>
    /// Start as a new player, play level 1, lose it (no tapping in the duel), retry from the fail card with
    /// Enter, and play on: in the first two minutes at most one sponsor card interrupts (here: none).
    /// </summary>
    [Fact]
    public void A_new_players_first_two_minutes_show_at_most_one_sponsor_card()
    {
        using var g = GameProcess.Start(seed: 1, scene: "PlayArea");
        KeyboardPlay.CloseFirstCards(g);
        Assert.True(KeyboardPlay.ReachCrossing(g, 90).Crossed, "no crossing");
        g.Run(6); // no taps: the duel is lost, and level 1 has one kite
        Assert.True(KeyboardPlay.Active(g, "LVL_Failed_Can_QuickMode"));
        Assert.Contains("cut", g.Text("End_Reason_TXT"), StringComparison.Ordinal);
        g.Key("Enter"); // PLAY AGAIN has the focus: through the loading screen, back to level 1
        g.Until("Loading");
        g.Until("PlayArea", 20);
        Assert.True(KeyboardPlay.Active(g, "Info_Can"), "the retry opens the level again");
        g.Key("Enter");
        while (KeyboardPlay.Now(g) < 120)
        {
            g.Key("Escape"); // pausing used to bring a card each time
            g.Key("Escape");
            g.Run(5);
        }
        int cards = g.Ok(new { cmd = "get", type = "SponsorOverlay", field = "CardsShown" })["value"]!.GetValue<int>();
        Assert.True(cards <= 1, $"{cards} sponsor cards in a new player's first two minutes");
        Assert.Equal(0, g.Quit());
    }
}
