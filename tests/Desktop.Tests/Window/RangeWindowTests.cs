using Content.Boot;
using Content.Catalogues;
using Content.Simulation;
using Raylib_cs;
using Rifleworks.Testing;

namespace Desktop.Tests.Window;

/// <summary>
/// The range's lighting set in the real window, judged on pixels at both presets: its light fittings
/// glow against the dark ceiling around them, and the lane's floor is lit brighter than the walls beside it.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class RangeWindowTests(VirtualScreen screen)
{
    private static float Lum(Raylib_cs.Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>Pixels (origin top left) of points of the range on a 1280×720 screen, from the scene the game draws.</summary>
    private static (int X, int Y)[] Pixels(params Vector3[] world)
    {
        using var game = new TestGame();
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        GameContent.Register(game.Host);
        SceneManager.LoadScene(Game.Ui.SceneNames.SIMULATION);
        game.StepFrames(2);
        var cam = Camera.main!;
        return world.Select(w => cam.WorldToScreenPoint(w)).Select(s => ((int)MathF.Round(s.X), (int)MathF.Round(720 - s.Y))).ToArray();
    }

    /// <summary>The brightest and the darkest pixel within <paramref name="r"/> of a point.</summary>
    private static (float Max, float Min) Around(Image image, (int X, int Y) p, int r)
    {
        float max = 0, min = 255;
        for (var y = p.Y - r; y <= p.Y + r; y++)
            for (var x = p.X - r; x <= p.X + r; x++)
            {
                var l = Lum(Raylib.GetImageColor(image, Math.Clamp(x, 0, 1279), Math.Clamp(y, 0, 719)));
                max = MathF.Max(max, l);
                min = MathF.Min(min, l);
            }
        return (max, min);
    }

    [WindowFact]
    public void The_range_fittings_glow_and_the_lane_is_lit_brighter_than_the_walls_at_both_presets()
    {
        // The middle lane's nearest fitting (its underside), a point of ceiling and baffle just beside it,
        // and at 20 m the lane's floor and both walls at head height.
        var x = 2f + SimulationScene.BAY * 2.5f;
        var points = Pixels(
            new Vector3(x, SimulationScene.FITTING_HEIGHT, 0f),
            new Vector3(x, SimulationScene.FITTING_HEIGHT + 0.05f, 0.45f),
            new Vector3(20f, 0f, 0f),
            new Vector3(20f, 1.2f, SimulationScene.HALL_HALF_WIDTH),
            new Vector3(20f, 1.2f, -SimulationScene.HALL_HALF_WIDTH));
        foreach (var quality in new[] { "high", "low" })
        {
            using var dir = new TempFolder("rw-desktop-");
            var shot = dir.File("range.png");
            var run = GameProcess.Run(["--scene", "Simulation", "--quality", quality, "--frames", "12", "--screenshot", shot, "--mute"],
                screen.EnvironmentFor(dir.File("data")));
            Assert.True(run.ExitCode == 0, run.ToString());
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
                var fitting = Around(image, points[0], 2).Max;
                var beside = Around(image, points[1], 1).Min;
                Assert.True(fitting > 215 && beside < fitting * 0.6f, $"{quality}: the fitting shows {fitting:F0} against {beside:F0} beside it");
                var floor = Around(image, points[2], 1).Min;
                var walls = new[] { Around(image, points[3], 1).Max, Around(image, points[4], 1).Max };
                Assert.True(walls.All(w => w < floor * 0.75f), $"{quality}: the lane's floor shows {floor:F0}, the walls {walls[0]:F0} and {walls[1]:F0}");
            }
            finally { Raylib.UnloadImage(image); }
        }
    }
}
