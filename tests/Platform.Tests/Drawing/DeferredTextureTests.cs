/*
 * Checks a texture whose pixels come from a callback, with a counter inside the callback to show
 * when it runs. The theory sends one kind of access per case through a fresh texture and then
 * reads again, so a second run would show as a count of 2. The fact covers a full overwrite, which
 * makes the callback needless, and a callback that returns too few pixels.
 */
using Rifleworks.Testing;

namespace Platform.Tests.Drawing;

/// <summary>A texture whose pixels are made on first use: nothing is made until something reads them, then exactly once.</summary>
public class DeferredTextureTests
{
    public static TheoryData<string> Readers => new("GetPixel", "GetPixelBilinear", "GetPixels", "PixelSpan", "SetPixel");

    [Theory]
    [MemberData(nameof(Readers))]
    public void Pixels_are_made_by_the_first_use_of_any_kind_and_only_once(string reader)
    {
        using var game = new TestGame();
        var made = 0;
        // Pixels lie row by row, so at width 2 pixel (x, y) is index y * 2 + x: green, index 1, is
        // (1, 0) and white, index 3, is (1, 1).
        var tex = Texture2D.Deferred(2, 2, () => { made++; return [Color.red, Color.green, Color.blue, Color.white]; }, "Lazy");
        Assert.Equal(("Lazy", 2, 2, false, 0), (tex.name, tex.width, tex.height, tex.PixelsMade, made));

        Color seen = reader switch
        {
            "GetPixel" => tex.GetPixel(1, 0),
            "GetPixelBilinear" => tex.GetPixelBilinear(0.75f, 0.25f),
            "GetPixels" => tex.GetPixels()[1],
            "PixelSpan" => tex.PixelSpan[1],
            _ => SetThenRead(tex),
        };

        Assert.Equal(reader == "SetPixel" ? Color.black : Color.green, seen);
        Assert.True(tex.PixelsMade);
        // In the SetPixel case this shows that writing one pixel ran the maker first: the
        // untouched corner has its made colour.
        Assert.Equal(Color.white, tex.GetPixel(1, 1));
        Assert.Equal(1, made);
    }

    private static Color SetThenRead(Texture2D tex)
    {
        tex.SetPixel(1, 0, Color.black);
        return tex.GetPixel(1, 0);
    }

    [Fact]
    public void Pixels_set_before_first_use_replace_the_maker_and_a_maker_of_the_wrong_size_is_a_clear_error()
    {
        using var game = new TestGame();
        var made = 0;
        var replaced = Texture2D.Deferred(1, 1, () => { made++; return [Color.red]; });
        replaced.SetPixels([Color.blue]);
        Assert.Equal(Color.blue, replaced.GetPixel(0, 0));
        Assert.Equal(0, made);

        var wrong = Texture2D.Deferred(2, 2, () => [Color.red], "Short");
        var ex = Assert.Throws<InvalidOperationException>(() => wrong.GetPixel(0, 0));
        Assert.Contains("'Short'", ex.Message);
        Assert.Contains("4 pixels", ex.Message);
    }

    [Fact]
    public void A_render_texture_keeps_no_pixels_in_memory_until_they_are_read_and_then_they_are_blank()
    {
        using var game = new TestGame();
        var view = new RenderTexture(640, 360) { name = "View" };
        Assert.Equal(("View", 640, 360, 24, false), (view.name, view.width, view.height, view.depth, view.PixelsMade));

        Assert.Equal(new Color(0, 0, 0, 0), view.GetPixel(639, 359));
        Assert.True(view.PixelsMade);
        Assert.Equal(640 * 360, view.PixelSpan.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 360));
    }
}
