namespace Platform;

/// <summary>
/// The pointer layer of 3D colliders. It asks after the interface (which has priority 0): a press that
/// no interface element takes goes to the nearest collider under the pointer seen by the cameras that
/// draw to the screen (the one drawn on top first). Only the main button presses colliders.
/// </summary>
public sealed class ColliderPointerLayer : IPointerLayer
{
    public const int PRIORITY = 100;

    private readonly GameHost _host;
    private Collider? _pressed;

    public ColliderPointerLayer(GameHost host) => _host = host;

    public int Priority => PRIORITY;

    /// <summary>The collider whose press has not been released yet, if any.</summary>
    public Collider? Pressed => _pressed;

    public bool WantsPointer(PointerEvent e) =>
        e.Kind == PointerEventKind.Down && e.Button == 0 && ColliderAt(e.Position) is not null;

    public void Deliver(PointerEvent e)
    {
        switch (e.Kind)
        {
            case PointerEventKind.Down when e.Button == 0:
                _pressed = ColliderAt(e.Position);
                if (_pressed is not null) Send<IColliderDownHandler>(_pressed, h => h.OnColliderDown());
                break;
            case PointerEventKind.Up when e.Button == 0:
                var pressed = _pressed;
                _pressed = null;
                if (pressed is null || pressed.IsDestroyed) break;
                Send<IColliderUpHandler>(pressed, h => h.OnColliderUp());
                if (!pressed.IsDestroyed && ColliderAt(e.Position) == pressed)
                    Send<IColliderClickHandler>(pressed, h => h.OnColliderClick());
                break;
        }
    }

    /// <summary>The nearest hittable collider under a screen point (pixels, origin bottom left), or null.</summary>
    public Collider? ColliderAt(Vector2 screen)
    {
        var cams = ScreenCameras();
        for (var i = cams.Count - 1; i >= 0; i--)
        {
            var cam = cams[i];
            if (!cam.pixelRect.Contains(screen)) continue;
            var ray = cam.ScreenPointToRay(screen);
            if (Physics.Raycast(ray, out var hit, cam.farClipPlane, cam.cullingMask)) return hit.collider;
        }
        return null;
    }

    private List<Camera> ScreenCameras()
    {
        _host.MakeCurrent();
        return Camera.allCameras.Where(c => c.targetTexture is null).ToList();
    }

    private static void Send<T>(Collider collider, Action<T> call) where T : class
    {
        foreach (var c in collider.gameObject.GetComponents<T>())
        {
            if (c is Behaviour { isActiveAndEnabled: false }) continue;
            try { call(c); }
            catch (Exception ex) { Debug.LogException(ex, c as Object); }
        }
    }
}
