using Database;

namespace Game.Ui;

/// <summary>
/// One tile of the gun carousel: holds the live gun of a save under its own object, and raises
/// <see cref="Clicked"/> when the player presses and releases over its collider. Setting a save again
/// (after an unlock) replaces the gun: the old one is removed before the new one is made.
/// </summary>
public sealed class GunTileUI : MonoBehaviour, IColliderClickHandler
{
    public event Action<GunTileUI>? Clicked;

    [NonSerialized] private GunSave _gunSave;
    [NonSerialized] private Gun? _gun;

    /// <summary>The tile's save; setting it makes the live gun of the save under the tile and starts its initialisation.</summary>
    public GunSave GunSave
    {
        get => _gunSave;
        set
        {
            if (_gun is not null && IsAlive(_gun)) DestroyImmediate(_gun.gameObject);
            _gun = null;
            var gun = GunsPersistent.GetGunFromSaved(value);
            if (gun is not null)
            {
                gun.transform.SetParent(transform, false);
                gun.transform.localPosition = Vector3.Zero;
            }
            _gun = gun;
            _gunSave = value;
        }
    }

    /// <summary>The live gun shown by the tile; none when its save's gun could not be made.</summary>
    public Gun? Gun
    {
        get => _gun is not null && IsAlive(_gun) ? _gun : null;
        set => _gun = value;
    }

    public bool Active
    {
        get => gameObject.activeSelf;
        set => gameObject.SetActive(value);
    }

    public void OnColliderClick() => Clicked?.Invoke(this);
}
