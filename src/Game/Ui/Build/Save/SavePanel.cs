using Database;

namespace Game.Ui;

/// <summary>
/// The save screen of the building scene: a fixed set of slots for the builds of the gun being built.
/// Saving an empty slot makes a new build, saving a filled one replaces that build (keeping its place
/// in the list, under the name typed), delete clears the slot. Escape closes the open panel.
/// </summary>
public class SavePanel : MonoBehaviour
{
    public const string SHOW_SAVE_PANEL = "ShowSavePanel";
    /// <summary>The title of the dialog that says a build could not be saved or deleted.</summary>
    public const string REFUSED_TITLE = "Build not saved";
    private const float HIDE_SECONDS = 0.25f;

    [SerializeField] private Animator? savePanelAnimator;
    [SerializeField] private List<SaveTileUI> _tiles = new();
    [SerializeField] private GameObject? _body;
    [NonSerialized] private bool _isPanelShowed;
    [NonSerialized] private int _toggles;

    /// <summary>Editor set-up: the animator, the slots, and the part of the panel that is on screen only while it shows.</summary>
    public void SetUp(Animator? animator, IEnumerable<SaveTileUI> tiles, GameObject? body)
    {
        savePanelAnimator = animator;
        _tiles = new List<SaveTileUI>(tiles);
        _body = body;
        if (isActiveAndEnabled) Bind();
    }

    public IReadOnlyList<SaveTileUI> Tiles => _tiles;

    public bool IsShowing => _isPanelShowed;

    public string GunId => Build.LevelManager.Instance?.ModelGun?.Id ?? string.Empty;

    protected override void Awake()
    {
        _body?.SetActive(false);
    }

    protected override void OnEnable() => Bind();

    // The slots are first filled at the start, not when the panel is first enabled: then the scene is
    // still waking, and the level manager that names the gun may not be awake yet (it stands later in
    // the scene) or may still be the one of the scene before, so the card would show every slot empty,
    // or the other rifle's builds. Enabled again later, the panel fills them at once.
    protected override void Start()
    {
        _started = true;
        Fill();
    }

    [NonSerialized] private bool _started;

    /// <summary>Listens to every slot and, once the scene has started, fills the slots with this gun's builds.</summary>
    private void Bind()
    {
        foreach (var tile in _tiles)
        {
            tile.SaveClicked -= TileUIOnSaveClicked;
            tile.DeleteClicked -= TileUIOnDeleteClicked;
            tile.SaveClicked += TileUIOnSaveClicked;
            tile.DeleteClicked += TileUIOnDeleteClicked;
        }
        if (_started) Fill();
    }

    /// <summary>
    /// Puts this gun's builds into the slots, in stored order. An entry without a name is no build a slot
    /// can show (it would read as an empty slot yet hold its place for good), and a second entry of a name
    /// is the same build (one look serves both): a hand-edited list can hold either, and each stays in the
    /// list untouched, but takes no slot.
    /// </summary>
    private void Fill()
    {
        var gunId = GunId;
        var saves = GunsPersistent.GetAllSaveGuns().Where(s => s.gunId == gunId && !s.preset && !string.IsNullOrWhiteSpace(s.name))
            .DistinctBy(s => s.name).ToList();
        for (var i = 0; i < _tiles.Count && i < saves.Count; i++) _tiles[i].GunSave = saves[i];
    }

