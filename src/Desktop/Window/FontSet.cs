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

    /// <summary>Space around each glyph in the atlas, as Raylib's own loader leaves it.</summary>
    public const int PADDING = 4;

    /// <summary>Loads both fonts now (needs the window's graphics context).</summary>
    public static FontSet Load(string assetsDir) => BeginLoad(assetsDir).Finish();

    /// <summary>
    /// Starts turning both fonts into glyph atlases on worker threads, which needs no graphics context,
    /// so it can run while the window opens; <see cref="FontLoad.Finish"/> uploads them. A missing file
    /// is reported at once.
    /// </summary>
    public static FontLoad BeginLoad(string assetsDir)
    {
        var regular = Path.Combine(FontsFolder(assetsDir), REGULAR_FILE);
        var bold = Path.Combine(FontsFolder(assetsDir), BOLD_FILE);
        foreach (var f in new[] { regular, bold })
            if (!File.Exists(f)) throw new StartupException($"Cannot start: the font file {f} is missing.");
        return new FontLoad(Task.Run(() => Rasterize(regular)), Task.Run(() => Rasterize(bold)));
    }

    /// <summary>A font's glyphs and atlas picture, made off the main thread and not yet on the graphics card.</summary>
    internal sealed record Rasterized(string Path, nint Glyphs, nint Recs, Image Atlas, int Count);

    private static Rasterized Rasterize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var cps = Codepoints();
        fixed (byte* data = bytes)
        fixed (int* codepoints = cps)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, LOAD_SIZE, codepoints, cps.Length, FontType.Default);
            if (glyphs is null)
                throw new StartupException($"Cannot start: the font file {path} could not be loaded (not a usable TrueType font).");
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, LOAD_SIZE, PADDING, 0);
            // Smaller copies for text drawn below the loaded size, made here rather than by the driver.
            Raylib.ImageMipmaps(&atlas);
            return new Rasterized(path, (nint)glyphs, (nint)recs, atlas, cps.Length);
        }
    }

    /// <summary>Fonts being prepared by <see cref="BeginLoad"/>.</summary>
    internal sealed class FontLoad(Task<Rasterized> regular, Task<Rasterized> bold)
    {
        /// <summary>Waits for both and uploads them; throws the start-up problem of either.</summary>
        public FontSet Finish()
        {
            try { Task.WaitAll(regular, bold); }
            catch (AggregateException ex)
            {
                foreach (var t in new[] { regular, bold })
                    if (t.IsCompletedSuccessfully) Free(t.Result);
                var first = ex.InnerExceptions[0];
                throw first as StartupException ?? new StartupException($"Cannot start: a font could not be loaded ({first.Message}).");
            }
            return new FontSet(Upload(regular.Result), Upload(bold.Result));
        }

        private static void Free(Rasterized r)
        {
            Raylib.UnloadImage(r.Atlas);
            Raylib.UnloadFontData((GlyphInfo*)r.Glyphs, r.Count);
            Raylib.MemFree((void*)r.Recs);
        }

        private static Font Upload(Rasterized r)
        {
            var tex = Raylib.LoadTextureFromImage(r.Atlas);
            Raylib.UnloadImage(r.Atlas);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            return new Font
            {
                BaseSize = LOAD_SIZE,
                GlyphCount = r.Count,
                GlyphPadding = PADDING,
                Texture = tex,
                Recs = (Rectangle*)r.Recs,
                Glyphs = (GlyphInfo*)r.Glyphs,
            };
        }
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

    /// <summary>A word read in place: encoded on the stack (a long one is copied out as before), so laying out a changed counter makes no garbage.</summary>
    public unsafe float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string? font = null)
    {
        if (text.IsEmpty) return 0f;
        const int MAX_BYTES = 512;
        if (System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) >= MAX_BYTES) return MeasureWidth(text.ToString(), fontSize, font);
        Span<byte> utf8 = stackalloc byte[MAX_BYTES];
        var n = System.Text.Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(fonts.Pick(font), (sbyte*)p, fontSize, 0f).X;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
