/*
 * Exercises the picture cache from the bottom up: raw byte pictures stored by key in a temporary
 * folder, then camouflage masks cached in the data folder, then part icons that are rendered late.
 * The cache tests share one pattern: store a picture, optionally damage its file, ask again, and
 * compare both the pixels and the flag that tells whether they came from the file. Mask tests
 * compare against a fresh run of the generator, which gives the same pixels for the same style,
 * seed, scale and size. Masks handed to Prepare stay in the process until Create takes them, so
 * those tests need seeds of their own.
 */
using Content.Art;
using Content.Catalogues;
using Content.Chooser;
using Rifleworks.Testing;

namespace Content.Tests.Art;

/// <summary>Pictures derived from content kept in the data folder's cache: read back when whole, made again when not.</summary>
public class ContentCacheTests
{
    /// <summary>
    /// Two RGBA pixels, so it fits the 2 × 1 size passed with it. The tests hand out clones because
    /// they share this array.
    /// </summary>
    private static readonly byte[] Picture = [10, 20, 30, 255, 40, 50, 60, 128];

    [Fact]
    public void A_picture_is_made_once_then_read_back_and_no_temporary_file_is_left()
    {
        using var folder = new TempFolder("rw-cache-");
        var cache = new ContentCache(folder.Path);
        var made = 0;
        // Counts its calls, which shows that the second load was served without making the picture
        // again.
        byte[] Make() { made++; return (byte[])Picture.Clone(); }

        Assert.Equal(Picture, cache.Load("key", 2, 1, Make, out var first));
        Assert.Equal(Picture, cache.Load("key", 2, 1, Make, out var second));

        Assert.Equal((false, true, 1), (first, second, made));
        // The comparison is with the whole folder listing, so a leftover temporary file fails it
        // as surely as a missing cache file.
        Assert.Equal([cache.FileOf("key")], Directory.GetFiles(folder.Path));
    }

    /// <summary>
    /// The labels must match the cases of the switch in the test below. "not a cache file" has no
    /// case and relies on the default branch, so a new label without its own case would silently
    /// repeat that one.
    /// </summary>
    public static TheoryData<string> Damages => new("empty", "truncated", "pixel flipped", "checksum flipped", "other size", "not a cache file");

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_mismatched_file_is_ignored_made_again_and_replaced(string damage)
    {
        // Must exist before the cache is read, since the errors reported by the load are collected
        // here.
        using var game = new TestGame();
        using var folder = new TempFolder("rw-cache-");
        var cache = new ContentCache(folder.Path);
        cache.Load("key", 2, 1, () => (byte[])Picture.Clone(), out _);
        var file = cache.FileOf("key");
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "empty": bytes = []; break;
            case "truncated": bytes = bytes[..^5]; break;
            // The pixels start at byte 12, so this is the second channel of the first pixel: 20
            // becomes 84 while the length stays right.
            case "pixel flipped": bytes[13] ^= 0x40; break;
            case "checksum flipped": bytes[^1] ^= 0x01; break;
            // Turns the stored 2 × 1 into 1 × 2. The pixel count and file length still agree, so
            // the sizes themselves have to be compared with those asked for.
            case "other size": bytes[4] = 1; bytes[8] = 2; break;
            default: bytes = "hello, not a picture at all, but long enough to fool a size check!!!"u8.ToArray(); break;
        }
        File.WriteAllBytes(file, bytes);
        // The worker threads' read says nothing and gives nothing; the read that follows reports.
        Assert.Null(cache.TryReadQuietly("key", 2, 1));
        Assert.Empty(game.Errors);

        var made = 0;
        var got = cache.Load("key", 2, 1, () => { made++; return (byte[])Picture.Clone(); }, out var fromCache);

