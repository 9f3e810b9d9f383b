using Database;

namespace Build;

/// <summary>
/// The building scene's level manager: when the scene starts it takes the transferred
/// <see cref="GunSave"/>, creates the live gun of that save (restoring its stored look) and places it
/// at the gun point. The interface manager waits for that gun to report initialised.
/// </summary>
public class LevelManager : MonoBehaviour
{
    private static readonly RunStatic<LevelManager?> s_instance = new(() => null);

    [SerializeField] private Transform? _gunPoint;

    /// <summary>The level manager created last; never cleared.</summary>
    public static LevelManager? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    /// <summary>The gun being built; none when the scene was opened without a save of a catalogue gun.</summary>
    public Game.Gun? Gun { get; private set; }

    /// <summary>The catalogue entry of the transferred save's gun id (the empty record when there is none).</summary>
    public Model.Gun ModelGun { get; private set; } = new();

    /// <summary>The save the scene was opened with, or the empty save.</summary>
    public GunSave Save { get; private set; }

    /// <summary>Editor set-up: where the gun is placed.</summary>
    public void SetUp(Transform? gunPoint) => _gunPoint = gunPoint;

    public Transform? GunPoint => _gunPoint;

    protected override void Awake()
    {
        Instance = this;
        if (PersistentManager.Instance.TransferObj is not GunSave save)
        {
            // Every way into this scene hands over a save; without one there is nothing to build.
            Debug.LogError($"The building scene was opened without a {nameof(GunSave)}; no gun is made.");
            return;
        }
        Save = save;
        ModelGun = Model.Gun.GetGunById(save.gunId);
        Gun = GunsPersistent.GetGunFromSaved(save);
        if (Gun is not null && _gunPoint is not null) Gun.transform.position = _gunPoint.position;
    }
}
