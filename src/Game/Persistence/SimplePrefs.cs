namespace Database;

/// <summary>The preference store behind <see cref="IPrefs"/>; holds nothing itself.</summary>
public sealed class SimplePrefs : IPrefs
{
    public string GetString(string key, string def) => PlayerPrefs.GetString(key, def);

    public void SetString(string key, string value) => PlayerPrefs.SetString(key, value);

    public bool HasKey(string key) => PlayerPrefs.HasKey(key);

    public void DeleteKey(string key) => PlayerPrefs.DeleteKey(key);
}
