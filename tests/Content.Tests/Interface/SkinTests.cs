/*
 * Checks how the shared interface pieces look and where they are laid. SkinTests reads live
 * colours and rectangles from buttons and plates after stepping frames, and also scans the
 * interface's source text for colours written outside the skin. That scan needs the repository on
 * disk, which RepositoryRoot finds by walking up from the test's output folder. PlacementTests
 * works out a band's corners from its anchors and compares them with plain arithmetic.
 */
using Content.Gallery;
using Content.Interface;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Interface;

public class SkinTests
{
    /// <summary>
    /// A weighted sum in which green counts most and blue least. The weights add up to 1, so black
    /// gives 0 and white gives 1; alpha plays no part.
    /// </summary>
    private static float Brightness(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    /// <summary>The colour a button's face is drawn with now: its own colour under its state's tint.</summary>
    private static float Drawn(Button b)
    {
        var g = (Image)b.targetGraphic!;
        // The tint multiplies the face colour, so a face of brightness 0.5 under a grey tint of
        // 0.8 is drawn at 0.4.
        return Brightness(g.color * g.canvasTint);
    }

    [Theory]
    [InlineData("EQUIP")]
    [InlineData("NOTICE")]
    public void A_button_brightens_clearly_under_the_pointer_and_darkens_clearly_when_pressed(string label)
    {
        using var g = new ContentGame();
        var game = g.Game;
        new GalleryScenes().Register(game.Host.Scenes);
        SceneManager.LoadScene(GalleryScene.NAME);
        game.StepFrames(5);
        // Buttons are told apart by their caption; the null check passes over those without any
        // text.
        var button = Object.FindObjectsOfType<Button>().Single(b => b.GetComponentInChildren<Text>()?.text == label);
        var normal = Drawn(button);

        // The pointer stays on the button for the press, so the pressed colour is measured over
        // the hover state. The ten frames after each change give the tint time to arrive.
        game.PointAt(button);
        game.StepFrames(10);
        var hover = Drawn(button);
        game.Input().PressButton(0);
        game.StepFrames(10);
        var pressed = Drawn(button);
        game.Input().ReleaseButton(0);
        game.StepFrames(2);

        // The added 0.02 makes dark buttons brighten visibly too, where a fifth more would be next
        // to nothing: from 0.05 the hover must pass 0.08, and from 0.5 it must pass 0.62.
        Assert.True(hover > normal * 1.2f + 0.02f, $"hover {hover:F3} against {normal:F3}");
        Assert.True(pressed < normal * 0.8f, $"pressed {pressed:F3} against {normal:F3}");
    }

    [Fact]
    public void Interface_templates_take_every_colour_from_the_skin()
    {
        var folder = Path.Combine(RepositoryRoot(), "src", "Content", "Interface");
        // Only the folder itself is read, not folders below it. The match is on plain text, so a
        // colour written inside a comment is reported as well.
        var offenders = Directory.GetFiles(folder, "*.cs")
            .Where(f => Path.GetFileName(f) != "Skin.cs")
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, line, i)))
            .Where(x => x.line.Contains("new Color(") || x.line.Contains("Hex(0x"))
            .Select(x => $"{Path.GetFileName(x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(offenders.Count == 0, "colours outside the skin:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void A_plate_is_drawn_only_under_written_text_and_hugs_its_widest_line()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Hud");
        var plate = Skin.Plate(canvas.transform, "Plate");
        // The plate and its texts are placed with a width of 0 because the plate is expected to
        // work the widths out from the texts. The heights 52 and 32 are kept and return in the
        // height check below.
        plate.Place(100, 20, 0, 0);
        var title = Skin.Label(plate, "Title", "", Skin.TITLE, Skin.Accent, bold: true);
        title.rectTransform.Place(0, 0, 0, 52);
        var line = Skin.Label(plate, "Line", "", Skin.STAT, Skin.TextColor);
        line.rectTransform.Place(0, 0, 0, 32);
        var face = plate.Find(Skin.PLATE_FACE)!.GetComponent<Image>()!;
        game.StepFrames(2);
        Assert.False(face.enabled, "an empty read-out leaves no box on the screen");

        title.text = "Ar15";
        game.StepFrames(2);
        Assert.True(face.enabled);
        Assert.Equal(title.preferredWidth + 2 * Skin.PLATE_PADDING, plate.rect.width, 1);
        // The empty line still takes its 32, so the plate's height does not jump as texts come and
        // go. The sum is both rows, a gap of 4 between them, and a third of the padding, cut to a
        // whole number, above and below.
        Assert.Equal(52 + 4 + 32 + 2 * (int)(Skin.PLATE_PADDING / 3), plate.rect.height, 1);

        // A longer line widens the plate to its own width; every text is laid at its width, so none wraps.
        line.text = "Rounds: 29 + 1   ·   Build groups 6.9 MOA";
        game.StepFrames(2);
        Assert.True(line.preferredWidth > title.preferredWidth);
        Assert.Equal(line.preferredWidth + 2 * Skin.PLATE_PADDING, plate.rect.width, 1);
        Assert.Equal(line.preferredWidth, line.rectTransform.rect.width, 1);

        // Only while it says something: a hidden text does not count.
        title.text = "";
        line.gameObject.SetActive(false);
        game.StepFrames(2);
        Assert.False(face.enabled);
        Assert.True(Skin.PlateColor.a >= 0.8f, "the view behind must not show through enough to compete with the text");
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file. Past the
    /// drive's root the parent is null, which ends the loop and becomes the exception.
    /// </summary>
    internal static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Rifleworks.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("The repository root (Rifleworks.slnx) is not above the test folder.");
    }
}

