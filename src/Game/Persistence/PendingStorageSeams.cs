// Stand-ins for the storage layer that is being built on its own branch. They carry only what the
// model's code calls and go away when that layer arrives.
namespace Platform
{
    public abstract class ScriptableObject : Object
    {
        /// <summary>
        /// Nothing is registered here, so the new object can't be found through Resources until
        /// Register is called with it.
        /// </summary>
        public static T CreateInstance<T>() where T : ScriptableObject, new() => new();
    }

    public static class Resources
    {
        private sealed class Table { public readonly Dictionary<string, List<Object>> Assets = new(); }
        private static readonly RunStatic<Table> s_table = new(() => new Table());

        public static void Register(string name, Object asset)
        {
            var t = s_table.Value.Assets;
            // A repeated name appends to its list instead of replacing, so assets of different
            // types can share one name.
            if (!t.TryGetValue(name, out var list)) t[name] = list = new List<Object>();
            list.Add(asset);
        }

        /// <summary>
        /// Filters by type, then takes the earliest registered: with a texture and then a material
        /// under "Wood", asking for a Material skips the texture. An unknown name or no match gives
        /// null.
        /// </summary>
        public static T? Load<T>(string name) where T : Object =>
            s_table.Value.Assets.TryGetValue(name, out var list) ? list.OfType<T>().FirstOrDefault() : null;

        /// <summary>
        /// Keeps registration order; no match gives an empty array, not null.
        /// </summary>
        public static T[] LoadAll<T>(string name) where T : Object =>
            s_table.Value.Assets.TryGetValue(name, out var list) ? list.OfType<T>().ToArray() : [];
    }

    public static class PlayerPrefs
    {
        /// <summary>
        /// Strings and ints share one key space, so setting a key as one kind overwrites a value of
        /// the other.
        /// </summary>
        private sealed class Table { public readonly Dictionary<string, object> Values = new(); }
        private static readonly RunStatic<Table> s_table = new(() => new Table());

        /// <summary>
        /// Null is stored as empty text, so the key then exists and GetString returns "" rather
        /// than the default.
        /// </summary>
        public static void SetString(string key, string? value) => s_table.Value.Values[key] = value ?? string.Empty;
        public static void SetInt(string key, int value) => s_table.Value.Values[key] = value;
        public static string GetString(string key, string defaultValue = "") => s_table.Value.Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
        /// <summary>
        /// No conversion between kinds: after SetString("a", "5"), GetInt("a", 2) gives 2 although
        /// HasKey("a") is true.
        /// </summary>
        public static int GetInt(string key, int defaultValue = 0) => s_table.Value.Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        public static bool HasKey(string key) => s_table.Value.Values.ContainsKey(key);
        public static void DeleteKey(string key) => s_table.Value.Values.Remove(key);
    }
}

public interface IPrefs
{
    string GetString(string key, string def);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
}

public sealed class SimplePrefs : IPrefs
{
    public string GetString(string key, string def) => PlayerPrefs.GetString(key, def);
    public void SetString(string key, string value) => PlayerPrefs.SetString(key, value);
    public bool HasKey(string key) => PlayerPrefs.HasKey(key);
    public void DeleteKey(string key) => PlayerPrefs.DeleteKey(key);
}

public static class PrefManager
{
    public const string LOCKED_PREFIX = "locked_";

    /// <summary>
    /// The stored flag is inverted, 0 for locked and 1 for unlocked, so reading with a default of 0
    /// treats a missing entry as locked.
    /// </summary>
    public static void SetLocked(string itemUniqueId, bool locked) => PlayerPrefs.SetInt(LOCKED_PREFIX + itemUniqueId, locked ? 0 : 1);
}
