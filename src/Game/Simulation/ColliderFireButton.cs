namespace Game;

/// <summary>
/// A touch area on the gun: pressing its collider holds the gun's trigger, ending that press (wherever
/// it ends) lets go. Without a gun set in the editor it takes the one at the root of its hierarchy.
/// </summary>
public sealed class ColliderFireButton : MonoBehaviour, IColliderDownHandler, IColliderUpHandler
{
    [SerializeField] private Gun? _gun;

    public void SetUp(Gun? gun) => _gun = gun;

    public Gun? Gun => _gun;

    protected override void Awake()
    {
        if (_gun is null) _gun = transform.root.GetComponent<Gun>();
    }

    public void OnColliderDown()
    {
        if (_gun is not null) _gun.Triggering = true;
    }

    public void OnColliderUp()
    {
        if (_gun is not null && _gun.Triggering) _gun.Triggering = false;
    }
}
