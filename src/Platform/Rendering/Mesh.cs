namespace Platform;

/// <summary>
/// Triangles with positions, normals and uvs. The desktop uploads a mesh when first drawn and again after
/// a change (its <see cref="Version"/> grows), and frees it when the mesh is destroyed.
/// </summary>
public class Mesh : Object
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? []; Changed(); } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? []; Changed(); } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? []; Changed(); } }
    public int[] triangles { get => _triangles; set { _triangles = value ?? []; Changed(); } }

    public int vertexCount => _vertices.Length;

    public Bounds bounds { get; private set; }

    public int Version { get; private set; }

    private void Changed()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>Raised when the mesh is destroyed, so the desktop can free its copy.</summary>
    public static event Action<Mesh>? Released;

    protected internal override void OnObjectDestroyed() => Released?.Invoke(this);
}

/// <summary>An axis-aligned box: centre and size.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    public Bounds Encapsulate(Bounds o)
    {
        var mn = Vector3.Min(min, o.min);
        var mx = Vector3.Max(max, o.max);
        return new Bounds((mn + mx) * 0.5f, mx - mn);
    }
}