        Assert.Equal(Picture, got);
        Assert.Equal((false, 1), (fromCache, made));
        Assert.Contains(game.Errors, e => e.Contains(file));
        // The factory throws, so this load can succeed only by reading the file that the previous
        // load wrote over the damaged one.
        cache.Load("key", 2, 1, () => throw new InvalidOperationException("the replaced file should serve"), out var again);
        Assert.True(again);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_only_the_making()
    {
        using var game = new TestGame();
        using var folder = new TempFolder("rw-cache-");
        // An ordinary file takes the place of the parent folder, so "masks" cannot be created
        // below it. This fails without touching permissions.
        var blocked = Path.Combine(folder.Path, "blocked");
        File.WriteAllText(blocked, "a file where the cache folder should be");
        var cache = new ContentCache(Path.Combine(blocked, "masks"));

        Assert.Equal(Picture, cache.Load("key", 2, 1, () => (byte[])Picture.Clone(), out var fromCache));
        Assert.False(fromCache);
        Assert.Contains(game.Errors, e => e.Contains("cannot be cached"));
    }

    [Fact]
    public void Keys_follow_every_input_and_colours_survive_the_trip_through_bytes()
    {
        static string KeyOf(string style, int seed, float scale) => ContentCache.Key(w => { w.Write(style); w.Write(seed); w.Write(scale); });
        // The last three keys differ from the first in one input each: seed, scale, then style. An
        // input dropped from the key would make two of them equal.
        var keys = new[] { KeyOf("Woodland", 1, 3f), KeyOf("Woodland", 2, 3f), KeyOf("Woodland", 1, 3.5f), KeyOf("Desert", 1, 3f) };
        Assert.Equal(keys.Length, keys.Distinct().Count());
        // The same inputs must give the same key again, or a stored picture would never be found.
        Assert.Equal(KeyOf("Woodland", 1, 3f), keys[0]);

        // The third colour tests rounding and clamping: 0.5 × 255 = 127.5 becomes 128, 0.25 × 255
        // = 63.75 becomes 64, 1.2 is held to 1 and -0.1 to 0. In the fourth, NaN becomes 0. The
        // first two survive exactly.
        Color[] colours = [new(0, 0, 0, 1), new(1, 0, 0, 1), new(0.5f, 0.25f, 1.2f, -0.1f), new(float.NaN, 1, 0, 0)];
        var back = new Color[colours.Length];
        ContentCache.ToColors(ContentCache.ToBytes(colours), back);
        Assert.Equal(colours[..2], back[..2]);
        Assert.Equal(new Color(128 / 255f, 64 / 255f, 1, 0), back[2]);
        Assert.Equal(new Color(0, 1, 0, 0), back[3]);
    }

    [Fact]
    public void Masks_are_read_from_the_data_folder_on_a_later_start_and_a_damaged_one_is_made_again()
    {
        using var g = new ContentGame();
        var expected = ContentCache.ToBytes(CamoMasks.Generate(CamoStyle.Urban, 5, 4, 64));

        // A start with an empty cache makes the mask and keeps it; the next start reads it.
        Assert.Equal(expected, CamoMasks.Cached(CamoStyle.Urban, 5, 4, 64, out var cold));
        var file = Path.Combine(Application.persistentDataPath, "cache", CamoMasks.CACHE_FOLDER, CamoMasks.CacheKey(CamoStyle.Urban, 5, 4, 64) + ".rgba");
        Assert.True(File.Exists(file));
        Assert.Equal(expected, CamoMasks.Cached(CamoStyle.Urban, 5, 4, 64, out var warm));
        Assert.Equal((false, true), (cold, warm));

        // A damaged file is made again, never shown.
        var bytes = File.ReadAllBytes(file);
        // First channel of pixel 100, after the 12 bytes before the pixels. Flipping all its bits
        // changes the value whatever the mask holds there.
        bytes[12 + 4 * 100] ^= 0xFF;
        File.WriteAllBytes(file, bytes);
        Assert.Equal(expected, CamoMasks.Cached(CamoStyle.Urban, 5, 4, 64, out var mended));
        Assert.False(mended);

        // Another seed is another file.
        Assert.NotEqual(CamoMasks.CacheKey(CamoStyle.Urban, 5, 4, 64), CamoMasks.CacheKey(CamoStyle.Urban, 6, 4, 64));
    }

    [Theory]
    [InlineData(CamoStyle.Plain, 32)]
    [InlineData(CamoStyle.Woodland, 64)]
    [InlineData(CamoStyle.Digital, 32)]
    [InlineData(CamoStyle.Marsh, 4)]
    public void The_bytes_a_cache_keeps_are_the_mask_in_colours_byte_for_byte(CamoStyle style, int size) =>
        Assert.Equal(ContentCache.ToBytes(CamoMasks.Generate(style, 7, 3, size)), CamoMasks.GenerateRgba(style, 7, 3, size));

