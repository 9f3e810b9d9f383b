using System.Text;

/// <summary>Small stateless helpers used across the game.</summary>
public static partial class Extensions
{
    /// <summary>The scene path of an object: ancestor names joined by "/" down to its own, e.g. Top/Middle/Leaf.</summary>
    public static string GetFullPath(this Transform transform)
    {
        var names = new List<string>();
        for (var t = transform; t is not null; t = t.parent) names.Add(t.name);
        var sb = new StringBuilder();
        for (var i = names.Count - 1; i >= 0; i--)
        {
            sb.Append(names[i]);
            if (i > 0) sb.Append('/');
        }
        return sb.ToString();
    }

    /// <summary>The value under the key, or the value type's empty value when it is missing.</summary>
    public static TValue? GetOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key) =>
        dictionary.TryGetValue(key, out var v) ? v : default;

    /// <summary>Replaces the value under the key, or adds the pair.</summary>
    public static void AddOrUpdate<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue value) =>
        dictionary[key] = value;

    /// <summary>Weekday number: Monday 1 through Saturday 6, Sunday 7.</summary>
    public static int ToWeekOfDay(this DateTime date) => date.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)date.DayOfWeek;
}
