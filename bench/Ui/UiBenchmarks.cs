using BenchmarkDotNet.Attributes;
using Platform.UI;

namespace Bench.Ui;

/// <summary>
/// One frame of a busy screen: a canvas of about 500 elements (13 rows of 13 tiles, each a button with
/// an icon and a label, in layout groups). The measured frame changes a label, so the whole canvas is
/// laid out again, and moves the pointer onto another tile, so hit testing and hover run; the drawing
/// into the draw list is part of every frame. The baseline is the same frame with nothing changed.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    public const int ROWS = 13, TILES = 13;

    private GameHost _host = null!;
    private InputState _input = null!;
    private Text _changing = null!;
    private Vector2[] _points = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new GameHostOptions { Seed = 1 });
        var canvas = UiFactory.Canvas("Canvas");
        var column = UiFactory.Element(canvas.transform, "Column").Stretch(10);
        var vg = column.gameObject.AddComponent<VerticalLayoutGroup>();
        vg.spacing = 4;
        for (var r = 0; r < ROWS; r++)
        {
            var row = UiFactory.Element(column, "Row" + r);
            var hg = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            hg.spacing = 4;
            hg.padding = new RectOffset(4, 4, 2, 2);
            for (var t = 0; t < TILES; t++)
            {
                var b = UiFactory.Button(row, $"Tile{r}_{t}", $"Part {r * TILES + t}", Color.gray, Color.white, 14);
                var icon = UiFactory.Image(b.transform, "Icon", Color.white);
                icon.rectTransform.sizeDelta = new Vector2(20, 20);
                icon.raycastTarget = false;
                if (r == 0 && t == 0) _changing = b.GetComponentInChildren<Text>(true)!;
            }
        }
        _input = InputSystem.State(_host);
        _points = new Vector2[ROWS * TILES];
        _host.Step(1 / 60f);
        var ui = UiSystem.For(_host);
        var i = 0;
        foreach (var b in Object.FindObjectsOfType<Button>())
            _points[i++ % _points.Length] = ui.ScreenRectOf(b.rectTransform)!.Value.center;
        ElementCount = CountElements(canvas.transform);
    }

    /// <summary>Elements on the canvas (objects with a rect transform), for the record.</summary>
    public int ElementCount { get; private set; }

    private static int CountElements(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.childCount; i++) n += CountElements(t.GetChild(i));
        return n;
    }

    /// <summary>A label changes (full layout pass) and the pointer moves to another tile (hit test, hover exit and enter).</summary>
    [Benchmark]
    public void LayoutAndPointerFrame()
    {
        _frame++;
        _changing.text = (_frame & 1) == 0 ? "Part 0" : "Part zero";
        _input.MovePointer(_points[_frame % _points.Length]);
        _host.Step(1 / 60f);
    }

    /// <summary>A press and release on a tile in one frame: routed to its button, which clicks.</summary>
    [Benchmark]
    public void ClickFrame()
    {
        _frame++;
        _input.MovePointer(_points[_frame % _points.Length]);
        _input.PressButton();
        _input.ReleaseButton();
        _host.Step(1 / 60f);
    }

    /// <summary>Baseline: the same screen stepped with nothing changed (drawing only).</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrame() => _host.Step(1 / 60f);
}
