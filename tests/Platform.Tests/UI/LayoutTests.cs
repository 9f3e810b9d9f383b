/*
 * Checks the arithmetic that turns anchors, canvas scaling and layout groups into rects. Each test
 * builds a small tree of elements on a canvas, sets its properties, steps the game so that layout
 * runs, and compares the result with numbers worked out by hand. Screen rects are measured from
 * the bottom-left corner in window pixels, while an element's own rect is in canvas units, so the
 * two differ by the canvas scale. The last test counts layout passes instead.
 */
using Platform.UI;
using Rifleworks.Testing;

namespace Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Starts a game with a window of the given size and builds a canvas in it. The caller owns the
    /// game and must dispose of it.
    /// </summary>
    private static (TestGame Game, Canvas Canvas) Screen(float w = 1280, float h = 720)
    {
        var game = new TestGame(new GameHostOptions { Seed = 1, ScreenSize = new Vector2(w, h) });
        return (game, UiFactory.Canvas("Canvas"));
    }

    /// <summary>
    /// The anchors mark out a part of the parent, sizeDelta is added to its size, and the pivot is
    /// the point placed at the anchored position. In the fifth row, anchors from 0.25 to 0.75 give
    /// 640 across and the full height gives 720 - 100 = 620. Centred, that puts the corner at 320,
    /// 50.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → bottom-left screen rect at scale 1 on 1280×720
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 540f, 310f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 100f, 40f, 1175f, 675f, 100f, 40f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 1260f, 700f)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, -100f, 320f, 50f, 640f, 620f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 30f, -40f, 300f, 60f, 30f, 620f, 300f, 60f)]
    public void Anchors_pivot_position_and_size_place_the_rect(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        // Doubling the window doubles the canvas scale, so the same layout must appear at twice
        // the size.
        foreach (var scale in new[] { 1f, 2f })
        {
            var (game, canvas) = Screen(1280 * scale, 720 * scale);
            using (game)
            {
                var rt = UiFactory.Element(canvas.transform, "E");
                rt.anchorMin = new Vector2(aminX, aminY); rt.anchorMax = new Vector2(amaxX, amaxY); rt.pivot = new Vector2(px, py);
                rt.anchoredPosition = new Vector2(x, y); rt.sizeDelta = new Vector2(w, h);
                rt.gameObject.AddComponent<Image>();
                game.Step();
                // The element's own size stays in canvas units and ignores the scale. Only the
                // screen rect below is multiplied by it.
                Assert.Equal((ew, eh), (rt.rect.width, rt.rect.height));
                Assert.Equal(new Rect(ex * scale, ey * scale, ew * scale, eh * scale), game.ScreenRectOf(rt));
            }
        }
    }

    /// <summary>
    /// The reference size is 1280 by 720. A window of 1280 by 1440 has a width ratio of 1 and a
    /// height ratio of 2. Match 0 takes the width's, 1 the height's, and 0.5 their geometric
    /// middle, the square root of 2. An ordinary average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 0.5f, 1f)]
    [InlineData(2560f, 1440f, 0.5f, 2f)]
    [InlineData(1280f, 1440f, 0f, 1f)]
    [InlineData(1280f, 1440f, 1f, 2f)]
    [InlineData(1280f, 1440f, 0.5f, 1.41421354f)]
    [InlineData(640f, 720f, 0.5f, 0.707106769f)]
    public void The_scaler_fits_the_reference_layout_to_the_window(float w, float h, float match, float scale)
    {
        var (game, canvas) = Screen(w, h);
        // Deconstructing the tuple doesn't dispose of anything, so the game is handed to a using
        // variable here.
        using var _ = game;
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        game.Step();
        Assert.Equal(scale, canvas.scaleFactor, 4);
        // The canvas size is the window divided by the scale: 1280 by 1440 at scale 2 gives 640 by
        // 720 units.
        Assert.Equal(w / scale, canvas.size.X, 2);
        Assert.Equal(h / scale, canvas.size.Y, 2);
    }

    /// <summary>
    /// Expand takes the smaller of the two ratios and shrink the larger. For 1024 by 768 they are
    /// 0.8 and 1.0667, for 2560 by 1080 they are 2 and 1.5.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 1024f, 768f, 0.8f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 2560f, 1080f, 1.5f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 1024f, 768f, 1.0666667f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 2560f, 1080f, 2f)]
    public void Expand_keeps_the_whole_reference_area_on_screen_and_shrink_fills_it(CanvasScaler.ScreenMatchMode mode, float w, float h, float scale)
    {
        var (game, canvas) = Screen(w, h);
        using var _ = game;
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = mode;
        game.Step();
        Assert.Equal(scale, canvas.scaleFactor, 4);
        // True when the canvas holds the whole 1280 by 720 area, with a little room for rounding.
        // Shrink at 1024 by 768 gives 960 by 720, which is too narrow.
        var fits = canvas.size.X >= 1280 - 0.01f && canvas.size.Y >= 720 - 0.01f;
        Assert.Equal(mode == CanvasScaler.ScreenMatchMode.Expand, fits);
    }

    /// <summary>
    /// The row is 400 wide. Padding takes 30, two gaps take 16 and the preferred widths 230, which
    /// leaves 124 to share. Flexible widths of 1 and 3 split it into 31 and 93, giving 131 and 173.
    /// With force expand and no flexible widths, each child gets a third, 41.3333. Every x is the
    /// previous child's x plus its width plus 8.
    /// </summary>
    public static TheoryData<bool, float[], float[], float[], float[]> RowCases => new()
    {
        // force expand, preferred widths, flexible widths → child x (from the row's left), widths
        { false, [100, 50, 80], [0, 0, 0], [10, 118, 176], [100, 50, 80] },
        { false, [100, 50, 80], [0, 1, 0], [10, 118, 300], [100, 174, 80] },
        { false, [100, 50, 80], [1, 0, 3], [10, 149, 207], [131, 50, 173] },
        { true, [100, 50, 80], [0, 0, 0], [10, 159.3333f, 258.6667f], [141.3333f, 91.3333f, 121.3333f] },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void A_row_places_children_after_padding_with_spacing_and_shares_the_rest_by_flexibility(bool expand, float[] preferred, float[] flexible, float[] xs, float[] widths)
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        // The row sits in the bottom-left corner of the screen, so a child's screen x is also its
        // distance from the row's left edge.
        var row = UiFactory.Element(canvas.transform, "Row", Vector2.Zero, Vector2.Zero, new Vector2(400, 100));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Left 10, right 20, top 5 and bottom 5. The uneven sides would expose a swap, and the
        // height left for the children is 100 - 10 = 90.
        group.padding = new RectOffset(10, 20, 5, 5);
        group.spacing = 8;
        group.childForceExpandWidth = expand;
        var kids = new List<RectTransform>();
        for (var i = 0; i < preferred.Length; i++)
        {
            var k = UiFactory.Image(row, "K" + i, Color.white).rectTransform;
            var le = k.gameObject.AddComponent<LayoutElement>();
            le.preferredWidth = preferred[i]; le.flexibleWidth = flexible[i];
            kids.Add(k);
        }
        // Neither a switched-off child nor one that ignores layout takes a place in the row.
        UiFactory.Image(row, "Off", Color.white).gameObject.SetActive(false);
        var free = UiFactory.Image(row, "Free", Color.white).rectTransform;
        free.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        // The size is set by hand and must still be 7 by 7 after layout, which shows that the
        // group left this child alone.
        free.sizeDelta = new Vector2(7, 7);
        game.Step();
        for (var i = 0; i < kids.Count; i++)
        {
            var r = game.ScreenRectOf(kids[i]);
            Assert.Equal(xs[i], r.x, 3);
            Assert.Equal(widths[i], r.width, 3);
            Assert.Equal((5f, 90f), (r.y, r.height));
        }
        Assert.Equal(new Vector2(7, 7), free.rect.size);
    }

    [Fact]
    public void A_column_stacks_from_the_top_and_a_fitter_sizes_the_content_to_its_children()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        // Hangs from the top-left corner. The height of 10 is only a start, which the fitter must
        // replace with 148, the sum checked below.
        var col = UiFactory.Element(canvas.transform, "Column", new Vector2(0, 1), Vector2.Zero, new Vector2(300, 10));
        var group = col.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(0, 0, 12, 4);
        group.spacing = 6;
        group.childForceExpandHeight = false;
        var fitter = col.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var heights = new[] { 40f, 60f, 20f };
        // Select creates the children only when it is enumerated. ToList does that once, before
        // the frame is stepped, and keeps the same children for the checks.
        var kids = heights.Select((h, i) =>
        {
            var k = UiFactory.Image(col, "R" + i, Color.white).rectTransform;
            k.gameObject.AddComponent<LayoutElement>().preferredHeight = h;
            return k;
        }).ToList();
        game.Step();
        Assert.Equal(12 + 40 + 6 + 60 + 6 + 20 + 4, col.rect.height);
        var top = 720f;
        // A rect's y is its lower edge, so the first child is at 720 - 12 - 40 = 668 and the
        // second, after a gap of 6 and its own 60, at 602.
        Assert.Equal(top - 12 - 40, game.ScreenRectOf(kids[0]).y, 3);
        Assert.Equal(top - 12 - 40 - 6 - 60, game.ScreenRectOf(kids[1]).y, 3);
        Assert.Equal(300f, game.ScreenRectOf(kids[2]).width);
    }

    [Fact]
    public void Changing_a_label_relays_out_only_when_something_changed()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        var row = UiFactory.Element(canvas.transform, "Row", Vector2.Zero, Vector2.Zero, new Vector2(10, 40));
        row.gameObject.AddComponent<HorizontalLayoutGroup>().childForceExpandWidth = false;
        row.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var label = UiFactory.Text(row, "Label", "AB", 20, Color.white);
        game.Step();
        var ui = UiSystem.For(game.Host);
        // Taken after the first frame, so the pass that laid out the new elements isn't counted.
        var passes = ui.LayoutPasses;
        var narrow = row.rect.width;
        game.StepFrames(3);
        // Three frames with nothing changed must add no pass.
        Assert.Equal(passes, ui.LayoutPasses);
        label.text = "ABABABAB";
        game.Step();
        // The text has four times as many letters, so asking for more than three times the width
        // leaves some room for how it is measured.
        Assert.True(row.rect.width > narrow * 3, $"{narrow} -> {row.rect.width}");
        // One pass has to settle both the label's new width and the row that is fitted around it.
        Assert.Equal(passes + 1, ui.LayoutPasses);
    }
}
