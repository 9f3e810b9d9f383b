namespace Platform.UI;

/// <summary>
/// Routes the pointer through the interface: hover enter/exit on the element under the pointer and
/// its parents, press/release/click on the element that handles them (nearest to the hit, going up),
/// drags once the pointer has moved <see cref="pixelDragThreshold"/> pixels from the press (a drag
/// that begins on a button inside a scroll view cancels the button's click), and wheel scrolls to
/// the scroll handler under the pointer. Also keeps the selected element (the focused text field).
/// </summary>
public sealed class EventSystem
{
    private readonly UiSystem _ui;
    private readonly PointerEventData _data = new();
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _newHover = new();
    private bool _pressed;
    private Vector2 _last;
    private GameObject? _clickHandler;
    private float _lastClickTime = -10;

    internal EventSystem(UiSystem ui) => _ui = ui;

    /// <summary>The event system of the current run.</summary>
    public static EventSystem current => UiSystem.For(GameHost.Current).EventSystem;

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>The element the pointer is over (topmost hit), updated as the pointer moves.</summary>
    public GameObject? hoveredGameObject => _hovered.Count > 0 ? _hovered[0] : null;

    /// <summary>Whether the pointer is over an element that takes it.</summary>
    public bool IsPointerOverGameObject() => _ui.Raycast(InputSystem.State(GameHost.Current).PointerPosition) is not null;

    /// <summary>Moves the selection: the old element hears OnDeselect, the new one OnSelect.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (currentSelectedGameObject == go) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = go;
        if (old is not null && !old.IsDestroyed) Send<IDeselectHandler>(old, h => h.OnDeselect());
        if (go is not null) Send<ISelectHandler>(go, h => h.OnSelect());
    }

    internal void Tick()
    {
        if (currentSelectedGameObject is { } s && (s.IsDestroyed || !s.activeInHierarchy)) SetSelectedGameObject(null);
        for (var i = _hovered.Count - 1; i >= 0; i--)
            if (_hovered[i].IsDestroyed) _hovered.RemoveAt(i);
    }

    internal void Handle(PointerEvent e)
    {
        _data.Reset();
        _data.delta = e.Position - _last;
        _data.position = e.Position;
        _last = e.Position;
        switch (e.Kind)
        {
            case PointerEventKind.Move:
                UpdateHover(e.Position);
                if (_pressed) ProcessDrag();
                break;
            case PointerEventKind.Down when e.Button == 0:
                UpdateHover(e.Position);
                Press(e);
                break;
            case PointerEventKind.Up when e.Button == 0:
                if (_pressed) Release();
                UpdateHover(e.Position);
                break;
            case PointerEventKind.Scroll:
                var hit = _ui.Raycast(e.Position);
                _data.scrollDelta = e.Scroll;
                if (hit is not null && FindHandler<IScrollHandler>(hit) is { } sh)
                    Send<IScrollHandler>(sh, h => h.OnScroll(_data));
                break;
        }
    }

    private void UpdateHover(Vector2 p)
    {
        var hit = _ui.Raycast(p);
        _newHover.Clear();
        for (var t = hit?.transform; t is not null; t = t.parent) _newHover.Add(t.gameObject);
        _data.pointerCurrentRaycast = hit;
        foreach (var old in _hovered.ToArray())
            if (!_newHover.Contains(old) && !old.IsDestroyed) SendOn<IPointerExitHandler>(old, h => h.OnPointerExit(_data));
        foreach (var n in _newHover.ToArray())
            if (!_hovered.Contains(n)) SendOn<IPointerEnterHandler>(n, h => h.OnPointerEnter(_data));
        _hovered.Clear();
        _hovered.AddRange(_newHover);
    }

    private void Press(PointerEvent e)
    {
        var hit = _ui.Raycast(e.Position);
        _pressed = true;
        _data.button = 0;
        _data.pressPosition = e.Position;
        _data.dragging = false;
        _data.pointerCurrentRaycast = hit;
        _data.pointerPress = null;
        _data.pointerDrag = null;
        _clickHandler = null;
        if (hit is null) { SetSelectedGameObject(null); return; }
        SetSelectedGameObject(FindHandler<ISelectHandler>(hit));
        var press = FindHandler<IPointerDownHandler>(hit);
        if (press is not null) Send<IPointerDownHandler>(press, h => h.OnPointerDown(_data));
        var click = FindHandler<IPointerClickHandler>(hit);
        _data.pointerPress = press ?? click;
        _clickHandler = click;
        var now = GameHost.Current.Time.unscaledTime;
        _data.clickCount = now - _lastClickTime < 0.3f ? _data.clickCount + 1 : 1;
        _lastClickTime = now;
        var drag = FindHandler<IDragHandler>(hit);
        _data.pointerDrag = drag;
        if (drag is not null) Send<IInitializePotentialDragHandler>(drag, h => h.OnInitializePotentialDrag(_data));
    }

    private void ProcessDrag()
    {
        if (_data.pointerDrag is not { } drag || drag.IsDestroyed) return;
        if (!_data.dragging)
        {
            if (Vector2.DistanceSquared(_data.position, _data.pressPosition) < pixelDragThreshold * pixelDragThreshold) return;
            _data.dragging = true;
            Send<IBeginDragHandler>(drag, h => h.OnBeginDrag(_data));
            // A drag that starts away from the pressed element cancels its press and its click.
            if (_data.pointerPress is { } press && press != drag)
            {
                Send<IPointerUpHandler>(press, h => h.OnPointerUp(_data));
                _data.pointerPress = null;
                _clickHandler = null;
            }
        }
        Send<IDragHandler>(drag, h => h.OnDrag(_data));
    }

    private void Release()
    {
        _pressed = false;
        var hit = _ui.Raycast(_data.position);
        _data.pointerCurrentRaycast = hit;
        if (_data.pointerPress is { } press && !press.IsDestroyed)
        {
            Send<IPointerUpHandler>(press, h => h.OnPointerUp(_data));
            var overClick = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
            if (_clickHandler is not null && overClick == _clickHandler && !_data.dragging)
                Send<IPointerClickHandler>(_clickHandler, h => h.OnPointerClick(_data));
        }
        if (_data.dragging && _data.pointerDrag is { } drag && !drag.IsDestroyed)
            Send<IEndDragHandler>(drag, h => h.OnEndDrag(_data));
        _data.dragging = false;
        _data.pointerPress = null;
        _data.pointerDrag = null;
        _clickHandler = null;
    }

    /// <summary>The nearest object, from the hit up through its parents, with an enabled handler of that kind.</summary>
    public static GameObject? FindHandler<T>(GameObject from) where T : class
    {
        for (var t = from.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        foreach (var c in go.ComponentList)
            if (c is T && (c is not Behaviour b || b.isActiveAndEnabled)) return true;
        return false;
    }

    private static void Send<T>(GameObject go, Action<T> call) where T : class => SendOn(go, call);

    private static void SendOn<T>(GameObject go, Action<T> call) where T : class
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is not T h || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            try { call(h); }
            catch (Exception ex) { Debug.LogException(ex, c); }
        }
    }
}
