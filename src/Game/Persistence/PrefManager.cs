namespace Database;

/// <summary>The game's preference calls in one place: the preference store, plus the lock flags kept in <see cref="DataManager"/>.</summary>
public static class PrefManager
{
    public const string keyPrefix = "part_";
    public const string partLockedStr = "partLocked_";
    public const string subPartStr = "subPart_";
    public const string LOCKED_PREFIX = "locked_";
    public const string LAST_GUN_PREFIX = "LastGun-";

    public static string GetString(string key, string def) => PlayerPrefs.GetString(key, def);

    public static void SetString(string key, string value) => PlayerPrefs.SetString(key, value);

    public static int GetInt(string key, int def) => PlayerPrefs.GetInt(key, def);

    public static void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);

    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);

    public static void DeleteKey(string key) => PlayerPrefs.DeleteKey(key);

    /// <summary>True when the stored integer is 1 (any other number is false); an absent key gives <paramref name="def"/>.</summary>
    public static bool GetBool(string key, bool def) => PlayerPrefs.GetInt(key, def ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    /// <summary>
    /// The name of the last build saved of <paramref name="gunId"/>, or <paramref name="def"/>. A blank name
    /// (only a hand-edited preference holds one: a build is never saved under it) counts as none, so the
    /// chooser opens a fresh rifle rather than one with no name.
    /// </summary>
    public static string GetLastGunName(string gunId, string def) =>
        PlayerPrefs.GetString(LAST_GUN_PREFIX + gunId, def) is { } name && !string.IsNullOrWhiteSpace(name) ? name : def;

    public static void SetLastGunName(string gunId, string name) => PlayerPrefs.SetString(LAST_GUN_PREFIX + gunId, name);

    /// <summary>Stores the item's lock flag in the key-value store: 1 means unlocked, 0 locked.</summary>
    public static void SetLocked(string itemUniqueId, bool locked) => DataManager.SetInt(LOCKED_PREFIX + itemUniqueId, locked ? 0 : 1);

    /// <summary>True unless the item was stored as unlocked; an item with no entry counts as locked.</summary>
    public static bool IsLocked(string itemUniqueId) => DataManager.GetInt(LOCKED_PREFIX + itemUniqueId, 0) == 0;
}
