using System.Collections.Concurrent;

namespace Desktop.Window;

/// <summary>
/// The rifle as the shadow map draws it: every casting part merged, in the rifle's own space, into a few
/// position-only meshes with the detail pieces simplified (see <see cref="ShadowCasterGeometry"/>), within
/// a texel of the map. It is built on a worker when the parts, their meshes or their places on the rifle
/// change (a part swapped in the building scene, another rifle), never while the rifle only turns: that
/// moves the whole set, which is drawn through the rifle's own matrix. Until a build is ready the map
/// draws the parts' own meshes, as it always could.
/// </summary>
internal sealed class ShadowCasterSet : IDisposable
{
    /// <summary>One caster as the set is built from it: its mesh, the mesh's version and its place in the rifle's space.</summary>
    public readonly record struct Part(Platform.Mesh Mesh, int Version, Matrix4x4 Place);

    /// <summary>
    /// How far a part's place may stray from the one its build was made with (in the rifle's units, a
    /// thousandth of a millimetre): a part placed through the world while the rifle turns (the muzzle
    /// device on its mount) lands a few rounding steps off each frame, which must not rebuild the set.
    /// </summary>
    public const float PLACE_EPSILON = 1e-6f;

    /// <summary>What a build was made from: the parts in order and the tolerance.</summary>
    public sealed class Key
    {
        public readonly List<Part> Parts = new();
        public float Tolerance;

        public bool SameAs(Key other)
        {
            if (Math.Abs(Tolerance - other.Tolerance) > Tolerance * 1e-3f || Parts.Count != other.Parts.Count) return false;
            for (var i = 0; i < Parts.Count; i++)
            {
                var (a, b) = (Parts[i], other.Parts[i]);
                if (!ReferenceEquals(a.Mesh, b.Mesh) || a.Version != b.Version || !Near(a.Place, b.Place)) return false;
            }
            return true;
        }

        private static bool Near(Matrix4x4 a, Matrix4x4 b)
        {
            if (a == b) return true;
            var d = a - b;
            return Math.Abs(d.M11) <= PLACE_EPSILON && Math.Abs(d.M12) <= PLACE_EPSILON && Math.Abs(d.M13) <= PLACE_EPSILON && Math.Abs(d.M14) <= PLACE_EPSILON
                && Math.Abs(d.M21) <= PLACE_EPSILON && Math.Abs(d.M22) <= PLACE_EPSILON && Math.Abs(d.M23) <= PLACE_EPSILON && Math.Abs(d.M24) <= PLACE_EPSILON
                && Math.Abs(d.M31) <= PLACE_EPSILON && Math.Abs(d.M32) <= PLACE_EPSILON && Math.Abs(d.M33) <= PLACE_EPSILON && Math.Abs(d.M34) <= PLACE_EPSILON
                && Math.Abs(d.M41) <= PLACE_EPSILON && Math.Abs(d.M42) <= PLACE_EPSILON && Math.Abs(d.M43) <= PLACE_EPSILON && Math.Abs(d.M44) <= PLACE_EPSILON;
        }

        public void CopyFrom(Key other)
        {
            Parts.Clear();
            Parts.AddRange(other.Parts);
            Tolerance = other.Tolerance;
        }
    }

    /// <summary>A finished build: the chunks to draw, what they were made from and how much they saved.</summary>
    public sealed class Build(Key key, List<CasterMeshBuilder.Chunk> chunks, int sourceTriangles)
    {
        public readonly Key Key = key;
        public readonly List<CasterMeshBuilder.Chunk> Chunks = chunks;
        public readonly int SourceTriangles = sourceTriangles;
        public int Triangles => Chunks.Sum(c => c.TriangleCount);
        /// <summary>Whatever the drawer made of the chunks (the uploaded meshes), freed with the build.</summary>
        public object? Uploaded;
    }

    // Each mesh is looked at once per version, however many sets it is in; a destroyed mesh is forgotten.
    private readonly ConcurrentDictionary<Platform.Mesh, (int Version, ShadowCasterGeometry Geometry)> _analysed = new(ReferenceEqualityComparer.Instance);
    private readonly Action<Platform.Mesh> _onReleased;
    private readonly Action<Build>? _free;
    private readonly Action<Exception>? _failed;
    /// <summary>The parts of a build that failed: not tried again until the parts change.</summary>
    private Key? _failedKey;
    private readonly Key _wanted = new();
    private Key? _building;
    private Task<Build>? _work;
    private Build? _current;

