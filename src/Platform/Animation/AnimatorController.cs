namespace Platform;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A parameter of a controller with its starting value.</summary>
[Serializable]
public sealed class AnimatorControllerParameter
{
    public string name = string.Empty;
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>A test on a parameter; a transition fires only when all of its conditions hold.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter = string.Empty;
    public float threshold;
}

/// <summary>
/// A way out of a state: to <see cref="destination"/> when every condition holds and, with an exit
/// time, once the state's normalized time has passed <see cref="exitTime"/>; the two states are blended
/// over <see cref="duration"/> seconds.
/// </summary>
[Serializable]
public sealed class AnimatorStateTransition
{
    public string destination = string.Empty;
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration;
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf = true;

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        conditions.Add(new AnimatorCondition { parameter = parameter, mode = mode, threshold = threshold });
        return this;
    }
}

/// <summary>A state of a controller: a clip (may be absent), its speed, and its transitions.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = string.Empty;
    public AnimationClip? motion;
    public float speed = 1f;
    public string tag = string.Empty;
    public List<AnimatorStateTransition> transitions = new();

    public AnimatorStateTransition AddTransition(string destination, float duration = 0, bool hasExitTime = false, float exitTime = 1)
    {
        var t = new AnimatorStateTransition { destination = destination, duration = duration, hasExitTime = hasExitTime, exitTime = exitTime };
        transitions.Add(t);
        return t;
    }
}

/// <summary>
/// A state machine of one layer ("Base Layer"): states, parameters, transitions from states and from
/// any state, and the state it starts in (the first added unless set).
/// </summary>
public sealed class AnimatorController : Object
{
    public const string LAYER_NAME = "Base Layer";

    public List<AnimatorState> states { get; } = new();
    public List<AnimatorControllerParameter> parameters { get; } = new();
    public List<AnimatorStateTransition> anyStateTransitions { get; } = new();
    public string? defaultState { get; set; }

    public AnimatorController(string name = "") { this.name = name; }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1)
    {
        var s = new AnimatorState { name = name, motion = clip, speed = speed };
        states.Add(s);
        return s;
    }

    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type)
    {
        parameters.Add(new AnimatorControllerParameter { name = name, type = type });
        return this;
    }

    public AnimatorStateTransition AddAnyStateTransition(string destination, float duration = 0)
    {
        var t = new AnimatorStateTransition { destination = destination, duration = duration };
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? Find(string name) => states.Find(s => s.name == name);
}

/// <summary>What an <see cref="Animator"/> reports about the state it is in.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float time, float clipLength, float length, float speed, float multiplier)
    {
        shortNameHash = Animator.StringToHash(state.name);
        fullPathHash = Animator.StringToHash(AnimatorController.LAYER_NAME + "." + state.name);
        tagHash = Animator.StringToHash(state.tag);
        _name = state.name;
        this.length = length;
        normalizedTime = clipLength > 0 ? time / clipLength : (time > 0 ? 1 : 0);
        this.speed = speed;
        speedMultiplier = multiplier;
        loop = state.motion?.isLooping ?? false;
    }

    private readonly string? _name;

    public int shortNameHash { get; }
    public int fullPathHash { get; }
    public int nameHash => fullPathHash;
    public int tagHash { get; }
    /// <summary>Seconds one pass of the state takes at its speed.</summary>
    public float length { get; }
    /// <summary>Passes completed: the integer part counts loops, the fraction is progress through the current one.</summary>
    public float normalizedTime { get; }
    public float speed { get; }
    public float speedMultiplier { get; }
    public bool loop { get; }

    public bool IsName(string name) => name == _name || name == AnimatorController.LAYER_NAME + "." + _name;
    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}
