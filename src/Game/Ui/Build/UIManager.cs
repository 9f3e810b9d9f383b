using Database;
using Game.Ui;
using Platform.UI;

namespace Build;

/// <summary>
/// The building scene's interface manager: starts the build panel once the gun is ready, shares the
/// bottom strip between the panels that want it, keeps the back stack, and runs the save, preset and
/// simulate buttons. Simulate is usable exactly while the gun has no unsaved change.
/// </summary>
public class UIManager : MonoBehaviour
{
    private static readonly RunStatic<UIManager?> s_instance = new(() => null);

    [SerializeField] private BuildPanelScript? _buildPanelScript;
    [SerializeField] private BuyPanel? _buyPanel;
    [SerializeField] private SavePanel? _savePanel;
    [SerializeField] private SavePresetPanel? _savePresetPanel;
    [SerializeField] private Button? _presetButton;
    [NonSerialized] private readonly List<IBottomFiller> _bottomFillers = new();
    [NonSerialized] private readonly Stack<UndoCommand?> _undoCommandStack = new();
    [SerializeField] private Button? _simulateBtn;

    /// <summary>The manager created last in its scene.</summary>
    public static UIManager? instance
    {
        get => s_instance.Value is { IsDestroyed: false } i ? i : null;
        private set => s_instance.Value = value;
    }

    /// <summary>Editor set-up: the panels and buttons.</summary>
    public void SetUp(BuildPanelScript? buildPanel, BuyPanel? buyPanel, SavePanel? savePanel, SavePresetPanel? savePresetPanel,
        Button? presetButton, Button? simulateButton)
    {
        _buildPanelScript = buildPanel;
        _buyPanel = buyPanel;
        _savePanel = savePanel;
        _savePresetPanel = savePresetPanel;
        _presetButton = presetButton;
        _simulateBtn = simulateButton;
        ShowAuthoringTools();
    }

    public BuyPanel? BuyPanel => _buyPanel;

    public BuildPanelScript? BuildPanel => _buildPanelScript;

    public SavePanel? SavePanel => _savePanel;

    /// <summary>The fillers in their current order (the one cleared last is at the end).</summary>
    public IReadOnlyList<IBottomFiller> BottomFillers => _bottomFillers;

    /// <summary>Entries on the back stack.</summary>
    public int BackStackCount => _undoCommandStack.Count;

    /// <summary>True when no registered filler holds the strip.</summary>
    public bool BottomCleared
    {
        get
        {
            foreach (var f in _bottomFillers)
                if (f.BottomFillerState == BottomFillerState.FILLED) return false;
            return true;
        }
    }

    protected override void Awake()
    {
        instance = this;
        ShowAuthoringTools();
    }

    // The preset tools are for authoring the shipped presets only.
    private void ShowAuthoringTools() => _presetButton?.gameObject.SetActive(Application.isEditor);

    protected override void Start() => Init();

    private bool _started;

    /// <summary>Waits for the gun, initialises the build panel with its builder, then shows the panel.</summary>
    public void Init()
    {
        if (_started) return;
        _started = true;
        var level = LevelManager.Instance;
        if (level?.Gun is null || _buildPanelScript is null) return;
        var gun = level.Gun;
        LateCall.Create(gameObject).Call(() => gun.IsDestroyed || gun.Initialized, () =>
        {
            if (gun.IsDestroyed || gun.GunBuilder is null) return;
            var panel = _buildPanelScript;
            panel.Init(gun.GunBuilder);
            LateCall.Create().Call(() => panel.IsDestroyed || panel.Initialized, () =>
            {
                if (!panel.IsDestroyed) panel.Show(true, null);
            });
        });
    }

    protected override void Update()
    {
        if (_simulateBtn is not null)
        {
            var level = LevelManager.Instance;
            _simulateBtn.interactable = level is { IsDestroyed: false, Gun: { IsDestroyed: false } gun } && gun.GunBuilder is { dirty: false }
                && !StandBuildDeleted;
        }
    }

    /// <summary>Bound to the screen's back key: an open save screen closes first, otherwise one step back.</summary>
    public void OnBackKey()
    {
        if (_savePanel is { IsShowing: true })
        {
            _savePanel.ShowAndHideSavePanel();
            return;
        }
        if (_savePresetPanel is { IsDestroyed: false, Showing: true })
        {
            _savePresetPanel.Hide(true, null);
            return;
        }
        GoBack();
    }

