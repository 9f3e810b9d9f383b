/// <summary>Raises its event lists when a press begins over its collider, ends, and ends over the same collider.</summary>
public sealed class ColliderEventTrigger : MonoBehaviour, IColliderDownHandler, IColliderUpHandler, IColliderClickHandler
{
    [SerializeField] private GameEvent _pointerDown = new();
    [SerializeField] private GameEvent _pointerUp = new();
    [SerializeField] private GameEvent _pointerClick = new();

    public GameEvent PointerDown => _pointerDown;

    public GameEvent PointerUp => _pointerUp;

    public GameEvent PointerClick => _pointerClick;

    public void OnColliderDown() => _pointerDown.Invoke();

    public void OnColliderUp() => _pointerUp.Invoke();

    public void OnColliderClick() => _pointerClick.Invoke();
}
