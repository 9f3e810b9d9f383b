/*
 * Plays the states of a controller on the object, holding one current state and, during a blend,
 * one next state, each with its own time in clip seconds. While enabled it is listed with the
 * AnimationRunner; Advance starts the default state if needed, moves the times, samples the clips,
 * fires their events and last checks transitions. A transition passes from CheckTransitions
 * through TryFire to BeginTransition, which CrossFade also uses; Play sets the state directly.
 * Parameters of each type share one table of floats keyed by name hash.
 */
namespace Platform;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object. Each frame (simulate phase) the current state's
/// time moves on by the frame time × the state's speed × <see cref="speed"/>; transitions are checked
/// (from any state first, then from the current state, in the order they were added; a trigger is used
/// up by the transition it fires); a transition with a duration blends the two states until it ends.
/// <see cref="Play(int, int, float)"/> switches at once, and the new state is reported as current at once.
/// </summary>
public sealed class Animator : MonoBehaviour, IAnimated
{
    public AnimatorController? runtimeAnimatorController;
    [SerializeField] private float _speed = 1f;

    [NonSerialized] private AnimatorState? _current;
    /// <summary>
    /// Seconds into the clip, not wrapped: on a looping 2 s clip it runs past 2, so time divided by
    /// length counts passes. Wrapping happens only when sampling or firing events.
    /// </summary>
    [NonSerialized] private float _time;
    /// <summary>
    /// Not null only while a blend runs; the current state stays the outgoing one until the blend
    /// ends.
    /// </summary>
    [NonSerialized] private AnimatorState? _next;
    [NonSerialized] private float _nextTime;
    [NonSerialized] private float _transitionElapsed, _transitionDuration;
    /// <summary>
    /// Null until first use. Bools and triggers are held as 0 or 1 and ints as floats, so
    /// conditions can compare them all alike.
    /// </summary>
    [NonSerialized] private Dictionary<int, (AnimatorControllerParameterType Type, float Value)>? _params;
    /// <summary>
    /// Set when a state is entered at once, so that the next Advance also fires events lying
    /// exactly at its start time.
    /// </summary>
    [NonSerialized] private bool _justPlayed;

    public float speed { get => _speed; set => _speed = value; }

    public bool isInitialized => _current is not null;

    public bool IsInTransition(int layerIndex) => _next is not null;

    /// <summary>Hash of a state or parameter name (CRC-32 of its UTF-8 bytes, as state hashes are everywhere).</summary>
    public static int StringToHash(string name) => unchecked((int)Crc32(System.Text.Encoding.UTF8.GetBytes(name ?? string.Empty)));

    /// <summary>
    /// Works bit by bit, lowest bit first, from all ones, and inverts at the end. The text
    /// "123456789" gives 0xCBF43926, which StringToHash returns as the negative int -873187034.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// Filled from the controller on first access and then kept, so parameters added to the
    /// controller later are not seen. Of two parameters with the same name the last one counts;
    /// triggers start unset.
    /// </summary>
    private Dictionary<int, (AnimatorControllerParameterType Type, float Value)> Params
    {
        get
        {
            if (_params is not null) return _params;
            _params = new();
            if (runtimeAnimatorController is { } c)
                foreach (var p in c.parameters)
                    _params[StringToHash(p.name)] = (p.type, p.type switch
                    {
                        AnimatorControllerParameterType.Float => p.defaultFloat,
                        AnimatorControllerParameterType.Int => p.defaultInt,
                        AnimatorControllerParameterType.Bool => p.defaultBool ? 1 : 0,
                        _ => 0,
                    });
            return _params;
        }
    }

    /// <summary>
    /// Enters the starting state once; calls made when a state is already current change nothing,
    /// so every entry point may call it.
    /// </summary>
    private void EnsureStarted()
    {
        if (_current is not null || runtimeAnimatorController is not { } c || c.states.Count == 0) return;
        // A default name that matches no state falls back to the first state, as a missing default
        // does.
        _current = (c.defaultState is { } d ? c.Find(d) : null) ?? c.states[0];
        _time = 0;
        _justPlayed = true;
    }

    private void SetParam(int hash, AnimatorControllerParameterType type, float value)
    {
        // The type must match as well as the hash: SetInteger on a Float parameter only logs a
        // warning and leaves the value alone.
        if (!Params.TryGetValue(hash, out var p) || p.Type != type) { Debug.LogWarning($"Parameter with hash {hash} of type {type} does not exist."); return; }
        Params[hash] = (type, value);
    }

