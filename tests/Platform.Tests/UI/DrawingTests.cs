/*
 * Checks what the UI draws by reading the list of draw commands a frame leaves behind, and what it
 * reports about the labels on screen. In DrawingTests a test builds a canvas, lets Frame step the
 * game, then inspects the order, rects, colours and texture coordinates of the commands.
 * VisibleLabelTests asks UiSystem for labels instead, which also tells whether a click would reach
 * their controls. Expected positions assume a 1280 by 720 screen, with elements centred unless
 * they are moved.
 */
using Platform.UI;
using Rifleworks.Testing;

namespace Platform.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Steps one frame before fetching the list, so changes made just before the call are included.
    /// Calling it again draws again.
    /// </summary>
    private static DrawList Frame(TestGame game)
    {
        game.Step();
        return game.Host.Service<DrawList>();
    }

    /// <summary>
    /// Keeps the drawing order, which the tests rely on when they compare runs or lines by index.
    /// </summary>
    private static List<DrawCommand> Texts(DrawList list) => list.Commands.Where(c => c.Kind == DrawCommandKind.Text).ToList();

    [Fact]
    public void Colour_tags_split_a_line_into_coloured_runs_without_showing_the_tags()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        // In the tag, cc is 204, and 204 / 255 is 0.8, hence the colour (1, 0.8, 0) expected for
        // the middle run.
        var t = UiFactory.Text(canvas.transform, "Cash", "CASH: <color=#ffcc00>1500</color> coins", 24, Color.white, TextAnchor.MiddleLeft);
        t.rectTransform.sizeDelta = new Vector2(600, 40);
        var runs = Texts(Frame(game));
        // Where a space between runs goes is invisible; the words and their colours are what count.
        Assert.Equal(["CASH:", "1500", "coins"], runs.Select(r => r.Text!.Trim()));
        // Joined without trimming, so a lost or doubled space between runs would show here.
        Assert.Equal("CASH: 1500 coins", string.Concat(runs.Select(r => r.Text)));
        Assert.Equal((Color.white, new Color(1, 0.8f, 0, 1), Color.white), (runs[0].Color, runs[1].Color, runs[2].Color));
        Assert.True(runs[0].Rect.x < runs[1].Rect.x && runs[1].Rect.x < runs[2].Rect.x);
        Assert.All(runs, r => Assert.Equal(runs[0].Rect.y, r.Rect.y));
        Assert.Equal("CASH: 1500 coins", t.visibleText);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f)]
    [InlineData(TextAnchor.UpperRight, 1f)]
    public void Long_text_wraps_at_words_to_the_width_and_lines_are_aligned(TextAnchor anchor, float side)
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        var t = UiFactory.Text(canvas.transform, "Body", "Build your rifle part by part and paint it", 20, Color.white, anchor);
        t.rectTransform.sizeDelta = new Vector2(200, 200);
        var lines = Texts(Frame(game));
        // The expected widths come from the UI's own measurer, so the checks don't depend on the
        // size of a particular font.
        var m = UiSystem.Measurer;
        Assert.True(lines.Count >= 2, string.Join(" | ", lines.Select(l => l.Text)));
        Assert.Equal("Build your rifle part by part and paint it", string.Join(" ", lines.Select(l => l.Text!.Trim())));
        // Left edge of the box: it is 200 wide and centred on 1280, so it starts at 640 - 100.
        // Likewise, the top checked at the end is 360 - 100 = 260.
        var left = 540f;
        for (var i = 0; i < lines.Count; i++)
        {
            // Trailing spaces are left out here, because a space at a wrap may hang over the edge
            // without being seen.
            var w = m.MeasureWidth(lines[i].Text!.TrimEnd(), 20);
            Assert.True(w <= 200.5f, $"'{lines[i].Text}' is {w} wide");
            if (i > 0) Assert.InRange(lines[i].Rect.y - lines[i - 1].Rect.y, m.LineHeight(20) - 1, m.LineHeight(20) + 1);
            var slack = 200 - m.MeasureWidth(lines[i].Text!, 20);
            Assert.InRange(lines[i].Rect.x, left + slack * side - 0.5f, left + slack * side + 0.5f);
            // Lines start on whole pixels, which is why the check above allows half a pixel either
            // way.
            Assert.Equal(MathF.Round(lines[i].Rect.x), lines[i].Rect.x);
        }
        Assert.Equal(260f, lines[0].Rect.y, 1);
    }

    [Fact]
    public void A_mask_clips_its_children_and_sprites_are_drawn_as_textured_quads()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        var view = UiFactory.ScrollView(canvas.transform, "View", Color.black, false, true);
        view.rectTransform.sizeDelta = new Vector2(300, 200);
        var tex = new Texture2D(64, 32) { name = "icons" };
        var icon = UiFactory.Image(view.content!, "Icon", Color.white);
        // The sprite is the right half of a texture 64 wide and 32 high, so its coordinates start
        // at 0.5, span 0.5 across and cover the full height.
        icon.sprite = new Sprite(tex, new Rect(32, 0, 32, 32), "scope");
        icon.rectTransform.sizeDelta = new Vector2(50, 50);
        var list = Frame(game).Commands.ToList();
        var push = list.FindIndex(c => c.Kind == DrawCommandKind.PushClip);
        var quad = list.FindIndex(c => c.Texture == tex);
        var pop = list.FindIndex(c => c.Kind == DrawCommandKind.PopClip);
        // FindIndex gives -1 when nothing matches. With push at least 0 and the three in rising
        // order, none of them can be missing.
        Assert.True(push >= 0 && push < quad && quad < pop, string.Join(",", list.Select(c => c.Kind)));
        // The clip is the view's own rect: (1280 - 300) / 2 = 490 and (720 - 200) / 2 = 260.
        Assert.Equal(new Rect(490, 260, 300, 200), list[push].Rect);
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), list[quad].Uv);
    }

    [Fact]
    public void Group_alpha_fades_everything_under_it_and_an_invisible_group_draws_nothing()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        var panel = UiFactory.Image(canvas.transform, "Panel", new Color(0.2f, 0.4f, 0.6f, 0.8f));
        // The group sits on the panel itself, so it fades the panel's quad as well as the text
        // below it: 0.8 * 0.5 = 0.4 and 1 * 0.5 = 0.5.
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        UiFactory.Text(panel.transform, "Label", "Hello", 20, Color.white);
        group.alpha = 0.5f;
        var cmds = Frame(game).Commands;
        Assert.Equal(0.4f, cmds.First(c => c.Kind == DrawCommandKind.Quad).Color.a, 4);
        Assert.Equal(0.5f, cmds.First(c => c.Kind == DrawCommandKind.Text).Color.a, 4);
        group.alpha = 0;
        // At alpha 0 no commands may be issued at all, not merely transparent ones.
        Assert.Empty(Frame(game).Commands);
    }

    [Fact]
    public void Canvases_draw_in_sort_order()
    {
        using var game = new TestGame();
        // Created first but sorted last, so drawing in order of creation would fail the test.
        var high = UiFactory.Canvas("High", sortingOrder: 10);
        UiFactory.Text(high.transform, "A", "on top", 20, Color.white);
        var low = UiFactory.Canvas("Low", sortingOrder: -1);
        UiFactory.Text(low.transform, "B", "below", 20, Color.white);
        Assert.Equal(["below", "on top"], Frame(game).Texts);
    }
}

