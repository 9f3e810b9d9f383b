using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Content.Art;

namespace Content.Chooser;

/// <summary>
/// Pictures of the gun families for the chooser: each is a render of the family's catalogue template
/// as it stands (its switched-on parts), seen from the side and a little from the front. A render is
/// kept in the data folder's <c>cache/pictures</c> under a hash of everything it is drawn from (the
/// meshes, where they sit, their materials and masks, the framing and <see cref="VERSION"/>), so a start
/// with an unchanged rifle reads the file instead of rendering; in the process it is kept once as RGBA
/// bytes, and every run gets its own texture and sprite of them.
/// </summary>
public static class GunPictures
{
    public const int WIDTH = 960;
    public const int HEIGHT = 400;

    /// <summary>The picture renderer's version: raise it whenever a change to the rendering or framing changes a picture, so cached pictures are made again.</summary>
    public const int VERSION = 1;

    /// <summary>The folder of the data folder's cache the pictures are kept in.</summary>
    public const string CACHE_FOLDER = "pictures";

    /// <summary>From the right side, slightly ahead of and above the gun.</summary>
    public static readonly Vector3 VIEW = Vector3.Normalize(new Vector3(0.22f, 0.14f, 1f));

    private const float MARGIN = 1.04f;

    private static readonly ConcurrentDictionary<string, byte[]> s_pixels = new(StringComparer.Ordinal);

    /// <summary>How many pictures were rendered (not served from a cache) in this process.</summary>
    public static int Rendered => s_rendered;
    private static int s_rendered;

    /// <summary>
    /// The picture of the catalogue entry's template as a sprite named "Picture_" + gun id; none when the
    /// entry has no template. Its pixels are made when it is first drawn or read: the chooser shows one
    /// family at a time, so the other family's picture waits until the player asks for it.
    /// </summary>
    public static Sprite? Of(Model.Gun entry)
    {
        if (entry.Template is not { IsDestroyed: false } template) return null;
        var name = "Picture_" + entry.Id;
        var tex = Texture2D.Deferred(WIDTH, HEIGHT, () =>
        {
            var rgba = s_pixels.GetOrAdd(entry.Id, id => Cached(template.gameObject, out _));
            var pixels = new Color[WIDTH * HEIGHT];
            ContentCache.ToColors(rgba, pixels);
            return pixels;
        }, name);
        return Sprite.Create(tex, name);
    }

    /// <summary>The template's picture as RGBA bytes: from the data folder's cache when a game runs and the file matches, else rendered (and cached).</summary>
    internal static byte[] Cached(GameObject template, out bool fromCache)
    {
        var hit = false;
        var rgba = WithCopy(template, copy =>
        {
            var pieces = Pieces(copy);
            byte[] Make()
            {
                Interlocked.Increment(ref s_rendered);
                var rgba = ContentCache.ToBytes(Render(pieces));
                // The render's buffers (some 40 MB at twice the picture's size) are garbage now: hand them
                // back before anything else is made, so the next picture reuses the space instead of adding to it.
                GC.Collect();
                return rgba;
            }
            if (GameHost.TryCurrent is null) return Make();
            return ContentCache.InDataFolder(CACHE_FOLDER).Load(CacheKey(pieces), WIDTH, HEIGHT, Make, out hit);
        });
        fromCache = hit;
        return rgba;
    }

