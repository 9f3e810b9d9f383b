/// <summary>Group-size arithmetic of the range: extreme spread of hits on a paper, in centimetres and minutes of angle.</summary>
public static class ShotGroup
{
    /// <summary>The group the range measures: the last this many hits on a paper.</summary>
    public const int GROUP_SHOTS = 5;

    /// <summary>The largest distance between any two of <paramref name="hits"/> (0 for fewer than two), in their units.</summary>
    public static double ExtremeSpread(IReadOnlyList<Vector2> hits)
    {
        var best = 0.0;
        for (var i = 0; i < hits.Count; i++)
            for (var j = i + 1; j < hits.Count; j++)
            {
                var dx = (double)hits[i].X - hits[j].X;
                var dy = (double)hits[i].Y - hits[j].Y;
                best = Math.Max(best, Math.Sqrt(dx * dx + dy * dy));
            }
        return best;
    }

    /// <summary>The angle a spread of <paramref name="spreadMetres"/> spans seen from <paramref name="distanceMetres"/>, in minutes of angle.</summary>
    public static double Moa(double spreadMetres, double distanceMetres)
    {
        if (distanceMetres <= 0) throw new ArgumentOutOfRangeException(nameof(distanceMetres), distanceMetres, "A paper must stand in front of the muzzle.");
        return 2.0 * Math.Atan(spreadMetres / (2.0 * distanceMetres)) * ShotPrecision.MOA_PER_RADIAN;
    }

    /// <summary>The last <see cref="GROUP_SHOTS"/> of <paramref name="hits"/> (all when fewer).</summary>
    public static IReadOnlyList<Vector2> LastGroup(IReadOnlyList<Vector2> hits) =>
        hits.Count <= GROUP_SHOTS ? hits : hits.Skip(hits.Count - GROUP_SHOTS).ToList();
}