public class PlacementTests
{
    [Theory]
    [InlineData(Edge.Right, 1000, 600)]
    [InlineData(Edge.Left, 1000, 600)]
    [InlineData(Edge.Top, 1000, 600)]
    [InlineData(Edge.Bottom, 1500, 400)]
    public void A_band_between_two_insets_keeps_them_at_any_parent_size(Edge edge, float width, float height)
    {
        using var game = new Rifleworks.Testing.TestGame();
        var parent = Platform.UI.UiFactory.Element(new GameObject("Root", typeof(RectTransform)).transform, "Parent");
        // With the anchors and pivot all at the bottom left corner, sizeDelta is the parent's size
        // outright and does not depend on the root above it.
        parent.anchorMin = parent.anchorMax = parent.pivot = Vector2.Zero;
        parent.sizeDelta = new Vector2(width, height);
        // The band is 50 thick and 10 from its edge, with 30 and 70 left free at its ends: top and
        // bottom for a side band, left and right for a level one. On the right of a 1000 by 600
        // parent it runs from (940, 70) to (990, 570).
        var rt = Platform.UI.UiFactory.Element(parent, "Band").Band(edge, 50, 10, 30, 70);
        var r = rt.rect;
        // The band's corners in the parent, from its bottom left.
        var size = new Vector2(width, height);
        // Finds where the pivot lies in the parent: the point between the anchors that the pivot
        // picks, scaled by the parent's size, plus the anchored offset. Taking away the pivot's
        // share of the band's own size then gives the bottom left corner, for stretched and
        // unstretched anchors alike.
        var pivotAt = (rt.anchorMin + (rt.anchorMax - rt.anchorMin) * rt.pivot) * size + rt.anchoredPosition;
        var min = pivotAt - rt.pivot * r.size;
        var max = min + r.size;
        var expected = edge switch
        {
            Edge.Right => (new Vector2(width - 60, 70), new Vector2(width - 10, height - 30)),
            Edge.Left => (new Vector2(10, 70), new Vector2(60, height - 30)),
            Edge.Top => (new Vector2(30, height - 60), new Vector2(width - 70, height - 10)),
            _ => (new Vector2(30, 10), new Vector2(width - 70, 60)),
        };
        Assert.Equal(expected.Item1, min);
        Assert.Equal(expected.Item2, max);
    }
}
