using Platform.UI;

namespace Content.Interface;

/// <summary>
/// Draws a read-out's plate only while one of its texts has something to say, so a read-out that is
/// not written yet (the range before its gun is ready) leaves no empty box on the screen.
/// </summary>
public sealed class PlateVisibility : MonoBehaviour
{
    [NonSerialized] private Image? _plate;
    [NonSerialized] private readonly List<Text> _texts = new();
    [NonSerialized] private int _children = -1;

    protected override void Awake() => _plate = transform.Find(Skin.PLATE_FACE)?.GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (_plate is null) return;
        // The texts are gathered again only when a child came or went; a quiet frame allocates nothing.
        if (_children != transform.childCount)
        {
            _children = transform.childCount;
            _texts.Clear();
            for (var i = 0; i < transform.childCount; i++)
                if (transform.GetChild(i).GetComponent<Text>() is { } t) _texts.Add(t);
        }
        var said = false;
        for (var i = 0; i < _texts.Count && !said; i++)
            said = _texts[i].gameObject.activeSelf && _texts[i].text.Length > 0;
        if (_plate.enabled != said) _plate.enabled = said;
    }
}
