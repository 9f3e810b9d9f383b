namespace MaterialExplorer;

/// <summary>
/// The paint panel's picture of the camouflage as the part wears it: the mask's black, red, green and
/// blue areas filled with the material's four camouflage tints, times its colour and main texture, the
/// rule the lit shader follows (unlit here: it is a swatch, not a view). A part without a mask shows its
/// plain colour, the black tint over the whole picture, as the all-black "Plain" mask does.
/// <para>One texture is kept and painted again only when something it is made from has changed (the
/// material, any of its values, the mask or the main texture), so asking for it on every selection
/// change costs nothing when the look did not change and nothing is made per frame.</para>
/// </summary>
public sealed class CamoPreview
{
    public const string BASE_COLOR = "_Color";
    public const string MAIN_TEXTURE = "_MainTex";
    public const string TINT_BLACK = "_CamoBlackTint";
    public const string TINT_RED = "_CamoRedTint";
    public const string TINT_GREEN = "_CamoGreenTint";
    public const string TINT_BLUE = "_CamoBlueTint";

    /// <summary>The widest picture made: a mask is sampled texel for texel up to this width.</summary>
    public const int MAX_WIDTH = 256;

    /// <summary>The width of the picture of a part without a mask (a flat colour needs few texels).</summary>
    public const int PLAIN_WIDTH = 16;

    private readonly float _aspect;
    private Texture2D? _texture;
    private Material? _material;
    private int _materialVersion = -1;
    private Texture2D? _mask;
    private int _maskVersion = -1;
    private Texture2D? _main;
    private int _mainVersion = -1;

    /// <param name="aspect">Width over height of the surface the picture fills, so the pattern keeps its proportions.</param>
    public CamoPreview(float aspect)
    {
        if (!float.IsFinite(aspect) || aspect <= 0) throw new ArgumentOutOfRangeException(nameof(aspect), $"A preview needs a positive aspect, not {aspect}.");
        _aspect = aspect;
    }

    /// <summary>The picture last painted, or none before the first <see cref="Show"/> of a material.</summary>
    public Texture2D? Texture => _texture;

    /// <summary>How many times the picture was painted: once per change of look, not per request.</summary>
    public int Paintings { get; private set; }

    /// <summary>
    /// The picture of <paramref name="material"/>'s camouflage, its mask read from the texture property
    /// <paramref name="maskProperty"/>; painted again only when the look changed. None for no material.
    /// </summary>
    public Texture2D? Show(Material? material, string maskProperty)
    {
        if (material is null) return null;
        var mask = material.GetTexture(maskProperty);
        var main = material.GetTexture(MAIN_TEXTURE);
        if (_texture is { IsDestroyed: false } && ReferenceEquals(material, _material) && material.Version == _materialVersion
            && ReferenceEquals(mask, _mask) && (mask?.Version ?? -1) == _maskVersion
            && ReferenceEquals(main, _main) && (main?.Version ?? -1) == _mainVersion)
            return _texture;

        var width = mask is null ? PLAIN_WIDTH : Math.Min(mask.width, MAX_WIDTH);
        var height = Math.Max(1, (int)MathF.Round(width / _aspect));
        if (_texture is not { IsDestroyed: false } t || t.width != width || t.height != height)
        {
            if (_texture is { IsDestroyed: false } old) Object.Destroy(old);
            _texture = new Texture2D(width, height) { name = "camo-preview" };
        }
        Paint(_texture, material, mask, main);
        _material = material;
        _materialVersion = material.Version;
        _mask = mask;
        _maskVersion = mask?.Version ?? -1;
        _main = main;
        _mainVersion = main?.Version ?? -1;
        Paintings++;
        return _texture;
    }

    /// <summary>Frees the picture (the panel is going away).</summary>
    public void Release()
    {
        if (_texture is { IsDestroyed: false } t) Object.Destroy(t);
        _texture = null;
        _material = null;
    }

    private void Paint(Texture2D target, Material material, Texture2D? mask, Texture2D? main)
    {
        var tint = new Tints(Tint(material, TINT_BLACK), Tint(material, TINT_RED), Tint(material, TINT_GREEN), Tint(material, TINT_BLUE));
        var baseColor = material.HasProperty(BASE_COLOR) ? material.color : Color.white;
        var px = target.PixelSpan;
        int w = target.width, h = target.height;
        // The picture shows the bottom band of one tile of the mask, a texel per texel across.
        var areas = mask is null ? default : (ReadOnlySpan<Color>)mask.PixelSpan;
        var maskWidth = mask?.width ?? 1;
        var maskHeight = mask?.height ?? 1;
        // A mask is made of patches of one area: the colour of the last texel's area is kept for the next.
        var lastArea = Color.black;
        var lastColor = Shade(baseColor, tint.Of(lastArea));
        for (var y = 0; y < h; y++)
        {
            var v = (y + 0.5f) / w;
            var row = Math.Min(maskHeight - 1, (int)(v * maskHeight)) * maskWidth;
            for (var x = 0; x < w; x++)
            {
                var u = (x + 0.5f) / w;
                var area = mask is null ? Color.black : areas[row + Math.Min(maskWidth - 1, (int)(u * maskWidth))];
                if (area != lastArea)
                {
                    lastArea = area;
                    lastColor = Shade(baseColor, tint.Of(area));
                }
                px[y * w + x] = main is null ? lastColor : Shade(lastColor, main.GetPixelBilinear(u, v));
            }
        }
        target.Apply();
    }

    // A material without a tint (not paintable) leaves its colour as it is.
    private static Color Tint(Material material, string property) => material.HasProperty(property) ? material.GetColor(property) : Color.white;

    private static float Clamp(float f) => f < 0 ? 0 : f > 1 ? 1 : f;

    private static Color Shade(Color a, Color b) => new(Clamp(a.r * b.r), Clamp(a.g * b.g), Clamp(a.b * b.b), 1f);

    private readonly record struct Tints(Color Black, Color Red, Color Green, Color Blue)
    {
        /// <summary>The camouflage rule: red, green and blue areas take their tints, the rest the black tint.</summary>
        public Color Of(Color m)
        {
            var sum = m.r + m.g + m.b;
            var k = sum > 1f ? 1f / sum : 1f;
            float wr = m.r * k, wg = m.g * k, wb = m.b * k;
            var wk = MathF.Max(0, 1f - wr - wg - wb);
            return Red * wr + Green * wg + Blue * wb + Black * wk;
        }
    }
}
