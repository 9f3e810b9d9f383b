using Content.Catalogues;
using Content.Simulation;
using Database;
using Game.Ui;
using Rifleworks.Testing;

namespace Content.Tests.Simulation;

/// <summary>The range seen in windows of every shape: the rifle on the bench stays clear of the close-up card.</summary>
public sealed class RangeViewFitTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void The_rifle_on_the_bench_is_never_under_the_close_up(int width, int height)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rw-rangefit-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            using var game = new TestGame(new GameHostOptions { DataDirectory = dir, Seed = 5, ScreenSize = new Vector2(width, height) });
            ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
            new SimulationContent().Register(game.Host.Scenes);
            Content.Interface.LoadingCanvas.Register();
            PersistentManager.Instance.TransferObj = null;
            SceneManager.LoadScene(SimulationScene.NAME);
            game.StepUntil(() => global::Simulation.LevelManager.Instance?.Gun is { Initialized: true }, 60, "gun made and initialised");
            game.StepFrames(2);

            var cam = Camera.main!;
            var card = Object.FindObjectsOfType<RectTransform>(true).Single(r => r.name == "CloseUpCard");
            var cardRect = game.ScreenRectOf(card);
            var gun = global::Simulation.LevelManager.Instance!.Gun!;
            var parts = gun.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.activeInHierarchy).ToList();
            Assert.NotEmpty(parts);
            foreach (var part in parts)
            {
                var p = cam.WorldToScreenPoint(part.bounds.center);
                Assert.True(p.Z > 0 && p.X >= 0 && p.X <= width && p.Y >= 0 && p.Y <= height, $"{part.name} is off screen at {p}");
                Assert.False(cardRect.Contains(new Vector2(p.X, p.Y)), $"{part.name} at {p} is under the close-up card {cardRect}");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(2.2f, 42f)]         // the authored view
    [InlineData(21f / 9f, 42f)]     // wider windows keep it
    [InlineData(16f / 9f, 50.8f)]   // narrower ones open up to keep the sideways view
    [InlineData(4f / 3f, 64.7f)]
    public void The_field_of_view_opens_only_for_narrow_windows(float aspect, float expected) =>
        Assert.Equal(expected, RangeViewFit.FieldOfViewFor(42f, 2.2f, aspect), 1);
}
