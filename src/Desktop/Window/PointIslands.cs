namespace Desktop.Window;

/// <summary>
/// The islands of a mesh's welded points: triangles that share a point are one island. A disjoint set
/// with path halving, shared by the shadow casters' analysis and the one-sided check.
/// </summary>
internal sealed class PointIslands
{
    private readonly int[] _parent;

    public PointIslands(int points)
    {
        _parent = new int[points];
        for (var i = 0; i < _parent.Length; i++) _parent[i] = i;
    }

    /// <summary>The island's representative point.</summary>
    public int Root(int x)
    {
        while (_parent[x] != x) { _parent[x] = _parent[_parent[x]]; x = _parent[x]; }
        return x;
    }

    /// <summary>Puts a triangle's three corners on one island.</summary>
    public void Join(int a, int b, int c)
    {
        _parent[Root(b)] = Root(a);
        _parent[Root(c)] = Root(a);
    }
}
