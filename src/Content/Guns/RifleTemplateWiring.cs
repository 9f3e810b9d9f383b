using Content.Art;
using Content.Catalogues;
using Database;

namespace Content.Guns;

/// <summary>
/// Puts the game's components on a built rifle, as the gun template's editor data: the firing gun, its
/// builder and state keeper on the root; a part-object builder on every part category, each alternative
/// an item with a rendered icon, its name and price from the part catalogue and its extras (the finish
/// of the part, and for some parts a further choice: rail covers, scope mounts); a material builder on
/// every paintable part, each finish carrying the part's paint builder.
/// </summary>
internal sealed class RifleTemplateWiring
{
    private static readonly string[] METAL = ["AnodizedBlack", "CeramicFde", "CeramicOdGreen", "CeramicTungsten"];
    private static readonly string[] POLYMER = ["PolymerBlack", "PolymerTan", "PolymerOdGreen"];
    private static readonly string[] FURNITURE = ["PolymerBlack", "PolymerTan", "PolymerOdGreen", "WalnutWood"];
    private static readonly string[] STEEL = ["BarrelSteel", "StainlessSteel", "NitrideBlack"];
    private static readonly string[] MUZZLE = ["NitrideBlack", "StainlessSteel", "CeramicTungsten"];
    private static readonly string[] CAN = ["CeramicTungsten", "AnodizedBlack", "CeramicFde", "CeramicOdGreen"];

    /// <summary>Objects whose flags change while firing; a saved look leaves them alone.</summary>
    public static readonly string[] IGNORED_IN_SAVES = ["LoadedBullet", "MagazineBullet"];

    private readonly RifleModel _model;
    private readonly LoadedContent _content;
    private readonly List<PartBuild> _all = new();
    private readonly List<GunBuilder.ButtonAndPartBuild> _buttons = new();

    private readonly (Component part, Component finish) _buttonTemplates;

    private RifleTemplateWiring(RifleModel model, LoadedContent content, (Component part, Component finish) buttonTemplates)
    {
        _model = model;
        _content = content;
        _buttonTemplates = buttonTemplates;
    }

    public static void Wire(RifleModel model, LoadedContent content, (Component part, Component finish) buttonTemplates) =>
        new RifleTemplateWiring(model, content, buttonTemplates).Wire();

    private void Wire()
    {
        var m = _model;
        var root = m.Root;
        var f = RifleTemplates.FrameOf(root.name);
        var gun = root.AddComponent<Game.Gun>();
        var builder = root.AddComponent<GunBuilder>();
        var state = root.AddComponent<SaveAndRestore>();
        state.SetIgnoreNames(IGNORED_IN_SAVES);

        var upper = Finish(m.Named["UpperReceiver"], "Upper Receiver", PartPosition.Center, METAL);
        var lower = Finish(m.Named["LowerReceiver"], "Lower Receiver", PartPosition.Center, METAL);
        var stocks = Choice("Stocks", "Stock", PartPosition.Left, p => [Finish(p, "Stock", PartPosition.Left, p.name == "FixedStock" || (f.BattleFurniture && p.name == "CarbineStock") ? FURNITURE : POLYMER)]);
        var grips = Choice("Grips", "Grip", PartPosition.Down, p => [Finish(p, "Grip", PartPosition.Down, POLYMER)]);
        var handguards = Choice("Handguards", "Handguard", PartPosition.Right, p => p.name switch
        {
            "QuadRail" => [Choice("RailCovers", "Rail Covers", PartPosition.Right, c => c.GetComponent<MeshRenderer>() is null ? [] : [Finish(c, "Rail Covers", PartPosition.Right, POLYMER)]), Finish(p, "Handguard", PartPosition.Right, METAL)],
            "ClassicRound" => [Finish(p, "Handguard", PartPosition.Right, f.BattleFurniture ? ["WalnutWood", .. POLYMER] : FURNITURE)],
            _ => [Finish(p, "Handguard", PartPosition.Right, METAL)],
        });
        var barrels = Choice("Barrels", "Barrel", PartPosition.Right, p => [Finish(p, "Barrel", PartPosition.Right, STEEL)]);
        var muzzles = Choice("Muzzles", "Muzzle Device", PartPosition.Right, p => [Finish(p, "Muzzle Device", PartPosition.Right, p.name == "Silencer" ? CAN : MUZZLE)]);
        var sights = Choice("Sights", "Sights", PartPosition.Up, p => p.name switch
        {
            "Scope" => [Choice("ScopeMounts", "Scope Mount", PartPosition.Up, _ => []), Finish(p, "Optic", PartPosition.Up, METAL)],
            _ => [Finish(p, p.name == "RedDot" ? "Optic" : "Sights", PartPosition.Up, METAL)],
        });
        var mags = Choice("Magazines", "Magazine", PartPosition.Down, p =>
            [Finish(p, "Magazine", PartPosition.Down, p.GetComponent<MeshRenderer>()!.sharedMaterial!.name == "PolymerBlack" ? POLYMER : METAL)]);

        builder.SetPartBuilders(_all, [stocks, grips, handguards, barrels, muzzles, sights, mags, upper, lower]);
        // Each button follows its part; the templates are the default ones of each kind.
        builder.SetButtons(_buttons, _buttonTemplates.part, _buttonTemplates.finish);

        // Muzzle devices sit on whichever barrel is fitted.
        var mount = m.Named["MuzzleMount"].AddComponent<MuzzleMount>();
        foreach (var barrel in m.Categories["Barrels"].transform.Kids())
            mount.muzzlePoints.Add(barrel.Find("MuzzlePoint")!);

        gun.SetUpGun(builder, f.StraightMagazine ? 20 : 30, fireDelay: f.StraightMagazine ? 0.18f : 0.07f, autoLoad: true, continues: !f.StraightMagazine);
        gun.SetUpEffects(m.Named["LoadedBullet"], m.Named["LoadedBulletHead"], m.Named["MagazineBullet"]);
        gun.EarlierList.Add(state);
        gun.LaterList.Add(builder);
        RifleFiringParts.Wire(m, gun, f);
    }

