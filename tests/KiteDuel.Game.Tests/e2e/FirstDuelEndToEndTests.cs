namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>
/// A new player's first crossing, from a fresh data folder: the first level teaches it as it happens and
/// cannot be lost before one duel was seen.
/// </summary>
public class FirstDuelEndToEndTests
{
    /// <summary>From the first start through the home screen into level 1, past the how-to panel and the objective.</summary>
    private static void IntoLevelOne(GameProcess g, Action<string> shot)
    {
        g.Until("HomeScreen");
        g.Run(0.3);
        HomeEndToEndTests.EnterName(g, "Asha");
        g.Ok(new { cmd = "click", @object = "BT_HomeScreen_Play" });
        g.Ok(new { cmd = "click", @object = "BT_Tournament_Mode" });
        g.Ok(new { cmd = "click", @object = "LVL_1" });
        g.Until("PlayArea", 20);
        g.Run(0.5);
        g.SkipSponsor();
        g.Run(2.5); // the tips have typed themselves out
        shot("1-howto");
        g.Key("Enter"); // GOT IT
        g.Run(0.3);
        shot("2-objective");
        g.Key("Enter"); // PLAY
        g.Run(0.5);
    }

    private static bool Crossed(GameProcess g) => g.Static("FlyingKite.KitePatch") != 0;

    /// <summary>Lets string out as the line says until the strings cross; false when they never do.</summary>
    private static bool LetOutUntilCrossed(GameProcess g)
    {
        for (int burst = 0; burst < 60 && !Crossed(g); burst++)
        {
            if (g.Static("Player_Camera.distance") < 40) for (int i = 0; i < 5; i++) g.Key("Up");
            for (int f = 0; f < 30 && !Crossed(g); f++) g.Ok(new { cmd = "frames", n = 1 });
        }
        return Crossed(g);
    }

    [Fact]
    public void A_new_player_meets_a_crossing_in_the_first_level_and_is_taught_it_as_it_happens()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display: run them under xvfb-run (scripts/test.sh does)");
        string dir = Environment.GetEnvironmentVariable("KITEDUEL_SHOTS") ?? Path.Combine(Path.GetTempPath(), $"kiteduel-firstduel-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        using var g = GameProcess.Start(headless: false, extra: ["--width", "1280", "--height", "720", "--server", "ws://127.0.0.1:9/ws"]);
        void Shot(string name) => g.Ok(new { cmd = "screenshot", path = Path.Combine(dir, $"first-duel-{name}.png") });
        IntoLevelOne(g, Shot);

        // The rival is ringed and the line says what to do; the level clock waits meanwhile.
        Assert.True(KeyboardPlay.Active(g, "FirstDuel_Panel"));
        Assert.Contains("Let string out toward the rival kite", g.Text("FirstDuel_TXT"));
        string clock = g.Text("Timer_TXT");
        g.Run(1);
        Shot("3-rival-marked");
        Assert.True(KeyboardPlay.Active(g, "FirstDuel_Rival_Ring"), "the rival kite is not ringed");
        Assert.True(LetOutUntilCrossed(g), "no crossing came");
        double crossedAt = KeyboardPlay.Now(g);
        Assert.Equal(clock, g.Text("Timer_TXT"));

        // Crossed: explained, and slowed to half speed (60 frames of 1/60 s are half a second of game time).
        Assert.StartsWith("STRINGS CROSSED!", g.Text("FirstDuel_TXT"));
        double before = KeyboardPlay.Now(g);
        g.Ok(new { cmd = "frames", n = 60 });
        Assert.Equal(0.5, KeyboardPlay.Now(g) - before, 2);
        Shot("4-crossing");
        // The decision comes two seconds of game time after the contact and reads the counter then.
        while (KeyboardPlay.Now(g) < crossedAt + 1.75) g.Ok(new { cmd = "frames", n = 1 });
        for (int i = 0; i < 6; i++) g.Key("Up");
        g.Run(0.5);
        Assert.Equal(1, g.Static("Player_Camera.TotalKite_Cutting"));
        Assert.StartsWith("You cut your rival's kite!", g.Text("FirstDuel_TXT"));
        Shot("5-cut");
        before = KeyboardPlay.Now(g);
        g.Ok(new { cmd = "frames", n = 60 });
        Assert.Equal(1.0, KeyboardPlay.Now(g) - before, 2); // full speed again
        Assert.Equal(100, g.Ok(new { cmd = "pref", get = "FIRST_DUEL_SEEN" })["value"]!.GetValue<int>());
        g.Run(2.5);
        Shot("6-level-complete");
        Assert.True(KeyboardPlay.Active(g, "LVL_Complete_Can"));
        Assert.Equal(0, g.Quit());
    }

    /// <summary>The first duel lost: no life is taken, the kite flies again, and the next loss is a loss.</summary>
    [Fact]
    public void The_first_level_cannot_be_lost_before_one_duel_was_seen()
    {
        using var g = GameProcess.Start(extra: ["--server", "ws://127.0.0.1:9/ws"]);
        IntoLevelOne(g, _ => { });
        Assert.True(LetOutUntilCrossed(g), "no crossing came");
        g.Run(5); // no taps (and at half speed): the duel is lost
        Assert.StartsWith("Your rival tapped faster", g.Text("FirstDuel_TXT"));
        Assert.Contains("costs no life", g.Text("FirstDuel_TXT"));
        g.Run(5);
        Assert.False(KeyboardPlay.Active(g, "LVL_Failed_Can_QuickMode"), "the first duel lost the level");
        Assert.Equal("LIVES: 1", g.Text("Kite_Life_TXT"));
        Assert.Equal(0, g.Static("Playarea.CHK_GameOver"));
        // The lesson is over: the clock runs, and a second duel lost ends the level.
        string clock = g.Text("Timer_TXT");
        g.Run(1.5);
        Assert.NotEqual(clock, g.Text("Timer_TXT"));
        Assert.True(g.CrossStrings(), "no second crossing");
        g.Run(6);
        Assert.True(KeyboardPlay.Active(g, "LVL_Failed_Can_QuickMode"));
        Assert.Equal(0, g.Quit());
    }
}