    /// <summary>
    /// The first and last entries are the same mask, so a repeated request is covered too: the last
    /// Create finds its mask already taken by the first and must still give the right pixels.
    /// </summary>
    [Fact]
    public void Masks_made_side_by_side_on_a_first_start_are_the_masks_made_one_by_one_and_are_cached_once_each()
    {
        using var g = new ContentGame();
        // Seeds of this test only, so no other test's masks are in the process already.
        (CamoStyle Style, int Seed, float Scale, int Size)[] masks =
            [(CamoStyle.Woodland, 91001, 4, 64), (CamoStyle.TigerStripe, 91002, 3, 64), (CamoStyle.Digital, 91003, 5, 64), (CamoStyle.Woodland, 91001, 4, 64)];
        CamoMasks.Prepare(masks);
        Assert.All(masks, m => Assert.True(CamoMasks.IsWaiting(m.Style, m.Seed, m.Scale, m.Size)));

        foreach (var m in masks)
        {
            var tex = CamoMasks.Create("PreparedMask", m.Style, m.Seed, m.Scale, m.Size);
            Assert.False(CamoMasks.IsWaiting(m.Style, m.Seed, m.Scale, m.Size));
            // The expected mask is generated afresh here, so a result handed to the wrong key by
            // the parallel work would show.
            Assert.Equal(ContentCache.ToBytes(CamoMasks.Generate(m.Style, m.Seed, m.Scale, m.Size)), ContentCache.ToBytes(tex.PixelSpan));
            Assert.True(File.Exists(ContentCache.InDataFolder(CamoMasks.CACHE_FOLDER).FileOf(CamoMasks.CacheKey(m.Style, m.Seed, m.Scale, m.Size))));
        }
        // Preparing them again makes none: they are kept.
        CamoMasks.Prepare(masks);
        Assert.All(masks, m => Assert.False(CamoMasks.IsWaiting(m.Style, m.Seed, m.Scale, m.Size)));
    }

