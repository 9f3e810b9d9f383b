namespace Database;

/// <summary>
/// The preset store: an asset holding a list of string pairs that ships with the game and carries the
/// preset guns. Keys compare exactly. In authoring mode every change is written back to the asset's
/// JSON file (through a temporary file and a rename), which is how the shipped presets are made. In a
/// normal run an asset that came from a file is read-only data: a write is logged and changes nothing,
/// so the presets a player sees are always the ones shipped. An asset made in memory (tools, tests)
/// keeps its changes for the run.
/// </summary>
public class AssetPrefs : ScriptableObject, IPrefs
{
    public const string assetName = "ScriptablePrefs";

    [SerializeField] private List<KeyValue> _keyValues = new();

    /// <summary>The loaded asset "ScriptablePrefs" of the resource folder (the same object while it stays loaded).</summary>
    public static AssetPrefs Default =>
        Resources.Load<AssetPrefs>(assetName)
        ?? throw new InvalidOperationException($"The preset store asset \"{assetName}\" is not loaded in the resource folder.");

    /// <summary>The entries in order, for tools and tests.</summary>
    public IReadOnlyList<KeyValue> keyValues => _keyValues;

    public string GetString(string key, string def)
    {
        foreach (var kv in _keyValues)
            if (string.Equals(kv.key, key, StringComparison.Ordinal))
                return kv.value ?? def;
        return def;
    }

    /// <summary>True for a shipped asset outside authoring mode: it is read, never written.</summary>
    public bool IsReadOnly => GameHost.TryCurrent is not null && !Application.isEditor && AssetLibrary.SourceFile(this) is not null;

    public void SetString(string key, string value)
    {
        if (RefuseWrite(key)) return;
        var i = _keyValues.FindIndex(kv => string.Equals(kv.key, key, StringComparison.Ordinal));
        if (i >= 0) _keyValues[i] = new KeyValue(_keyValues[i].key, value);
        else _keyValues.Add(new KeyValue(key, value));
        Changed();
    }

    public bool HasKey(string key) => _keyValues.Exists(kv => string.Equals(kv.key, key, StringComparison.Ordinal));

    public void DeleteKey(string key)
    {
        if (RefuseWrite(key)) return;
        if (_keyValues.RemoveAll(kv => string.Equals(kv.key, key, StringComparison.Ordinal)) > 0) Changed();
    }

    private bool RefuseWrite(string key)
    {
        if (!IsReadOnly) return false;
        Debug.LogError($"The preset store \"{name}\" is read-only outside authoring mode (--editor); \"{key}\" was not changed.");
        return true;
    }

    private void Changed() => AssetLibrary.SaveIfAuthoring(this);

    [Serializable]
    public struct KeyValue
    {
        public string key;
        public string value;

        public KeyValue(string key, string value)
        {
            this.key = key;
            this.value = value;
        }
    }
}
