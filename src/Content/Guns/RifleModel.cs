/*
 * Turns a RifleFrame's measurements into a tree of scene objects. Build walks the rifle group by
 * group; Part makes each visible object, taking its mesh from a cache or from a shape function,
 * and Activate leaves one alternative showing in each group. Along the way the Categories and
 * Named dictionaries are filled, and RifleFiringParts.Wire later reads them to attach the trigger,
 * muzzle points and emitters, so Build has to run before Wire. Object names and nesting are a
 * contract too: the animation clips address parts by paths such as
 * "Receiver/UpperReceiver/ChargingHandle".
 */
using Platform.Meshes;

namespace Content.Guns;

/// <summary>
/// Builds the scene objects of one rifle family: every part and every alternative of it, each a scene
/// object with a mesh and a material, grouped under one object per part category. The first alternative
/// of each category is switched on. Gun templates add the builders and the firing components on top.
/// </summary>
public sealed class RifleModel
{
    /// <summary>Metres per camouflage tile on every part, so patterns match from part to part.</summary>
    public const float CAMO_TILE = 0.16f;

    /// <summary>How far the pattern turns about the bore per tile along a round part, so it never repeats in line.</summary>
    public const float ROUND_TWIST = 0.3f;

    private readonly RifleFrame _f;
    private readonly Func<string, Material> _material;
    /// <summary>
    /// Finished meshes by "frame id/mesh key". A dictionary passed in by the caller is used
    /// directly, so several models can share meshes; the frame id in the key keeps the families
    /// apart.
    /// </summary>
    private readonly Dictionary<string, Mesh> _meshCache;

    public RifleModel(RifleFrame frame, Func<string, Material> material, Dictionary<string, Mesh>? meshCache = null)
    {
        _f = frame;
        _material = material;
        _meshCache = meshCache ?? new Dictionary<string, Mesh>();
    }

    /// <summary>
    /// Null until Build has run, despite the non-nullable type. Category parents its objects here,
    /// so Build sets it before anything else.
    /// </summary>
    public GameObject Root { get; private set; } = null!;

    /// <summary>Category objects by name ("Stocks", "Grips", ...); their children are the alternatives.</summary>
    public Dictionary<string, GameObject> Categories { get; } = new();

    /// <summary>Named objects the template wires up: "Trigger", "MuzzleMount", barrels' "MuzzlePoint"s ...</summary>
    public Dictionary<string, GameObject> Named { get; } = new();

