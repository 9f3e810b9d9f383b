using System.Collections;

namespace Database;

/// <summary>
/// The registry of gun saves: the player's saved builds (list under "save_guns" in the key-value
/// store, looks in the preference store) and the shipped presets (list and looks in the preset
/// asset). It saves, replaces, removes and lists both kinds, keeps the preset lock flags, and makes
/// live guns from saves in any scene. It holds nothing itself: every operation reads the list from
/// its store and writes it back whole, so entries keep their order, a replaced entry keeps its place
/// and new entries go to the end.
/// <para>A save name is whatever the player typed: it only ever becomes part of a key and a JSON
/// string, never a path. Save ids are built, never parsed back, so a "-" in a name is harmless.</para>
/// <para>The store looks are read from is one global switch (<see cref="SaveAndRestore.Prefs"/>): a
/// preset gun turns it to the preset store until its initialisation is done, so guns are created
/// one at a time, each after the previous one reports initialised.</para>
/// </summary>
public static class GunsPersistent
{
    public const string SAVE_GUN_NAMES = "save_guns";

    /// <summary>Where the text of a saved-build list that could not be read is kept before a new list replaces it.</summary>
    public const string UNREADABLE_SAVE_GUN_NAMES = "save_guns_unreadable";

    /// <summary>Prefix of a preset's lock flag in the preference store (1 or absent: locked; 0: unlocked).</summary>
    public const string LOCKED_PREFIX = "Locked-";

    // ---- saved builds ------------------------------------------------------------------------

    // The list of saved builds is written first in every change of it: a data file is the one write that
    // can fail (a full disk), and failing first leaves the live rifle, its unsaved changes and every saved
    // build as they were. The look goes to the preference store afterwards, which keeps a change it
    // cannot write yet and writes it later.

    /// <summary>Saves the live gun as the build <paramref name="name"/> of <paramref name="gunId"/>: its list entry, then its look.</summary>
    public static void SaveGun(Game.Gun gun, string gunId, string name)
    {
        ArgumentNullException.ThrowIfNull(gun);
        var entry = new GunSave(gunId, name, false, false);
        var saves = ReadSaved(forWrite: true);
        saves.ReplaceOrAdd(s => s.gunId == gunId && s.name == name, entry);
        WriteSaved(saves);
        SaveLive(gun, entry);
    }

    /// <summary>Saves the live gun over the build <paramref name="oldName"/> under <paramref name="newName"/>; the entry keeps its place.</summary>
    public static void ReplaceGun(Game.Gun gun, string gunId, string oldName, string newName)
    {
        ArgumentNullException.ThrowIfNull(gun);
        var saves = ReadSaved(forWrite: true);
        var entry = new GunSave(gunId, newName, false, false);
        saves.ReplaceOrAdd(s => s.gunId == gunId && s.name == oldName, entry);
        WriteSaved(saves);
        SaveAndRestore.DeleteSaveObject(GunUtils.GetId(gunId, oldName, false));
        SaveLive(gun, entry);
    }

    /// <summary>Removes a saved build and its look; presets of the same gun and name stay.</summary>
    public static void RemoveGun(string gunId, string name)
    {
        var saves = ReadSaved(forWrite: true);
        saves.RemoveAll(s => s.name == name && !s.preset && s.gunId == gunId);
        WriteSaved(saves);
        SaveAndRestore.DeleteSaveObject(GunUtils.GetId(gunId, name, false));
    }

    /// <summary>The saved builds in list order; empty when nothing was saved (or the stored list cannot be read, which is logged).</summary>
    public static GunSaves GetAllSaveGuns() => ReadSaved(forWrite: false);

    /// <summary>The first saved build of that gun and name, or the empty save.</summary>
    public static GunSave GetGunSave(string gunId, string name) => GetAllSaveGuns().FirstOrEmpty(gunId, name);

    /// <summary>The name a rifle of <paramref name="gunId"/> goes by until it is saved: its template's (the gun id without one).</summary>
    public static string NewBuildName(string? gunId) =>
        Model.Gun.GetGunById(gunId).Template is { IsDestroyed: false } template ? template.gameObject.name : gunId ?? string.Empty;

    // ---- presets -----------------------------------------------------------------------------

    /// <summary>Saves the live gun as the preset <paramref name="name"/>, its look and its entry in the preset store (authoring mode only).</summary>
    public static void SaveGunPreset(Game.Gun gun, string gunId, string name, bool preLocked)
    {
        ArgumentNullException.ThrowIfNull(gun);
        var store = AssetPrefs.Default;
        if (!CanWritePresets(store, $"save the preset \"{name}\"")) return;
        var entry = new GunSave(gunId, name, true, preLocked);
        WithPresetStore(() =>
        {
            SaveLive(gun, entry);
            var presets = ReadPresets(store);
            presets.ReplaceOrAdd(s => s.gunId == gunId && s.name == name, entry);
            WritePresets(store, presets);
        });
    }