    /// <summary>The name of a picture's cache file: a hash of what the renderer reads from each piece and of the framing.</summary>
    private static string CacheKey(List<(Mesh mesh, Matrix4x4 world, Material? material)> pieces) => ContentCache.Key(w =>
    {
        w.Write("gun-picture");
        w.Write(VERSION);
        w.Write(WIDTH); w.Write(HEIGHT); w.Write(MARGIN);
        w.Write(MemoryMarshal.AsBytes([VIEW]));
        w.Write(pieces.Count);
        foreach (var (mesh, world, material) in pieces)
        {
            w.Write(MemoryMarshal.AsBytes<Vector3>(mesh.vertices));
            w.Write(MemoryMarshal.AsBytes<Vector3>(mesh.normals));
            w.Write(MemoryMarshal.AsBytes<Vector2>(mesh.uv));
            w.Write(MemoryMarshal.AsBytes<int>(mesh.triangles));
            w.Write(MemoryMarshal.AsBytes([world]));
            w.Write(material is not null);
            if (material is null) continue;
            foreach (var c in new[] { material.color, material.GetColor(GunMaterials.TINT_BLACK), material.GetColor(GunMaterials.TINT_RED), material.GetColor(GunMaterials.TINT_GREEN), material.GetColor(GunMaterials.TINT_BLUE) })
                w.Write(MemoryMarshal.AsBytes([c]));
            w.Write(material.GetFloat("_Glossiness"));
            foreach (var tex in new[] { material.mainTexture, material.GetTexture(GunMaterials.DETAIL) })
            {
                w.Write(tex is not null);
                if (tex is null) continue;
                w.Write(tex.width); w.Write(tex.height);
                w.Write(MemoryMarshal.AsBytes<Color>(tex.PixelSpan));
            }
        }
    });

    /// <summary>
    /// Renders a copy of the template as the gun is put together when it comes alive: parts that follow
    /// others (the muzzle device on whichever barrel is fitted) are moved into place first. The copy is
    /// kept switched off, so none of its own behaviour runs, and removed after.
    /// </summary>
    public static Color[] RenderCopy(GameObject template) => WithCopy(template, Render);

    private static T WithCopy<T>(GameObject template, Func<GameObject, T> use)
    {
        var holder = new GameObject("PictureCopy");
        holder.SetActive(false);
        try
        {
            var copy = Object.Instantiate(template, holder.transform, false);
            foreach (var mount in copy.GetComponentsInChildren<Content.Guns.MuzzleMount>(true)) mount.Follow();
            return use(copy);
        }
        finally
        {
            Object.DestroyImmediate(holder);
        }
    }

    /// <summary>Renders the switched-on meshes under <paramref name="root"/> (whether or not the root is in a live scene) on a clear background.</summary>
    public static Color[] Render(GameObject root) => Render(Pieces(root));

    private static List<(Mesh mesh, Matrix4x4 world, Material? material)> Pieces(GameObject root)
    {
        var pieces = new List<(Mesh mesh, Matrix4x4 world, Material? material)>();
        Collect(root, root.transform.worldToLocalMatrix, pieces, isRoot: true);
        return pieces;
    }

    private static Color[] Render(List<(Mesh mesh, Matrix4x4 world, Material? material)> pieces)
    {
        if (pieces.Count == 0) return new Color[WIDTH * HEIGHT];
        Bounds? bounds = null;
        foreach (var (mesh, world, _) in pieces)
        {
            var mb = mesh.bounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = mb.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * mb.extents;
                var p = new Bounds(Vector3.Transform(corner, world), Vector3.Zero);
                bounds = bounds is { } b ? b.Encapsulate(p) : p;
            }
        }
        var r = new SoftwareRenderer(WIDTH * 2, HEIGHT * 2) { Transparent = true };
        r.Clear();
        r.FrameBounds(bounds!.Value, VIEW, MARGIN);
        foreach (var (mesh, world, material) in pieces) r.DrawMesh(mesh, world, material);
        return r.Pixels(2);
    }

    private static void Collect(GameObject go, Matrix4x4 toRoot, List<(Mesh, Matrix4x4, Material?)> into, bool isRoot)
    {
        if (!isRoot && !go.activeSelf) return;
        if (go.GetComponent<MeshFilter>()?.sharedMesh is { } mesh && go.GetComponent<MeshRenderer>() is { enabled: true } mr)
            into.Add((mesh, go.transform.localToWorldMatrix * toRoot, mr.sharedMaterial));
        for (var i = 0; i < go.transform.childCount; i++) Collect(go.transform.GetChild(i).gameObject, toRoot, into, isRoot: false);
    }
}
