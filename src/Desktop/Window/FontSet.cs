using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The shipped fonts (DejaVu Sans, regular and bold) loaded with every character the game's texts use,
/// at a size that stays sharp when drawn smaller, with smooth filtering; and, for a window larger than
/// the interface's reference size, the bold once more at a display size, for headings drawn larger
/// than that (the title's name on a wide window).
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int LOAD_SIZE = 64;
    /// <summary>Bold type drawn above <see cref="DISPLAY_FROM"/> comes from an atlas this size: sharp up to twice the reference scale (2560×1440).</summary>
    public const int DISPLAY_SIZE = 128;
    /// <summary>Up to this size bold type is drawn from the <see cref="LOAD_SIZE"/> atlas: a little over its size it stays sharp enough.</summary>
    public const float DISPLAY_FROM = LOAD_SIZE * 1.25f;
    public const string REGULAR_FILE = "DejaVuSans.ttf";
    public const string BOLD_FILE = "DejaVuSans-Bold.ttf";

    public Font Regular { get; }
    public Font Bold { get; }
    private readonly string _boldPath;
    /// <summary>The display type being made on a worker thread, until it is taken in.</summary>
    private Task<Rasterized>? _displayJob;
    private Font _display;
    private bool _hasDisplay;
    /// <summary>The display atlas's picture while it waits to go onto the graphics card (<see cref="PickToDraw"/>).</summary>
    private Image? _displayAtlas;

    private FontSet(Font regular, Font bold, string boldPath, Task<Rasterized>? displayJob)
    {
        Regular = regular;
        Bold = bold;
        _boldPath = boldPath;
        _displayJob = displayJob;
    }

    /// <summary>
    /// Asks for the display type (the window has grown past the reference size): it is made on a worker
    /// thread and taken in by <see cref="TakeDisplay"/> when done. Does nothing when asked before.
    /// </summary>
    public void WantDisplay() => _displayJob ??= _hasDisplay ? null : Task.Run(() => Rasterize(_boldPath, DISPLAY_SIZE));

    /// <summary>
    /// Takes the display type in once it is made, at the start of a frame so a frame measures and draws
    /// its type alike: large bold type is measured with it from then on, and drawn from its atlas, which
    /// goes onto the graphics card the first time such type is drawn. Returns what went wrong when it
    /// could not be made (large bold type then stays drawn from the bold), else null.
    /// </summary>
    public Exception? TakeDisplay()
    {
        if (_displayJob is not { IsCompleted: true } job) return null;
        _displayJob = null;
        if (!job.IsCompletedSuccessfully) return job.Exception?.InnerException ?? job.Exception;
        var r = job.Result;
        _display = FontLoad.Measures(r, default);
        _displayAtlas = r.Atlas;
        _hasDisplay = true;
        return null;
    }

    private static Raylib_cs.Texture2D UploadAtlas(Image atlas)
    {
        var tex = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(tex, atlas.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return tex;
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
    /// Starts turning the fonts into glyph atlases on worker threads, which needs no graphics context,
    /// so it can run while the window opens; <see cref="FontLoad.Finish"/> uploads them. With
    /// <paramref name="display"/> (a window larger than the reference size) the display type is made
    /// alongside, taken in by the first frame that finds it done. A missing file is reported at once.
    /// </summary>
    public static FontLoad BeginLoad(string assetsDir, bool display = false)
    {
        var regular = Path.Combine(FontsFolder(assetsDir), REGULAR_FILE);
        var bold = Path.Combine(FontsFolder(assetsDir), BOLD_FILE);
        foreach (var f in new[] { regular, bold })
            if (!File.Exists(f)) throw new StartupException($"Cannot start: the font file {f} is missing.");
        return new FontLoad(Task.Run(() => Rasterize(regular, LOAD_SIZE)), Task.Run(() => Rasterize(bold, LOAD_SIZE)),
            bold, display ? Task.Run(() => Rasterize(bold, DISPLAY_SIZE)) : null);
    }

    /// <summary>A font's glyphs and atlas picture, made off the main thread and not yet on the graphics card.</summary>
    internal sealed record Rasterized(string Path, nint Glyphs, nint Recs, Image Atlas, int Count, int Size);

    private static Rasterized Rasterize(string path, int size)
    {
        var bytes = File.ReadAllBytes(path);
        var cps = Codepoints();
        fixed (byte* data = bytes)
        fixed (int* codepoints = cps)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, size, codepoints, cps.Length, FontType.Default);
            if (glyphs is null)
                throw new StartupException($"Cannot start: the font file {path} could not be loaded (not a usable TrueType font).");
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, PADDING, 0);
            // Smaller copies for text drawn below the loaded size, made here rather than by the driver. The
            // display atlas is only drawn from near its size: it needs none.
            if (size == LOAD_SIZE) Raylib.ImageMipmaps(&atlas);
            // The atlas holds the glyphs' pictures now; each glyph's own copy is not drawn from.
            for (var i = 0; i < cps.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new Rasterized(path, (nint)glyphs, (nint)recs, atlas, cps.Length, size);
        }
    }

    /// <summary>Fonts being prepared by <see cref="BeginLoad"/>.</summary>
    internal sealed class FontLoad(Task<Rasterized> regular, Task<Rasterized> bold, string boldPath, Task<Rasterized>? display)
    {
        /// <summary>
        /// Waits for the regular and the bold and uploads them; throws the start-up problem of either.
        /// The display type, which the game can start without, goes on being made.
        /// </summary>
        public FontSet Finish()
        {
            try { Task.WaitAll(regular, bold); }
            catch (AggregateException ex)
            {
                if (display is not null)
                    try { display.Wait(); } catch (AggregateException) { }
                foreach (var t in new[] { regular, bold, display })
                    if (t is { IsCompletedSuccessfully: true }) Free(t.Result);
                var first = ex.InnerExceptions[0];
                throw first as StartupException ?? new StartupException($"Cannot start: a font could not be loaded ({first.Message}).");
            }
            return new FontSet(Upload(regular.Result), Upload(bold.Result), boldPath, display);
        }

        internal static void Free(Rasterized r)
        {
            Raylib.UnloadImage(r.Atlas);
            Raylib.UnloadFontData((GlyphInfo*)r.Glyphs, r.Count);
            Raylib.MemFree((void*)r.Recs);
        }

        private static Font Upload(Rasterized r) => Measures(r, UploadAtlas(r.Atlas));

        internal static Font Measures(Rasterized r, Raylib_cs.Texture2D atlas) => new()
        {
            BaseSize = r.Size,
            GlyphCount = r.Count,
            GlyphPadding = PADDING,
            Texture = atlas,
            Recs = (Rectangle*)r.Recs,
            Glyphs = (GlyphInfo*)r.Glyphs,
        };
    }

    /// <summary>The font text of this name is measured with at <paramref name="size"/> pixels.</summary>
    public Font Pick(string? name, float size)
    {
        if (name is null || !name.Contains("bold", StringComparison.OrdinalIgnoreCase)) return Regular;
        return size > DISPLAY_FROM && _hasDisplay ? _display : Bold;
    }

    /// <summary>The font text of this name is drawn with at <paramref name="size"/> pixels: the one it is measured with, its atlas uploaded if need be.</summary>
    public Font PickToDraw(string? name, float size)
    {
        var font = Pick(name, size);
        if (font.Texture.Id != 0 || _displayAtlas is not { } atlas) return font;
        _display.Texture = UploadAtlas(atlas);
        _displayAtlas = null;
        return _display;
    }

    public void Dispose()
    {
        Raylib.UnloadFont(Regular);
        Raylib.UnloadFont(Bold);
        // A display type still being made is waited for, so what it made is freed too.
        if (_displayJob is { } job)
        {
            try { job.Wait(); } catch (AggregateException) { }
            TakeDisplay();
        }
        if (!_hasDisplay) return;
        if (_displayAtlas is { } atlas) Raylib.UnloadImage(atlas);
        _displayAtlas = null;
        // Without its atlas uploaded the font has no texture to free; its glyphs and rectangles go all the same.
        Raylib.UnloadFont(_display);
    }
}

/// <summary>Measures text with the real fonts, so interface layout matches what the window shows.</summary>
internal sealed class RaylibTextMeasurer(FontSet fonts) : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize, string? font = null) =>
        string.IsNullOrEmpty(text) ? 0f : Raylib.MeasureTextEx(fonts.Pick(font, fontSize), text, fontSize, 0f).X;

    /// <summary>A word read in place: encoded on the stack (a long one is copied out as before), so laying out a changed counter makes no garbage.</summary>
    public unsafe float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string? font = null)
    {
        if (text.IsEmpty) return 0f;
        const int MAX_BYTES = 512;
        if (System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) >= MAX_BYTES) return MeasureWidth(text.ToString(), fontSize, font);
        Span<byte> utf8 = stackalloc byte[MAX_BYTES];
        var n = System.Text.Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(fonts.Pick(font, fontSize), (sbyte*)p, fontSize, 0f).X;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
