using Platform.UI;

namespace Content.Interface;

/// <summary>
/// The kit's disabled look for a large control that carries texts and marks of its own (a menu card):
/// the face's disabled tint alone leaves those as bright as ever, so the card reads as merely a little
/// darker. While its button cannot be pressed, everything on it but the face fades to
/// <see cref="Skin.DISABLED_CONTENT_ALPHA"/> and a note on it says why; once it can be pressed again it
/// reads exactly as before. The button's state may change at any time (a scene's own rule sets it), so
/// it is followed after every frame's updates, before drawing: one flag to compare, nothing redrawn.
/// </summary>
public sealed class DisabledLook : MonoBehaviour
{
    /// <summary>The element that holds everything on the button but its face.</summary>
    public const string CONTENT = "Content";
    /// <summary>The note shown while the button cannot be pressed.</summary>
    public const string NOTE = "DisabledNote";

    [SerializeField] private Button? _button;
    [SerializeField] private CanvasGroup? _content;
    [SerializeField] private Text? _note;
    [NonSerialized] private bool? _shown;

    /// <summary>
    /// Gives <paramref name="button"/> the disabled look: its children move into one <see cref="CONTENT"/>
    /// element over the whole button (where they stay placed as they were), and the note
    /// <paramref name="note"/> is added on top, placed by its top-left corner in the button.
    /// </summary>
    public static DisabledLook Add(Button button, string note, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(button);
        var children = Enumerable.Range(0, button.transform.childCount).Select(button.transform.GetChild).ToList();
        var content = UiFactory.Element(button.transform, CONTENT).Fill(0);
        foreach (var child in children) child.SetParent(content, false);
        var group = content.gameObject.AddComponent<CanvasGroup>();
        var label = Skin.Label(button.transform, NOTE, note, Skin.CAPTION, Skin.TextColor, TextAnchor.MiddleLeft, bold: true);
        label.rectTransform.Place(x, y, width, height);
        label.gameObject.SetActive(false);
        var look = button.gameObject.AddComponent<DisabledLook>();
        look._button = button;
        look._content = group;
        look._note = label;
        return look;
    }

    /// <summary>Whether the disabled look is on (the note showing, the content faded).</summary>
    public bool Shown => _shown ?? false;

    public Text? Note => _note;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_button is null) return;
        var disabled = !_button.IsInteractable();
        if (_shown == disabled) return;
        _shown = disabled;
        if (_content is not null) _content.alpha = disabled ? Skin.DISABLED_CONTENT_ALPHA : 1f;
        _note?.gameObject.SetActive(disabled);
    }
}