    /// <param name="free">Frees what the drawer made of a build that is replaced or disposed.</param>
    /// <param name="failed">Told once of a build that failed (its parts are then drawn from their own meshes).</param>
    public ShadowCasterSet(Action<Build>? free = null, Action<Exception>? failed = null)
    {
        _free = free;
        _failed = failed;
        _onReleased = m => _analysed.TryRemove(m, out _);
        Platform.Mesh.Released += _onReleased;
    }

    /// <summary>Builds started since the start.</summary>
    public int BuildsStarted { get; private set; }

    /// <summary>The worker's build, if one is under way (tests wait on it).</summary>
    public Task? Pending => _work;

    /// <summary>
    /// The set for these parts, or null while it is being built. A different set of parts (or places, or
    /// mesh versions) starts a build on a worker; the set in use stays until it is ready, but is never
    /// handed out for other parts.
    /// </summary>
    public Build? For(IReadOnlyList<Part> parts, float tolerance)
    {
        _wanted.Parts.Clear();
        _wanted.Parts.AddRange(parts);
        _wanted.Tolerance = tolerance;
        if (_work is { IsCompleted: true } done)
        {
            _work = null;
            if (done.IsCompletedSuccessfully) Replace(done.Result);
            else
            {
                // A build that failed leaves the parts' own meshes in use: the map is still right, only dearer.
                _failedKey = _building;
                _failed?.Invoke(done.Exception?.GetBaseException() ?? new InvalidOperationException("the build was cancelled"));
            }
            _building = null;
        }
        if (_current is not null && _current.Key.SameAs(_wanted)) return _current;
        if (_work is null && (_building is null || !_building.SameAs(_wanted)) && (_failedKey is null || !_failedKey.SameAs(_wanted)))
        {
            var key = new Key();
            key.CopyFrom(_wanted);
            _building = key;
            // The meshes' arrays are read on the worker: a mesh's arrays are only ever replaced, never written
            // into, so the ones taken here stay as they are.
            var inputs = key.Parts.Select(p => (p.Mesh, p.Version, p.Mesh.vertices, p.Mesh.triangles, p.Place)).ToArray();
            BuildsStarted++;
            _work = Task.Run(() => Make(key, inputs));
        }
        return null;
    }

    private Build Make(Key key, (Platform.Mesh Mesh, int Version, Vector3[] Vertices, int[] Triangles, Matrix4x4 Place)[] inputs)
    {
        var into = new CasterMeshBuilder();
        var source = 0;
        foreach (var (mesh, version, vertices, triangles, place) in inputs)
        {
            var geometry = _analysed.TryGetValue(mesh, out var got) && got.Version == version ? got.Geometry : null;
            if (geometry is null)
            {
                geometry = ShadowCasterGeometry.Analyse(vertices, triangles);
                _analysed[mesh] = (version, geometry);
            }
            source += geometry.SourceTriangles;
            // The tolerance is in the rifle's space; the mesh's own units are the place's scale smaller.
            geometry.AppendTo(into, place, key.Tolerance / Math.Max(LargestScale(place), 1e-6f));
        }
        return new Build(key, into.Chunks(), source);
    }

    /// <summary>
    /// The most a matrix stretches a length: its rows' length when they are at right angles (a turn and a
    /// scale), else the square root of their squares' sum, which is never less.
    /// </summary>
    public static float LargestScale(Matrix4x4 m)
    {
        Vector3 x = new(m.M11, m.M12, m.M13), y = new(m.M21, m.M22, m.M23), z = new(m.M31, m.M32, m.M33);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        var square = Math.Abs(Vector3.Dot(x, y)) + Math.Abs(Vector3.Dot(y, z)) + Math.Abs(Vector3.Dot(x, z));
        return square <= 1e-5f * Math.Max(lx * lx + ly * ly + lz * lz, 1e-12f)
            ? Math.Max(lx, Math.Max(ly, lz))
            : MathF.Sqrt(lx * lx + ly * ly + lz * lz);
    }

    private void Replace(Build next)
    {
        if (_current is not null) _free?.Invoke(_current);
        _current = next;
    }

    public void Dispose()
    {
        Platform.Mesh.Released -= _onReleased;
        if (_current is not null) _free?.Invoke(_current);
        _current = null;
        // A build still running is let finish on its own; it holds nothing that needs freeing.
        _work = null;
    }
}
