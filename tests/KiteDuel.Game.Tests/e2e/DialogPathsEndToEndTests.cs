namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>
/// Every card of the play area and the home screen opened and closed by every way there is (its button, Escape,
/// the pad's B, the pause key, a sponsor card's countdown, a scene change with the card up, a second card on
/// top), in random orders: afterwards the kite still hears Up and the DHIL button.
/// </summary>
public class DialogPathsEndToEndTests
{
    private delegate void Move(GameProcess g, Random r);

    private static bool Shown(GameProcess g, string obj) =>
        g.Send(new { cmd = "active", @object = obj }) is var a && a["ok"]!.GetValue<bool>() && a["active"]!.GetValue<bool>();

    private static void Click(GameProcess g, string obj) { g.Ok(new { cmd = "click", @object = obj }); g.Run(0.1); }

    private static void Press(GameProcess g, string key) { g.Key(key); g.Run(0.1); }

    /// <summary>Closes the card on top by one of the ways a player has: its button, Escape, or the pad's B.</summary>
    private static void Close(GameProcess g, Random r, string card, string button)
    {
        switch (r.Next(3))
        {
            case 0: Click(g, button); break;
            case 1: Press(g, "Escape"); break;
            default: g.Pad("East"); g.Run(0.1); break;
        }
        Assert.False(Shown(g, card), $"{card} is still up");
    }

    /// <summary>Opens the pause menu by a key, the pad, the pause button, or as the game does when the window loses focus.</summary>
    private static void Pause(GameProcess g, Random r)
    {
        int way = r.Next(4);
        switch (way)
        {
            case 0: Press(g, "Escape"); break;
            case 1: Press(g, "P"); break;
            case 2: g.Pad("Start"); g.Run(0.1); break;
            default: Click(g, "BT_Pause"); break;
        }
        Assert.True(Shown(g, "Pause_Can"), $"the pause menu did not open (way {way}; can pause: "
            + g.Ok(new { cmd = "get", type = "Playarea", field = "CanPause" })["value"] + ", alert "
            + g.Static("Playarea.CHK_ALERT_OPEN") + ", pause alert " + g.Static("Playarea.CHK_PauseALERT_OPEN") + ", game over "
            + g.Static("Playarea.CHK_GameOver") + ")");
    }

    /// <summary>Takes the pause menu away by RESUME, Escape, B or the pause key; a sponsor card it brought first.</summary>
    private static void Resume(GameProcess g, Random r)
    {
        Sponsor(g, r);
        switch (r.Next(4))
        {
            case 0: Click(g, "BT_Resume"); break;
            case 1: Press(g, "Escape"); break;
            case 2: g.Pad("East"); g.Run(0.1); break;
            default: Press(g, "P"); break;
        }
        Assert.False(Shown(g, "Pause_Can"), "the pause menu is still up");
    }

    /// <summary>A sponsor card on top is skipped, or watched to its end and closed.</summary>
    private static void Sponsor(GameProcess g, Random r)
    {
        if (!Shown(g, "Sponsor_Card_Root")) return;
        // A rewarded card can be skipped only after its first seconds.
        for (int i = 0; i < 20 && !Shown(g, "Sponsor_Close_BT") && !g.Ok(new { cmd = "get", type = "SponsorOverlay", field = "CanSkip" })["value"]!.GetValue<bool>(); i++)
            g.Run(0.25);
        if (r.Next(2) == 0 && !Shown(g, "Sponsor_Close_BT")) { Click(g, "Sponsor_Skip_BT"); return; }
        for (int i = 0; i < 20 && !Shown(g, "Sponsor_Close_BT"); i++) g.Run(0.5);
        Press(g, "Enter");
        Assert.False(Shown(g, "Sponsor_Card_Root"));
    }

    /// <summary>
    /// The fortune wheel: a spin (and whatever reward card it brings) or a video for one more spin, then every
    /// card closed again by Escape or B, back to the home screen's own canvas.
    /// </summary>
    private static void Wheel(GameProcess g, Random r)
    {
        Click(g, "Spin_BT");
        Assert.True(Shown(g, "FortuneWheel"));
        string press = r.Next(2) == 0 ? "TurnButton" : "Wheel_Video_BT";
        if (g.Send(new { cmd = "click", @object = press })["ok"]!.GetValue<bool>()) g.Run(press == "TurnButton" ? 8 : 0.2);
        Sponsor(g, r);
        for (int i = 0; i < 6 && g.Ok(new { cmd = "focus" })["scope"]?.GetValue<string>() != "HomeScreen_Can"; i++)
        {
            Sponsor(g, r);
            if (r.Next(2) == 0) Press(g, "Escape"); else { g.Pad("East"); g.Run(0.1); }
        }
        Assert.Equal("HomeScreen_Can", g.Ok(new { cmd = "focus" })["scope"]?.GetValue<string>());
    }

