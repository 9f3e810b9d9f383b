namespace Content.Studio;

/// <summary>
/// The studio's seamless backdrop as a mesh: a floor coming towards the camera (−z), a quarter circle
/// sweeping it up, and the back wall. Its side profile is swept across x; normals follow the curve, so the
/// light falls off smoothly where floor becomes wall, with no edge to catch the eye.
/// </summary>
public static class Cyclorama
{
    public const float HALF_WIDTH = 6f;
    public const float FLOOR_DEPTH = 4f;
    public const float RADIUS = 1.1f;
    public const float WALL_HEIGHT = 4f;
    private const int CURVE_STEPS = 14;

    public static Mesh Build(float floorHeight, float wallDistance)
    {
        // The profile in (z, y) with its normals, from the front of the floor to the top of the wall.
        var profile = new List<(Vector2 P, Vector2 N)>();
        var curveStart = wallDistance - RADIUS;
        profile.Add((new Vector2(-FLOOR_DEPTH, floorHeight), Vector2.UnitY));
        profile.Add((new Vector2(curveStart * 0.5f - FLOOR_DEPTH * 0.5f, floorHeight), Vector2.UnitY));
        for (var i = 0; i <= CURVE_STEPS; i++)
        {
            var a = MathF.PI * 0.5f * i / CURVE_STEPS;
            var centre = new Vector2(curveStart, floorHeight + RADIUS);
            var p = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * RADIUS;
            profile.Add((p, Vector2.Normalize(centre - p)));
        }
        profile.Add((new Vector2(wallDistance, floorHeight + WALL_HEIGHT), -Vector2.UnitX));

        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var along = 0f;
        for (var i = 0; i < profile.Count; i++)
        {
            if (i > 0) along += Vector2.Distance(profile[i].P, profile[i - 1].P);
            var (p, n) = profile[i];
            foreach (var x in new[] { -HALF_WIDTH, HALF_WIDTH })
            {
                vertices.Add(new Vector3(x, p.Y, p.X));
                normals.Add(new Vector3(0, n.Y, n.X));
                uvs.Add(new Vector2(x, along));
            }
            if (i == 0) continue;
            var b = vertices.Count - 4;
            triangles.AddRange([b, b + 2, b + 1, b + 1, b + 2, b + 3]);
        }
        var mesh = new Mesh
        {
            name = "Cyclorama",
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
