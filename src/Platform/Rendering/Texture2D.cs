namespace Platform;

/// <summary>
/// An image in memory (RGBA, row 0 at the bottom). The desktop uploads it once to the graphics card and
/// uploads it again when <see cref="Apply"/> is called after a change.
/// </summary>
public class Texture2D : Object
{
    private Color[]? _store;
    private Func<Color[]>? _make;

    public Texture2D(int width, int height) : this(width, height, null)
    {
    }

    /// <summary>For textures whose pixels live elsewhere (a render texture's on the graphics card): blank pixels are made only if something reads them.</summary>
    private protected Texture2D(int width, int height, Func<Color[]>? make)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        this.width = width;
        this.height = height;
        _make = make;
        if (make is null) _store = new Color[width * height];
        name = string.Empty;
    }

    /// <summary>
    /// A texture whose pixels are made by <paramref name="make"/> the first time anything reads or writes
    /// them (drawing included), not before: pictures a screen may never show (the part tiles of a panel
    /// never opened) cost neither their making nor their memory. <paramref name="make"/> must return
    /// width × height pixels; it is called at most once.
    /// </summary>
    public static Texture2D Deferred(int width, int height, Func<Color[]> make, string name = "")
    {
        ArgumentNullException.ThrowIfNull(make);
        return new Texture2D(width, height, make) { name = name };
    }

    /// <summary>False while a <see cref="Deferred"/> texture's pixels are still to be made.</summary>
    public bool PixelsMade => _store is not null;

    private Color[] Pixels
    {
        get
        {
            if (_store is { } px) return px;
            var make = _make!;
            _make = null;
            var made = make();
            if (made is null || made.Length != width * height)
                throw new InvalidOperationException($"The texture '{name}' was to be made with {width * height} pixels, but {made?.Length ?? 0} came.");
            _store = made;
            return made;
        }
        set => _store = value;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Bilinear (true) or nearest sampling when drawn.</summary>
    public bool bilinear { get; set; } = true;

    /// <summary>Grows each time pixels change and <see cref="Apply"/> is called; the desktop re-uploads on change.</summary>
    public int Version { get; private set; }

    public Color GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        Pixels[y * width + x] = c;
    }

    /// <summary>Samples at uv (0..1) with wrapping and bilinear filtering.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        u = u - MathF.Floor(u); v = v - MathF.Floor(v);
        var x = u * width - 0.5f; var y = v * height - 0.5f;
        var x0 = (int)MathF.Floor(x); var y0 = (int)MathF.Floor(y);
        var fx = x - x0; var fy = y - y0;
        var pixels = Pixels;
        Color P(int px, int py) => pixels[((py % height + height) % height) * width + ((px % width + width) % width)];
        var a = Color.Lerp(P(x0, y0), P(x0 + 1, y0), fx);
        var b = Color.Lerp(P(x0, y0 + 1), P(x0 + 1, y0 + 1), fx);
        return Color.Lerp(a, b, fy);
    }

    public Color[] GetPixels() => (Color[])Pixels.Clone();

    public void SetPixels(Color[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        _make = null;
        Pixels = (Color[])pixels.Clone();
    }

    /// <summary>Direct access for generators and the desktop upload; call <see cref="Apply"/> after writing.</summary>
    public Span<Color> PixelSpan => Pixels;

    /// <summary>Marks the pixels changed so drawing picks them up.</summary>
    public void Apply() => Version++;

    /// <summary>Raised when the texture is destroyed, so the desktop can free its copy.</summary>
    public static event Action<Texture2D>? Released;

    protected internal override void OnObjectDestroyed() => Released?.Invoke(this);

    /// <summary>A one-pixel texture of a colour.</summary>
    public static Texture2D Solid(Color c, string name = "")
    {
        var t = new Texture2D(1, 1) { name = name };
        t.SetPixel(0, 0, c);
        t.Apply();
        return t;
    }
}
