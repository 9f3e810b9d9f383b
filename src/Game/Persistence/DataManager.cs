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
/// <para>Every public operation holds one lock around the index and the file write, so the store is
/// safe from any thread. The index changes only once the file holding the change is written: a write
/// that fails leaves the store as it was and reports the error. Files are forced to the disk before
/// and after their rename, so a power cut leaves the old or the new file, never an empty one. A data
/// file with bytes that are not text or lines that are not entries is copied aside once, byte for
/// byte ("data_0_file.json.damaged-yyyyMMdd-HHmmss"), and the store goes on with the lines it could
/// read. The list under "file_path" records full paths; a listed file is always looked for by its
/// name in the current data folder, so a copied or moved folder reads and writes its own files and
/// never the ones it was copied from.</para>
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
        int count;
        lock (_lockObj) count = keyValueDict.Count;
        SetInt("key_" + (count + 1).ToString(CultureInfo.InvariantCulture), 100);
    }

    // ---- static operations ------------------------------------------------------------------

    public static void SetString(string key, string? value)
    {
        var dm = instance;
        lock (_lockObj) dm.AddKeyValue(new KeyValue { key = key, value = value ?? string.Empty });
    }

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static string GetString(string key, string def) => TryGet(key, out var value) ? value : def;

    private static bool TryGet(string key, out string value)
    {
        var dm = instance;
        lock (_lockObj)
        {
            var found = dm.keyValueDict.TryGetValue(key, out var kv);
            value = found ? kv!.value : string.Empty;
            return found;
        }
    }

    /// <summary><paramref name="def"/> when absent; the stored text as an integer, 0 when it is not one.</summary>
    public static int GetInt(string key, int def)
    {
        if (!TryGet(key, out var text)) return def;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;
    }

    /// <summary><paramref name="def"/> when absent; the stored text as a number, 0 when it is not one.</summary>
    public static float GetFloat(string key, float def)
    {
        if (!TryGet(key, out var text)) return def;
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
    }

    public static bool HasKey(string key)
    {
        var dm = instance;
        lock (_lockObj) return dm.keyValueDict.ContainsKey(key);
    }

    /// <summary>Forgets the entry at once; the file on disk changes with the next write of a key in the same file.</summary>
    public static void DeleteKey(string key)
    {
        var dm = instance;
        lock (_lockObj) dm.RemoveKey(key);
    }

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
            dm.Init();
        }
    }

    private static void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    // ---- instance operations ----------------------------------------------------------------

    /// <summary>Loads the store: the file list, the files in sorted order, and the index of their lines.</summary>
    public void Init()
    {
        lock (_lockObj) Load();
    }

    private void Load()
    {
        folderPath = Application.persistentDataPath;
        keyValueDict = new Dictionary<string, KeyValueWithDetails>(StringComparer.Ordinal);
        keyStringsForFileDict = new OrderedDictionary<string, List<string>>(StringComparer.Ordinal);
        _loaded = false;

        AtomicFile.DeleteStaleTemporaries(folderPath, n => DataFileNumber(n) is not null);

        var paths = ReadFileList(out var relocated);
        paths.Sort(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            if (!File.Exists(path)) continue;
            if (keyStringsForFileDict.ContainsKey(path)) continue;
            keyStringsForFileDict.Add(path, ReadLines(path, out var badText));
            if (badText) KeepAside(path, "bytes that are not text");
        }

        foreach (var (path, lines) in keyStringsForFileDict)
        {
            var damaged = 0;
            for (var i = 0; i < lines.Count; i++)
            {
                var kv = ParseLine(lines[i], out var problem);
                if (kv is null)
                {
                    Debug.LogError($"Data file '{path}' line {i + 1} skipped: {problem}");
                    if (!string.IsNullOrWhiteSpace(lines[i])) damaged++;
                    continue;
                }
                if (keyValueDict.ContainsKey(kv.key)) continue;
                keyValueDict.Add(kv.key, new KeyValueWithDetails { key = kv.key, value = kv.value, lineNo = i, filePath = path });
            }
            if (damaged > 0) KeepAside(path, $"{damaged.ToString(CultureInfo.InvariantCulture)} line(s) that are not entries");
        }
        if (relocated && keyStringsForFileDict.Count > 0)
        {
            // Recorded again so that the list names this folder; should that fail, the next load resolves it the same way.
            try { WriteFileList("it named files outside the data folder"); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Debug.LogWarning($"The list of data files could not be written again ({ex.Message}).");
            }
        }
        _loaded = true;
    }

    /// <summary>
    /// The file's lines. Bytes that are not UTF-8 text are read as U+FFFD, as a text editor would, and
    /// reported through <paramref name="badText"/>, so the original can be kept before a write re-encodes it.
    /// </summary>
    private static List<string> ReadLines(string path, out bool badText)
    {
        var bytes = File.ReadAllBytes(path);
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        string text;
        badText = false;
        try { text = s_strictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException)
        {
            badText = true;
            text = Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
        }
        var lines = new List<string>(1024);
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Copies a damaged data file aside, byte for byte, next to it under its name, ".damaged-" and the
    /// time, unless a copy with the same bytes is already there (the file stays damaged until its next
    /// write, and every start would otherwise copy it again). The store goes on with what it could read.
    /// </summary>
    private static void KeepAside(string path, string why)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            var name = Path.GetFileName(path);
            foreach (var earlier in Directory.EnumerateFiles(folderPath, name + ".damaged-*"))
            {
                var info = new FileInfo(earlier);
                if (info.Length == bytes.Length && File.ReadAllBytes(earlier).AsSpan().SequenceEqual(bytes)) return;
            }
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var aside = path + ".damaged-" + stamp;
            for (var i = 2; File.Exists(aside); i++) aside = path + ".damaged-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
            AtomicFile.Write(aside, s => s.Write(bytes), flushToDisk: true);
            Debug.LogError($"Data file '{path}' is damaged ({why}); a copy was kept as '{aside}' and the entries that could be read are used.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Data file '{path}' is damaged ({why}) and no copy could be kept ({ex.Message}); the entries that could be read are used.");
        }
    }

    /// <summary>
    /// The data files to load, each as the file of its name in the current data folder. The list
    /// records full paths, which name the old folder after the data folder was copied or moved: such a
    /// path (and any path that is not a data file's name) must never be read or written, so only its
    /// name is taken. <paramref name="relocated"/> tells that the list named another place.
    /// </summary>
    private static List<string> ReadFileList(out bool relocated)
    {
        relocated = false;
        var text = PlayerPrefs.GetString(filePathKey, "");
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                var list = JsonUtility.FromJson<FilePaths>(text).filePtahs;
                var here = new List<string>();
                foreach (var p in list)
                {
                    if (string.IsNullOrEmpty(p)) continue;
                    var name = Path.GetFileName(p.Replace('\\', '/').TrimEnd('/'));
                    if (DataFileNumber(name) is null)
                    {
                        Debug.LogError($"The list of data files names '{p}', which is not a data file; it is left out.");
                        relocated = true;
                        continue;
                    }
                    var local = Path.Combine(folderPath, name);
                    if (!string.Equals(local, p, StringComparison.Ordinal)) relocated = true;
                    here.Add(local);
                }
                if (relocated) Debug.LogWarning($"The list of data files named another folder; the files of the same names in '{folderPath}' are used.");
                return here;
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

    /// <summary>
    /// Writes one entry: replaces its line or adds it to the first file with room, or to a new file.
    /// The index takes the change only once its file is written; a failed write leaves it as it was.
    /// </summary>
    public void AddKeyValue(KeyValue? keyValue)
    {
        lock (_lockObj) AddKeyValueLocked(keyValue);
    }

    private void AddKeyValueLocked(KeyValue? keyValue)
    {
        if (keyValue is null || !_loaded) return;
        ArgumentNullException.ThrowIfNull(keyValue.key, "key");
        keyValue.value ??= string.Empty;
        var line = JsonUtility.ToJson(new KeyValue { key = keyValue.key, value = keyValue.value });

        if (keyValueDict.TryGetValue(keyValue.key, out var existing))
        {
            if (!keyStringsForFileDict.TryGetValue(existing.filePath, out var fileLines))
                throw new Exception();
            var before = fileLines[existing.lineNo];
            fileLines[existing.lineNo] = line;
            try { WriteFile(existing.filePath, fileLines); }
            catch
            {
                fileLines[existing.lineNo] = before;
                throw;
            }
            existing.value = keyValue.value;
            return;
        }

        foreach (var (path, lines) in keyStringsForFileDict)
        {
            if (lines.Count > maxLinePerFile - 1) continue;
            lines.Add(line);
            try { WriteFile(path, lines); }
            catch
            {
                lines.RemoveAt(lines.Count - 1);
                throw;
            }
            keyValueDict.Add(keyValue.key, new KeyValueWithDetails { key = keyValue.key, value = keyValue.value, lineNo = lines.Count - 1, filePath = path });
            return;
        }

        // A new file: written with its first line, then listed. Should the list not be written, the
        // file goes again, so no entry lives in a file that no list names.
        var newPath = NextFreeFilePath();
        var newLines = new List<string> { line };
        WriteFile(newPath, newLines);
        keyStringsForFileDict.Add(newPath, newLines);
        try { WriteFileList(null); }
        catch
        {
            keyStringsForFileDict.Remove(newPath);
            try { File.Delete(newPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        keyValueDict.Add(keyValue.key, new KeyValueWithDetails { key = keyValue.key, value = keyValue.value, lineNo = 0, filePath = newPath });
    }

    /// <summary>Records the store's files under "file_path" as full paths, in the store's order; <paramref name="why"/> is logged when given.</summary>
    private void WriteFileList(string? why)
    {
        PlayerPrefs.SetString(filePathKey, JsonUtility.ToJson(new FilePaths { filePtahs = keyStringsForFileDict.Keys.ToList() }));
        if (why is not null) Debug.Log($"The list of data files was written again ({why}).");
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
        lock (_lockObj) AtomicFile.WriteAllLines(path, lines, flushToDisk: true, wrap: WrapFileStream);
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
