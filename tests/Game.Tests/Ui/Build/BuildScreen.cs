/*
 * Stands up a complete building screen for UI tests and offers shorthand for working it. The
 * static Open makes the template gun, registers it in the gun list and names it in the transfer
 * object, then creates the camera, level manager and UI objects, and only then steps the game. The
 * instance members read the level's own copy of the gun, so tests act on that copy and not on the
 * template. Centre and TapCentred need a tile panel, so a part has to be opened before either is
 * called. Private helpers build the paint explorer, the save slots and the dialog.
 */
using Build;
using Game.Tests.Model;
using Game.Ui;
using MaterialExplorer;
using Platform.UI;
using Rifleworks.Testing;

namespace Game.Tests.Ui.Build;

/// <summary>
/// The building screen put together in code as the scene would be, over the small test gun (a stock
/// builder, and a receiver material builder whose two materials carry its paint builder), sent to the
/// scene as the AR-15 build "Test". Everything is created by <see cref="Open"/>, which steps until the
/// build panel shows.
/// </summary>
internal sealed class BuildScreen
{
    /// <summary>
    /// The gun the level copies from; its components are different objects from those that Stocks,
    /// Receiver, Pads and Paint return.
    /// </summary>
    public required GunFixture Template;
    public required LevelManager Level;
    public required UIManager Ui;
    public required BuildPanelScript Panel;
    public required MaterialExplorerPanel Explorer;
    public required BuyPanel Buy;
    public required SavePanel Save;
    public required Button Simulate;
    public required Button SaveButton;
    public required MyCamera Camera;
    public required PopUpDialog Dialog;

    /// <summary>
    /// The lookups below search this gun by path on each call, and fail with a null reference if
    /// the gun or a path is missing.
    /// </summary>
    public Gun Gun => Level.Gun!;
    public GunBuilder Builder => Gun.GetComponent<GunBuilder>()!;
    public GoTypePartBuilder Stocks => Gun.transform.Find("Body/Stocks")!.GetComponent<GoTypePartBuilder>()!;
    public MaterialTypePartBuilder Receiver => Gun.transform.Find("Body/Receiver")!.GetComponent<MaterialTypePartBuilder>()!;
    public GoTypePartBuilder Pads => Gun.transform.Find("Body/Stocks/StockB/Pads")!.GetComponent<GoTypePartBuilder>()!;
    public MaterialBuilder Paint => Gun.transform.Find("Body/Receiver/Paint")!.GetComponent<MaterialBuilder>()!;
    /// <summary>
    /// The build panel's reference may outlive the tile panel it points to, so a destroyed one
    /// counts as none.
    /// </summary>
    public BuildPartScrollPanel? TilePanel => Panel.CurrentlyActiveScrollPanel is { IsDestroyed: false } p ? p : null;

    /// <summary>
    /// False both when the part has no button and when its button is switched off. Only the
    /// button's own flag is read, not whether its parents are active.
    /// </summary>
    public bool ButtonShown(IPartBuild part) => Panel.ButtonOf(part) is { } b && b.gameObject.activeSelf;

    /// <summary>Clicks the button of a part builder and steps until its tile panel shows.</summary>
    public BuildPartScrollPanel Open(TestGame game, IItemablePartBuild part)
    {
        Panel.ButtonOf(part)!.onClick.Invoke();
        // Comparing the part matters when a sub-part is opened over its part: the earlier tile
        // panel may still be showing and set up, and would end the wait too soon.
        game.StepUntil(() => TilePanel is { Showing: true, HasSetup: true } p && ReferenceEquals(p.BuildPart, part), 20, "tile panel of " + part.Name);
        return TilePanel!;
    }

    /// <summary>Centres tile <paramref name="index"/> of the open tile panel (a preview).</summary>
    public void Centre(TestGame game, int index)
    {
        // The step after this lets the panel take up the new position before a test reads
        // CurrentIndex or the previewed part.
        TilePanel!.StepScroller.SetPostion(index, false);
        game.Step();
    }

    /// <summary>Taps the centred tile of the open tile panel (equips it).</summary>
    public void TapCentred(TestGame game)
    {
        var panel = TilePanel!;
        var tile = (BuildPartTileUI)panel.UiTiles[panel.CurrentIndex];
        // Calls the tile's handler directly, so no pointer position takes part; which tile is
        // tapped rests on CurrentIndex.
        tile.OnButtonClicked();
        game.Step();
    }

