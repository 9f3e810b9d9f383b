using System.Collections;
using Database;
using Platform.UI;

namespace Game.Ui;

/// <summary>
/// The carousel of live guns over the player's saved builds or the shipped presets: one tile per save,
/// built one after another (each waits for the previous gun to finish initialising, since presets read
/// their looks through one global store switch), one shown at a time with its type and save name and
/// its stats. A gun can be fired on the range or opened in the building scene; a locked preset shows
/// the lock and is unlocked for good by a rewarded video.
/// </summary>
public sealed class GunSelection : MonoBehaviour
{
    public const string NO_ADS_TITLE = "No Ads";
    public const string NO_ADS_MESSAGE = "No ads available this time, please enable your internet connection!";
    public const string UNLOCK_TITLE = "UNLOCK WEAPON?";
    public const string UNLOCK_MESSAGE = "Do you want to watch video to unlock prebuilded weapon?";
    /// <summary>Extra seconds of the loading panel on the way back from the range.</summary>
    public const float BACK_DELAY = 0.5f;

    [SerializeField] private Text? _nameTxt;
    [SerializeField] private GunTileUI? _tileTemplate;
    [SerializeField] private StatsPanel? _statsPanel;
    [SerializeField] private Button? _simulateBtn;
    [SerializeField] private Button? _buildBtn;
    [SerializeField] private bool _preset;
    [SerializeField] private GameObject? _lockedEffect;
    [SerializeField] private Button? _unLockBtn;
    [SerializeField] private Transform? _gunPoint;
    [NonSerialized] private readonly List<GunTileUI> _tiles = new();
    [NonSerialized] private GunTileUI? _selectedGunTile;
    [NonSerialized] private bool _locked;
    [NonSerialized] private bool _built;
    [NonSerialized] private bool _leaving;

    /// <summary>Editor set-up of the screen's references.</summary>
    public void SetUp(Text? nameTxt, GunTileUI? tileTemplate, StatsPanel? statsPanel, Button? simulateBtn, Button? buildBtn,
        bool preset, GameObject? lockedEffect, Button? unLockBtn, Transform? gunPoint)
    {
        _nameTxt = nameTxt;
        _tileTemplate = tileTemplate;
        _statsPanel = statsPanel;
        _simulateBtn = simulateBtn;
        _buildBtn = buildBtn;
        _preset = preset;
        _lockedEffect = lockedEffect;
        _unLockBtn = unLockBtn;
        _gunPoint = gunPoint;
    }

    public IReadOnlyList<GunTileUI> Tiles => _tiles;

    /// <summary>True once every tile has been built (the first one is then selected).</summary>
    public bool Built => _built;

    public bool IsPreset => _preset;

    /// <summary>The scene the range goes back to for a gun fired from this screen: this screen's own.</summary>
    public string BackScene => _preset ? SceneNames.PRESET : SceneNames.SAVED_GUNS;

    protected override void Start() => StartCoroutine(BuildTiles());

    private IEnumerator BuildTiles()
    {
        var saves = (_preset ? GunsPersistent.GetAllPresetGuns() : GunsPersistent.GetAllSaveGuns()).ToList();
        // The screen is drawn once before the first gun is made: making a rifle (and, the first time in a
        // run, its family's template) takes longer than a frame, and the tiles stay hidden until all are made.
        if (saves.Count > 0) yield return null;
        foreach (var save in saves)
        {
            if (_tileTemplate is null) break;
            var point = _gunPoint ?? transform;
            var tile = Instantiate(_tileTemplate, point.position, Quaternion.Identity);
            tile.transform.position = point.localPosition;
            tile.transform.SetParent(transform, true);
            tile.gameObject.SetActive(true);
            tile.Clicked += TileOnClicked;
            tile.GunSave = save;
            if (tile.Gun is null)
            {
                // A save whose gun cannot be made (an unknown gun id) gets no tile, and the rest still come.
                Debug.LogError($"The save {save} has no gun to show; it is left out of the list.");
                Destroy(tile.gameObject);
                continue;
            }
            var gun = tile.Gun;
            while (IsAlive(gun) && !gun.Initialized) yield return null;
            // Tiles wait hidden, so the screen shows one gun, the selected one, once the list is made.
            tile.Active = false;
            _tiles.Add(tile);
        }
        SelectedGunTile = _tiles.Count > 0 ? _tiles[0] : null;
        if (_tiles.Count == 0)
        {
            // Nothing to fire or open: the two actions wait rather than do nothing when pressed.
            if (_simulateBtn is not null) _simulateBtn.interactable = false;
            if (_buildBtn is not null) _buildBtn.interactable = false;
        }
        _built = true;
    }

