using Content.Boot;
using Content.Catalogues;
using Content.Interface;
using Content.Studio;
using Game.Ui;
using Platform.Meshes;
using Platform.UI;
using Simulation;

namespace Content.Simulation;

/// <summary>The shooting scene's group.</summary>
public sealed class SimulationContent : ISceneSource
{
    public void Register(SceneRegistry scenes)
    {
        scenes.Register(SimulationScene.NAME, SimulationScene.Build);
        scenes.Register(SimulationScene.BENCH_NAME, SimulationScene.BuildBench);
    }
}

/// <summary>
/// The scene "Simulation": an indoor range. The gun lies on a bench at the firing line, seen from
/// behind and beside the shooter; three paper targets stand down range at 25, 50 and 100 m in their
/// lanes, under lamps, in front of a dark backstop. A close-up view of the picked paper sits in the
/// top right, the range's read-out under it; the load, fire and reload buttons are at the bottom
/// right, the target picks and clear-targets at the bottom left, the exit at the top left.
/// </summary>
public static class SimulationScene
{
    public const string NAME = SceneNames.SIMULATION;
    public const string LOAD_LABEL = "LOAD";
    public const string FIRE_LABEL = "FIRE";
    public const string RELOAD_LABEL = "RELOAD";
    public const string EXIT_LABEL = "EXIT";
    /// <summary>The range camera's vertical field of view in a window of 11:5 or wider.</summary>
    public const float VIEW_FIELD = 42f;
    public const string CLEAR_LABEL = "CLEAR TARGETS";
    public const string GUN_POINT = "GunPoint";
    public const string CANVAS = "SimulationCanvas";
    public const string BODIES = "Ejected";
    /// <summary>The range under full automatic fire with every effect on, for the frame benchmark.</summary>
    public const string BENCH_NAME = "bench-simulation";
    public const string HINT = "Hold FIRE or Space to fire  ·  L load  ·  R reload  ·  Esc exit";

    /// <summary>The papers' distances in metres, nearest first; each has its pick button "25 m" etc.</summary>
    public static readonly float[] DISTANCES = [25f, 50f, 100f];

    /// <summary>Lanes across the range (z), one per distance, so no paper stands in front of another.</summary>
    private static readonly float[] LANES = [0.9f, 0f, -0.9f];

    public static readonly Vector2 PaperSize = new(0.6f, 0.6f);
    public const float BORE_HEIGHT = 1.16f;
    public const float BENCH_TOP = 0.9f;
    /// <summary>Radius of a bullet's hole in the paper, in metres.</summary>
    public const float HOLE_RADIUS = 0.0029f;

    public static string PickLabel(float distance) => $"{distance:0} m";

    public static void BuildBench(Scene scene)
    {
        Build(scene);
        new GameObject("BenchDriver").AddComponent<RangeBenchDriver>();
    }

