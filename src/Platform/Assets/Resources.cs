namespace Platform;

/// <summary>
/// The resource folder by the conventional names: assets registered for this run (by Content at
/// start-up, by <see cref="AssetLibrary.LoadFolder"/>), found by path. An asset's path is the name it
/// was registered under, such as "Guns" or "Sheets/Icons"; <see cref="Load{T}"/> gives the one loaded
/// instance, so changes made through one call are seen by the next.
/// </summary>
public static class Resources
{
    private static ResourceRegistry Registry => GameHost.Current.Service<ResourceRegistry>();

    /// <summary>Registers an asset under <paramref name="path"/> (its name when null); a later asset of the same type and path replaces it.</summary>
    public static void Register(Object asset, string? path = null) => Registry.Register(asset, path);

    /// <summary>The asset of type T at the path, or null (also when it was destroyed).</summary>
    public static T? Load<T>(string path) where T : Object => Registry.Load<T>(path);

    /// <summary>The asset at the path, of any type, or null.</summary>
    public static Object? Load(string path) => Registry.Load<Object>(path);

    /// <summary>Every asset of type T at the path or in the folder below it ("" for all), in registration order.</summary>
    public static T[] LoadAll<T>(string path) where T : Object => Registry.LoadAll<T>(path);

    /// <summary>Removes an asset from the folder (for tools and tests).</summary>
    public static void Unregister(Object asset) => Registry.Unregister(asset);

    /// <summary>
    /// Every path a <see cref="Load{T}"/> of this run asked for and found nothing at, with the type asked
    /// for, in the order asked: the content check fails on any, since a scene that needs a missing
    /// resource works only by luck.
    /// </summary>
    public static IReadOnlyList<string> Misses => Registry.Misses;
}

/// <summary>The registered assets of one run.</summary>
internal sealed class ResourceRegistry
{
    private readonly List<(string Path, Object Asset)> _entries = new();
    private readonly List<string> _misses = new();

    public IReadOnlyList<string> Misses => _misses;

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    public void Register(Object asset, string? path)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var p = Normalize(path ?? asset.name);
        if (p.Length == 0) throw new ArgumentException("An asset needs a name or a path to be found by.", nameof(path));
        _entries.RemoveAll(e => ReferenceEquals(e.Asset, asset) || (e.Path == p && e.Asset.GetType() == asset.GetType()));
        _entries.Add((p, asset));
    }

    public void Unregister(Object asset) => _entries.RemoveAll(e => ReferenceEquals(e.Asset, asset));

    public T? Load<T>(string path) where T : Object
    {
        ArgumentNullException.ThrowIfNull(path);
        var p = Normalize(path);
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var (ep, asset) = _entries[i];
            if (ep == p && asset is T t && !asset.IsDestroyed) return t;
        }
        _misses.Add($"{p} ({typeof(T).Name})");
        return null;
    }

    public T[] LoadAll<T>(string path) where T : Object
    {
        ArgumentNullException.ThrowIfNull(path);
        var p = Normalize(path);
        var list = new List<T>();
        foreach (var (ep, asset) in _entries)
        {
            if (asset is not T t || asset.IsDestroyed) continue;
            if (p.Length == 0 || ep == p || (ep.Length > p.Length && ep[p.Length] == '/' && ep.StartsWith(p, StringComparison.Ordinal)))
                list.Add(t);
        }
        return list.ToArray();
    }
}
