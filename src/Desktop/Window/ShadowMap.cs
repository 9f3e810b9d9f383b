using System.Runtime.InteropServices;
using Raylib_cs;
using Content.Studio;
using Light = Platform.Light;

namespace Desktop.Window;

/// <summary>One caster of the shadow map: its renderer, uploaded mesh, the draw's matrix (Raylib's
/// order) and its world matrix and mesh version when fitted (what the map's version key is made of).</summary>
internal readonly record struct ShadowCaster(MeshRenderer Renderer, Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Matrix4x4 World, Platform.Mesh Source, int Version);

/// <summary>
/// The key light's shadow map of the high preset: a square depth-only target the rifle is drawn into
/// from the light, with an orthographic view fitted to the rifle's bounds, so all its texels land on
/// the rifle and the shadow it throws. Only the rifle casts; the backdrop and everything else receive.
/// <para>
/// A software renderer that samples a map drawn in the same frame has to finish drawing it before the
/// frame's main pass goes on, which costs more than the pass itself. So there are two maps: a new one is
/// drawn only when a caster, its place or the light has changed (a version key), into the map not being
/// sampled, and it is sampled from the next frame on. Until then the frame samples the older map, each
/// caster seen through the world matrix it had when that map was drawn (<see cref="SampleMatrix"/>),
/// so the rifle's shadow on itself stays in register while it turns; a still scene draws no map at all.
/// </para>
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Texels along each side; a rifle a metre long gets about two millimetres a texel.</summary>
    public const int SIZE = 512;
    /// <summary>Depth bias in world units, against the acne of surfaces facing the light.</summary>
    public const float BIAS_WORLD = 0.0035f;

    /// <summary>One depth target and what it was last drawn from.</summary>
    private sealed class Target(uint fbo, uint depth)
    {
        public readonly uint Fbo = fbo;
        public readonly uint Depth = depth;
        public bool Drawn;
        public Matrix4x4 LightViewProjection;
        public float DepthBias;
        public Vector3 Light;
        public float Floor;
        public readonly List<(Platform.Mesh Source, int Version, Matrix4x4 World)> Key = new();
        public readonly Dictionary<MeshRenderer, Matrix4x4> Worlds = new(ReferenceEqualityComparer.Instance);
        /// <summary>The merged caster set the map was drawn from, or null when it was drawn from the parts' own meshes.</summary>
        public ShadowCasterSet.Build? Set;
    }

    private readonly Target[] _targets;
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    /// <summary>The target sampled now, and whether the other one was drawn this frame (sampled from the next).</summary>
    private int _front;
    private bool _pending;

    /// <summary>With this set to 1, each merged caster set taken into use and each map drawn is written to the log (the window tests read it).</summary>
    public const string LOG_VARIABLE = "RIFLEWORKS_SHADOW_LOG";
    private readonly bool _logSets = Environment.GetEnvironmentVariable(LOG_VARIABLE) is "1" or "true";
    private readonly GameHost _host;

    private ShadowMap(GameHost host, Target[] targets, Shader shader)
    {
        _host = host;
        _targets = targets;
        _shader = shader;
        _set = new ShadowCasterSet(FreeSet, e => _host.Log.Write(LogLevel.Warning,
            $"The shadow's simplified caster set could not be built ({e.GetType().Name}: {e.Message}); the shadow map draws the parts' own meshes."));
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    /// <summary>The depth targets and their shader; null (with the reason in the log) when the card offers no depth-only target.</summary>
    public static ShadowMap? Create(GameHost host)
    {
        var shader = LitShader.LoadDepth();
        var targets = new List<Target>();
        for (var i = 0; i < 2; i++)
        {
            var depth = Rlgl.LoadTextureDepth(SIZE, SIZE, false);
            var fbo = Rlgl.LoadFramebuffer();
            if (depth != 0 && fbo != 0)
            {
                Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
                if (Rlgl.FramebufferComplete(fbo))
                {
                    // Sampled with the card's depth compare, filtered: each tap is a smooth 2x2 test.
                    GlBindTexture(GL_TEXTURE_2D, depth);
                    GlTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_MODE, GL_COMPARE_REF_TO_TEXTURE);
                    GlTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_FUNC, GL_LEQUAL);
                    GlTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, GL_LINEAR);
                    GlTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, GL_LINEAR);
                    GlBindTexture(GL_TEXTURE_2D, 0);
                    targets.Add(new Target(fbo, depth));
                    continue;
                }
            }
            if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
            if (depth != 0) Rlgl.UnloadTexture(depth);
            break;
        }
        if (targets.Count == 2) return new ShadowMap(host, targets.ToArray(), shader);
        host.Log.Write(LogLevel.Warning, "Shadows are off: this graphics driver gives no depth-only target for the shadow map.");
        foreach (var t in targets) Unload(t);
        Raylib.UnloadShader(shader);
        return null;
    }

    private static void Unload(Target t)
    {
        Rlgl.UnloadFramebuffer(t.Fbo);
        Rlgl.UnloadTexture(t.Depth);
    }

    private Target Front => _targets[_front];
    private Target Back => _targets[1 - _front];

    /// <summary>True once a map has been drawn: frames can sample it.</summary>
    public bool HasMap => Front.Drawn;

    /// <summary>The depth texture sampled now.</summary>
    public Raylib_cs.Texture2D Texture => new() { Id = Front.Depth, Width = SIZE, Height = SIZE, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    /// <summary>World to the light's clip space of the map sampled now.</summary>
    public Matrix4x4 LightViewProjection => Front.LightViewProjection;

    /// <summary><see cref="BIAS_WORLD"/> in the depth units of the map sampled now.</summary>
    public float DepthBias => Front.DepthBias;

    /// <summary>Which way the light of the map sampled now travels.</summary>
    public Vector3 SampledLight => Front.Light;

    /// <summary>
    /// World bounds of the casters as they stood when the map sampled now was drawn (the shadows frames
    /// show are theirs), or null when it has none.
    /// </summary>
    public Bounds? SampledCasterBounds()
    {
        if (!Front.Drawn) return null;
        Bounds? all = null;
        foreach (var (source, _, world) in Front.Key)
        {
            var b = source.bounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = b.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.extents;
                var p = Vector3.Transform(corner, world);
                all = all is { } a ? a.Encapsulate(new Bounds(p, Vector3.Zero)) : new Bounds(p, Vector3.Zero);
            }
        }
        return all;
    }

    /// <summary>Maps drawn since the start (both targets together).</summary>
    public int MapsDrawn { get; private set; }

    /// <summary>
    /// What takes a point of <paramref name="renderer"/>, placed by <paramref name="world"/> now, into the
    /// sampled map: through the world matrix the renderer had when the map was drawn, so a caster that has
    /// moved since still meets its own depth (the light's angle on it is a frame old, which no one sees).
    /// </summary>
    public Matrix4x4 SampleMatrix(MeshRenderer renderer, Matrix4x4 world)
    {
        var front = Front;
        return front.Worlds.TryGetValue(renderer, out var then) ? Retarget(world, then, front.LightViewProjection) : front.LightViewProjection;
    }

    /// <summary>
    /// World to a map's clip space for a body placed by <paramref name="now"/> whose map was drawn while it
    /// was placed by <paramref name="then"/>: back from the world to the body's own space, out again as it
    /// was, then into the map. A body that cannot be taken back (scaled flat) is seen where it is.
    /// </summary>
    public static Matrix4x4 Retarget(Matrix4x4 now, Matrix4x4 then, Matrix4x4 lightViewProjection) =>
        now == then || !Matrix4x4.Invert(now, out var back) ? lightViewProjection : back * then * lightViewProjection;

    /// <summary>
    /// At the start of a frame: the map drawn in the last frame is finished now and becomes the one sampled.
    /// </summary>
    public void BeginFrame()
    {
        if (!_pending) return;
        _front = 1 - _front;
        _pending = false;
    }

    /// <summary>
    /// True when the newest map was drawn from exactly these casters, in these places, under this light:
    /// nothing needs drawing.
    /// </summary>
    public bool Holds(List<ShadowCaster> casters)
    {
        var newest = _pending ? Back : Front;
        if (!newest.Drawn || newest.Light != _light || newest.Floor != _floor || newest.Set != _build || newest.Key.Count != casters.Count) return false;
        for (var i = 0; i < casters.Count; i++)
        {
            var (source, version, world) = newest.Key[i];
            var c = casters[i];
            if (!ReferenceEquals(source, c.Source) || version != c.Version || world != c.World) return false;
        }
        return true;
    }

    /// <summary>
    /// True when the newest map was drawn from these same bodies under this light and only their places
    /// differ: it still shows their shadows (a frame late), and each body meets its own depth in it
    /// through the world matrix it had then (<see cref="SampleMatrix"/>).
    /// </summary>
    public bool OnlyMoved(List<ShadowCaster> casters)
    {
        var newest = _pending ? Back : Front;
        return newest.Drawn && newest.Light == _light && newest.Floor == _floor && newest.Set == _build && SameCasters(newest, casters);
    }

    private Vector3 _light;
    private float _floor;

    private static bool SameCasters(Target t, List<ShadowCaster> casters)
    {
        if (t.Key.Count != casters.Count) return false;
        for (var i = 0; i < casters.Count; i++)
            if (!ReferenceEquals(t.Key[i].Source, casters[i].Source) || t.Key[i].Version != casters[i].Version || !t.Worlds.ContainsKey(casters[i].Renderer)) return false;
        return true;
    }

    /// <summary>How far the filter reaches (texels): a soft box throws soft shadows.</summary>
    public const float SOFTNESS = 3.5f;

    /// <summary>How far the filter reaches, in texels.</summary>
    public float Softness => SOFTNESS;

    /// <summary>Draw calls of the last pass.</summary>
    public int DrawCalls { get; private set; }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(uint target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(uint target, uint name, int value);

    private const uint GL_TEXTURE_2D = 0x0DE1;
    private const uint GL_TEXTURE_COMPARE_MODE = 0x884C;
    private const uint GL_TEXTURE_COMPARE_FUNC = 0x884D;
    private const int GL_COMPARE_REF_TO_TEXTURE = 0x884E;
    private const int GL_LEQUAL = 0x0203;
    private const uint GL_TEXTURE_MIN_FILTER = 0x2801;
    private const uint GL_TEXTURE_MAG_FILTER = 0x2800;
    private const int GL_LINEAR = 0x2601;

    /// <summary>
    /// Fits the light's view to the studio's subject as it stands now; false when there is nothing to
    /// shadow. <paramref name="mesh"/> gives the uploaded mesh of a renderer, or null to skip it; the
    /// casters found are in <paramref name="casters"/>.
    /// </summary>
    public bool Fit(StudioBackdrop studio, Light key, Func<MeshRenderer, (Raylib_cs.Mesh Mesh, Platform.Mesh Source)?> mesh, List<ShadowCaster> casters)
    {
        casters.Clear();
        if (studio.SubjectBounds() is not { } b) return false;
        var dir = key.transform.forward;
        if (dir.LengthSquared() < 1e-8f) return false;
        dir = Vector3.Normalize(dir);
        var centre = b.center;
        var radius = Math.Max(b.extents.Length() * 1.02f, 0.01f);
        var eye = centre - dir * radius * 2f;
        var world = Matrix4x4.CreateFromQuaternion(key.transform.rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out var inv);
        _view = inv * Matrix4x4.CreateScale(1, 1, -1);
        // Far enough to reach the floor under the rifle along the light, so the floor's depth is compared too.
        var drop = Math.Max(centre.Y - studio.floorHeight, 0f) / Math.Max(-dir.Y, 0.25f);
        float near = radius * 0.5f, far = radius * 3.5f + drop + 0.5f;
        _projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
        _fitViewProjection = _view * _projection;
        // The filtered taps reach SOFTNESS texels out, so a receiver's own depth is compared as far away
        // as that along its slope: a fixed bias acned a wide subject (the building bench's plinth, whose
        // fit makes a texel three times the rifle's alone).
        var texel = 2f * radius / SIZE;
        _fitBias = Math.Max(BIAS_WORLD, texel * (SOFTNESS + 1f) * 0.6f) / (far - near);
        _light = dir;
        _floor = studio.floorHeight;
        var subject = studio.subject!;
        _parts.Clear();
        Bounds? local = null;
        foreach (var r in subject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.isVisible || mesh(r) is not { } up) continue;
            var placed = r.transform.localToWorldMatrix;
            casters.Add(new ShadowCaster(r, up.Mesh, Matrix4x4.Transpose(placed), placed, up.Source, up.Source.Version));
        }
        // The set's own space is the casters' nearest common parent: what turns (the stand, or the rifle on
        // a stand that stays, as in the chooser) is at or above it, so their places in it stay put.
        var rifle = CommonParent(casters, subject);
        foreach (var c in casters)
        {
            var up = c.Source;
            var inRifle = PlaceIn(c.Renderer.transform, rifle);
            _parts.Add(new ShadowCasterSet.Part(up, c.Version, inRifle));
            var mb = up.bounds;
            for (var i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(mb.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * mb.extents, inRifle);
                local = local is { } l ? l.Encapsulate(new Bounds(p, Vector3.Zero)) : new Bounds(p, Vector3.Zero);
            }
        }
        // The merged set, simplified within a texel of this map: the fit's radius is at least the rifle's
        // own half-diagonal (the box round a turned rifle holds the rifle's own box), so a texel worked out
        // from the latter is never larger than the map's.
        _subjectWorld = rifle.localToWorldMatrix;
        var build = casters.Count > 0 && local is { } own
            ? _set.For(_parts, 2f * Math.Max(own.extents.Length() * 1.02f, 0.01f) / SIZE)
            : null;
        if (build is not null && build != _build && build != _logged)
        {
            _logged = build;
            SetsTaken++;
            if (_logSets)
                _host.Log.Write(LogLevel.Info, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"shadow caster set {SetsTaken}: {build.Triangles} of {build.SourceTriangles} triangles from {casters.Count} parts in {build.Chunks.Count} draws, within {build.Key.Tolerance * 1000:F2} mm"));
        }
        _build = build;
        return casters.Count > 0;
    }

    private readonly ShadowCasterSet _set;
    private readonly List<ShadowCasterSet.Part> _parts = new();
    private ShadowCasterSet.Build? _build, _logged;

    /// <summary>Merged caster sets taken into use since the start.</summary>
    public int SetsTaken { get; private set; }
    private Matrix4x4 _subjectWorld;

    /// <summary>The merged set the next map is drawn from, or null while it is being built (tests read it).</summary>
    public ShadowCasterSet.Build? CasterSet => _build;

    /// <summary>The caster set's builder (tests wait on its worker).</summary>
    internal ShadowCasterSet Casters => _set;

    private readonly List<Platform.Transform> _chain = new();

    /// <summary>The deepest transform every caster sits under (or is), no higher than <paramref name="top"/>.</summary>
    private Platform.Transform CommonParent(List<ShadowCaster> casters, Platform.Transform top)
    {
        if (casters.Count == 0) return top;
        _chain.Clear();
        for (var t = casters[0].Renderer.transform; t is not null; t = t.parent)
        {
            _chain.Add(t);
            if (ReferenceEquals(t, top)) break;
        }
        var deepest = 0;
        for (var i = 1; i < casters.Count; i++)
        {
            var found = -1;
            for (var t = casters[i].Renderer.transform; t is not null && found < 0; t = t.parent)
                found = _chain.IndexOf(t);
            deepest = Math.Max(deepest, found < 0 ? _chain.Count - 1 : found);
        }
        return _chain[deepest];
    }

    /// <summary>
    /// Where a part sits in the rifle's own space: its local placements multiplied up to (not including)
    /// the rifle, so it stays the same to the bit while the rifle turns.
    /// </summary>
    public static Matrix4x4 PlaceIn(Platform.Transform part, Platform.Transform rifle)
    {
        var m = Matrix4x4.Identity;
        for (var t = part; t is not null && !ReferenceEquals(t, rifle); t = t.parent)
            m *= Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return m;
    }

    private static void FreeSet(ShadowCasterSet.Build build)
    {
        if (build.Uploaded is not List<Raylib_cs.Mesh> meshes) return;
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        build.Uploaded = null;
    }

    /// <summary>The set's chunks on the card, uploaded the first time the set is drawn.</summary>
    private static List<Raylib_cs.Mesh> Uploaded(ShadowCasterSet.Build build)
    {
        if (build.Uploaded is List<Raylib_cs.Mesh> done) return done;
        var meshes = new List<Raylib_cs.Mesh>(build.Chunks.Count);
        foreach (var chunk in build.Chunks)
        {
            var m = new Raylib_cs.Mesh(chunk.PointCount, chunk.TriangleCount);
            m.AllocVertices();
            m.AllocIndices();
            chunk.Positions.CopyTo(m.VerticesAs<float>());
            chunk.Indices.CopyTo(m.IndicesAs<ushort>());
            Raylib.UploadMesh(ref m, false);
            meshes.Add(m);
        }
        build.Uploaded = meshes;
        return meshes;
    }

    private Matrix4x4 _view, _projection, _fitViewProjection;
    private float _fitBias;

    /// <summary>
    /// Draws the casters into a map from the light of the last <see cref="Fit"/>: into the one not sampled,
    /// which frames sample from the next one on (after <see cref="BeginFrame"/>), or straight into the
    /// sampled one while there is none yet. <paramref name="fromParts"/> draws the parts' own meshes even
    /// when the merged set is ready (the benchmark weighs the two).
    /// </summary>
    public void Draw(List<ShadowCaster> casters, bool fromParts = false)
    {
        var drawn = fromParts ? null : _build;
        // A new caster set (another rifle, a part changed) goes straight into the sampled map: no frame may
        // show the shadow of what is no longer there. Casters that only moved go into the other one.
        var into = !Front.Drawn || !SameCasters(Front, casters) ? Front : Back;
        _pending = into == Back;
        into.Drawn = true;
        into.LightViewProjection = _fitViewProjection;
        into.DepthBias = _fitBias;
        into.Light = _light;
        into.Floor = _floor;
        into.Set = drawn;
        into.Key.Clear();
        into.Worlds.Clear();
        foreach (var c in casters)
        {
            into.Key.Add((c.Source, c.Version, c.World));
            into.Worlds[c.Renderer] = c.World;
        }
        MapsDrawn++;
        if (_logSets) _host.Log.Write(LogLevel.Info, $"shadow map {MapsDrawn} drawn{(drawn is null ? " from the parts' own meshes" : "")}");
        var texture = new Raylib_cs.Texture2D { Id = into.Depth, Width = SIZE, Height = SIZE, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        var target = new RenderTexture2D { Id = into.Fbo, Texture = texture, Depth = texture };
        Raylib.BeginTextureMode(target);
        GlClear(0x100);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(_projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(_view));
        Rlgl.DisableBackfaceCulling();
        if (drawn is { } set)
        {
            // The whole rifle in a few draws, through its own matrix (the parts' places are in the set).
            var meshes = Uploaded(set);
            var rifle = Matrix4x4.Transpose(_subjectWorld);
            foreach (var m in meshes) Raylib.DrawMesh(m, _material, rifle);
            DrawCalls = meshes.Count;
        }
        else
        {
            foreach (var c in casters) Raylib.DrawMesh(c.Mesh, _material, c.Transform);
            DrawCalls = casters.Count;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        _set.Dispose();
        foreach (var t in _targets) Unload(t);
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }
}
