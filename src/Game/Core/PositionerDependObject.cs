/// <summary>
/// Keeps its object at the place that belongs to whichever listed alternative was enabled last, and
/// at the place of the first active one when it is enabled itself.
/// </summary>
public sealed class PositionerDependObject : MonoBehaviour
{
    [Serializable]
    public struct EventEmitterGoAndTargetTransform
    {
        public SceneEventEmitter eventEmitter;
        public Transform targetTransform;
    }

    public List<EventEmitterGoAndTargetTransform> eventEmitterGoAndTargets = new();

    protected override void OnEnable()
    {
        foreach (var r in eventEmitterGoAndTargets)
            if (r.eventEmitter is not null) r.eventEmitter.EnabledEvent += OnEmitterEnabled;
        foreach (var r in eventEmitterGoAndTargets)
        {
            if (r.eventEmitter is not null && !r.eventEmitter.IsDestroyed && r.eventEmitter.gameObject.activeInHierarchy)
            {
                OnEmitterEnabled(r.eventEmitter.gameObject);
                return;
            }
        }
        // No alternative is active: the object stays where it is.
    }

    protected override void OnDisable()
    {
        foreach (var r in eventEmitterGoAndTargets)
            if (r.eventEmitter is not null) r.eventEmitter.EnabledEvent -= OnEmitterEnabled;
    }

    public void OnEmitterEnabled(GameObject go)
    {
        foreach (var r in eventEmitterGoAndTargets)
        {
            if (r.eventEmitter is not null && r.eventEmitter.gameObject == go)
            {
                transform.position = r.targetTransform is not null ? r.targetTransform.position : transform.position;
                return;
            }
        }
    }
}
