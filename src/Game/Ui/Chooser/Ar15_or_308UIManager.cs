using Database;
using Platform.UI;

namespace Game.Ui;

/// <summary>
/// The screen of the scene "AR 15 or 308": the player picks the AR-15 or the .308 family, sees its type
/// name, picture and stats, and goes on to the building scene with the last gun built of that type.
/// </summary>
public class Ar15_or_308UIManager : MonoBehaviour
{
    public const string SCENE_NAME = "AR 15 or 308";
    public const string BUILDING_SCENE = "BuildingScene";
    public const string IS_AR15_SELECTED_KEY = "IsAr15Selected";
    public const string AR15_ID = nameof(Model.Gun.CommonGunIds.Ar15);
    public const string AR308_ID = nameof(Model.Gun.CommonGunIds.Ar308);

    /// <summary>The controller's key for the parameter "SwitchCurrentTarget".</summary>
    public static readonly int SwitchCurrentTarget = Animator.StringToHash("SwitchCurrentTarget");

    [SerializeField] private Text? _indicationText;
    [SerializeField] private StatsPanel? _statsPanel;
    [SerializeField] private GameObject? _ar15Image;
    [SerializeField] private GameObject? _ar308Image;
    [SerializeField] private Animator? _targetAnimator;
    [SerializeField] private bool _isAr15Selected;
    [NonSerialized] private Model.Gun _gun = new();

    /// <summary>Editor set-up: the label, the stats panel, the two pictures and the animator that swaps them.</summary>
    public void SetUp(Text indicationText, StatsPanel statsPanel, GameObject ar15Image, GameObject ar308Image, Animator? targetAnimator)
    {
        _indicationText = indicationText;
        _statsPanel = statsPanel;
        _ar15Image = ar15Image;
        _ar308Image = ar308Image;
        _targetAnimator = targetAnimator;
    }

    /// <summary>Writing it shows the catalogue entry "Ar15" (true) or "Ar308" (false), then stores the flag.</summary>
    public bool IsAr15Selected
    {
        get => _isAr15Selected;
        set
        {
            Gun = Model.Gun.GetGunById(value ? AR15_ID : AR308_ID);
            _isAr15Selected = value;
        }
    }

    /// <summary>The entry shown: its type name, its picture, the animator's target and its stats, gliding.</summary>
    public Model.Gun Gun
    {
        get => _gun;
        set
        {
            value ??= new Model.Gun();
            if (_indicationText is not null) _indicationText.text = value.TypeName ?? string.Empty;
            _ar15Image?.SetActive(value.Id == AR15_ID);
            _ar308Image?.SetActive(value.Id == AR308_ID);
            if (_targetAnimator is not null) _targetAnimator.SetBool(SwitchCurrentTarget, value.Id != AR15_ID);
            _statsPanel?.SetStats(value.Stats, 1f);
            _gun = value;
        }
    }

    /// <summary>A first start shows the .308 family; later starts the family chosen last.</summary>
    protected override void Start() => IsAr15Selected = PrefManager.GetBool(IS_AR15_SELECTED_KEY, false);

    /// <summary>Bound to the AR-15 button.</summary>
    public void Ar15Button()
    {
        IsAr15Selected = true;
        PrefManager.SetBool(IS_AR15_SELECTED_KEY, true);
    }

    /// <summary>Bound to the .308 button.</summary>
    public void Ar308Button()
    {
        IsAr15Selected = false;
        PrefManager.SetBool(IS_AR15_SELECTED_KEY, false);
    }

    /// <summary>
    /// Bound to the continue button: loads the building scene with the last gun built of the chosen
    /// type, or a new gun named after the type's template.
    /// </summary>
    public void Ar15or308()
    {
        var template = _gun.Template;
        if (template is null || template.IsDestroyed)
        {
            // An entry without a template cannot make a gun; the building scene would open on nothing.
            Debug.LogError($"No gun template for the chosen type '{_gun.Id}'; staying on the chooser.");
            return;
        }
        var gunId = _gun.Id;
        var name = PrefManager.GetLastGunName(gunId, GunsPersistent.NewBuildName(gunId));
        PersistentManager.Instance.LoadScene(BUILDING_SCENE, new GunSave(gunId, name, false, false), 0f);
    }
}
