/*
 * Generates in code the masks, sign sprite, click sound and materials used by the range. The mask
 * methods write only pure black, red, green or blue texels, and Camo sets such a mask on a
 * material beside one tint for each of those four areas. Texture methods write their texels first
 * and call Apply once at the end. No mutable state is shared: each call makes new objects, and the
 * seeded methods repeat their result for the same seed.
 */
namespace Content.TestRange;

/// <summary>Textures and sounds of the test range, made in code.</summary>
public static class RangeAssets
{
    public const string CLICK_SOUND = "range-click";

    /// <summary>Tints of the four mask areas, far apart so a screenshot tells them apart.</summary>
    public static readonly Color BlackTint = new(0.95f, 0.85f, 0.15f, 1f);
    public static readonly Color RedTint = new(0.90f, 0.12f, 0.10f, 1f);
    public static readonly Color GreenTint = new(0.12f, 0.80f, 0.20f, 1f);
    public static readonly Color BlueTint = new(0.15f, 0.30f, 0.95f, 1f);

    /// <summary>A mask of four upright bands: black, red, green, blue from left to right.</summary>
    public static Texture2D BandMask()
    {
        // Filtering is off so that a band edge does not blend into a colour belonging to neither
        // area.
        var t = new Texture2D(64, 16) { name = "BandMask", bilinear = false };
        // Array order sets the band order. The index multiplies before its integer division: at
        // width 64, x = 15 gives 0, x = 16 gives 1 and x = 63 gives 3.
        Color[] bands = [Color.black, Color.red, Color.green, Color.blue];
        for (var y = 0; y < t.height; y++)
            for (var x = 0; x < t.width; x++)
                t.SetPixel(x, y, bands[x * 4 / t.width]);
        t.Apply();
        return t;
    }

    /// <summary>A blotchy woodland-style mask from seeded value noise: each texel is one of the four areas.</summary>
    public static Texture2D BlotchMask(int seed, int size = 128)
    {
        var t = new Texture2D(size, size) { name = "BlotchMask" };
        var rng = new System.Random(seed);
        const int GRID = 8;
        var grid = new float[GRID, GRID];
        for (var y = 0; y < GRID; y++) for (var x = 0; x < GRID; x++) grid[x, y] = (float)rng.NextDouble();
        float Noise(float u, float v)
        {
            var gx = u * GRID; var gy = v * GRID;
            int x0 = (int)MathF.Floor(gx), y0 = (int)MathF.Floor(gy);
            float fx = gx - x0, fy = gy - y0;
            // Smoothstep flattens the slope at grid points, which hides creases between cells;
            // 0.25 becomes about 0.156.
            fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
            // Indices wrap, so column 8 reads column 0 and the mask tiles without a seam.
            float G(int x, int y) => grid[((x % GRID) + GRID) % GRID, ((y % GRID) + GRID) % GRID];
            var a = G(x0, y0) + (G(x0 + 1, y0) - G(x0, y0)) * fx;
            var b = G(x0, y0 + 1) + (G(x0 + 1, y0 + 1) - G(x0, y0 + 1)) * fx;
            return a + (b - a) * fy;
        }
        Color[] areas = [Color.black, Color.red, Color.green, Color.blue];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var n = Noise((float)x / size, (float)y / size);
                // Truncation picks the area: 0.6 gives 2, green. The clamp keeps a noise value of
                // exactly 1 from indexing past the end.
                t.SetPixel(x, y, areas[Math.Clamp((int)(n * 4), 0, 3)]);
            }
        t.Apply();
        return t;
    }

    /// <summary>A ring with a dot, drawn as the range's sign sprite.</summary>
    public static Sprite TargetSprite()
    {
        const int S = 64;
        var t = new Texture2D(S, S) { name = "TargetSign" };
        for (var y = 0; y < S; y++)
            for (var x = 0; x < S; x++)
            {
                // Measured from texel centres and scaled so 1 is the middle of a side; corners
                // reach about 1.39 and stay clear.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(S / 2f, S / 2f)) / (S / 2f);
                var c = d < 0.18f ? new Color(0.85f, 0.1f, 0.1f, 1f)
                    : d is > 0.55f and < 0.75f ? new Color(0.95f, 0.95f, 0.95f, 1f)
                    : d < 0.95f ? new Color(0.1f, 0.1f, 0.1f, 0.85f)
                    : Color.clear;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return new Sprite(t, new Rect(0, 0, S, S), "TargetSign", pixelsPerUnit: 64);
    }

    /// <summary>A short dry click: a decaying noise burst over a falling tone, 60 ms at 44.1 kHz.</summary>
    public static AudioClip ClickSound(int seed)
    {
        const int RATE = 44100;
        var n = RATE * 60 / 1000;
        var data = new float[n];
        var rng = new System.Random(seed);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / RATE;
            var env = MathF.Exp(-t * 90f);
            // The pitch is the phase's derivative, 1800 - 18000t, so it falls from 1800 Hz to 720
            // Hz at 60 ms.
            var tone = MathF.Sin(2 * MathF.PI * (1800f - 9000f * t) * t);
            // The weights sum to 1, so samples stay within ±0.9.
            data[i] = env * (0.55f * tone + 0.45f * ((float)rng.NextDouble() * 2 - 1)) * 0.9f;
        }
        var clip = AudioClip.Create(CLICK_SOUND, n, 1, RATE);
        clip.SetData(data, 0);
        return clip;
    }

    public static Material Plain(string name, Color color)
    {
        var m = new Material(name);
        m.color = color;
        return m;
    }

    public static Material Camo(string name, Texture2D mask)
    {
        var m = new Material(name);
        m.SetTexture("_DetailTex1", mask);
        m.SetColor("_CamoBlackTint", BlackTint);
        m.SetColor("_CamoRedTint", RedTint);
        m.SetColor("_CamoGreenTint", GreenTint);
        m.SetColor("_CamoBlueTint", BlueTint);
        return m;
    }
}
