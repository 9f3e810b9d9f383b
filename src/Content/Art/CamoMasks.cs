using System.Collections.Concurrent;

namespace Content.Art;

/// <summary>The pattern families the mask generator knows.</summary>
public enum CamoStyle
{
    /// <summary>All black: only the black tint shows, the look of a plain finish.</summary>
    Plain,
    Woodland,
    Desert,
    Urban,
    TigerStripe,
    Digital,
    Snow,
    Splinter,
    Spots,
    Jungle,
    Brushstroke,
    Marsh,
}

/// <summary>
/// Camouflage masks made from seeded, tileable noise: red, green, blue and black areas that the paint
/// shader fills with the four camouflage tints. A mask depends only on its style, seed, scale and size,
/// so it is made once: kept in the data folder's <c>cache/masks</c> under a hash of those and of
/// <see cref="VERSION"/>, and once per process as RGBA bytes that every later request copies.
/// <para>Thresholded layers of noise leave slivers where two layers' edges run close together: a thin
/// band of a third tint between two patches, which reads on the gun as a coloured fringe (urban's
/// teal between its greys). Every mask is cleaned before it is kept: each area narrower than
/// <see cref="MinFeature"/> pixels is given to the patches around it, and every patch smaller than
/// <see cref="MinArea"/> is merged into the patch it borders most, so a tint shows as patches or not at all.</para>
/// </summary>
public static class CamoMasks
{
    private static readonly Color K = new(0, 0, 0, 1);
    private static readonly Color R = new(1, 0, 0, 1);
    private static readonly Color G = new(0, 1, 0, 1);
    private static readonly Color B = new(0, 0, 1, 1);

    /// <summary>The generator's version: raise it whenever a change to the generator or the cleaner changes any mask, so cached masks are made again.</summary>
    public const int VERSION = 1;

    /// <summary>The folder of the data folder's cache the masks are kept in.</summary>
    public const string CACHE_FOLDER = "masks";

    private static readonly ConcurrentDictionary<(CamoStyle, int, float, int), byte[]> s_cache = new();

    /// <summary>How many masks were generated (not served from a cache) in this process.</summary>
    public static int Generated => s_generated;
    private static int s_generated;

    // Masks read or made ahead on worker threads by Prepare, waiting to be taken by the first Create.
    private static readonly ConcurrentDictionary<(CamoStyle, int, float, int), Lazy<Task<Ahead>>> s_made = new();

    private sealed record Ahead(byte[]? Bytes, bool FromCache);

    /// <summary>How many masks are read or made at once ahead of their use.</summary>
    public static readonly int AheadAtOnce = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
    private static readonly SemaphoreSlim s_workers = new(AheadAtOnce);

    /// <summary>
    /// Starts, side by side on worker threads (<see cref="AheadAtOnce"/> at a time), reading from the data folder's cache or making every mask of
    /// <paramref name="masks"/> that this process does not hold yet, and returns at once: a first start (a
    /// fresh data folder) then waits for the slowest mask rather than for all of them in a row, a later one
    /// reads and checks the files at once, and whatever the game does meanwhile (opening its window) hides
    /// that too. <see cref="Create"/> takes a mask from here, waiting for it if it is not done, and a made one
    /// is written to the cache on the calling thread as before. A file that cannot be used, or a making that
    /// failed, is left to <see cref="Create"/>, which reads or makes it again and reports the problem.
    /// </summary>
    public static void Prepare(IEnumerable<(CamoStyle Style, int Seed, float Scale, int Size)> masks) =>
        Prepare(masks, GameHost.TryCurrent is null ? null : ContentCache.InDataFolder(CACHE_FOLDER));

