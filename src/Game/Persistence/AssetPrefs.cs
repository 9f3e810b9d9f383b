namespace Database;

/// <summary>
/// The preset store: an asset holding a list of string pairs that ships with the game and carries the
/// preset guns. Keys compare exactly. In authoring mode every change is written back to the asset's
/// JSON file, which is how the shipped presets are made; otherwise changes last for the run.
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

    public void SetString(string key, string value)
    {
        var i = _keyValues.FindIndex(kv => string.Equals(kv.key, key, StringComparison.Ordinal));
        if (i >= 0) _keyValues[i] = new KeyValue(_keyValues[i].key, value);
        else _keyValues.Add(new KeyValue(key, value));
        Changed();
    }

    public bool HasKey(string key) => _keyValues.Exists(kv => string.Equals(kv.key, key, StringComparison.Ordinal));

    public void DeleteKey(string key)
    {
        if (_keyValues.RemoveAll(kv => string.Equals(kv.key, key, StringComparison.Ordinal)) > 0) Changed();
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
