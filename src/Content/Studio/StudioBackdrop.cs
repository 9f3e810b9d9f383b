namespace Content.Studio;

/// <summary>
/// The photo studio a rifle is shown in: a seamless curved backdrop (a floor that sweeps up into a back
/// wall) under and behind the rifle, its colours for the light the studio throws back, and the vignette.
/// The desktop reads it while drawing: it shadows the <see cref="subject"/> onto the backdrop from the key
/// light (high quality) or lays a soft blob under it (low), and darkens the floor right under it.
/// </summary>
public sealed class StudioBackdrop : MonoBehaviour
{
    /// <summary>Name of the backdrop's material: it takes the contact shadow and casts no shadow itself.</summary>
    public const string MATERIAL_NAME = "StudioBackdrop";
    /// <summary>Material float that marks a surface as the floor the rifle stands over.</summary>
    public const string FLOOR_PROPERTY = "_StudioFloor";

    /// <summary>What casts the studio's shadow: the rifle's holder (a turntable).</summary>
    public Transform? subject;
    /// <summary>Height of the floor, in world units.</summary>
    public float floorHeight = -0.3f;
    /// <summary>
    /// Where the floor starts to sweep up into the wall (z, world units): in front of it and above the
    /// floor, nothing the camera sees there can be hidden by the backdrop.
    /// </summary>
    public float curveStart = float.NegativeInfinity;
    /// <summary>The backdrop's colour high up, near the floor and of the floor, as seen under the lights.</summary>
    public Color top = new(0.36f, 0.39f, 0.42f, 1f);
    public Color bottom = new(0.26f, 0.285f, 0.31f, 1f);
    public Color floor = new(0.20f, 0.215f, 0.23f, 1f);
    /// <summary>How much the corners of the picture darken (0 none).</summary>
    public float vignette = 0.35f;
    /// <summary>Strength of the contact shadow right under the rifle (0 none, 1 black).</summary>
    public float contactShadow = 0.55f;

    protected override void OnEnable() => StudioStages.Of(GameHost.Current).Add(this);

    protected override void OnDisable() => StudioStages.Of(GameHost.Current).Remove(this);

    /// <summary>The studio shown now: the last enabled one.</summary>
    public static StudioBackdrop? Active => StudioStages.Of(GameHost.Current).Current;

    /// <summary>
    /// World bounds of what the subject shows (its switched-on mesh renderers), or null when it shows
    /// nothing; the shadow and the contact shadow are fitted to them.
    /// </summary>
    public Bounds? SubjectBounds()
    {
        if (subject is null || subject.IsDestroyed) return null;
        Bounds? all = null;
        foreach (var r in subject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.isVisible) continue;
            var b = r.bounds;
            if (b.size == Vector3.Zero) continue;
            all = all is { } a ? a.Encapsulate(b) : b;
        }
        return all;
    }

    /// <summary>
    /// Adds a studio under <paramref name="subject"/>: the backdrop object with its mesh and material,
    /// the floor <paramref name="floorHeight"/> below the origin and the back wall
    /// <paramref name="wallDistance"/> behind it (towards +z), in <paramref name="colour"/>.
    /// </summary>
    public static StudioBackdrop Add(Transform subject, float floorHeight, float wallDistance, Color colour)
    {
        var go = new GameObject("Studio Backdrop");
        var studio = go.AddComponent<StudioBackdrop>();
        studio.subject = subject;
        studio.floorHeight = floorHeight;
        studio.curveStart = wallDistance - Cyclorama.RADIUS;
        studio.top = colour * 1.15f;
        studio.bottom = colour;
        studio.floor = colour * 0.72f;
        studio.top.a = studio.bottom.a = studio.floor.a = 1f;
        go.AddComponent<MeshFilter>().sharedMesh = Cyclorama.Build(floorHeight, wallDistance);
        var material = new Material(MATERIAL_NAME) { color = colour };
        material.SetFloat("_Roughness", 0.85f);
        material.SetFloat("_Metallic", 0f);
        material.SetFloat(FLOOR_PROPERTY, 1f);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return studio;
    }
}

/// <summary>The enabled studios of one run, so the desktop finds the one shown without a search.</summary>
internal sealed class StudioStages
{
    private readonly List<StudioBackdrop> _stages = new();

    public static StudioStages Of(GameHost host) => host.Service<StudioStages>();

    public void Add(StudioBackdrop s) { if (!_stages.Contains(s)) _stages.Add(s); }

    public void Remove(StudioBackdrop s) => _stages.Remove(s);

    public StudioBackdrop? Current
    {
        get
        {
            _stages.RemoveAll(static s => s.IsDestroyed);
            return _stages.Count > 0 ? _stages[^1] : null;
        }
    }
}
