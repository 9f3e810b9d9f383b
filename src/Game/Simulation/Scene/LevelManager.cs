using Database;

namespace Simulation;

/// <summary>
/// The shooting scene's controller: takes the transfer value, makes the gun of its save, turns the gun's
/// firing cycle on and stands it on the gun point. Exit runs the transfer value's way back.
/// </summary>
public sealed class LevelManager : SingletonInScene<LevelManager>
{
    /// <summary>The family a range opened without a transfer value falls back to.</summary>
    public const string DEFAULT_GUN_ID = "Ar15";
    public const string IS_AR15_SELECTED_KEY = "IsAr15Selected";

    [SerializeField] private Transform? _gunPoint;

    public void SetUp(Transform gunPoint) => _gunPoint = gunPoint;

    public Game.Gun? Gun { get; private set; }

    public LoadSimulationData LoadSimulationData { get; private set; } = new();

    protected override void Awake()
    {
        base.Awake();
        LoadSimulationData = TransferValue();
        var save = LoadSimulationData.GunSave;
        Debug.Log("Gun Save Gun Id:" + save.gunId + " Gun Name:" + save.name);
        // The save registry makes it: the template copied, named with the save id, its look restored
        // by its ordered initialisation; none (logged) when the catalogue has no such gun.
        var gun = GunsPersistent.GetGunFromSaved(save);
        if (gun is null) return;
        Gun = gun;
        gun.EnableSimulation = true;
        if (_gunPoint is not null) gun.transform.position = _gunPoint.position;
    }

    /// <summary>Runs the way back of the transfer value, when there is one.</summary>
    public void Exit() => LoadSimulationData.Back?.Invoke();

    /// <summary>
    /// The transfer value, or, when the scene was opened without one (straight from the command line) or
    /// with a value of another kind, the last build of the last family chosen, whose way back leads to
    /// the building scene with it.
    /// </summary>
    private static LoadSimulationData TransferValue()
    {
        var value = PersistentManager.Instance.TransferObj;
        if (value is LoadSimulationData data) return data;
        if (value is not null) Debug.LogError($"The shooting scene was handed a {value.GetType().Name}, not the gun to fire; opening the last build instead.");
        var gunId = PrefManager.GetBool(IS_AR15_SELECTED_KEY, true) ? DEFAULT_GUN_ID : "Ar308";
        var template = Model.Gun.GetGunById(gunId).Template;
        var save = new GunSave(gunId, PrefManager.GetLastGunName(gunId, template?.gameObject.name ?? gunId), false, false);
        return new LoadSimulationData(save, () => PersistentManager.Instance.LoadScene(Game.Ui.SceneNames.BUILDING, save, 0f));
    }
}