    public static void Build(Scene scene)
    {
        // The hall's few hundred bevelled boxes are shaped on a worker thread while the catalogues load.
        var hall = Task.Run(HallShapes.Make);
        var content = ContentAssets.Current;
        var kit = SceneKit.Begin(scene, new SceneSetup
        {
            Canvas = CANVAS,
            Background = new Color(0.05f, 0.05f, 0.06f, 1f),
            Orthographic = false,
            FieldOfView = VIEW_FIELD,
            // Everything is pinned to a corner or an edge of the screen.
            Match = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight,
        });

        var cam = kit.Camera;
        cam.farClipPlane = 200f;
        cam.transform.position = new Vector3(-1.3f, 1.62f, 0.95f);
        cam.transform.LookAt(new Vector3(1.4f, 0.95f, -0.1f));
        cam.gameObject.AddComponent<RangeViewFit>().SetUp(VIEW_FIELD, RangeViewFit.REFERENCE_ASPECT);

        Hall(hall.GetAwaiter().GetResult());
        var gunPoint = new GameObject(GUN_POINT);
        gunPoint.transform.position = new Vector3(0f, BORE_HEIGHT, 0f);
        var bodies = new GameObject(BODIES).transform;

        // One printed face for every paper: the holes are decals in front of it (see PaperHoles).
        var face = RangeArt.Face("TargetFace");
        var paperMat = new Material("TargetPaper") { color = Color.white, mainTexture = face };
        var holeMat = new Material("PaperHole") { color = Color.white, mainTexture = RangeArt.HoleDecal("PaperHole"), renderQueue = 3000 };
        var targets = new List<PaperTarget>();
        for (var i = 0; i < DISTANCES.Length; i++) targets.Add(Target(DISTANCES[i], LANES[i], paperMat, holeMat, face.width));
        var range = new GameObject("ShootingRange").AddComponent<ShootingRange>();
        range.SetUp(targets, BulletTemplate(), CaseTemplate(live: false), CaseTemplate(live: true), bodies);

        // Picture in picture: a camera just in front of the picked paper, drawn into the close-up.
        var closeUp = new RenderTexture(640, 480) { name = "TargetCloseUp" };
        var pipGo = new GameObject("Target Camera");
        var pip = pipGo.AddComponent<Camera>();
        pip.targetTexture = closeUp;
        pip.depth = -1;
        pip.fieldOfView = 34f;
        pip.nearClipPlane = 0.05f;
        pip.farClipPlane = 4f;
        pip.backgroundColor = new Color(0.05f, 0.05f, 0.06f, 1f);

        var levelGo = new GameObject("LevelManager");
        levelGo.AddComponent<global::Simulation.LevelManager>().SetUp(gunPoint.transform);
        BuildInterface(kit, range, pip, closeUp, content);
    }

    /// <summary>Length, half width and height of the hall, in metres; it runs down range along +x.</summary>
    public const float HALL_LENGTH = 106f;
    public const float HALL_HALF_WIDTH = 1.9f;
    public const float HALL_HEIGHT = 2.9f;
    /// <summary>The ceiling's bays: a baffle every <see cref="BAY"/> metres from x = 2, a row of light fittings between each two.</summary>
    public const float BAY = 4f;
    /// <summary>Underside of the fittings: hung just below the baffles' edge, so the shooter sees the line of them down the lane.</summary>
    public const float FITTING_HEIGHT = 2.34f;
    public const string FITTINGS = "Light Fittings";
    public const string CEILING_LIGHT = "Ceiling Light";

