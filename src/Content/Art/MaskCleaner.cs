namespace Content.Art;

/// <summary>
/// Cleans the edges of a tiling mask of a few classes (the four camouflage areas): bands narrower than a
/// minimum width go to the areas around them, and patches smaller than a minimum area merge into the
/// area they border most. Everything wraps at the tile's edges, as the mask does on the gun.
/// </summary>
internal static class MaskCleaner
{
    private const int CLASSES = 4;
    private const int MAX_ROUNDS = 3;

    /// <summary>Cleans <paramref name="cls"/> (one class 0..3 per pixel, row by row) in place.</summary>
    public static void Clean(byte[] cls, int size, int minFeature, int minArea)
    {
        if (cls.Length != size * size) throw new ArgumentException("The mask is not size × size.", nameof(cls));
        var left = new byte[cls.Length];
        // Up to eighteen passes over the mask: their working arrays are made once, for the widest band.
        var work = new Scratch(size, Math.Max(3, minFeature));
        for (var round = 0; round < MAX_ROUNDS; round++)
        {
            var changed = Open(cls, size, minFeature, left, work);
            changed |= MergeSmall(cls, size, minArea, left, work);
            if (!changed) break;
        }
        // The last word goes to the narrowest band any mask keeps. Where patches meet in a pinwheel a pixel
        // or a short tongue fits no block of any tint; it stays a point, never a band.
        for (var round = 0; round < 2 * MAX_ROUNDS; round++)
        {
            var changed = Open(cls, size, Math.Min(3, minFeature), left, work);
            changed |= MergeSmall(cls, size, minArea, left, work);
            if (!changed) break;
        }
    }

    /// <summary>
    /// The working arrays of one mask's cleaning, shared by its passes: a 256-pixel mask's passes would
    /// otherwise make some 20 MB of them (a megabyte a pass), four masks at a time while the game starts.
    /// Each pass clears or fully writes what it reads.
    /// </summary>
    private sealed class Scratch(int size, int maxBand)
    {
        // Summed-area table over the tile padded by the band, with its zero row and column in front.
        public readonly int[] Sat = new int[(size + maxBand + 1) * (size + maxBand + 1)];
        public readonly byte[] Pad = new byte[(size + maxBand) * (size + maxBand)];
        public readonly byte[] Uniform = new byte[(size + maxBand) * (size + maxBand)];
        public readonly bool[] Kept = new bool[size * size];
        public readonly List<int> Open = new();
        public readonly List<(int Index, byte Class)> Wave = new();
        public readonly bool[] Seen = new bool[size * size];
        public readonly int[] Stack = new int[size * size];
        public readonly int[] Members = new int[size * size];
    }

    /// <summary>
    /// Keeps every pixel that lies in some k × k block of its own class; the others are filled in from the
    /// kept pixels next to them, wave by wave, each taking the class most of its kept neighbours have
    /// other than its own (which could not hold a block there) and than any it was taken from before,
    /// else its own when that is next to it, else the most common one.
    /// </summary>
    private static bool Open(byte[] cls, int size, int k, byte[] left, Scratch work)
    {
        var n = size * size;
        var w = size + k;          // the tile and k wrapped pixels past its far edges
        var stride = w + 1;        // summed-area tables carry a zero row and column in front
        var sat = work.Sat;
        Array.Clear(sat, 0, stride * stride);
        // The tile with its first k rows and columns repeated past its far edges, so no lookup wraps.
        var pad = work.Pad;
        for (var y = 0; y < w; y++)
        {
            var src = (y < size ? y : y - size) * size;
            for (var x = 0; x < w; x++) pad[y * w + x] = cls[src + (x < size ? x : x - size)];
        }
        // uniform[o]: the k × k block whose top-left corner is o holds one class only.
        var uniform = work.Uniform;
        Array.Clear(uniform, 0, w * w);
        for (var c = 0; c < CLASSES; c++)
        {
            for (var y = 0; y < w; y++)
            {
                var row = 0;
                var at = (y + 1) * stride + 1;
                var above = y * stride + 1;
                for (var x = 0; x < w; x++)
                {
                    if (pad[y * w + x] == c) row++;
                    sat[at + x] = sat[above + x] + row;
                }
            }
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                    if (cls[y * size + x] == c && BlockSum(sat, stride, k, x, y) == k * k) uniform[y * w + x] = 1;
        }
        // Repeat the corners too, then count for each pixel the uniform blocks whose corner lies within
        // k - 1 up and left of it: shifting by k - 1 turns that into a block sum of its own.
        for (var y = 0; y < w; y++)
            for (var x = 0; x < w; x++)
                if (y >= size || x >= size) uniform[y * w + x] = uniform[(y < size ? y : y - size) * w + (x < size ? x : x - size)];
        var shift = size - (k - 1);
        for (var y = 0; y < w; y++)
        {
            var row = 0;
            var sy = y + shift; if (sy >= size) sy -= size;
            var at = (y + 1) * stride + 1;
            var above = y * stride + 1;
            for (var x = 0; x < w; x++)
            {
                var sx = x + shift; if (sx >= size) sx -= size;
                row += uniform[sy * w + sx];
                sat[at + x] = sat[above + x] + row;
            }
        }
        var kept = work.Kept;
        var open = work.Open;
        open.Clear();
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var solid = BlockSum(sat, stride, k, x, y) > 0;
                kept[y * size + x] = solid;
                if (!solid) open.Add(y * size + x);
            }
        if (open.Count == 0 || open.Count == n) return false;