    /// <summary>The shown tile; setting it hides the others and shows its name, stats and lock.</summary>
    public GunTileUI? SelectedGunTile
    {
        get => _selectedGunTile;
        set
        {
            foreach (var t in _tiles)
                if (t != value) t.Active = false;
            if (value is not null)
            {
                value.Active = true;
                var save = value.GunSave;
                var entry = Model.Gun.GetGunById(save.gunId ?? string.Empty);
                if (_nameTxt is not null) _nameTxt.text = entry.TypeName + "-" + save.name;
                if (_statsPanel is not null && value.Gun is { } gun) _statsPanel.CurrentStats = Model.Gun.GetGunById(gun.GunId).Stats;
                Locked = GunsPersistent.IsGunLocked(save);
            }
            _selectedGunTile = value;
        }
    }

    /// <summary>Whether the shown gun is locked: simulate and build wait, the lock effect and unlock button show.</summary>
    public bool Locked
    {
        get => _locked;
        set
        {
            if (_simulateBtn is not null) _simulateBtn.interactable = !value;
            if (_buildBtn is not null) _buildBtn.interactable = !value;
            _lockedEffect?.SetActive(value);
            _unLockBtn?.gameObject.SetActive(value);
            _locked = value;
        }
    }

    private void TileOnClicked(GunTileUI tile)
    {
        if (Locked) return;
        Simulate(tile.GunSave);
    }

    public void OnClickSimulate()
    {
        if (_selectedGunTile is null || Locked) return;
        Simulate(_selectedGunTile.GunSave);
    }

    public void OnClickBuild()
    {
        if (_selectedGunTile is null || Locked) return;
        Leave(SceneNames.BUILDING, _selectedGunTile.GunSave, 0f);
    }

    private void Simulate(GunSave save)
    {
        // The range's way back is the carousel the gun was picked on: the presets, or the player's own builds.
        var back = BackScene;
        var data = new LoadSimulationData
        {
            GunSave = save,
            Back = () => PersistentManager.Instance.LoadScene(back, null, BACK_DELAY),
        };
        Leave(SceneNames.SIMULATION, data, 0f);
    }

    private void Leave(string sceneName, object transfer, float delay)
    {
        // One choice leaves the screen: a second click before the load would start a second one.
        if (_leaving) return;
        _leaving = true;
        PersistentManager.Instance.LoadScene(sceneName, transfer, delay);
    }

    /// <summary>The tile after the shown one; stays on the last. With no tiles, nothing changes.</summary>
    public void Next()
    {
        if (_tiles.Count == 0) return;
        var i = _selectedGunTile is null ? -1 : _tiles.IndexOf(_selectedGunTile);
        SelectedGunTile = _tiles[Math.Min(i + 1, _tiles.Count - 1)];
    }

    /// <summary>The tile before the shown one; stays on the first. With no tiles, nothing changes.</summary>
    public void Prev()
    {
        if (_tiles.Count == 0) return;
        var i = _selectedGunTile is null ? -1 : _tiles.IndexOf(_selectedGunTile);
        SelectedGunTile = _tiles[Math.Max(i - 1, 0)];
    }

    /// <summary>Unlocks the shown preset for a rewarded video, after asking; without a video, says so.</summary>
    public void OnClickUnLock()
    {
        var dialog = SharedUIManager.PopUpDialog;
        if (!AdsManager.IsVideoAvaliable(AdsManager.VideoType.Full))
        {
            dialog?.ShowAsInfo(NO_ADS_TITLE, NO_ADS_MESSAGE, null);
            return;
        }
        if (dialog is null) return;
        var tile = _selectedGunTile;
        GunSave? save = tile?.GunSave;
        dialog.ShowAsConfirmation(UNLOCK_TITLE, UNLOCK_MESSAGE, yes =>
        {
            if (!yes) return;
            AdsManager.ShowVideoAds(AdsManager.VideoType.Full, success =>
            {
                if (!success || save is not { } watchedFor) return;
                // The video was earned: the unlock is kept even when the screen went while it played.
                GunsPersistent.UnLockGun(watchedFor);
                if (tile is null || !IsAlive(tile)) return;
                tile.GunSave = GunsPersistent.GetGunSavePreset(watchedFor.gunId ?? string.Empty, watchedFor.name ?? string.Empty);
                SelectedGunTile = tile;
            });
        });
    }
}
