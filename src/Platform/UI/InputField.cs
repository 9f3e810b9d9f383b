using System.Text;

namespace Platform.UI;

/// <summary>The system clipboard as the game sees it; the desktop installs one, headless runs keep text in memory.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard that lives only as long as the run.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = string.Empty;
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? string.Empty;
}

/// <summary>
/// A one-line text entry. Clicking it gives it the keyboard (and sets <see cref="InputState.TextFocus"/>
/// so game shortcuts stay quiet); typed characters go in at the caret, backspace and delete remove,
/// arrows, Home and End move the caret, Ctrl+V pastes from the <see cref="IClipboard"/> service. The
/// text never grows past <see cref="characterLimit"/> (0: no limit). Return or Escape, or a click
/// elsewhere, ends the edit and raises <see cref="onEndEdit"/>. What the player types is shown as
/// plain text: markup in it is never interpreted.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField] private string _text = string.Empty;
    public Text? textComponent;
    public Graphic? placeholder;
    public int characterLimit;
    public float caretBlinkRate = 0.85f;
    public int caretWidth = 2;
    public Color caretColor = new(0.95f, 0.95f, 0.95f, 1);
    public GameEvent<string> onValueChanged = new();
    public GameEvent<string> onEndEdit = new();

    [NonSerialized] private bool _focused;
    [NonSerialized] private int _caret;
    [NonSerialized] private float _blink;
    [NonSerialized] private Image? _caretImage;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool isFocused => _focused;

    public int caretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (characterLimit > 0) value = Cut(value, characterLimit);
        if (_text == value) { Show(); return; }
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Show();
        if (notify) onValueChanged.Invoke(_text);
    }

    protected override void Awake()
    {
        base.Awake();
        if (textComponent is not null) textComponent.supportRichText = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    private void Show()
    {
        if (textComponent is not null)
        {
            textComponent.supportRichText = false;
            textComponent.text = _text;
        }
        if (placeholder is not null) placeholder.enabled = _text.Length == 0 && !_focused;
        PlaceCaret();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        ActivateInputField();
    }

    public void OnSelect() => ActivateInputField();

    public void OnDeselect() { if (_focused) DeactivateInputField(); }

    /// <summary>Gives the field the keyboard with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable() || _focused) return;
        _focused = true;
        _caret = _text.Length;
        _blink = 0;
        InputSystem.State(GameHost.Current).TextFocus = this;
        var es = EventSystem.current;
        if (es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
        Show();
    }

    /// <summary>Ends the edit: the keyboard is released and <see cref="onEndEdit"/> hears the text.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        var input = InputSystem.State(GameHost.Current);
        if (input.TextFocus == this) input.TextFocus = null;
        var es = EventSystem.current;
        if (es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
        Show();
        onEndEdit.Invoke(_text);
    }

    /// <summary>Inserts the clipboard's text at the caret (line breaks become spaces).</summary>
    public void Paste()
    {
        var host = GameHost.Current;
        if (!host.TryGetService<IClipboard>(out var clip) || clip is null) { clip = new MemoryClipboard(); host.SetService(clip); }
        Insert(clip.GetText().Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' '));
    }

    private void Insert(string s)
    {
        if (s.Length == 0) return;
        var room = characterLimit > 0 ? characterLimit - _text.Length : int.MaxValue;
        if (room <= 0) return;
        s = Cut(s, room);
        if (s.Length == 0) return;
        var caret = _caret;
        _caret = caret + s.Length;
        SetText(_text.Insert(caret, s), true);
    }

    private void Backspace()
    {
        if (_caret == 0) return;
        var caret = _caret;
        _caret = Before(caret);
        SetText(_text.Remove(_caret, caret - _caret), true);
    }

    private void DeleteForward()
    {
        if (_caret >= _text.Length) return;
        SetText(_text.Remove(_caret, After(_caret) - _caret), true);
    }

    // A character outside the basic plane (an emoji, many CJK extensions) is two UTF-16 units: the
    // limit, the caret and the erasing keys never part them, as a lone half would be saved as U+FFFD
    // and no longer match the name it was typed as.

    /// <summary>At most <paramref name="max"/> units of the text, without the first half of a pair cut off.</summary>
    private static string Cut(string text, int max)
    {
        if (text.Length <= max) return text;
        var n = max > 0 && char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return text[..n];
    }

    /// <summary>The caret stop before <paramref name="at"/>: one character back, a whole pair where there is one.</summary>
    private int Before(int at) =>
        at >= 2 && char.IsLowSurrogate(_text[at - 1]) && char.IsHighSurrogate(_text[at - 2]) ? at - 2 : Math.Max(at - 1, 0);

    /// <summary>The caret stop after <paramref name="at"/>.</summary>
    private int After(int at) =>
        at + 1 < _text.Length && char.IsHighSurrogate(_text[at]) && char.IsLowSurrogate(_text[at + 1]) ? at + 2 : Math.Min(at + 1, _text.Length);

    protected override void Update()
    {
        base.Update();
        if (!_focused) { if (_caretImage is not null) _caretImage.enabled = false; return; }
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var typed = Input.inputString;
        var backspaceTyped = false;
        foreach (var ch in typed.EnumerateRunes())
        {
            switch (ch.Value)
            {
                case '\b': Backspace(); backspaceTyped = true; break;
                case '\n' or '\r': DeactivateInputField(); return;
                case 27: DeactivateInputField(); return;
                default:
                    if (!Rune.IsControl(ch)) Insert(ch.ToString());
                    break;
            }
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && !backspaceTyped) Backspace();
        if (Input.GetKeyDown(KeyCode.Delete)) DeleteForward();
        if (Input.GetKeyDown(KeyCode.LeftArrow)) caretPosition = Before(_caret);
        if (Input.GetKeyDown(KeyCode.RightArrow)) caretPosition = After(_caret);
        if (Input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) caretPosition = _text.Length;
        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (ctrl && Input.GetKeyDown(KeyCode.V)) Paste();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); return; }
        _blink += Time.unscaledDeltaTime;
        PlaceCaret();
    }

    private void PlaceCaret()
    {
        if (textComponent is null) return;
        if (!_focused) { if (_caretImage is not null) _caretImage.enabled = false; return; }
        if (_caretImage is null || _caretImage.IsDestroyed)
        {
            var go = new GameObject("Caret", typeof(RectTransform));
            go.transform.SetParent(textComponent.transform, false);
            _caretImage = go.AddComponent<Image>();
            _caretImage.raycastTarget = false;
        }
        _caretImage.color = caretColor;
        var period = caretBlinkRate > 0 ? 1f / caretBlinkRate : 0;
        _caretImage.enabled = period <= 0 || (_blink % period) < period * 0.5f;
        var m = UiSystem.Measurer;
        var size = textComponent.fontSize;
        var full = m.MeasureWidth(_text, size, textComponent.FontName);
        var prefix = m.MeasureWidth(_text[.._caret], size, textComponent.FontName);
        var tr = textComponent.rectTransform.rect;
        var h = (int)textComponent.alignment % 3;
        var start = h switch { 0 => 0f, 1 => (tr.width - full) / 2, _ => tr.width - full };
        var rt = _caretImage.rectTransform;
        rt.anchorMin = new Vector2(0, 0.5f); rt.anchorMax = new Vector2(0, 0.5f);
        rt.pivot = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(caretWidth, size * 1.2f);
        rt.anchoredPosition = new Vector2(start + prefix, 0);
    }
}