    /// <summary>
    /// <see cref="Prepare(IEnumerable{ValueTuple{CamoStyle, int, float, int}})"/> with the data folder's mask
    /// cache given (<see cref="ContentCache.InDataFolder"/>, found on the game's thread), so it may run on any thread.
    /// </summary>
    public static void Prepare(IEnumerable<(CamoStyle Style, int Seed, float Scale, int Size)> masks, ContentCache? cache)
    {
        foreach (var m in masks.Distinct())
        {
            if (s_cache.ContainsKey(m) || s_made.ContainsKey(m)) continue;
            // Only the entry that is kept starts its work, however many threads prepare the same mask.
            _ = s_made.GetOrAdd(m, key => new Lazy<Task<Ahead>>(() => StartAhead(key, cache))).Value;
        }
    }

    private static Task<Ahead> StartAhead((CamoStyle Style, int Seed, float Scale, int Size) m, ContentCache? cache) => Task.Run(async () =>
    {
        // A few at a time: each mask in the making holds about 1.5 MB, and a start's peak memory counts.
        await s_workers.WaitAsync().ConfigureAwait(false);
        try
        {
            var key = CacheKey(m.Style, m.Seed, m.Scale, m.Size);
            if (cache is not null && File.Exists(cache.FileOf(key)))
                return new Ahead(cache.TryReadQuietly(key, m.Size, m.Size), FromCache: true);
            var bytes = GenerateRgba(m.Style, m.Seed, m.Scale, m.Size);
            Interlocked.Increment(ref s_generated);
            return new Ahead(bytes, FromCache: false);
        }
        finally { s_workers.Release(); }
    });

    private static Ahead? TryTake(Task<Ahead> ahead)
    {
        try { return ahead.GetAwaiter().GetResult() is { Bytes: not null } a ? a : null; }
        catch (Exception) { return null; } // read or made again on this thread, where a problem is reported
    }

    /// <summary>Whether a mask started by <see cref="Prepare"/> is waiting to be taken.</summary>
    internal static bool IsWaiting(CamoStyle style, int seed, float scale, int size) => s_made.ContainsKey((style, seed, scale, size));

    /// <summary>
    /// A new texture holding the mask; the pixels come from a cache after the first making. The mask's
    /// bytes are taken now (read, checked or made, and reported, during the catalogue's load), but its
    /// colours (a megabyte of floats a mask) only when it is first drawn or read: a start shows the
    /// plain mask and perhaps one or two more of the eleven.
    /// </summary>
    public static Texture2D Create(string name, CamoStyle style, int seed, float scale, int size)
    {
        var rgba = Rgba(style, seed, scale, size);
        return Texture2D.Deferred(size, size, () =>
        {
            var pixels = new Color[size * size];
            ContentCache.ToColors(rgba, pixels);
            return pixels;
        }, name);
    }

    /// <summary>
    /// The mask's RGBA bytes (row 0 at the bottom): from this process's copy, else the data folder's cache
    /// (when a game runs), else generated and kept in both. Do not change them.
    /// </summary>
    private static byte[] Rgba(CamoStyle style, int seed, float scale, int size) =>
        s_cache.GetOrAdd((style, seed, scale, size), key => Cached(key.Item1, key.Item2, key.Item3, key.Item4, out _));

    /// <summary>The mask's RGBA bytes from the data folder's cache, or generated and cached there (only generated when no game runs).</summary>
    internal static byte[] Cached(CamoStyle style, int seed, float scale, int size, out bool fromCache)
    {
        var ready = s_made.TryRemove((style, seed, scale, size), out var ahead) ? TryTake(ahead.Value) : null;
        if (ready is { FromCache: true })
        {
            fromCache = true;
            return ready.Bytes!;
        }
        byte[] Make()
        {
            if (ready?.Bytes is { } made) return made;
            Interlocked.Increment(ref s_generated);
            return GenerateRgba(style, seed, scale, size);
        }
        fromCache = false;
        if (GameHost.TryCurrent is null) return Make();
        return ContentCache.InDataFolder(CACHE_FOLDER).Load(CacheKey(style, seed, scale, size), size, size, Make, out fromCache);
    }