    /// <summary>
    /// Unlike SetParam this does not check the type, and an unknown parameter reads as 0.
    /// </summary>
    private float GetParam(int hash) => Params.TryGetValue(hash, out var p) ? p.Value : 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) => SetParam(id, AnimatorControllerParameterType.Bool, value ? 1 : 0);
    public bool GetBool(string name) => GetParam(StringToHash(name)) != 0;
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) => SetParam(id, AnimatorControllerParameterType.Int, value);
    public int GetInteger(string name) => (int)GetParam(StringToHash(name));
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => SetParam(id, AnimatorControllerParameterType.Float, value);
    public float GetFloat(string name) => GetParam(StringToHash(name));
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) => SetParam(id, AnimatorControllerParameterType.Trigger, 1);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => SetParam(id, AnimatorControllerParameterType.Trigger, 0);

    /// <summary>
    /// Accepts the hash of the bare name or of the name behind the layer name and a dot; the first
    /// match in list order wins.
    /// </summary>
    private AnimatorState? StateByHash(int hash)
    {
        if (runtimeAnimatorController is not { } c) return null;
        foreach (var s in c.states)
            if (StringToHash(s.name) == hash || StringToHash(AnimatorController.LAYER_NAME + "." + s.name) == hash) return s;
        return null;
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>Switches to a state at once, from its start or from a normalized time; the state's first values are applied now.</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var s = StateByHash(stateNameHash);
        if (s is null) { Debug.LogWarning($"Animator.Play: state with hash {stateNameHash} could not be found."); return; }
        _current = s;
        // Negative infinity marks "no time given". Otherwise 0.5 on a 2 s clip starts at 1 s; a
        // state without a clip has length 0 and starts at 0.
        _time = float.IsNegativeInfinity(normalizedTime) ? 0 : normalizedTime * ClipLength(s);
        // Drops a running blend, which would otherwise go on and replace the state just chosen.
        _next = null;
        _justPlayed = true;
        s.motion?.SampleAnimation(gameObject, s.motion.WrapTime(_time));
    }

    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTime);

    /// <summary>Blends from the current state into another over a fraction of the current state's length.</summary>
    public void CrossFade(int stateHashName, float normalizedTransitionDuration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        // Needed before the lookup of the current length: without a current state there is nothing
        // to blend from and the switch would be immediate.
        EnsureStarted();
        var s = StateByHash(stateHashName);
        if (s is null) { Debug.LogWarning($"Animator.CrossFade: state with hash {stateHashName} could not be found."); return; }
        // Uses the clip's own length, not adjusted for speed: 0.25 of a 2 s clip gives 0.5 s.
        var duration = normalizedTransitionDuration * (_current is null ? 0 : ClipLength(_current));
        BeginTransition(s, duration, float.IsNegativeInfinity(normalizedTime) ? 0 : normalizedTime * ClipLength(s));
    }

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration)
    {
        EnsureStarted();
        var s = StateByHash(StringToHash(stateName));
        if (s is null) { Debug.LogWarning($"Animator.CrossFadeInFixedTime: state {stateName} could not be found."); return; }
        BeginTransition(s, fixedTransitionDuration, 0);
    }

    /// <summary>
    /// Starts a blend, or switches at once when there is no current state or the duration is not
    /// positive. A blend already running loses its target, and the new one starts from the same
    /// current state.
    /// </summary>
    private void BeginTransition(AnimatorState to, float duration, float startTime)
    {
        if (_current is null || duration <= 0)
        {
            _current = to; _time = startTime; _next = null; _justPlayed = true;
            return;
        }
        _next = to; _nextTime = startTime; _transitionElapsed = 0; _transitionDuration = duration;
    }

    private static float ClipLength(AnimatorState s) => s.motion?.length ?? 0;

    /// <summary>
    /// Seconds one pass takes: a 3 s clip at state speed 2 and animator speed 1 takes 1.5 s.
    /// Backward play counts as positive, and at speed 0 the plain clip length is returned to avoid
    /// dividing by zero.
    /// </summary>
    private float StateLength(AnimatorState s)
    {
        var len = ClipLength(s);
        var sp = MathF.Abs(s.speed * _speed);
        return sp > 0 ? len / sp : len;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        // Lets callers ask for the state before the first frame has run.
        EnsureStarted();
        if (_current is null) return default;
        return new AnimatorStateInfo(_current, _time, ClipLength(_current), StateLength(_current), _current.speed, _speed);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (_next is null) return default;
        return new AnimatorStateInfo(_next, _nextTime, ClipLength(_next), StateLength(_next), _next.speed, _speed);
    }

    protected override void OnEnable() => AnimationRunner.For(GameHost.Current).Add(this);

    protected override void OnDisable()
    {
        // Removal tolerates a missing host or runner, so disabling the object does not depend on
        // either still being there.
        if (GameHost.TryCurrent is { } h && h.TryGetService<AnimationRunner>(out var r)) r!.Remove(this);
    }

    /// <summary>Moves the machine on by one frame.</summary>
    public void Update(float deltaTime) => ((IAnimated)this).Advance(deltaTime);

    void IAnimated.Advance(float dt)
    {
        EnsureStarted();
        if (_current is null) return;
        // Read and cleared before the checks below, because a transition fired in this same call
        // may set the flag again for the next frame.
        var first = _justPlayed;
        _justPlayed = false;
        var step = dt * _speed;
        var prev = _time;
        _time += step * _current.speed;
        if (_next is not null)
        {
            var nprev = _nextTime;
            _nextTime += step * _next.speed;
            // The absolute value lets a blend finish during backward play; at speed 0 it stands
            // still.
            _transitionElapsed += MathF.Abs(step);
            Sample(_current, _time, 1);
            // The next state's share: 0.1 s into a 0.4 s blend gives 0.25.
            var w = _transitionDuration <= 0 ? 1 : Mathf.Clamp01(_transitionElapsed / _transitionDuration);
            Sample(_next, _nextTime, w);
            // During a blend only the incoming state's events fire.
            Events(_next, nprev, _nextTime, false);
            // The time is carried over, so the clip continues where the blend left it instead of
            // restarting.
            if (w >= 1) { _current = _next; _time = _nextTime; _next = null; }
            // Transitions are not checked while blending, nor in the frame where the blend ends.
            return;
        }
        Sample(_current, _time, 1);
        Events(_current, prev, _time, first);
        CheckTransitions(prev);
    }

    private void Sample(AnimatorState s, float time, float weight)
    {
        if (s.motion is null) return;
        s.motion.SampleAnimation(gameObject, s.motion.WrapTime(time), weight);
    }

    /// <summary>
    /// Fires the events passed between two unwrapped times, first bringing them into the clip's
    /// range.
    /// </summary>
    private void Events(AnimatorState s, float from, float to, bool includeStart)
    {
        if (s.motion is not { } clip || clip.events.Count == 0) return;
        var len = clip.length;
        if (clip.isLooping && len > 0)
        {
            var a = Mathf.Repeat(from, len); var b = Mathf.Repeat(to, len);
            // A step of a full length or more fires the whole clip's events once, however many
            // passes it covers.
            if (to - from >= len) { clip.FireEvents(gameObject, 0, len, true); return; }
            if (b >= a) clip.FireEvents(gameObject, a, b, includeStart);
            else { clip.FireEvents(gameObject, a, len, includeStart); clip.FireEvents(gameObject, 0, b, true); }
            return;
        }
        // A clip that does not loop had already ended before this step, so its last events are not
        // repeated.
        if (from >= len && !includeStart) return;
        clip.FireEvents(gameObject, Mathf.Clamp(from, 0, len), Mathf.Clamp(to, 0, len), includeStart);
    }

    /// <summary>
    /// Stops at the first transition that fires, so at most one starts per call and list order sets
    /// priority.
    /// </summary>
    private void CheckTransitions(float prevTime)
    {
        if (runtimeAnimatorController is not { } c || _current is null) return;
        foreach (var t in c.anyStateTransitions)
        {
            // Keeps a condition that stays true from restarting the same state again and again.
            if (!t.canTransitionToSelf && t.destination == _current.name) continue;
            if (TryFire(t, prevTime)) return;
        }
        foreach (var t in _current.transitions)
            if (TryFire(t, prevTime)) return;
    }

    /// <summary>
    /// Makes every test before changing anything, so a transition that cannot fire leaves its
    /// triggers set. An empty condition list counts as fulfilled.
    /// </summary>
    private bool TryFire(AnimatorStateTransition t, float prevTime)
    {
        if (_current is null) return false;
        if (t.hasExitTime)
        {
            var len = ClipLength(_current);
            // On a 2 s clip an exit time of 0.75 is reached at 1.5 s. A state with no clip length
            // counts as one finished pass.
            var n = len > 0 ? _time / len : 1;
            if (n < t.exitTime) return false;
        }
        foreach (var cond in t.conditions)
            if (!Holds(cond)) return false;
        var dest = runtimeAnimatorController?.Find(t.destination);
        if (dest is null) return false;
        foreach (var cond in t.conditions)
        {
            var h = StringToHash(cond.parameter);
            // Only triggers are reset; bools and numbers keep their values.
            if (Params.TryGetValue(h, out var p) && p.Type == AnimatorControllerParameterType.Trigger) Params[h] = (p.Type, 0);
        }
        BeginTransition(dest, t.duration, 0);
        // An immediate switch shows the new state's first values in this frame; otherwise the old
        // pose would stay until the next Advance.
        if (t.duration <= 0) Sample(dest, 0, 1);
        return true;
    }

    /// <summary>
    /// An unknown parameter fails every mode, even IfNot. Equals and NotEqual compare floats
    /// exactly.
    /// </summary>
    private bool Holds(AnimatorCondition c)
    {
        if (!Params.TryGetValue(StringToHash(c.parameter), out var p)) return false;
        return c.mode switch
        {
            AnimatorConditionMode.If => p.Value != 0,
            AnimatorConditionMode.IfNot => p.Value == 0,
            AnimatorConditionMode.Greater => p.Value > c.threshold,
            AnimatorConditionMode.Less => p.Value < c.threshold,
            AnimatorConditionMode.Equals => p.Value == c.threshold,
            AnimatorConditionMode.NotEqual => p.Value != c.threshold,
            _ => false,
        };
    }
}
