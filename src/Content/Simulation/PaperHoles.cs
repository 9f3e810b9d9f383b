namespace Content.Simulation;

/// <summary>
/// Shows the holes of one paper as small see-through decals just in front of its sheet: a dark hole
/// with a torn grey rim, blended over the printed face exactly as a punched pixel would be. The three
/// papers share one printed face that is never drawn on, so the range keeps one picture of the sheet
/// instead of a copy and a clean spare per paper. The decals are one mesh per paper, rebuilt only when
/// a hole is shot or the paper is cleared; its buffers grow by doubling and are reused, so a shot
/// makes no garbage.
/// </summary>
public sealed class PaperHoles : MonoBehaviour
{
    /// <summary>How far in front of the sheet the decals lie: clear of the depth buffer's step at 100 m.</summary>
    public const float LIFT = 0.004f;
    /// <summary>The torn rim's outer radius against the hole's.</summary>
    public const float RIM = 1.6f;

    [SerializeField] private PaperTarget? _paper;
    [SerializeField] private float _holeRadius = 0.003f;

    [NonSerialized] private Mesh? _mesh;
    [NonSerialized] private Vector3[] _vertices = [];
    [NonSerialized] private Vector3[] _normals = [];
    [NonSerialized] private Vector2[] _uv = [];
    [NonSerialized] private int[] _triangles = [];
    [NonSerialized] private int _shown;

    /// <summary>Editor set-up: the paper whose holes are shown and the radius of a hole in metres.</summary>
    public void SetUp(PaperTarget paper, float holeRadius)
    {
        _paper = paper;
        _holeRadius = holeRadius;
    }

    /// <summary>Holes drawn now.</summary>
    public int Shown => _shown;

    /// <summary>The decals' mesh (empty until the first hole).</summary>
    public Mesh DecalMesh => _mesh ??= MakeMesh();

    /// <summary>The decals draw through this object's mesh filter: its mesh, or a new one put in it.</summary>
    private Mesh MakeMesh()
    {
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        if (filter.sharedMesh is { IsDestroyed: false } own) return own;
        var mesh = new Mesh { name = "PaperHoles" };
        filter.sharedMesh = mesh;
        return mesh;
    }

    protected override void Awake()
    {
        _ = DecalMesh;
        ShowDecals();
    }

    /// <summary>The decals' renderer is on only while there is a hole to show.</summary>
    private void ShowDecals()
    {
        if (GetComponent<MeshRenderer>() is { } r) r.enabled = _shown > 0;
    }

    protected override void LateUpdate()
    {
        if (_paper is null || _paper.IsDestroyed) return;
        var holes = _paper.Holes;
        if (holes.Count == _shown) return;
        var mesh = DecalMesh;
        if (holes.Count < _shown)
        {
            // A fresh sheet: every decal folds away to nothing.
            Array.Clear(_vertices);
            _shown = 0;
        }
        if (holes.Count * 4 > _vertices.Length) Grow(holes.Count);
        var r = _holeRadius * RIM;
        for (var i = _shown; i < holes.Count; i++)
        {
            var c = new Vector3(holes[i].X, holes[i].Y, 0f);
            var v = i * 4;
            _vertices[v] = c + new Vector3(-r, -r, 0);
            _vertices[v + 1] = c + new Vector3(r, -r, 0);
            _vertices[v + 2] = c + new Vector3(r, r, 0);
            _vertices[v + 3] = c + new Vector3(-r, r, 0);
        }
        _shown = holes.Count;
        mesh.vertices = _vertices;
        mesh.RecalculateBounds();
        ShowDecals();
    }

    /// <summary>Room for at least <paramref name="holes"/> decals; the unused ones stay folded at the centre.</summary>
    private void Grow(int holes)
    {
        var capacity = Math.Max(32, _vertices.Length / 4);
        while (capacity < holes) capacity *= 2;
        var vertices = new Vector3[capacity * 4];
        Array.Copy(_vertices, vertices, Math.Min(_vertices.Length, _shown * 4));
        _vertices = vertices;
        _normals = new Vector3[capacity * 4];
        Array.Fill(_normals, new Vector3(0, 0, -1));
        _uv = new Vector2[capacity * 4];
        _triangles = new int[capacity * 6];
        for (var i = 0; i < capacity; i++)
        {
            var v = i * 4;
            _uv[v] = new Vector2(0, 0); _uv[v + 1] = new Vector2(1, 0); _uv[v + 2] = new Vector2(1, 1); _uv[v + 3] = new Vector2(0, 1);
            var t = i * 6;
            _triangles[t] = v; _triangles[t + 1] = v + 2; _triangles[t + 2] = v + 1;
            _triangles[t + 3] = v; _triangles[t + 4] = v + 3; _triangles[t + 5] = v + 2;
        }
        var mesh = DecalMesh;
        mesh.vertices = _vertices;
        mesh.normals = _normals;
        mesh.uv = _uv;
        mesh.triangles = _triangles;
    }

    protected override void OnDestroy()
    {
        if (_mesh is { IsDestroyed: false } m) Destroy(m);
    }
}
