namespace Platform;

/// <summary>
/// An image in memory (RGBA, row 0 at the bottom). The desktop uploads it once to the graphics card and
/// uploads it again when <see cref="Apply"/> is called after a change.
/// </summary>
public class Texture2D : Object
{
    private Color[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        this.width = width;
        this.height = height;
        _pixels = new Color[width * height];
        name = string.Empty;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Bilinear (true) or nearest sampling when drawn.</summary>
    public bool bilinear { get; set; } = true;

    /// <summary>Grows each time pixels change and <see cref="Apply"/> is called; the desktop re-uploads on change.</summary>
    public int Version { get; private set; }

    public Color GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = c;
    }

    /// <summary>Samples at uv (0..1) with wrapping and bilinear filtering.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        u = u - MathF.Floor(u); v = v - MathF.Floor(v);
        var x = u * width - 0.5f; var y = v * height - 0.5f;
        var x0 = (int)MathF.Floor(x); var y0 = (int)MathF.Floor(y);
        var fx = x - x0; var fy = y - y0;
        Color P(int px, int py) => _pixels[((py % height + height) % height) * width + ((px % width + width) % width)];
        var a = Color.Lerp(P(x0, y0), P(x0 + 1, y0), fx);
        var b = Color.Lerp(P(x0, y0 + 1), P(x0 + 1, y0 + 1), fx);
        return Color.Lerp(a, b, fy);
    }

    public Color[] GetPixels() => (Color[])_pixels.Clone();

    public void SetPixels(Color[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        _pixels = (Color[])pixels.Clone();
    }

    /// <summary>Direct access for generators and the desktop upload; call <see cref="Apply"/> after writing.</summary>
    public Span<Color> PixelSpan => _pixels;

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
