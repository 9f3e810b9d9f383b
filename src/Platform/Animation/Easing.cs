/*
 * Turns linear progress into eased progress. Apply limits the input and picks the formula, leaving
 * the piecewise bounce to Bounce; nothing is stored between calls.
 */
namespace Platform;

/// <summary>The easings clips built in code use for their moves and fades.</summary>
public enum Ease
{
    /// <summary>
    /// None and Linear have no formula of their own and return the clamped progress unchanged.
    /// </summary>
    None, Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    OutBounce, OutElastic,
}

/// <summary>Easing functions on 0..1 (clamped): each starts at 0 and ends at 1.</summary>
public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = Mathf.Clamp01(t);
        // Sets the overshoot of the Back curves: InBack dips to about -0.1 and OutBack rises to
        // about 1.1, so results can leave 0..1.
        const float c1 = 1.70158f, c2 = c1 * 1.525f, c3 = c1 + 1;
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InBack => c3 * t * t * t - c1 * t * t,
            Ease.OutBack => 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2),
            Ease.InOutBack => t < 0.5f
                ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2,
            Ease.OutBounce => Bounce(t),
            Ease.OutElastic => t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1,
            _ => t,
        };
    }

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own low point; they meet at 1. The
    /// tests must stay in ascending order. For 0.5 the second applies: 7.5625 × 0.04545² + 0.75
    /// gives about 0.7656.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
