namespace Platform;

/// <summary>A component that can be enabled and disabled.</summary>
public abstract class Behaviour : Component
{
    [SerializeField] private bool _enabled = true;

    /// <summary>
    /// Enabling an awake behaviour on an active object runs OnEnable inside the setter; disabling runs
    /// OnDisable. Routines keep running while a behaviour is disabled; they stop when its object is
    /// deactivated or destroyed.
    /// </summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAttached || IsDestroyed) return;
            GameHost.Current.MarkStructureChanged();
            if (this is MonoBehaviour mb && gameObject.activeInHierarchy)
            {
                if (value) Lifecycle.EnableBehaviour(mb);
                else Lifecycle.DisableBehaviour(mb);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && IsAttached && !IsDestroyed && gameObject.activeInHierarchy;

    internal bool EnabledFlag => _enabled;
}
