using System.Collections;
using System.Text;
using Content.Guns;
using Platform.UI;

namespace Content.Viewer;

/// <summary>
/// The team's tool for judging the rifles: shows one rifle on a turntable, turns it with the mouse
/// (drag to turn and tilt, wheel to come closer), and cycles what every part builder and paint builder
/// offers through the builders themselves, so what it shows is what a player can build.
/// Keys: G other rifle; Up/Down the part builder; Left/Right its item (for a paint builder, the
/// camouflage); 1-4 the four tints of a paint builder; P a whole-gun paint job; R back to the bare
/// rifle; K fits the silencer and the scope; V, T and Y show the side, three-quarter and top views;
/// Space stops or starts the turning.
/// </summary>
public sealed class GunViewer : MonoBehaviour
{
    /// <summary>The object the rifle is placed under and turned by.</summary>
    public Transform? turntable;
    /// <summary>The camera's object, moved along its view for zooming.</summary>
    public Transform? cameraRig;
    /// <summary>The camera the rifle is fitted to (its view angle and the window's shape).</summary>
    public Camera? view;
    public Text? status;
    public Text? help;
    public float yaw = -25f;
    public float pitch = 8f;
    public float distance = 1.15f;
    /// <summary>The camera's distance as shown: it glides to <see cref="distance"/> (a new rifle, a zoom).</summary>
    private Content.Studio.Glide _shownDistance;
    private int _shownRifles;
    /// <summary>The wheel's zoom: 1 shows the whole rifle, smaller comes closer.</summary>
    public float zoom = 1f;
    public bool autoTurn = true;
    public float autoTurnSpeed = 12f;

    private int _gunIndex;
    private int _builderIndex;
    private int _schemeIndex = -1;
    private Vector2 _lastPointer;

    /// <summary>Reference pixels of the canvas the readout above and the key help below take.</summary>
    public const float STATUS_HEIGHT = 70, HELP_HEIGHT = 52;
    /// <summary>Room left around the rifle inside the picture, as a fraction of each half.</summary>
    public const float FIT_MARGIN = 0.06f;

    /// <summary>The rifle on show, once its initialisation finished.</summary>
    public Game.Gun? Gun { get; private set; }

    public string GunId => RifleTemplates.GunIds[_gunIndex];

    /// <summary>The build name the viewer's rifles go by (nothing is stored under it, so each shows its template's look).</summary>
    public const string VIEWER_BUILD = "Viewer";

    /// <summary>The builders that can be cycled now: those of the fitted parts, in the gun builder's order.</summary>
    public IReadOnlyList<IPartBuild> Builders =>
        Gun?.GunBuilder?.partBuilders.Where(b => b is Component c && c.gameObject.activeInHierarchy).ToList() ?? (IReadOnlyList<IPartBuild>)[];

    public IPartBuild? CurrentBuilder => Builders is { Count: > 0 } list ? list[Math.Clamp(_builderIndex, 0, list.Count - 1)] : null;

    protected override void Start() => StartCoroutine(Show(0));

    /// <summary>Replaces the rifle on show by a fresh copy of the template of <paramref name="gunIndex"/>.</summary>
    public IEnumerator Show(int gunIndex)
    {
        if (Gun is not null) Destroy(Gun.gameObject);
        Gun = null;
        _gunIndex = ((gunIndex % RifleTemplates.GunIds.Count) + RifleTemplates.GunIds.Count) % RifleTemplates.GunIds.Count;
        if (Content.Interface.LiveGuns.Create(new GunSave(GunId, VIEWER_BUILD, false, false), turntable) is not { } gun) yield break;
        var first = _shownRifles++ == 0;
        while (!gun.Initialized) yield return null;
        Centre(gun, fitDistance: true);
        // The first rifle is simply there; a later one has the camera glide to it.
        if (first) _shownDistance.Snap(distance);
        Gun = gun;
        _builderIndex = 0;
        _schemeIndex = -1;
        Refresh();
    }

