using System.Collections.Concurrent;
using Content.Art;

namespace Content.Chooser;

/// <summary>
/// Pictures of the gun families for the chooser: each is a render of the family's catalogue template
/// as it stands (its switched-on parts), seen from the side and a little from the front. Renders are
/// made once per process; every run gets its own texture and sprite of them.
/// </summary>
public static class GunPictures
{
    public const int WIDTH = 960;
    public const int HEIGHT = 400;

    /// <summary>From the right side, slightly ahead of and above the gun.</summary>
    public static readonly Vector3 VIEW = Vector3.Normalize(new Vector3(0.22f, 0.14f, 1f));

    private static readonly ConcurrentDictionary<string, Color[]> s_pixels = new(StringComparer.Ordinal);

    /// <summary>The picture of the catalogue entry's template as a sprite named "Picture_" + gun id; none when the entry has no template.</summary>
    public static Sprite? Of(Model.Gun entry)
    {
        if (entry.Template is not { IsDestroyed: false } template) return null;
        var pixels = s_pixels.GetOrAdd(entry.Id, _ => RenderCopy(template.gameObject));
        var name = "Picture_" + entry.Id;
        var tex = new Texture2D(WIDTH, HEIGHT) { name = name };
        pixels.CopyTo(tex.PixelSpan);
        tex.Apply();
        return Sprite.Create(tex, name);
    }

    /// <summary>
    /// Renders a copy of the template as the gun is put together when it comes alive: parts that follow
    /// others (the muzzle device on whichever barrel is fitted) are moved into place first. The copy is
    /// kept switched off, so none of its own behaviour runs, and removed after.
    /// </summary>
    public static Color[] RenderCopy(GameObject template)
    {
        var holder = new GameObject("PictureCopy");
        holder.SetActive(false);
        try
        {
            var copy = Object.Instantiate(template, holder.transform, false);
            foreach (var mount in copy.GetComponentsInChildren<Content.Guns.MuzzleMount>(true)) mount.Follow();
            return Render(copy);
        }
        finally
        {
            Object.DestroyImmediate(holder);
        }
    }

    /// <summary>Renders the switched-on meshes under <paramref name="root"/> (whether or not the root is in a live scene) on a clear background.</summary>
    public static Color[] Render(GameObject root)
    {
        var pieces = new List<(Mesh mesh, Matrix4x4 world, Material? material)>();
        Collect(root, root.transform.worldToLocalMatrix, pieces, isRoot: true);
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
        r.FrameBounds(bounds!.Value, VIEW, 1.04f);
        foreach (var (mesh, world, material) in pieces) r.DrawMesh(mesh, world, material);
        return r.ToTexture("", 2).GetPixels();
    }

    private static void Collect(GameObject go, Matrix4x4 toRoot, List<(Mesh, Matrix4x4, Material?)> into, bool isRoot)
    {
        if (!isRoot && !go.activeSelf) return;
        if (go.GetComponent<MeshFilter>()?.sharedMesh is { } mesh && go.GetComponent<MeshRenderer>() is { enabled: true } mr)
            into.Add((mesh, go.transform.localToWorldMatrix * toRoot, mr.sharedMaterial));
        for (var i = 0; i < go.transform.childCount; i++) Collect(go.transform.GetChild(i).gameObject, toRoot, into, isRoot: false);
    }
}
