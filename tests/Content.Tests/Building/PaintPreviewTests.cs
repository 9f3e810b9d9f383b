using Content.Art;
using MaterialExplorer;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Building;

/// <summary>The paint panel's camouflage preview on the real rifle: it shows the pattern in the part's tints.</summary>
public sealed class PaintPreviewTests : IDisposable
{
    private readonly BuildingWorld _world = new();
    private TestGame _game => _world.Game;

    public void Dispose() => _world.Dispose();

    /// <summary>The AR-15's upper receiver finish opened in the paint panel.</summary>
    private MaterialExplorerPanel Painting()
    {
        var panel = _world.Open("Ar15", "Paint Test");
        _game.Click(panel.Buttons.First(b => b.partBuilder.Name == "Upper Receiver Finish").button);
        _game.StepSeconds(1f);
        Assert.True(panel.Explorer!.Showing);
        return panel.Explorer;
    }

    private static RawImage Preview(MaterialExplorerPanel explorer) =>
        explorer.transform.Find("Body/CamoFrame/CamoPreview")!.GetComponent<RawImage>()!;

    private static Material Painted(MaterialExplorerPanel explorer) => explorer.TextureBuild!.MeshRenderer!.material!;

    private static Color[] Shown(MaterialExplorerPanel explorer) =>
        Preview(explorer).texture is { } t ? t.GetPixels() : throw new Xunit.Sdk.XunitException("the preview shows no picture");

    private static bool Same(Color a, Color b) => MathF.Abs(a.r - b.r) < 1e-4f && MathF.Abs(a.g - b.g) < 1e-4f && MathF.Abs(a.b - b.b) < 1e-4f;

    private static IColorBuild Tint(MaterialExplorerPanel explorer, string property) =>
        explorer.MaterialBuilder!.colorBuilds.Single(c => c.propertyName == property);

    /// <summary>Every texel of the picture is the tint of the mask's area under it, as the part shows it.</summary>
    private static void ShowsTheMaskInTheTints(MaterialExplorerPanel explorer)
    {
        var material = Painted(explorer);
        var mask = material.GetTexture(GunMaterials.DETAIL)!;
        var picture = Preview(explorer).texture!;
        Assert.Equal(mask.width, picture.width);
        Color TintOf(Color area) => area.r > 0.5f ? material.GetColor(GunMaterials.TINT_RED)
            : area.g > 0.5f ? material.GetColor(GunMaterials.TINT_GREEN)
            : area.b > 0.5f ? material.GetColor(GunMaterials.TINT_BLUE)
            : material.GetColor(GunMaterials.TINT_BLACK);
        for (var y = 0; y < picture.height; y += 3)
            for (var x = 0; x < picture.width; x += 3)
                Assert.True(Same(TintOf(mask.GetPixel(x, y)) * material.color, picture.GetPixel(x, y)), $"texel {x},{y}");
    }

    [Fact]
    public void The_preview_shows_plain_as_the_base_colour_and_follows_a_tint_and_a_pattern_change_at_once()
    {
        var explorer = Painting();
        var texture = explorer.TextureBuild!;
        Assert.Equal("Plain", texture.Textures[texture.Selected].Name);
        var material = Painted(explorer);
        var plain = material.GetColor(GunMaterials.TINT_BLACK) * material.color;
        Assert.All(Shown(explorer), c => Assert.True(Same(plain, c), $"{c} is not the plain colour {plain}"));

        // A new colour for the plain finish shows at once, without a frame.
        var black = Tint(explorer, GunMaterials.TINT_BLACK);
        var pick = (black.selected + 5) % black.colors.Length;
        black.selected = pick;
        Assert.All(Shown(explorer), c => Assert.True(Same(black.colors[pick].color, c)));

        // The next pattern shows its areas in the material's tints.
        explorer.OnClickNext();
        Assert.NotEqual("Plain", texture.Textures[texture.Selected].Name);
        ShowsTheMaskInTheTints(explorer);
        Assert.True(Shown(explorer).Select(c => (c.r, c.g, c.b)).Distinct().Count() >= 3, "a camouflage shows several tints");

        // A tint of the camouflage changes its areas only.
        var red = Tint(explorer, GunMaterials.TINT_RED);
        red.selected = (red.selected + 3) % red.colors.Length;
        ShowsTheMaskInTheTints(explorer);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Revert_brings_the_last_applied_preview_back_and_nothing_is_painted_while_the_look_stays()
    {
        var explorer = Painting();
        var black = Tint(explorer, GunMaterials.TINT_BLACK);
        black.selected = (black.selected + 2) % black.colors.Length;
        explorer.OnClickNext();
        explorer.Save();
        var applied = Shown(explorer);

        // The screen goes on without a change of look: the picture is not painted again.
        var painted = explorer.CamoPicture!.Paintings;
        _game.StepSeconds(0.5f);
        explorer.RefreshTexture();
        Assert.Equal(painted, explorer.CamoPicture.Paintings);

        black.selected = (black.selected + 4) % black.colors.Length;
        explorer.OnClickNext();
        explorer.OnClickNext();
        Assert.NotEqual(applied, Shown(explorer));
        explorer.Revert();
        Assert.Equal(applied, Shown(explorer));
        ShowsTheMaskInTheTints(explorer);
    }
}
