/*
 * Holds an on/off state and, through an optional group, switches the other toggles off when one
 * comes on. Clicks and property writes meet in Set, which stores the state, informs the group,
 * updates the graphic and then raises the event. A toggle is registered with its group only while
 * active, so the group's rules and queries cover enabled toggles alone.
 */
namespace Platform.UI;

/// <summary>
/// An on/off control. Clicking flips it (in a group that forbids switching off, clicking the one that
/// is on does nothing); <see cref="graphic"/> (the check mark) is shown while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn;
    public Graphic? graphic;
    [SerializeField] private ToggleGroup? _group;
    public GameEvent<bool> onValueChanged = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            // The old group must let go before the field is overwritten; an inactive toggle joins
            // the new one later, in OnEnable.
            _group?.Unregister(this);
            _group = value;
            if (value is not null && isActiveAndEnabled) value.Register(this);
            if (value is not null && _isOn && isActiveAndEnabled) value.NotifyOn(this);
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        // The state is stored first, and the other toggles raise their own events here, before
        // this one does, even when this change is silent.
        if (value && _group is not null && isActiveAndEnabled) _group.NotifyOn(this);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        if (_isOn) _group?.NotifyOn(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    private void ShowGraphic()
    {
        if (graphic is not null) graphic.canvasTint = Color.white.WithAlpha(_isOn ? 1 : 0);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsActive() || !IsInteractable()) return;
        // Only clicks are held to allowSwitchOff; setting isOn to false from code still works.
        if (_isOn && _group is { allowSwitchOff: false }) return;
        isOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : UIBehaviour
{
    public bool allowSwitchOff;

    [NonSerialized] private readonly List<Toggle> _toggles = new();

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Iterates over a copy, since listeners run by the switch-off may register or unregister
        // toggles.
        foreach (var t in _toggles.ToArray())
            if (t != on && t.isOn) t.isOn = false;
    }

    public bool AnyTogglesOn() => _toggles.Exists(t => t.isOn);

    /// <summary>
    /// Evaluated lazily, so the result reflects the states at enumeration time.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);
}