    [Theory]
    [InlineData("whole")]
    [InlineData("broken")]
    public void The_head_start_reads_the_mask_catalogue_on_a_worker_and_a_broken_one_is_left_to_the_load(string catalogue)
    {
        // Declared before the game because disposal runs in reverse: the game, whose data
        // directory lies inside, ends before the folder is removed.
        using var folder = new TempFolder("rw-cache-");
        using var game = new TestGame(new GameHostOptions { DataDirectory = Path.Combine(folder.Path, "data") });
        var assets = Directory.CreateDirectory(Path.Combine(folder.Path, "assets")).FullName;
        // Seeds of this test only; the size and a scale left out take the catalogue's defaults.
        var seed = catalogue == "whole" ? 91021 : 91031;
        // B leaves out its scale and must be prepared with 4. C names an unknown style, which must
        // not keep A and B from being prepared.
        var whole = "{\"type\": \"Content.Catalogues.CamoMaskCatalogue\", \"name\": \"CamoMasks\", \"data\": {\"masks\": [" +
            $"{{\"name\": \"A\", \"style\": \"Jungle\", \"seed\": {seed}, \"scale\": 2}}, {{\"name\": \"B\", \"style\": \"Snow\", \"seed\": {seed + 1}}}, " +
            $"{{\"name\": \"C\", \"style\": \"NoSuchStyle\", \"seed\": {seed + 2}}}]}}}}";
        // Cutting 40 characters ends the text inside C's entry. A and B are still complete in it,
        // yet neither may be waiting afterwards: a catalogue that does not parse prepares nothing.
        File.WriteAllText(Path.Combine(assets, CamoMaskCatalogue.ASSET_NAME + ".json"), catalogue == "whole" ? whole : whole[..^40]);

        // Waited for here without leaving the test's thread, which holds the game.
        var headStart = ContentAssets.BeginMasks(assets);
        Assert.True(SpinWait.SpinUntil(() => headStart.IsCompleted, TimeSpan.FromSeconds(60)), "the head start never ended");
        var size = CamoMaskCatalogue.DEFAULT_SIZE;
        Assert.Equal(catalogue == "whole", CamoMasks.IsWaiting(CamoStyle.Jungle, seed, 2, size));
        Assert.Equal(catalogue == "whole", CamoMasks.IsWaiting(CamoStyle.Snow, seed + 1, 4, size));
        // Holds for the broken catalogue as well: the head start stays silent about it.
        Assert.Empty(game.Errors);
        if (catalogue == "whole")
            Assert.Equal(ContentCache.ToBytes(CamoMasks.Generate(CamoStyle.Snow, seed + 1, 4, size)), ContentCache.ToBytes(CamoMasks.Create("B", CamoStyle.Snow, seed + 1, 4, size).PixelSpan));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_a_later_start_cached_masks_are_read_ahead_and_a_damaged_one_is_made_again_and_reported(bool damaged)
    {
        using var g = new ContentGame();
        // A mask of this test only, cached by an earlier start: the file holds a picture the generator would not make.
        var m = (Style: CamoStyle.Spots, Seed: damaged ? 91012 : 91011, Scale: 3f, Size: 16);
        var key = CamoMasks.CacheKey(m.Style, m.Seed, m.Scale, m.Size);
        var cache = ContentCache.InDataFolder(CamoMasks.CACHE_FOLDER);
        // A repeating pattern with full alpha, for example byte 5 is 5 % 7 × 30 = 150 and byte 7
        // is 255. Getting it back from Create proves that the pixels came from the file and not
        // from the generator.
        var stored = Enumerable.Range(0, m.Size * m.Size * 4).Select(i => (byte)(i % 4 == 3 ? 255 : i % 7 * 30)).ToArray();
        cache.Load(key, m.Size, m.Size, () => stored, out _);
        if (damaged)
        {
            var bytes = File.ReadAllBytes(cache.FileOf(key));
            // First channel of pixel 2, after the 12 leading bytes: 30 becomes 14.
            bytes[20] ^= 0x10;
            File.WriteAllBytes(cache.FileOf(key), bytes);
        }

        CamoMasks.Prepare([m]);
        Assert.True(CamoMasks.IsWaiting(m.Style, m.Seed, m.Scale, m.Size));
        var tex = CamoMasks.Create("ReadAhead", m.Style, m.Seed, m.Scale, m.Size);
        var expected = damaged ? ContentCache.ToBytes(CamoMasks.Generate(m.Style, m.Seed, m.Scale, m.Size)) : stored;
        Assert.Equal(expected, ContentCache.ToBytes(tex.PixelSpan));
        // The error must name the file when it was damaged, and must be absent when it was whole.
        Assert.Equal(damaged, g.Game.Errors.Any(e => e.Contains(cache.FileOf(key)) && e.Contains("damaged")));
        // The remade mask has also replaced the damaged file, so a quiet read now finds it.
        if (damaged) Assert.Equal(expected, cache.TryReadQuietly(key, m.Size, m.Size));
    }
}

/// <summary>Pictures wait for their first drawing: loading the rifles renders no part icon.</summary>
public class PictureDeferralTests
{
    [Fact]
    public void A_templates_icons_are_rendered_when_first_read_and_show_the_part()
    {
        using var g = new ContentGame();
        var template = Content.Guns.RifleTemplates.Get("Ar15");
        var items = template.GetComponentsInChildren<global::BuildItemGoType>(includeInactive: true).Where(i => i.Icon?.texture.name.StartsWith("Icon_") == true).ToList();
        Assert.NotEmpty(items);
        Assert.All(items, i => Assert.False(i.Icon!.texture.PixelsMade, i.Icon.texture.name));

        var item = items[0];
        // Reading the pixels is what triggers the rendering; until here the texture has only its
        // name and size to show.
        var pixels = item.Icon!.texture.GetPixels();
        Assert.Equal(PartIcons.Render(item.gameObject, null), pixels);
        // Guards against an empty picture, which would pass the comparison above if both
        // renderings were blank.
        Assert.Contains(pixels, p => p.a > 0.9f);
        // Reading one icon must leave the others unrendered. This needs at least two matching
        // items with separate textures, since otherwise the last would be the one just read.
        Assert.False(items[^1].Icon!.texture.PixelsMade);
    }
}