    public void AddToBottomFillers(IBottomFiller filler)
    {
        if (!_bottomFillers.Contains(filler)) _bottomFillers.Add(filler);
    }

    public void RemoveFromBottomFillers(IBottomFiller filler) => _bottomFillers.Remove(filler);

    /// <summary>
    /// Lends the strip to <paramref name="clearable"/>: the last filler that holds it gives it up and
    /// moves to the end, and gets it back when the borrower is done.
    /// </summary>
    public void RequestToClearBottom(IBottomClearable clearable)
    {
        if (_bottomFillers.Count == 0) return;
        for (var i = _bottomFillers.Count - 1; i >= 0; i--)
        {
            var filler = _bottomFillers[i];
            if (filler.BottomFillerState != BottomFillerState.FILLED) continue;
            filler.Clear();
            _bottomFillers.RemoveAt(i);
            _bottomFillers.Add(filler);
            break;
        }
        void OnDone(IBottomClearable c)
        {
            clearable.OnCompleteUseBottomSpace -= OnDone;
            for (var i = _bottomFillers.Count - 1; i >= 0; i--)
            {
                if (_bottomFillers[i].BottomFillerState != BottomFillerState.CLEARED) continue;
                _bottomFillers[i].Fill();
                break;
            }
        }
        clearable.OnCompleteUseBottomSpace += OnDone;
    }

    public void AddToBackStack(UndoCommand? undoCommand) => _undoCommandStack.Push(undoCommand);

    /// <summary>Undoes the top step of the back stack; false when there is none.</summary>
    public bool Back(Action? onFinished)
    {
        if (_undoCommandStack.Count == 0) return false;
        Debug.Log("Back");
        var command = _undoCommandStack.Pop();
        if (command is null) return true;
        void Done()
        {
            command.OnFinished -= Done;
            onFinished?.Invoke();
        }
        command.OnFinished += Done;
        command.Execute();
        return true;
    }

    /// <summary>
    /// The saved build on the stand was deleted from the save card: the rifle shown is no longer stored,
    /// so the range (which fires the stored build) waits until it is saved again.
    /// </summary>
    public bool StandBuildDeleted { get; set; }

    public const string LEAVE_TITLE = "Leave without saving?";
    public const string LEAVE_MESSAGE = "This rifle has changes that are not saved. Leave and lose them?";

    /// <summary>
    /// Bound to the back button: one step back, or to the family chooser when there is none. A rifle with
    /// changes not yet saved asks first, so one press too many never throws a build away.
    /// </summary>
    public void GoBack()
    {
        if (Back(null)) return;
        var level = LevelManager.Instance;
        if (level is { IsDestroyed: false, Gun: { IsDestroyed: false } gun } && gun.GunBuilder is { dirty: true }
            && SharedUIManager.PopUpDialog is { } dialog)
        {
            if (dialog.gameObject.activeSelf) return;
            dialog.ShowAsConfirmation(LEAVE_TITLE, LEAVE_MESSAGE, yes =>
            {
                if (yes) SceneManager.LoadScene(SceneNames.CHOOSER);
            });
            return;
        }
        SceneManager.LoadScene(SceneNames.CHOOSER);
    }

    /// <summary>Bound to the save button.</summary>
    public void OnClickSave() => _savePanel?.ShowAndHideSavePanel();

    /// <summary>Bound to the preset button (authoring only).</summary>
    public void OnClickPersist()
    {
        if (_savePresetPanel is null) return;
        if (_savePresetPanel.Showing) _savePresetPanel.Hide(true, null);
        else _savePresetPanel.Show(true, null);
    }

    /// <summary>Bound to the simulate button: takes the saved gun to the range, with a way back here.</summary>
    public void OnClickSimulate()
    {
        var gun = LevelManager.Instance?.Gun;
        if (gun is null || gun.IsDestroyed) return;
        var save = gun.GunSave;
        var data = new LoadSimulationData(save, () => PersistentManager.Instance.LoadScene(SceneNames.BUILDING, save, 0f));
        PersistentManager.Instance.LoadScene(SceneNames.SIMULATION, data, 0f);
    }
}
