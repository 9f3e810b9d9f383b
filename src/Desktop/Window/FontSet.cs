using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The shipped fonts (DejaVu Sans, regular and bold) loaded with every character the game's texts use,
/// at a size that stays sharp when drawn smaller, with smooth filtering.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int LOAD_SIZE = 64;
    public const string REGULAR_FILE = "DejaVuSans.ttf";
    public const string BOLD_FILE = "DejaVuSans-Bold.ttf";

    public Font Regular { get; }
    public Font Bold { get; }

    private FontSet(Font regular, Font bold)
    {
        Regular = regular;
        Bold = bold;
    }

    /// <summary>ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        foreach (var ch in "•€×✓–—‘’“”…←→↑↓★") list.Add(ch);
        return list.Distinct().ToArray();
    }

    public static string FontsFolder(string assetsDir) => Path.Combine(assetsDir, "fonts");

    public static FontSet Load(string assetsDir)
    {
        var regular = LoadOne(Path.Combine(FontsFolder(assetsDir), REGULAR_FILE));
        Font bold;
        try { bold = LoadOne(Path.Combine(FontsFolder(assetsDir), BOLD_FILE)); }
        catch { Raylib.UnloadFont(regular); throw; }
        return new FontSet(regular, bold);
    }

    private static Font LoadOne(string path)
    {
        if (!File.Exists(path)) throw new StartupException($"Cannot start: the font file {path} is missing.");
        var cps = Codepoints();
        var font = Raylib.LoadFontEx(path, LOAD_SIZE, cps, cps.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.GlyphCount == 0)
            throw new StartupException($"Cannot start: the font file {path} could not be loaded (not a usable TrueType font).");
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        font.Texture = tex;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public Font Pick(string? name) => name is not null && name.Contains("bold", StringComparison.OrdinalIgnoreCase) ? Bold : Regular;

    public void Dispose()
    {
        Raylib.UnloadFont(Regular);
        Raylib.UnloadFont(Bold);
    }
}

/// <summary>Measures text with the real fonts, so interface layout matches what the window shows.</summary>
internal sealed class RaylibTextMeasurer(FontSet fonts) : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize, string? font = null) =>
        string.IsNullOrEmpty(text) ? 0f : Raylib.MeasureTextEx(fonts.Pick(font), text, fontSize, 0f).X;

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
