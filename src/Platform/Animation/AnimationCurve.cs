namespace Platform;

/// <summary>One key of a curve: a value at a time, with incoming and outgoing slopes.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0, float outTangent = 0)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>
/// A value over time through keys joined by cubic Hermite segments (the keys' tangents are slopes).
/// Before the first key and after the last the curve holds the end values. A curve made with an
/// <see cref="Ease"/> runs that easing between its two keys instead.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] keys = [];
    public Ease ease = Ease.None;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    public int length => keys.Length;

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void AddKey(Keyframe k)
    {
        keys = keys.Append(k).OrderBy(x => x.time).ToArray();
    }

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float Duration => keys.Length == 0 ? 0 : keys[^1].time;

    public float Evaluate(float t)
    {
        var ks = keys;
        if (ks.Length == 0) return 0;
        if (ks.Length == 1 || t <= ks[0].time) return ks[0].value;
        if (t >= ks[^1].time) return ks[^1].value;
        if (ease != Ease.None && ks.Length == 2)
        {
            var u = (t - ks[0].time) / (ks[1].time - ks[0].time);
            return ks[0].value + (ks[1].value - ks[0].value) * Easing.Apply(ease, u);
        }
        var i = 1;
        while (i < ks.Length - 1 && ks[i].time < t) i++;
        var a = ks[i - 1]; var b = ks[i];
        var dt = b.time - a.time;
        if (dt <= 0) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        var s = (t - a.time) / dt;
        var s2 = s * s; var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A straight line between two points.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>A smooth start and stop between two points (flat tangents).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>A value that holds over the span.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value, 0, 0), new Keyframe(timeEnd, value, 0, 0));

    /// <summary>An eased move between two points.</summary>
    public static AnimationCurve Eased(Ease ease, float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueEnd));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd)) { ease = ease };
    }
}