    /// <summary>
    /// A computer string may cross the idle kite and cut it: the kite flies again, or the end card comes and its
    /// PLAY AGAIN (one more way out of a card, through a scene change) starts the next match.
    /// </summary>
    private static void KeepFlying(GameProcess g, Random r)
    {
        for (int i = 0; i < 60 && g.Static("Playarea.CHK_GameOver") != 0; i++)
        {
            if (Shown(g, "LVL_Failed_Can_QuickMode") && Shown(g, "BT_Restart_End"))
            {
                Sponsor(g, r);
                Click(g, "BT_Restart_End");
                g.Until("PlayArea", 20);
                g.Run(0.2);
                Sponsor(g, r);
                return;
            }
            g.Run(0.25);
        }
    }

    private static readonly Move[] Moves =
    [
        (g, r) => { Pause(g, r); Resume(g, r); },
        (g, r) => // the controls card over the pause menu
        {
            Pause(g, r); Sponsor(g, r);
            Click(g, "BT_Controls");
            Close(g, r, "Controls_Can", "BT_Controls_Done");
            Resume(g, r);
        },
        (g, r) => // settings over the pause menu, and the layout editor over settings
        {
            Pause(g, r); Sponsor(g, r);
            Click(g, "BT_Settings");
            if (r.Next(2) == 0)
            {
                Click(g, "BT_Controls_Layout");
                if (r.Next(2) == 0) Click(g, "BT_Layout_Done"); else Press(g, "Escape");
                Assert.False(Shown(g, "Control_POS_Change_Can"));
            }
            Close(g, r, "Setting_Can", "BT_Setting_Close");
            Resume(g, r);
        },
        (g, r) => // a scene change with the pause menu up: RESTART
        {
            Pause(g, r); Sponsor(g, r);
            Click(g, "BT_Restart_Pause");
            g.Until("PlayArea", 20);
            g.Run(0.2);
            Sponsor(g, r);
        },
        (g, r) => // a scene change with a card up: HOME, the home screen's cards, and back into a match
        {
            Pause(g, r); Sponsor(g, r);
            Click(g, "BT_Home_Pause");
            g.Until("HomeScreen", 20);
            g.Run(0.3);
            Sponsor(g, r);
            for (int i = r.Next(1, 4); i > 0; i--)
            {
                switch (r.Next(3))
                {
                    case 0: Click(g, "BT_Setting"); Close(g, r, "Setting_Dialog_Obj", "BT_Setting_Back"); break;
                    case 1: Press(g, "Escape"); Close(g, r, "Exit_Can", "BT_Exit_No"); break;
                    default: Wheel(g, r); break;
                }
            }
            if (r.Next(2) == 0) { Click(g, "BT_Setting"); } // left open: the scene change takes it away
            g.Restart(1);
        },
    ];

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(117)]
    public void After_every_card_opened_and_closed_every_way_the_kite_still_hears_the_player(int seed)
    {
        using var g = GameProcess.StartQuickMode();
        // A player who has a name: the home screen opens on its own canvas, no name card over it.
        g.Ok(new { cmd = "pref", set = "MAIN_Player_NAME", @string = "Asha" });
        g.Ok(new { cmd = "pref", set = "MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", @int = 1 });
        var r = new Random(seed);
        var order = new List<int>();
        for (int step = 0; step < 12; step++)
        {
            KeepFlying(g, r);
            int m = r.Next(Moves.Length);
            order.Add(m);
            try { Moves[m](g, r); }
            catch (Exception e) when (e is not TimeoutException)
            {
                var focus = g.Ok(new { cmd = "focus" });
                throw new InvalidOperationException($"moves {string.Join(",", order)}, focus {focus.ToJsonString()}: {e.Message}", e);
            }
            Sponsor(g, r);
            // A kite cut while being checked is no deaf flight: it flies again and the check is made again.
            for (int tries = 0; ; tries++)
            {
                KeepFlying(g, r);
                string? deaf = FlightDeafness(g);
                if (deaf == null) break;
                if (g.Static("Playarea.CHK_GameOver") != 0 && tries < 3) continue;
                Assert.Fail($"{deaf} after moves {string.Join(",", order)}");
            }
        }
        Assert.Equal(0, g.Quit());
    }

    /// <summary>No card left holding the keys, and Up and a tap on DHIL both let string out (the tap speed shows it); else what failed.</summary>
    private static string? FlightDeafness(GameProcess g)
    {
        if (g.Ok(new { cmd = "focus" })["scope"]?.GetValue<string>() is { } scope) return $"the card {scope} holds the keys";
        g.Run(0.6); // the last burst of taps has died down
        for (int i = 0; i < 4; i++) g.Key("Up");
        g.Run(0.1);
        if (g.Static("FlyingKite.TEMP_Val_Dhil") <= 10) return "Up is not heard";
        g.Run(0.6);
        var r = g.Ok(new { cmd = "find", @object = "Dhil" })["rect"]!.AsArray();
        float x = r[0]!.GetValue<float>() + r[2]!.GetValue<float>() / 2, y = r[1]!.GetValue<float>() + r[3]!.GetValue<float>() / 2;
        for (int i = 0; i < 4; i++)
        {
            g.Ok(new { cmd = "touch", phase = "began", x, y });
            g.Ok(new { cmd = "touch", phase = "ended", x, y });
        }
        g.Run(0.1);
        return g.Static("FlyingKite.TEMP_Val_Dhil") > 10 ? null : "the DHIL button is not heard";
    }
}
