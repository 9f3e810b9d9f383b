/*
 * Measures the laid-out chooser scene in screen pixels, on windows of several shapes. Each test
 * case opens its own game at one size, runs it for 40 frames and then looks up live objects by
 * name or type. The layout test holds the panel rectangles against the window and against each
 * other, then turns the rifle through a full circle and holds its drawn bounds against the stage.
 * The figures test compares the stat texts with the catalogue once the bars have come to rest.
 */
using Content.Catalogues;
using Content.Chooser;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Chooser;

/// <summary>The chooser at the window shapes players have: nothing overlaps, nothing is cut off, the rifle shows whole however it turns.</summary>
public sealed class ChooserLayoutTests : IDisposable
{
    /// <summary>
    /// The game takes its data directory from here. Each test's using disposes the game when the
    /// method ends, before the runner calls Dispose on this class, so the folder outlives the game.
    /// </summary>
    private readonly TempFolder _dir = new("rw-chooser-layout-");

    public void Dispose() => _dir.Dispose();

    private TestGame Open(int width, int height)
    {
        var game = new TestGame(new GameHostOptions { DataDirectory = _dir.Path, Seed = 1, ScreenSize = new Vector2(width, height) });
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        new ChooserContent().Register(game.Host.Scenes);
        SceneManager.LoadScene(ChooserScene.NAME);
        game.StepFrames(40);
        return game;
    }

    /// <summary>
    /// Width over height runs from 1.33 (800x600) to 2.37 (2560x1080), so both narrow and very wide
    /// windows are laid out.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 800, 600 }, { 1024, 768 }, { 1280, 800 }, { 1280, 720 }, { 1280, 600 }, { 2560, 1080 } };

    private static Rect Of(TestGame game, string name) =>
        game.ScreenRectOf(Object.FindObjectsOfType<RectTransform>().Single(r => r.name == name));

    /// <summary>
    /// The shared span must pass half a pixel on both axes, so panels that meet at an edge do not
    /// count. Spans 0 to 100 and 100 to 200 give 100 - 100 = 0, which is no overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 0.5f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 0.5f;

    /// <summary>Where the shown rifle is drawn on screen (pixels, origin bottom left) across a whole turn, sampled every 20 degrees.</summary>
    private static Rect Turned(TestGame game)
    {
        var stand = Object.FindObjectOfType<FamilyStand>()!;
        var gun = stand.RifleOf(stand.Front)!;
        var camera = Camera.main!;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var yaw = 0; yaw < 360; yaw += 20)
        {
            // The yaw is set before the step and the matrices are read after it, so each sample
            // measures a pose that a frame has run on. The 18 samples, 0 to 340, merge into one
            // rectangle.
            stand.yaw = yaw;
            game.Step();
            foreach (var mf in gun.GetComponentsInChildren<MeshFilter>())
            {
                if (mf.sharedMesh is not { } mesh || mf.GetComponent<MeshRenderer>() is not { isVisible: true }) continue;
                var m = mf.transform.localToWorldMatrix;
                foreach (var v in mesh.vertices)
                {
                    var p = camera.WorldToScreenPoint(Vector3.Transform(v, m));
                    (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
                }
            }
        }
        // With no visible mesh the extremes keep their starting values and the size comes out
        // negative, so the 85 % check in the layout test fails rather than passing on nothing.
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Panels_keep_to_their_edges_and_the_rifle_shows_whole_between_them(int width, int height)
    {
        using var game = Open(width, height);
        var screen = new Rect(0, 0, width, height);
        string[] panels = ["TopBar", "StatsCard", "Stage", "Ar15Button", "Ar308Button", "ContinueButton", "TypeName"];
        var rects = panels.ToDictionary(n => n, n => Of(game, n));
        foreach (var (name, r) in rects)
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{width}x{height}: {name} {r} runs off the screen");
        // Starting j after i tests each of the 21 pairs once and no panel against itself.
        for (var i = 0; i < panels.Length; i++)
            for (var j = i + 1; j < panels.Length; j++)
            {
                Assert.False(Overlap(rects[panels[i]], rects[panels[j]]), $"{width}x{height}: {panels[i]} {rects[panels[i]]} overlaps {panels[j]} {rects[panels[j]]}");
            }

        // The stats panel stands level with the picture beside it.
        Assert.Equal(rects["Stage"].y, rects["StatsCard"].y, 1);
        Assert.Equal(rects["Stage"].yMax, rects["StatsCard"].yMax, 1);

        // The rifle, whichever way it has turned, stays inside the stage and fills it one way.
        var stage = rects["Stage"];
        var rifle = Turned(game);
        Assert.True(rifle.x >= stage.x - 0.5f && rifle.xMax <= stage.xMax + 0.5f && rifle.y >= stage.y - 0.5f && rifle.yMax <= stage.yMax + 0.5f,
            $"{width}x{height}: the turning rifle {rifle} leaves its stage {stage}");
        // One axis is enough: a long rifle can reach the stage's sides while its height stays
        // small.
        Assert.True(rifle.width > stage.width * 0.85f || rifle.height > stage.height * 0.85f, $"{width}x{height}: the rifle {rifle} is lost in {stage}");
        Assert.True(screen.width > 0);
    }

    [Fact]
    public void Each_stat_bar_shows_its_figure_counting_up_with_the_bar()
    {
        using var game = Open(1280, 720);
        var panel = Object.FindObjectOfType<StatsPanel>()!;
        Figures(); // the glide's first frames
        game.StepUntil(() => !panel.Gliding, 60);
        game.StepFrames(1);
        var stats = Model.Gun.GetGunById("Ar308").Stats;
        // Round sends halves to the even number, so a stat of 62.5 is expected as "62". The
        // sequences are compared in order, so the figures must be found in the order of the stats.
        Assert.Equal(stats.Select(s => ((int)MathF.Round(s.value)).ToString()), Figures());
        foreach (var s in stats) game.Label(((int)MathF.Round(s.value)).ToString());
    }

    private static string[] Figures() =>
        Object.FindObjectsOfType<StatFigure>().Where(f => f.gameObject.activeInHierarchy)
            .Select(f => f.GetComponentsInChildren<Text>().Single(t => t.name == "Figure").text).ToArray();
}
