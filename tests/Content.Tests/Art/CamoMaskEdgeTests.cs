using Content.Art;

namespace Content.Tests.Art;

/// <summary>The edges of the shipped camouflage masks: hard, between real patches, with no fringe of a third tint.</summary>
public class CamoMaskEdgeTests
{
    private static readonly Color[] Areas = [new(0, 0, 0, 1), new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1)];

    private static int Wrap(int v, int size) => ((v % size) + size) % size;

    private const int BAND = 3;

    /// <summary>True when some BAND × BAND block holding (x, y) is all of that pixel's area.</summary>
    private static bool InsideABand(Color[] px, int size, int x, int y)
    {
        var own = px[y * size + x];
        for (var oy = y - BAND + 1; oy <= y; oy++)
            for (var ox = x - BAND + 1; ox <= x; ox++)
            {
                var whole = true;
                for (var dy = 0; dy < BAND && whole; dy++)
                    for (var dx = 0; dx < BAND && whole; dx++)
                        whole = px[Wrap(oy + dy, size) * size + Wrap(ox + dx, size)] == own;
                if (whole) return true;
            }
        return false;
    }

    /// <summary>The 8-connected groups of a set of pixels.</summary>
    private static List<List<(int X, int Y)>> Groups(HashSet<(int X, int Y)> pixels, int size)
    {
        var left = new HashSet<(int X, int Y)>(pixels);
        var groups = new List<List<(int X, int Y)>>();
        while (left.Count > 0)
        {
            var first = left.First();
            left.Remove(first);
            var group = new List<(int X, int Y)> { first };
            for (var i = 0; i < group.Count; i++)
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                        if (left.Remove((Wrap(group[i].X + dx, size), Wrap(group[i].Y + dy, size)))) group.Add((Wrap(group[i].X + dx, size), Wrap(group[i].Y + dy, size)));
            groups.Add(group);
        }
        return groups;
    }

    private static List<int> PatchSizes(Color[] px, int size)
    {
        var seen = new bool[px.Length];
        var sizes = new List<int>();
        var stack = new Stack<int>();
        for (var start = 0; start < px.Length; start++)
        {
            if (seen[start]) continue;
            seen[start] = true;
            stack.Push(start);
            var count = 0;
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                count++;
                int x = i % size, y = i / size;
                foreach (var j in new[] { Wrap(y - 1, size) * size + x, Wrap(y + 1, size) * size + x, y * size + Wrap(x - 1, size), y * size + Wrap(x + 1, size) })
                    if (!seen[j] && px[j] == px[i]) { seen[j] = true; stack.Push(j); }
            }
            sizes.Add(count);
        }
        return sizes;
    }

    [Fact]
    public void Every_edge_of_every_mask_lies_between_patches_of_the_four_areas_and_no_thin_fringe_or_speck()
    {
        using var g = new ContentGame();
        foreach (var mask in g.Content.Masks.Skip(1))
        {
            var size = mask.width;
            var px = mask.GetPixels();
            var fringes = new HashSet<(int X, int Y)>();
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    var c = px[y * size + x];
                    Assert.True(Array.IndexOf(Areas, c) >= 0, $"{mask.name} has the colour {c} at ({x}, {y}), which is none of the four areas");
                    var edge = px[y * size + Wrap(x + 1, size)] != c || px[Wrap(y + 1, size) * size + x] != c;
                    if (edge && !InsideABand(px, size, x, y)) fringes.Add((x, y));
                }
            // Where patches meet in a pinwheel a pixel or a short tongue fits no block of any area: a point,
            // allowed. More than six such pixels in touch are a band (uncleaned woodland has one of 21).
            var band = Groups(fringes, size).Where(g => g.Count > 6).SelectMany(g => g).ToList();
            Assert.True(band.Count == 0, $"{mask.name} has a band under 3 pixels wide at {string.Join(" ", band.Take(8))}");
            var smallest = PatchSizes(px, size).Min();
            Assert.True(smallest >= CamoMasks.MinArea(CamoStyle.Spots, size), $"{mask.name} has a speck of {smallest} pixel(s)");
        }
    }

    [Fact]
    public void Cleaning_gives_a_fringe_between_two_patches_to_them_and_a_speck_to_the_patch_around_it()
    {
        // Two halves (black, blue) with a one-pixel red line along their edge and a 2 × 2 green speck.
        const int size = 32;
        var cls = new byte[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                cls[y * size + x] = x < 16 ? (byte)0 : (byte)3;
        for (var y = 0; y < size; y++) cls[y * size + 16] = 1;
        foreach (var (x, y) in new[] { (5, 5), (6, 5), (5, 6), (6, 6) }) cls[y * size + x] = 2;

        MaskCleaner.Clean(cls, size, minFeature: 3, minArea: 9);

        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // The line goes to one of the patches it ran between; everything else is as it was.
                var expected = x == 16 ? cls[y * size + 16] : x < 16 ? 0 : 3;
                Assert.True(cls[y * size + x] == expected && expected is 0 or 3, $"({x}, {y}) is {cls[y * size + x]}");
            }
    }
}
