using Platform.Meshes;

namespace Content.Simulation;

/// <summary>The range's shapes, paper faces and the projectile and case templates, made in code.</summary>
internal static class RangeArt
{
    public static readonly Color Paper = new(0.93f, 0.91f, 0.84f, 1f);
    public static readonly Color Ink = new(0.10f, 0.10f, 0.11f, 1f);
    public static readonly Color Bull = new(0.78f, 0.16f, 0.10f, 1f);

    /// <summary>
    /// A scoring face: rings every tenth of the half width around a red bull, a thin aiming cross and a
    /// 1 cm grid, so a group can be judged by eye in the close-up. The face is the same mirrored left to
    /// right and top to bottom, so only its top right quarter is kept, <paramref name="size"/> pixels
    /// across the whole sheet (pixel 0 at the centre); <see cref="Sheet"/> mirrors it over the paper.
    /// </summary>
    public static Texture2D Face(string name, int size = 512)
    {
        var quarter = size / 2;
        var t = new Texture2D(quarter, quarter) { name = name, bilinear = true };
        var span = t.PixelSpan;
        for (var y = 0; y < quarter; y++)
            for (var x = 0; x < quarter; x++)
                span[y * quarter + x] = FaceAt(x + 0.5f, y + 0.5f, size);
        t.Apply();
        return t;
    }

    /// <summary>The face's colour at (dx, dy) pixels from the centre of a sheet <paramref name="size"/> pixels across.</summary>
    public static Color FaceAt(float dx, float dy, int size)
    {
        var half = size / 2f;
        var r = MathF.Sqrt(dx * dx + dy * dy) / half; // 0 at the centre, 1 at the sheet's edge
        var c = Paper;
        // The 0.6 m sheet: 1 cm is size / 60 pixels.
        var cell = size / 60f;
        if (MathF.Abs(dx % cell) < 0.6f || MathF.Abs(dy % cell) < 0.6f) c = Color.Lerp(c, new Color(0.55f, 0.62f, 0.70f, 1f), 0.35f);
        if (r < 0.5f) c = Ink;
        var ring = r * 10f;
        if (r is > 0.15f and < 0.95f && MathF.Abs(ring - MathF.Round(ring)) * half / 10f < 1.1f) c = r < 0.5f ? Paper : Ink;
        if (r < 0.1f) c = Bull;
        if (r < 0.5f && (MathF.Abs(dx) < 0.8f || MathF.Abs(dy) < 0.8f) && r > 0.1f) c = Color.Lerp(c, Paper, 0.5f);
        return c;
    }

