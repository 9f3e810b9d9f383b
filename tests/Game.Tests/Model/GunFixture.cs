/*
 * Makes the test assets and the small gun that the model tests work on. MakeShared comes first: it
 * registers the materials and camo textures and sets up the resource manager. Build then puts the
 * gun tree together from those assets, and Initialise starts the gun and steps the game until it
 * is ready. CopyAs gives the same handles on an instantiated copy, finding its parts by the object
 * names that Build chose. A running TestGame is needed throughout.
 */
using Database;

namespace Game.Tests.Model;

/// <summary>Registers assets by name in the resource folder for one test run.</summary>
internal static class TestAssets
{
    /// <summary>
    /// Registers under the name the asset already has, so that name must be set beforehand.
    /// </summary>
    public static T Add<T>(T asset) where T : Object
    {
        Resources.Register(asset, asset.name);
        return asset;
    }

    /// <summary>
    /// Renames the asset before registering it, so its own name and the key it is found by agree.
    /// </summary>
    public static T Add<T>(string name, T asset) where T : Object
    {
        asset.name = name;
        Resources.Register(asset, name);
        return asset;
    }
}

/// <summary>
/// A small gun made in test code: a root with the gun, its builder and its state keeper; a stock builder
/// choosing between two stock objects; a receiver whose material is chosen between two, each carrying
/// the receiver's paint builder; and a resource manager with the camo save part factory.
/// </summary>
internal sealed class GunFixture
{
    /// <summary>
    /// MakeShared sets the two tints under these names and lists the same names in the colour
    /// group. The two uses must match for a swatch to reach its tint.
    /// </summary>
    public const string TINT_BLACK = "_CamoBlackTint";
    public const string TINT_RED = "_CamoRedTint";
    public const string DETAIL = "_DetailTex1";

