/// <summary>
/// How tightly a build groups on the range, in minutes of angle (MOA).
/// <para>The model: a rifle's group size is <c>BaseMoa(ACCURACY) × f1 × f2 × …</c>, where ACCURACY is the
/// catalogue stat of the gun family (0–100, the one shown on the stats panel) and each f is the precision
/// factor of a part item fitted now (a barrel, muzzle device, sight or optic, stock…), kept per item in the
/// parts catalogue; an item without one counts 1. <c>BaseMoa = 1 + (100 − ACCURACY) / 10</c>, so a family
/// rated 68 starts at 4.2 MOA and one rated 82 at 2.8 MOA; factors below 1 (a longer barrel, a silencer,
/// a magnified optic) tighten the group, factors above 1 (iron sights, a short barrel) open it.</para>
/// <para>Each shot leaves at an angle from the point of aim drawn from a round normal spread whose
/// deviation per axis is <c>GroupMoa / 3.06</c>: for that spread the extreme spread of five shots averages
/// 3.06 deviations, so five-shot groups of a build rated X MOA measure X MOA on average.</para>
/// </summary>
public static class ShotPrecision
{
    /// <summary>The mean five-shot extreme spread of a round normal spread, in per-axis deviations.</summary>
    public const float FIVE_SHOT_SPREAD_IN_SIGMAS = 3.06f;

    /// <summary>Minutes of angle in one radian.</summary>
    public const double MOA_PER_RADIAN = 180.0 * 60.0 / Math.PI;

    public static float BaseMoa(float accuracy) => 1f + (100f - Math.Clamp(accuracy, 0f, 100f)) / 10f;

    public static float GroupMoa(float accuracy, IEnumerable<float> factors)
    {
        var moa = BaseMoa(accuracy);
        foreach (var f in factors) moa *= f;
        return moa;
    }

    /// <summary>The per-axis deviation of a shot's angle, in radians, for a build grouping <paramref name="groupMoa"/>.</summary>
    public static double SigmaRadians(float groupMoa) => groupMoa / FIVE_SHOT_SPREAD_IN_SIGMAS / MOA_PER_RADIAN;

    /// <summary>
    /// The part items fitted on <paramref name="gun"/> now: the alternative part objects (those offered by
    /// a part builder) that are switched on along with everything above them.
    /// </summary>
    public static IEnumerable<string> FittedParts(Game.Gun gun) =>
        gun.GetComponentsInChildren<BuildItemGoType>(false).Select(i => i.gameObject.name);

    /// <summary>The group size of <paramref name="gun"/> as fitted now, with each item's factor from <paramref name="factorOf"/>.</summary>
    public static float GroupMoa(Game.Gun gun, Func<string, float> factorOf)
    {
        var accuracy = 50f;
        foreach (var s in gun.Stats)
            if (s.type == StatsType.Accuracy) { accuracy = s.value; break; }
        return GroupMoa(accuracy, FittedParts(gun).Select(factorOf));
    }

    /// <summary>One draw of two independent standard normal numbers (Box–Muller) from <paramref name="random"/>.</summary>
    public static (double x, double y) Normal2(System.Random random)
    {
        var u = 1.0 - random.NextDouble();
        var v = random.NextDouble();
        var r = Math.Sqrt(-2.0 * Math.Log(u));
        return (r * Math.Cos(2 * Math.PI * v), r * Math.Sin(2 * Math.PI * v));
    }
}
