/*
 * Checks the small picture that shows a material's camouflage. A 4 × 4 mask with one column per
 * area is put on a material with four distinct tints, a CamoPreview paints it, and the pixels are
 * compared with the tints expected. Paintings counts the real repaints, which lets the tests tell
 * a reused picture from one painted again.
 */
using MaterialExplorer;
using Rifleworks.Testing;

namespace Game.Tests.Ui.Build;

/// <summary>The paint panel's camouflage picture: the mask's areas in the material's tints, painted only when the look changes.</summary>
public class CamoPreviewTests
{
    private const string MASK = "_DetailTex1";
    private static readonly Color Black = new(0.1f, 0.1f, 0.12f), Red = new(0.6f, 0.5f, 0.3f), Green = new(0.3f, 0.4f, 0.2f), Blue = new(0.8f, 0.7f, 0.5f);

    /// <summary>A 4 × 4 mask: a column each of black, red, green and blue areas (left to right).</summary>
    private static Texture2D Columns()
    {
        var mask = new Texture2D(4, 4) { name = "Columns" };
        // The column number picks the area, and the rows are all alike, so a picture cut down in
        // height still shows the four areas.
        Color[] areas = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                mask.SetPixel(x, y, areas[x]);
        // The pixels set above count as a change of the mask once Apply is called.
        mask.Apply();
        return mask;
    }

    /// <summary>
    /// The material colour is white here, so it leaves the tints as they are. A null mask is
    /// allowed and gives a part without a pattern.
    /// </summary>
    private static Material Painted(Texture2D? mask)
    {
        var m = new Material("Painted");
        m.color = Color.white;
        m.SetColor(CamoPreview.TINT_BLACK, Black);
        m.SetColor(CamoPreview.TINT_RED, Red);
        m.SetColor(CamoPreview.TINT_GREEN, Green);
        m.SetColor(CamoPreview.TINT_BLUE, Blue);
        m.SetTexture(MASK, mask);
        return m;
    }

    /// <summary>
    /// Compares red, green and blue within a small tolerance, since the colours are products of
    /// fractions. Alpha is not compared.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) < 1e-4f && MathF.Abs(expected.g - actual.g) < 1e-4f && MathF.Abs(expected.b - actual.b) < 1e-4f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Each_area_of_the_mask_shows_its_tint_times_the_material_colour()
    {
        using var game = new TestGame();
        var material = Painted(Columns());
        // Halves the green channel: the red area's tint (0.6, 0.5, 0.3) must come out as (0.6,
        // 0.25, 0.3).
        material.color = new Color(1f, 0.5f, 1f);
        var picture = new CamoPreview(1f).Show(material, MASK)!;
        Assert.Equal((4, 4), (picture.width, picture.height));
        Color[] tints = [Black, Red, Green, Blue];
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                Near(tints[x] * new Color(1f, 0.5f, 1f), picture.GetPixel(x, y));
    }

    [Theory]
    [InlineData(1f, 4, 4)]
    [InlineData(2f, 4, 2)]   // a wide surface shows the bottom half of the tile, texels kept square
    [InlineData(4f, 4, 1)]
    public void The_picture_keeps_the_patterns_proportions_on_the_surface_it_fills(float aspect, int width, int height)
    {
        using var game = new TestGame();
        // The width stays that of the mask and the height is the width divided by the aspect: 4 /
        // 1 = 4, 4 / 2 = 2 and 4 / 4 = 1.
        var picture = new CamoPreview(aspect).Show(Painted(Columns()), MASK)!;
        Assert.Equal((width, height), (picture.width, picture.height));
        // Column 1 is the red area in every row, so the top row of the picture can be checked
        // whatever its height.
        Near(Red, picture.GetPixel(1, height - 1));
    }

    [Fact]
    public void A_part_without_a_mask_shows_its_plain_colour_and_no_material_shows_nothing()
    {
        using var game = new TestGame();
        var preview = new CamoPreview(2f);
        Assert.Null(preview.Show(null, MASK));
        var picture = preview.Show(Painted(null), MASK)!;
        // Without a mask the whole picture counts as the black area, so it takes that tint.
        Assert.All(picture.GetPixels(), c => Near(Black, c));
    }

    [Fact]
    public void It_is_painted_again_only_when_a_tint_the_mask_or_the_material_changes()
    {
        using var game = new TestGame();
        var mask = Columns();
        var material = Painted(mask);
        var preview = new CamoPreview(1f);
        var picture = preview.Show(material, MASK);
        // Nothing has changed between the two calls, so the same picture comes back and the count
        // stays at 1.
        Assert.Same(picture, preview.Show(material, MASK));
        Assert.Equal(1, preview.Paintings);

        material.SetColor(CamoPreview.TINT_RED, new Color(1, 0, 0));
        // A new tint is painted into the existing picture, so a surface that already shows it
        // needs no new reference.
        Assert.Same(picture, preview.Show(material, MASK));
        Assert.Equal(2, preview.Paintings);
        Near(new Color(1, 0, 0), picture!.GetPixel(1, 0));

        // Turns the bottom left pixel from the black area into the blue one. The mask object stays
        // the same, so the preview has to notice that its content changed. This is the third
        // painting.
        mask.SetPixel(0, 0, new Color(0, 0, 1));
        mask.Apply();
        preview.Show(material, MASK);
        Near(Blue, picture.GetPixel(0, 0));

        // Another material with the same mask is painted too, the fourth time, as its tints may
        // differ; here red is back to its first value.
        var other = Painted(mask);
        preview.Show(other, MASK);
        Assert.Equal(4, preview.Paintings);

        // A mask of another size needs a picture of another size; the old one is freed.
        other.SetTexture(MASK, null);
        var plain = preview.Show(other, MASK)!;
        Assert.NotSame(picture, plain);
        // Destruction is carried out at the next step, so the old picture is checked after it.
        game.Step();
        Assert.True(picture.IsDestroyed);
        Assert.Equal(5, preview.Paintings);
    }
}
