namespace Platform;

/// <summary>The playing state of one clip of an <see cref="Animation"/>: time, speed, whether it runs.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip) { this.name = name; this.clip = clip; wrapMode = clip.wrapMode; }

    public string name { get; }
    public AnimationClip clip { get; }
    public float time { get; set; }
    public float speed { get; set; } = 1f;
    public bool enabled { get; set; }
    public float weight { get; set; } = 1f;
    public WrapMode wrapMode { get; set; }
    public float length => clip.length;

    public float normalizedTime
    {
        get => length <= 0 ? 1 : time / length;
        set => time = value * length;
    }

    internal bool FirstStep;
}

/// <summary>
/// Plays clips by name on its object. <see cref="Play(string)"/> starts a clip from its beginning and
/// stops the others; each frame the playing clip moves on by the frame time times its speed, sets its
/// properties and calls the events it passes; a clip that does not loop stops at its end, leaving its
/// last values in place.
/// </summary>
public sealed class Animation : MonoBehaviour, IAnimated
{
    public AnimationClip? clip;
    public List<AnimationClip> clips = new();
    public bool playAutomatically = true;

    [NonSerialized] private Dictionary<string, AnimationState>? _states;

    private Dictionary<string, AnimationState> States
    {
        get
        {
            if (_states is not null) return _states;
            _states = new Dictionary<string, AnimationState>();
            foreach (var c in clips) if (c is not null) _states[c.name] = new AnimationState(c.name, c);
            if (clip is not null && !_states.ContainsKey(clip.name)) _states[clip.name] = new AnimationState(clip.name, clip);
            return _states;
        }
    }

    public AnimationState? this[string name] => States.TryGetValue(name, out var s) ? s : null;

    public int GetClipCount() => States.Count;

    public void AddClip(AnimationClip c, string newName)
    {
        States[newName] = new AnimationState(newName, c);
        if (!clips.Contains(c)) clips.Add(c);
    }

    public AnimationClip? GetClip(string name) => this[name]?.clip;

    /// <summary>True while any clip runs.</summary>
    public bool isPlaying
    {
        get
        {
            foreach (var s in States.Values) if (s.enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string name) => this[name]?.enabled ?? false;

    /// <summary>Plays the default clip.</summary>
    public bool Play() => clip is not null && Play(clip.name);

    /// <summary>Starts the named clip from its beginning (its properties take their first values now); false when there is none.</summary>
    public bool Play(string name)
    {
        if (!States.TryGetValue(name, out var s)) { Debug.LogWarning($"The animation state {name} could not be played because it couldn't be found."); return false; }
        foreach (var o in States.Values) if (o != s) o.enabled = false;
        s.time = s.speed < 0 ? s.length : 0;
        s.enabled = true;
        s.FirstStep = true;
        s.clip.SampleAnimation(gameObject, s.clip.WrapTime(s.time));
        return true;
    }

    /// <summary>Fades are not blended for clip players: the clip starts at once.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f) => Play(name);

    public void Stop()
    {
        foreach (var s in States.Values) { s.enabled = false; s.time = 0; }
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) { s.enabled = false; s.time = 0; }
    }

    /// <summary>Applies the playing clips at their current times without moving them on.</summary>
    public void Sample()
    {
        foreach (var s in States.Values) if (s.enabled) s.clip.SampleAnimation(gameObject, s.clip.WrapTime(s.time));
    }

    protected override void OnEnable()
    {
        AnimationRunner.For(GameHost.Current).Add(this);
    }

    protected override void Start()
    {
        if (playAutomatically && clip is not null && !isPlaying) Play(clip.name);
    }

    protected override void OnDisable()
    {
        if (GameHost.TryCurrent is { } h && h.TryGetService<AnimationRunner>(out var r)) r!.Remove(this);
    }

    void IAnimated.Advance(float dt)
    {
        var advancing = _advancing ??= new SnapshotBuffer<AnimationState>();
        var states = advancing.Take(States.Values);
        try
        {
            foreach (var s in states) Advance(s, dt);
        }
        finally { advancing.Release(); }
    }

    // The states stepped this frame, copied into one reused array: a clip's event may play another.
    [NonSerialized] private SnapshotBuffer<AnimationState>? _advancing;

    private void Advance(AnimationState s, float dt)
    {
        if (!s.enabled) return;
        var from = s.time;
        s.time += dt * s.speed;
        var len = s.length;
        var first = s.FirstStep;
        s.FirstStep = false;
        if (s.wrapMode == WrapMode.Loop && len > 0)
        {
            s.clip.SampleAnimation(gameObject, Mathf.Repeat(s.time, len), s.weight);
            FireLooped(s, from, s.time, first);
            return;
        }
        var end = s.speed >= 0 ? s.time >= len : s.time <= 0;
        var t = Mathf.Clamp(s.time, 0, len);
        s.clip.SampleAnimation(gameObject, t, s.weight);
        if (s.speed >= 0) s.clip.FireEvents(gameObject, from, t, first);
        else s.clip.FireEvents(gameObject, t, from, first);
        if (end && s.wrapMode == WrapMode.Once) { s.enabled = false; s.time = 0; }
        if (end && s.wrapMode == WrapMode.ClampForever) s.time = s.speed >= 0 ? len : 0;
    }

    private void FireLooped(AnimationState s, float from, float to, bool first)
    {
        var len = s.length;
        if (to < from) (from, to) = (to, from);
        var loops = 0;
        var a = from;
        while (a < to && loops++ < 100)
        {
            var cycleStart = MathF.Floor(a / len) * len;
            var b = MathF.Min(to, cycleStart + len);
            s.clip.FireEvents(gameObject, a - cycleStart, b - cycleStart, first || (a == cycleStart && loops > 1));
            a = b;
            first = false;
        }
    }
}
