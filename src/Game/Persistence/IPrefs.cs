namespace Database;

/// <summary>A store of strings by key: the preference store or the preset asset.</summary>
public interface IPrefs
{
    /// <summary>The stored text, or <paramref name="def"/> when the key is absent.</summary>
    string GetString(string key, string def);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);
}