    /// <summary>A part-object builder on a category; each child is an alternative with the extras given.</summary>
    private GoTypePartBuilder Choice(string category, string displayName, PartPosition position, Func<GameObject, Component?[]> extras)
    {
        var cat = _model.Categories[category];
        var builder = cat.AddComponent<GoTypePartBuilder>();
        builder.SetUpPart(displayName, position);
        _all.Add(builder);
        _buttons.Add(new GunBuilder.ButtonAndPartBuild(builder, null, cat.transform));
        var items = new List<BuildItemGoType>();
        foreach (var t in cat.transform.Kids())
        {
            var part = t.gameObject;
            // A family may name a slot its own way ("Ar308/CarbineStock"); the plain record serves the rest.
            var record = _content.Parts.Find(_model.Root.name + "/" + part.name) ?? _content.Parts.Find(part.name);
            var item = part.AddComponent<BuildItemGoType>();
            var icon = HasMesh(part) ? PartIcons.Icon(_model.Root.name + "/" + category + "/" + part.name, part, null) : _content.DefaultItemSprite;
            item.SetUp(record?.displayName ?? PartIcons.Spaced(part.name), icon, extras(part),
                new LockDetails(record?.preLocked ?? false, record?.coins ?? 0));
            items.Add(item);
        }
        builder.SetItems(items.ToArray());
        return builder;
    }

    /// <summary>
    /// A material builder on a part's renderer offering <paramref name="finishes"/> (plus the part's own
    /// finish when the list lacks it), each finish carrying the part's one paint builder.
    /// </summary>
    private MaterialTypePartBuilder Finish(GameObject part, string displayName, PartPosition position, string[] finishes)
    {
        var renderer = part.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"The part '{part.name}' has no renderer to choose a finish for.");
        var current = renderer.sharedMaterial!.name;
        var names = finishes.Contains(current) ? finishes : finishes.Prepend(current).ToArray();
        var builder = part.AddComponent<MaterialTypePartBuilder>();
        builder.SetUpPart(displayName + " Finish", position);
        var paintGo = new GameObject("Paint");
        paintGo.transform.SetParent(part.transform, false);
        var paint = paintGo.AddComponent<MaterialBuilder>();
        paint.SetUpPart(displayName + " Paint", position);
        paint.SetGroups(_content.PaintColors, _content.CamoTextures);
        var items = names.Select(n =>
        {
            var material = _content.Material(n);
            var finish = _content.Finishes[n];
            var icon = PartIcons.Icon(_model.Root.name + "/" + part.name + "/" + n, part, material);
            return new BuildItemMaterialType(material, finish.displayName, icon: icon, extras: [paint]);
        }).ToArray();
        builder.SetItems(renderer, items);
        _all.Add(builder);
        _all.Add(paint);
        _buttons.Add(new GunBuilder.ButtonAndPartBuild(builder, null, part.transform));
        return builder;
    }

    private static bool HasMesh(GameObject go) => go.GetComponentInChildren<MeshFilter>(includeInactive: true) is not null;
}
