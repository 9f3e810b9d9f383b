namespace Content.Studio;

/// <summary>
/// A value that glides to where it is sent instead of jumping: a critically damped spring that settles
/// in about <see cref="SECONDS"/> (eased in and out), and that takes a new target mid-way without a jerk.
/// Camera moves of the studio scenes go through it; only a view the player asks for by key snaps.
/// </summary>
[Serializable]
public struct Glide
{
    /// <summary>About how long a glide takes to arrive.</summary>
    public const float SECONDS = 0.4f;

    public float value;
    public float velocity;
    private bool _placed;

    /// <summary>The value one frame of <paramref name="dt"/> seconds nearer <paramref name="target"/>; the first call places it there.</summary>
    public float Toward(float target, float dt)
    {
        if (!_placed || !float.IsFinite(value)) return Snap(target);
        if (dt <= 0f) return value;
        // A critically damped spring with this time constant is within 1 % of the target after 0.4 s.
        const float omega = 2f / (SECONDS / 3.3f);
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = value - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        value = target + (change + temp) * decay;
        if (MathF.Abs(value - target) < 1e-5f && MathF.Abs(velocity) < 1e-4f) { value = target; velocity = 0f; }
        return value;
    }

    /// <summary>Puts the value at <paramref name="target"/> at once (a view asked for directly).</summary>
    public float Snap(float target)
    {
        value = target;
        velocity = 0f;
        _placed = true;
        return value;
    }
}
