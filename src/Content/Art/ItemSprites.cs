namespace Content.Art;

/// <summary>Small pictures drawn in code: the sprite shown for an item that has no icon of its own.</summary>
public static class ItemSprites
{
    public const int SIZE = 64;

    /// <summary>A rounded grey tile with a sight reticle: reads as "a part" at tile size.</summary>
    public static Texture2D DefaultTexture(string name)
    {
        var tex = new Texture2D(SIZE, SIZE) { name = name };
        var c = (SIZE - 1) / 2f;
        var fill = new Color(0.30f, 0.32f, 0.34f, 1f);
        var line = new Color(0.85f, 0.82f, 0.74f, 1f);
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                float dx = x - c, dy = y - c;
                // Rounded square outline for the tile, transparent outside.
                var corner = MathF.Max(0, MathF.Abs(dx) - (c - 10)) * MathF.Max(0, MathF.Abs(dx) - (c - 10)) + MathF.Max(0, MathF.Abs(dy) - (c - 10)) * MathF.Max(0, MathF.Abs(dy) - (c - 10));
                if (MathF.Abs(dx) > c || MathF.Abs(dy) > c || corner > 100f) { tex.SetPixel(x, y, Color.clear); continue; }
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var ring = MathF.Abs(r - 18f) < 1.6f;
                var cross = (MathF.Abs(dx) < 1.1f || MathF.Abs(dy) < 1.1f) && r > 6f && r < 26f;
                tex.SetPixel(x, y, ring || cross || r < 2f ? line : fill);
            }
        }
        tex.Apply();
        return tex;
    }
}
