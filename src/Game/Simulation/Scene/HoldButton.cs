using Platform.UI;

namespace Simulation;

/// <summary>
/// Makes a button a hold control: a press on it raises <see cref="Down"/> (only while the button takes
/// clicks), the end of that press, wherever it ends, raises <see cref="Up"/>.
/// </summary>
public sealed class HoldButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] private GameEvent _down = new();
    [SerializeField] private GameEvent _up = new();

    [NonSerialized] private bool _held;

    public GameEvent Down => _down;

    public GameEvent Up => _up;

    public bool Held => _held;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (GetComponent<Selectable>() is { } s && !s.IsInteractable()) return;
        _held = true;
        _down.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_held) return;
        _held = false;
        _up.Invoke();
    }

    protected override void OnDisable()
    {
        // A hold that loses its button (hidden, scene left) lets go too.
        if (_held) OnPointerUp(null!);
    }
}
