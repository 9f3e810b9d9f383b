/// <summary>
/// A button on a scene object with a collider: each completed tap invokes <see cref="Click"/> once, on
/// the press (the default, even if the pointer then leaves) or, with the flag off, only on a release
/// over the same collider.
/// </summary>
public sealed class ColliderButton : MonoBehaviour, IColliderDownHandler, IColliderClickHandler
{
    [SerializeField] private bool _triggerOnPointerDown = true;
    [SerializeField] private GameEvent _click = new();

    public bool TriggerOnPointerDown { get => _triggerOnPointerDown; set => _triggerOnPointerDown = value; }

    public GameEvent Click => _click;

    public void OnColliderDown()
    {
        if (_triggerOnPointerDown) _click.Invoke();
    }

    public void OnColliderClick()
    {
        if (!_triggerOnPointerDown) _click.Invoke();
    }
}
