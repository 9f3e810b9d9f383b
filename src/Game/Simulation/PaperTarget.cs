/// <summary>
/// A paper target on the range: a sheet in its object's local x–y plane (x to the shooter's right, y
/// up, centred on the object), standing <see cref="Distance"/> metres from the firing line. Every hit
/// leaves a hole, drawn into the paper's own face texture, and is kept in paper coordinates (metres
/// from the centre) for measuring the group. Clearing the target puts up a fresh sheet.
/// </summary>
public sealed class PaperTarget : MonoBehaviour
{
    [SerializeField] private float _distance = 25f;
    [SerializeField] private Vector2 _size = new(0.6f, 0.6f);
    [SerializeField] private float _holeRadius = 0.003f;
    [SerializeField] private Texture2D? _face;

    [NonSerialized] private readonly List<Vector2> _holes = new();
    [NonSerialized] private Color[]? _clean;

    private static readonly RunStatic<List<PaperTarget>> s_live = new(() => new List<PaperTarget>());

    /// <summary>Raised for every hit, with the hole in paper coordinates.</summary>
    public event Action<PaperTarget, Vector2>? Hit;

    /// <summary>Editor set-up: metres from the firing line, the sheet's size, the hole's radius and the face drawn on it.</summary>
    public void SetUp(float distance, Vector2 size, float holeRadius, Texture2D? face)
    {
        _distance = distance;
        _size = size;
        _holeRadius = holeRadius;
        _face = face;
        _clean = null;
        if (isActiveAndEnabled) KeepCleanSheet();
    }

    /// <summary>Keeps the unshot face, taken when the paper is put up rather than at the first hit, so a shot never copies the sheet.</summary>
    private void KeepCleanSheet()
    {
        if (_face is not null && _clean is null) _clean = _face.GetPixels();
    }

    public float Distance => _distance;

    public Vector2 Size => _size;

    public Texture2D? Face => _face;

    /// <summary>The holes in the order they were shot, in metres from the centre.</summary>
    public IReadOnlyList<Vector2> Holes => _holes;

    /// <summary>The targets standing in the loaded scenes.</summary>
    public static IReadOnlyList<PaperTarget> Live => s_live.Value;

    /// <summary>Where a path from <paramref name="from"/> to <paramref name="to"/> pierces the sheet, if it does.</summary>
    public bool TryHit(Vector3 from, Vector3 to, out Vector3 point)
    {
        point = default;
        var a = transform.InverseTransformPoint(from);
        var b = transform.InverseTransformPoint(to);
        if (a.Z == b.Z || Math.Sign(a.Z) == Math.Sign(b.Z) && a.Z != 0 && b.Z != 0) return false;
        var t = a.Z / (a.Z - b.Z);
        var local = a + (b - a) * t;
        if (MathF.Abs(local.X) > _size.X * 0.5f || MathF.Abs(local.Y) > _size.Y * 0.5f) return false;
        point = transform.TransformPoint(new Vector3(local.X, local.Y, 0));
        return true;
    }

    /// <summary>Records a hit at a world point on the sheet and punches its hole.</summary>
    public Vector2 RegisterHit(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        var hole = new Vector2(local.X, local.Y);
        _holes.Add(hole);
        Punch(hole);
        Hit?.Invoke(this, hole);
        return hole;
    }

    /// <summary>A fresh sheet: no holes.</summary>
    public void Clear()
    {
        _holes.Clear();
        if (_face is null || _clean is null) return;
        _face.SetPixels(_clean);
        _face.Apply();
    }

    private void Punch(Vector2 hole)
    {
        if (_face is null) return;
        KeepCleanSheet();
        var w = _face.width;
        var h = _face.height;
        // Paper coordinates to pixels: u runs with x, v with y, the sheet filling the texture.
        var cx = (hole.X / _size.X + 0.5f) * w;
        var cy = (hole.Y / _size.Y + 0.5f) * h;
        var r = MathF.Max(1.2f, _holeRadius / _size.X * w);
        var ring = r * 1.6f;
        var span = _face.PixelSpan;
        for (var y = (int)MathF.Floor(cy - ring); y <= (int)MathF.Ceiling(cy + ring); y++)
        {
            if (y < 0 || y >= h) continue;
            for (var x = (int)MathF.Floor(cx - ring); x <= (int)MathF.Ceiling(cx + ring); x++)
            {
                if (x < 0 || x >= w) continue;
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                if (d <= r) span[y * w + x] = HoleColor;
                else if (d <= ring) span[y * w + x] = Color.Lerp(span[y * w + x], TornColor, 0.55f);
            }
        }
        _face.Apply();
    }

    /// <summary>The dark backstop seen through a hole, and the grey torn rim around it.</summary>
    public static readonly Color HoleColor = new(0.06f, 0.05f, 0.05f, 1f);
    public static readonly Color TornColor = new(0.45f, 0.43f, 0.40f, 1f);

    protected override void OnEnable()
    {
        s_live.Value.Add(this);
        KeepCleanSheet();
    }

    protected override void OnDisable() => s_live.Value.Remove(this);
}