    /// <summary>Saves the live gun over the preset <paramref name="oldName"/> under <paramref name="newName"/> (authoring mode only).</summary>
    public static void ReplacePresetGun(Game.Gun gun, string gunId, string oldName, string newName, bool preLocked)
    {
        ArgumentNullException.ThrowIfNull(gun);
        var store = AssetPrefs.Default;
        if (!CanWritePresets(store, $"replace the preset \"{oldName}\"")) return;
        WithPresetStore(() =>
        {
            SaveAndRestore.DeleteSaveObject(GunUtils.GetId(gunId, oldName, true));
            var entry = new GunSave(gunId, newName, true, preLocked);
            SaveLive(gun, entry);
            var presets = ReadPresets(store);
            presets.ReplaceOrAdd(s => s.gunId == gunId && s.name == oldName, entry);
            // The new list goes to the log too: the author sees what the rename left in the shipped list.
            Debug.Log(WritePresets(store, presets));
        });
    }

    /// <summary>Removes a preset and its look from the preset store (authoring mode only).</summary>
    public static void RemovePresetGun(string gunId, string name)
    {
        var store = AssetPrefs.Default;
        if (!CanWritePresets(store, $"remove the preset \"{name}\"")) return;
        WithPresetStore(() =>
        {
            SaveAndRestore.DeleteSaveObject(GunUtils.GetId(gunId, name, true));
            var presets = ReadPresets(store);
            presets.RemoveAll(s => s.name == name && s.gunId == gunId);
            WritePresets(store, presets);
        });
    }

    /// <summary>The shipped presets in list order; empty when the preset store has no list.</summary>
    public static GunSaves GetAllPresetGuns() => ReadPresets(AssetPrefs.Default);

    /// <summary>The first preset of that gun and name, or the empty save.</summary>
    public static GunSave GetGunSavePreset(string gunId, string name) => GetAllPresetGuns().FirstOrEmpty(gunId, name);

    /// <summary>True for a preset that ships locked and has not been unlocked on this machine.</summary>
    public static bool IsGunLocked(GunSave save) =>
        save.preset && save.preLocked && PrefManager.GetInt(LockKey(save), 1) == 1;

    /// <summary>Remembers a preset as unlocked; a saved build has no lock.</summary>
    public static void UnLockGun(GunSave save)
    {
        if (save.preset) PrefManager.SetInt(LockKey(save), 0);
    }

    /// <summary>The preference key of a preset's lock flag: "Locked-" + its save id.</summary>
    public static string LockKey(GunSave save) => LOCKED_PREFIX + GunUtils.GetId(save.gunId ?? string.Empty, save.name ?? string.Empty, true);

    // ---- live guns ---------------------------------------------------------------------------

    /// <summary>The live gun of a save of either kind, still initialising; nothing when the save's gun has no template.</summary>
    public static Game.Gun? GetGunFromSaved(GunSave save) =>
        save.preset ? GetGunFromPreset(save.gunId ?? string.Empty, save.name ?? string.Empty)
            : GetGunFromSaved(save.gunId ?? string.Empty, save.name ?? string.Empty);

    /// <summary>
    /// Makes the live gun of a saved build from its catalogue template, named after the save, and starts
    /// its initialisation (which restores the stored look, or keeps the template's for a new build).
    /// Callers that need it ready poll its <see cref="Game.SceneBehaviour.Initialized"/>.
    /// </summary>
    public static Game.Gun? GetGunFromSaved(string gunId, string name)
    {
        var gun = MakeFromTemplate(gunId, name, false);
        if (gun is null) return null;
        gun.Init();
        return gun;
    }

    /// <summary>
    /// Makes the live gun of a preset and starts its initialisation with the preset store switched on;
    /// the switch goes back to the preference store in the first frame the gun is initialised (or is
    /// gone, so a gun that never finishes cannot leave the player's saves pointed at the presets).
    /// </summary>
    public static Game.Gun? GetGunFromPreset(string gunId, string name)
    {
        var gun = MakeFromTemplate(gunId, name, true);
        if (gun is null) return null;
        SaveAndRestore.Prefs = AssetPrefs.Default;
        try
        {
            gun.Init();
        }
        catch
        {
            SaveAndRestore.Prefs = new SimplePrefs();
            throw;
        }
        // The waiting call lives on an object of its own that outlasts scene loads: were it hosted in
        // the scene, a scene change before the gun is ready would end it and leave the switch on.
        var call = LateCall.Create();
        Object.DontDestroyOnLoad(call.gameObject);
        call.Call(() => !Object.IsAlive(gun) || gun.Initialized, () => SaveAndRestore.Prefs = new SimplePrefs());
        return gun;
    }

