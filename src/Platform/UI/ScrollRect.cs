/*
 * Moves one content rect in two stages: pointer and wheel events place it directly, and LateUpdate
 * then runs the glide, the spring back and the change notice. Limits come from CalculateOffset,
 * which compares the content's bounds with the view's in the view's own units and returns the
 * shift that closes a gap. The drag handlers share a start point captured in OnBeginDrag, and
 * _velocity carries the motion from a drag into the frames after release. Handlers never raise
 * onValueChanged themselves; LateUpdate detects a move by comparing against the previous sample.
 */
namespace Platform.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/>. On release the
/// content keeps its velocity (<see cref="inertia"/>, slowing by <see cref="decelerationRate"/> per
/// second); past an edge it is pulled back (<see cref="MovementType.Elastic"/>, taking about
/// <see cref="elasticity"/> seconds), stopped at the edge (<see cref="MovementType.Clamped"/>) or left
/// free (<see cref="MovementType.Unrestricted"/>). The wheel scrolls it when the pointer is over it.
/// <see cref="onValueChanged"/> hears the normalized position whenever the content moved.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;
    public GameEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// Content speed in anchored units per second, sampled while dragging and spent by LateUpdate
    /// after release.
    /// </summary>
    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    /// <summary>
    /// Pointer in view units and content in anchored units, both taken when the drag began; OnDrag
    /// works from this pair.
    /// </summary>
    [NonSerialized] private Vector2 _pointerStart;
    [NonSerialized] private Vector2 _contentStart;
    [NonSerialized] private Vector2 _prevPosition;
    [NonSerialized] private Rect _prevContentBounds, _prevViewBounds;
    /// <summary>
    /// False until LateUpdate has taken a first sample since enabling; that sample is recorded
    /// without raising onValueChanged.
    /// </summary>
    [NonSerialized] private bool _hasPrev;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>True between begin and end of a drag.</summary>
    public bool isDragging => _dragging;

    /// <summary>Stops the content's glide at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Without a viewport the scroll view's own rect is the window.
    /// </summary>
    private RectTransform ViewRect => viewport ?? rectTransform;

    /// <summary>The viewport's rect in its own units.</summary>
    private Rect ViewBounds() => ViewRect.rect;

    /// <summary>The content's rect in the viewport's units, grown to the view where it is smaller (as the engine does).</summary>
    private Rect ContentBounds()
    {
        if (content is null) return default;
        var vr = ViewRect;
        var sr = content.WorldRect;
        var vs = vr.WorldScale; var vp = vr.WorldPivot;
        // Subtracting the view's world pivot and dividing by its scale makes the result directly
        // comparable with ViewBounds.
        var b = new Rect((sr.x - vp.X) / Nz(vs.X), (sr.y - vp.Y) / Nz(vs.Y), sr.width / Nz(vs.X), sr.height / Nz(vs.Y));
        var view = ViewBounds();
        var pivot = content.pivot;
        float x = b.x, y = b.y, w = b.width, h = b.height;
        // The growth is split by the content's pivot, so content resting at its pivot side counts
        // as in place. With a view 100 high, content 40 high and pivot Y 1, y drops by 60 and the
        // top edge stays where it was.
        if (w < view.width) { var d = view.width - w; x -= d * pivot.X; w = view.width; }
        if (h < view.height) { var d = view.height - h; y -= d * pivot.Y; h = view.height; }
        return new Rect(x, y, w, h);
    }

    /// <summary>
    /// Stands in for a zero divisor, so a zero scale or view size yields no infinity or NaN.
    /// </summary>
    private static float Nz(float v) => v == 0 ? 1 : v;

    /// <summary>
    /// Shift that would bring the content back to the view's edges after it moved by delta, or zero
    /// where no gap opens. ContentBounds is at least as large as the view, so a gap can open on
    /// only one side of an axis and the order of the tests does not matter.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted || content is null) return offset;
        var view = ViewBounds();
        var cb = ContentBounds();
        var min = cb.min + delta; var max = cb.max + delta;
        if (horizontal)
        {
            if (min.X > view.xMin) offset.X = view.xMin - min.X;
            else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin) offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Turns a pull past the edge into a smaller visible one that approaches viewSize but never
    /// reaches it. In a 100-unit view, a pull of 100 gives (1 - 1/1.55) * 100, about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / Nz(viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Keeps the current coordinate on an axis that may not scroll, so callers can pass movement on
    /// both.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (position != cur) content.anchoredPosition = position;
    }

    private Vector2 LocalCursor(PointerEventData e) => ViewRect.ScreenToLocal(e.position);

    /// <summary>
    /// Stops a running glide, so the content halts under the pointer even if no drag follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsActive() || content is null) return;
        _pointerStart = LocalCursor(eventData);
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != 0 || !IsActive() || content is null) return;
        var delta = LocalCursor(eventData) - _pointerStart;
        // Measured from the drag's start and not from the last event, so the rubber reduction
        // below does not add up from event to event.
        var position = _contentStart + delta;
        // CalculateOffset measures from where the content is now, hence the difference from its
        // current position.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = ViewBounds();
            // The offset has just put the content on the edge; subtracting the reduced pull lets
            // it out again. Dragged 100 past the edge of a 100-unit view, it shows about 35.5
            // past.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Leaves _velocity alone, so LateUpdate continues with the speed of the drag.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        _dragging = false;
    }

    public void OnScroll(PointerEventData data)
    {
        if (!IsActive() || content is null) return;
        var delta = data.scrollDelta;
        // Wheel up moves the content down the list (as a page would).
        delta.Y *= -1;
        // A vertical list also accepts sideways wheel motion when that is the stronger one.
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        // A sideways strip turns the wheel into sideways motion: turning it down (towards the player)
        // moves on to later items, as it does down a list.
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = -delta.Y; delta.Y = 0; }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Elastic content may overshoot here; LateUpdate springs it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        // Unscaled time keeps the motion running when game time is slowed or paused.
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var pos = axis == 0 ? position.X : position.Y;
                var vel = axis == 0 ? _velocity.X : _velocity.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    // The spring runs even with inertia off, so elastic content still returns to
                    // its edge.
                    pos = SmoothDamp(pos, pos + off, ref vel, elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 is 135 after one second, however many frames that
                    // took. Speeds under 1 are cut to zero, since the decay alone would never end.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { position.X = pos; _velocity.X = vel; } else { position.Y = pos; _velocity.Y = vel; }
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            // Must run before _prevPosition is updated below. The blend evens out jerky pointer
            // input: a 0.02 s frame takes 20% of the new speed, and one of 0.1 s or longer takes
            // all of it.
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        var vb = ViewBounds(); var cb = ContentBounds();
        // A resized view or content also counts as a change, because it alters the normalized
        // position. The bounds stored are those measured before the handlers ran, so a handler
        // that moves the content causes another notice next frame.
        if (!_hasPrev || vb != _prevViewBounds || cb != _prevContentBounds || content.anchoredPosition != _prevPosition)
        {
            if (_hasPrev) onValueChanged.Invoke(normalizedPosition);
            _prevPosition = content.anchoredPosition;
            _prevViewBounds = vb; _prevContentBounds = cb;
            _hasPrev = true;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _hasPrev = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>
    /// Critically damped spring step, with exp approximating e^-x. From rest, 100 units away, with
    /// smoothTime 0.1 and a 0.02 s frame, it moves about 6 units and leaves a speed near 536.
    /// deltaTime must be above zero, which the caller checks.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime)
    {
        // The floor keeps omega finite when elasticity is 0.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step went past the target from either side; it then lands exactly there
        // with zero speed.
        if (target - current > 0 == output > target) { output = target; currentVelocity = (output - target) / deltaTime; }
        return output;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// 0 means the left or bottom edges meet, 1 the right or top ones; content pulled past an edge
    /// gives values outside that range.
    /// </summary>
    private float GetNormalized(int axis)
    {
        if (content is null) return 0;
        var view = ViewBounds(); var cb = ContentBounds();
        var csize = axis == 0 ? cb.width : cb.height;
        var vsize = axis == 0 ? view.width : view.height;
        var cmin = axis == 0 ? cb.x : cb.y;
        var vmin = axis == 0 ? view.x : view.y;
        // Nothing is hidden, so there is no length to divide by; the result only tells whether the
        // content sits below or left of its place.
        if (csize <= vsize) return vmin > cmin ? 1 : 0;
        return (vmin - cmin) / (csize - vsize);
    }

    /// <summary>
    /// Moves the content by the distance between its wanted and present minimum edge. With a view
    /// from 0 to 100, content 300 long starting at -200 and value 0.5, the target is -100, so it
    /// moves by +100. The value is not clamped, and the horizontal and vertical switches are not
    /// consulted.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (content is null) return;
        var view = ViewBounds(); var cb = ContentBounds();
        var csize = axis == 0 ? cb.width : cb.height;
        var vsize = axis == 0 ? view.width : view.height;
        var cmin = axis == 0 ? cb.x : cb.y;
        var vmin = axis == 0 ? view.x : view.y;
        var hidden = csize - vsize;
        var target = vmin - value * hidden;
        var pos = content.anchoredPosition;
        var np = (axis == 0 ? pos.X : pos.Y) + target - cmin;
        if (MathF.Abs((axis == 0 ? pos.X : pos.Y) - np) < 0.01f) return;
        if (axis == 0) pos.X = np; else pos.Y = np;
        content.anchoredPosition = pos;
        // Only the axis that was set loses its speed; the other goes on gliding.
        _velocity = axis == 0 ? new Vector2(0, _velocity.Y) : new Vector2(_velocity.X, 0);
    }
}
