using System.Runtime.InteropServices;
using Content.Studio;
using Raylib_cs;
using Camera = Platform.Camera;
using Color = Platform.Color;
using Light = Platform.Light;
using LightType = Platform.LightType;
using Material = Platform.Material;

namespace Desktop.Window;

/// <summary>
/// Draws every enabled camera, lowest depth first, into its render texture or onto the screen: meshes
/// with the lit shader, then sprites, then particles added on top. Cameras with a render texture are
/// drawn before the screen's, so a material showing one shows this frame's view. In a studio (see
/// <see cref="StudioBackdrop"/>) the high preset first draws the key light's shadow map of the rifle;
/// the low one lays a soft blob under it instead.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private readonly GameHost _host;
    private readonly GpuCache _gpu;
    private readonly LitShader _low;
    private readonly LitShader? _high;
    private readonly ShadowMap? _shadow;
    private LitShader _lit;
    /// <summary>The preset's program this frame: on high, the one made for the frame's number of lights.</summary>
    private LitShader _program;
    private Raylib_cs.Material _material;
    private bool _shadowReady;
    private readonly Raylib_cs.Texture2D _spark;
    private readonly List<(Renderer R, float Dist)> _transparent = new();
    private readonly List<SpriteRenderer> _sprites = new();
    /// <summary>The studio's backdrop kept as a picture while nothing it shows changes (see <see cref="BackdropPicture"/>).</summary>
    private readonly BackdropPicture _picture;
    /// <summary>The backdrop's renderers the screen's camera sees this frame, and whether the picture stands in for them.</summary>
    private readonly List<MeshRenderer> _backdrops = new();
    private bool _skipBackdrops;
    /// <summary>Whether the last frame's screen took its backdrop from the picture, for the bare loop to do alike.</summary>
    private bool _pictureUsedLastFrame;

    public SceneDrawer(GameHost host, GpuCache gpu, LitShader low, LitShader? high, ShadowMap? shadow)
    {
        _host = host;
        _picture = new BackdropPicture(host);
        _gpu = gpu;
        _low = low;
        _high = high;
        _shadow = shadow;
        _lit = low;
        _program = low;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = low.Shader;
        var img = Raylib.GenImageGradientRadial(32, 32, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(0, 0, 0, 0));
        _spark = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_spark, TextureFilter.Bilinear);
    }

    public int DrawCalls { get; private set; }

    /// <summary>Backdrop pictures drawn since the start; each one is a still camera's first frame after a change.</summary>
    public int BackdropPicturesDrawn => _picture.PicturesDrawn;

    /// <summary>Whether the kept backdrop picture is copied as a memory copy rather than a textured pass.</summary>
    public bool BackdropMemoryCopy => _picture.MemoryCopy;

    /// <summary>Whether the last frame's screen showed the kept backdrop picture instead of drawing the backdrop.</summary>
    public bool BackdropFromPicture => _pictureUsedLastFrame;

    /// <summary>
    /// For the benchmark: frames drawn as the lit scene was before the studio, with the studio's backdrop,
    /// its picture and the blob left out (the preset is set apart). Everything else, the interface and
    /// the engine's work included, stays as the player's frame has it.
    /// </summary>
    public bool PlainLook { get; set; }

    /// <summary>The preset frames are drawn with; high needs its shader, else frames stay low.</summary>
    public QualityPreset Quality
    {
        get => _lit.High ? QualityPreset.High : QualityPreset.Low;
        set => _lit = value == QualityPreset.High && _high is not null ? _high : _low;
    }

    /// <summary>
    /// With <see cref="MeasurePasses"/>, the milliseconds of the last frame's shadow pass and of its
    /// cameras' passes, each waited for on the graphics card (for the benchmark only: waiting slows frames).
    /// </summary>
    public bool MeasurePasses { get; set; }
    public double ShadowPassMs { get; private set; }
    public double MainPassMs { get; private set; }

    /// <summary>
    /// Where the screen's cameras draw this frame: the screen itself when null, else a picture the frame
    /// is kept in (the window puts it on the screen afterwards).
    /// </summary>
    public RenderTexture2D? ScreenTarget { get; set; }

    /// <summary>Visible mesh renderers now, each counted once however many cameras draw it.</summary>
    public int MeshCount => _host.Drawing.Renderers.Count(r => r is MeshRenderer && r.isVisible);

    /// <summary>Draws all cameras; returns false when no camera drew to the screen (it is then cleared black).</summary>
    public bool DrawCameras()
    {
        DrawCalls = 0;
        _footprintOf = null;
        var cams = _cameras;
        Camera.GetAllCameras(cams);
        var screenDrawn = false;
        var sw = MeasurePasses ? System.Diagnostics.Stopwatch.StartNew() : null;
        if (sw is not null) { GlFinish(); sw.Restart(); }
        RenderShadow();
        if (sw is not null) { GlFinish(); ShadowPassMs = sw.Elapsed.TotalMilliseconds; sw.Restart(); }
        for (var i = 0; i < cams.Count; i++) if (cams[i].targetTexture is not null) DrawCamera(cams[i]);
        for (var i = 0; i < cams.Count; i++) if (cams[i].targetTexture is null) { DrawCamera(cams[i]); screenDrawn = true; }
        if (sw is not null) { Rlgl.DrawRenderBatchActive(); GlFinish(); MainPassMs = sw.Elapsed.TotalMilliseconds; }
        return screenDrawn;
    }

    [DllImport("libGL.so.1", EntryPoint = "glEnable")]
    private static extern void GlEnable(uint cap);

    [DllImport("libGL.so.1", EntryPoint = "glDisable")]
    private static extern void GlDisable(uint cap);

    [DllImport("libGL.so.1", EntryPoint = "glPolygonOffset")]
    private static extern void GlPolygonOffset(float factor, float units);

    private const uint GL_POLYGON_OFFSET_FILL = 0x8037;

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    // Lists and arrays kept between frames, so drawing a frame makes no garbage.
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly Vector4[] _lightVectors = new Vector4[LitShader.MAX_LIGHTS];
    private readonly Vector4[] _lightColors = new Vector4[LitShader.MAX_LIGHTS];

    /// <summary>The key light: the brightest directional light, the one the shader shadows (it is sorted first).</summary>
    private List<Light> SortedLights()
    {
        Light.GetLights(_lights);
        // Stable, brightest first, directional lights before the rest.
        for (var i = 1; i < _lights.Count; i++)
        {
            var l = _lights[i];
            var j = i;
            while (j > 0 && LightRank(_lights[j - 1]) < LightRank(l)) { _lights[j] = _lights[j - 1]; j--; }
            _lights[j] = l;
        }
        return _lights;
    }

    private static float LightRank(Light l) => l.type == LightType.Directional ? l.intensity * 1000 : l.intensity;

    private readonly List<ShadowCaster> _casters = new();
    /// <summary>Whether the last frame drew a shadow map (the rifle or the light moved), for the bare loop to do alike.</summary>
    private bool _shadowDrawnLastFrame;

    /// <summary>Only opaque parts cast: a lens lets the light through.</summary>
    private bool FitShadow(StudioBackdrop studio, Light key) =>
        _shadow!.Fit(studio, key, r => r.GetComponent<MeshFilter>()?.sharedMesh is { IsDestroyed: false } m && !IsTransparent(FirstMaterial(r)) && _gpu.Mesh(m) is { } up ? (up, m) : null, _casters);

    private Material? FirstMaterial(MeshRenderer r)
    {
        var drawn = _host.Drawing.MaterialsOf(r);
        return drawn.Count > 0 ? drawn[0] : null;
    }

    /// <summary>
    /// True while the casters keep moving (the last frame drew their map or left a frame out): the bare
    /// loop then draws a map every <see cref="TURNING_MAP_EVERY"/> frames, as the host does.
    /// </summary>
    private bool _shadowMoving;

    /// <summary>Whether the last frame's casters were moving (their map drawn or left out for a frame).</summary>
    public bool ShadowMoving => _shadowMoving;

    /// <summary>While the casters only move, a new shadow map every this many frames.</summary>
    public const int TURNING_MAP_EVERY = 3;

    /// <summary>Frames in a row that sampled an older map of casters that had moved since (none while they stand still).</summary>
    private int _framesSinceMap = TURNING_MAP_EVERY;

    /// <summary>Whether the last frame drew a shadow map (the benchmark times the pass on those frames).</summary>
    public bool ShadowDrawnLastFrame => _shadowDrawnLastFrame;

    private void RenderShadow()
    {
        var sinceMap = _framesSinceMap;
        _framesSinceMap = TURNING_MAP_EVERY;
        _shadowReady = false;
        _shadowDrawnLastFrame = false;
        _shadowMoving = false;
        if (!_lit.High || _shadow is null || StudioBackdrop.Active is not { } studio) return;
        _shadow.BeginFrame();
        var lights = SortedLights();
        var key = lights.Count > 0 ? lights[0] : null;
        if (key is null || key.type != LightType.Directional) return;
        if (!FitShadow(studio, key)) return;
        if (!_shadow.Holds(_casters))
        {
            _shadowMoving = true;
            // While the rifle turns, a new map every third frame: the pass draws the rifle again, the
            // viewer's largest share after the rifle itself. The frames between sample the map drawn before
            // (finished by then), the rifle's own shadow on itself in register through the world matrices
            // it was drawn with; the floor's shadow is one to three frames behind (at most six tenths of a
            // degree at the turntable's pace). Other casters or another light: at once.
            if (sinceMap < TURNING_MAP_EVERY - 1 && _shadow.OnlyMoved(_casters))
                _framesSinceMap = sinceMap + 1;
            else
            {
                _shadow.Draw(_casters);
                _shadowDrawnLastFrame = true;
                _framesSinceMap = 0;
                DrawCalls += _shadow.DrawCalls;
            }
        }
        _shadowReady = _shadow.HasMap;
    }

    /// <summary>
    /// For the benchmark: the last frame's shadow pass drawn again <paramref name="count"/> times, each
    /// waited for on the card, from the merged caster set or from the parts' own meshes (the pass as it was
    /// before the set). Null when the last frame had no map to draw or the set is not ready.
    /// </summary>
    public double[]? TimeShadowPass(int count, bool fromParts)
    {
        if (!_lit.High || _shadow is null || _casters.Count == 0 || _shadow.CasterSet is null) return null;
        var times = new double[count];
        var sw = new System.Diagnostics.Stopwatch();
        for (var i = 0; i < count; i++)
        {
            GlFinish();
            sw.Restart();
            _shadow.Draw(_casters, fromParts);
            GlFinish();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    private void DrawCamera(Camera cam)
    {
        var rt = cam.targetTexture;
        var into = rt is not null ? _gpu.Target(rt) : ScreenTarget;
        if (into is { } t) Raylib.BeginTextureMode(t);
        var target = cam.TargetSize;
        var px = cam.pixelRect;
        var full = px.x <= 0 && px.y <= 0 && px.width >= target.X && px.height >= target.Y;
        if (!full)
        {
            // Screen scissor rectangles count from the top; camera rectangles from the bottom.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)px.x, (int)px.y, (int)px.width, (int)px.height);
        }
        // The kept picture is copied onto the window itself; a frame drawn into a picture of the screen
        // (the title's last frame, kept for its fade) draws its backdrop as it is.
        var fromPicture = !PlainLook && rt is null && into is null && full && (cam.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox) && UsePicture(cam);
        if (rt is null) _pictureUsedLastFrame = fromPicture;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
            case CameraClearFlags.Skybox:
                if (!fromPicture) TargetClear.All(GpuCache.ToColor(cam.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                TargetClear.Depth();
                break;
        }
        if (!full) Rlgl.Viewport((int)px.x, (int)px.y, (int)px.width, (int)px.height);

        BeginCamera(cam);
        _skipBackdrops = fromPicture;
        DrawMeshes(cam);
        _skipBackdrops = false;
        if (!_lit.High && rt is null && !PlainLook) DrawBlobShadow();
        DrawSprites(cam);
        DrawParticles(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();

        if (!full)
        {
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, (int)target.X, (int)target.Y);
        }
        if (into is not null) Raylib.EndTextureMode();
    }

    /// <summary>
    /// Puts the studio's backdrop under the screen's frame from the kept picture, in place of the clear:
    /// true when it did (the frame then leaves the backdrop's renderers out). A camera, light or backdrop
    /// that changed since the last frame draws the backdrop itself, as a gliding camera does all through
    /// its move; once a frame's key is the same as the one before, the picture is drawn anew and kept.
    /// </summary>
    private bool UsePicture(Camera cam)
    {
        _patch = null;
        if (!_picture.Usable || !BackdropKey(cam)) return false;
        if (_lit.High)
        {
            // The shadows on the floor move with the rifle: they are drawn over the picture every frame,
            // in the part of the screen they can fall on. Where that part cannot be told, no picture.
            if (ShadowedPart(cam) is not { } part) return false;
            _patch = part;
        }
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var key = _picture.Current;
        var depth = MayBeBehindBackdrop(cam);
        if (_picture.HasPicture && key.SameAs(_picture.Drawn)) return _picture.CopyToScreen(w, h, depth);
        if (!key.SameAs(_picture.LastSeen))
        {
            _picture.LastSeen.CopyFrom(key);
            return false;
        }
        if (!_picture.Prepare(w, h)) return false;
        DrawPicture(cam, _picture);
        _picture.Kept();
        return _picture.CopyToScreen(w, h, depth);
    }

    /// <summary>
    /// Whether anything drawn over the picture may lie behind the backdrop as the camera sees it, so the
    /// picture's depth must come with it. Not when the camera and everything else in view are above the
    /// floor and in front of where it sweeps up: a line of sight between two such points never meets the
    /// backdrop. Particles and a moved backdrop are taken to be behind.
    /// </summary>
    private bool MayBeBehindBackdrop(Camera cam)
    {
        if (StudioBackdrop.Active is not { } studio) return true;
        var eye = cam.transform.position;
        if (!(eye.Y > studio.floorHeight && eye.Z < studio.curveStart)) return true;
        foreach (var b in _backdrops)
            if (!b.transform.localToWorldMatrix.IsIdentity) return true;
        var renderers = _host.Drawing.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isVisible || !cam.Draws(r.gameObject.layer) || r is MeshRenderer m && _backdrops.Contains(m)) continue;
            var bounds = r.bounds;
            if (!(bounds.min.Y > studio.floorHeight && bounds.max.Z < studio.curveStart)) return true;
        }
        var systems = _host.Drawing.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
            if (!systems[i].IsDestroyed && systems[i].particleCount > 0) return true;
        return false;
    }

    /// <summary>
    /// Finds the backdrop's renderers the camera sees and writes this frame's key: everything the picture
    /// of them depends on. False when there is no studio backdrop in view.
    /// </summary>
    private bool BackdropKey(Camera cam)
    {
        var key = _picture.Current;
        key.Clear();
        _backdrops.Clear();
        if (StudioBackdrop.Active is not { } studio) return false;
        var renderers = _host.Drawing.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || !mr.isVisible || !cam.Draws(mr.gameObject.layer)) continue;
            var m = FirstMaterial(mr);
            if (SurfaceProperties.Of(m).W > 0.5f && !IsTransparent(m)) _backdrops.Add(mr);
        }
        if (_backdrops.Count == 0) return false;
        key.Add(cam.projectionMatrix);
        key.Add(cam.worldToCameraMatrix);
        key.Add(cam.transform.position);
        key.Add(cam.TargetSize);
        key.Add(new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        key.Add(cam.backgroundColor);
        key.AddRef(_lit);
        key.Add(Light.ambientLight);
        var lights = SortedLights();
        for (var i = 0; i < Math.Min(lights.Count, LitShader.MAX_LIGHTS); i++)
        {
            var l = lights[i];
            key.Add(l.type == LightType.Directional ? new Vector4(l.transform.forward, 0) : new Vector4(l.transform.position, 1));
            key.Add(l.color);
            key.Add(new Vector2(l.intensity, l.range));
        }
        key.Add(studio.top);
        key.Add(studio.bottom);
        key.Add(studio.floor);
        key.Add(studio.vignette);
        foreach (var b in _backdrops)
        {
            key.AddRef(b);
            key.Add(b.transform.localToWorldMatrix);
            var mesh = b.GetComponent<MeshFilter>()?.sharedMesh;
            key.AddRef(mesh);
            key.Add(mesh?.Version ?? 0);
            var m = FirstMaterial(b);
            key.AddRef(m);
            key.Add(m?.Version ?? 0);
            foreach (var t in (ReadOnlySpan<string>)["_MainTex", "_DetailTex1"])
            {
                var tex = m?.GetTexture(t);
                key.AddRef(tex);
                key.Add(tex?.Version ?? 0);
            }
        }
        return true;
    }

    /// <summary>
    /// Starts 3D drawing through <paramref name="cam"/>'s own projection and view (raylib's camera is only
    /// there to open the mode), with the lit program and the frame's uniforms set.
    /// </summary>
    private void BeginCamera(Camera cam)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(cam.projectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(cam.worldToCameraMatrix));
        Rlgl.DisableBackfaceCulling();
        SetFrameUniforms(cam);
        _material.Shader = _program.Shader;
    }

    /// <summary>Draws the backdrop's renderers alone, as the camera sees them, into the picture.</summary>
    private void DrawPicture(Camera cam, BackdropPicture picture)
    {
        Raylib.BeginTextureMode(picture.Target);
        TargetClear.All(GpuCache.ToColor(cam.backgroundColor));
        BeginCamera(cam);
        if (picture.UpsideDownRows)
        {
            // Upside down, so the copy onto the window is a memory copy (see BackdropPicture).
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(BackdropPicture.UpsideDown(cam.projectionMatrix)));
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
        if (_program.Backdrop is { } backdrop) Unshadowed(backdrop);
        foreach (var b in _backdrops) DrawMeshRenderer(b);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// The high preset's picture leaves out what moves with the rifle: the key light's shadow map and the
    /// contact shadow (both drawn over it each frame by <see cref="DrawBackdropPatch"/>).
    /// </summary>
    private static void Unshadowed(LitShader lit)
    {
        Raylib.SetShaderValue(lit.Shader, lit.LocShadowInfo, new Vector4(0, 1f / ShadowMap.SIZE, 0, 1), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(lit.Shader, lit.LocContact, Vector4.Zero, ShaderUniformDataType.Vec4);
    }

    /// <summary>How far round the casters their shadow's filter can reach (metres): a few texels of a map fitted to a rifle.</summary>
    private const float SHADOW_REACH = 0.04f;

    /// <summary>Where on the screen this frame's high-preset backdrop is drawn over the picture (pixels, origin bottom left), if anywhere.</summary>
    private Patch? _patch;

    private readonly record struct PixelRect(int X, int Y, int Width, int Height)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;
        public long Area => IsEmpty ? 0 : (long)Width * Height;

        public PixelRect Union(PixelRect o)
        {
            if (IsEmpty) return o;
            if (o.IsEmpty) return this;
            int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y);
            return new PixelRect(x0, y0, Math.Max(X + Width, o.X + o.Width) - x0, Math.Max(Y + Height, o.Y + o.Height) - y0);
        }
    }

    /// <summary>Up to two rectangles of the screen where the high preset's backdrop is drawn over its picture.</summary>
    private readonly record struct Patch(PixelRect A, PixelRect B);

    /// <summary>The screen rectangle of world points as a camera sees them; a point behind it is refused.</summary>
    private struct ScreenBox(Camera cam)
    {
        public float MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue;

        public readonly bool IsEmpty => MinX > MaxX;

        /// <summary>The whole pixels the points cover on a target of <paramref name="size"/>, a pixel of margin round them.</summary>
        public readonly PixelRect Pixels(Vector2 size)
        {
            if (IsEmpty) return default;
            var x0 = (int)Math.Clamp(MathF.Floor(MinX) - 1, 0, size.X);
            var y0 = (int)Math.Clamp(MathF.Floor(MinY) - 1, 0, size.Y);
            var x1 = (int)Math.Clamp(MathF.Ceiling(MaxX) + 1, 0, size.X);
            var y1 = (int)Math.Clamp(MathF.Ceiling(MaxY) + 1, 0, size.Y);
            return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }

        public bool Take(Vector3 world)
        {
            var p = cam.WorldToScreenPoint(world);
            if (!(p.Z > cam.nearClipPlane)) return false;
            MinX = Math.Min(MinX, p.X); MaxX = Math.Max(MaxX, p.X);
            MinY = Math.Min(MinY, p.Y); MaxY = Math.Max(MaxY, p.Y);
            return true;
        }
    }

    /// <summary>
    /// The part of the screen the rifle's shadows can darken. A point of the backdrop is in the key light's
    /// shadow when a caster (as the sampled map saw them, a few texels of filter round them) lies on the
    /// light's way to it; the backdrop is nowhere below its floor, so every such point lies between the
    /// casters' box and where the light takes the box down onto the floor: in the hull of the box's corners
    /// and of their points on the floor along the light. The contact shadow is gone (below a thousandth) twice its radii
    /// from the rifle's footprint and a metre above the floor. Both are boxes in the world, so the screen
    /// rectangle of their corners holds every pixel either can touch. An empty rectangle when neither is
    /// drawn; null when a corner is behind the camera or the light does not fall towards the floor.
    /// </summary>
    private Patch? ShadowedPart(Camera cam)
    {
        var studio = StudioBackdrop.Active!;
        var shadowBox = new ScreenBox(cam);
        // The shadow map this frame samples (a map drawn this frame is sampled from the next).
        var lights = SortedLights();
        var shadowed = _shadow is not null && _shadow.HasMap && lights.Count > 0 && lights[0].type == LightType.Directional;
        if (shadowed && _shadow!.SampledCasterBounds() is { } casters)
        {
            var d = _shadow.SampledLight;
            if (!(d.Y < -0.05f)) return null;
            var b = new Bounds(casters.center, casters.size + Vector3.One * SHADOW_REACH * 2f);
            // Casters above the floor whose way down along the light stays in front of the sweep throw
            // their shadow on the flat floor alone: on the floor, the hull is that of the points they
            // come down to.
            var flat = b.min.Y > studio.floorHeight;
            for (var i = 0; i < 8 && flat; i++)
            {
                var corner = Corner(b, i);
                flat = corner.Z < studio.curveStart && (corner + d * ((corner.Y - studio.floorHeight) / -d.Y)).Z < studio.curveStart;
            }
            for (var i = 0; i < 8; i++)
            {
                var corner = Corner(b, i);
                var drop = Math.Max(corner.Y - studio.floorHeight, 0f) / -d.Y;
                if ((!flat && !shadowBox.Take(corner)) || !shadowBox.Take(corner + d * drop)) return null;
            }
        }
        var contactBox = new ScreenBox(cam);
        if (studio.contactShadow > 0 && FootprintNow(studio) is { } f)
        {
            // The pool's radii as the shader takes them; past 1.6 of them, or 0.95 m up, it darkens by
            // less than a fifth of a level. Where all of it lies in front of the sweep, the backdrop there
            // is the flat floor.
            var along = f.Axis * (f.Radii.X * 1.05f + 0.04f) * 1.6f;
            var across = new Vector2(-f.Axis.Y, f.Axis.X) * (f.Radii.Y + 0.09f) * 1.6f;
            var reach = Math.Abs(along.Y) + Math.Abs(across.Y);
            var top = f.Centre.Y + reach < studio.curveStart ? 0.01f : 0.95f;
            for (var i = 0; i < 8; i++)
            {
                var xz = f.Centre + along * ((i & 1) == 0 ? -1 : 1) + across * ((i & 2) == 0 ? -1 : 1);
                if (!contactBox.Take(new Vector3(xz.X, studio.floorHeight + ((i & 4) == 0 ? -0.01f : top), xz.Y))) return null;
            }
        }
        var size = cam.TargetSize;
        var (shadow, contact) = (shadowBox.Pixels(size), contactBox.Pixels(size));
        // One rectangle round both when it is no larger than the two apart (pixels both hold are drawn twice, alike).
        var both = shadow.Union(contact);
        return both.Area <= shadow.Area + contact.Area ? new Patch(both, default) : new Patch(shadow, contact);
    }

    private static Vector3 Corner(Bounds b, int i) =>
        b.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.extents;

    /// <summary>The backdrop drawn again, with this frame's shadows, over the picture inside the patch's rectangles.</summary>
    private void DrawBackdropPatch(Patch patch)
    {
        DrawBackdropPatch(patch.A);
        DrawBackdropPatch(patch.B);
    }

    /// <summary>The backdrop drawn again, with this frame's shadows, over the picture inside <paramref name="part"/>.</summary>
    private void DrawBackdropPatch(PixelRect part)
    {
        if (part.IsEmpty) return;
        BeginPatch(part);
        foreach (var b in _backdrops) DrawMeshRenderer(b);
        EndPatch();
    }

    /// <summary>
    /// Limits drawing to <paramref name="part"/>, the backdrop's depth pulled a hair towards the camera:
    /// the copied depth went through the window's format and may sit a unit nearer than the same
    /// surface drawn again, which would then fail its own depth test.
    /// </summary>
    private static void BeginPatch(PixelRect part)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(part.X, part.Y, part.Width, part.Height);
        GlEnable(GL_POLYGON_OFFSET_FILL);
        GlPolygonOffset(0f, -4f);
    }

    private static void EndPatch()
    {
        Rlgl.DrawRenderBatchActive();
        GlDisable(GL_POLYGON_OFFSET_FILL);
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Picks the preset's programs for the frame's lights (on high, those made for their number) and sets
    /// the frame's uniforms on them.
    /// </summary>
    private void SetFrameUniforms(Camera cam)
    {
        _program = _lit.High ? _lit.ForLights(Math.Min(SortedLights().Count, LitShader.MAX_LIGHTS), WarnShader) : _lit;
        SetFrameUniforms(cam, _program);
        if (_program.Backdrop is { } backdrop) SetFrameUniforms(cam, backdrop);
    }

    private void WarnShader(string message) => _host.Log.Write(LogLevel.Warning, message);

    private void SetFrameUniforms(Camera cam, LitShader lit)
    {
        var s = lit.Shader;
        var eye = cam.transform.position;
        Raylib.SetShaderValue(s, lit.LocViewPos, eye, ShaderUniformDataType.Vec3);
        var amb = Light.ambientLight;
        Raylib.SetShaderValue(s, lit.LocAmbient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        var lights = SortedLights();
        var count = Math.Min(lights.Count, LitShader.MAX_LIGHTS);
        var vectors = _lightVectors;
        var colors = _lightColors;
        Array.Clear(vectors);
        Array.Clear(colors);
        for (var i = 0; i < count; i++)
        {
            var l = lights[i];
            vectors[i] = l.type == LightType.Directional ? new Vector4(l.transform.forward, 0) : new Vector4(l.transform.position, 1);
            // The high preset works in linear light: the colour is linearised, the intensity scales it after.
            var c = lit.High ? new Color(l.color.r * l.color.r, l.color.g * l.color.g, l.color.b * l.color.b, 1) : l.color;
            colors[i] = new Vector4(c.r * l.intensity, c.g * l.intensity, c.b * l.intensity, l.range);
        }
        Raylib.SetShaderValue(s, lit.LocLightCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(s, lit.LocLightVector, vectors, ShaderUniformDataType.Vec4, LitShader.MAX_LIGHTS);
        Raylib.SetShaderValueV(s, lit.LocLightColor, colors, ShaderUniformDataType.Vec4, LitShader.MAX_LIGHTS);
        if (lit.High) SetStudioUniforms(cam, lit);
    }

    /// <summary>The high preset's studio: its colours, the shadow map, the contact shadow and the vignette.</summary>
    private void SetStudioUniforms(Camera cam, LitShader lit)
    {
        var s = lit.Shader;
        var studio = StudioBackdrop.Active;
        var onScreen = cam.targetTexture is null;
        // Outside a studio, the place's own lighting set (the range's hall), else the studio's default colours.
        var place = studio is null ? LightingSet.Active : null;
        var (top, bottom, floor) = studio is not null ? (studio.top, studio.bottom, studio.floor)
            : place is not null ? (place.ceiling, place.walls, place.floor)
            : (new Color(0.42f, 0.43f, 0.45f, 1), new Color(0.30f, 0.31f, 0.32f, 1), new Color(0.18f, 0.18f, 0.19f, 1));
        Raylib.SetShaderValue(s, lit.LocSoftBoxes, place is null ? Vector2.One : new Vector2(place.overheadBox, place.sideBoxes), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, lit.LocStudioTop, Linear(top), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, lit.LocStudioBottom, Linear(bottom), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, lit.LocStudioFloor, Linear(floor), ShaderUniformDataType.Vec3);
        var size = cam.TargetSize;
        Raylib.SetShaderValue(s, lit.LocVignette, new Vector4(studio is not null && onScreen ? studio.vignette : 0f, 0, size.X, size.Y), ShaderUniformDataType.Vec4);
        var shadowed = _shadowReady && _shadow is not null;
        Raylib.SetShaderValue(s, lit.LocShadowInfo, new Vector4(shadowed ? 1 : 0, 1f / ShadowMap.SIZE, shadowed ? _shadow!.DepthBias : 0, 1), ShaderUniformDataType.Vec4);
        if (shadowed)
        {
            Raylib.SetShaderValueMatrix(s, lit.LocLightViewProj, Matrix4x4.Transpose(_shadow!.LightViewProjection));
            Raylib.SetShaderValue(s, lit.LocShadowSoftness, _shadow.Softness, ShaderUniformDataType.Float);
        }
        var footprint = studio is null ? null : FootprintNow(studio);
        if (footprint is { } f)
        {
            Raylib.SetShaderValue(s, lit.LocContact, new Vector4(f.Centre.X, studio!.floorHeight, f.Centre.Y, studio.contactShadow), ShaderUniformDataType.Vec4);
            // A pool a little wider than the rifle: it is the light the floor misses right under it.
            Raylib.SetShaderValue(s, lit.LocContactSize, new Vector2(f.Radii.X * 1.05f + 0.04f, f.Radii.Y + 0.09f), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(s, lit.LocContactAxis, f.Axis, ShaderUniformDataType.Vec2);
        }
        else Raylib.SetShaderValue(s, lit.LocContact, Vector4.Zero, ShaderUniformDataType.Vec4);
    }

    /// <summary>A colour in linear light, with the shader's curve (a gamma of 2).</summary>
    private static Vector3 Linear(Color c) => new(c.r * c.r, c.g * c.g, c.b * c.b);

    /// <summary>Where the rifle stands over the floor: the centre, its long axis and half sizes along and across it (xz).</summary>
    private readonly record struct Shadowprint(Vector2 Centre, Vector2 Axis, Vector2 Radii);

    /// <summary>The footprint of this frame, worked out once however many programs and passes ask for it.</summary>
    private Shadowprint? FootprintNow(StudioBackdrop studio)
    {
        if (!ReferenceEquals(_footprintOf, studio))
        {
            _footprint = Footprint(studio);
            _footprintOf = studio;
        }
        return _footprint;
    }

    private Shadowprint? _footprint;
    private StudioBackdrop? _footprintOf;

    private static Shadowprint? Footprint(StudioBackdrop studio)
    {
        if (studio.subject is not { IsDestroyed: false } subject) return null;
        var right = subject.right;
        var axis = new Vector2(right.X, right.Z);
        axis = axis.LengthSquared() < 1e-6f ? Vector2.UnitX : Vector2.Normalize(axis);
        var across = new Vector2(-axis.Y, axis.X);
        float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
        foreach (var r in subject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.isVisible || r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
            var mb = mesh.bounds;
            var m = r.transform.localToWorldMatrix;
            for (var i = 0; i < 8; i++)
            {
                var corner = mb.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * mb.extents;
                var w = Vector3.Transform(corner, m);
                var p = new Vector2(w.X, w.Z);
                var a = Vector2.Dot(p, axis); var b = Vector2.Dot(p, across);
                minA = Math.Min(minA, a); maxA = Math.Max(maxA, a); minB = Math.Min(minB, b); maxB = Math.Max(maxB, b);
            }
        }
        if (minA > maxA) return null;
        var centre = axis * ((minA + maxA) / 2) + across * ((minB + maxB) / 2);
        return new Shadowprint(centre, axis, new Vector2(Math.Max((maxA - minA) / 2, 0.02f), Math.Max((maxB - minB) / 2, 0.02f)));
    }

    /// <summary>
    /// The low preset's shadow: a soft dark ellipse on the studio floor under the rifle, along its length.
    /// </summary>
    private void DrawBlobShadow()
    {
        if (StudioBackdrop.Active is not { } studio || FootprintNow(studio) is not { } f) return;
        var y = studio.floorHeight + 0.002f;
        var a = f.Axis * f.Radii.X * 1.25f;
        var b = new Vector2(-f.Axis.Y, f.Axis.X) * f.Radii.Y * 2.2f;
        var c = f.Centre;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_spark.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, (byte)Math.Clamp(studio.contactShadow * 255f, 0f, 255f));
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - a.X - b.X, y, c.Y - a.Y - b.Y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - a.X + b.X, y, c.Y - a.Y + b.Y);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + a.X + b.X, y, c.Y + a.Y + b.Y);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + a.X - b.X, y, c.Y + a.Y - b.Y);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private readonly List<(Renderer R, float Dist)> _opaque = new();

    /// <summary>Each mesh's sides as last worked out, with the mesh version they were worked out from.</summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Platform.Mesh, SidesOf> _sides = new();
    private sealed class SidesOf { public int Version = -1; public MeshSides.Kind Kind; public Task<MeshSides.Kind>? Pending; }

    private const int NO_CULL = -1, CULL_FRONT = 0, CULL_BACK = 1;
    /// <summary>The faces left out now (GL's front or back), or <see cref="NO_CULL"/>: drawn two-sided.</summary>
    private int _cull = NO_CULL;

    private void Cull(int mode)
    {
        if (mode == _cull) return;
        Rlgl.DrawRenderBatchActive();
        if (mode == NO_CULL)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetCullFace(CULL_BACK);
        }
        else
        {
            Rlgl.SetCullFace(mode);
            Rlgl.EnableBackfaceCulling();
        }
        _cull = mode;
    }

    /// <summary>
    /// The faces a high-quality draw of <paramref name="r"/> through <paramref name="cam"/> can leave out:
    /// on a closed solid (see <see cref="MeshSides"/>), those turned away from the eye. Which of GL's sides
    /// those are follows from the winding and the handedness of the projection, the view and the part's
    /// own placement (a mirrored part turns its winding round). An eye in or near the part's box, where
    /// the near plane may cut the solid open, sees it two-sided as before.
    /// </summary>
    private int CullFor(MeshRenderer r, Camera cam)
    {
        if (r.GetComponent<MeshFilter>()?.sharedMesh is not { IsDestroyed: false } mesh) return NO_CULL;
        var sides = _sides.GetOrCreateValue(mesh);
        if (sides.Version != mesh.Version)
        {
            // Worked out on a worker (a rifle's parts take a good part of a frame), from the mesh's arrays
            // as they are now: a mesh given new ones has a new version and is worked out again. Until then
            // the part is drawn two-sided, as it always may be.
            sides.Version = mesh.Version;
            sides.Kind = MeshSides.Kind.TwoSided;
            var (vertices, triangles) = (mesh.vertices, mesh.triangles);
            sides.Pending = Task.Run(() => MeshSides.Classify(vertices, triangles));
        }
        if (sides.Pending is { IsCompleted: true } done)
        {
            sides.Kind = done.IsCompletedSuccessfully ? done.Result : MeshSides.Kind.TwoSided;
            sides.Pending = null;
        }
        if (sides.Kind == MeshSides.Kind.TwoSided) return NO_CULL;
        var b = r.bounds;
        var eye = cam.transform.position;
        var margin = Vector3.One * (cam.nearClipPlane * 4f);
        var min = b.min - margin;
        var max = b.max + margin;
        if (eye.X >= min.X && eye.Y >= min.Y && eye.Z >= min.Z && eye.X <= max.X && eye.Y <= max.Y && eye.Z <= max.Z) return NO_CULL;
        var det = cam.projectionMatrix.GetDeterminant() * cam.worldToCameraMatrix.GetDeterminant() * r.transform.localToWorldMatrix.GetDeterminant();
        if (!float.IsFinite(det) || det == 0) return NO_CULL;
        // GL's own projection (a negative determinant) with a right-handed view keeps a solid's
        // counter-clockwise outside faces counter-clockwise, GL's front: its back faces are the hidden ones.
        var outward = sides.Kind == MeshSides.Kind.Outward;
        return (det < 0) == outward ? CULL_BACK : CULL_FRONT;
    }

    /// <summary>
    /// Where an opaque mesh comes in the high preset's order: by the distance of its bounds' centre from
    /// the eye, the studio's backdrop behind everything else.
    /// </summary>
    private static float OpaqueRank(MeshRenderer r, Material? m, Vector3 eye)
    {
        if (SurfaceProperties.Of(m).W > 0.5f) return float.MaxValue;
        var centre = r.GetComponent<MeshFilter>()?.sharedMesh is { } mesh ? Vector3.Transform(mesh.bounds.center, r.transform.localToWorldMatrix) : r.transform.position;
        return Vector3.DistanceSquared(eye, centre);
    }

    private bool IsTransparent(Material? m) => m is not null && (m.renderQueue >= 3000 || m.color.a < 0.999f ||
        (_lit.High && m.TryGetFloat(SurfaceProperties.OPACITY, out var opacity) && opacity < 0.999f));

    private void DrawMeshes(Camera cam)
    {
        _transparent.Clear();
        _sprites.Clear();
        var eye = cam.transform.position;
        var renderers = _host.Drawing.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isVisible || !cam.Draws(r.gameObject.layer)) continue;
            if (r is SpriteRenderer sr) { _sprites.Add(sr); continue; }
            if (r is not MeshRenderer mr) continue;
            var drawn = _host.Drawing.MaterialsOf(mr);
            var mat = drawn.Count > 0 ? drawn[0] : null;
            if (_skipBackdrops && _backdrops.Contains(mr)) continue;
            if (PlainLook && SurfaceProperties.Of(mat).W > 0.5f) continue;
            if (mat is not null && IsTransparent(mat)) { _transparent.Add((mr, Vector3.DistanceSquared(eye, mr.transform.position))); continue; }
            if (_lit.High) { _opaque.Add((mr, OpaqueRank(mr, mat, eye))); continue; }
            DrawMeshRenderer(mr);
        }
        if (_opaque.Count > 0)
        {
            // High quality draws the opaque parts nearest first and the backdrop after them: a pixel hidden
            // behind a part already drawn fails its depth test before the costly program runs for it.
            _opaque.Sort(static (a, b) => a.Dist.CompareTo(b.Dist));
            foreach (var (r, dist) in _opaque)
            {
                var mr = (MeshRenderer)r;
                Cull(dist == float.MaxValue ? NO_CULL : CullFor(mr, cam));
                DrawMeshRenderer(mr);
            }
            Cull(NO_CULL);
            _opaque.Clear();
        }
        // The shadowed part of the backdrop over its picture, after the opaque parts: what they hide is not shaded.
        if (_skipBackdrops && _patch is { } patch) DrawBackdropPatch(patch);
        if (_transparent.Count == 0) return;
        _transparent.Sort((a, b) => b.Dist.CompareTo(a.Dist));
        foreach (var (r, _) in _transparent) DrawMeshRenderer((MeshRenderer)r);
    }

    private void DrawMeshRenderer(MeshRenderer mr)
    {
        var mesh = mr.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh is null || mesh.IsDestroyed) return;
        var gpu = _gpu.Mesh(mesh);
        if (gpu is null) return;
        var mats = _host.Drawing.MaterialsOf(mr);
        var mat = mats.Count > 0 ? mats[0] : null;
        var lit = ApplyMaterial(mat);
        var world = mr.transform.localToWorldMatrix;
        SetShadowMatrix(lit, mr, world);
        Raylib.DrawMesh(gpu.Value, _material, Matrix4x4.Transpose(world));
        DrawCalls++;
    }

    /// <summary>
    /// Sets the program and the material's values for the next draw: on high, the studio's backdrop has a
    /// program of its own.
    /// </summary>
    private LitShader ApplyMaterial(Material? m)
    {
        var surface = SurfaceProperties.Of(m);
        var lit = ProgramFor(surface);
        _material.Shader = lit.Shader;
        var maps = _material.Maps;
        if (m is null)
        {
            maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.White;
            maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 0, 255, 255);
            maps[(int)MaterialMapIndex.Metalness].Texture = _gpu.Black;
            SetTint(lit, lit.LocCamoBlack, Color.white);
            SetEmission(lit, 0f);
            if (lit.High) SetSurface(lit, surface);
            return lit;
        }
        var main = m.GetTexture("_MainTex");
        maps[(int)MaterialMapIndex.Albedo].Texture = main is null || main.IsDestroyed ? _gpu.White : _gpu.Texture(main);
        maps[(int)MaterialMapIndex.Albedo].Color = GpuCache.ToColor(m.HasProperty("_Color") ? m.GetColor("_Color") : Color.white);
        var mask = m.GetTexture("_DetailTex1");
        maps[(int)MaterialMapIndex.Metalness].Texture = mask is null || mask.IsDestroyed ? _gpu.Black : _gpu.Texture(mask);
        SetTint(lit, lit.LocCamoBlack, Tint(m, "_CamoBlackTint"));
        SetTint(lit, lit.LocCamoRed, Tint(m, "_CamoRedTint"));
        SetTint(lit, lit.LocCamoGreen, Tint(m, "_CamoGreenTint"));
        SetTint(lit, lit.LocCamoBlue, Tint(m, "_CamoBlueTint"));
        SetEmission(lit, EmissionOf(m));
        if (lit.High) SetSurface(lit, surface);
        return lit;
    }

    /// <summary>How strongly a material glows in its own colour (0 to 1; a light fitting's panel).</summary>
    private static float EmissionOf(Material? m) =>
        m is not null && m.TryGetFloat(LightingSet.EMISSION_PROPERTY, out var e) && float.IsFinite(e) ? Math.Clamp(e, 0f, 1f) : 0f;

    private static void SetEmission(LitShader lit, float e) => Raylib.SetShaderValue(lit.Shader, lit.LocEmission, e, ShaderUniformDataType.Float);

    /// <summary>
    /// Where the sampled shadow map sees this draw's points: a caster that moved since the map was drawn is
    /// taken back to where it was then.
    /// </summary>
    private void SetShadowMatrix(LitShader lit, MeshRenderer r, Matrix4x4 world)
    {
        if (!_shadowReady || !lit.High) return;
        Raylib.SetShaderValueMatrix(lit.Shader, lit.LocLightViewProj, Matrix4x4.Transpose(_shadow!.SampleMatrix(r, world)));
    }

    /// <summary>The preset's program for a surface: the backdrop's for the studio floor on high, else the preset's one.</summary>
    private LitShader ProgramFor(Vector4 surface) => _program.Backdrop is { } backdrop && surface.W > 0.5f ? backdrop : _program;

    private void SetSurface(LitShader lit, Vector4 surface)
    {
        // The depth texture stays bound when this frame has no shadow: a depth-compare sampler must read a depth texture.
        _material.Maps[(int)MaterialMapIndex.Roughness].Texture = _shadow is not null ? _shadow.Texture : _gpu.White;
        Raylib.SetShaderValue(lit.Shader, lit.LocSurface, surface, ShaderUniformDataType.Vec4);
    }

    private static Color Tint(Material m, string property) => m.HasProperty(property) ? m.GetColor(property) : Color.white;

    private static void SetTint(LitShader lit, int loc, Color c) =>
        Raylib.SetShaderValue(lit.Shader, loc, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);

    private void DrawSprites(Camera cam)
    {
        if (_sprites.Count == 0) return;
        var eye = cam.transform.position;
        var ordered = _sprites
            .OrderBy(s => SortingLayers.IndexOf(s.sortingLayerName))
            .ThenBy(s => s.sortingOrder)
            .ThenByDescending(s => Vector3.DistanceSquared(eye, s.transform.position))
            .ToList();
        Rlgl.DisableDepthMask();
        foreach (var sr in ordered)
        {
            var sprite = sr.sprite;
            if (sprite is null || sprite.texture.IsDestroyed) continue;
            var tex = _gpu.Texture(sprite.texture);
            var w = sprite.rect.width / sprite.pixelsPerUnit;
            var h = sprite.rect.height / sprite.pixelsPerUnit;
            var m = sr.transform.localToWorldMatrix;
            var p0 = Vector3.Transform(new Vector3(-w / 2, -h / 2, 0), m);
            var p1 = Vector3.Transform(new Vector3(w / 2, -h / 2, 0), m);
            var p2 = Vector3.Transform(new Vector3(w / 2, h / 2, 0), m);
            var p3 = Vector3.Transform(new Vector3(-w / 2, h / 2, 0), m);
            float u0 = sprite.rect.x / sprite.texture.width, u1 = sprite.rect.xMax / sprite.texture.width;
            float v0 = sprite.rect.y / sprite.texture.height, v1 = sprite.rect.yMax / sprite.texture.height;
            if (sr.flipX) (u0, u1) = (u1, u0);
            if (sr.flipY) (v0, v1) = (v1, v0);
            var c = GpuCache.ToColor(sr.color);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(Camera cam)
    {
        var right = cam.transform.right;
        var up = cam.transform.up;
        var any = false;
        var systems = _host.Drawing.ParticleSystems;
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.IsDestroyed || ps.particleCount == 0 || !ps.gameObject.activeInHierarchy || !cam.Draws(ps.gameObject.layer)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginBlendMode(BlendMode.Additive);
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(_spark.Id);
                any = true;
            }
            Rlgl.Begin(DrawMode.Quads);
            var particles = ps.particles;
            for (var i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                var size = ps.SizeOf(p) * 0.5f;
                var c = GpuCache.ToColor(ps.ColorOf(p));
                var r = right * size; var u = up * size; var o = p.position;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(o.X - r.X - u.X, o.Y - r.Y - u.Y, o.Z - r.Z - u.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(o.X + r.X - u.X, o.Y + r.Y - u.Y, o.Z + r.Z - u.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(o.X + r.X + u.X, o.Y + r.Y + u.Y, o.Z + r.Z + u.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(o.X - r.X + u.X, o.Y - r.Y + u.Y, o.Z - r.Z + u.Z);
            }
            Rlgl.End();
            DrawCalls++;
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    /// <summary>One mesh of the bare loop, with its material already read.</summary>
    private readonly record struct BareDraw(MeshRenderer Renderer, Matrix4x4 World, Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Raylib_cs.Texture2D Main, Raylib_cs.Color Color, Raylib_cs.Texture2D Mask, Vector4[] Tints, int Layer, Vector4 Surface, float Emission);

    /// <summary>One view of the bare loop: a camera's matrices, background and target.</summary>
    private readonly record struct BareView(Matrix4x4 Projection, Matrix4x4 View, Raylib_cs.Color Background, RenderTexture2D? Target, Camera Camera);

    /// <summary>
    /// The yardstick of the frame benchmark: a plain Raylib loop that draws the meshes and particles every
    /// camera sees now, into the same targets, with the same shader, textures and tints, and no engine work at all.
    /// Returns each frame's time in milliseconds. With <paramref name="studio"/> false it leaves the studio's
    /// backdrop out (and draws no blob, as it never does): the plain lit scene the low preset is weighed against.
    /// With <paramref name="picture"/> false it draws the backdrop every frame even where the host's last
    /// frame took it from the kept picture: the frame as it was before the picture. With
    /// <paramref name="shadowAsBefore"/> a turning rifle's shadow map is drawn as it was before the merged
    /// caster set: every other frame, from the parts' own meshes. With <paramref name="overlay"/> it draws
    /// that over the views each frame, as the host draws its interface. Its views are cleared as the
    /// host clears them (colour, depth and stencil in one fill); with <paramref name="clearAsBefore"/> by
    /// Raylib's clear of colour and depth, as the game cleared before the studio. With
    /// <paramref name="otherCopy"/> the kept picture comes from one copied in the form the host does not use
    /// (a memory copy against a textured pass, see <see cref="BackdropPicture"/>).
    /// </summary>
    public double[] TimeBareLoop(int frames, int warmup, QualityPreset preset, bool studio = true, bool picture = true, bool shadowAsBefore = false,
        Action? overlay = null, bool clearAsBefore = false, bool otherCopy = false)
    {
        var kept = Quality;
        Quality = preset;
        try { return TimeBare(frames, warmup, studio, picture, shadowAsBefore, overlay, clearAsBefore, otherCopy); }
        finally { Quality = kept; }
    }

    // The bare loop's lists, kept between its blocks: what the loop makes itself would count against
    // the collector's budget in the benchmark's window, where only the game's own garbage should.
    private readonly List<BareDraw> _bareDraws = new();
    private readonly List<bool> _bareOneSided = new();
    private readonly List<(Vector3 Position, float Half, Raylib_cs.Color Color, int Layer)> _bareSparks = new();
    private static readonly string[] s_camoTints = ["_CamoBlackTint", "_CamoRedTint", "_CamoGreenTint", "_CamoBlueTint"];

    /// <summary>The bare loop's picture copied in the form the host does not use (made when first asked for).</summary>
    private BackdropPicture? _otherPicture;
    private int _otherPictureOf;

    private double[] TimeBare(int frames, int warmup, bool withStudio, bool withPicture, bool shadowAsBefore, Action? overlay, bool clearAsBefore, bool otherCopy)
    {
        var draws = _bareDraws;
        draws.Clear();
        var renderers = _host.Drawing.Renderers;
        for (var ri = 0; ri < renderers.Count; ri++)
        {
            var r = renderers[ri];
            if (r is not MeshRenderer mr || !mr.isVisible) continue;
            var mesh = mr.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || _gpu.Mesh(mesh) is not { } up) continue;
            var drawn = _host.Drawing.MaterialsOf(mr);
            var m = drawn.Count > 0 ? drawn[0] : null;
            if (!withStudio && SurfaceProperties.Of(m).W > 0.5f) continue;
            var main = m?.GetTexture("_MainTex");
            var mask = m?.GetTexture("_DetailTex1");
            var tints = new Vector4[4];
            for (var t = 0; t < 4; t++)
            {
                var c = m is null ? Color.white : Tint(m, s_camoTints[t]);
                tints[t] = new Vector4(c.r, c.g, c.b, c.a);
            }
            draws.Add(new BareDraw(mr, mr.transform.localToWorldMatrix, up, Matrix4x4.Transpose(mr.transform.localToWorldMatrix),
                main is null ? _gpu.White : _gpu.Texture(main),
                GpuCache.ToColor(m is not null && m.HasProperty("_Color") ? m.GetColor("_Color") : Color.white),
                mask is null ? _gpu.Black : _gpu.Texture(mask), tints, mr.gameObject.layer, SurfaceProperties.Of(m), EmissionOf(m)));
        }
        // In the high preset's order: opaque parts nearest first, the backdrop behind them, see-through parts last.
        if (_lit.High && Camera.allCameras.FirstOrDefault(c => c.targetTexture is null) is { } screen)
        {
            var eye = screen.transform.position;
            draws.Sort((a, b) => BareRank(a, eye).CompareTo(BareRank(b, eye)));
        }
        _bareOneSided.Clear();
        foreach (var d in draws) _bareOneSided.Add(_lit.High && d.Surface.W <= 0.5f && !IsTransparent(FirstMaterial(d.Renderer)));
        // The high preset's shadow pass, fitted once: the bare loop draws a still scene, but draws a map
        // every few frames (into the map not sampled, as the host does) while the host's rifle turns, so
        // both draw the same passes.
        _shadowReady = false;
        var mapWhileTurning = _shadowMoving;
        if (_lit.High && _shadow is not null && StudioBackdrop.Active is { } studio && SortedLights() is [{ type: LightType.Directional } key, ..])
            _shadowReady = FitShadow(studio, key) && (_shadow.HasMap || mapWhileTurning);
        mapWhileTurning &= _shadowReady;
        // The screen's backdrop from the kept picture when the host's last frame took it from there.
        // (The picture holds the host's preset; a copy costs the same whatever it holds.)
        var fromPicture = withStudio && withPicture && _pictureUsedLastFrame && _picture.HasPicture;
        int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
        var kept = _picture;
        if (fromPicture && otherCopy && Camera.allCameras.FirstOrDefault(c => c.targetTexture is null) is { } screenCam)
        {
            // Drawn once for each picture the screen keeps, and waited for, so no timed frame pays for it.
            kept = _otherPicture ??= new BackdropPicture(_host, memoryCopy: !_picture.MemoryCopy);
            fromPicture = kept.Prepare(renderW, renderH);
            if (fromPicture && (!kept.HasPicture || _otherPictureOf != _picture.PicturesDrawn))
            {
                DrawPicture(screenCam, kept);
                kept.Kept();
                _otherPictureOf = _picture.PicturesDrawn;
                GlFinish();
            }
        }
        _material.Shader = _program.Shader;
        var views = Camera.allCameras.OrderBy(c => c.targetTexture is null ? 1 : 0)
            .Select(c => new BareView(Matrix4x4.Transpose(c.projectionMatrix), Matrix4x4.Transpose(c.worldToCameraMatrix),
                GpuCache.ToColor(c.backgroundColor), c.targetTexture is { } rt ? _gpu.Target(rt) : null, c))
            .ToArray();
        // The particles alive now, as the host draws them: a camera-facing quad each, additive.
        var sparks = _bareSparks;
        sparks.Clear();
        var systems = _host.Drawing.ParticleSystems;
        for (var si = 0; si < systems.Count; si++)
        {
            var ps = systems[si];
            if (ps.IsDestroyed || ps.particleCount == 0 || !ps.gameObject.activeInHierarchy) continue;
            var particles = ps.particles;
            for (var pi = 0; pi < particles.Count; pi++)
            {
                var p = particles[pi];
                sparks.Add((p.position, ps.SizeOf(p) * 0.5f, GpuCache.ToColor(ps.ColorOf(p)), ps.gameObject.layer));
            }
        }
        var times = new double[frames];
        var sw = new System.Diagnostics.Stopwatch();
        for (var f = -warmup; f < frames; f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            // A turning rifle's map every few frames, as the host draws it.
            if (mapWhileTurning && (f + warmup) % (shadowAsBefore ? 2 : TURNING_MAP_EVERY) == 0)
            {
                _shadow!.BeginFrame();
                _shadow.Draw(_casters, fromParts: shadowAsBefore);
            }
            foreach (var v in views)
            {
                if (v.Target is { } target) Raylib.BeginTextureMode(target);
                var screenPicture = fromPicture && v.Target is null && kept.CopyToScreen(renderW, renderH, MayBeBehindBackdrop(v.Camera));
                if (screenPicture) { }
                else if (clearAsBefore) Raylib.ClearBackground(v.Background);
                else TargetClear.All(v.Background);
                SetFrameUniforms(v.Camera);
                Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.LoadIdentity();
                Rlgl.MultMatrixf(v.Projection);
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                Rlgl.MultMatrixf(v.View);
                Rlgl.DisableBackfaceCulling();
                var maps = _material.Maps;
                // Over the picture the low preset draws no backdrop, the high one only where the shadows
                // fall, after the rest, as the host does.
                var patches = _lit.High ? _patch ?? default : default;
                for (var pass = 0; pass < 3; pass++)
                for (var di = 0; di < draws.Count; di++)
                {
                    var d = draws[di];
                    if (!v.Camera.Draws(d.Layer)) continue;
                    PixelRect? patch = screenPicture && _backdrops.Contains(d.Renderer) ? (pass == 1 ? patches.A : patches.B) : null;
                    if ((pass == 0) != (patch is null) || patch is { IsEmpty: true }) continue;
                    var lit = ProgramFor(d.Surface);
                    _material.Shader = lit.Shader;
                    maps[(int)MaterialMapIndex.Albedo].Texture = d.Main;
                    maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                    maps[(int)MaterialMapIndex.Metalness].Texture = d.Mask;
                    Raylib.SetShaderValue(lit.Shader, lit.LocCamoBlack, d.Tints[0], ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(lit.Shader, lit.LocCamoRed, d.Tints[1], ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(lit.Shader, lit.LocCamoGreen, d.Tints[2], ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(lit.Shader, lit.LocCamoBlue, d.Tints[3], ShaderUniformDataType.Vec4);
                    SetEmission(lit, d.Emission);
                    if (lit.High)
                    {
                        maps[(int)MaterialMapIndex.Roughness].Texture = _shadow is not null ? _shadow.Texture : _gpu.White;
                        Raylib.SetShaderValue(lit.Shader, lit.LocSurface, d.Surface, ShaderUniformDataType.Vec4);
                        SetShadowMatrix(lit, d.Renderer, d.World);
                    }
                    if (patch is { } part) BeginPatch(part);
                    // Closed solids one-sided, as the host draws them.
                    Cull(pass == 0 && _bareOneSided[di] ? CullFor(d.Renderer, v.Camera) : NO_CULL);
                    Raylib.DrawMesh(d.Mesh, _material, d.Transform);
                    if (patch is not null) EndPatch();
                }
                Cull(NO_CULL);
                if (sparks.Count > 0)
                {
                    Rlgl.DrawRenderBatchActive();
                    Raylib.BeginBlendMode(BlendMode.Additive);
                    Rlgl.DisableDepthMask();
                    Rlgl.SetTexture(_spark.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    var right = v.Camera.transform.right;
                    var up = v.Camera.transform.up;
                    foreach (var (o, half, c, layer) in sparks)
                    {
                        if (!v.Camera.Draws(layer)) continue;
                        var r = right * half; var u = up * half;
                        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(o.X - r.X - u.X, o.Y - r.Y - u.Y, o.Z - r.Z - u.Z);
                        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(o.X + r.X - u.X, o.Y + r.Y - u.Y, o.Z + r.Z - u.Z);
                        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(o.X + r.X + u.X, o.Y + r.Y + u.Y, o.Z + r.Z + u.Z);
                        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(o.X - r.X + u.X, o.Y - r.Y + u.Y, o.Z - r.Z + u.Z);
                    }
                    Rlgl.End();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetTexture(0);
                    Rlgl.EnableDepthMask();
                    Raylib.EndBlendMode();
                }
                Rlgl.EnableBackfaceCulling();
                Raylib.EndMode3D();
                if (v.Target is not null) Raylib.EndTextureMode();
            }
            overlay?.Invoke();
            Raylib.EndDrawing();
            if (f >= 0) times[f] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    private float BareRank(BareDraw d, Vector3 eye)
    {
        var drawn = _host.Drawing.MaterialsOf(d.Renderer);
        var m = drawn.Count > 0 ? drawn[0] : null;
        return IsTransparent(m) ? float.PositiveInfinity : OpaqueRank(d.Renderer, m, eye);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_spark);
        _picture.Dispose();
        _otherPicture?.Dispose();
        // The shader and textures belong to others; only the material's map array is ours.
        Raylib.MemFree(_material.Maps);
    }
}

/// <summary>Sorting layers of sprites by name, drawn in this order; unknown names sort with "Default".</summary>
internal static class SortingLayers
{
    private static readonly List<string> s_layers = ["Background", "Default", "Foreground", "UI"];

    public static int IndexOf(string name)
    {
        var i = s_layers.IndexOf(name);
        return i >= 0 ? i : s_layers.IndexOf("Default");
    }
}
