namespace Content.Studio;

/// <summary>
/// The light a place outside the photo studio throws back onto what stands in it, for the high preset's
/// reflections: the colours seen looking up (a ceiling with its light fittings), level (the walls) and
/// down (the floor), as lit, and how much of the studio's soft boxes it has instead (none in a hall lit
/// from its ceiling, a little overhead for the line of fittings). The desktop reads the active set when
/// no studio is shown; without either it keeps the studio's default colours.
/// </summary>
public sealed class LightingSet : MonoBehaviour
{
    /// <summary>Material float: how strongly a surface glows in its own colour (0 none, 1 a lit fitting).</summary>
    public const string EMISSION_PROPERTY = "_Emission";

    public Color ceiling = new(0.42f, 0.43f, 0.45f, 1f);
    public Color walls = new(0.30f, 0.31f, 0.32f, 1f);
    public Color floor = new(0.18f, 0.18f, 0.19f, 1f);
    /// <summary>Strength of the soft box overhead (0 to 1, a studio's is 1).</summary>
    public float overheadBox;
    /// <summary>Strength of the side, rim and fill soft boxes (0 to 1, a studio's are 1).</summary>
    public float sideBoxes;

    protected override void OnEnable() => LightingSets.Of(GameHost.Current).Add(this);

    protected override void OnDisable() => LightingSets.Of(GameHost.Current).Remove(this);

    /// <summary>The set in use now: the last enabled one.</summary>
    public static LightingSet? Active => LightingSets.Of(GameHost.Current).Current;
}

/// <summary>The enabled lighting sets of one run, so the desktop finds the one in use without a search.</summary>
internal sealed class LightingSets
{
    private readonly List<LightingSet> _sets = new();

    public static LightingSets Of(GameHost host) => host.Service<LightingSets>();

    public void Add(LightingSet s) { if (!_sets.Contains(s)) _sets.Add(s); }

    public void Remove(LightingSet s) => _sets.Remove(s);

    public LightingSet? Current
    {
        get
        {
            _sets.RemoveAll(static s => s.IsDestroyed);
            return _sets.Count > 0 ? _sets[^1] : null;
        }
    }
}
