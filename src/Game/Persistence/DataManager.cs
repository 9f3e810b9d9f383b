using System.Globalization;
using System.Text;

namespace Database;

/// <summary>
/// The game's own durable key-value store for small string values: one JSON line per entry in the
/// numbered files data_0_file.json, data_1_file.json … of the data folder, at most 10000 lines per
/// file, with the list of files under the preference "file_path" and every entry indexed in memory,
/// so reads never touch the disk and a write rewrites only the one file that holds the changed line.
/// <para>Beyond the plain algorithm the store guards its files: every file is rewritten through a
/// temporary file and a rename, so a crash or a full disk leaves the old file whole; a line that is
/// empty or not an entry is logged and skipped and loading goes on; a new file never takes the name
/// of a file that is already listed or present; <see cref="DeleteAll"/> removes only the store's own
/// files (the data folder also holds the preference database and the log); when the file list is
/// missing or unreadable the data files found in the folder are taken up again; a delete only shifts
/// the index entries that really point below the removed line; numbers are written and read in the
/// invariant format, so a change of the machine's language never misreads them. The diagnostic R key
/// works only in authoring mode and never while a text field has focus.</para>
/// </summary>
public class DataManager : MonoBehaviour
{
    public const int maxLinePerFile = 10000;
    public const string filePathKey = "file_path";
    public const string objectName = "DataManager";

    private static readonly object _lockObj = new();
    private static readonly RunStatic<DataManager?> _instance = new(() => null);
    private static readonly RunStatic<string> _folderPath = new(() => string.Empty);
    private static readonly RunStatic<Func<bool>> _rKeyPressed = new(DiagnosticInput.KeyRDefault);
    private static readonly RunStatic<Func<bool>> _textFieldFocused = new(DiagnosticInput.TextFocusDefault);

    /// <summary>The index of all entries.</summary>
    public Dictionary<string, KeyValueWithDetails> keyValueDict = new(StringComparer.Ordinal);

    /// <summary>For each data file, its lines in file order; the order of files decides where new keys go.</summary>
    public OrderedDictionary<string, List<string>> keyStringsForFileDict = new(StringComparer.Ordinal);

    private bool _loaded;

    /// <summary>Lets tests put a failing stream between the store and its files (a full disk, a crash half-way).</summary>
    internal Func<Stream, Stream>? WrapFileStream { get; set; }

    /// <summary>The data folder; set by <see cref="Init"/>.</summary>
    public static string folderPath
    {
        get => _folderPath.Value;
        private set => _folderPath.Value = value;
    }

    /// <summary>"Key R pressed this frame" for the diagnostic key; reads the engine's input unless replaced.</summary>
    public static Func<bool> RKeyPressed
    {
        get => _rKeyPressed.Value;
        set => _rKeyPressed.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>"A text field has the keyboard"; while true the diagnostic key does nothing. Counts as true when the engine cannot tell.</summary>
    public static Func<bool> TextFieldFocused
    {
        get => _textFieldFocused.Value;
        set => _textFieldFocused.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The one store of the run, created on its own scene object (kept across scene loads) and loaded on first use.</summary>
    public static DataManager instance
    {
        get
        {
            var current = _instance.Value;
            if (Object.IsAlive(current)) return current;
            lock (_lockObj)
            {
                current = _instance.Value;
                if (Object.IsAlive(current)) return current;
                _instance.Value = null;
                var go = new GameObject(objectName);
                var dm = go.AddComponent<DataManager>();
                if (!ReferenceEquals(_instance.Value, dm))
                {
                    // The object was created inactive or the component disabled: adopt it directly.
                    dm.Adopt();
                }
                return dm;
            }
        }
    }

    protected override void Awake()
    {
        var current = _instance.Value;
        if (!Object.IsAlive(current))
        {
            Adopt();
        }
        else if (!ReferenceEquals(current, this))
        {
            Destroy(gameObject);
        }
    }

    private void Adopt()
    {
        _instance.Value = this;
        DontDestroyOnLoad(gameObject);
        Init();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance.Value, this)) _instance.Value = null;
    }

    protected override void Update()
    {
        if (!ReferenceEquals(_instance.Value, this) || !_loaded) return;
        if (!Application.isEditor) return;
        if (!RKeyPressed() || TextFieldFocused()) return;
        SetInt("key_" + (keyValueDict.Count + 1).ToString(CultureInfo.InvariantCulture), 100);
    }

    // ---- static operations ------------------------------------------------------------------

    public static void SetString(string key, string? value) => instance.AddKeyValue(new KeyValue { key = key, value = value ?? string.Empty });

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static string GetString(string key, string def) =>
        instance.keyValueDict.TryGetValue(key, out var kv) ? kv.value : def;

