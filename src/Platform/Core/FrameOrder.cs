namespace Platform;

/// <summary>
/// The order numbers of the engine's hooks within a frame phase (<see cref="GameHost.OnFrame"/>), all
/// in one table. Lower runs first; a hook with no reason to be early or late takes <see cref="DEFAULT"/>.
/// A new hook takes its number from what it must come after and before, with room left between
/// neighbours (steps of 1000 around the default, 100 next to it), and is added here with that reason.
/// Hooks with the same number in one phase must not depend on each other's order.
/// </summary>
public static class FrameOrder
{
    /// <summary>Input: the interface list of the last frame is cleared before anything draws into it again.</summary>
    public const int CLEAR_DRAW_LIST = -2000;

    /// <summary>Input: the interface marks its hit list stale before this frame's pointer events are routed (it may have moved since).</summary>
    public const int UI_BEFORE_INPUT = -2000;

    /// <summary>Input: the frame's pointer and key events are routed to the interface and colliders, before Start and Update read input.</summary>
    public const int ROUTE_INPUT = -1000;

    /// <summary>Any phase: a hook with no ordering need (animation and particles in Simulate).</summary>
    public const int DEFAULT = 0;

    /// <summary>Simulate: the event system's tick (hover, held buttons, drags) after animation and particles have moved things.</summary>
    public const int UI_SIMULATE = 100;

    /// <summary>Draw: the interface is laid out and drawn into the list after LateUpdate, before the window presents.</summary>
    public const int UI_DRAW = -1000;

    /// <summary>Draw: the window presents the frame last, after everything has drawn.</summary>
    public const int PRESENT = 10_000;
}