        var counts = new int[CLASSES];
        var wave = work.Wave;
        var changed = false;
        void Count(int j, int weight)
        {
            if (kept[j]) counts[cls[j]] += weight;
        }
        while (open.Count > 0)
        {
            wave.Clear();
            foreach (var i in open)
            {
                int x = i % size, y = i / size;
                int xl = x == 0 ? size - 1 : x - 1, xr = x == size - 1 ? 0 : x + 1;
                int yu = (y == 0 ? size - 1 : y - 1) * size, yd = (y == size - 1 ? 0 : y + 1) * size, yc = y * size;
                Array.Clear(counts);
                // Side neighbours count twice, corner ones once.
                Count(yc + xl, 2); Count(yc + xr, 2); Count(yu + x, 2); Count(yd + x, 2);
                Count(yu + xl, 1); Count(yu + xr, 1); Count(yd + xl, 1); Count(yd + xr, 1);
                // The pixel's own class failed to hold a block here, so another one takes it when it can;
                // a class it was taken from before is not offered again, which keeps the rounds from
                // handing a pixel back and forth.
                var best = -1;
                for (var c = 0; c < CLASSES; c++)
                    if (c != cls[i] && (left[i] & (1 << c)) == 0 && counts[c] > 0 && (best < 0 || counts[c] > counts[best])) best = c;
                if (best < 0 && counts[cls[i]] > 0) best = cls[i];
                if (best < 0)
                    for (var c = 0; c < CLASSES; c++)
                        if (counts[c] > 0 && (best < 0 || counts[c] > counts[best])) best = c;
                if (best >= 0) wave.Add((i, (byte)best));
            }
            if (wave.Count == 0) break;
            foreach (var (i, c) in wave)
            {
                if (cls[i] != c)
                {
                    left[i] |= (byte)(1 << cls[i]);
                    changed = true;
                }
                cls[i] = c;
                kept[i] = true;
            }
            open.RemoveAll(i => kept[i]);
        }
        return changed;
    }

    /// <summary>
    /// Merges every 4-connected patch smaller than <paramref name="minArea"/> into the class it borders
    /// most, leaving out classes its pixels were taken from before when another borders it.
    /// </summary>
    private static bool MergeSmall(byte[] cls, int size, int minArea, byte[] left, Scratch work)
    {
        var n = size * size;
        var seen = work.Seen;
        Array.Clear(seen);
        var stack = work.Stack;
        var members = work.Members;
        Span<int> border = stackalloc int[CLASSES];
        Span<int> around = stackalloc int[4];
        var changed = false;
        for (var start = 0; start < n; start++)
        {
            if (seen[start]) continue;
            var c = cls[start];
            var count = 0;
            var top = 0;
            border.Clear();
            seen[start] = true;
            stack[top++] = start;
            while (top > 0)
            {
                var i = stack[--top];
                members[count++] = i;
                int x = i % size, y = i / size;
                around[0] = (y == 0 ? size - 1 : y - 1) * size + x;
                around[1] = (y == size - 1 ? 0 : y + 1) * size + x;
                around[2] = y * size + (x == 0 ? size - 1 : x - 1);
                around[3] = y * size + (x == size - 1 ? 0 : x + 1);
                foreach (var j in around)
                {
                    if (cls[j] != c) { border[cls[j]]++; continue; }
                    if (seen[j]) continue;
                    seen[j] = true;
                    stack[top++] = j;
                }
            }
            if (count >= minArea) continue;
            byte gone = 0;
            for (var m = 0; m < count; m++) gone |= left[members[m]];
            var best = -1;
            for (var k = 0; k < CLASSES; k++)
                if (border[k] > 0 && (gone & (1 << k)) == 0 && (best < 0 || border[k] > border[best])) best = k;
            if (best < 0)
                for (var k = 0; k < CLASSES; k++)
                    if (border[k] > 0 && (best < 0 || border[k] > border[best])) best = k;
            if (best < 0) continue; // the whole mask is one patch
            for (var m = 0; m < count; m++)
            {
                left[members[m]] |= (byte)(1 << c);
                cls[members[m]] = (byte)best;
            }
            changed = true;
        }
        return changed;
    }

    private static int Wrap(int v, int size) => ((v % size) + size) % size;

    /// <summary>The sum over the k × k square whose top-left corner is (x, y).</summary>
    private static int BlockSum(int[] sat, int stride, int k, int x, int y) =>
        sat[(y + k) * stride + x + k] - sat[y * stride + x + k] - sat[(y + k) * stride + x] + sat[y * stride + x];
}
