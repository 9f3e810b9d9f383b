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

    /// <summary>
    /// The first 16 hex digits of the SHA-256 of each shipped mask's bytes, as the generator at this
    /// <see cref="CamoMasks.VERSION"/> makes them. Players' caches hold masks under that version, so a
    /// change to the generator, the noise or the cleaning that moves a single pixel must raise the version
    /// (and these figures) or a later start would show the old pattern from the cache and a fresh data
    /// folder the new one.
    /// </summary>
    private static readonly Dictionary<string, string> ShippedMaskHashes = new()
    {
        ["CamoPlain"] = "b7997c60612a8f60",
        ["CamoWoodland"] = "8fafec85b6d5ff9a",
        ["CamoDesert"] = "64ed2f3b7e50c98e",
        ["CamoUrban"] = "d176194f4efdea69",
        ["CamoTigerStripe"] = "a0c8e51d95cc3945",
        ["CamoDigital"] = "769b675bf3053992",
        ["CamoSnow"] = "f9f446bffe68a1b1",
        ["CamoSplinter"] = "72485e65afa5c55b",
        ["CamoSpots"] = "2916b77d936d69e1",
        ["CamoJungle"] = "79308b46f6b310b1",
        ["CamoBrushstroke"] = "980e0ea0e2771455",
        ["CamoMarsh"] = "3eb4d3695407d067",
    };

    [Fact]
    public void The_shipped_masks_are_the_ones_this_version_of_the_generator_has_always_made()
    {
        using var g = new ContentGame();
        var catalogue = Resources.Load<Content.Catalogues.CamoMaskCatalogue>(Content.Catalogues.CamoMaskCatalogue.ASSET_NAME)!;
        var made = catalogue.masks.ToDictionary(m => m.name, m => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(
            CamoMasks.GenerateRgba(Enum.Parse<CamoStyle>(m.style), m.seed, m.scale, catalogue.size)))[..16]);
        Assert.Equal(1, CamoMasks.VERSION);
        Assert.Equal(ShippedMaskHashes.OrderBy(kv => kv.Key), made.OrderBy(kv => kv.Key));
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
