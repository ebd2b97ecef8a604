namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>
/// Every card of the play area and the home screen opened and closed by every way there is (its button clicked or
/// reached by Tab and pressed by Enter, Space or A, Escape, the pad's B, the pause key, a sponsor card's countdown,
/// a video watched, skipped or failing, a scene change with the card up, a second card on top, the window losing
/// the keyboard), in random orders, through quick play and levels: afterwards the kite still hears Up and DHIL.
/// </summary>
public class DialogPathsEndToEndTests
{
    private delegate void Move(GameProcess g, Random r);

    internal static bool Shown(GameProcess g, string obj) =>
        g.Send(new { cmd = "active", @object = obj }) is var a && a["ok"]!.GetValue<bool>() && a["active"]!.GetValue<bool>();

    internal static void Click(GameProcess g, string obj) { g.Ok(new { cmd = "click", @object = obj }); g.Run(0.1); }

    internal static void Press(GameProcess g, string key) { g.Key(key); g.Run(0.1); }

    private static string? Focused(GameProcess g) => g.Ok(new { cmd = "focus" })["focus"]?.GetValue<string>();

    /// <summary>Presses a card's button as a player may: a click, or Tab round to it and Enter, Space or the pad's A.</summary>
    internal static void Choose(GameProcess g, Random r, string button)
    {
        int way = r.Next(4);
        if (way == 0) { Click(g, button); return; }
        for (int i = 0; i < 40 && Focused(g) != button; i++) Press(g, "Tab");
        Assert.True(Focused(g) == button, $"Tab never reached {button} (focus {g.Ok(new { cmd = "focus" }).ToJsonString()})");
        switch (way)
        {
            case 1: Press(g, "Enter"); break;
            case 2: Press(g, "Space"); break;
            default: g.Pad("South"); g.Run(0.1); break;
        }
    }

    /// <summary>Closes the card on top by one of the ways a player has: its button, Escape, or the pad's B.</summary>
    internal static void Close(GameProcess g, Random r, string card, string button)
    {
        int way = r.Next(3);
        switch (way)
        {
            case 0: Choose(g, r, button); break;
            case 1: Press(g, "Escape"); break;
            default: g.Pad("East"); g.Run(0.1); break;
        }
        Assert.False(Shown(g, card), $"{card} is still up (way {way}, focus {g.Ok(new { cmd = "focus" }).ToJsonString()})");
    }

