namespace Platform;

/// <summary>
/// A shape that rays and pointer presses can hit. Presses over it are delivered to the components of
/// its object that implement <see cref="IColliderDownHandler"/>, <see cref="IColliderUpHandler"/> and
/// <see cref="IColliderClickHandler"/>.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _enabled = true;

    public bool enabled { get => _enabled; set => _enabled = value; }

    /// <summary>Hit by rays: enabled, not destroyed and on an active object.</summary>
    public bool isHittable => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        LiveSet<Collider>.Of(GameHost.Current).Add(this);
    }

    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Casts a ray against this collider alone (enabled or not).</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    /// <summary>The live colliders of the current run.</summary>
    internal static IReadOnlyList<Collider> AllLive(GameHost host) => LiveSet<Collider>.Of(host).Live();
}
