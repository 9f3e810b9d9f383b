namespace Platform.UI;

/// <summary>Tints of a selectable for each state, multiplied by <see cref="colorMultiplier"/>, faded over <see cref="fadeDuration"/>.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls the player can use. Its state follows the pointer and the interactable flags
/// (its own and every <see cref="CanvasGroup"/> above it): disabled, pressed (held down with the pointer
/// inside), highlighted (pointer over it) or normal; each state tints <see cref="targetGraphic"/>.
/// The state is re-evaluated every frame, so a group turning off takes effect on the next frame.
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public enum Transition { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    [SerializeField] private bool _interactable = true;
    public Graphic? targetGraphic;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    [NonSerialized] private bool _inside, _down;
    [NonSerialized] private SelectionState _state;
    [NonSerialized] private bool _stateApplied;

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; Refresh(false); }
    }

    /// <summary>The state shown now.</summary>
    public SelectionState currentSelectionState => _state;

    protected bool isPointerInside => _inside;
    protected bool isPointerDown => _down;

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh(true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _inside = false; _down = false;
        _stateApplied = false;
        targetGraphic?.CrossFadeColor(Color.white, 0, true, true);
    }

    protected override void Update()
    {
        Refresh(false);
        targetGraphic?.AdvanceFade(Time.unscaledDeltaTime);
    }

    private SelectionState Compute()
    {
        if (!IsInteractable()) return SelectionState.Disabled;
        if (_down && _inside) return SelectionState.Pressed;
        if (_inside) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    private void Refresh(bool instant)
    {
        var s = Compute();
        if (_stateApplied && s == _state) return;
        _state = s;
        _stateApplied = true;
        if (transition != Transition.ColorTint || targetGraphic is null) return;
        var c = s switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        targetGraphic.CrossFadeColor(c, instant ? 0 : colors.fadeDuration, true, true);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _inside = true; Refresh(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { _inside = false; Refresh(false); }
    public virtual void OnPointerDown(PointerEventData eventData) { if (eventData.button == 0) { _down = true; Refresh(false); } }
    public virtual void OnPointerUp(PointerEventData eventData) { if (eventData.button == 0) { _down = false; Refresh(false); } }
}
