using Walk = KiteDuel.Game.Tests.EndToEnd.DialogPathsEndToEndTests;

namespace KiteDuel.Game.Tests.EndToEnd;

public partial class OnlineEndToEndTests
{
    private delegate void OnlineMove(GameProcess me, GameProcess other, Random r);

    private static readonly OnlineMove[] OnlineMoves =
    [
        (g, _, r) => { Walk.Pause(g, r); Walk.Resume(g, r); },
        (g, _, r) => // the controls card over the pause menu
        {
            Walk.Pause(g, r);
            Walk.Choose(g, r, "BT_Controls");
            Walk.Close(g, r, "Controls_Can", "BT_Controls_Done");
            Walk.Resume(g, r);
        },
        (g, _, r) => // settings over the pause menu, and the layout editor over settings
        {
            Walk.Pause(g, r);
            Walk.Choose(g, r, "BT_Settings");
            if (r.Next(2) == 0)
            {
                Walk.Choose(g, r, "BT_Controls_Layout");
                if (r.Next(2) == 0) Walk.Choose(g, r, "BT_Layout_Done"); else Walk.Press(g, "Escape");
                Assert.False(Walk.Shown(g, "Control_POS_Change_Can"));
            }
            Walk.Close(g, r, "Setting_Can", "BT_Setting_Close");
            Walk.Resume(g, r);
        },
        (g, other, r) => // the emoji picker, an emoji sent or the picker closed again, and one from the other player
        {
            Walk.Click(g, "BT_Chat");
            Assert.True(Walk.Shown(g, "Emoji_Dialog_Obj"));
            Walk.Click(g, r.Next(2) == 0 ? "BT_Emoji_" + r.Next(1, 5) : "BT_Chat");
            Walk.Click(other, "BT_Chat");
            Walk.Click(other, "BT_Emoji_2");
        },
        (g, _, r) => // the window loses the keyboard to the other window and gets it back: the match runs on
        {
            g.Ok(new { cmd = "window", focused = false });
            g.Run(0.5);
            g.Ok(new { cmd = "window", focused = (bool?)null });
            g.Run(0.2);
            if (Walk.Shown(g, "Pause_Can")) Walk.Resume(g, r);
        },
    ];

    /// <summary>
    /// One of two real players opens and closes the online match's cards every way (buttons clicked or reached by
    /// Tab, Escape, the pad's B, the pause key, the emoji picker, the window losing the keyboard) in random orders;
    /// the match then ends (a rematch refused, maybe, then its card's HOME) or is left by the pause menu's HOME, and the player goes on to another
    /// match from the home screen. In the online match and in the next one, the kite still hears Up and DHIL.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void After_the_cards_of_an_online_match_the_kite_still_hears_the_player_there_and_in_the_next_match(int seed)
    {
        using var server = new RoomServer();
        var (asha, bilal) = IntoTheMatch(server, 70 + 2 * seed);
        using var _a = asha;
        using var _b = bilal;
        // A player who chose how to play before: home opens on its own canvas, no login choice over it.
        asha.Ok(new { cmd = "pref", set = "MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", @int = 1 });
        var r = new Random(seed);
        var order = new List<int>();
        void Hears(string where)
        {
            // A kite cut by a chance crossing flies again in a few seconds: the check is made again then.
            string? deaf = null;
            for (int tries = 0; tries < 3 && (deaf = Walk.FlightDeafness(asha)) != null; tries++) { asha.Run(5); bilal.Run(1); }
            Assert.True(deaf == null, $"{deaf} {where} after moves {string.Join(",", order)}");
        }
        for (int step = 0; step < 6; step++)
        {
            int m = r.Next(OnlineMoves.Length);
            order.Add(m);
            OnlineMoves[m](asha, bilal, r);
            bilal.Run(0.3); // the other game keeps up with the room
            Hears("in the online match");
        }

        if (r.Next(2) == 0)
        {
            EndSoon(asha, bilal);
            Assert.True(Walk.Shown(asha, "Online_Scoreboard_Can"));
            if (r.Next(2) == 0)
            {
                // A rematch asked for and refused: the refusal's card closed every way, then the board's HOME.
                Walk.Choose(asha, r, "BT_Online_PlayAgain");
                Until(() => Walk.Shown(bilal, "Online_PlayAgain_Request"), "the other player is asked", asha, bilal);
                bilal.Run(0.3);
                Walk.Close(bilal, r, "Online_PlayAgain_Request", "BT_PlayAgain_No");
                Until(() => Walk.Shown(asha, "Online_PlayAgain_Denied"), "the refusal", asha, bilal);
                asha.Run(0.3); // a card the game opens just after a key press takes keys once the keys are quiet a moment
                Walk.Close(asha, r, "Online_PlayAgain_Denied", "BT_PlayAgain_Denied_OK");
            }
            Walk.Close(asha, r, "Online_Scoreboard_Can", "BT_Online_Home");
        }
        else
        {
            Walk.Pause(asha, r);
            Walk.Choose(asha, r, "BT_Home_Pause");
        }
        Walk.ReachHome(asha, r);
        Walk.Home(asha, r);
        Hears("in the next match");
        Assert.Equal(0, asha.Quit());
        Assert.Equal(0, bilal.Quit());
    }
}