    /// <summary>The name of a mask's cache file: a hash of everything the mask is made from.</summary>
    public static string CacheKey(CamoStyle style, int seed, float scale, int size) => ContentCache.Key(w =>
    {
        w.Write("camo-mask");
        w.Write(VERSION);
        w.Write(style.ToString());
        w.Write(seed);
        w.Write(scale);
        w.Write(size);
    });

    /// <summary>
    /// The narrowest band of one tint a cleaned mask of <paramref name="size"/> pixels keeps: 8 pixels at
    /// 256 for the styles of broad patches, 4 for those whose look is in fine detail (dapples, reeds,
    /// stripes, splinters, square pixels).
    /// </summary>
    public static int MinFeature(CamoStyle style, int size) => Math.Max(3, IsBroad(style) ? size / 32 : size / 64);

    /// <summary>The smallest patch a cleaned mask keeps: 327 pixels at 256 for broad patches (about 18 × 18), 109 for fine detail.</summary>
    public static int MinArea(CamoStyle style, int size) => Math.Max(9, size * size / (IsBroad(style) ? 200 : 600));

    private static bool IsBroad(CamoStyle style) =>
        style is CamoStyle.Woodland or CamoStyle.Desert or CamoStyle.Urban or CamoStyle.Snow or CamoStyle.Jungle or CamoStyle.Brushstroke;

    private static readonly Color[] Classes = [K, R, G, B];

    /// <summary>A mask made afresh, bypassing the cache; <paramref name="clean"/> false leaves the raw noise (the benchmark's yardstick).</summary>
    internal static Color[] Generate(CamoStyle style, int seed, float scale, int size, bool clean = true)
    {
        var cls = Classify(style, seed, scale, size, clean);
        var px = new Color[cls.Length];
        for (var i = 0; i < px.Length; i++) px[i] = Classes[cls[i]];
        return px;
    }

    /// <summary>
    /// <see cref="Generate"/>'s mask as the RGBA bytes the caches keep (the same as <c>ContentCache.ToBytes</c>
    /// of it), made without the mask as float colours: four times the bytes, and garbage the moment it is
    /// converted, that a start would otherwise leave for the garbage collector's slowest sweep.
    /// </summary>
    internal static byte[] GenerateRgba(CamoStyle style, int seed, float scale, int size)
    {
        var cls = Classify(style, seed, scale, size, clean: true);
        var rgba = new byte[cls.Length * 4];
        for (var i = 0; i < cls.Length; i++)
        {
            var c = cls[i];
            rgba[i * 4] = c == 1 ? (byte)255 : (byte)0;
            rgba[i * 4 + 1] = c == 2 ? (byte)255 : (byte)0;
            rgba[i * 4 + 2] = c == 3 ? (byte)255 : (byte)0;
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    /// <summary>The mask as one area (0 black, 1 red, 2 green, 3 blue) per pixel, cleaned unless asked not to.</summary>
    private static byte[] Classify(CamoStyle style, int seed, float scale, int size, bool clean)
    {
        var cls = Draw(style, seed, scale, size);
        if (clean && style != CamoStyle.Plain && size >= 8) MaskCleaner.Clean(cls, size, MinFeature(style, size), MinArea(style, size));
        return cls;
    }

    private static byte ClassOf(Color c) => c.r > 0.5f ? (byte)1 : c.g > 0.5f ? (byte)2 : c.b > 0.5f ? (byte)3 : (byte)0;

    private static byte[] Draw(CamoStyle style, int seed, float scale, int size)
    {
        var px = new byte[size * size];
        var n1 = new TileNoise(seed, Math.Max(1, (int)MathF.Round(scale)));
        var n2 = new TileNoise(seed * 7919 + 13, Math.Max(1, (int)MathF.Round(scale * 2)));
        var n3 = new TileNoise(seed * 104729 + 29, Math.Max(1, (int)MathF.Round(scale * 1.5f)));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                px[y * size + x] = ClassOf(style switch
                {
                    CamoStyle.Plain => K,
                    CamoStyle.Woodland => Layers(n1.Fbm(u, v, 4), n2.Fbm(u, v, 3), n3.Fbm(u, v, 4), 0.50f, 0.56f, 0.62f),
                    CamoStyle.Desert => Desert(n1.Fbm(u, v, 3), n2.Fbm(u, v, 3)),
                    CamoStyle.Urban => Layers(n1.Fbm(u, v, 2), n2.Fbm(u, v, 2), n3.Fbm(u, v, 3), 0.55f, 0.55f, 0.60f),
                    CamoStyle.TigerStripe => Tiger(u, v, n1, n2, scale),
                    CamoStyle.Digital => Digital(u, v, n1, n2, n3, size),
                    CamoStyle.Snow => Snow(n1.Fbm(u, v, 4), n2.Fbm(u, v, 3)),
                    CamoStyle.Splinter => Splinter(u, v, n1, n2, scale),
                    CamoStyle.Spots => Spots(u, v, n1, n2, n3, size),
                    CamoStyle.Jungle => Layers(n1.Fbm(u, v, 5), n2.Fbm(u, v, 5), n3.Fbm(u, v, 5), 0.46f, 0.52f, 0.58f),
                    CamoStyle.Brushstroke => Brush(u, v, n1, n2),
                    CamoStyle.Marsh => Marsh(u, v, n1, n2, n3),
                    _ => K,
                });
            }
        }
        return px;
    }

