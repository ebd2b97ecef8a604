/*
 * Builds a world with a text object that carries Wind_Script and an arrow object, runs it for
 * eight simulated seconds per seed, and samples both after each frame. Two sets collect what was
 * seen, so their sizes tell how often the readout changed and whether the arrow's scale ever did.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;

namespace KiteDuel.Game.Tests.Flight;

public class WindScriptTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheWindReadoutChangesWithinItsRangeAndTheArrowKeepsOneSide(int seed)
    {
        var world = new World(seed, KeyValueStore.InMemory());
        Wind_Script wind = null!;
        GameObject arrow = null!;
        world.Scenes.Register("T", s =>
        {
            var hud = s.Create("Wind_TXT");
            hud.AddComponent<Text>();
            wind = hud.AddComponent<Wind_Script>();
            arrow = s.Create("Wind_Arrow");
            wind.Wind_Arrow = arrow;
        });
        world.Scenes.LoadNow("T");
        var text = wind.GetComponent<Text>()!;
        var scales = new HashSet<Vector3>();
        var speeds = new HashSet<string>();
        // 480 frames of 1/60 s are eight seconds. With a change at least every 2.5 s, new speeds
        // fall due by 2.5, 5 and 7.5 s, which with the first one makes four.
        for (int i = 0; i < 60 * 8; i++)
        {
            world.Frame(1 / 60.0);
            // Checked before the parse, because the four-character slice below relies on this
            // exact shape.
            Assert.Matches(new Regex(@"^\d\.\d\d KM/H$"), text.Content);
            float shown = float.Parse(text.Content[..4], CultureInfo.InvariantCulture);
            Assert.InRange(shown, 2.5f, 5.0f);
            speeds.Add(text.Content);
            scales.Add(arrow.Transform.LocalScale);
        }
        // A new speed at least every 2.5 s, and the arrow never turns round.
        Assert.True(speeds.Count >= 4, $"only {speeds.Count} speeds in 8 s");
        var scale = Assert.Single(scales);
        Assert.Contains(scale, new[] { new Vector3(-1, 1, 1), Vector3.One });
    }
}