    /// <summary><paramref name="def"/> when absent; the stored text as an integer, 0 when it is not one.</summary>
    public static int GetInt(string key, int def)
    {
        if (!instance.keyValueDict.TryGetValue(key, out var kv)) return def;
        return int.TryParse(kv.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;
    }

    /// <summary><paramref name="def"/> when absent; the stored text as a number, 0 when it is not one.</summary>
    public static float GetFloat(string key, float def)
    {
        if (!instance.keyValueDict.TryGetValue(key, out var kv)) return def;
        return float.TryParse(kv.value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
    }

    public static bool HasKey(string key) => instance.keyValueDict.ContainsKey(key);

    /// <summary>Forgets the entry at once; the file on disk changes with the next write of a key in the same file.</summary>
    public static void DeleteKey(string key) => instance.RemoveKey(key);

    /// <summary>Deletes the store's data files (and their file list), then loads the store again, empty.</summary>
    public static void DeleteAll()
    {
        var dm = instance;
        lock (_lockObj)
        {
            foreach (var path in dm.keyStringsForFileDict.Keys.ToList()) DeleteFile(path);
            if (Directory.Exists(folderPath))
            {
                foreach (var path in Directory.EnumerateFiles(folderPath, "data_*_file.json").ToList())
                    if (DataFileNumber(Path.GetFileName(path)) is not null) DeleteFile(path);
                AtomicFile.DeleteStaleTemporaries(folderPath, n => DataFileNumber(n) is not null);
            }
            PlayerPrefs.DeleteKey(filePathKey);
        }
        dm.Init();
    }

    private static void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    // ---- instance operations ----------------------------------------------------------------

    /// <summary>Loads the store: the file list, the files in sorted order, and the index of their lines.</summary>
    public void Init()
    {
        folderPath = Application.persistentDataPath;
        keyValueDict = new Dictionary<string, KeyValueWithDetails>(StringComparer.Ordinal);
        keyStringsForFileDict = new OrderedDictionary<string, List<string>>(StringComparer.Ordinal);
        _loaded = false;

        lock (_lockObj) AtomicFile.DeleteStaleTemporaries(folderPath, n => DataFileNumber(n) is not null);

        var paths = ReadFileList();
        paths.Sort(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            if (!File.Exists(path)) continue;
            var lines = ReadLines(path);
            keyStringsForFileDict.TryAdd(path, lines);
        }

        foreach (var (path, lines) in keyStringsForFileDict)
        {
            for (var i = 0; i < lines.Count; i++)
            {
                var kv = ParseLine(lines[i], out var problem);
                if (kv is null)
                {
                    Debug.LogError($"Data file '{path}' line {i + 1} skipped: {problem}");
                    continue;
                }
                if (keyValueDict.ContainsKey(kv.key)) continue;
                keyValueDict.Add(kv.key, new KeyValueWithDetails { key = kv.key, value = kv.value, lineNo = i, filePath = path });
            }
        }
        _loaded = true;
    }

    private static List<string> ReadLines(string path)
    {
        var lines = new List<string>(1024);
        using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, new FileStreamOptions { BufferSize = 64 * 1024 });
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    private static List<string> ReadFileList()
    {
        var text = PlayerPrefs.GetString(filePathKey, "");
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                var list = JsonUtility.FromJson<FilePaths>(text).filePtahs;
                return list.Where(p => !string.IsNullOrEmpty(p)).ToList();
            }
            catch (ArgumentException ex)
            {
                Debug.LogError($"The list of data files could not be read ({ex.Message}); taking up the data files found in '{folderPath}'.");
            }
        }
        // No list (a fresh folder, or a preference store that was lost): the data files present
        // still hold entries, and taking them up is better than leaving them unseen.
        var found = Directory.Exists(folderPath)
            ? Directory.EnumerateFiles(folderPath, "data_*_file.json").Where(p => DataFileNumber(Path.GetFileName(p)) is not null).ToList()
            : new List<string>();
        if (found.Count > 0) Debug.LogWarning($"Taking up {found.Count} data file(s) of '{folderPath}' that no file list named.");
        return found;
    }

