using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Desktop.Window;

/// <summary>
/// The graphics card's copies of the engine's meshes and textures: uploaded on first use, uploaded again
/// when their Version grows, freed when the engine object is destroyed (and all at shutdown).
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private readonly Dictionary<Platform.Mesh, (RlMesh Mesh, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Platform.Texture2D, (RlTexture Texture, int Version, int W, int H)> _textures = new(ReferenceEqualityComparer.Instance);
    // Outside the managed heap: the first hole in a paper would otherwise allocate a megabyte-sized
    // buffer mid-burst, which the collector has to account for.
    private byte* _scratch;
    private int _scratchLength;
    private readonly Dictionary<Platform.RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Action<Platform.Mesh> _onMeshReleased;
    private readonly Action<Platform.Texture2D> _onTextureReleased;

    public GpuCache()
    {
        _onMeshReleased = FreeMesh;
        _onTextureReleased = FreeTexture;
        Platform.Mesh.Released += _onMeshReleased;
        Platform.Texture2D.Released += _onTextureReleased;
        var white = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        var black = Raylib.GenImageColor(1, 1, Raylib_cs.Color.Black);
        Black = Raylib.LoadTextureFromImage(black);
        Raylib.UnloadImage(black);
    }

    public RlTexture White { get; }
    public RlTexture Black { get; }

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    /// <summary>The uploaded mesh, or null for an empty one.</summary>
    public RlMesh? Mesh(Platform.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version) return entry.Mesh;
            Raylib.UnloadMesh(entry.Mesh);
            _meshes.Remove(mesh);
        }
        if (mesh.vertexCount == 0 || mesh.triangles.Length < 3) return null;
        var up = Upload(mesh);
        _meshes[mesh] = (up, mesh.Version);
        return up;
    }

    private static RlMesh Upload(Platform.Mesh mesh)
    {
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var tris = mesh.triangles;
        var triCount = tris.Length / 3;
        // Raylib indexes with 16 bits: bigger meshes are sent as plain triangle lists.
        var indexed = v.Length <= ushort.MaxValue;
        var count = indexed ? v.Length : triCount * 3;
        var m = new RlMesh(count, triCount);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords();
        var pos = m.VerticesAs<float>(); var nor = m.NormalsAs<float>(); var tex = m.TexCoordsAs<float>();
        for (var i = 0; i < count; i++)
        {
            var src = indexed ? i : tris[i];
            if ((uint)src >= (uint)v.Length) src = 0;
            var p = v[src];
            pos[i * 3] = p.X; pos[i * 3 + 1] = p.Y; pos[i * 3 + 2] = p.Z;
            var q = src < n.Length ? n[src] : Vector3.UnitY;
            nor[i * 3] = q.X; nor[i * 3 + 1] = q.Y; nor[i * 3 + 2] = q.Z;
            var t = src < uv.Length ? uv[src] : Vector2.Zero;
            tex[i * 2] = t.X; tex[i * 2 + 1] = t.Y;
        }
        if (indexed)
        {
            m.AllocIndices();
            var idx = m.IndicesAs<ushort>();
            for (var i = 0; i < triCount * 3; i++) idx[i] = (ushort)((uint)tris[i] < (uint)v.Length ? tris[i] : 0);
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>The uploaded texture (render textures give their latest picture).</summary>
    public RlTexture Texture(Platform.Texture2D texture)
    {
        if (texture is Platform.RenderTexture rt) return Target(rt).Texture;
        if (_textures.TryGetValue(texture, out var e))
        {
            if (e.Version == texture.Version) return e.Texture;
            if (e.W == texture.width && e.H == texture.height)
            {
                // Changed pixels (a paper taking a hole) go up through one reused buffer: the upload
                // copies them at once, and a texture that changes every few frames makes no garbage.
                var length = texture.width * texture.height * 4;
                if (_scratchLength < length)
                {
                    _scratch = (byte*)System.Runtime.InteropServices.NativeMemory.Realloc(_scratch, (nuint)length);
                    _scratchLength = length;
                }
                Fill(texture, new Span<byte>(_scratch, length));
                Raylib.UpdateTexture(e.Texture, _scratch);
                _textures[texture] = (e.Texture, texture.Version, e.W, e.H);
                return e.Texture;
            }
            Raylib.UnloadTexture(e.Texture);
            _textures.Remove(texture);
        }
        var px = Pixels(texture);
        RlTexture tex;
        fixed (byte* p = px)
        {
            var image = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, texture.bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        _textures[texture] = (tex, texture.Version, texture.width, texture.height);
        return tex;
    }

    /// <summary>Row 0 of an engine texture is its bottom row and goes first, so that uv (0,0) is the bottom left.</summary>
    private static byte[] Pixels(Platform.Texture2D t)
    {
        var px = new byte[t.PixelSpan.Length * 4];
        Fill(t, px);
        return px;
    }

    private static void Fill(Platform.Texture2D t, Span<byte> px)
    {
        var src = t.PixelSpan;
        for (var i = 0; i < src.Length; i++)
        {
            var c = src[i];
            px[i * 4] = ToByte(c.r); px[i * 4 + 1] = ToByte(c.g); px[i * 4 + 2] = ToByte(c.b); px[i * 4 + 3] = ToByte(c.a);
        }
    }

    public static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static Raylib_cs.Color ToColor(Platform.Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>The frame buffer a camera draws into for a render texture, made at the texture's size.</summary>
    public RenderTexture2D Target(Platform.RenderTexture rt)
    {
        if (_targets.TryGetValue(rt, out var t)) return t;
        t = Raylib.LoadRenderTexture(rt.width, rt.height);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        _targets[rt] = t;
        return t;
    }

    private void FreeMesh(Platform.Mesh mesh)
    {
        if (_meshes.Remove(mesh, out var e)) Raylib.UnloadMesh(e.Mesh);
    }

    private void FreeTexture(Platform.Texture2D texture)
    {
        if (_textures.Remove(texture, out var e)) Raylib.UnloadTexture(e.Texture);
        if (texture is Platform.RenderTexture rt && _targets.Remove(rt, out var t)) Raylib.UnloadRenderTexture(t);
    }

    public void Dispose()
    {
        Platform.Mesh.Released -= _onMeshReleased;
        Platform.Texture2D.Released -= _onTextureReleased;
        foreach (var e in _meshes.Values) Raylib.UnloadMesh(e.Mesh);
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _meshes.Clear(); _textures.Clear(); _targets.Clear();
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Black);
        System.Runtime.InteropServices.NativeMemory.Free(_scratch);
        _scratch = null;
        _scratchLength = 0;
    }
}
