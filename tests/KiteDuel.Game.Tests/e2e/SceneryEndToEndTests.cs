namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>The city around a match moves: the real executable, headless, through the driver.</summary>
public class SceneryEndToEndTests
{
    [Fact]
    public void In_a_match_the_plane_lanterns_gulls_and_sky_move_and_one_festival_set_is_up()
    {
        using var game = GameProcess.StartQuickMode(seed: 4);
        game.Run(0.5);
        float Yaw(string obj) => game.Ok(new { cmd = "find", @object = obj })["euler"]!.AsArray()[1]!.GetValue<float>();
        var plane = game.Position("Plane");
        var lantern = game.Position("SkyLantern_3");
        var gull = game.Position("Gull_2");
        var vault = new[] { "Clouds", "Clouds_Busy", "Clouds_High" }.Single(v => game.Ok(new { cmd = "active", @object = v })["active"]!.GetValue<bool>());
        float sky = Yaw(vault);
        game.Run(2);

        // The plane's route is turned only by where it sits, so it flies along x at its speed.
        Assert.InRange(MathF.Abs(game.Position("Plane").X - plane.X), 60f, 68f);
        Assert.True(game.Position("SkyLantern_3").Y > lantern.Y || game.Position("SkyLantern_3").Y < -3);
        Assert.True(Vector(game.Position("Gull_2"), gull) > 10);
        // One sky vault turns at 1.2 degrees a second.
        Assert.Equal(2.4f, Yaw(vault) - sky, 1);
        Assert.Single(Enumerable.Range(0, 3), i => game.Ok(new { cmd = "active", @object = $"Festival_{i}" })["active"]!.GetValue<bool>());
        Assert.Equal(0, game.Quit());
    }

    private static float Vector(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
