using Database;

namespace Game.Ui;

/// <summary>
/// The save list calls of the save screens: saving, replacing and removing the player's builds and
/// the shipped presets, each list kept whole under "save_guns" (the key-value store for builds, the
/// preset asset for presets), each build's look as its gun's document.
/// </summary>
public static class BuildSaves
{
    public const string SAVE_GUN_NAMES = "save_guns";

    /// <summary>The stored list: one field, the saves in order.</summary>
    [Serializable]
    private sealed class GunSaves
    {
        public List<GunSave> _gunSaveNames = new();
    }

    /// <summary>The player's builds; an unreadable list is logged and read as empty.</summary>
    public static List<GunSave> GetAllSaveGuns() => ReadOrEmpty(DataManager.GetString(SAVE_GUN_NAMES, string.Empty));

    public static List<GunSave> GetAllPresetGuns() => ReadOrEmpty(AssetPrefs.Default.GetString(SAVE_GUN_NAMES, string.Empty));

    // The writers read strictly: rewriting a list that could not be read would drop every other save.
    private static List<GunSave> SavedForWrite() => Read(DataManager.GetString(SAVE_GUN_NAMES, string.Empty));

    private static List<GunSave> PresetsForWrite() => Read(AssetPrefs.Default.GetString(SAVE_GUN_NAMES, string.Empty));

    public static void SaveGun(Game.Gun gun, string gunId, string name)
    {
        SaveLive(gun, new GunSave(gunId, name, false, false));
        var list = SavedForWrite();
        Put(list, Find(list, gunId, name, false), new GunSave(gunId, name, false, false));
        DataManager.SetString(SAVE_GUN_NAMES, Write(list));
    }

    public static void ReplaceGun(Game.Gun gun, string gunId, string oldName, string newName)
    {
        SaveAndRestore.DeleteSaveObject(GunUtils.GetId(gunId, oldName, false));
        var list = SavedForWrite();
        var index = Find(list, gunId, oldName, false);
        SaveLive(gun, new GunSave(gunId, newName, false, false));
        Put(list, index, new GunSave(gunId, newName, false, false));
        DataManager.SetString(SAVE_GUN_NAMES, Write(list));
    }

    public static void RemoveGun(string gunId, string name)
    {
        SaveAndRestore.DeleteSaveObject(GunUtils.GetId(gunId, name, false));
        var list = SavedForWrite();
        list.RemoveAll(s => s.name == name && !s.preset && s.gunId == gunId);
        DataManager.SetString(SAVE_GUN_NAMES, Write(list));
    }

    public static void SaveGunPreset(Game.Gun gun, string gunId, string name, bool preLocked) =>
        InPresetStore(() =>
        {
            SaveLive(gun, new GunSave(gunId, name, true, preLocked));
            var list = PresetsForWrite();
            Put(list, Find(list, gunId, name, true), new GunSave(gunId, name, true, preLocked));
            AssetPrefs.Default.SetString(SAVE_GUN_NAMES, Write(list));
        });

    public static void ReplacePresetGun(Game.Gun gun, string gunId, string oldName, string newName, bool preLocked) =>
        InPresetStore(() =>
        {
            SaveAndRestore.DeleteSaveObject(GunUtils.GetId(gunId, oldName, true));
            SaveLive(gun, new GunSave(gunId, newName, true, preLocked));
            var list = PresetsForWrite();
            Put(list, Find(list, gunId, oldName, true), new GunSave(gunId, newName, true, preLocked));
            var json = Write(list);
            AssetPrefs.Default.SetString(SAVE_GUN_NAMES, json);
            Debug.Log(json);
        });

    public static void RemovePresetGun(string gunId, string name) =>
        InPresetStore(() =>
        {
            SaveAndRestore.DeleteSaveObject(GunUtils.GetId(gunId, name, true));
            var list = PresetsForWrite();
            list.RemoveAll(s => s.name == name && s.gunId == gunId);
            AssetPrefs.Default.SetString(SAVE_GUN_NAMES, Write(list));
        });

    /// <summary>Renames the live gun after the save and writes its builder's choices and its whole look.</summary>
    private static void SaveLive(Game.Gun gun, GunSave save)
    {
        gun.gameObject.name = GunUtils.GetId(save.gunId ?? string.Empty, save.name ?? string.Empty, save.preset);
        gun.GunSave = save;
        gun.Save();
    }

    // The store switch is global: it goes back to the player's store even when the save fails.
    private static void InPresetStore(Action action)
    {
        SaveAndRestore.Prefs = AssetPrefs.Default;
        try { action(); }
        finally { SaveAndRestore.Prefs = new SimplePrefs(); }
    }

    private static int Find(List<GunSave> list, string gunId, string name, bool preset) =>
        list.FindIndex(s => s.gunId == gunId && s.name == name && (preset ? s.preset : !s.preset));

    private static void Put(List<GunSave> list, int index, GunSave save)
    {
        if (index >= 0) list[index] = save;
        else list.Add(save);
    }

    private static List<GunSave> ReadOrEmpty(string json)
    {
        try
        {
            return Read(json);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError(e.Message);
            return new List<GunSave>();
        }
    }

    private static List<GunSave> Read(string json)
    {
        if (string.IsNullOrEmpty(json)) return new List<GunSave>();
        try
        {
            return JsonUtility.FromJson<GunSaves>(json)?._gunSaveNames ?? new List<GunSave>();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("The list of saved guns cannot be read: " + e.Message, e);
        }
    }

    private static string Write(List<GunSave> list) => JsonUtility.ToJson(new GunSaves { _gunSaveNames = list });
}