    /// <summary>
    /// A hole's decal: the dark hole of a paper target in the middle, the torn grey rim around it out to
    /// the edge (<see cref="PaperHoles.RIM"/> times the hole), blended at the strength a punched sheet
    /// shows it, and clear outside. Its edges are smoothed over one pixel.
    /// </summary>
    public static Texture2D HoleDecal(string name, int size = 32)
    {
        var t = new Texture2D(size, size) { name = name, bilinear = true };
        var span = t.PixelSpan;
        var half = size / 2f;
        var hole = (half - 1f) / PaperHoles.RIM;
        var rim = half - 1f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - half;
                var dy = y + 0.5f - half;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var inHole = Math.Clamp(hole + 0.5f - d, 0f, 1f);
                var inRim = Math.Clamp(rim + 0.5f - d, 0f, 1f) * 0.55f;
                var alpha = inHole + (1f - inHole) * inRim;
                var c = alpha > 0f ? Color.Lerp(PaperTarget.TornColor, PaperTarget.HoleColor, inHole / alpha) : PaperTarget.TornColor;
                c.a = alpha;
                span[y * size + x] = c;
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A two-sided sheet in the local x–y plane showing a quarter texture (see <see cref="Face"/>) mirrored
    /// into its four quarters: the texture's first pixel sits at the centre, its last at the edges. The uvs
    /// stop at the outer pixels' centres, so filtering never wraps round to the other side of the texture.
    /// </summary>
    public static Mesh Sheet(Vector2 size, string name, int quarterPixels)
    {
        var b = new MeshBuilder();
        var hx = size.X / 2;
        var hy = size.Y / 2;
        var inner = 0.5f / quarterPixels;
        var outer = 1f - inner;
        foreach (var side in new[] { -1f, 1f })
        {
            var n = new Vector3(0, 0, side);
            foreach (var sx in new[] { -1f, 1f })
                foreach (var sy in new[] { -1f, 1f })
                {
                    var a = b.AddVertex(new Vector3(0, 0, 0), n, new Vector2(inner, inner));
                    var c = b.AddVertex(new Vector3(sx * hx, 0, 0), n, new Vector2(outer, inner));
                    var d = b.AddVertex(new Vector3(sx * hx, sy * hy, 0), n, new Vector2(outer, outer));
                    var e = b.AddVertex(new Vector3(0, sy * hy, 0), n, new Vector2(inner, outer));
                    // The builder winds each triangle to face its normal, whichever way the quarter is mirrored.
                    b.AddTriangle(a, c, d);
                    b.AddTriangle(a, d, e);
                }
        }
        return b.ToMesh(name);
    }

    /// <summary>Gives every vertex of <paramref name="mesh"/> the uv <paramref name="uvOf"/> makes from its position.</summary>
    public static void MapUvs(Mesh mesh, Func<Vector3, Vector2> uvOf)
    {
        var v = mesh.vertices;
        var uv = new Vector2[v.Length];
        for (var i = 0; i < v.Length; i++) uv[i] = uvOf(v[i]);
        mesh.uv = uv;
    }

    /// <summary>
    /// The light on the range floor over one bay (u, one row of fittings in its middle) and across the hall
    /// (v, wall to wall), as a factor on the concrete's colour: brightest down the lanes under the
    /// fittings, falling away to the walls.
    /// </summary>
    public static Texture2D FloorLight(string name, float halfWidth, int along = 16, int across = 32)
    {
        var t = new Texture2D(along, across) { name = name, bilinear = true };
        var span = t.PixelSpan;
        for (var y = 0; y < across; y++)
            for (var x = 0; x < along; x++)
            {
                var z = ((y + 0.5f) / across * 2f - 1f) * halfWidth; // metres from the hall's middle
                var u = (x + 0.5f) / along - 0.5f;                   // bays from the fittings' row
                var wall = MathF.Max(0f, MathF.Abs(z) - 1.1f) / (halfWidth - 1.1f);
                var k = (1f - 0.45f * wall * wall) * (0.9f + 0.1f * MathF.Cos(u * MathF.PI * 2f));
                span[y * along + x] = new Color(k, k, k, 1f);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The light on the side walls from the floor (v 0) to the ceiling (v 1), as a factor on their colour:
    /// dark at the foot, lightest at head height where the fittings' light grazes them, dimmer again under
    /// the baffles.
    /// </summary>
    public static Texture2D WallLight(string name, int height = 32)
    {
        var t = new Texture2D(4, height) { name = name, bilinear = true };
        var span = t.PixelSpan;
        for (var y = 0; y < height; y++)
        {
            var v = (y + 0.5f) / height;
            var k = 0.55f + 0.35f * MathF.Sin(MathF.Min(v / 0.8f, 1f) * MathF.PI * 0.5f) - (v > 0.8f ? (v - 0.8f) * 1.6f : 0f);
            for (var x = 0; x < 4; x++) span[y * 4 + x] = new Color(k, k, k, 1f);
        }
        t.Apply();
        return t;
    }

    /// <summary>Several boxes (centre, size) as one mesh, drawn in one call.</summary>
    public static Mesh Boxes(string name, float bevel, params (Vector3 center, Vector3 size)[] boxes) => BoxShape(bevel, boxes).ToMesh(name);

    /// <summary>The shape of <see cref="Boxes"/> before it becomes a mesh: plain data, which any thread may make.</summary>
    public static MeshBuilder BoxShape(float bevel, params (Vector3 center, Vector3 size)[] boxes)
    {
        var b = new MeshBuilder();
        foreach (var (center, size) in boxes) b.AddBox(center, size, bevel);
        return b.ProjectBoxUvs(1f);
    }

    /// <summary>A case or cartridge along local x: a lathed body, with a bullet head when <paramref name="live"/>.</summary>
    public static Mesh Case(bool live, float radius, float length)
    {
        var b = new MeshBuilder();
        var x0 = -length / 2;
        List<Vector2> profile = live
            ? [new(x0, 0), new(x0, radius), new(x0 + length * 0.62f, radius * 0.95f), new(x0 + length * 0.68f, radius * 0.62f), new(x0 + length * 0.8f, radius * 0.6f), new(x0 + length, radius * 0.1f)]
            : [new(x0, 0), new(x0, radius), new(x0 + length * 0.62f, radius * 0.95f), new(x0 + length * 0.7f, radius * 0.62f), new(x0 + length * 0.8f, radius * 0.6f), new(x0 + length * 0.8f, 0)];
        b.Lathe(profile, 10);
        return b.ToMesh(live ? "LiveCartridge" : "SpentCase");
    }

    public static Material Plain(string name, Color color, float gloss = 0.2f)
    {
        var m = new Material(name) { color = color };
        if (m.HasProperty("_Glossiness")) m.SetFloat("_Glossiness", gloss);
        return m;
    }

    public static GameObject Mesh(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
