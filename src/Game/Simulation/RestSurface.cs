/// <summary>
/// A flat top that ejected cases land on and come to rest on (the bench, the floor): the top face of
/// the box given in world space. Surfaces register themselves while enabled.
/// </summary>
public sealed class RestSurface : MonoBehaviour
{
    [SerializeField] private Bounds _box;

    private static readonly RunStatic<List<RestSurface>> s_live = new(() => new List<RestSurface>());

    /// <summary>Editor set-up: the box in world space whose top is the surface.</summary>
    public void SetUp(Bounds box) => _box = box;

    public Bounds Box => _box;

    /// <summary>The surfaces in the loaded scenes.</summary>
    public static IReadOnlyList<RestSurface> Live => s_live.Value;

    /// <summary>The highest top under <paramref name="p"/> that is not above <paramref name="ceiling"/>, or negative infinity.</summary>
    public static float TopUnder(Vector3 p, float ceiling)
    {
        var best = float.NegativeInfinity;
        foreach (var s in s_live.Value)
        {
            var b = s._box;
            if (p.X < b.min.X || p.X > b.max.X || p.Z < b.min.Z || p.Z > b.max.Z) continue;
            var top = b.max.Y;
            if (top <= ceiling && top > best) best = top;
        }
        return best;
    }

    protected override void OnEnable() => s_live.Value.Add(this);

    protected override void OnDisable() => s_live.Value.Remove(this);
}