    /// <summary>
    /// The entry of a line, or null with the reason for an empty or damaged line. Lines are records read
    /// by the record serializer, whose quick reading of plain text records keeps loading 20000 keys well
    /// inside a start-up frame budget.
    /// </summary>
    internal static KeyValue? ParseLine(string line, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(line)) { problem = "empty line"; return null; }
        try
        {
            return JsonUtility.FromJson<KeyValue>(line);
        }
        catch (ArgumentException ex)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Writes one entry: replaces its line or adds it to the first file with room, or to a new file.</summary>
    public void AddKeyValue(KeyValue? keyValue)
    {
        if (keyValue is null || !_loaded) return;
        ArgumentNullException.ThrowIfNull(keyValue.key, "key");
        keyValue.value ??= string.Empty;
        var line = JsonUtility.ToJson(new KeyValue { key = keyValue.key, value = keyValue.value });

        if (keyValueDict.TryGetValue(keyValue.key, out var existing))
        {
            existing.value = keyValue.value;
            if (!keyStringsForFileDict.TryGetValue(existing.filePath, out var fileLines))
                throw new Exception();
            fileLines[existing.lineNo] = line;
            WriteFile(existing.filePath, fileLines);
            return;
        }

        foreach (var (path, lines) in keyStringsForFileDict.ToList())
        {
            if (lines.Count > maxLinePerFile - 1) continue;
            keyValueDict.Add(keyValue.key, new KeyValueWithDetails { key = keyValue.key, value = keyValue.value, lineNo = lines.Count, filePath = path });
            lines.Add(line);
            WriteFile(path, lines);
            return;
        }

        var newPath = NextFreeFilePath();
        var newLines = new List<string>();
        lock (_lockObj)
        {
            if (!File.Exists(newPath)) AtomicFile.WriteAllLines(newPath, newLines, wrap: WrapFileStream);
        }
        keyStringsForFileDict.Add(newPath, newLines);
        PlayerPrefs.SetString(filePathKey, JsonUtility.ToJson(new FilePaths { filePtahs = keyStringsForFileDict.Keys.ToList() }));
        keyValueDict.Add(keyValue.key, new KeyValueWithDetails { key = keyValue.key, value = keyValue.value, lineNo = 0, filePath = newPath });
        newLines.Add(line);
        WriteFile(newPath, newLines);
    }

    /// <summary>The file for a new set of keys: numbered by the files known, moved on past any name already listed or present.</summary>
    private string NextFreeFilePath()
    {
        for (var n = keyStringsForFileDict.Count; ; n++)
        {
            var path = FilePathFor(n);
            if (!keyStringsForFileDict.ContainsKey(path) && !File.Exists(path)) return path;
        }
    }

    internal static string FilePathFor(int n) =>
        folderPath + Path.DirectorySeparatorChar + "data_" + n.ToString(CultureInfo.InvariantCulture) + "_file.json";

    private static int? DataFileNumber(string fileName)
    {
        if (!fileName.StartsWith("data_", StringComparison.Ordinal) || !fileName.EndsWith("_file.json", StringComparison.Ordinal)) return null;
        var mid = fileName["data_".Length..^"_file.json".Length];
        return mid.Length > 0 && mid.All(char.IsAsciiDigit) && int.TryParse(mid, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    private void WriteFile(string path, List<string> lines)
    {
        lock (_lockObj) AtomicFile.WriteAllLines(path, lines, wrap: WrapFileStream);
    }

    private void RemoveKey(string key)
    {
        if (!keyValueDict.Remove(key, out var entry)) return;
        if (!keyStringsForFileDict.TryGetValue(entry.filePath, out var lines) || entry.lineNo >= lines.Count) return;
        lines.RemoveAt(entry.lineNo);
        for (var i = entry.lineNo; i < lines.Count; i++)
        {
            var kv = ParseLine(lines[i], out _);
            if (kv is null) continue;
            // Only the entry that this very line holds moves up; a later copy of a key indexed
            // elsewhere (a hand-made duplicate) must not shift that key's line.
            if (keyValueDict.TryGetValue(kv.key, out var moved) && moved.filePath == entry.filePath && moved.lineNo == i + 1)
                moved.lineNo--;
        }
    }

    // ---- records ----------------------------------------------------------------------------

    [Serializable]
    public class KeyValue
    {
        public string key = string.Empty;
        public string value = string.Empty;
    }

    [Serializable]
    public class KeyValueWithDetails : KeyValue
    {
        public int lineNo;
        public string filePath = string.Empty;
    }

    [Serializable]
    public class FilePaths
    {
        public List<string> filePtahs = new();
    }

    /// <summary>Default probes of the engine's input for the diagnostic key.</summary>
    private static class DiagnosticInput
    {
        public static Func<bool> KeyRDefault() => static () => GameHost.TryCurrent is not null && Input.GetKeyDown(KeyCode.R);

        public static Func<bool> TextFocusDefault() => static () => GameHost.TryCurrent is null || Input.textFieldFocused;
    }
}