    public void TileUIOnSaveClicked(SaveTileUI tile)
    {
        var text = tile.Text;
        if (string.IsNullOrEmpty(text)) return;
        var gun = Build.LevelManager.Instance?.Gun;
        if (gun is null || gun.IsDestroyed) return;
        var gunId = GunId;
        var builds = GunsPersistent.GetAllSaveGuns().Where(g => g.gunId == gunId && !g.preset);
        if (!SaveSlotRules.NameIsFree(tile, text, builds, REFUSED_TITLE, "build")) return;
        try
        {
            if (tile.IsEmpty) GunsPersistent.SaveGun(gun, gunId, text);
            else GunsPersistent.ReplaceGun(gun, gunId, tile.GunSave.name!, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Refused($"\"{text}\" could not be saved", ex);
            return;
        }
        PrefManager.SetLastGunName(GunId, text);
        if (Build.UIManager.instance is { } manager) manager.StandBuildDeleted = false;
        var save = tile.GunSave;
        save.gunId ??= gunId;
        save.name = text;
        tile.GunSave = save;
        ShowAndHideSavePanel();
    }

    public void TileUIOnDeleteClicked(SaveTileUI tile)
    {
        if (tile.IsEmpty)
        {
            tile.GunSave = default;
            return;
        }
        var name = tile.GunSave.name!;
        try { GunsPersistent.RemoveGun(GunId, name); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Refused($"\"{name}\" could not be deleted", ex);
            return;
        }
        // The chooser reopens the last build saved; once that build is gone it opens a fresh rifle
        // instead of one still carrying the deleted build's name.
        if (PrefManager.GetLastGunName(GunId, string.Empty) == name) PrefManager.DeleteKey(PrefManager.LAST_GUN_PREFIX + GunId);
        if (Build.LevelManager.Instance?.Gun is { IsDestroyed: false } gun && gun.GunSave.name == name && !gun.GunSave.preset
            && Build.UIManager.instance is { } ui) ui.StandBuildDeleted = true;
        tile.GunSave = default;
    }

    // The data folder refused the write (a full disk, a folder made read-only): nothing was changed, the
    // panel and the name typed stay, and the player is told rather than left with a button that did nothing.
    // The log keeps the system's own message (with the file's path); the dialog says it in a player's words.
    private static void Refused(string what, Exception ex)
    {
        Debug.LogError($"{what}: {ex.Message}");
        var cause = ex is UnauthorizedAccessException ? "the game may not write to its data folder" : "the data folder could not be written (the disk may be full)";
        SharedUIManager.PopUpDialog?.ShowAsInfo(REFUSED_TITLE, $"{what}: {cause}. Nothing was changed; make room on the disk and try again.", null);
    }

    /// <summary>Shows the panel when hidden, hides it when shown.</summary>
    public void ShowAndHideSavePanel()
    {
        savePanelAnimator?.SetBool(SHOW_SAVE_PANEL, !_isPanelShowed);
        _isPanelShowed = !_isPanelShowed;
        var toggle = ++_toggles;
        if (_isPanelShowed)
        {
            // Opened afresh, every slot reads what is stored: a name typed and never saved before the card
            // was closed would otherwise stand in its slot as if it were a build.
            foreach (var tile in _tiles) tile.GunSave = tile.GunSave;
            _body?.SetActive(true);
            return;
        }
        // The body leaves the screen once its slide out is over (unless the panel was opened again).
        var start = Time.time;
        LateCall.Create().Call(() => IsDestroyed || Time.time > start + HIDE_SECONDS, () =>
        {
            if (!IsDestroyed && toggle == _toggles) _body?.SetActive(false);
        });
    }

    // Escape while a name is being typed only leaves the field (the field takes the press): the panel,
    // and the name typed so far, stay. A field focused at the end of the last frame still counts, since
    // the field may have let the keyboard go earlier in the frame the key went down. So does the dialog
    // over the card (a name refused, a save the disk refused): Escape closes that notice alone, and the
    // card, with the name typed, stays for another try.
    [NonSerialized] private bool _typingLastFrame;
    [NonSerialized] private bool _dialogLastFrame;
    [NonSerialized] private bool _escapeTaken;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) _escapeTaken = _typingLastFrame || Input.textFieldFocused || _dialogLastFrame || DialogOpen();
        if (_isPanelShowed && Input.GetKeyUp(KeyCode.Escape) && !_escapeTaken) ShowAndHideSavePanel();
    }

    protected override void LateUpdate()
    {
        _typingLastFrame = Input.textFieldFocused;
        _dialogLastFrame = DialogOpen();
    }

    private static bool DialogOpen() =>
        SharedUIManager.PopUpDialog is { IsDestroyed: false } dialog && dialog.gameObject.activeInHierarchy
        && dialog.CurrentShowState is ShowState.Show or ShowState.ShowAnimation;
}
