/*
 * Plays the gallery scene in a simulated game: the tests click labels, drag, type and press keys,
 * step frames, then read the scene's objects and the texts on screen. Open registers and loads the
 * scene and hands over the running game, which each test disposes through its using declaration.
 * UI changes need frames to take effect, so input is followed by a step before the result is read.
 * The overlap and wallet tests measure what is really drawn: VisibleTextBoxes replays the draw
 * list with a stack of clips, and Cut intersects the rectangles for it.
 */
using Content.Gallery;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Gallery;

public class GalleryTests
{
    /// <summary>
    /// The scene must be registered before it can be loaded by name. The thirty frames let it
    /// settle, and the error check then fails here with the whole log as its message, so a scene
    /// that opens badly is not mistaken for a fault in the behaviour under test.
    /// </summary>
    private static TestGame Open()
    {
        var game = new TestGame();
        new GalleryScenes().Register(game.Host.Scenes);
        SceneManager.LoadScene(GalleryScene.NAME);
        game.StepFrames(30);
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Host.Log.Entries.Select(e => e.Text)));
        return game;
    }

    /// <summary>
    /// Looks the scroller up afresh on each call, so no reference outlives the scene it came from.
    /// </summary>
    private static StepScroller Scroller() => Object.FindObjectOfType<StepScroller>()!;

    [Fact]
    public void The_strip_starts_with_its_first_tile_centred_and_a_fling_snaps_to_one_tile()
    {
        using var game = Open();
        var s = Scroller();
        Assert.True(s.Initialized);
        Assert.Equal(12, s.tiles!.Length);
        // The last argument is a number of decimals: the tile's offset must round to 0.00, not be
        // exactly zero.
        Assert.Equal(0, s.OffsetFromMiddle(s.tiles[0]), 2);
        Assert.Contains("Selected: Fixed Stock", game.Label("Selected: Fixed Stock").Text);

        var strip = game.CentreOf(s.scoRect!);
        game.Drag(strip, new Vector2(-500, 0), frames: 6);
        // Waiting for the glide to begin has to come before waiting for it to end. Right after the
        // drag the flag may still be false, and the second wait alone would then pass before any
        // snapping had happened.
        game.StepUntil(() => s.isAutoPositioning, 600, "fling caught");
        game.StepUntil(() => !s.isAutoPositioning, 600, "glide ended");
        game.StepFrames(20);
        var index = s.IndexForTile(s.lastSelectedTile);
        // Any tile from the third on will do, since the exact stop depends on the fling's speed.
        // What matters is that the drag carried the strip on and that it rests centred on one
        // tile.
        Assert.True(index >= 2, $"stopped at {index}");
        Assert.Equal(0, s.OffsetFromMiddle(s.tiles[index]), 2);
        Assert.Equal(1, s.tiles.Count(t => t.isActive));
        // The tile's index also picks the name from Parts, so the tiles and Parts must keep the
        // same order.
        game.Label($"Selected: {GalleryScene.Parts[index].Name}");
    }

    [Fact]
    public void The_confirmation_answers_NO_once_and_the_notice_closes_with_OK()
    {
        using var game = Open();
        game.ClickLabel("CONFIRMATION");
        game.StepFrames(20);
        // While the question is up, the button behind it must not take clicks, or a second
        // question could be asked over the first.
        Assert.False(game.Label("CONFIRMATION").Interactable);
        game.Label("Sell Build?");
        game.ClickLabel("NO");
        game.StepFrames(20);
        game.Label("Last answer: NO");
        Assert.False(SharedUIManager.PopUpDialog!.Showing);

        game.ClickLabel("NOTICE");
        game.StepFrames(20);
        // A notice has only OK. A NO left over from the confirmation just closed would be found
        // here.
        Assert.Empty(UiSystem.For(game.Host).FindLabels("NO"));
        game.ClickLabel("OK");
        game.StepFrames(20);
        game.Label("Notice closed");
    }

    [Fact]
    public void Typing_a_build_name_fills_the_field_and_the_locked_button_takes_no_clicks()
    {
        using var game = Open();
        // Clicking the placeholder text puts the focus in the field, so the typed characters go
        // there; Return then ends the entry.
        game.ClickLabel("Type a name…");
        game.Type("Desert Fox");
        game.Key(KeyCode.Return);
        game.Label("Name: Desert Fox");
        Assert.False(game.Label("LOCKED").Interactable);
        game.ClickLabel("Vertical Grip");
        game.StepUntil(() => !Scroller().isAutoPositioning, 300);
        game.Label("Selected: Vertical Grip");
    }

    [Fact]
    public void The_loadout_panel_slides_in_and_its_close_button_hides_it()
    {
        using var game = Open();
        game.ClickLabel("LOADOUT PANEL");
        game.StepFrames(30);
        // Single fails both when no panel has this name and when two have it, so the check cannot
        // settle on the wrong panel.
        var panel = Object.FindObjectsOfType<ShowHidable>().Single(p => p.name == "LoadoutPanel");
        Assert.Equal(ShowState.Show, panel.CurrentShowState);
        game.ClickLabel("CLOSE");
        game.StepFrames(30);
        Assert.False(panel.Showing);
    }

    [Fact]
    public void The_second_page_shows_the_disabled_card_and_the_plates_in_their_states_and_escape_turns_back()
    {
        using var game = Open();
        // Tells whether a plate's box is drawn by reading the enabled flag of its face image. The
        // plate itself stays in the scene either way, so finding the plate would prove nothing.
        bool Drawn(string plate) => Object.FindObjectsOfType<RectTransform>().Single(t => t.name == plate)
            .transform.Find(Content.Interface.Skin.PLATE_FACE)!.GetComponent<Image>()!.enabled;
        game.ClickLabel(GalleryScene.NEXT_PAGE_LABEL);
        game.StepFrames(2);
        Assert.Empty(UiSystem.For(game.Host).FindLabels("PARTS"));
        // The same object is read again after the card is enabled, which shows that the look
        // changes in place.
        var look = Object.FindObjectOfType<Content.Interface.DisabledLook>()!;
        Assert.True(look.Shown);
        game.Label(Content.Menu.MenuScene.NO_SAVES_NOTE);
        Assert.True(Drawn("ReadoutPlate"));
        Assert.True(Drawn("HintPlate"));

        game.ClickLabel(GalleryScene.ENABLE_CARD_LABEL);
        game.ClickLabel(GalleryScene.ADD_SHOT_LABEL);
        game.StepFrames(2);
        Assert.False(look.Shown);
        Assert.Empty(UiSystem.For(game.Host).FindLabels(Content.Menu.MenuScene.NO_SAVES_NOTE));
        // One shot from a full 30 leaves 29, so both numbers must change with a single click.
        game.Label("Shots: 1   Rounds: 29 / 30");
        // An empty read-out leaves no empty plate; the hint's stays.
        game.ClickLabel(GalleryScene.CLEAR_READOUT_LABEL);
        game.StepFrames(2);
        Assert.False(Drawn("ReadoutPlate"));
        Assert.True(Drawn("HintPlate"));
        game.ClickLabel(GalleryScene.WRITE_READOUT_LABEL);
        game.StepFrames(2);
        Assert.True(Drawn("ReadoutPlate"));

        game.Key(KeyCode.Escape);
        game.StepFrames(2);
        game.Label(GalleryScene.NEXT_PAGE_LABEL);
        // The first page has nowhere to go back to: a second Escape asks whether to quit, a third answers no.
        game.Key(KeyCode.Escape);
        game.StepFrames(20);
        Assert.True(SharedUIManager.PopUpDialog!.Showing);
        game.Label(Content.Interface.QuitQuestion.MESSAGE);
        game.Key(KeyCode.Escape);
        game.StepFrames(20);
        Assert.False(SharedUIManager.PopUpDialog!.Showing);
        // Pages count from 1. Both Escapes went to the question, one to open it and one to answer
        // it, so the page has not moved.
        Assert.Equal(1, Object.FindObjectOfType<GalleryController>()!.Page);
        Assert.False(game.Host.QuitRequested);
        // The first page was left and returned to, so its strip is used once more to show that it
        // still takes clicks and glides.
        game.ClickLabel("Vertical Grip");
        game.StepUntil(() => !Scroller().isAutoPositioning, 300);
        game.Label("Selected: Vertical Grip");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The second number is an exclusive floor: page 1 must show at least 31 texts and page 2 at
    /// least 15. Without it a page that drew nothing would pass, having no pairs to compare.
    /// </summary>
    [Theory]
    [InlineData(1, 30)]
    [InlineData(2, 14)]
    public void No_two_visible_texts_overlap(int page, int fewestTexts)
    {
        using var game = Open();
        if (page == 2)
        {
            game.ClickLabel(GalleryScene.NEXT_PAGE_LABEL);
            game.StepFrames(2);
        }
        var boxes = VisibleTextBoxes(game);
        Assert.True(boxes.Count > fewestTexts, $"only {boxes.Count} texts");
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i].Box; var b = boxes[j].Box;
                // The shared width of the two boxes, negative when they lie apart. Spans 10 to 50
                // and 45 to 90 give 50 - 45 = 5. Both this and the height must exceed 1 pixel to
                // count, so boxes that merely touch or share an edge pass.
                var w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x);
                var h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
                Assert.False(w > 1 && h > 1, $"\"{boxes[i].Text}\" overlaps \"{boxes[j].Text}\"");
            }
        Assert.All(boxes, b => Assert.True(b.Size >= 18, $"\"{b.Text}\" is drawn at {b.Size} px"));
    }

    [Fact]
    public void The_largest_balance_stays_inside_its_wallet_clear_of_the_button_beside_it()
    {
        using var game = Open();
        ResourceManager.Coins = int.MaxValue;
        // The wallet's text gets time to reach the new balance before it is measured.
        game.StepSeconds(1.5f);
        var cash = Assert.Single(VisibleTextBoxes(game), b => b.Text.StartsWith(CoinsText.PREFIX, StringComparison.Ordinal));
        // Both the expected text and the wallet's use the current culture, so the test holds
        // whatever the machine's digit separators are; in US English the number reads
        // 2,147,483,647.
        Assert.Equal(CoinsText.PREFIX + int.MaxValue.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), cash.Text);
        var wallet = game.ScreenRectOf(Object.FindObjectsOfType<RectTransform>().Single(r => r.name == "Wallet"));
        var page = game.ScreenRectOf(Object.FindObjectsOfType<Button>().Single(b => b.name == "PageButton"));
        Assert.True(cash.Box.x >= wallet.x - 0.5f, $"the balance starts at {cash.Box.x}, left of its wallet at {wallet.x}");
        // The button stands to the left of the balance, so a text that grows leftwards would run
        // under it first.
        Assert.True(cash.Box.x >= page.xMax, $"the balance starts at {cash.Box.x}, under the button ending at {page.xMax}");
        Assert.True(cash.Size >= Content.Interface.Skin.CAPTION, $"drawn at {cash.Size} px");
    }

    /// <summary>Each drawn text's glyph box, cut to the clips around it; texts clipped away entirely are left out.</summary>
    private static List<(string Text, Rect Box, float Size)> VisibleTextBoxes(TestGame game)
    {
        var m = UiSystem.Measurer;
        var clips = new Stack<Rect>();
        var result = new List<(string, Rect, float)>();
        // The order of the commands carries meaning: a clip applies to what is drawn between its
        // push and its pop.
        foreach (var c in game.Host.Service<DrawList>().Commands)
        {
            switch (c.Kind)
            {
                // Each new clip is cut by the one around it, so the top of the stack is the area
                // left by all the open clips. A clip from 50 to 200 inside one from 0 to 100 is
                // stored as 50 to 100.
                case DrawCommandKind.PushClip: clips.Push(clips.Count > 0 ? Cut(clips.Peek(), c.Rect) : c.Rect); break;
                case DrawCommandKind.PopClip: clips.Pop(); break;
                case DrawCommandKind.Text when c.Text!.Trim().Length > 0:
                    // Trailing spaces are left out of the width because they draw nothing, and the
                    // font size serves as the height of the line.
                    var box = new Rect(c.Rect.x, c.Rect.y, m.MeasureWidth(c.Text.TrimEnd(), c.FontSize, c.Font), c.FontSize);
                    var lead = c.Text.Length - c.Text.TrimStart().Length;
                    // Leading spaces move the box's left edge to the first visible glyph. With
                    // spaces 8 wide in a text 60 wide at x 100, the box starts at 108 and is 52
                    // wide.
                    if (lead > 0) { var shift = m.MeasureWidth(c.Text[..lead], c.FontSize, c.Font); box = new Rect(box.x + shift, box.y, box.width - shift, box.height); }
                    if (clips.Count > 0) box = Cut(clips.Peek(), box);
                    if (box.width > 1 && box.height > 1) result.Add((c.Text.Trim(), box, c.FontSize));
                    break;
            }
        }
        return result;
    }

    /// <summary>
    /// The area two rectangles share. When they do not meet the size is held at zero instead of
    /// going negative: spans 0 to 10 and 20 to 30 give x0 = 20, x1 = 10 and a width of 0.
    /// </summary>
    private static Rect Cut(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.x, b.x); var y0 = MathF.Max(a.y, b.y);
        var x1 = MathF.Min(a.xMax, b.xMax); var y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
