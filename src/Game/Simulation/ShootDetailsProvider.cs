/// <summary>
/// Tells the firing gun, for the parts fitted right now, whether the muzzle carries a silencer and where
/// the muzzle flash belongs. Each entry pairs an alternative muzzle part with its muzzle point; the
/// current entry is the first whose part is switched on (its own flag, whatever its parents).
/// </summary>
public class ShootDetailsProvider : MonoBehaviour
{
    /// <summary>One alternative muzzle part, its muzzle point and whether it is a silencer.</summary>
    [Serializable]
    public struct Scope
    {
        public Transform? transform;
        public Transform? point;
        public bool isSliencer;

        public Scope(Transform? transform, Transform? point, bool isSliencer)
        {
            this.transform = transform;
            this.point = point;
            this.isSliencer = isSliencer;
        }
    }

    [SerializeField] private Transform? _defPoint;
    [SerializeField] private List<Scope> _scopes = new();

    /// <summary>Editor set-up: the point used when no listed part is on, and the entries in order.</summary>
    public void SetUp(Transform? defPoint, IEnumerable<Scope> scopes)
    {
        _defPoint = defPoint;
        _scopes = new List<Scope>(scopes);
    }

    public IReadOnlyList<Scope> Scopes => _scopes;

    private Scope? Current
    {
        get
        {
            foreach (var s in _scopes)
            {
                if (s.transform is null) throw new InvalidOperationException($"A muzzle entry of '{name}' names no part object.");
                if (s.transform.gameObject.activeSelf) return s;
            }
            return null;
        }
    }

    /// <summary>The default point when no listed part is on; nothing for a silencer; else the entry's point.</summary>
    public Transform? MuzzleFlashPoint => Current is { } c ? (c.isSliencer ? null : c.point) : _defPoint;

    public bool isSilencer => Current is { isSliencer: true };

    /// <summary>Where shots leave the fitted muzzle part, a silencer's end included: the entry's point, else the default point.</summary>
    public Transform? MuzzlePoint => Current is { } c ? c.point ?? _defPoint : _defPoint;
}
