/*
 * Builds the data and objects that the chooser tests run on: a registered catalogue of two guns, a
 * stats panel with its tile template, and a whole chooser screen wired to its manager. BuildScreen
 * calls Panel for the stats part and returns a Screen record through which a test reaches the
 * pieces. It does not register the catalogue, so a test that lets the manager run has to call
 * Catalogue as well. Values and Bars read a panel back, one from the stats on its tiles and the
 * other from their sliders.
 */
using Game.Ui;
using Platform.UI;

namespace Game.Tests.Chooser;

/// <summary>
/// A two-entry gun catalogue with bare templates, and the chooser screen built as the scene would be:
/// a type label, a stats panel with a label-and-bar tile template, two pictures and an animator.
/// </summary>
internal static class ChooserFixture
{
    public const string AR15_NAME = "AR-15 Carbine";
    public const string AR308_NAME = ".308 Battle Rifle";

    /// <summary>
    /// Both families list the same types in the same order, because tests compare them with the
    /// tiles by index. The numbers differ for each type (60 and 90, 45 and 20, 70 and 85), so a
    /// panel showing the wrong family fails.
    /// </summary>
    public static readonly Stat[] Ar15Stats = [new(StatsType.FireRate, 60), new(StatsType.MagazineSize, 45), new(StatsType.Accuracy, 70)];
    public static readonly Stat[] Ar308Stats = [new(StatsType.FireRate, 90), new(StatsType.MagazineSize, 20), new(StatsType.Accuracy, 85)];

    /// <summary>Registers the catalogue "Guns"; its templates survive scene loads, as assets do.</summary>
    public static global::Model.Guns Catalogue(bool withTemplates = true)
    {
        var guns = new global::Model.Guns { name = global::Model.Guns.ASSET_NAME };
        guns.SetGuns([
            new global::Model.Gun(global::Model.Gun.CommonGunIds.Ar15, withTemplates ? Template("Ar15Template") : null, AR15_NAME, Ar15Stats),
            new global::Model.Gun(global::Model.Gun.CommonGunIds.Ar308, withTemplates ? Template("Ar308Template") : null, AR308_NAME, Ar308Stats),
        ]);
        Resources.Register(guns, global::Model.Guns.ASSET_NAME);
        return guns;
    }

    /// <summary>
    /// The object is deactivated before Gun is added, so the component is not attached to an active
    /// object. The object's name also matters: it is the gun name expected in the transfer when no
    /// last gun name is stored.
    /// </summary>
    private static Gun Template(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        Object.DontDestroyOnLoad(go);
        return go.AddComponent<Gun>();
    }

    /// <summary>A stats panel under a canvas, with an inactive tile template outside its content.</summary>
    public static StatsPanel Panel(Transform? parent = null)
    {
        parent ??= UiFactory.Canvas("Canvas").transform;
        var panelRt = UiFactory.Element(parent, "StatsPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 240));
        var content = UiFactory.Element(panelRt, "Content").Stretch();
        content.gameObject.AddComponent<VerticalLayoutGroup>();
        // The template is a sibling of the content, not a child, so that content.childCount counts
        // the panel's own tiles and nothing else.
        var template = UiFactory.Element(panelRt, "StatTile", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60));
        var label = UiFactory.Text(template, "Label", "", 20, new Color(1, 1, 1));
        var slider = UiFactory.Slider(template, "Bar", new Color(0.2f, 0.2f, 0.2f), new Color(0.9f, 0.6f, 0.1f), new Color(1, 1, 1));
        var tile = template.gameObject.AddComponent<StatTileUI>();
        tile.SetUp(label, slider);
        template.gameObject.SetActive(false);
        var panel = panelRt.gameObject.AddComponent<StatsPanel>();
        panel.SetUp(tile, content);
        return panel;
    }

    public sealed record Screen(Ar15_or_308UIManager Manager, StatsPanel Panel, Text Label, GameObject Ar15Image, GameObject Ar308Image, Animator Animator);

    /// <summary>The chooser screen in the current scene.</summary>
    public static Screen BuildScreen()
    {
        var canvas = UiFactory.Canvas("Canvas");
        var label = UiFactory.Text(canvas.transform, "TypeName", "", 40, new Color(1, 1, 1));
        var panel = Panel(canvas.transform);
        var ar15 = UiFactory.Image(canvas.transform, "Ar15Image", new Color(1, 1, 1)).gameObject;
        var ar308 = UiFactory.Image(canvas.transform, "Ar308Image", new Color(1, 1, 1)).gameObject;
        // The parameter name has to match the one AssertShows reads. The two states get no
        // transitions here, so the tests judge the animator by this parameter.
        var controller = new AnimatorController("Chooser").AddParameter("SwitchCurrentTarget", AnimatorControllerParameterType.Bool);
        controller.AddState("Ar15");
        controller.AddState("Ar308");
        var animator = canvas.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var manager = new GameObject("Ar15_or_308UIManager").AddComponent<Ar15_or_308UIManager>();
        // Wired before a frame is stepped, so the manager has its references when it starts.
        manager.SetUp(label, panel, ar15, ar308, animator);
        return new Screen(manager, panel, label, ar15, ar308, animator);
    }

    /// <summary>
    /// Values in tile order as the stats hold them, not limited to the scale: a stat of 140 reads
    /// 140 here and 100 in Bars.
    /// </summary>
    public static float[] Values(StatsPanel panel) => panel.Tiles.Select(t => t.Stat.value).ToArray();

    public static float[] Bars(StatsPanel panel) => panel.Tiles.Select(t => t.GetComponentInChildren<Slider>()!.value).ToArray();
}