    public const int STOCK_C_PRICE = 100;

    /// <summary>
    /// Builds in dependency order: resources and the transfer object before the level manager,
    /// panels before the UI manager that receives them. With locks false no GameSettings is
    /// registered here; slots sets the number of save tiles.
    /// </summary>
    public static BuildScreen Open(TestGame game, int slots = 5, bool locks = false)
    {
        var shared = GunFixture.MakeShared();
        var templates = UiFactory.Canvas("Templates");
        // The gun template refers to the button made below, so the button has to survive a scene
        // load as well.
        Object.DontDestroyOnLoad(templates.gameObject);
        var followImage = UiFactory.Image(templates.transform, "PartButton", Color.white);
        UiFactory.Text(followImage.transform, "Label", "", 16, Color.black);
        var follow = followImage.gameObject.AddComponent<BuildButtonWithAutoText>();
        follow.targetGraphic = followImage;
        followImage.gameObject.SetActive(false);

        var template = GunFixture.Build(shared, "Ar15Template");
        // The second stock carries a sub-part (its pads); a third stock costs coins while locks are on.
        var padsGo = GunFixture.Child(template.StockB.gameObject, "Pads");
        var pads = padsGo.AddComponent<GoTypePartBuilder>();
        pads.SetUpPart("Pads", PartPosition.Right);
        var padA = GunFixture.Child(padsGo, "PadA").AddComponent<BuildItemGoType>();
        var padB = GunFixture.Child(padsGo, "PadB").AddComponent<BuildItemGoType>();
        padB.gameObject.SetActive(false);
        pads.SetItems(padA, padB);
        // The extras list is what makes the pads' button appear once StockB is equipped.
        template.StockB.SetUp("StockB", extras: [pads]);
        var stockC = GunFixture.Child(template.Stocks.gameObject, "StockC").AddComponent<BuildItemGoType>();
        stockC.SetUp("StockC", lockDetails: new LockDetails(true, STOCK_C_PRICE));
        stockC.gameObject.SetActive(false);
        template.Stocks.SetItems(template.StockA, template.StockB, stockC);
        // The first list names the gun's part builders, the second those offered at the start.
        // Pads and paint are left out of the second because they appear through an equipped item.
        template.Builder.SetPartBuilders([template.Stocks, pads, template.ReceiverMaterials, template.Paint], [template.Stocks, template.ReceiverMaterials]);
        if (locks) Resources.Register(new GameSettings { name = GameSettings.ASSET_NAME, ItemLocks = true }, GameSettings.ASSET_NAME);

        // Templates wait under an inactive holder, as the game's do; their copies start active.
        var holder = new GameObject("GunTemplates");
        holder.SetActive(false);
        Object.DontDestroyOnLoad(holder);
        template.Root.transform.SetParent(holder.transform, false);
        // Paint has no entry here, since it opens in the explorer when a material that carries it
        // is equipped.
        template.Builder.SetButtons(
            [new GunBuilder.ButtonAndPartBuild(template.Stocks, null, template.StockA.transform),
             new GunBuilder.ButtonAndPartBuild(pads, null, padA.transform),
             new GunBuilder.ButtonAndPartBuild(template.ReceiverMaterials, null, template.Receiver.transform)],
            follow, follow);
        var guns = new global::Model.Guns { name = global::Model.Guns.ASSET_NAME };
        guns.SetGuns([new global::Model.Gun(global::Model.Gun.CommonGunIds.Ar15, template.Gun, "Test Carbine", [])]);
        Resources.Register(guns, global::Model.Guns.ASSET_NAME);
        // The id has to match the gun registered above. The level's gun then gets the name
        // Ar15-Test from the id and the build name.
        Database.PersistentManager.Instance.TransferObj = new GunSave("Ar15", "Test", false, false);

        var shell = new GameObject("Shared");
        var dialog = PopUpDialogFixture(shell.transform);
        shell.AddComponent<SharedUIManager>().Setup(dialog);

        var camGo = new GameObject("Main Camera") { tag = global::Platform.Camera.MAIN_CAMERA_TAG };
        camGo.AddComponent<global::Platform.Camera>();
        var camera = camGo.AddComponent<MyCamera>();
        // Only None and Left have a pose. The pads ask for Right, which the camera still reports
        // as its Position.
        camera.SetUp([new MyCamera.Pose(PartPosition.None, new Vector3(0, 0, -2), Quaternion.Identity),
                      new MyCamera.Pose(PartPosition.Left, new Vector3(-1, 0, -1), Quaternion.Identity)]);

        var level = new GameObject("LevelManager").AddComponent<LevelManager>();
        var canvas = UiFactory.Canvas("BuildCanvas").transform;

        // The tile panel template: a strip on a step scroller, with tiles showing the item and its lock.
        var scroll = UiFactory.ScrollView(canvas, "TilePanel", Color.black, horizontal: true, vertical: false);
        scroll.rectTransform.sizeDelta = new Vector2(1000, 160);
        scroll.content!.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 10;
        var tileRt = UiFactory.Element(canvas, "Tile", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        var tileUi = tileRt.gameObject.AddComponent<BuildPartTileUI>();
        var lockMark = UiFactory.Element(tileRt, "Lock").gameObject;
        var priceGroup = UiFactory.Element(tileRt, "PriceGroup").gameObject;
        var price = UiFactory.Text(priceGroup.transform, "Price", "", 16, Color.white);
        tileUi.SetUp(UiFactory.Image(tileRt, "Icon", Color.white), lockMark, priceGroup, UiFactory.Text(tileRt, "Name", "", 16, Color.white), price, null);
        tileRt.gameObject.SetActive(false);
        var tilePanel = scroll.gameObject.AddComponent<BuildPartScrollPanel>();
        var stepper = scroll.gameObject.AddComponent<StepScroller>();
        var equipped = UiFactory.Element(scroll.transform, "Equipped").gameObject;
        var notEquipped = UiFactory.Element(scroll.transform, "NotEquipped").gameObject;
        tilePanel.SetUpTiles(scroll.content, tileUi);
        tilePanel.SetUpScroller(stepper, equipped, notEquipped);
        // Stays inactive as a model: opening a builder shows a new tile panel, and going back
        // destroys that one, so the model is there for the next opening.
        scroll.gameObject.SetActive(false);

        var buyRt = UiFactory.Element(canvas, "BuyPanel");
        var buy = buyRt.gameObject.AddComponent<BuyPanel>();
        buy.SetUp(UiFactory.Text(buyRt, "Name", "", 16, Color.white), UiFactory.Text(buyRt, "Price", "", 16, Color.white));
        buyRt.gameObject.SetActive(false);

        var explorer = MakeExplorer(canvas);
        var saveButton = UiFactory.Button(canvas, "SaveButton", "SAVE", Color.white, Color.black, 18);
        var simulate = UiFactory.Button(canvas, "SimulateButton", "SIMULATE", Color.white, Color.black, 18);
        var save = SaveSlots(canvas, slots);

        var panelRt = UiFactory.Element(canvas, "BuildPanel");
        var buttons = UiFactory.Element(panelRt, "Buttons");
        var container = UiFactory.Element(panelRt, "Strip");
        var panel = panelRt.gameObject.AddComponent<BuildPanelScript>();
        panel.SetUp(buttons, tilePanel, container, explorer, saveButton);
        panelRt.gameObject.SetActive(false);

        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.SetUp(panel, buy, save, null, null, simulate);
        var screen = new BuildScreen
        {
            Template = template, Level = level, Ui = ui, Panel = panel, Explorer = explorer, Buy = buy, Save = save,
            Simulate = simulate, SaveButton = saveButton, Camera = camera, Dialog = dialog,
        };
        // Open steps no frame before this, so the components are wired together before the first
        // frame reaches them.
        game.StepUntil(() => panel.Showing && panel.Initialized, 30, "build panel shown");
        return screen;
    }

    /// <summary>
    /// Builds the explorer with a preview mesh, one inactive pattern model, four places and a pool
    /// of four swatch panels. The swatches and the three buttons hang on the canvas, outside the
    /// explorer's own element, so deactivating that element does not hide them.
    /// </summary>
    private static MaterialExplorerPanel MakeExplorer(Transform canvas)
    {
        var rt = UiFactory.Element(canvas, "MaterialExplorer");
        var preview = new GameObject("Preview");
        preview.transform.SetParent(rt, false);
        preview.AddComponent<MeshFilter>();
        var previewRenderer = preview.AddComponent<MeshRenderer>();

        var pattern = UiFactory.Element(rt, "ColorPattern");
        var sample = new GameObject("Sample");
        sample.transform.SetParent(pattern, false);
        sample.AddComponent<MeshFilter>();
        var sampleRenderer = sample.AddComponent<MeshRenderer>();
        sampleRenderer.sharedMaterial = new Material("Sample");
        var patternUi = pattern.gameObject.AddComponent<ColorPatternUI>();
        patternUi.SetUp(UiFactory.Element(pattern, "Selected").gameObject, sampleRenderer);
        pattern.gameObject.SetActive(false);

        // Places stand at x = 0, 100, 200 and 300. ToList runs the lambda once per place; a lazy
        // sequence would create new elements each time it was read.
        var places = Enumerable.Range(0, 4).Select(i =>
        {
            var p = UiFactory.Element(rt, "Place" + i);
            p.anchoredPosition = new Vector2(100 * i, 0);
            return (Transform)p;
        }).ToList();

        // Also made into a list at once, so the explorer gets the same four panels whenever it
        // reads the pool. Each panel has its own inactive tile as the model for its swatches.
        var pool = Enumerable.Range(0, 4).Select(i =>
        {
            var swatchRt = UiFactory.Element(canvas, "Swatches" + i);
            var content = UiFactory.Element(swatchRt, "Content");
            var tileRt = UiFactory.Element(swatchRt, "Swatch");
            var tile = tileRt.gameObject.AddComponent<ColorTileUI>();
            tile.SetUp(UiFactory.Element(tileRt, "Mark").gameObject, UiFactory.Image(tileRt, "Colour", Color.white));
            tileRt.gameObject.SetActive(false);
            var panel = swatchRt.gameObject.AddComponent<ColorSwatchPanel>();
            panel.SetUp(null, tile, content);
            swatchRt.gameObject.SetActive(false);
            return panel;
        }).ToList();

        var apply = UiFactory.Button(canvas, "Apply", "APPLY", Color.white, Color.black, 18);
        var revert = UiFactory.Button(canvas, "Revert", "REVERT", Color.white, Color.black, 18);
        var unlock = UiFactory.Button(canvas, "Unlock", "UNLOCK", Color.white, Color.black, 18);
        var explorer = rt.gameObject.AddComponent<MaterialExplorerPanel>();
        explorer.SetUp(previewRenderer, patternUi, places, pool, apply, revert, unlock, null);
        rt.gameObject.SetActive(false);
        return explorer;
    }

    /// <summary>
    /// Makes one tile with a name field per slot, so 5 gives Slot0 to Slot4 and 0 gives an empty
    /// list. The panel sits on the outer element, which is left active here; the body that holds
    /// the slots is passed separately.
    /// </summary>
    private static SavePanel SaveSlots(Transform canvas, int slots)
    {
        var rt = UiFactory.Element(canvas, "SavePanel");
        var body = UiFactory.Element(rt, "Body");
        var tiles = new List<SaveTileUI>();
        for (var i = 0; i < slots; i++)
        {
            var slot = UiFactory.Element(body, "Slot" + i);
            var field = UiFactory.InputField(slot, "Name", "name", Color.white, Color.black, Color.black);
            var tile = slot.gameObject.AddComponent<SaveTileUI>();
            tile.SetUp(field);
            tiles.Add(tile);
        }
        var panel = rt.gameObject.AddComponent<SavePanel>();
        panel.SetUp(null, tiles, body.gameObject);
        return panel;
    }

    /// <summary>
    /// Puts the dialog on a canvas of its own under the given parent, apart from the build canvas.
    /// Its texts and two buttons start empty, and its element starts inactive.
    /// </summary>
    private static PopUpDialog PopUpDialogFixture(Transform parent)
    {
        var canvas = UiFactory.Canvas("DialogCanvas");
        canvas.transform.SetParent(parent, false);
        var rt = UiFactory.Element(canvas.transform, "Dialog");
        var title = UiFactory.Text(rt, "Title", "", 20, Color.white);
        var message = UiFactory.Text(rt, "Message", "", 20, Color.white);
        var b1 = UiFactory.Button(rt, "B1", "", Color.white, Color.black, 18);
        var b2 = UiFactory.Button(rt, "B2", "", Color.white, Color.black, 18);
        var dialog = rt.gameObject.AddComponent<PopUpDialog>();
        dialog.Setup(title, message, [b1, b2]);
        rt.gameObject.SetActive(false);
        return dialog;
    }
}