    /// <summary>
    /// The hall and its lighting set: floor, walls, ceiling with baffles, the lane lines, the backstop and
    /// the bench; down the ceiling a row of glowing light fittings over every lane in every bay. The
    /// fittings' light is one soft light from above and behind the shooter (it lights the bench, the rifle
    /// and the faces of the papers, and barely the walls), and, laid into the floor's and walls' own
    /// colours, the pools it leaves along the lanes and the darker edges of the hall. The papers have
    /// lamps of their own (see <see cref="Target"/>), which keeps the scene at the shader's four lights.
    /// </summary>
    private static void Hall(HallShapes shapes)
    {
        const float LENGTH = HALL_LENGTH;
        const float HALF_WIDTH = HALL_HALF_WIDTH;
        const float HEIGHT = HALL_HEIGHT;
        var concrete = RangeArt.Plain("RangeFloor", new Color(0.46f, 0.46f, 0.45f, 1f));
        concrete.mainTexture = RangeArt.FloorLight("RangeFloorLight", HALF_WIDTH);
        var wall = RangeArt.Plain("RangeWall", new Color(0.50f, 0.52f, 0.53f, 1f));
        wall.mainTexture = RangeArt.WallLight("RangeWallLight");
        var ceiling = RangeArt.Plain("RangeCeiling", new Color(0.30f, 0.31f, 0.32f, 1f));
        var baffle = RangeArt.Plain("RangeBaffle", new Color(0.30f, 0.31f, 0.33f, 1f));
        var paint = RangeArt.Plain("LaneLine", new Color(0.86f, 0.74f, 0.22f, 1f));
        var dark = RangeArt.Plain("Backstop", new Color(0.12f, 0.11f, 0.10f, 1f));
        var wood = RangeArt.Plain("BenchWood", new Color(0.46f, 0.32f, 0.20f, 1f), 0.35f);
        var steel = RangeArt.Plain("BenchSteel", new Color(0.20f, 0.21f, 0.22f, 1f), 0.5f);

        var mid = HallShapes.MID;
        // The floor's and walls' light repeats with the bays: u counts bays from the first row of fittings.
        Vector2 Bays(Vector3 world, float v) => new((world.X - (2f + BAY / 2)) / BAY + 0.5f, v);
        var floor = shapes.Floor.ToMesh("FloorMesh");
        RangeArt.MapUvs(floor, p => Bays(p + new Vector3(mid, 0, 0), (p.Z + HALF_WIDTH) / (HALF_WIDTH * 2)));
        RangeArt.Mesh("Floor", floor, concrete, new Vector3(mid, -0.1f, 0))
            .AddComponent<RestSurface>().SetUp(new Bounds(new Vector3(mid, -0.1f, 0), new Vector3(LENGTH, 0.2f, HALF_WIDTH * 2 + 1f)));
        var walls = shapes.Walls.ToMesh("WallMesh");
        RangeArt.MapUvs(walls, p => Bays(p + new Vector3(mid, 0, 0), Math.Clamp(p.Y / HEIGHT, 0f, 1f)));
        RangeArt.Mesh("Walls", walls, wall, new Vector3(mid, 0, 0));
        RangeArt.Mesh("Ceiling", shapes.Ceiling.ToMesh("CeilingMesh"), ceiling, new Vector3(mid, 0, 0));
        RangeArt.Mesh("Baffles", shapes.Baffles.ToMesh("BaffleMesh"), baffle, Vector3.Zero);
        Fittings(shapes);
        RangeArt.Mesh("LaneLines", shapes.LaneLines.ToMesh("LaneLineMesh"), paint, Vector3.Zero);
        RangeArt.Mesh("Backstop", shapes.Backstop.ToMesh("BackstopMesh"), dark, new Vector3(DISTANCES[^1] + 2.5f, HEIGHT / 2, 0));

        // The bench: a wooden top on a steel frame, the gun resting above it.
        RangeArt.Mesh("BenchTop", shapes.BenchTop.ToMesh("BenchTopMesh"), wood, HallShapes.BenchTopBounds.center)
            .AddComponent<RestSurface>().SetUp(HallShapes.BenchTopBounds);
        RangeArt.Mesh("BenchFrame", shapes.BenchFrame.ToMesh("BenchFrameMesh"), steel, Vector3.Zero);
        // A sandbag rest under the handguard.
        RangeArt.Mesh("Rest", shapes.Rest.ToMesh("RestMesh"), RangeArt.Plain("RestCanvas", new Color(0.35f, 0.33f, 0.22f, 1f)), Vector3.Zero);

        // The fittings' light, from above and behind the shooter and a little from the left of the lanes.
        var light = new GameObject(CEILING_LIGHT).AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 0.95f;
        light.color = new Color(1f, 0.97f, 0.91f, 1f);
        light.transform.rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(0.5f, -0.82f, -0.22f)), Vector3.UnitY);

        // What metal on the bench reflects at high quality: the hall, its ceiling bright with the fittings.
        var set = new GameObject("Range Lighting").AddComponent<LightingSet>();
        set.ceiling = new Color(0.62f, 0.61f, 0.58f, 1f);
        set.walls = new Color(0.30f, 0.31f, 0.32f, 1f);
        set.floor = new Color(0.30f, 0.30f, 0.29f, 1f);
        set.overheadBox = 0.45f;
        set.sideBoxes = 0f;
    }

    /// <summary>
    /// A light fitting over every lane in every bay between the baffles, down to the backstop: a
    /// glowing diffuser strip under a dark housing, both one mesh each.
    /// </summary>
    private static void Fittings(HallShapes shapes)
    {
        var glow = RangeArt.Plain("FittingDiffuser", new Color(1f, 0.97f, 0.90f, 1f));
        glow.SetFloat(LightingSet.EMISSION_PROPERTY, 1f);
        var fittings = new GameObject(FITTINGS);
        RangeArt.Mesh("Diffusers", shapes.Diffusers.ToMesh("DiffuserMesh"), glow, Vector3.Zero, fittings.transform);
        RangeArt.Mesh("Housings", shapes.Housings.ToMesh("HousingMesh"), RangeArt.Plain("FittingHousing", new Color(0.16f, 0.16f, 0.17f, 1f), 0.4f), Vector3.Zero, fittings.transform);
    }

    /// <summary>
    /// The shapes of the hall's boxes, before they become meshes: plain data from the hall's measures,
    /// so they can be made on a worker thread while the scene's catalogues load. Floor, walls and
    /// ceiling are centred on the hall's middle (<see cref="MID"/> down range), the rest in the world.
    /// </summary>
    private sealed record HallShapes(MeshBuilder Floor, MeshBuilder Walls, MeshBuilder Ceiling, MeshBuilder Baffles, MeshBuilder LaneLines,
        MeshBuilder Backstop, MeshBuilder BenchTop, MeshBuilder BenchFrame, MeshBuilder Rest, MeshBuilder Diffusers, MeshBuilder Housings)
    {
        /// <summary>Down range of the firing line, the middle of the hall's length.</summary>
        public const float MID = HALL_LENGTH / 2 - 3f;

        public static readonly Bounds BenchTopBounds = new(new Vector3(0.05f, BENCH_TOP - 0.03f, 0.2f), new Vector3(1.3f, 0.06f, 1.2f));

        public static HallShapes Make()
        {
            const float LENGTH = HALL_LENGTH;
            const float HALF_WIDTH = HALL_HALF_WIDTH;
            const float HEIGHT = HALL_HEIGHT;
            var floor = RangeArt.BoxShape(0f, (Vector3.Zero, new Vector3(LENGTH, 0.2f, HALF_WIDTH * 2)));
            var walls = RangeArt.BoxShape(0f,
                (new Vector3(0, HEIGHT / 2, HALF_WIDTH + 0.1f), new Vector3(LENGTH, HEIGHT, 0.2f)),
                (new Vector3(0, HEIGHT / 2, -HALF_WIDTH - 0.1f), new Vector3(LENGTH, HEIGHT, 0.2f)),
                (new Vector3(-LENGTH / 2 + 0.1f, HEIGHT / 2, 0), new Vector3(0.2f, HEIGHT, HALF_WIDTH * 2)));
            var ceiling = RangeArt.BoxShape(0f, (new Vector3(0, HEIGHT + 0.1f, 0), new Vector3(LENGTH, 0.2f, HALF_WIDTH * 2 + 0.4f)));
            var baffles = new List<(Vector3, Vector3)>();
            for (var x = 2f; x < LENGTH - 8; x += BAY) baffles.Add((new Vector3(x, HEIGHT - 0.25f, 0), new Vector3(0.12f, 0.5f, HALF_WIDTH * 2)));
            var lines = new List<(Vector3, Vector3)>();
            foreach (var z in new[] { 0.45f, -0.45f, 1.35f, -1.35f }) lines.Add((new Vector3(MID, 0.002f, z), new Vector3(LENGTH - 2, 0.004f, 0.04f)));
            foreach (var d in DISTANCES) lines.Add((new Vector3(d - 1f, 0.002f, 0), new Vector3(0.06f, 0.004f, HALF_WIDTH * 2 - 0.1f)));
            lines.Add((new Vector3(0.55f, 0.002f, 0), new Vector3(0.08f, 0.004f, HALF_WIDTH * 2 - 0.1f))); // the firing line
            var backstop = RangeArt.BoxShape(0.05f, (Vector3.Zero, new Vector3(1.2f, HEIGHT, HALF_WIDTH * 2)));
            var benchTop = RangeArt.BoxShape(0.01f, (Vector3.Zero, BenchTopBounds.size));
            var legs = new List<(Vector3, Vector3)>();
            foreach (var x in new[] { -0.55f, 0.65f })
                foreach (var z in new[] { -0.32f, 0.72f })
                    legs.Add((new Vector3(x, (BENCH_TOP - 0.06f) / 2, z), new Vector3(0.05f, BENCH_TOP - 0.06f, 0.05f)));
            legs.Add((new Vector3(0.05f, 0.2f, 0.2f), new Vector3(1.2f, 0.04f, 0.04f)));
            var rest = RangeArt.BoxShape(0.02f, (new Vector3(0.42f, BENCH_TOP + 0.105f, 0), new Vector3(0.12f, 0.21f, 0.16f)));

            var lenses = new List<(Vector3, Vector3)>();
            var housings = new List<(Vector3, Vector3)>();
            // From the third bay on: nearer fittings would hang right behind the shooter's read-out.
            for (var x = 2f + BAY * 2.5f; x <= DISTANCES[^1]; x += BAY)
                foreach (var z in LANES)
                {
                    lenses.Add((new Vector3(x, FITTING_HEIGHT + 0.01f, z), new Vector3(1.6f, 0.02f, 0.14f)));
                    housings.Add((new Vector3(x, FITTING_HEIGHT + 0.045f, z), new Vector3(1.7f, 0.05f, 0.2f)));
                    // The rods it hangs from.
                    foreach (var end in new[] { -0.7f, 0.7f })
                        housings.Add((new Vector3(x + end, (FITTING_HEIGHT + 0.07f + HEIGHT) / 2, z), new Vector3(0.015f, HEIGHT - FITTING_HEIGHT - 0.07f, 0.015f)));
                }
            return new HallShapes(floor, walls, ceiling, RangeArt.BoxShape(0.01f, baffles.ToArray()), RangeArt.BoxShape(0f, lines.ToArray()),
                backstop, benchTop, RangeArt.BoxShape(0.005f, legs.ToArray()), rest, RangeArt.BoxShape(0f, lenses.ToArray()), RangeArt.BoxShape(0f, housings.ToArray()));
        }
    }

    /// <summary>A paper on its stand at a distance, with a lamp over it.</summary>
    private static PaperTarget Target(float distance, float lane, Material paperMat, Material holeMat, int facePixels)
    {
        var root = new GameObject($"Target {distance:0} m");
        root.transform.position = new Vector3(distance, BORE_HEIGHT, lane);
        // The sheet's x runs to the shooter's right and y up as the shooter looks down range (+X).
        root.transform.rotation = MathEx.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var sheet = RangeArt.Mesh("Paper", RangeArt.Sheet(PaperSize, "PaperSheet", facePixels), paperMat, Vector3.Zero, root.transform);
        sheet.transform.localPosition = Vector3.Zero;
        var frame = RangeArt.Mesh("Stand", RangeArt.Boxes("StandMesh", 0.005f,
            (new Vector3(0, -PaperSize.Y / 2 - 0.02f, 0.02f), new Vector3(PaperSize.X + 0.1f, 0.04f, 0.03f)),
            (new Vector3(0, PaperSize.Y / 2 + 0.02f, 0.02f), new Vector3(PaperSize.X + 0.1f, 0.04f, 0.03f)),
            (new Vector3(PaperSize.X / 2 + 0.03f, -BORE_HEIGHT / 2 + 0.1f, 0.03f), new Vector3(0.04f, BORE_HEIGHT + 0.6f, 0.04f)),
            (new Vector3(-PaperSize.X / 2 - 0.03f, -BORE_HEIGHT / 2 + 0.1f, 0.03f), new Vector3(0.04f, BORE_HEIGHT + 0.6f, 0.04f))),
            RangeArt.Plain("StandWood", new Color(0.55f, 0.42f, 0.28f, 1f)), Vector3.Zero, root.transform);
        frame.transform.localPosition = Vector3.Zero;
        var paper = root.AddComponent<PaperTarget>();
        // The paper keeps its holes; they are shown by decals, so it needs no face of its own to punch.
        paper.SetUp(distance, PaperSize, HOLE_RADIUS, null);
        var holes = RangeArt.Mesh("Holes", new Mesh { name = "PaperHoles" }, holeMat, Vector3.Zero, root.transform);
        holes.transform.localPosition = new Vector3(0, 0, -PaperHoles.LIFT);
        holes.AddComponent<PaperHoles>().SetUp(paper, HOLE_RADIUS);
        // Each paper has a target lamp just up range of it, low under the fittings; the far one a wider,
        // brighter one, so its face reads in the close-up.
        var near = distance <= DISTANCES[1];
        var lamp = new GameObject($"Lamp {distance:0} m").AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.range = near ? 4f : 5f;
        lamp.intensity = near ? 0.6f : 0.95f;
        lamp.color = new Color(1f, 0.96f, 0.88f, 1f);
        lamp.transform.position = new Vector3(distance - (near ? 1.4f : 1.8f), 2.2f, lane);
        return paper;
    }

    /// <summary>The projectile: a small tracer-lit slug that punches the papers, leaving a faint muzzle puff.</summary>
    private static Bullet BulletTemplate()
    {
        var go = RangeArt.Mesh("Bullet", RangeArt.Boxes("BulletMesh", 0f, (Vector3.Zero, new Vector3(0.35f, 0.006f, 0.006f))),
            RangeArt.Plain("Tracer", new Color(1f, 0.78f, 0.35f, 1f)), Vector3.Zero, Holder());
        var spark = new GameObject("MuzzleSpark");
        spark.transform.SetParent(go.transform, false);
        var ps = spark.AddComponent<ParticleSystem>();
        ps.playOnAwake = false; ps.loop = false; ps.rateOverTime = 0; ps.duration = 0.05f;
        ps.bursts.Add(new ParticleBurst(0f, 4));
        ps.startLifetime = 0.35f; ps.startSpeed = 0.4f; ps.startSize = 0.03f; ps.endSizeMultiplier = 3f; ps.coneAngle = 60f;
        ps.startColor = new Color(0.75f, 0.72f, 0.68f, 0.45f); ps.endColor = new Color(1f, 1f, 1f, 0f);
        spark.SetActive(false);
        var bullet = go.AddComponent<Bullet>();
        bullet.SetUp(ps, speed: 420f, lifeTime: 0.5f);
        go.AddComponent<BulletHit>();
        return bullet;
    }

    /// <summary>A brass case or live round that tumbles out of the port and comes to rest.</summary>
    private static CaseBody CaseTemplate(bool live)
    {
        var brass = RangeArt.Plain(live ? "LiveRoundBrass" : "CaseBrass", new Color(0.80f, 0.60f, 0.26f, 1f), 0.8f);
        var go = RangeArt.Mesh(live ? "LiveRound" : "Case", RangeArt.Case(live, 0.0048f, live ? 0.057f : 0.045f), brass, Vector3.Zero, Holder());
        var body = go.AddComponent<CaseBody>();
        body.SetUp(speed: live ? 0.9f : 1.3f, speedJitter: 0.25f, spinDegrees: live ? 500f : 1100f, radius: 0.005f);
        return body;
    }

    /// <summary>Templates hang under an inactive holder in the scene, so they never run themselves.</summary>
    private static Transform Holder()
    {
        var holder = GameObject.Find("RangeTemplates");
        if (holder is not null) return holder.transform;
        var h = new GameObject("RangeTemplates");
        h.SetActive(false);
        return h.transform;
    }

    private static void BuildInterface(SceneKit kit, ShootingRange range, Camera pip, RenderTexture closeUp, LoadedContent content)
    {
        var root = kit.Root;
        var ui = kit.Canvas.gameObject.AddComponent<UIManager>();

        var exit = kit.Button(root, "ExitButton", EXIT_LABEL);
        exit.onClick.AddPersistentListener(ui, nameof(UIManager.Exit));
        ((RectTransform)exit.transform).Place(Skin.MARGIN / 2, Skin.MARGIN / 2, 140, 52);
        // The build's name and its rounds stand on a plate: in a wide window the hall's far end, with its
        // bright fittings, sits right behind them.
        var plate = Skin.Plate(root, "ReadoutPlate");
        plate.Place(184 - Skin.PLATE_PADDING, Skin.MARGIN / 2 - Skin.PLATE_PADDING / 3, 0, 0);
        var name = Skin.Label(plate, "GunName", "", Skin.TITLE, Skin.Accent, bold: true);
        name.rectTransform.Place(0, 0, 0, 52);
        var rounds = Skin.Label(plate, "Rounds", "", Skin.STAT, Skin.TextColor);
        rounds.rectTransform.Place(0, 0, 0, 32);

        // The close-up of the picked paper and the read-out under it.
        var card = Skin.Panel(root, "CloseUpCard", "");
        ((RectTransform)card.parent!).Pin(new Vector2(1, 1), new Vector2(Skin.MARGIN / 2, Skin.MARGIN / 2), new Vector2(424, 392));
        var view = UiFactory.Element(card, "CloseUp");
        view.Place(10, 10, 400, 300);
        var raw = view.gameObject.AddComponent<RawImage>();
        raw.texture = closeUp;
        // A click on the close-up enlarges it over the range, another click puts it back.
        var zoom = view.gameObject.AddComponent<Button>();
        zoom.targetGraphic = raw;
        zoom.onClick.AddPersistentListener(kit.Click, nameof(AudioSource.Play));
        var caption = Skin.Label(card, "CloseUpCaption", "", Skin.BODY, Skin.TextColor, bold: true);
        caption.rectTransform.Place(14, 316, 392, 30);
        var readout = Skin.Label(card, "Readout", "", Skin.CAPTION, Skin.TextColor);
        readout.rectTransform.Place(14, 348, 392, 30);

        // Target picks and clear-targets, bottom left.
        var picks = new List<Button>();
        for (var i = 0; i < DISTANCES.Length; i++)
        {
            var b = kit.Button(root, $"Pick{DISTANCES[i]:0}", PickLabel(DISTANCES[i]));
            ((RectTransform)b.transform).Pin(Vector2.Zero, new Vector2(Skin.MARGIN / 2 + i * 112, 96), new Vector2(100, 52));
            picks.Add(b);
        }
        var clear = kit.Button(root, "ClearTargets", CLEAR_LABEL);
        ((RectTransform)clear.transform).Pin(Vector2.Zero, new Vector2(Skin.MARGIN / 2, 32), new Vector2(324, 52));
        clear.onClick.AddPersistentListener(range, nameof(ShootingRange.ClearTargets));
        // The keys' hint lies over the floor and the bench, pale at some window shapes: it has a plate too,
        // low enough to pass under the buttons beside it in a 4:3 window, where it is wider than the gap.
        var hintPlate = Skin.Plate(root, "HintPlate");
        hintPlate.Pin(new Vector2(0.5f, 0), new Vector2(0, 1), Vector2.Zero);
        var hint = Skin.Label(hintPlate, "Hint", HINT, 16, Skin.Muted, TextAnchor.MiddleCenter);
        hint.rectTransform.Place(0, 0, 0, 22);

        // The gun's buttons, bottom right: reload over load, fire beside them.
        var load = kit.Button(root, "LoadButton", LOAD_LABEL, size: Skin.BIG_BUTTON);
        ((RectTransform)load.transform).Pin(new Vector2(1, 0), new Vector2(232, 32), new Vector2(160, 84));
        var fire = kit.Button(root, "FireButton", FIRE_LABEL, accent: true, size: Skin.TITLE);
        ((RectTransform)fire.transform).Pin(new Vector2(1, 0), new Vector2(Skin.MARGIN / 2, 32), new Vector2(192, 120));
        var reload = kit.Button(root, "ReloadButton", RELOAD_LABEL, accent: true, size: Skin.BUTTON);
        ((RectTransform)reload.transform).Pin(new Vector2(1, 0), new Vector2(232, 128), new Vector2(160, 64));

        var panel = kit.Canvas.gameObject.AddComponent<GamePlayPanel>();
        panel.SetUp(reload, fire, load, name);
        load.onClick.AddPersistentListener(panel, nameof(GamePlayPanel.Load));
        reload.onClick.AddPersistentListener(panel, nameof(GamePlayPanel.Reload));
        var hold = fire.gameObject.AddComponent<HoldButton>();
        hold.Down.AddPersistentListener(panel, nameof(GamePlayPanel.OnFireTriggerDown));
        hold.Up.AddPersistentListener(panel, nameof(GamePlayPanel.OnFireTriggerUp));

        var glue = kit.Canvas.gameObject.AddComponent<RangePanel>();
        glue.SetUp(range, pip, picks, caption, readout, rounds);
        glue.SetUpCloseUp((RectTransform)card.parent!, view, caption.rectTransform, readout.rectTransform);
        zoom.onClick.AddPersistentListener(glue, nameof(RangePanel.ToggleCloseUp));
        kit.BackTo(glue, nameof(RangePanel.OnBack));
        for (var i = 0; i < picks.Count; i++) picks[i].onClick.AddPersistentListener(glue, nameof(RangePanel.Pick), i);
        range.FactorOf = content.Parts.PrecisionOf;
    }
}
