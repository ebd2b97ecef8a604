using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Driver;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;
using KiteDuel.Game.Platform;

namespace KiteDuel.Game.Tests.Home;

/// <summary>
/// Random play on the home screen's rewards (wheel spins, coin and spin videos, closes by X, Escape and COLLECT,
/// quits, restarts, the wall clock stepped forward and back): the balance only ever moves by the coin awards the
/// player was shown, each counted once, and once everything owed has landed it is exactly that sum.
/// </summary>
public class RewardInvariantTests
{
    /// <summary>The game on a save folder, driven through the driver protocol in this process.</summary>
    private sealed class Run
    {
        private readonly StringWriter _answers = new();
        private readonly DriverSession _driver;
        public readonly GameHost Host;
        public World World => Host.World;

        public Run(string folder, int seed, Func<DateTime> wallClock)
        {
            var world = new World(seed, new KeyValueStore(folder));
            KiteDuelGame.Install(world);
            KiteDuelGame.AttachDevices(world, hasWindow: false);
            Host = new GameHost(world, new NullRenderer(), new FixedFrameClock(1 / 60.0));
            world.Scenes.LoadNow(SceneNames.HomeScreen);
            _driver = new DriverSession(Host, TextReader.Null, _answers, typeof(KiteDuelGame).Assembly, typeof(World).Assembly);
            Send(new { cmd = "frames", n = 1 });
            if (Counter.Of(world) is { } counter) counter.Clock = wallClock;
        }

        public JsonObject Send(object command)
        {
            _answers.GetStringBuilder().Clear();
            _driver.Serve(JsonSerializer.Serialize(command));
            return JsonNode.Parse(_answers.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!.AsObject();
        }

        public bool Click(string name) => Send(new { cmd = "click", @object = name })["ok"]!.GetValue<bool>();
        public bool Shown(string name) => World.Find(name)?.ActiveInHierarchy ?? false;
        public string Text(string name) => World.Find(name)?.GetComponent<Text>()?.Content ?? "";
        public int Coins => World.Store.GetInt("TOTAL_COIN");

        /// <summary>Quits as the game does: every behaviour hears it, the state is saved.</summary>
        public void Quit() => Host.Dispose();

    }

    /// <summary>Hears every time a caption object is shown (each showing, even one right after another).</summary>
    private sealed class ShownRecorder : Behaviour
    {
        public Text? Caption;
        public Action<string>? Heard;
        protected override void OnEnable() => Heard?.Invoke(Caption?.Content ?? "");
    }

    /// <summary>What the player has been shown: coin awards, each counted once.</summary>
    private sealed class Shown
    {
        public long Coins;
        public readonly List<string> Seen = new();
        private int _toasts;
        /// <summary>The last spin's award was shown at its stop (so a toast about it at the next start is not new).</summary>
        public bool SpinShown = true;

        /// <summary>Starts listening to a new run's captions.</summary>
        public void Attach(Run r)
        {
            _toasts = 0;
            Listen(r, "CoinsDelta_TXT", "CoinsDelta_TXT", text =>
            {
                Seen.Add("wheel " + text);
                if (!SpinShown) Coins += Amount(text);
                SpinShown = true;
            });
            Listen(r, "FreeCoin_Reward_Popup", "FreeCoin_Reward_TXT", text =>
            {
                Seen.Add("caption " + text);
                if (text.StartsWith('+') && text.Skip(1).All(char.IsAsciiDigit)) Coins += Amount(text);
            });
        }

        private static void Listen(Run r, string shown, string caption, Action<string> heard)
        {
            var recorder = r.World.Find(shown)!.AddComponent<ShownRecorder>();
            recorder.Caption = r.World.Find(caption)!.GetComponent<Text>();
            recorder.Heard = heard;
        }

        public void Watch(Run r)
        {
            var toasts = r.World.Single<Toasts>() is { } ti ? ti.Shown : [];
            for (int i = Math.Min(_toasts, toasts.Count); i < toasts.Count; i++)
            {
                string toast = toasts[i];
                Seen.Add("toast " + toast);
                if (!toast.StartsWith("Your last wheel spin won", StringComparison.Ordinal)) continue;
                if (!SpinShown && toast.Contains('+')) Coins += Amount(toast);
                SpinShown = true;
            }
            _toasts = toasts.Count;
        }

