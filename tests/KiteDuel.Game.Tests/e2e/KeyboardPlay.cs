namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>
/// A new player's level 1 with key presses only, or gamepad buttons only (the driver reads the game's state but
/// moves nothing): close the how-to panel and the objective with Enter (A), let string out with Up (A), pull in
/// with Down (X) until the string is shorter, wait for a computer string to cross, and win the duel by tapping
/// Up (A) at the decision.
/// </summary>
public static class KeyboardPlay
{
    /// <summary>What the player presses: the button that presses a focused card button, let-out and pull-in.</summary>
    public sealed record Hands(string Confirm, string LetOut, string PullIn, Action<GameProcess, string> Press);

    public static readonly Hands Keys = new("Enter", "Up", "Down", (g, key) => g.Key(key));
    public static readonly Hands Pad = new("South", "South", "West", (g, button) => g.Pad(button));

    public sealed record Outcome(float LetOut, float PulledIn, bool Crossed, int Cuts, bool Banner, double CrossedAt);

    public static bool Active(GameProcess g, string obj) => g.Ok(new { cmd = "active", @object = obj })["active"]!.GetValue<bool>();

    public static double Now(GameProcess g) => g.Ok(new { cmd = "info" })["time"]!.GetValue<double>();

    private static bool Crossed(GameProcess g) => g.Static("FlyingKite.KitePatch") != 0;

    /// <summary>Runs frame by frame so that the contact is seen the frame it happens (the decision is 2 s later).</summary>
    private static bool Watch(GameProcess g, double seconds)
    {
        for (int f = 0; f < (int)(seconds * 60); f++)
        {
            g.Ok(new { cmd = "frames", n = 1 });
            if (Crossed(g)) return true;
        }
        return false;
    }

    /// <summary>The how-to panel and the objective dialog, closed with Enter on their focused buttons.</summary>
    public static void CloseFirstCards(GameProcess g, Action<string>? shot = null, Hands? hands = null)
    {
        var h = hands ?? Keys;
        // These runs are about the kinds of input; the first duel as level 1 teaches it has tests of its own.
        g.Ok(new { cmd = "pref", set = "FIRST_DUEL_SEEN", @int = 100 });
        g.Run(0.3);
        Assert.True(Active(g, "Tutorial_Obj"), "a new player sees the how-to panel");
        shot?.Invoke("howto");
        h.Press(g, h.Confirm); // GOT IT has the focus
        g.Run(0.2);
        Assert.False(Active(g, "Tutorial_Obj"));
        Assert.True(Active(g, "Info_Can"));
        h.Press(g, h.Confirm); // PLAY
        g.Run(0.2);
        Assert.False(Active(g, "Info_Can"));
    }

    /// <summary>
    /// Lets string out in bursts of Up, pulls it in with Down until it is shorter, then keeps the kite out and
    /// waits for a computer string to cross; returns the lengths and whether the strings crossed.
    /// </summary>
    public static (float LetOut, float PulledIn, bool Crossed) ReachCrossing(GameProcess g, double timeout, Hands? hands = null)
    {
        var h = hands ?? Keys;
        for (int burst = 0; burst < 30 && !Crossed(g) && g.Static("Player_Camera.distance") < 100; burst++)
        {
            for (int i = 0; i < 6; i++) h.Press(g, h.LetOut);
            if (Watch(g, 0.6)) break;
        }
        float letOut = g.Static("Player_Camera.distance");
        for (int burst = 0; burst < 8 && !Crossed(g) && g.Static("Player_Camera.distance") > letOut - 5; burst++)
        {
            for (int i = 0; i < 4; i++) h.Press(g, h.PullIn);
            if (Watch(g, 0.6)) break;
        }
        float pulledIn = g.Static("Player_Camera.distance");

        double until = Now(g) + timeout;
        bool crossed = Crossed(g);
        while (!crossed && Now(g) < until)
        {
            if (g.Static("Player_Camera.distance") < 95)
                for (int i = 0; i < 6 && !crossed; i++) { h.Press(g, h.LetOut); crossed = Crossed(g); }
            crossed = crossed || Watch(g, 0.5);
        }
        return (letOut, pulledIn, crossed);
    }

    /// <summary>Plays a new player's level 1 until the first duel is decided, tapping to win it.</summary>
    public static Outcome WinFirstDuel(GameProcess g, double timeout = 120, Action<string>? shot = null, Hands? hands = null)
    {
        var h = hands ?? Keys;
        CloseFirstCards(g, shot, h);
        var (letOut, pulledIn, crossed) = ReachCrossing(g, timeout, h);
        double crossedAt = Now(g);
        if (!crossed) return new Outcome(letOut, pulledIn, false, 0, false, crossedAt);
        g.Run(0.4);
        shot?.Invoke("duel");
        // The decision comes 2 s after the contact and reads the counter then: tap in its last half second.
        g.Run(1.2);
        for (int i = 0; i < 6; i++) h.Press(g, h.LetOut);
        g.Run(0.5);
        int cuts = (int)g.Static("Player_Camera.TotalKite_Cutting");
        bool banner = Active(g, "Cut_Banner");
        if (banner) shot?.Invoke("banner");
        return new Outcome(letOut, pulledIn, true, cuts, banner, crossedAt);
    }
}