    /// <summary>
    /// Moves the rifle so the middle of what it shows sits on the turntable's axis; with
    /// <paramref name="fitDistance"/>, also measures it so the camera backs off until the whole rifle fits.
    /// </summary>
    public void Centre(Game.Gun gun, bool fitDistance)
    {
        if (turntable is null) return;
        foreach (var mount in gun.GetComponentsInChildren<MuzzleMount>()) mount.Follow();
        // Measured with the turntable square, so the shape is the rifle's own and not that of a turned box.
        var turned = turntable.localRotation;
        turntable.localRotation = Quaternion.Identity;
        var bounds = Content.Art.SoftwareRenderer.VisibleBounds(gun.gameObject);
        var centre = Vector3.Transform(bounds.center, turntable.worldToLocalMatrix);
        if (bounds.size != Vector3.Zero) gun.transform.localPosition -= centre;
        if (fitDistance && bounds.size != Vector3.Zero) _outline = Outline(gun.gameObject, turntable.worldToLocalMatrix);
        turntable.localRotation = turned;
        if (!fitDistance) return;
        zoom = 1f;
        _fittedFor = null;
        distance = FitDistance(CurrentScreen());
    }

    /// <summary>
    /// How far the camera must be for the whole rifle to show, turned any way the viewer turns it (a full
    /// turn, tilted as far as it tilts), in a window of that size: across the picture, and up between the
    /// readout and the key help.
    /// </summary>
    public float FitDistance(Vector2 screen)
    {
        if (_outline.Length == 0 || screen.X <= 0 || screen.Y <= 0) return distance;
        if (_fittedFor == screen) return _fitted;
        var fov = view?.fieldOfView ?? ViewerStage.FIELD_OF_VIEW;
        var tUp = MathF.Tan(fov * 0.5f * MathEx.DEG2RAD);
        var tAcross = tUp * screen.X / screen.Y;
        // The rifle sits in the middle: up and down alike keep clear of the taller of the two text bands.
        _scaler ??= status?.GetComponentInParent<CanvasScaler>();
        var canvasHeight = screen.Y / (_scaler?.ComputeScale(screen) ?? 1f);
        var band = MathF.Max(STATUS_HEIGHT + 18, HELP_HEIGHT + 12) + 8;
        var freeUp = MathF.Max(0.2f, 1 - 2 * band / canvasHeight);
        tAcross *= 1 - FIT_MARGIN;
        tUp *= freeUp * (1 - FIT_MARGIN);
        var d = 0f;
        foreach (var pitchAt in FIT_PITCHES)
            for (var yawAt = 0; yawAt < 360; yawAt += FIT_YAW_STEP)
            {
                var r = Matrix4x4.CreateFromQuaternion(MathEx.Euler(-pitchAt, yawAt, 0));
                foreach (var v in _outline)
                {
                    // Camera at −d on z looking along +z: a point shows when |x| ≤ t·(z + d).
                    var p = Vector3.Transform(v, r);
                    d = MathF.Max(d, MathF.Max(MathF.Abs(p.X) / tAcross, MathF.Abs(p.Y) / tUp) - p.Z);
                }
            }
        _fittedFor = screen;
        _fitted = Math.Clamp(d, MIN_DISTANCE, MAX_DISTANCE);
        return _fitted;
    }

    public const float MIN_DISTANCE = 0.35f, MAX_DISTANCE = 6f;
    /// <summary>The tilts the fit holds for: the fixed views' and the drag's limits.</summary>
    private static readonly float[] FIT_PITCHES = [-70f, -35f, 0f, 14f, 35f, 70f];
    private const int FIT_YAW_STEP = 10;

    [NonSerialized] private Vector3[] _outline = [];
    [NonSerialized] private Vector2? _fittedFor;
    [NonSerialized] private float _fitted;
    [NonSerialized] private CanvasScaler? _scaler;

    /// <summary>The switched-on meshes' points in the turntable's space, thinned to one per 5 mm cell.</summary>
    private static Vector3[] Outline(GameObject root, Matrix4x4 toTurntable)
    {
        var cells = new Dictionary<(int, int, int), Vector3>();
        foreach (var mf in root.GetComponentsInChildren<MeshFilter>())
        {
            if (mf.sharedMesh is not { } mesh || mf.GetComponent<MeshRenderer>() is not { enabled: true }) continue;
            var m = mf.transform.localToWorldMatrix * toTurntable;
            foreach (var v in mesh.vertices)
            {
                var p = Vector3.Transform(v, m);
                cells.TryAdd(((int)MathF.Round(p.X * 200), (int)MathF.Round(p.Y * 200), (int)MathF.Round(p.Z * 200)), p);
            }
        }
        return cells.Values.ToArray();
    }

