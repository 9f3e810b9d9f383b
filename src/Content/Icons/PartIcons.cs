using System.Collections.Concurrent;
using System.Text;
using Content.Art;

namespace Content;

/// <summary>
/// Tile icons rendered from the part meshes themselves: a part (with its visible sub-parts) seen from
/// the right and a little above, lit like the game, on a transparent background. A picture depends only
/// on the meshes and materials, so each is rendered once per process and later runs copy the pixels.
/// </summary>
public static class PartIcons
{
    public const int SIZE = 96;

    private static readonly ConcurrentDictionary<string, Color[]> s_pixels = new(StringComparer.Ordinal);

    /// <summary>Direction the icon camera looks from: the rifle's right side, a little from the front and above.</summary>
    public static readonly Vector3 VIEW = Vector3.Normalize(new Vector3(0.30f, 0.28f, 1f));

    /// <summary>How many icons were rendered (not served from the cache) in this process.</summary>
    public static int Rendered => s_rendered;
    private static int s_rendered;

    /// <summary>
    /// The icon of <paramref name="part"/> under a cache key; <paramref name="material"/>, when given,
    /// replaces the material of the part's own renderer (for finish tiles). The picture is rendered when
    /// the icon is first drawn or read, not here: both templates carry some three hundred icons, and a
    /// run that never opens their tile panels (the chooser, the viewer, the range) never pays for them.
    /// </summary>
    public static Sprite Icon(string key, GameObject part, Material? material)
    {
        var name = "Icon_" + key.Replace('/', '_').Replace(' ', '_');
        var tex = Texture2D.Deferred(SIZE, SIZE, () => (Color[])s_pixels.GetOrAdd(key, _ =>
        {
            Interlocked.Increment(ref s_rendered);
            return Render(part, material);
        }).Clone(), name);
        return Sprite.Create(tex, name);
    }

    /// <summary>Renders the part alone, placed by its own transform, whatever the flags above it.</summary>
    public static Color[] Render(GameObject part, Material? material, int size = SIZE)
    {
        var r = new SoftwareRenderer(size * 2, size * 2) { Transparent = true };
        var toPart = part.transform.worldToLocalMatrix;
        var pieces = new List<(Mesh mesh, Matrix4x4 world, Material? mat)>();
        Collect(part, part, toPart, material, pieces);
        if (pieces.Count == 0) return new Color[size * size];
        Bounds? b = null;
        foreach (var (mesh, world, _) in pieces)
        {
            var mb = mesh.bounds;
            for (var i = 0; i < 8; i++)
            {
                var c = mb.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * mb.extents;
                var w = Vector3.Transform(c, world);
                var pb = new Bounds(w, Vector3.Zero);
                b = b is { } x ? x.Encapsulate(pb) : pb;
            }
        }
        r.Clear();
        r.FrameBounds(b!.Value, VIEW, 1.08f);
        foreach (var (mesh, world, mat) in pieces) r.DrawMesh(mesh, world, mat);
        return r.Pixels(2);
    }

    private static void Collect(GameObject go, GameObject part, Matrix4x4 toPart, Material? material, List<(Mesh, Matrix4x4, Material?)> into)
    {
        if (go != part && !go.activeSelf) return;
        if (go.GetComponent<MeshFilter>()?.sharedMesh is { } mesh && go.GetComponent<MeshRenderer>() is { } mr)
            into.Add((mesh, go.transform.localToWorldMatrix * toPart, go == part && material is not null ? material : mr.sharedMaterial));
        for (var i = 0; i < go.transform.childCount; i++) Collect(go.transform.GetChild(i).gameObject, part, toPart, material, into);
    }

    /// <summary>"CarbineStock" → "Carbine Stock": a readable name for a part without a catalogue entry.</summary>
    public static string Spaced(string name)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
