using Content.Art;
using Database;

namespace Content.Catalogues;

/// <summary>
/// What the game's catalogues hold once loaded into a run: the materials and camouflage masks by name,
/// the paint catalogues, the default item sprite, the part names and prices, the settings and the gun
/// catalogue with its two templates.
/// </summary>
public sealed class LoadedContent
{
    public required IReadOnlyDictionary<string, Material> Materials { get; init; }
    /// <summary>The catalogue record of each material, by name.</summary>
    public required IReadOnlyDictionary<string, FinishRecord> Finishes { get; init; }
    /// <summary>The masks in catalogue order; the first is the plain one.</summary>
    public required IReadOnlyList<Texture2D> Masks { get; init; }
    public required Texture2D PlainMask { get; init; }
    public required ColorPropertyGroup PaintColors { get; init; }
    public required PropertyAndTextureGroupAsset CamoTextures { get; init; }
    public required ColorSwatchGroup DefaultSwatches { get; init; }
    public required Sprite DefaultItemSprite { get; init; }
    public required PartCatalogue Parts { get; init; }
    public required GameSettings Settings { get; init; }
    public required Model.Guns Guns { get; init; }

    public Material Material(string name) =>
        Materials.TryGetValue(name, out var m) ? m : throw new KeyNotFoundException($"No gun material named '{name}' in the material catalogue.");
}

/// <summary>
/// Loads the catalogues of assets/*.json into the running game and makes what they describe: the gun
/// materials, the camouflage masks (generated from their seeds), the paint groups over the swatch
/// assets, the default item sprite, and the gun catalogue (whose two templates are made on first use). Everything is registered in
/// the resource folder under its name, so saved looks find materials and textures again. Runs once
/// per run; later calls return the same content.
/// </summary>
public static class ContentAssets
{
    public const string PAINT_COLORS = "PaintColors";
    public const string CAMO_TEXTURES = "CamoTextures";
    public const string DEFAULT_ITEM_SPRITE = "DefaultItem";
    /// <summary>The sub-folder of the assets that holds the weekly reward calendars, one file each.</summary>
    public const string DAILY_REWARDS_FOLDER = "DailyRewards";

    private static readonly RunStatic<LoadedContent?> s_loaded = new();

    /// <summary>The content of this run, loading it from <see cref="AssetLibrary.DefaultFolder"/> on first use.</summary>
    public static LoadedContent Current => s_loaded.Value ?? Load(AssetLibrary.DefaultFolder);

    public static bool IsLoaded => s_loaded.Value is not null;

    private static readonly RunStatic<string?> s_failure = new();

    /// <summary>
    /// Why this run's catalogues could not be loaded, once a load has failed; null while none has. The
    /// game cannot build a rifle without them, so the desktop ends the run with this as its one message.
    /// </summary>
    public static string? LoadFailure => s_failure.Value;

    /// <summary>
    /// Loads the catalogues from <paramref name="folder"/> (once per run). A catalogue that is missing or
    /// unreadable is an error naming it: the game cannot build guns without them.
    /// </summary>
    public static LoadedContent Load(string folder)
    {
        if (s_loaded.Value is { } done) return done;
        try
        {
            return LoadOnce(folder);
        }
        catch (Exception e) when (e is InvalidDataException or KeyNotFoundException or InvalidOperationException)
        {
            s_failure.Value ??= e.Message;
            throw;
        }
    }