    private static Vector2 CurrentScreen() => GameHost.Current.ScreenSize;

    protected override void Update()
    {
        // While the shared dialog asks something (Escape's quit question), the keys and the pointer are its own.
        var asking = Game.Ui.SharedUIManager.PopUpDialog is { Showing: true };
        HandleTurning(takeInput: !asking);
        if (Gun is null || asking) return;
        if (Input.GetKeyDown(KeyCode.G)) { StartCoroutine(Show(_gunIndex + 1)); return; }
        if (Input.GetKeyDown(KeyCode.DownArrow)) MoveBuilder(1);
        if (Input.GetKeyDown(KeyCode.UpArrow)) MoveBuilder(-1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) CycleItem(1);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) CycleItem(-1);
        for (var i = 0; i < 4; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) CycleTint(i, 1);
        if (Input.GetKeyDown(KeyCode.P)) NextScheme();
        if (Input.GetKeyDown(KeyCode.R)) Bare();
        if (Input.GetKeyDown(KeyCode.K))
        {
            ViewerShots.FitKit(this);
            Centre(Gun, fitDistance: true);
        }
        if (Input.GetKeyDown(KeyCode.V)) ShowView(0);
        if (Input.GetKeyDown(KeyCode.T)) ShowView(1);
        if (Input.GetKeyDown(KeyCode.Y)) ShowView(2);
        if (Input.GetKeyDown(KeyCode.Space)) autoTurn = !autoTurn;
    }

    private void HandleTurning(bool takeInput)
    {
        if (takeInput)
        {
            var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            if (Input.GetMouseButtonDown(0)) { _lastPointer = pointer; autoTurn = false; }
            else if (Input.GetMouseButton(0))
            {
                var d = pointer - _lastPointer;
                _lastPointer = pointer;
                yaw += d.X * 0.4f;
                pitch = Math.Clamp(pitch + d.Y * 0.3f, -70f, 70f);
            }
            if (Input.mouseScrollDelta.Y != 0) zoom = Math.Clamp(zoom * MathF.Pow(0.9f, Input.mouseScrollDelta.Y), 0.3f, 2.5f);
        }
        if (autoTurn) yaw += autoTurnSpeed * Time.deltaTime;
        // The window may have changed shape: the whole rifle keeps fitting.
        if (_outline.Length > 0) distance = Math.Clamp(FitDistance(CurrentScreen()) * zoom, MIN_DISTANCE, MAX_DISTANCE);
        _shownDistance.Toward(distance, Time.deltaTime);
        ApplyView();
    }

    /// <summary>Puts the turntable and the camera where yaw, pitch and distance say.</summary>
    public void ApplyView()
    {
        // A positive pitch tips the rifle's top toward the camera: the view from above.
        if (turntable is not null) turntable.localRotation = MathEx.Euler(-pitch, yaw, 0);
        if (cameraRig is not null)
        {
            cameraRig.position = new Vector3(0, 0, -_shownDistance.Toward(distance, 0f));
            cameraRig.rotation = Quaternion.Identity;
        }
    }

    /// <summary>The fixed views of the V, T and Y keys: yaw and pitch of the turntable.</summary>
    public static readonly (string Name, float Yaw, float Pitch)[] VIEWS = [("side", 0f, 0f), ("three-quarter", 32f, 14f), ("top", 0f, 70f)];

    /// <summary>Stops the turning and shows one of the fixed views.</summary>
    public void ShowView(int view)
    {
        autoTurn = false;
        (_, yaw, pitch) = VIEWS[view];
        ApplyView();
    }

    public void MoveBuilder(int step)
    {
        var count = Builders.Count;
        if (count == 0) return;
        _builderIndex = ((Math.Clamp(_builderIndex, 0, count - 1) + step) % count + count) % count;
        Refresh();
    }

    /// <summary>Shows the next (or previous) item of the current builder and commits it, as equipping a tile would.</summary>
    public void CycleItem(int step)
    {
        switch (CurrentBuilder)
        {
            case ItemablePartBuilder b when b.BuildItems.Length > 0:
            {
                var items = b.BuildItems;
                var at = b.CurrentlyActive ?? -1;
                var next = ((at + step) % items.Length + items.Length) % items.Length;
                b.SelectItem(items[next].Id);
                if (b.currentState == ItemablePartBuilder.State.WaitingForCommit) b.CommitSelection();
                break;
            }
            case MaterialBuilder m:
            {
                var t = m.TextureBuild;
                var n = t.Textures.Length;
                if (n > 0) t.Selected = ((t.Selected + step) % n + n) % n;
                break;
            }
        }
        Refresh();
    }

    /// <summary>Steps one tint of the current paint builder through its swatches.</summary>
    public void CycleTint(int tint, int step)
    {
        if (CurrentBuilder is not MaterialBuilder m || tint >= m.colorBuilds.Length) return;
        var c = m.colorBuilds[tint];
        var n = c.colors.Length;
        if (n > 0) c.selected = ((c.selected + step) % n + n) % n;
        Refresh();
    }

    /// <summary>Paints the whole rifle with the next ready paint job.</summary>
    public void NextScheme()
    {
        if (Gun is null) return;
        _schemeIndex = (_schemeIndex + 1) % PaintSchemes.All.Length;
        PaintSchemes.Apply(Gun, PaintSchemes.All[_schemeIndex]);
        Refresh();
    }

    /// <summary>Back to the look the rifle was shown with: every builder reverted to its saved choice.</summary>
    public void Bare()
    {
        Gun?.GunBuilder?.Revert();
        _schemeIndex = -1;
        Refresh();
    }

    /// <summary>Fits the named alternative of the builder of that name (for scripted views and screenshots).</summary>
    public bool Fit(string builderName, string itemName)
    {
        var b = Gun?.GunBuilder?.partBuilders.OfType<ItemablePartBuilder>().FirstOrDefault(p => p.Name == builderName);
        var item = b?.BuildItems.FirstOrDefault(i => i.Name == itemName);
        if (b is null || item is null) return false;
        b.SelectItem(item.Id);
        if (b.currentState == ItemablePartBuilder.State.WaitingForCommit) b.CommitSelection();
        Refresh();
        return true;
    }

    public void Refresh()
    {
        if (status is null || Gun is null) return;
        var sb = new StringBuilder();
        sb.Append("<color=#f0d890>").Append(Gun.ModelGun.TypeName).Append("</color>");
        if (_schemeIndex >= 0) sb.Append("   paint: ").Append(PaintSchemes.All[_schemeIndex].Name);
        sb.Append('\n');
        var list = Builders;
        var b = CurrentBuilder;
        if (b is not null) sb.Append(Math.Clamp(_builderIndex, 0, list.Count - 1) + 1).Append('/').Append(list.Count).Append("  ").Append(b.Name).Append(":  ").Append(Describe(b));
        status.text = sb.ToString();
    }

    private static string Describe(IPartBuild b) => b switch
    {
        ItemablePartBuilder i when i.CurrentlyActive is int at => $"<color=#9fe0a0>{i.BuildItems[at].Name}</color>  ({at + 1} of {i.BuildItems.Length})",
        ItemablePartBuilder i => $"nothing fitted ({i.BuildItems.Length} to choose)",
        MaterialBuilder m => $"<color=#9fe0a0>{m.TextureBuild.Textures[m.TextureBuild.Selected].Name}</color>  tints " +
            string.Join(", ", m.colorBuilds.Select(c => c.colors.Length > 0 ? c.colors[c.selected].Name : "-")),
        _ => string.Empty,
    };

    public const string HELP = "Drag turn · Wheel zoom · G rifle · Up/Down part · Left/Right option · 1-4 tints · P paint · R bare · K silencer+scope · V/T/Y views · Space spin";
}