    /// <summary>Opens the pause menu by a key, the pad, the pause button, or as the game does when the window loses focus.</summary>
    internal static void Pause(GameProcess g, Random r)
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
            + g.Static("Playarea.CHK_GameOver") + ", ended " + g.Ok(new { cmd = "get", type = "Playarea", field = "Ended" })["value"]
            + ", cuts " + g.Static("Player_Camera.TotalKite_Cutting") + ", time left " + g.Static("Playarea.timeLeft")
            + ", mode " + g.Ok(new { cmd = "pref", get = "MODE_SELECT" })["value"] + ")");
    }

    /// <summary>Takes the pause menu away by RESUME, Escape, B or the pause key; a sponsor card it brought first.</summary>
    internal static void Resume(GameProcess g, Random r)
    {
        Sponsor(g, r);
        switch (r.Next(4))
        {
            case 0: Choose(g, r, "BT_Resume"); break;
            case 1: Press(g, "Escape"); break;
            case 2: g.Pad("East"); g.Run(0.1); break;
            default: Press(g, "P"); break;
        }
        Assert.False(Shown(g, "Pause_Can"), "the pause menu is still up");
    }

    /// <summary>A sponsor card on top is skipped, or watched to its end and closed.</summary>
    internal static void Sponsor(GameProcess g, Random r)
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
        BackTo(g, r, "HomeScreen_Can");
    }

    private static string? Scope(GameProcess g) => g.Ok(new { cmd = "focus" })["scope"]?.GetValue<string>();

    /// <summary>Closes whatever cards lie over the screen <paramref name="scope"/> (a reward, a sponsor card) by Escape or B.</summary>
    private static void BackTo(GameProcess g, Random r, string scope)
    {
        Sponsor(g, r);
        for (int i = 0; i < 6 && Scope(g) != scope; i++)
        {
            Sponsor(g, r);
            BackOne(g, r);
        }
        Assert.Equal(scope, Scope(g));
    }

    private static bool Clickable(GameProcess g, string obj) =>
        g.Send(new { cmd = "get", @object = obj, field = "IsClickable" }) is var a && a["ok"]!.GetValue<bool>() && a["value"]!.GetValue<bool>();

    private static bool Ended(GameProcess g) =>
        g.Send(new { cmd = "get", type = "Playarea", field = "Ended" }) is var a && a["ok"]!.GetValue<bool>() && a["value"]!.GetValue<bool>();

    /// <summary>
    /// A computer string may cross the idle kite and cut it, or be cut by the taps of a check and end a level: the
    /// kite flies again, or the end cards come (a reward first, maybe) and their PLAY AGAIN or RETRY (one more way
    /// out of a card, through a scene change) starts the next match.
    /// </summary>
    private static void KeepFlying(GameProcess g, Random r)
    {
        bool settled = false;
        for (int i = 0; i < 80 && (g.Static("Playarea.CHK_GameOver") != 0 || Ended(g)); i++)
        {
            Sponsor(g, r);
            switch (Scope(g))
            {
                case "LVL_Complete_Can" when !settled: g.Run(3); settled = true; break; // a reward card may follow it
                case "LVL_Complete_Can": Choose(g, r, "BT_Restart_Complete"); NextMatch(g, r); return;
                case "LVL_Failed_Can_QuickMode" when Shown(g, "BT_Restart_End"): Choose(g, r, "BT_Restart_End"); NextMatch(g, r); return;
                case null: g.Run(0.25); break;
                default: BackOne(g, r); break; // a reward card over the result
            }
        }
    }

    /// <summary>Escape or the pad's B.</summary>
    private static void BackOne(GameProcess g, Random r)
    {
        if (r.Next(2) == 0) Press(g, "Escape"); else { g.Pad("East"); g.Run(0.1); }
    }

    /// <summary>The match a button started: its sponsor card and its objective card out of the way.</summary>
    private static void NextMatch(GameProcess g, Random r)
    {
        g.Until("PlayArea", 20);
        g.Run(0.2);
        Sponsor(g, r);
        if (Shown(g, "Info_Can")) Choose(g, r, "BT_Info_Dialog_OK");
    }

    /// <summary>Takes the match into the home screen (from the pause menu, or the end card) and waits for it.</summary>
    internal static void ReachHome(GameProcess g, Random r)
    {
        g.Until("HomeScreen", 20);
        g.Run(0.3);
        Sponsor(g, r);
    }

    /// <summary>
    /// On the home screen: its own cards, its videos and the layout editor, in a random order, then back into a
    /// match as a player goes there: PLAY, then QUICK PLAY or LEVELS and a level's PLAY (its objective card closed).
    /// One card may be left open for the scene change to take away.
    /// </summary>
    internal static void Home(GameProcess g, Random r)
    {
        for (int i = r.Next(1, 5); i > 0; i--)
        {
            switch (r.Next(6))
            {
                case 0: Choose(g, r, "BT_Setting"); Close(g, r, "Setting_Dialog_Obj", "BT_Setting_Back"); break;
                case 1: Press(g, "Escape"); Close(g, r, "Exit_Can", "BT_Exit_No"); break;
                case 2: Wheel(g, r); break;
                case 3: // the home screen's coin video, watched, skipped or failing, and the reward card it may bring
                    Video(g, r, "BT_FreeCoin_Video");
                    BackTo(g, r, "HomeScreen_Can");
                    break;
                case 4: // the shop, its coin video, and back
                    Choose(g, r, "BT_Inventory_KiteReel");
                    Assert.True(Shown(g, "KiteSelect_Can"));
                    Video(g, r, "BT_FreeCoin_1");
                    BackTo(g, r, "KiteSelect_Can");
                    Choose(g, r, "BT_KiteSelect_Back");
                    break;
                default: // the layout editor from the profile page of the settings
                    Choose(g, r, "BT_Setting");
                    Choose(g, r, "BT_Control_Layout");
                    Assert.True(Shown(g, "Control_POS_Change_Can"));
                    if (r.Next(2) == 0) Choose(g, r, "BT_Layout_Done"); else Press(g, "Escape");
                    Assert.False(Shown(g, "Control_POS_Change_Can"));
                    Close(g, r, "Setting_Dialog_Obj", "BT_Setting_Back");
                    break;
            }
            Assert.Equal("HomeScreen_Can", Scope(g));
        }
        if (r.Next(3) == 0)
        {
            // Left open: the scene change takes it away.
            Choose(g, r, "BT_Setting");
            g.Ok(new { cmd = "invoke", type = "HomeScreen", method = "BT_Classic_Mode" });
        }
        else
        {
            Choose(g, r, "BT_HomeScreen_Play");
            if (r.Next(2) == 0) Choose(g, r, "BT_Classic_Mode");
            else
            {
                Choose(g, r, "BT_Tournament_Mode");
                if (r.Next(2) == 0) { Video(g, r, "BT_FreeCoin_2"); BackTo(g, r, "LevelSelect_Can"); }
                Choose(g, r, "BT_LVLSelect_NEXT");
            }
        }
        NextMatch(g, r);
    }

    /// <summary>A video button: the sponsor card watched to its end, skipped, or failing to show.</summary>
    private static void Video(GameProcess g, Random r, string button)
    {
        if (!Clickable(g, button)) return; // used up for now: its timer runs
        if (r.Next(4) == 0) g.Ok(new { cmd = "set", type = "VideoAdsManager", field = "FailNextVideo", value = true });
        Choose(g, r, button);
        g.Run(0.2);
        Sponsor(g, r);
        g.Run(0.2);
    }

    private static readonly Move[] Moves =
    [
        (g, r) => { Pause(g, r); Resume(g, r); },
        (g, r) => // the controls card over the pause menu
        {
            Pause(g, r); Sponsor(g, r);
            Choose(g, r, "BT_Controls");
            Close(g, r, "Controls_Can", "BT_Controls_Done");
            Resume(g, r);
        },
        (g, r) => // settings over the pause menu, and the layout editor over settings
        {
            Pause(g, r); Sponsor(g, r);
            Choose(g, r, "BT_Settings");
            if (r.Next(2) == 0)
            {
                Choose(g, r, "BT_Controls_Layout");
                if (r.Next(2) == 0) Choose(g, r, "BT_Layout_Done"); else Press(g, "Escape");
                Assert.False(Shown(g, "Control_POS_Change_Can"));
            }
            Close(g, r, "Setting_Can", "BT_Setting_Close");
            Resume(g, r);
        },
        (g, r) => // a scene change with the pause menu up: RESTART
        {
            Pause(g, r); Sponsor(g, r);
            Choose(g, r, "BT_Restart_Pause");
            NextMatch(g, r);
        },
        (g, r) => // a scene change with a card up: HOME, the home screen's cards, and back into a match
        {
            Pause(g, r); Sponsor(g, r);
            Choose(g, r, "BT_Home_Pause");
            if (Shown(g, "Leave_Confirm_Can"))
            {
                if (r.Next(2) == 0) { Close(g, r, "Leave_Confirm_Can", "BT_Leave_Stay"); Resume(g, r); return; }
                Choose(g, r, "BT_Leave_Confirm");
            }
            ReachHome(g, r);
            Home(g, r);
        },
        (g, r) => // the kite cut, as a lost duel leaves it: the end card's video to fly again, then on or out
        {
            g.Ok(new { cmd = "set", @static = "Player_Camera.Health", value = 0 });
            g.Ok(new { cmd = "set", @static = "Playarea.CHK_GameOver", value = 1 });
            for (int i = 0; i < 40 && !Shown(g, "BT_Restart_End") && g.Static("Playarea.CHK_GameOver") != 0; i++) g.Run(0.25);
            if (!Shown(g, "BT_Restart_End")) return; // a life left: the kite flew again
            Sponsor(g, r);
            if (r.Next(2) == 0) Video(g, r, "LVL_Fail_WatchVideo_BT");
            if (!Shown(g, "LVL_Failed_Can_QuickMode")) return; // the video bought one more go
            switch (r.Next(3))
            {
                case 0: Choose(g, r, "BT_Restart_End"); NextMatch(g, r); break;
                case 1: Choose(g, r, "BT_Home"); ReachHome(g, r); Home(g, r); break;
                default: Press(g, "Escape"); ReachHome(g, r); Home(g, r); break;
            }
        },
        (g, r) => // the window loses the keyboard to another window (with a card up or not) and gets it back
        {
            bool card = r.Next(2) == 0;
            if (card) { Pause(g, r); Sponsor(g, r); Choose(g, r, "BT_Settings"); }
            g.Ok(new { cmd = "window", focused = false });
            g.Run(0.5);
            g.Ok(new { cmd = "window", focused = (bool?)null });
            g.Run(0.2);
            Sponsor(g, r);
            if (card) Close(g, r, "Setting_Can", "BT_Setting_Close");
            if (Shown(g, "Pause_Can")) Resume(g, r);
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
    internal static string? FlightDeafness(GameProcess g)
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
