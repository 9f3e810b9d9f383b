using Platform.UI;

namespace Simulation;

/// <summary>
/// The load, fire and reload buttons and the build's name. The buttons follow the gun every frame: load
/// while the chamber is empty and the magazine holds rounds, fire while a round is chambered, and the
/// reload button shows only once the gun is empty. Keys do the same: L loads, R reloads, Space held
/// holds the trigger. The fire controls also pull the gun's own trigger part.
/// </summary>
public sealed class GamePlayPanel : MonoBehaviour
{
    [SerializeField] private Button? _reloadBtn;
    [SerializeField] private Button? _fireBtn;
    [SerializeField] private Button? _loadBtn;
    [SerializeField] private Text? _nameTxt;

    public void SetUp(Button reload, Button fire, Button load, Text name)
    {
        _reloadBtn = reload;
        _fireBtn = fire;
        _loadBtn = load;
        _nameTxt = name;
    }

    private static Game.Gun? Gun => LevelManager.Instance?.Gun;

    public void Load() => Gun?.Load(true);

    public void Reload() => Gun?.Reload();

    public void OnFireTriggerDown()
    {
        if (Gun is not { } gun) return;
        gun.Triggering = true;
        gun.Trigger?.OnPullStart();
    }

    public void OnFireTriggerUp()
    {
        if (Gun is not { } gun || !gun.Triggering) return;
        gun.Triggering = false;
        gun.Trigger?.OnPullStop();
    }

    protected override void Start()
    {
        if (_nameTxt is not null) _nameTxt.text = LevelManager.Instance?.LoadSimulationData.GunSave.name ?? string.Empty;
    }

    protected override void Update()
    {
        var g = Gun;
        if (_reloadBtn is not null)
        {
            var show = g is not null && g.Initialized && g.CurrentNonLoadBullet == 0 && !g.Loaded;
            if (_reloadBtn.gameObject.activeSelf != show) _reloadBtn.gameObject.SetActive(show);
        }
        if (_fireBtn is not null) _fireBtn.interactable = g is not null && g.Loaded;
        if (_loadBtn is not null) _loadBtn.interactable = g is not null && !g.Loaded && g.CurrentNonLoadBullet > 0;

        if (Input.textFieldFocused) return;
        if (Input.GetKeyDown(KeyCode.L) && _loadBtn is { interactable: true }) Load();
        if (Input.GetKeyDown(KeyCode.R)) Reload();
        if (Input.GetKeyDown(KeyCode.Space)) OnFireTriggerDown();
        if (Input.GetKeyUp(KeyCode.Space)) OnFireTriggerUp();
    }
}
