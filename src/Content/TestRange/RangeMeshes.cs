namespace Content.TestRange;

/// <summary>Boxes and cylinders with normals and uvs for the test range.</summary>
internal static class RangeMeshes
{
    /// <summary>A box centred on the origin; each face maps the whole texture.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners of the face seen from outside: origin at its lower left, u right and v up.
            var c = n * Vector3.Dot(h, Abs(n));
            var du = u * Vector3.Dot(h, Abs(u));
            var dv = v * Vector3.Dot(h, Abs(v));
            var i = verts.Count;
            verts.AddRange([c - du - dv, c + du - dv, c + du + dv, c - du + dv]);
            norms.AddRange([n, n, n, n]);
            uvs.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            tris.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return new Mesh { name = name, vertices = verts.ToArray(), normals = norms.ToArray(), uv = uvs.ToArray(), triangles = tris.ToArray() };
    }

    /// <summary>A capped cylinder along Y centred on the origin; the side wraps u once around.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 32, string name = "Cylinder")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        var hh = height / 2;
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.PI * 2 / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            verts.Add(n * radius + new Vector3(0, -hh, 0)); norms.Add(n); uvs.Add(new((float)i / segments, 0));
            verts.Add(n * radius + new Vector3(0, hh, 0)); norms.Add(n); uvs.Add(new((float)i / segments, 1));
        }
        for (var i = 0; i < segments; i++)
        {
            var b = i * 2;
            tris.AddRange([b, b + 1, b + 3, b, b + 3, b + 2]);
        }
        foreach (var (y, up) in new[] { (hh, 1f), (-hh, -1f) })
        {
            var centre = verts.Count;
            verts.Add(new Vector3(0, y, 0)); norms.Add(new Vector3(0, up, 0)); uvs.Add(new(0.5f, 0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.PI * 2 / segments;
                verts.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius));
                norms.Add(new Vector3(0, up, 0));
                uvs.Add(new(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            for (var i = 0; i < segments; i++)
            {
                if (up > 0) tris.AddRange([centre, centre + i + 2, centre + i + 1]);
                else tris.AddRange([centre, centre + i + 1, centre + i + 2]);
            }
        }
        return new Mesh { name = name, vertices = verts.ToArray(), normals = norms.ToArray(), uv = uvs.ToArray(), triangles = tris.ToArray() };
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