/// <summary>
/// Checks the label queries: which texts count as visible, which control each belongs to, and how a
/// path finds one.
/// </summary>
public class VisibleLabelTests
{
    [Fact]
    public void Labels_report_their_control_and_whether_a_click_would_reach_it()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        var save = UiFactory.Button(canvas.transform, "Save", "SAVE", Color.gray, Color.white);
        save.rectTransform.sizeDelta = new Vector2(200, 60);
        save.rectTransform.anchoredPosition = new Vector2(-300, 0);
        var fire = UiFactory.Button(canvas.transform, "Fire", "<color=#ff0000>FIRE</color>", Color.gray, Color.white);
        fire.rectTransform.sizeDelta = new Vector2(200, 60);
        fire.interactable = false;
        var view = UiFactory.ScrollView(canvas.transform, "View", Color.black, false, true);
        view.rectTransform.sizeDelta = new Vector2(100, 100);
        view.rectTransform.anchoredPosition = new Vector2(300, 0);
        var hidden = UiFactory.Text(view.content!, "Hidden", "GONE", 20, Color.white);
        // Moved 400 units down inside a view only 100 high, so it is clipped away and must be
        // missing from both the list and the path lookup.
        hidden.rectTransform.anchoredPosition = new Vector2(0, -400);
        UiFactory.Text(canvas.transform, "Title", "RIFLEWORKS", 40, Color.white).rectTransform.anchoredPosition = new Vector2(0, 300);
        game.Step();
        var ui = UiSystem.For(game.Host);
        var labels = ui.VisibleLabels();
        Assert.Equal(["SAVE", "FIRE", "RIFLEWORKS"], labels.Select(l => l.Text));
        var s = ui.FindLabels("SAVE").Single();
        Assert.Same(save.gameObject, s.Target);
        Assert.True(s.Interactable);
        // The button's centre is 300 left of the middle at 640, so its left edge is 340 - 100 =
        // 240. Its lower edge is 360 - 30 = 330.
        Assert.Equal(new Rect(240, 330, 200, 60), s.TargetRect);
        Assert.False(ui.FindLabels("FIRE").Single().Interactable);
        // A plain text has no control around it, so it is listed without a target.
        Assert.Null(ui.FindLabels("RIFLEWORKS").Single().Target);
        Assert.Equal("Canvas/Save/Text", s.Path);
        Assert.Equal("SAVE", ui.FindByPath("Canvas/Save")!.Value.Text);
        // A path may leave out leading parts but must match whole names, so "Save/Text" is found
        // and "ave/Text" is not. The path of a control, as above, leads to the label inside it.
        Assert.Equal("Canvas/Save/Text", ui.FindByPath("Save/Text")!.Value.Path);
        Assert.Null(ui.FindByPath("ave/Text"));
        Assert.Null(ui.FindByPath("Canvas/View/Viewport/Content/Hidden"));

        // A modal backdrop over everything: the label is still seen but no longer takes clicks.
        var modal = UiFactory.Image(canvas.transform, "Modal", new Color(0, 0, 0, 0.5f));
        modal.rectTransform.Stretch();
        // Whether a label can be clicked is asked again only after a frame in which the backdrop
        // has been laid out.
        game.Step();
        Assert.False(ui.FindLabels("SAVE").Single().Interactable);
    }
}
