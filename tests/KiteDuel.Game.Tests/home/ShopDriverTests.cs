/*
 * Plays the kite and reel shop through JSON commands, from a click on a named object to the stored
 * coins and ownership. Session seeds an in-memory store, loads the shop scene and hands the host
 * to a DriverSession; its helpers send a command and read a field of the answer. The test runs as
 * one sequence, so later balances depend on the purchases before them.
 */
using System.Text.Json.Nodes;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Driver;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Game.Tests.Shop;

/// <summary>The shop played through the automation protocol, in a scene of its own with the game's services installed.</summary>
public class ShopDriverTests
{
    private sealed class Session
    {
        private readonly DriverSession _driver;
        private readonly StringWriter _out = new();

        public Session()
        {
            var world = new World(1, KeyValueStore.InMemory(), _ => { });
            ShopFixture.Seed(world.Store, "");
            KiteDuelGame.Install(world);
            KiteDuelGame.AttachDevices(world, hasWindow: false);
            world.Scenes.Register(ShopFixture.SceneName, s =>
            {
                s.Create("Camera").AddComponent<Camera>();
                new ShopFixture.SceneBuilder().Register(s, withHome: true);
            });
            var host = new GameHost(world, new NullRenderer(), new FixedFrameClock(1 / 60.0));
            world.Scenes.LoadNow(ShopFixture.SceneName);
            _driver = new DriverSession(host, TextReader.Null, _out, typeof(KiteDuelGame).Assembly, typeof(World).Assembly, typeof(ShopDriverTests).Assembly);
        }

        public JsonObject Send(string line)
        {
            // Emptied first so that the text parsed below is this command's answer alone; two
            // answers in a row would not parse as one JSON object.
            _out.GetStringBuilder().Clear();
            _driver.Serve(line);
            return JsonNode.Parse(_out.ToString())!.AsObject();
        }

        /// <summary>
        /// Fails the test with the command and its full answer when the driver refuses; use Send
        /// where a refusal is the expected result.
        /// </summary>
        public JsonObject Ok(string line)
        {
            var answer = Send(line);
            Assert.True(answer["ok"]!.GetValue<bool>(), $"{line} → {answer.ToJsonString()}");
            return answer;
        }

        /// <summary>
        /// With two dollar signs, single braces stay literal JSON and double braces insert the
        /// value. The name goes in unescaped, so it must not contain quotes or backslashes.
        /// </summary>
        public bool Active(string name) => Ok($$"""{"cmd":"active","object":"{{name}}"}""")["active"]!.GetValue<bool>();
        public int Pref(string key) => Ok($$"""{"cmd":"pref","get":"{{key}}"}""")["value"]?.GetValue<int>() ?? 0; // absent reads as 0
        public void Click(string name) => Ok($$"""{"cmd":"click","object":"{{name}}"}""");
        public void Frames(int n) => Ok($$"""{"cmd":"frames","n":{{n}}}""");
    }

    [Fact]
    public void Buying_with_enough_and_with_too_few_coins_on_both_pages()
    {
        var s = new Session();
        s.Frames(5);
        s.Click("Kite_BTN_Obj_2");
        Assert.True(s.Active("Buy_Confirm_Can"));
        s.Click("BT_Kite_BUY_YES");
        s.Frames(5);
        // Kite 2 takes 200 of the seeded 500 coins, and buying it also selects it.
        Assert.Equal(300, s.Pref("TOTAL_COIN"));
        Assert.Equal(2, s.Pref("Selected_Kite_MODE_1"));
        Assert.Equal("300", s.Ok("""{"cmd":"text","object":"TOTAL_COIN_TXT"}""")["text"]!.GetValue<string>());
        Assert.False(s.Active("Kite_Buy_BTN_2"));

        s.Click("Kite_Buy_BTN_15");
        Assert.True(s.Active("Not_EnoughCoin_Can"));
        Assert.False(s.Active("Buy_Confirm_Can"));
        s.Click("BT_Not_EnoughCoin_OK");
        Assert.Equal(300, s.Pref("TOTAL_COIN"));

        // The reel page: its boxes can be pressed, the kite page's can't while it is away.
        s.Click("ReelBtn");
        s.Frames(60);
        Assert.False(s.Send("""{"cmd":"click","object":"Kite_BTN_Obj_3"}""")["ok"]!.GetValue<bool>());
        s.Click("Reel_Buy_BTN_2");
        // The reel purchase is confirmed with the same button as a kite: 300 - 150 leaves 150.
        s.Click("BT_Kite_BUY_YES");
        Assert.Equal(150, s.Pref("TOTAL_COIN"));
        Assert.Equal(1, s.Pref("REEL_2_MODE_1_BUY"));
        Assert.Equal(2, s.Pref("Selected_Reel_MODE_1"));
        Assert.Equal(0, s.Pref("KITE_15_MODE_1_BUY"));
    }
}