    /// <summary>Builds the rifle under <paramref name="parent"/> (at the top of the scene when none).</summary>
    public GameObject Build(Transform? parent = null)
    {
        var f = _f;
        Root = new GameObject(f.Id);
        if (parent is not null) Root.transform.SetParent(parent, false);
        // The fire clip moves "Receiver" and the category objects by local X, starting and ending
        // at 0. They therefore have to stay at x = 0 under the root, or the first shot would shift
        // them.
        var receiver = Child(Root, "Receiver");
        var upper = Part(receiver, "UpperReceiver", "upper", () => ReceiverShapes.Upper(f), "AnodizedBlack");
        Named["UpperReceiver"] = upper;
        // A child of the upper, so it recoils with the receiver while the load clip slides it
        // separately along its own local X.
        Named["ChargingHandle"] = Part(upper, "ChargingHandle", "charging", () => ReceiverShapes.ChargingHandle(f), "AnodizedBlack");
        var lower = Part(receiver, "LowerReceiver", "lower", () => ReceiverShapes.Lower(f), "AnodizedBlack");
        Named["LowerReceiver"] = lower;
        var trigger = Part(lower, "Trigger", "trigger", () => ReceiverShapes.Trigger(f), "NitrideBlack");
        // The blade's mesh is drawn around its pin, so the object has to sit on that pin for a
        // rotation to swing it correctly. Lower draws the pin at the same TriggerPivot: (0.066,
        // -0.036) for the AR-15, (0.0818, -0.0418) for the .308.
        trigger.transform.localPosition = new Vector3(f.TriggerPivot, 0);
        Named["Trigger"] = trigger;

        var barrels = Category("Barrels");
        foreach (var inches in f.BarrelInches)
        {
            // 14.5 becomes "Barrel14_5in" and 16 becomes "Barrel16in". The invariant culture
            // guarantees a dot for Replace to find, so names don't change with the machine's
            // language.
            var name = $"Barrel{inches.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture).Replace('.', '_')}in";
            var barrel = Part(barrels, name, $"barrel{inches}", () => BarrelShapes.Barrel(f, inches), "BarrelSteel");
            var point = Child(barrel, "MuzzlePoint");
            // Measured from the bolt face, not from the receiver's front: for the 14.5 inch AR-15
            // barrel, 0.186 - 0.066 + 14.5 * 0.0254 = 0.4883 m.
            point.transform.localPosition = new Vector3(f.MuzzleX(inches), 0, 0);
            Named[name + "/MuzzlePoint"] = point;
        }
        ActivateFirst(barrels);

        var mount = Child(Root, "MuzzleMount");
        Named["MuzzleMount"] = mount;
        // Placed at the second barrel length, so a frame needs at least two entries in
        // BarrelInches. For the AR-15 that is 16 inches: 0.120 + 0.4064 = 0.5264 m. One mount
        // under the root serves all barrel lengths.
        mount.transform.localPosition = new Vector3(f.MuzzleX(f.BarrelInches[1]), 0, 0);
        // Wire treats each child of this object as a muzzle device and looks up its "FlashPoint",
        // so only devices belong directly under it, each with a FlashPoint call. It is registered
        // by hand because Category would parent it to the root.
        var muzzles = Child(mount, "Muzzles");
        Categories["Muzzles"] = muzzles;
        // A part carries one mesh and one material, so a shape in two materials becomes a part
        // plus a child part. The shape function returns both halves and each Part call picks one;
        // as a child, the second half is hidden along with its owner.
        var flash = Part(muzzles, "FlashHider", "flash", () => BarrelShapes.FlashHider(f).body, "NitrideBlack");
        Part(flash, "Slots", "flashSlots", () => BarrelShapes.FlashHider(f).slots, "DetailBlack");
        FlashPoint(flash, 0.042f);
        var comp = Part(muzzles, "Compensator", "comp", () => BarrelShapes.Compensator(f).body, "NitrideBlack");
        Part(comp, "Ports", "compPorts", () => BarrelShapes.Compensator(f).ports, "DetailBlack");
        FlashPoint(comp, 0.050f);
        // Wire recognises the silencer by this exact object name, so renaming it would make it
        // count as an ordinary device.
        var can = Part(muzzles, "Silencer", "silencer", () => BarrelShapes.Silencer(f), "CeramicTungsten", round: BarrelShapes.SilencerRadius(f));
        FlashPoint(can, f.Id == "Ar308" ? 0.185f : 0.165f);
        ActivateFirst(muzzles);

        // Order matters below, because the default is chosen by child index: QuadRail 0,
        // SlimSlotted 1, ClassicRound 2. Inserting a handguard before the last one would change
        // what the .308 shows.
        var handguards = Category("Handguards");
        var quad = Part(handguards, "QuadRail", "quad", () => HandguardShapes.QuadRail(f), "AnodizedBlack", round: HandguardShapes.QuadRadius(f));
        var covers = Child(quad, "RailCovers");
        Categories["RailCovers"] = covers;
        // An empty object standing for bare rails; being first, it is the default.
        Child(covers, "NoCovers");
        Part(covers, "LadderCovers", "ladder", () => HandguardShapes.RailCovers(f, panels: false), "PolymerBlack", round: HandguardShapes.QuadRadius(f));
        Part(covers, "PanelCovers", "panels", () => HandguardShapes.RailCovers(f, panels: true), "PolymerBlack", round: HandguardShapes.QuadRadius(f));
        ActivateFirst(covers);
        var slotted = Part(handguards, "SlimSlotted", "slotted", () => HandguardShapes.Slotted(f).body, "AnodizedBlack", round: HandguardShapes.SlottedRadius(f));
        Part(slotted, "Slots", "slottedSlots", () => HandguardShapes.Slotted(f).slots, "DetailBlack");
        // The .308 keeps the slot names (saved looks find parts by them) but has its own furniture.
        if (f.BattleFurniture) Part(handguards, "ClassicRound", "classic", () => HandguardShapes.Wooden(f), "WalnutWood", round: HandguardShapes.WoodenRadius(f));
        else Part(handguards, "ClassicRound", "classic", () => HandguardShapes.Classic(f), "PolymerBlack", round: HandguardShapes.ClassicRadius(f));
        // A battle rifle comes in its wooden handguard; the AR-15 in its quad rail.
        Activate(handguards, f.BattleFurniture ? 2 : 0);

        var stocks = Category("Stocks");
        // The furniture choice is repeated for body and pad, and both must pick the same stock or
        // the pad would not match its body. The mesh key can stay the same for either shape
        // because Part prefixes the frame id.
        var carbine = Part(stocks, "CarbineStock", "stockCarbine", () => (f.BattleFurniture ? StockShapes.Marksman(f) : StockShapes.Collapsible(f)).body, "PolymerBlack");
        Part(carbine, "ButtPad", "stockCarbinePad", () => (f.BattleFurniture ? StockShapes.Marksman(f) : StockShapes.Collapsible(f)).pad, "RubberBlack");
        var fixedStock = Part(stocks, "FixedStock", "stockFixed", () => (f.BattleFurniture ? StockShapes.Thumbhole(f) : StockShapes.FixedA2(f)).body, "PolymerBlack");
        Part(fixedStock, "ButtPlate", "stockFixedPlate", () => (f.BattleFurniture ? StockShapes.Thumbhole(f) : StockShapes.FixedA2(f)).plate, "DetailBlack");
        var precision = Part(stocks, "PrecisionStock", "stockPrecision", () => StockShapes.Precision(f).body, "PolymerBlack");
        Part(precision, "Fittings", "stockPrecisionFit", () => StockShapes.Precision(f).fittings, "AnodizedBlack");
        ActivateFirst(stocks);

        var grips = Category("Grips");
        Part(grips, "A2Grip", "gripA2", () => StockShapes.Grip(f, "A2"), "PolymerBlack");
        Part(grips, "ErgonomicGrip", "gripErgo", () => StockShapes.Grip(f, "Ergonomic"), "PolymerBlack");
        Part(grips, "VerticalGrip", "gripVertical", () => StockShapes.Grip(f, "Vertical"), "PolymerBlack");
        ActivateFirst(grips);

        var sights = Category("Sights");
        Part(sights, "FlipUpSights", "flipUp", () => SightShapes.FlipUp(f), "AnodizedBlack");
        Part(sights, "CarryHandle", "carry", () => SightShapes.CarryHandle(f), "AnodizedBlack");
        var dot = Part(sights, "RedDot", "redDot", () => SightShapes.RedDot(f).body, "AnodizedBlack");
        Part(dot, "Lens", "redDotLens", () => SightShapes.RedDot(f).lens, "LensGlass");
        var scope = Part(sights, "Scope", "scope", () => SightShapes.Scope(f).body, "AnodizedBlack");
        Part(scope, "Lens", "scopeLens", () => SightShapes.Scope(f).lens, "LensGlass");
        var mounts = Child(scope, "ScopeMounts");
        Categories["ScopeMounts"] = mounts;
        Part(mounts, "ScopeRings", "ringsLow", () => SightShapes.ScopeMount(f, "Rings"), "AnodizedBlack");
        Part(mounts, "CantileverMount", "ringsCantilever", () => SightShapes.ScopeMount(f, "Cantilever"), "AnodizedBlack");
        Part(mounts, "QuickDetachRings", "ringsQd", () => SightShapes.ScopeMount(f, "QuickDetach"), "AnodizedBlack");
        ActivateFirst(mounts);
        ActivateFirst(sights);

        var mags = Category("Magazines");
        // The first magazine added in each branch is the one shown: 20 for straight magazines, 30
        // otherwise.
        if (f.StraightMagazine)
        {
            Magazine(mags, "Magazine20", () => MagazineShapes.Box(f, 0.150f, 0.150f, 0f, f.W(0.026f)), "AnodizedBlack");
            Magazine(mags, "Magazine25", () => MagazineShapes.Box(f, 0.180f, 0.180f, 0f, f.W(0.026f)), "PolymerBlack");
            Magazine(mags, "Magazine10", () => MagazineShapes.Box(f, 0.095f, 0.095f, 0f, f.W(0.026f)), "AnodizedBlack");
        }
        else
        {
            Magazine(mags, "Magazine30", () => MagazineShapes.Box(f, 0.185f, 0.060f, 19f, f.W(0.0225f)), "AnodizedBlack");
            Magazine(mags, "Magazine40", () => MagazineShapes.Box(f, 0.245f, 0.060f, 26f, f.W(0.0225f)), "PolymerBlack");
            Magazine(mags, "DrumMagazine", () => MagazineShapes.Drum(f), "PolymerBlack");
        }
        ActivateFirst(mags);

        // Where the chambered round would be seen, and the cartridge on top of the magazine.
        var chamber = Child(Root, "LoadedBullet");
        chamber.transform.localPosition = new Vector3(f.BoltFace - 0.02f, 0, 0);
        Named["LoadedBullet"] = chamber;
        var head = Part(chamber, "BulletHead", "bulletHead", Cartridge, "Brass");
        Named["LoadedBulletHead"] = head;
        // Hiding the parent hides the cartridge as well, while "LoadedBulletHead" keeps its own
        // active flag and can be switched separately.
        chamber.SetActive(false);
        // Hangs from the root, so the reload clip's movement of "Magazines" does not carry it.
        var magBullet = Part(Root, "MagazineBullet", "magBullet", Cartridge, "Brass");
        magBullet.transform.localPosition = new Vector3(f.MagwellRear + 0.004f, f.MagTop + 0.004f, 0);
        Named["MagazineBullet"] = magBullet;
        var ejection = Child(Root, "EjectionPoint");
        // On the +Z side, 4 mm outside the receiver wall, so cases start clear of the body: z =
        // 0.0135 + 0.004 = 0.0175 m for the AR-15.
        ejection.transform.localPosition = new Vector3(f.X(0.09f), f.Y(0.002f), f.UpperHalfWidth + 0.004f);
        Named["EjectionPoint"] = ejection;
        var def = Child(Root, "DefaultMuzzlePoint");
        def.transform.localPosition = new Vector3(f.MuzzleX(f.BarrelInches[1]), 0, 0);
        Named["DefaultMuzzlePoint"] = def;
        return Root;
    }

