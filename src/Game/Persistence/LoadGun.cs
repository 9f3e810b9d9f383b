namespace Database;

/// <summary>Makes the live gun of the transferred <see cref="GunSave"/> under its own object, at its origin, when its scene starts.</summary>
public sealed class LoadGun : MonoBehaviour
{
    /// <summary>The gun made, or none when the transfer value was not a save of a catalogue gun.</summary>
    public Game.Gun? Gun { get; private set; }

    protected override void Awake()
    {
        if (PersistentManager.Instance.TransferObj is not GunSave save)
        {
            Debug.LogError($"{nameof(LoadGun)} on '{name}' needs a {nameof(GunSave)} as the transfer value; no gun is made.");
            return;
        }
        Gun = GunsPersistent.GetGunFromSaved(save);
        if (Gun is null) return;
        Gun.transform.SetParent(transform, false);
        Gun.transform.localPosition = Vector3.Zero;
    }
}
