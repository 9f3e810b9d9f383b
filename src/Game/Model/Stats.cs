/// <summary>The three stats of a gun.</summary>
public enum StatsType
{
    FireRate = 0,
    MagazineSize = 1,
    Accuracy = 2,
}

/// <summary>One stat of a gun on the scale 0 to <see cref="DEF_MAX_VALUE"/>.</summary>
[Serializable]
public struct Stat
{
    public const float DEF_MAX_VALUE = 100.0f;

    public StatsType type;
    public float value;

    public Stat(StatsType type, float value)
    {
        this.type = type;
        this.value = value;
    }

    public override readonly string ToString() => $"{type} {value}";
}

/// <summary>A stat together with its change against another set; kept for screens that compare builds.</summary>
[Serializable]
public struct StatsAndDifference
{
    public Stat Stat { get; set; }
    public float Difference { get; set; }
}

/// <summary>A set of stats, combined element-wise by type with + and -.</summary>
public sealed class StatGroup : IEnumerable<Stat>
{
    private readonly List<Stat> _stats;

    public StatGroup(IEnumerable<Stat> stats)
    {
        _stats = new List<Stat>(stats ?? []);
    }

    /// <summary>The first stat of the type, or the empty stat (FireRate, 0) when there is none.</summary>
    public Stat this[StatsType type]
    {
        get
        {
            foreach (var s in _stats)
                if (s.type == type) return s;
            return default;
        }
    }

    public static StatGroup operator +(StatGroup group1, StatGroup group2) => Combine(group1, group2, 1f);

    public static StatGroup operator -(StatGroup group1, StatGroup group2) => Combine(group1, group2, -1f);

    private static StatGroup Combine(StatGroup left, StatGroup right, float sign)
    {
        var result = new List<Stat>(left._stats);
        foreach (var stat in right._stats)
        {
            var i = result.FindIndex(s => s.type == stat.type);
            if (i >= 0) result[i] = new Stat(stat.type, result[i].value + sign * stat.value);
            else result.Add(new Stat(stat.type, sign * stat.value));
        }
        return new StatGroup(result);
    }

    public IEnumerator<Stat> GetEnumerator() => _stats.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
