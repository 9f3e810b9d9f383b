using System.Reflection;
using Platform.UI;

namespace Platform;

/// <summary>What a clip's curve drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalEulerX, LocalEulerY, LocalEulerZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    AnchoredPositionX, AnchoredPositionY,
    CanvasGroupAlpha,
    ImageColorAlpha,
    TextColorAlpha,
    /// <summary>The object's active flag: on while the curve is at 0.5 or above.</summary>
    Active,
}

public enum WrapMode { Once, Loop, ClampForever }

/// <summary>A call a clip makes when its time passes <see cref="time"/>: a public method by name on the animated object, optionally with an int.</summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string functionName = string.Empty;
    public int intParameter;
    public bool hasIntParameter;
}

/// <summary>One curve of a clip: a path from the animated object ("" for itself, "Panel/Title" below it) and a property.</summary>
[Serializable]
public sealed class AnimationBinding
{
    public string path = string.Empty;
    public AnimatedProperty property;
    public AnimationCurve curve = new();
}

/// <summary>
/// Curves over time for an object tree, and events at times. Its <see cref="length"/> is the last key
/// (or event) unless set. Sampling sets every bound property; targets that do not exist are skipped.
/// </summary>
public sealed class AnimationClip : Object
{
    private float? _length;

    public List<AnimationBinding> bindings { get; } = new();
    public List<AnimationEvent> events { get; } = new();
    public WrapMode wrapMode { get; set; } = WrapMode.Once;

    public AnimationClip(string name = "") { this.name = name; }

    public float length
    {
        get
        {
            if (_length is { } set) return set;
            // Read every frame a clip plays: plain loops, no garbage.
            var last = 0f;
            for (var i = 0; i < bindings.Count; i++) last = MathF.Max(last, bindings[i].curve.Duration);
            for (var i = 0; i < events.Count; i++) last = MathF.Max(last, events[i].time);
            return last;
        }
        set => _length = MathF.Max(0, value);
    }

    public bool isLooping => wrapMode == WrapMode.Loop;

    public AnimationClip SetCurve(string relativePath, AnimatedProperty property, AnimationCurve curve)
    {
        bindings.RemoveAll(b => b.path == relativePath && b.property == property);
        bindings.Add(new AnimationBinding { path = relativePath ?? string.Empty, property = property, curve = curve });
        return this;
    }

    /// <summary>Adds an eased move of a property from one value to another over a span.</summary>
    public AnimationClip Tween(string relativePath, AnimatedProperty property, float from, float to, float start, float end, Ease ease = Ease.OutCubic)
        => SetCurve(relativePath, property, AnimationCurve.Eased(ease, start, from, end, to));

    public void AddEvent(AnimationEvent e) { events.Add(e); events.Sort((a, b) => a.time.CompareTo(b.time)); }

    public AnimationClip AddEvent(float time, string functionName, int? intParameter = null)
    {
        AddEvent(new AnimationEvent { time = time, functionName = functionName, intParameter = intParameter ?? 0, hasIntParameter = intParameter.HasValue });
        return this;
    }

    /// <summary>Sets the properties of <paramref name="root"/>'s tree to their values at a time; a weight below 1 blends from the current values.</summary>
    public void SampleAnimation(GameObject root, float time, float weight = 1f)
    {
        foreach (var b in bindings)
        {
            var t = b.path.Length == 0 ? root.transform : root.transform.Find(b.path);
            if (t is null) continue;
            var v = b.curve.Evaluate(time);
            Apply(t, b.property, v, weight);
        }
    }

    /// <summary>Time within the clip for a running time, by the wrap mode.</summary>
    public float WrapTime(float time)
    {
        var len = length;
        if (wrapMode == WrapMode.Loop && len > 0) return Mathf.Repeat(time, len);
        return Mathf.Clamp(time, 0, len);
    }

    private static float Blend(float cur, float v, float w) => w >= 1 ? v : cur + (v - cur) * w;