        private static int Amount(string caption) =>
            int.Parse(new string(caption.SkipWhile(c => c != '+').Skip(1).TakeWhile(char.IsAsciiDigit).ToArray()), CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Coins_move_only_by_the_awards_shown_whatever_is_pressed_closed_quit_or_clocked(int seed)
    {
        var rng = new Random(seed);
        string folder = Path.Combine(Path.GetTempPath(), "kiteduel-rewards-" + Guid.NewGuid().ToString("N"));
        DateTime wall = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);
        using (var first = new KeyValueStore(folder))
        {
            first.SetInt("MULTIPLAYER_NEW_Update", 101);
            first.SetInt("MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", 100);
            first.SetString("MAIN_Player_NAME", "Asha");
            first.SetInt("TOTAL_COIN", 1000);
            first.SetInt("TOTAL_SPIN", 12);
            first.Save();
        }
        var shown = new Shown();
        var run = new Run(folder, seed, () => wall);
        shown.Attach(run);
        shown.Watch(run);
        int start = run.Coins;
        var log = new List<string>();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // A sponsor card between screens stops the game's clock: the player skips it as soon as it allows,
                // and those frames do not count, so the wheel's stop comes when the step meant it to.
                while (run.World.Single<SponsorOverlay>() is { IsShowing: true, Kind: PlacementKind.Interstitial } ad)
                {
                    run.Send(new { cmd = "frames", n = 1 });
                    ad.Skip();
                }
                run.Send(new { cmd = "frames", n = 1 });
                wall = wall.AddSeconds(1 / 60.0);
                shown.Watch(run);
                Assert.True(run.Coins <= start + shown.Coins,
                    $"seed {seed}: {run.Coins} coins, more than the {start} + {shown.Coins} shown\n{string.Join("\n", log)}\n{string.Join("\n", shown.Seen)}");
            }
        }
        void Restart(bool quit)
        {
            if (quit) run.Quit(); // else killed: the run is dropped with whatever it had not written to the disk
            run = new Run(folder, seed + log.Count, () => wall);
            shown.Attach(run);
            shown.Watch(run);
        }

        for (int step = 0; step < 80; step++)
        {
            int action = rng.Next(14);
            log.Add($"{step}: {action}");
            switch (action)
            {
                case 0 or 1 or 12 or 13: // open the wheel, spin, and leave it some moment around the stop in some way
                    run.Click("Spin_BT");
                    Frames(1);
                    int spins = run.World.Store.GetInt("TOTAL_SPIN");
                    if (!run.Click("TurnButton") || run.World.Store.GetInt("TOTAL_SPIN") >= spins) break;
                    shown.SpinShown = false;
                    Frames(rng.Next(4) == 0 ? rng.Next(1, 360) : 361 + rng.Next(0, 100)); // mid-spin, or soon after the stop
                    switch (rng.Next(5))
                    {
                        case 0: run.Click("FortuneWheel_Close_BT"); break;
                        case 1: run.Send(new { cmd = "key", key = "Escape" }); break;
                        case 2: run.Click("Kite_Reel_Collect_BT"); break;
                        case 3: Restart(quit: true); break;
                        case 4: Restart(quit: false); break;
                    }
                    break;
                case 2: run.Click("FortuneWheel_Close_BT"); break;
                case 3: run.Send(new { cmd = "key", key = "Escape" }); break;
                case 4: run.Click("Kite_Reel_Collect_BT"); break;
                case 5: // a coin video from one of the free buttons, or the home's own, watched to the end
                case 6:
                    string[] asks = ["WatchVideo_TO_FreeCoin", "WatchVideo_TO_FreeCoin_KiteSelect", "WatchVideo_TO_FreeCoin_LevelSlect", "WatchVideo_TO_FreeSpin"];
                    int which = rng.Next(asks.Length);
                    string ask = asks[which];
                    // Free buttons 1 to 3 take no press while their lock runs.
                    if (which > 0 && run.World.Store.Get(Counter.TimerKeys[which - 1]) > 0) break;
                    if (run.World.Single<SponsorOverlay>() is { IsShowing: true } busy) busy.Skip();
                    run.Send(new { cmd = "invoke", type = "HomeScreen", method = ask });
                    if (run.World.Single<SponsorOverlay>() is { IsShowing: true } card)
                    {
                        Frames((int)((card.RewardedSeconds + 0.2f) * 60));
                        if (rng.Next(4) == 0) card.Skip(); else card.Close();
                    }
                    break;
                case 7: Frames(rng.Next(1, 200)); break;
                case 8: wall = wall.AddHours(rng.Next(2) == 0 ? 1 : -1); break;
                case 9: Restart(quit: true); break;
                case 10: Restart(quit: false); break;
                case 11: Frames(rng.Next(1, 20)); break;
            }
            Frames(rng.Next(1, 30));
        }
        // Everything owed lands: a last restart pays what a quit left, then the caption delays run out.
        Restart(quit: true);
        Frames(200);
        run.Click("FortuneWheel_Close_BT");
        Frames(200);
        Assert.True(start + shown.Coins == run.Coins,
            $"seed {seed}: {run.Coins} coins, expected {start} + {shown.Coins}\n{string.Join("\n", log)}\n{string.Join("\n", shown.Seen)}");
        Assert.Equal(0, run.World.Store.GetInt("WHEEL_PRIZE"));
        Assert.Equal(0, run.World.Store.GetInt("COINS_OWED"));
        run.Quit();
    }
}
