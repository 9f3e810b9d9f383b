/// <summary>Tells listeners when its component is enabled or disabled, passing its scene object.</summary>
public sealed class SceneEventEmitter : MonoBehaviour
{
    public event Action<GameObject>? EnabledEvent;
    public event Action<GameObject>? DisabledEvent;

    protected override void OnEnable() => EnabledEvent?.Invoke(gameObject);

    protected override void OnDisable() => DisabledEvent?.Invoke(gameObject);
}
