using Platform.Meshes;

namespace Platform.Tests.Meshes;

/// <summary>Geometry checks shared by the mesh tests: closed surfaces, outward winding, volume.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Edges (between welded positions) that are not used exactly once in each direction. Empty for a
    /// closed surface wound consistently.
    /// </summary>
    public static List<string> OpenOrFlippedEdges(Mesh m)
    {
        var weld = new Dictionary<(long, long, long), int>();
        var id = new int[m.vertexCount];
        for (var i = 0; i < m.vertexCount; i++)
        {
            var v = m.vertices[i];
            var key = ((long)MathF.Round(v.X * 1e5f), (long)MathF.Round(v.Y * 1e5f), (long)MathF.Round(v.Z * 1e5f));
            if (!weld.TryGetValue(key, out var w)) weld[key] = w = weld.Count;
            id[i] = w;
        }
        var directed = new Dictionary<(int, int), int>();
        var t = m.triangles;
        for (var i = 0; i < t.Length; i += 3)
            for (var k = 0; k < 3; k++)
            {
                var e = (id[t[i + k]], id[t[i + (k + 1) % 3]]);
                directed[e] = directed.GetValueOrDefault(e) + 1;
            }
        var bad = new List<string>();
        foreach (var (e, count) in directed)
            if (count != 1 || directed.GetValueOrDefault((e.Item2, e.Item1)) != 1) bad.Add($"{e} x{count}");
        return bad;
    }

    /// <summary>Enclosed volume; positive when the triangles face outwards.</summary>
    public static double Volume(Mesh m)
    {
        double vol = 0;
        var v = m.vertices; var t = m.triangles;
        for (var i = 0; i < t.Length; i += 3)
            vol += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
        return vol;
    }

    /// <summary>Smallest agreement (cosine) between a triangle's facing and the normals of its corners.</summary>
    public static float WorstNormalAgreement(Mesh m)
    {
        var worst = 1f;
        var v = m.vertices; var n = m.normals; var t = m.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var f = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            for (var k = 0; k < 3; k++) worst = MathF.Min(worst, Vector3.Dot(f, n[t[i + k]]));
        }
        return worst;
    }
}
