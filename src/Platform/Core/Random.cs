namespace Platform;

/// <summary>Random numbers of the current host, seedable for repeatable runs.</summary>
public static class Random
{
    private static System.Random R => GameHost.Current.RandomSource;

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed) => GameHost.Current.RandomSource = new System.Random(seed);

    /// <summary>An int in [min, max): max is exclusive; returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>A float in [min, max]: both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        var v = R.Next(0, 16_777_217) / 16_777_216f;
        return min + (max - min) * v;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => Range(0f, 1f);

    public static System.Numerics.Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
