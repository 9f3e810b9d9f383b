namespace Platform;

/// <summary>Keyboard and pointer of the current host by the conventional names. Edges (Down/Up) hold for one frame.</summary>
public static class Input
{
    private static InputState S => InputSystem.State(GameHost.Current);

    /// <summary>Pointer in screen pixels, origin bottom left.</summary>
    public static Vector3 mousePosition => new(S.PointerPosition, 0);
    public static Vector2 mouseScrollDelta => S.ScrollDelta;
    public static string inputString => S.TypedText;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => S.GetButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetButtonUp(b);

    /// <summary>True while a text field has keyboard focus.</summary>
    public static bool textFieldFocused => S.TextFocus is not null;
}

/// <summary>Installs the input state and pointer routing into a host's frame.</summary>
public static class InputSystem
{
    public static InputState State(GameHost host) => host.TryGetService<InputState>(out var s) ? s! : Install(host);

    // Apart from State, which every key query calls: the frame hook's closure would otherwise be
    // allocated on every call, before the early return.
    private static InputState Install(GameHost host)
    {
        var state = new InputState();
        host.SetService(state);
        var router = Router(host);
        host.OnFrame(FramePhase.Input, () =>
        {
            state.BeginFrame();
            router.Route(state.FrameEvents);
        }, order: FrameOrder.ROUTE_INPUT);
        return state;
    }

    public static PointerRouter Router(GameHost host)
    {
        if (host.TryGetService<PointerRouter>(out var r)) return r!;
        var router = new PointerRouter();
        host.SetService(router);
        var colliders = new ColliderPointerLayer(host);
        host.SetService(colliders);
        router.AddLayer(colliders);
        State(host);
        return router;
    }

    /// <summary>The pointer layer of the 3D colliders of a run (installed with the router).</summary>
    public static ColliderPointerLayer ColliderLayer(GameHost host)
    {
        Router(host);
        host.TryGetService<ColliderPointerLayer>(out var layer);
        return layer!;
    }
}
