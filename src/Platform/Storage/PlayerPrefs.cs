using System.Globalization;

namespace Platform;

/// <summary>
/// The game's preference store by the conventional names: strings, ints and floats by key, kept in a
/// SQLite database in the data folder (<see cref="PreferenceStore"/>, one per host). Every set is
/// committed before it returns; <see cref="Save"/> is never needed for safety. Should another program
/// hold the database or the disk refuse the write, the set waits at most 2 s, the value is kept for
/// the run and saved later (the next set, <see cref="Save"/>, quit), and the player is told once.
/// <para>Reads across kinds: a value keeps the kind it was set with, and a read of another kind
/// converts only where the answer is exact, else it gives the default.
/// <c>GetString</c> of an int or float gives its invariant text ("3", "0.5").
/// <c>GetInt</c> of a string gives the string parsed as an invariant integer, of a float a whole
/// number as that int; anything else gives the default.
/// <c>GetFloat</c> of an int gives it as a float, of a string the string parsed as an invariant
/// number; anything else gives the default.</para>
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore Store => GameHost.Current.Service<PreferenceStore>();

    public static void SetString(string key, string? value) => Store.Set(key, value ?? string.Empty);

    public static void SetInt(string key, int value) => Store.Set(key, (long)value);

    public static void SetFloat(string key, float value) => Store.Set(key, (double)value);

    public static string GetString(string key, string defaultValue = "") => Store.Get(key) switch
    {
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => ((float)d).ToString(CultureInfo.InvariantCulture),
        _ => defaultValue,
    };

    public static int GetInt(string key, int defaultValue = 0) => Store.Get(key) switch
    {
        long l => l is >= int.MinValue and <= int.MaxValue ? (int)l : defaultValue,
        double d => d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : defaultValue,
        string s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue,
        _ => defaultValue,
    };

    public static float GetFloat(string key, float defaultValue = 0f) => Store.Get(key) switch
    {
        double d => (float)d,
        long l => l,
        string s => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue,
        _ => defaultValue,
    };

    public static bool HasKey(string key) => Store.Has(key);

    public static void DeleteKey(string key) => Store.Delete(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Every set is already committed (or kept and retried here); this also compacts the database's write-ahead log.</summary>
    public static void Save() => Store.Save();
}