    private static void Apply(Transform t, AnimatedProperty p, float v, float w)
    {
        switch (p)
        {
            case AnimatedProperty.LocalPositionX: { var lp = t.localPosition; lp.X = Blend(lp.X, v, w); t.localPosition = lp; break; }
            case AnimatedProperty.LocalPositionY: { var lp = t.localPosition; lp.Y = Blend(lp.Y, v, w); t.localPosition = lp; break; }
            case AnimatedProperty.LocalPositionZ: { var lp = t.localPosition; lp.Z = Blend(lp.Z, v, w); t.localPosition = lp; break; }
            case AnimatedProperty.LocalEulerX: { var e = t.localEulerAngles; e.X = Blend(e.X, v, w); t.localEulerAngles = e; break; }
            case AnimatedProperty.LocalEulerY: { var e = t.localEulerAngles; e.Y = Blend(e.Y, v, w); t.localEulerAngles = e; break; }
            case AnimatedProperty.LocalEulerZ: { var e = t.localEulerAngles; e.Z = Blend(e.Z, v, w); t.localEulerAngles = e; break; }
            case AnimatedProperty.LocalScaleX: { var s = t.localScale; s.X = Blend(s.X, v, w); t.localScale = s; break; }
            case AnimatedProperty.LocalScaleY: { var s = t.localScale; s.Y = Blend(s.Y, v, w); t.localScale = s; break; }
            case AnimatedProperty.LocalScaleZ: { var s = t.localScale; s.Z = Blend(s.Z, v, w); t.localScale = s; break; }
            case AnimatedProperty.AnchoredPositionX when t is RectTransform r: { var a = r.anchoredPosition; a.X = Blend(a.X, v, w); r.anchoredPosition = a; break; }
            case AnimatedProperty.AnchoredPositionY when t is RectTransform r: { var a = r.anchoredPosition; a.Y = Blend(a.Y, v, w); r.anchoredPosition = a; break; }
            case AnimatedProperty.CanvasGroupAlpha when t.GetComponent<CanvasGroup>() is { } g: g.alpha = Blend(g.alpha, v, w); break;
            case AnimatedProperty.ImageColorAlpha when t.GetComponent<Image>() is { } img: { var c = img.color; c.a = Blend(c.a, v, w); img.color = c; break; }
            case AnimatedProperty.TextColorAlpha when t.GetComponent<Text>() is { } txt: { var c = txt.color; c.a = Blend(c.a, v, w); txt.color = c; break; }
            case AnimatedProperty.Active: if (w >= 0.5f) t.gameObject.SetActive(v >= 0.5f); break;
        }
    }

    /// <summary>
    /// Calls the events whose time lies in (from, to] — or [from, to] when <paramref name="includeStart"/> —
    /// on the behaviours of <paramref name="target"/>. A missing method is logged once per call.
    /// </summary>
    internal void FireEvents(GameObject target, float from, float to, bool includeStart)
    {
        // Most frames pass no event: those look and make no copy. A receiver may change the list, so
        // the events are called from a copy taken when one is due.
        var any = false;
        for (var i = 0; i < events.Count && !any; i++) any = Hits(events[i], from, to, includeStart);
        if (!any) return;
        var due = (t_events ??= new SnapshotBuffer<AnimationEvent>()).Take(events);
        try
        {
            foreach (var e in due)
                if (Hits(e, from, to, includeStart)) Send(target, e);
        }
        finally { t_events.Release(); }
    }

    // Copies reused by every clip of the thread (a receiver may play another clip, which gets a copy of its own).
    [ThreadStatic] private static SnapshotBuffer<AnimationEvent>? t_events;
    [ThreadStatic] private static SnapshotBuffer<Component>? t_receivers;

    private static bool Hits(AnimationEvent e, float from, float to, bool includeStart) =>
        includeStart ? e.time >= from && e.time <= to : e.time > from && e.time <= to;

    /// <summary>The public method an event calls on a behaviour type (an int one when the event carries an int), found once per type.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string, bool), (MethodInfo Method, bool TakesInt)?> s_receivers = new();

    private static (MethodInfo Method, bool TakesInt)? Receiver(Type type, string name, bool hasInt) => s_receivers.GetOrAdd((type, name, hasInt), static key =>
    {
        var (type, name, hasInt) = key;
        MethodInfo? pick = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (hasInt && ps.Length == 1 && ps[0].ParameterType == typeof(int)) return (m, true);
            if (ps.Length == 0) pick ??= m;
            if (!hasInt && ps.Length == 1 && ps[0].ParameterType == typeof(int)) pick ??= m;
        }
        return pick is null ? null : (pick, pick.GetParameters().Length == 1);
    });

    internal static void Send(GameObject target, AnimationEvent e)
    {
        var sent = false;
        // The object's behaviours as they are when the event fires, as GetComponents would list them.
        var receivers = (t_receivers ??= new SnapshotBuffer<Component>()).Take(target.ComponentStore);
        try
        {
            foreach (var component in receivers)
            {
                if (component.IsDestroyed || component is not MonoBehaviour c) continue;
                if (Receiver(c.GetType(), e.functionName, e.hasIntParameter) is not { } receiver) continue;
                sent = true;
                try { receiver.Method.Invoke(c, receiver.TakesInt ? [e.intParameter] : []); }
                catch (TargetInvocationException ex) when (ex.InnerException is not null) { Debug.LogException(ex.InnerException, c); }
            }
        }
        finally { t_receivers.Release(); }
        if (!sent) Debug.LogError($"Animation event '{e.functionName}' has no receiver on '{target.name}'.");
    }
}