    private static LoadedContent LoadOnce(string folder)
    {
        var report = AssetLibrary.LoadFolder(folder);
        if (!report.Ok)
            throw new InvalidDataException("The game's catalogues could not be read: " + string.Join("; ", report.Failures.Select(f => $"{Path.GetFileName(f.File)}: {f.Reason}")));

        var masksCat = Require<CamoMaskCatalogue>(CamoMaskCatalogue.ASSET_NAME);
        var masks = new List<Texture2D>();
        var items = new List<TextureItem>();
        var styles = new List<CamoStyle>();
        foreach (var m in masksCat.masks)
        {
            if (!Enum.TryParse<CamoStyle>(m.style, out var style))
                throw new InvalidDataException($"The camouflage '{m.name}' has the unknown style '{m.style}'.");
            if (string.IsNullOrEmpty(m.name) || m.name.Contains(' '))
                throw new InvalidDataException($"The camouflage '{m.name}' needs a name without spaces: saved looks find it by that name.");
            styles.Add(style);
        }
        // On a first start the masks are made all at once on the machine's cores, not one after another.
        CamoMasks.Prepare(masksCat.masks.Select((m, i) => (styles[i], m.seed, m.scale, masksCat.size)));
        foreach (var (m, style) in masksCat.masks.Zip(styles))
        {
            var tex = CamoMasks.Create(m.name, style, m.seed, m.scale, masksCat.size);
            Resources.Register(tex, m.name);
            masks.Add(tex);
            items.Add(new TextureItem("", m.coins > 0, m.displayName, tex, new LockDetails(m.coins > 0, m.coins)));
        }
        if (masks.Count == 0) throw new InvalidDataException("The camouflage catalogue lists no masks.");
        var plain = masks[0];
        var camo = ScriptableObject.CreateInstance<PropertyAndTextureGroupAsset>();
        camo.name = CAMO_TEXTURES;
        camo.SetGroup(new PropertyAndTextureGroup(masksCat.propertyName, items.ToArray()));
        Resources.Register(camo, CAMO_TEXTURES);

        var paint = Require<PaintPropertyCatalogue>(PaintPropertyCatalogue.ASSET_NAME);
        var properties = paint.properties.Select(p => new ColorPropertyGroup.ColorProperty(p.propertyName, Require<ColorSwatchGroup>(p.swatches))).ToArray();
        var colors = ScriptableObject.CreateInstance<ColorPropertyGroup>();
        colors.name = PAINT_COLORS;
        colors.SetColorProperties(properties);
        Resources.Register(colors, PAINT_COLORS);

        var materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        var finishes = new Dictionary<string, FinishRecord>(StringComparer.Ordinal);
        foreach (var f in Require<MaterialCatalogue>(MaterialCatalogue.ASSET_NAME).finishes)
        {
            finishes.Add(f.name, f);
            var m = GunMaterials.Create(f, plain);
            materials.Add(f.name, m);
            Resources.Register(m, f.name);
        }

        var spriteTex = ItemSprites.DefaultTexture(DEFAULT_ITEM_SPRITE);
        var sprite = Sprite.Create(spriteTex, DEFAULT_ITEM_SPRITE);
        Resources.Register(spriteTex, DEFAULT_ITEM_SPRITE);
        Resources.Register(sprite, DEFAULT_ITEM_SPRITE);

        var content = new LoadedContent
        {
            Materials = materials,
            Finishes = finishes,
            Masks = masks,
            PlainMask = plain,
            PaintColors = colors,
            CamoTextures = camo,
            DefaultSwatches = properties[0].colorSwatches!,
            DefaultItemSprite = sprite,
            Parts = Require<PartCatalogue>(PartCatalogue.ASSET_NAME),
            Settings = Require<GameSettings>(GameSettings.ASSET_NAME),
            Guns = Require<Model.Guns>(Model.Guns.ASSET_NAME),
        };
        s_loaded.Value = content;

        // The catalogue file holds ids, names and stats; each template is made the first time a screen
        // asks for it (building one is most of the catalogue's cost), so the menu starts without them.
        var entries = content.Guns.ToList();
        content.Guns.SetGuns(entries.Select(g => new Model.Gun(Enum.Parse<Model.Gun.CommonGunIds>(g.Id),
            () => Guns.RifleTemplates.Get(g.Id).GetComponent<Game.Gun>() ?? throw new InvalidOperationException($"The template of '{g.Id}' has no gun on its root."),
            g.TypeName ?? g.Id, g.Stats)));
        content.Guns.Init();
        return content;
    }

    /// <summary>
    /// Starts reading the camouflage masks' catalogue in <paramref name="folder"/> on a worker thread and
    /// then reading or making its masks there (<see cref="CamoMasks.Prepare(IEnumerable{ValueTuple{CamoStyle, int, float, int}}, ContentCache?)"/>),
    /// and returns at once. The desktop calls it before it opens its window, so the masks are done while
    /// the window opens; <see cref="Load"/> takes them. This read is only a head start: whatever it cannot
    /// read or gets wrong, <see cref="Load"/> reads, makes and reports itself.
    /// </summary>
    public static Task BeginMasks(string folder)
    {
        if (IsLoaded) return Task.CompletedTask;
        var cache = ContentCache.InDataFolder(CamoMasks.CACHE_FOLDER);
        var file = Path.Combine(folder, CamoMaskCatalogue.ASSET_NAME + ".json");
        return Task.Run(() =>
        {
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
                var list = JsonUtility.FromJson<MaskList>(doc.RootElement.GetProperty("data").GetRawText());
                var masks = new List<(CamoStyle, int, float, int)>();
                foreach (var m in list.masks)
                    if (Enum.TryParse<CamoStyle>(m.style, out var style)) masks.Add((style, m.seed, m.scale, list.size));
                CamoMasks.Prepare(masks, cache);
            }
            catch (Exception) { /* Load reads the catalogue again and reports what is wrong with it */ }
        });
    }

    /// <summary>The part of the masks' catalogue that says which masks to make (its fields and defaults are the catalogue's).</summary>
    [Serializable]
    private sealed class MaskList
    {
        public int size = CamoMaskCatalogue.DEFAULT_SIZE;
        public List<CamoMaskRecord> masks = new();
    }

    /// <summary>
    /// The run's resource manager with the game's defaults: the camouflage save part, the paint catalogues
    /// and the default item sprite. An existing one is kept.
    /// </summary>
    public static ResourceManager EnsureResourceManager()
    {
        if (ResourceManager.Instance is { } rm) return rm;
        var c = Current;
        var go = new GameObject("ResourceManager");
        rm = go.AddComponent<ResourceManager>();
        var factory = ScriptableObject.CreateInstance<CamoSavePartFactory>();
        factory.name = "CamoSavePart";
        rm.SetUp([factory], c.CamoTextures, c.PaintColors, c.DefaultSwatches, c.DefaultItemSprite);
        rm.SetDailyRewards(Resources.LoadAll<DailyRewards>(DAILY_REWARDS_FOLDER));
        return rm;
    }

    private static T Require<T>(string name) where T : Object =>
        Resources.Load<T>(name) ?? throw new InvalidDataException($"The catalogue '{name}' ({typeof(T).Name}) is missing from the assets folder.");
}