    /// <summary>
    /// The order matters: MakeShared picks the starting tints by index (0, 1 and 4) and names each
    /// swatch item after its index, as in Swatch0. Add new colours at the end.
    /// </summary>
    public static readonly Color[] Swatches =
    [
        new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 1),
    ];

    public required GameObject Root;
    public required Gun Gun;
    public required GunBuilder Builder;
    public required SaveAndRestore State;
    public required GoTypePartBuilder Stocks;
    public required BuildItemGoType StockA;
    public required BuildItemGoType StockB;
    public required MaterialTypePartBuilder ReceiverMaterials;
    public required MeshRenderer Receiver;
    public required MaterialBuilder Paint;
    /// <summary>
    /// Materials and textures are assets, so a gun and its copies hold the same objects here,
    /// unlike the component handles above.
    /// </summary>
    public required Material BluedSteel;
    public required Material DesertTan;
    public required Texture2D CamoA;
    public required Texture2D CamoB;

    /// <summary>Shared assets and the resource manager (created once per test host).</summary>
    public sealed class Shared
    {
        public required Material BluedSteel;
        public required Material DesertTan;
        public required Texture2D CamoA;
        public required Texture2D CamoB;
        public required ColorPropertyGroup Colors;
        public required PropertyAndTextureGroupAsset Textures;
        public required ResourceManager Resources;
    }

    /// <summary>Camouflage B is for sale: locked while item locks are on.</summary>
    public const int CAMO_B_PRICE = 80;

    /// <summary>
    /// Call this inside a running game and before Build, which takes its result.
    /// </summary>
    public static Shared MakeShared()
    {
        var blued = TestAssets.Add("BluedSteel", new Material("BluedSteel"));
        var tan = TestAssets.Add("DesertTan", new Material("DesertTan"));
        // Blued steel starts with two different swatches and desert tan with one for both tints.
        // Either tint therefore tells the two materials apart.
        blued.SetColor(TINT_BLACK, Swatches[0]);
        blued.SetColor(TINT_RED, Swatches[1]);
        tan.SetColor(TINT_BLACK, Swatches[4]);
        tan.SetColor(TINT_RED, Swatches[4]);
        var camoA = TestAssets.Add("CamoA", Texture2D.Solid(new Color(1, 0, 0), "CamoA"));
        var camoB = TestAssets.Add("CamoB", Texture2D.Solid(new Color(0, 1, 0), "CamoB"));

        // One swatch group serves both tint properties, so both offer the same choices.
        var swatches = new ColorSwatchGroup { name = "Swatches" };
        swatches.SetColors(Swatches.Select((c, i) => new ColorItem("", false, "Swatch" + i, c)).ToArray());
        var colors = new ColorPropertyGroup { name = "ReceiverColors" };
        colors.SetColorProperties(new ColorPropertyGroup.ColorProperty(TINT_BLACK, swatches), new ColorPropertyGroup.ColorProperty(TINT_RED, swatches));
        var textures = new PropertyAndTextureGroupAsset { name = "ReceiverCamo" };
        // Index 0 has no texture and stands for no camo, index 1 is camo A, and index 2 is camo B,
        // which alone carries the lock flag and the price.
        textures.SetGroup(new PropertyAndTextureGroup(DETAIL, [new TextureItem("", false, "None", null), new TextureItem("", false, "A", camoA), new TextureItem("", true, "B", camoB, new LockDetails(true, CAMO_B_PRICE))]));

        var rmGo = new GameObject("ResourceManager");
        var rm = rmGo.AddComponent<ResourceManager>();
        rm.SetUp([new CamoSavePartFactory { name = "Camo" }], textures, colors, swatches);
        return new Shared { BluedSteel = blued, DesertTan = tan, CamoA = camoA, CamoB = camoB, Colors = colors, Textures = textures, Resources = rm };
    }

    /// <summary>Builds the gun tree (not initialised) under the given name.</summary>
    public static GunFixture Build(Shared shared, string name = "GunTemplate")
    {
        var root = new GameObject(name);
        var gun = root.AddComponent<Gun>();
        var builder = root.AddComponent<GunBuilder>();
        var state = root.AddComponent<SaveAndRestore>();

        // CopyAs looks objects up by paths such as Body/Stocks/StockA, so a name changed here must
        // be changed there too.
        var body = Child(root, "Body");
        var stocksGo = Child(body, "Stocks");
        var stocks = stocksGo.AddComponent<GoTypePartBuilder>();
        stocks.SetUpPart("Stock", PartPosition.Left);
        var stockA = Child(stocksGo, "StockA").AddComponent<BuildItemGoType>();
        var stockB = Child(stocksGo, "StockB").AddComponent<BuildItemGoType>();
        // Leaves A as the only active stock. The part builder takes its starting choice from the
        // active objects, so this has to happen before initialisation.
        stockB.gameObject.SetActive(false);
        stocks.SetItems(stockA, stockB);

        var receiverGo = Child(body, "Receiver");
        receiverGo.AddComponent<MeshFilter>();
        var receiver = receiverGo.AddComponent<MeshRenderer>();
        // Matches the first material item below, so the receiver starts with "Blued" as its
        // choice.
        receiver.sharedMaterial = shared.BluedSteel;
        var materials = receiverGo.AddComponent<MaterialTypePartBuilder>();
        materials.SetUpPart("Receiver", PartPosition.Center);
        var paint = Child(receiverGo, "Paint").AddComponent<MaterialBuilder>();
        paint.SetUpPart("Receiver Paint", PartPosition.Center);
        paint.SetGroups(shared.Colors, shared.Textures);
        // Both items carry the same paint builder. The material builder hands this renderer and an
        // item material to it during Init.
        materials.SetItems(receiver,
            new BuildItemMaterialType(shared.BluedSteel, "Blued", extras: [paint]),
            new BuildItemMaterialType(shared.DesertTan, "Tan", extras: [paint]));

        // The paint builder is listed after the material builder, which supplies its renderer.
        // Only the stocks count as an initial builder.
        builder.SetPartBuilders([stocks, materials, paint], [stocks]);
        gun.SetUpGun(builder, 30);
        // The two lists give the gun its order of work, with the state keeper in the earlier one
        // and the builder in the later one. Both must be filled before Initialise is called.
        gun.EarlierList.Add(state);
        gun.LaterList.Add(builder);

        return new GunFixture
        {
            Root = root, Gun = gun, Builder = builder, State = state, Stocks = stocks, StockA = stockA, StockB = stockB,
            ReceiverMaterials = materials, Receiver = receiver, Paint = paint,
            BluedSteel = shared.BluedSteel, DesertTan = shared.DesertTan, CamoA = shared.CamoA, CamoB = shared.CamoB,
        };
    }

    /// <summary>The same handles on a copy of this gun.</summary>
    public GunFixture CopyAs(string name)
    {
        // Instantiate copies the gun's whole object tree. The component handles are therefore
        // looked up again in the copy, since this fixture's own would still lead to the first gun.
        var copy = Object.Instantiate(Gun);
        copy.gameObject.name = name;
        var root = copy.gameObject;
        // The renderer and the material builder sit on one object, so this lookup serves both
        // handles.
        var receiver = root.transform.Find("Body/Receiver")!.GetComponent<MeshRenderer>()!;
        return new GunFixture
        {
            Root = root, Gun = copy, Builder = root.GetComponent<GunBuilder>()!, State = root.GetComponent<SaveAndRestore>()!,
            Stocks = root.transform.Find("Body/Stocks")!.GetComponent<GoTypePartBuilder>()!,
            StockA = root.transform.Find("Body/Stocks/StockA")!.GetComponent<BuildItemGoType>()!,
            StockB = root.transform.Find("Body/Stocks/StockB")!.GetComponent<BuildItemGoType>()!,
            ReceiverMaterials = receiver.GetComponent<MaterialTypePartBuilder>()!, Receiver = receiver,
            Paint = root.transform.Find("Body/Receiver/Paint")!.GetComponent<MaterialBuilder>()!,
            BluedSteel = BluedSteel, DesertTan = DesertTan, CamoA = CamoA, CamoB = CamoB,
        };
    }

    /// <summary>Starts the gun's ordered initialisation and steps until it is done.</summary>
    public GunFixture Initialise(Rifleworks.Testing.TestGame game)
    {
        // Init may need later game steps to finish, so the loop waits on Initialized instead of
        // trusting the return of the call.
        Gun.Init();
        game.StepUntil(() => Gun.Initialized, 10, "gun initialised");
        // Returned so that building and starting can be chained: Build(shared).Initialise(game).
        return this;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        // With false the child keeps its local position, rotation and scale relative to the new
        // parent, instead of being adjusted to stay where it was in the world.
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