    /// <summary>
    /// Lathed along X from the base at 0 to the tip at len, pointing at the muzzle. The wall tapers
    /// slightly to 62% of the length, then narrows sharply by 68% to form the shoulder: from 35.3
    /// mm to 38.8 mm on the 57 mm round.
    /// </summary>
    private MeshBuilder Cartridge()
    {
        var b = new MeshBuilder();
        var r = _f.Id == "Ar308" ? 0.0060f : 0.0048f;
        var len = _f.Id == "Ar308" ? 0.071f : 0.057f;
        b.Lathe([new(0, r), new(len * 0.62f, r * 0.95f), new(len * 0.68f, r * 0.62f), new(len * 0.75f, r * 0.6f), new(len, r * 0.15f)], 12);
        return b;
    }

    /// <summary>
    /// The shape function runs once for the body and once for the floor plate, and not at all for a
    /// mesh already cached. The name goes into the mesh keys, so it has to be unique within a
    /// family.
    /// </summary>
    private void Magazine(GameObject parent, string name, Func<(MeshBuilder body, MeshBuilder floor)> shape, string material)
    {
        var mag = Part(parent, name, "mag" + name, () => shape().body, material);
        Part(mag, "FloorPlate", "mag" + name + "Floor", () => shape().floor, "PolymerBlack");
    }

