/*
 * Turns pointer positions into a number within a range and shows that number through the anchors
 * of two rects. A press or drag becomes a fraction of the track in UpdateDrag, then passes through
 * normalizedValue to Set, which clamps, stores, draws and finally announces it. New bounds and
 * SetValueWithoutNotify take the same path without raising onValueChanged.
 */
namespace Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along
/// the slider; <see cref="fillRect"/> stretches to the value and <see cref="handleRect"/> sits at it.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    [SerializeField] private float _minValue;
    [SerializeField] private float _maxValue = 1;
    public bool wholeNumbers;
    [SerializeField] private float _value;
    public GameEvent<float> onValueChanged = new();

    public float minValue { get => _minValue; set { _minValue = value; Set(_value, false); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, false); } }
    public float value { get => _value; set => Set(value, true); }

    /// <summary>
    /// With bounds 10 and 20, a value of 15 reads as 0.5, and writing 0.25 gives 12.5, or 12 under
    /// wholeNumbers because MathF.Round takes halves to the even number. Nearly equal bounds read
    /// as 0.
    /// </summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(_minValue, _maxValue) ? 0 : Mathf.InverseLerp(_minValue, _maxValue, _value);
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // Ordering the bounds keeps the clamp range valid when the minimum is above the maximum.
        var lo = MathF.Min(_minValue, _maxValue); var hi = MathF.Max(_minValue, _maxValue);
        v = Mathf.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        var changed = _value != v;
        _value = v;
        // Runs even when the value is unchanged, because a new bound moves its fraction: 5 sits at
        // 0.5 of 0 to 10 but at 0.25 of 0 to 20.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Writes the field directly, so enabling never raises onValueChanged.
        _value = Clamp(_value);
        UpdateVisuals();
    }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = Vertical ? 1 : 0;
        if (fillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) SetAxis(ref min, axis, 1 - n); else SetAxis(ref max, axis, n);
            fillRect.anchorMin = min; fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            var at = Reversed ? 1 - n : n;
            SetAxis(ref min, axis, at); SetAxis(ref max, axis, at);
            handleRect.anchorMin = min; handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private void UpdateDrag(PointerEventData e)
    {
        var area = (handleRect?.parent as RectTransform) ?? (fillRect?.parent as RectTransform) ?? rectTransform;
        var r = area.WorldRect;
        // A press at x = 150 on an area starting at 100 and 200 wide gives 0.25, which a reversed
        // slider turns into 0.75. An area without size gives 0 instead of dividing by zero.
        var t = Vertical ? (r.height <= 0 ? 0 : (e.position.Y - r.y) / r.height) : (r.width <= 0 ? 0 : (e.position.X - r.x) / r.width);
        t = Mathf.Clamp01(t);
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActive() && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable()) UpdateDrag(eventData);
    }
}
