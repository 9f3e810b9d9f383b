using System.Runtime.InteropServices;
using Raylib_cs;
using Content.Studio;
using Light = Platform.Light;

namespace Desktop.Window;

/// <summary>
/// The key light's shadow map of the high preset: a square depth-only target the rifle is drawn into
/// from the light, with an orthographic view fitted to the rifle's bounds, so all its texels land on
/// the rifle and the shadow it throws. Only the rifle casts; the backdrop and everything else receive.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Texels along each side; a rifle a metre long gets about two millimetres a texel.</summary>
    public const int SIZE = 512;
    /// <summary>Depth bias in world units, against the acne of surfaces facing the light.</summary>
    public const float BIAS_WORLD = 0.0035f;

    private readonly uint _fbo;
    private readonly uint _depth;
    private readonly Shader _shader;
    private Raylib_cs.Material _material;

    private ShadowMap(uint fbo, uint depth, Shader shader)
    {
        _fbo = fbo;
        _depth = depth;
        _shader = shader;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    /// <summary>The depth target and its shader; null (with the reason in the log) when the card offers no depth-only target.</summary>
    public static ShadowMap? Create(GameHost host)
    {
        var shader = LitShader.LoadDepth();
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
                return new ShadowMap(fbo, depth, shader);
            }
        }
        host.Log.Write(LogLevel.Warning, "Shadows are off: this graphics driver gives no depth-only target for the shadow map.");
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        if (depth != 0) Rlgl.UnloadTexture(depth);
        Raylib.UnloadShader(shader);
        return null;
    }

    /// <summary>The depth texture, to be sampled by the lit shader.</summary>
    public Raylib_cs.Texture2D Texture => new() { Id = _depth, Width = SIZE, Height = SIZE, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    /// <summary>World to the light's clip space of the last <see cref="Render"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>How far the filter reaches (texels): a soft box throws soft shadows.</summary>
    public const float SOFTNESS = 3.5f;

    /// <summary><see cref="BIAS_WORLD"/> in the map's depth units.</summary>
    public float DepthBias { get; private set; }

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
    public bool Fit(StudioBackdrop studio, Light key, Func<MeshRenderer, Raylib_cs.Mesh?> mesh, List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform)> casters)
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
        LightViewProjection = _view * _projection;
        DepthBias = BIAS_WORLD / (far - near);
        foreach (var r in studio.subject!.GetComponentsInChildren<MeshRenderer>())
            if (r.isVisible && mesh(r) is { } up) casters.Add((up, Matrix4x4.Transpose(r.transform.localToWorldMatrix)));
        return casters.Count > 0;
    }

    private Matrix4x4 _view, _projection;

    /// <summary>Draws the casters into the map from the light of the last <see cref="Fit"/>.</summary>
    public void Draw(List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform)> casters)
    {
        var target = new RenderTexture2D { Id = _fbo, Texture = Texture, Depth = Texture };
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
        foreach (var (mesh, transform) in casters) Raylib.DrawMesh(mesh, _material, transform);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        DrawCalls = casters.Count;
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_fbo);
        Rlgl.UnloadTexture(_depth);
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }
}
