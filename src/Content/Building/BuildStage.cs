namespace Content.Building;

/// <summary>
/// The stand of the building scene: once the level manager's gun has initialised, it stands the rifle
/// with the middle of its visible shape over the stand, so every camera pose frames the whole rifle.
/// </summary>
public sealed class BuildStage : MonoBehaviour
{
    [NonSerialized] private bool _placed;

    /// <summary>True once the rifle has been put over the stand.</summary>
    public bool Placed => _placed;

    protected override void LateUpdate()
    {
        if (_placed || global::Build.LevelManager.Instance?.Gun is not { IsDestroyed: false, Initialized: true } gun) return;
        foreach (var mount in gun.GetComponentsInChildren<Content.Guns.MuzzleMount>()) mount.Follow();
        var bounds = Content.Art.SoftwareRenderer.VisibleBounds(gun.gameObject);
        if (bounds.size != Vector3.Zero) gun.transform.position -= bounds.center - transform.position;
        _placed = true;
    }
}
