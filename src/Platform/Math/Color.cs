/*
 * Holds a colour as four plain floats and converts it to and from hex text. Nothing in the
 * constructor or operators clamps, so sums and products can leave 0..1; only Lerp's t and the
 * channels written by ToHtml are limited.
 */
using System.Globalization;

namespace Platform;

/// <summary>A linear RGBA colour with components in 0..1. Written by the record serializer as {"r","g","b","a"}.</summary>
[Serializable]
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping keeps the result between x and y: t = 1.5 gives y, not a point beyond it.
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha along with the colour, so white * 0.5f is also half transparent; WithAlpha can
    /// set alpha back.
    /// </summary>
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Exact float comparison with no tolerance, so colours that differ only by rounding are
    /// unequal.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        // Set first so that each failed return leaves transparent black in the out value.
        color = default;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits gain an opaque alpha byte, so both lengths unpack alike: FF8000 becomes
        // FF8000FF, giving (1, 128/255, 0, 1).
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Alpha is dropped, and rounding to bytes loses precision: gray's 0.5 * 255 = 127.5 rounds to
    /// 128, written 80, which parses back as about 0.502.
    /// </summary>
    public readonly string ToHtml() =>
        $"#{(int)MathF.Round(Mathf.Clamp01(r) * 255):X2}{(int)MathF.Round(Mathf.Clamp01(g) * 255):X2}{(int)MathF.Round(Mathf.Clamp01(b) * 255):X2}";

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}
