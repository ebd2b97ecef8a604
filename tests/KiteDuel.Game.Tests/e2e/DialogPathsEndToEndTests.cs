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
        switch (r.Next(4))
        {
            case 0: Press(g, "Escape"); break;
            case 1: Press(g, "P"); break;
            case 2: g.Pad("Start"); g.Run(0.1); break;
            default: Click(g, "BT_Pause"); break;
        }
        Assert.True(Shown(g, "Pause_Can"), "the pause menu did not open");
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
        if (r.Next(2) == 0) { Click(g, "Sponsor_Skip_BT"); return; }
        for (int i = 0; i < 20 && !Shown(g, "Sponsor_Close_BT"); i++) g.Run(0.5);
        Press(g, "Enter");
        Assert.False(Shown(g, "Sponsor_Card_Root"));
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
                if (r.Next(2) == 0) { Click(g, "BT_Setting"); Close(g, r, "Setting_Dialog_Obj", "BT_Setting_Back"); }
                else { Press(g, "Escape"); Close(g, r, "Exit_Can", "BT_Exit_No"); }
            }
            if (r.Next(2) == 0) { Click(g, "BT_Setting"); } // left open: the scene change takes it away
            g.Restart(1);
        },
    ];

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void After_every_card_opened_and_closed_every_way_the_kite_still_hears_the_player(int seed)
    {
        using var g = GameProcess.StartQuickMode();
        // A player who has a name: the home screen opens on its own canvas, no name card over it.
        g.Ok(new { cmd = "pref", set = "MAIN_Player_NAME", @string = "Asha" });
        g.Ok(new { cmd = "pref", set = "MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", @int = 1 });
        var r = new Random(seed);
        var order = new List<int>();
        for (int step = 0; step < 10; step++)
        {
            int m = r.Next(Moves.Length);
            order.Add(m);
            Moves[m](g, r);
            Sponsor(g, r);
            AssertFlightHears(g, string.Join(",", order));
        }
        Assert.Equal(0, g.Quit());
    }

    /// <summary>No card left holding the keys, and Up and a tap on DHIL both let string out (the tap speed shows it).</summary>
    private static void AssertFlightHears(GameProcess g, string order)
    {
        Assert.Null(g.Ok(new { cmd = "focus" })["scope"]?.GetValue<string>());
        g.Run(0.6); // the last burst of taps has died down
        for (int i = 0; i < 4; i++) g.Key("Up");
        g.Run(0.1);
        Assert.True(g.Static("FlyingKite.TEMP_Val_Dhil") > 10, $"Up is not heard after moves {order}");
        g.Run(0.6);
        var r = g.Ok(new { cmd = "find", @object = "Dhil" })["rect"]!.AsArray();
        float x = r[0]!.GetValue<float>() + r[2]!.GetValue<float>() / 2, y = r[1]!.GetValue<float>() + r[3]!.GetValue<float>() / 2;
        for (int i = 0; i < 4; i++)
        {
            g.Ok(new { cmd = "touch", phase = "began", x, y });
            g.Ok(new { cmd = "touch", phase = "ended", x, y });
        }
        g.Run(0.1);
        Assert.True(g.Static("FlyingKite.TEMP_Val_Dhil") > 10, $"the DHIL button is not heard after moves {order}");
    }
}
