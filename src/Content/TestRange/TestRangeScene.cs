using Platform.UI;
using Content.Boot;

namespace Content.TestRange;

/// <summary>
/// A small range for checking drawing, sound and input: lit camouflage-painted shapes, a sign sprite,
/// a monitor showing a second camera's view, and a target box that sparks and clicks when clicked.
/// The bench variant adds rows of painted shapes up to 150 meshes.
/// </summary>
public static class TestRangeScene
{
    public const string NAME = "test-range";
    public const string BENCH_NAME = "bench-range";
    public const int BENCH_MESHES = 150;
    public const string TARGET = "Target";
    public const string SPARKS = "Sparks";
    public const string PANEL = "PaintedPanel";

    public static void Build(Scene scene) => BuildRange(scene, bench: false);

    public static void BuildBench(Scene scene) => BuildRange(scene, bench: true);

    private static void BuildRange(Scene scene, bool bench)
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.16f, 0.18f, 0.21f, 1f);
        cam.fieldOfView = 55f;
        camGo.transform.position = new Vector3(0, 2.2f, -7f);
        camGo.transform.LookAt(new Vector3(0, 1.2f, 0));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.0f;
        sun.color = new Color(1f, 0.97f, 0.9f, 1f);
        sun.transform.rotation = MathEx.Euler(40, 25, 0);
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.range = 8f;
        lamp.intensity = 0.6f;
        lamp.color = new Color(1f, 0.8f, 0.6f, 1f);
        lamp.transform.position = new Vector3(2.5f, 3f, -2f);

        AddMesh("Ground", RangeMeshes.Box(new Vector3(14, 0.2f, 10)), RangeAssets.Plain("Ground", new Color(0.35f, 0.33f, 0.30f, 1f)), new Vector3(0, -0.1f, 2));

        // Facing the camera straight on, so the four bands of the mask show side by side.
        var panel = AddMesh(PANEL, RangeMeshes.Box(new Vector3(3.2f, 1.6f, 0.2f)), RangeAssets.Camo("PanelCamo", RangeAssets.BandMask()), new Vector3(-1.9f, 1.3f, 0));
        panel.transform.LookAt(panel.transform.position + (panel.transform.position - camGo.transform.position));

        var barrel = AddMesh("PaintedBarrel", RangeMeshes.Cylinder(0.25f, 3.4f), RangeAssets.Camo("BarrelCamo", RangeAssets.BlotchMask(7)), new Vector3(-0.6f, 0.35f, -1.6f));
        barrel.transform.rotation = MathEx.Euler(0, 15, 90);

        // The target: a turned box with a collider, sparks and a click.
        var target = AddMesh(TARGET, RangeMeshes.Box(Vector3.One), RangeAssets.Plain("TargetPaint", new Color(0.85f, 0.85f, 0.8f, 1f)), new Vector3(1.9f, 1.0f, 0));
        target.transform.rotation = MathEx.Euler(0, 30, 0);
        target.AddComponent<BoxCollider>();
        var sparksGo = new GameObject(SPARKS);
        sparksGo.transform.position = new Vector3(1.9f, 1.6f, -0.4f);
        sparksGo.transform.rotation = MathEx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var sparks = sparksGo.AddComponent<ParticleSystem>();
        sparks.playOnAwake = false;
        sparks.loop = false;
        sparks.duration = 0.2f;
        sparks.rateOverTime = 0;
        sparks.bursts.Add(new ParticleBurst(0f, 40));
        sparks.startLifetime = 0.9f;
        sparks.startSpeed = 4f;
        sparks.startSpeedVariation = 0.4f;
        sparks.startSize = 0.12f;
        sparks.coneAngle = 40f;
        sparks.gravityModifier = 0.8f;
        sparks.startColor = new Color(1f, 0.7f, 0.25f, 1f);
        sparks.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        sparks.endSizeMultiplier = 0.3f;

        var sign = new GameObject("Sign");
        sign.transform.position = new Vector3(0.2f, 2.7f, 0.5f);
        var sr = sign.AddComponent<SpriteRenderer>();
        sr.sprite = RangeAssets.TargetSprite();

        // A monitor that shows what a second camera above the range sees.
        var monitorView = new RenderTexture(256, 160) { name = "MonitorView" };
        var topCamGo = new GameObject("Monitor Camera");
        var topCam = topCamGo.AddComponent<Camera>();
        topCam.targetTexture = monitorView;
        topCam.depth = -1;
        topCam.backgroundColor = new Color(0.05f, 0.07f, 0.05f, 1f);
        topCamGo.transform.position = new Vector3(0, 7f, -1f);
        topCamGo.transform.LookAt(new Vector3(0, 0, 0.5f));
        var screenMat = RangeAssets.Plain("MonitorScreen", Color.white);
        screenMat.mainTexture = monitorView;
        var monitor = AddMesh("Monitor", RangeMeshes.Box(new Vector3(1.6f, 1.0f, 0.05f)), screenMat, new Vector3(4.2f, 2.4f, 1.5f));
        monitor.transform.rotation = MathEx.Euler(0, 25, 0);

        var title = new GameObject("Title").AddComponent<ScreenLabel>();
        title.text = "Test range";
        title.fontSize = 32f;
        title.bold = true;
        title.anchor = new Vector2(0.5f, 0.06f);
        var hits = new GameObject("HitsLabel").AddComponent<ScreenLabel>();
        hits.text = "Hits: 0";
        hits.fontSize = 24f;
        hits.anchor = new Vector2(0.5f, 0.94f);

        var rt = target.AddComponent<RangeTarget>();
        rt.sparks = sparks;
        rt.clickSound = RangeAssets.ClickSound(11);
        rt.label = hits;
        BuildHud(rt);

        // Opened on its own, with --scene: Escape asks whether to quit (through the shared dialog), as the
        // title does. The bench variant draws only what it measures.
        if (!bench)
        {
            Interface.SharedInterface.Ensure();
            var back = new GameObject("BackKey").AddComponent<Interface.BackKey>();
            back.onBack.AddPersistentListener(back.gameObject.AddComponent<Interface.QuitQuestion>(), nameof(Interface.QuitQuestion.Ask));
        }

        if (bench) AddBenchRows(BENCH_MESHES - scene.GetRootGameObjects().Count(g => g.GetComponent<MeshRenderer>() is not null));
    }

    public const string RESET_LABEL = "Reset";
    public const string GAUGE = "Gauge";
    /// <summary>The gauge's bar: wider than the gauge, whose mask cuts it at the gauge's right edge.</summary>
    public static readonly Color GaugeColor = new(1f, 0f, 1f, 1f);
    /// <summary>Where the gauge sits on a 1280×720 screen, in pixels from the top left.</summary>
    public static readonly Rect GaugeRect = new(40, 40, 200, 24);

    /// <summary>An interface over the range: a button that clears the hits, and a masked gauge.</summary>
    private static void BuildHud(RangeTarget target)
    {
        var canvas = UiFactory.Canvas("Hud");
        var reset = UiFactory.Button(canvas.transform, "ResetButton", RESET_LABEL, new Color(0.25f, 0.27f, 0.3f, 1f), Color.white, 22);
        var rt = reset.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 0);
        rt.anchoredPosition = new Vector2(-40, 30);
        rt.sizeDelta = new Vector2(140, 48);
        reset.onClick.AddListener(target.ResetHits);

        var gauge = UiFactory.Element(canvas.transform, GAUGE, new Vector2(0, 1), new Vector2(GaugeRect.x, -GaugeRect.y), new Vector2(GaugeRect.width, GaugeRect.height));
        gauge.gameObject.AddComponent<RectMask2D>();
        var bar = UiFactory.Image(gauge, "Bar", GaugeColor);
        bar.raycastTarget = false;
        var br = bar.rectTransform;
        br.anchorMin = br.anchorMax = br.pivot = new Vector2(0, 0.5f);
        br.anchoredPosition = Vector2.Zero;
        br.sizeDelta = new Vector2(GaugeRect.width * 2, GaugeRect.height);
    }

    private static void AddBenchRows(int count)
    {
        var mask = RangeAssets.BlotchMask(3);
        var meshes = new[] { RangeMeshes.Box(new Vector3(0.3f, 0.3f, 0.3f)), RangeMeshes.Cylinder(0.12f, 0.5f, 24) };
        var mats = new[] { RangeAssets.Camo("BenchCamoA", mask), RangeAssets.Camo("BenchCamoB", RangeAssets.BandMask()) };
        for (var i = 0; i < count; i++)
        {
            var row = i / 20; var col = i % 20;
            var go = AddMesh($"Bench {i}", meshes[i % 2], mats[(i / 2) % 2], new Vector3(-5.7f + col * 0.6f, 0.3f + row * 0.45f, 3.5f + row * 0.3f));
            go.transform.rotation = MathEx.Euler(i * 7 % 360, i * 13 % 360, 0);
        }
    }

    private static GameObject AddMesh(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