    private static Game.Gun? MakeFromTemplate(string gunId, string name, bool preset)
    {
        var entry = Model.Gun.GetGunById(gunId);
        if (entry.Template is not { } template || template.IsDestroyed)
        {
            Debug.LogError("Gun Null Id:" + gunId + " name:" + name);
            return null;
        }
        var gun = Object.Instantiate(template);
        if (gun.GetComponent<SaveAndRestore>() is { } state) state.KeepRootActive = true;
        gun.GunSave = new GunSave(gunId, name, preset, false);
        gun.gameObject.name = GunUtils.GetId(gunId, name, preset);
        return gun;
    }

    // ---- plumbing ----------------------------------------------------------------------------

    /// <summary>Names the live gun after the save and stores its look under that id (a preset's in the store switched on).</summary>
    private static void SaveLive(Game.Gun gun, GunSave entry)
    {
        gun.gameObject.name = GunUtils.GetId(entry.gunId ?? string.Empty, entry.name ?? string.Empty, entry.preset);
        gun.GunSave = entry;
        gun.Save();
    }

    /// <summary>Runs a preset write with the preset store switched on, and always switches back, even when the write fails.</summary>
    private static void WithPresetStore(Action action)
    {
        SaveAndRestore.Prefs = AssetPrefs.Default;
        try
        {
            action();
        }
        finally
        {
            SaveAndRestore.Prefs = new SimplePrefs();
        }
    }

    private static bool CanWritePresets(AssetPrefs store, string what)
    {
        if (!store.IsReadOnly) return true;
        Debug.LogError($"Cannot {what}: the presets ship with the game and change only in authoring mode (--editor).");
        return false;
    }

    private static GunSaves ReadSaved(bool forWrite)
    {
        var text = DataManager.GetString(SAVE_GUN_NAMES, string.Empty);
        var list = ReadList(text, "list of saved builds", out var unreadable);
        if (unreadable && forWrite)
        {
            // The new list will replace the stored text: keep what could not be read, so nothing is lost for good.
            DataManager.SetString(UNREADABLE_SAVE_GUN_NAMES, text);
            Debug.LogError($"The unreadable list of saved builds is kept under \"{UNREADABLE_SAVE_GUN_NAMES}\" and a new list is started.");
        }
        return list;
    }

    private static void WriteSaved(GunSaves saves) => DataManager.SetString(SAVE_GUN_NAMES, JsonUtility.ToJson(saves));

    private static GunSaves ReadPresets(AssetPrefs store) => ReadList(store.GetString(SAVE_GUN_NAMES, string.Empty), "preset list", out _);

    /// <summary>Stores the preset list; returns the text stored.</summary>
    private static string WritePresets(AssetPrefs store, GunSaves presets)
    {
        var json = JsonUtility.ToJson(presets);
        store.SetString(SAVE_GUN_NAMES, json);
        return json;
    }

    private static GunSaves ReadList(string text, string what, out bool unreadable)
    {
        unreadable = false;
        if (string.IsNullOrEmpty(text)) return new GunSaves();
        try
        {
            return JsonUtility.FromJson<GunSaves>(text) ?? new GunSaves();
        }
        catch (ArgumentException ex)
        {
            unreadable = true;
            Debug.LogError($"The {what} cannot be read and counts as empty: {ex.Message}");
            return new GunSaves();
        }
    }

    /// <summary>A stored list of gun saves, in order: the value of "save_guns" in either store.</summary>
    [Serializable]
    public sealed class GunSaves : IEnumerable<GunSave>
    {
        [SerializeField] private List<GunSave> _gunSaveNames = new();

        public GunSaves() { }

        public GunSaves(IEnumerable<GunSave> saves) => _gunSaveNames = new List<GunSave>(saves);

        public int Count => (_gunSaveNames ??= new()).Count;

        public GunSave this[int index] => (_gunSaveNames ??= new())[index];

        public IEnumerator<GunSave> GetEnumerator() => (_gunSaveNames ??= new()).GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        internal void ReplaceOrAdd(Predicate<GunSave> match, GunSave entry)
        {
            var list = _gunSaveNames ??= new();
            var i = list.FindIndex(match);
            if (i >= 0) list[i] = entry;
            else list.Add(entry);
        }

        internal void RemoveAll(Predicate<GunSave> match) => (_gunSaveNames ??= new()).RemoveAll(match);

        internal GunSave FirstOrEmpty(string gunId, string name)
        {
            foreach (var s in this)
                if (s.gunId == gunId && s.name == name) return s;
            return new GunSave();
        }
    }
}
