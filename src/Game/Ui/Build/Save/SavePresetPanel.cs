using Database;

namespace Game.Ui;

/// <summary>The authoring tool for the shipped presets: the save panel's slots, each with a starts-locked switch.</summary>
public class SavePresetPanel : ShowHidable
{
    /// <summary>The title of the dialog that says a preset could not be saved.</summary>
    public const string REFUSED_TITLE = "Preset not saved";

    [SerializeField] private List<SavePresetTileUI> _tiles = new();

    public void SetUp(IEnumerable<SavePresetTileUI> tiles) => _tiles = new List<SavePresetTileUI>(tiles);

    public IReadOnlyList<SavePresetTileUI> Tiles => _tiles;

    public string GunId => Build.LevelManager.Instance?.ModelGun?.Id ?? string.Empty;

    private bool _filled;

    protected override void Awake()
    {
        base.Awake();
        Fill();
    }

    /// <summary>Puts the gun's presets into the slots, once.</summary>
    public void Fill()
    {
        if (_filled) return;
        _filled = true;
        var gunId = GunId;
        var presets = GunsPersistent.GetAllPresetGuns().Where(s => s.gunId == gunId).ToList();
        foreach (var tile in _tiles)
        {
            tile.SaveClicked += t => OnSaveClicked((SavePresetTileUI)t);
            tile.DeleteClicked += t => OnDeleteClicked((SavePresetTileUI)t);
        }
        for (var i = 0; i < _tiles.Count && i < presets.Count; i++) _tiles[i].GunSave = presets[i];
    }

    /// <summary>Shows the card with every slot reading what is stored (a name typed and never saved is dropped), as the save card does.</summary>
    public override void Show(bool animate, Action? completed)
    {
        foreach (var tile in _tiles) tile.GunSave = tile.GunSave;
        base.Show(animate, completed);
    }

    public void OnSaveClicked(SavePresetTileUI tile)
    {
        var text = tile.Text;
        if (string.IsNullOrEmpty(text)) return;
        var gun = Build.LevelManager.Instance?.Gun;
        if (gun is null || gun.IsDestroyed) return;
        var gunId = GunId;
        var presets = GunsPersistent.GetAllPresetGuns().Where(g => g.gunId == gunId);
        if (!SaveSlotRules.NameIsFree(tile, text, presets, REFUSED_TITLE, "preset")) return;
        if (tile.IsEmpty) GunsPersistent.SaveGunPreset(gun, gunId, text, tile.PreLocked);
        else GunsPersistent.ReplacePresetGun(gun, gunId, tile.GunSave.name!, text, tile.PreLocked);
        var save = tile.GunSave;
        save.gunId ??= gunId;
        save.preset = true;
        save.name = text;
        save.preLocked = tile.PreLocked;
        tile.GunSave = save;
        if (Showing) Hide(true, null);
    }

    public void OnDeleteClicked(SavePresetTileUI tile)
    {
        if (!tile.IsEmpty) GunsPersistent.RemovePresetGun(GunId, tile.GunSave.name!);
        tile.GunSave = default;
    }
}