    /// <summary>Three overlaid blob layers: green blobs over red ground, black blobs on top of both.</summary>
    private static Color Layers(float a, float b, float c, float ta, float tb, float tc)
    {
        if (c > tc) return K;
        if (b > tb) return G;
        if (a > ta) return B;
        return R;
    }

    private static Color Desert(float a, float b) => a > 0.60f ? G : b > 0.58f ? R : B;

    private static Color Snow(float a, float b) => a > 0.66f ? K : b > 0.64f ? G : B;

    private static Color Tiger(float u, float v, TileNoise n1, TileNoise n2, float scale)
    {
        // Stripes run along the gun (u) and wobble across it.
        var wobble = n1.Fbm(u, v, 3) * 2.2f;
        var stripes = MathF.Sin((v * MathF.Round(scale * 1.5f) + wobble) * MathF.PI * 2f);
        if (stripes > 0.55f) return K;
        if (stripes < -0.7f && n2.Fbm(u, v, 2) > 0.5f) return G;
        return n2.Fbm(u, v, 3) > 0.52f ? R : B;
    }

    private static Color Digital(float u, float v, TileNoise n1, TileNoise n2, TileNoise n3, int size)
    {
        // Square pixels: sample the noise at the centre of each block.
        var blocks = Math.Max(8, size / 8);
        var bu = (MathF.Floor(u * blocks) + 0.5f) / blocks;
        var bv = (MathF.Floor(v * blocks) + 0.5f) / blocks;
        return Layers(n1.Fbm(bu, bv, 4), n2.Fbm(bu, bv, 4), n3.Fbm(bu, bv, 4), 0.49f, 0.55f, 0.60f);
    }

    private static Color Splinter(float u, float v, TileNoise n1, TileNoise n2, float scale)
    {
        // Hard-edged polygons: cells of two sheared grids, each cell one tint. Whole-number shears and
        // cell counts keep the pattern wrapping at the tile's edges.
        var cells = (int)MathF.Max(2f, MathF.Round(scale));
        var cellsB = cells + 1;
        var a = u + v + n1.Fbm(u, v, 2) * 0.18f;
        var b = v - u + n2.Fbm(u, v, 2) * 0.18f;
        var ca = (((int)MathF.Floor(a * cells)) % cells + cells) % cells;
        var cb = (((int)MathF.Floor(b * cellsB)) % cellsB + cellsB) % cellsB;
        var h = Hash(ca * 92821 + cb * 68917 + cells * 31) % 7;
        return h switch { 0 or 1 or 2 => B, 3 or 4 => R, 5 => G, _ => K };
    }