    private void FlashPoint(GameObject device, float x)
    {
        var p = Child(device, "FlashPoint");
        p.transform.localPosition = new Vector3(x, 0, 0);
        Named[device.name + "/FlashPoint"] = p;
    }

    private GameObject Category(string name)
    {
        var go = Child(Root, name);
        Categories[name] = go;
        return go;
    }

    private static void ActivateFirst(GameObject category) => Activate(category, 0);

    /// <summary>
    /// Sets every direct child, so a category may hold nothing but alternatives. An index outside
    /// the range hides them all. Nested groups such as RailCovers are not touched and need their
    /// own call.
    /// </summary>
    private static void Activate(GameObject category, int shown)
    {
        for (var i = 0; i < category.transform.childCount; i++)
            category.transform.GetChild(i).gameObject.SetActive(i == shown);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// A part with its mesh; a part turned about the bore (<paramref name="round"/>: its radius) wraps the
    /// camouflage around it, every other part takes it projected from the sides.
    /// </summary>
    private GameObject Part(GameObject parent, string name, string meshKey, Func<MeshBuilder> shape, string material, float round = 0f)
    {
        var go = Child(parent, name);
        var key = _f.Id + "/" + meshKey;
        // On a hit neither the shape nor the radius is looked at. Two parts given the same key
        // would share the first one's mesh, so each distinct shape needs its own key.
        if (!_meshCache.TryGetValue(key, out var mesh))
        {
            var built = shape();
            mesh = (round > 0 ? built.ProjectCylinderUvs(CAMO_TILE, round, ROUND_TWIST) : built.ProjectBoxUvs(CAMO_TILE)).ToMesh(key);
            _meshCache[key] = mesh;
        }
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        // The material is requested on each call, outside the cache, so models sharing meshes can
        // still differ in materials.
        go.AddComponent<MeshRenderer>().sharedMaterial = _material(material);
        return go;
    }
}
