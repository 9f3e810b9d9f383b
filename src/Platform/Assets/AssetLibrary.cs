using System.Reflection;
using System.Text.Json;

namespace Platform;

/// <summary>A file of the asset folder that could not be read into an asset, and why.</summary>
public readonly record struct AssetLoadFailure(string File, string Reason);

/// <summary>What <see cref="AssetLibrary.LoadFolder"/> read.</summary>
public sealed class AssetLoadReport
{
    public List<ScriptableObject> Loaded { get; } = new();
    public List<AssetLoadFailure> Failures { get; } = new();
    public bool Ok => Failures.Count == 0;
}

/// <summary>
/// The designer-tuned assets shipped in the assets folder, one asset per JSON file:
/// <code>{"type": "Full.Type.Name", "name": "GameSettings", "data": { ...the asset's record JSON... }}</code>
/// "type" is the full name of a ScriptableObject type of the game; "name" is optional (the file's
/// name without ".json" when absent). The asset is registered in <see cref="Resources"/> under its
/// name, prefixed by the sub-folder it was found in ("Sheets/Icons"). In authoring mode
/// (<see cref="Application.isEditor"/>) <see cref="Save"/> writes an asset back to its file.
/// </summary>
public static class AssetLibrary
{
    /// <summary>The assets folder beside the game's executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    private static AssetFiles Files => GameHost.Current.Service<AssetFiles>();

    /// <summary>
    /// Reads every *.json file under <paramref name="folder"/> (sub-folders included, in name order)
    /// into assets and registers them. A file that fails is named in the report and in the log, and
    /// the others still load. A missing folder loads nothing.
    /// </summary>
    public static AssetLoadReport LoadFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var report = new AssetLoadReport();
        if (!Directory.Exists(folder)) return report;
        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (AtomicFile.IsTemporary(file)) continue;
            try
            {
                var asset = LoadFile(file, out var name);
                var rel = Path.GetRelativePath(folder, Path.GetDirectoryName(file)!).Replace('\\', '/');
                Resources.Register(asset, rel == "." ? name : rel + "/" + name);
                report.Loaded.Add(asset);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or JsonException or InvalidDataException or TargetInvocationException)
            {
                var reason = ex is TargetInvocationException { InnerException: { } inner } ? inner.Message : ex.Message;
                report.Failures.Add(new AssetLoadFailure(file, reason));
                Debug.LogError($"Asset file '{file}' could not be loaded: {reason}");
            }
        }
        return report;
    }

    /// <summary>Reads one asset file; throws with the reason when it cannot.</summary>
    public static ScriptableObject LoadFile(string file, out string name)
    {
        var text = File.ReadAllText(file);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException ex) { throw new InvalidDataException($"not valid JSON ({ex.Message})", ex); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file must hold one JSON object with \"type\" and \"data\"");
            if (!root.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(typeEl.GetString()))
                throw new InvalidDataException("the file has no \"type\"");
            var typeName = typeEl.GetString()!;
            var type = TypeResolver.Find(typeName) ?? throw new InvalidDataException($"no asset type named '{typeName}'");
            if (!typeof(ScriptableObject).IsAssignableFrom(type) || type.IsAbstract) throw new InvalidDataException($"'{typeName}' is not an asset type");
            name = root.TryGetProperty("name", out var nameEl) && nameEl.ValueKind == JsonValueKind.String && nameEl.GetString() is { Length: > 0 } n
                ? n : Path.GetFileNameWithoutExtension(file);
            var asset = ScriptableObject.CreateInstance(type);
            asset.name = name;
            if (root.TryGetProperty("data", out var data) && data.ValueKind != JsonValueKind.Null)
            {
                if (data.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"data\" must be a JSON object");
                JsonUtility.FromJsonOverwrite(data.GetRawText(), asset);
            }
            GameHost.Current.Service<AssetFiles>().Remember(asset, Path.GetFullPath(file));
            return asset;
        }
    }

    /// <summary>The file an asset was loaded from or last saved to, or null.</summary>
    public static string? SourceFile(ScriptableObject asset) => Files.SourceOf(asset);

    /// <summary>
    /// Writes the asset to its file (the one it came from, or <paramref name="file"/>) through a
    /// temporary file and a rename, indented for people to read and diff. Authoring mode only.
    /// </summary>
    public static void Save(ScriptableObject asset, string? file = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!Application.isEditor) throw new InvalidOperationException("Assets are written back to their files only in authoring mode (--editor).");
        var target = file is null ? Files.SourceOf(asset) : Path.GetFullPath(file);
        if (target is null) throw new InvalidOperationException($"The asset '{asset.name}' has no file to be saved to: give one.");
        var data = JsonUtility.ToJson(asset);
        using var doc = JsonDocument.Parse(data);
        AtomicFile.Write(target, s =>
        {
            using var w = new Utf8JsonWriter(s, new JsonWriterOptions { Indented = true, IndentSize = 4, Encoder = JsonUtility.Encoder });
            w.WriteStartObject();
            w.WriteString("type", asset.GetType().FullName);
            w.WriteString("name", asset.name);
            w.WritePropertyName("data");
            doc.RootElement.WriteTo(w);
            w.WriteEndObject();
            w.Flush();
            s.WriteByte((byte)'\n');
        });
        Files.Remember(asset, target);
    }

    /// <summary>Saves the asset when the game runs in authoring mode and the asset has a file; otherwise does nothing.</summary>
    public static bool SaveIfAuthoring(ScriptableObject asset)
    {
        if (GameHost.TryCurrent is null || !Application.isEditor || Files.SourceOf(asset) is null) return false;
        Save(asset);
        return true;
    }
}

/// <summary>Which file each loaded asset belongs to, for this run.</summary>
internal sealed class AssetFiles
{
    private readonly Dictionary<ScriptableObject, string> _files = new(ReferenceEqualityComparer.Instance);

    public void Remember(ScriptableObject asset, string file) => _files[asset] = file;

    public string? SourceOf(ScriptableObject asset) => _files.GetValueOrDefault(asset);
}

/// <summary>Finds asset types by full name in the game's assemblies, loading the ones not yet loaded.</summary>
internal static class TypeResolver
{
    private static readonly object s_gate = new();
    private static bool s_referencesLoaded;

    public static Type? Find(string fullName)
    {
        var t = Search(fullName);
        if (t is not null) return t;
        lock (s_gate)
        {
            if (!s_referencesLoaded)
            {
                s_referencesLoaded = true;
                LoadReferences(Assembly.GetEntryAssembly());
                foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Rifleworks*.dll"))
                {
                    try { Assembly.LoadFrom(file); } catch (Exception ex) when (ex is IOException or BadImageFormatException) { }
                }
            }
        }
        return Search(fullName);
    }

    private static Type? Search(string fullName)
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.IsDynamic) continue;
            var t = a.GetType(fullName, throwOnError: false);
            if (t is not null) return t;
        }
        return null;
    }

    private static void LoadReferences(Assembly? root)
    {
        if (root is null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name is null || !seen.Add(r.Name) || r.Name.StartsWith("System", StringComparison.Ordinal) || r.Name.StartsWith("Microsoft", StringComparison.Ordinal)) continue;
                try { queue.Enqueue(Assembly.Load(r)); } catch (Exception ex) when (ex is IOException or BadImageFormatException) { }
            }
        }
    }
}
