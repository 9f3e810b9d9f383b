namespace Content.Guns;

/// <summary>
/// Keeps the muzzle devices on the muzzle of whichever barrel is fitted: barrels of different lengths
/// are alternatives of one part, and the device in front of them must follow.
/// </summary>
public sealed class MuzzleMount : MonoBehaviour
{
    /// <summary>The muzzle point of each barrel alternative, in the order of the barrels.</summary>
    public List<Transform> muzzlePoints = new();

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    /// <summary>Moves to the muzzle of the first barrel that is switched on; stays put when none is.</summary>
    public void Follow()
    {
        foreach (var p in muzzlePoints)
        {
            if (p is null || p.IsDestroyed || !p.parent!.gameObject.activeSelf) continue;
            transform.position = p.position;
            return;
        }
    }
}