    private static Color Spots(float u, float v, TileNoise n1, TileNoise n2, TileNoise n3, int size)
    {
        // Small dapples of all four tints over a red ground.
        var a = n1.Fbm(u * 1f, v * 1f, 2);
        var d = n3.Fbm(u, v, 5);
        if (d > 0.66f) return K;
        if (d < 0.34f) return G;
        return a > 0.55f ? B : R;
    }

    private static Color Brush(float u, float v, TileNoise n1, TileNoise n2)
    {
        // Long strokes along the gun: stretch the noise lengthways by sampling its v more finely.
        var a = n1.Fbm(u, v * 2f - MathF.Floor(v * 2f), 3);
        var b = n2.Fbm(u, v, 2);
        if (a > 0.60f) return K;
        if (a < 0.38f) return b > 0.5f ? G : R;
        return B;
    }

    private static Color Marsh(float u, float v, TileNoise n1, TileNoise n2, TileNoise n3)
    {
        // Reed strokes across drifts of water and mud.
        var a = n1.Fbm(u, v, 3);
        var reeds = MathF.Sin((u * 24f + n2.Fbm(u, v, 2) * 4f) * MathF.PI * 2f);
        if (reeds > 0.3f && a > 0.5f) return K;
        if (a > 0.58f) return G;
        return n3.Fbm(u, v, 3) > 0.5f ? R : B;
    }

    private static int Hash(int x)
    {
        unchecked
        {
            var h = (uint)x;
            h ^= h >> 16; h *= 0x7feb352d; h ^= h >> 15; h *= 0x846ca68b; h ^= h >> 16;
            return (int)(h & 0x7fffffff);
        }
    }

    /// <summary>Value noise on a lattice that wraps at 1, so a mask tiles without seams.</summary>
    private readonly struct TileNoise
    {
        private readonly float[] _lattice;
        private readonly int _period;
        private readonly int _side;

        public TileNoise(int seed, int period)
        {
            _period = period;
            // Five octaves double the period four times, so no lookup goes past 16 periods. The values are
            // drawn in the order of a lattice twice that wide (as the masks have always been drawn), and
            // only the quarter that is looked up is kept.
            _side = period << 4;
            var stride = period << 5;
            _lattice = new float[_side * _side];
            var rng = new System.Random(seed);
            for (var y = 0; y < _side; y++)
            {
                for (var x = 0; x < _side; x++) _lattice[y * _side + x] = (float)rng.NextDouble();
                for (var x = _side; x < stride; x++) _ = rng.NextDouble();
            }
        }

        private float At(int x, int y, int period)
        {
            x = ((x % period) + period) % period;
            y = ((y % period) + period) % period;
            return _lattice[y * _side + x];
        }

        private float Value(float u, float v, int period)
        {
            var x = u * period; var y = v * period;
            var x0 = (int)MathF.Floor(x); var y0 = (int)MathF.Floor(y);
            var fx = Smooth(x - x0); var fy = Smooth(y - y0);
            var a = At(x0, y0, period) + (At(x0 + 1, y0, period) - At(x0, y0, period)) * fx;
            var b = At(x0, y0 + 1, period) + (At(x0 + 1, y0 + 1, period) - At(x0, y0 + 1, period)) * fx;
            return a + (b - a) * fy;
        }

        private static float Smooth(float t) => t * t * (3f - 2f * t);

        /// <summary>Octaves of value noise, normalised to about 0..1.</summary>
        public float Fbm(float u, float v, int octaves)
        {
            float sum = 0, amp = 1, total = 0;
            var period = _period;
            for (var o = 0; o < octaves && o < 5; o++)
            {
                sum += Value(u, v, period) * amp;
                total += amp;
                amp *= 0.5f;
                period *= 2;
            }
            return sum / total;
        }
    }
}
