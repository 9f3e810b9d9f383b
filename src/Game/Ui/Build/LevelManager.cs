using Database;
using Game.Ui;

namespace Build;

/// <summary>
/// The building scene's level manager: makes the live gun of the save the previous scene handed over
/// and puts it on the stand. Opened without a save (a scene started directly), it builds the last gun
/// of the family chosen last, or the bare AR-15 template when there is none, and says so in the log.
/// </summary>
public class LevelManager : MonoBehaviour
{
    private static readonly RunStatic<LevelManager?> s_instance = new(() => null);

    [SerializeField] private Transform? _gunPoint;

    /// <summary>The manager created last; set on creation and never cleared.</summary>
    public static LevelManager? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    /// <summary>The gun being built; none when the save named no gun of the catalogue.</summary>
    public Game.Gun? Gun { get; private set; }

    /// <summary>The catalogue record of the gun being built.</summary>
    public Model.Gun? ModelGun { get; private set; }

    /// <summary>The save the gun was made from: the transferred one, or the fallback.</summary>
    public GunSave Save { get; private set; }

    /// <summary>Editor set-up: where the gun stands (it is placed under it).</summary>
    public void SetUp(Transform? gunPoint) => _gunPoint = gunPoint;

    protected override void Awake()
    {
        Instance = this;
        var save = Save = TransferredSave();
        ModelGun = Model.Gun.GetGunById(save.gunId);
        Gun = GunsPersistent.GetGunFromSaved(save);
        if (Gun is not null && _gunPoint is not null)
        {
            // Stood on the stand and held under it, so the studio that lights the stand lights, shadows and
            // fits the rifle on it as one subject (its shadow falls on the plinth).
            Gun.transform.position = _gunPoint.position;
            Gun.transform.SetParent(_gunPoint, worldPositionStays: true);
        }
    }

    /// <summary>The save handed to this scene, or the one a player would have reopened from the chooser.</summary>
    private static GunSave TransferredSave()
    {
        if (PersistentManager.Instance.TransferObj is GunSave save && !string.IsNullOrEmpty(save.gunId)) return save;
        var gunId = PrefManager.GetBool(Ar15_or_308UIManager.IS_AR15_SELECTED_KEY, true) || !PrefManager.HasKey(Ar15_or_308UIManager.IS_AR15_SELECTED_KEY)
            ? Ar15_or_308UIManager.AR15_ID
            : Ar15_or_308UIManager.AR308_ID;
        var name = PrefManager.GetLastGunName(gunId, GunsPersistent.NewBuildName(gunId));
        Debug.Log($"The building scene was opened without a gun save; building {gunId} \"{name}\".");
        return new GunSave(gunId, name, false, false);
    }
}
