using System.Runtime;

namespace Desktop;

/// <summary>
/// Lets the runtime compile a start's code on a spare core before the game's thread needs it. Most of
/// the game is compiled ahead into the executable, but not the framework's generic collections over the
/// game's own types (lists of vectors, dictionaries keyed by parts, ...): several hundred methods the
/// runtime otherwise compiles one by one on the game's thread while the first frame waits. The runtime
/// records which methods it compiled while the game started (for its first minute) into a file in the
/// data folder's <c>cache/</c>, written when the run ends (<see cref="End"/>); the next start hands the
/// file back, and a background thread compiles those methods in the order the start met them.
/// <para>The file is named by a hash of the builds of the game's assemblies, so a new build starts a
/// new file (its first start records it) and the files of earlier builds are removed. A missing file
/// only costs the head start; the runtime checks what it reads, so a damaged or stale file is ignored
/// (and written afresh at the end of the run). Begun only by the folder's owner, after the data folder
/// lock is held, so two games never write the same file.</para>
/// <para>A run that ends before its start is over (closed on the loading panel, a start-up problem, a
/// script or a measurement that quits at the first frame) has recorded only the beginning of it. Its
/// record replaces the earlier one only when there was none or it is no shorter; otherwise the earlier,
/// longer profile is put back, so one early exit never slows the next start. A start is over once the
/// first scene past the start-up scene has run <see cref="COMPLETE_FRAMES"/> frames.</para>
/// </summary>
internal sealed class StartupJitProfile
{
    public const string CACHE_FOLDER = "cache";
    public const string PREFIX = "startup-";
    public const string EXTENSION = ".jitprofile";

    /// <summary>
    /// Frames the first scene past the start-up scene runs before the start counts as over: the title's
    /// first frame is followed, a frame each, by its rifle's template and its rifle, and half a second
    /// at 60 frames per second takes in those and the frames after.
    /// </summary>
    public const int COMPLETE_FRAMES = 30;

    private readonly string _file;
    private readonly byte[]? _earlier;
    private readonly Action<string>? _log;
    private int _sceneFrames;
    private bool _ended;

    private StartupJitProfile(string file, byte[]? earlier, Action<string>? log)
    {
        _file = file;
        _earlier = earlier;
        _log = log;
    }

    /// <summary>The profile's file name for this build of the game.</summary>
    public static string FileName { get; } = PREFIX + BuildKey() + EXTENSION;

    /// <summary>The profile's file.</summary>
    public string File => _file;

    /// <summary>Whether the run has come far enough that its record covers the whole start.</summary>
    public bool Complete => _sceneFrames >= COMPLETE_FRAMES;

    /// <summary>
    /// Starts recording this run's compiled methods into the data folder's profile, and, if a profile of
    /// this build is there, compiling its methods ahead on a background thread. Returns the recording, or
    /// null when the cache folder cannot be made (then the start simply runs without it; nothing is thrown,
    /// <paramref name="logProblem"/> hears why). The runtime takes one profile a process: only the game's
    /// executable calls this, and then <see cref="End"/> once.
    /// </summary>
    public static StartupJitProfile? Begin(string dataFolder, Action<string>? logProblem = null, Action<string>? logNote = null)
    {
        var folder = Path.Combine(dataFolder, CACHE_FOLDER);
        var file = Path.Combine(folder, FileName);
        byte[]? earlier;
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var old in Directory.EnumerateFiles(folder, PREFIX + "*" + EXTENSION))
                if (!string.Equals(Path.GetFileName(old), FileName, StringComparison.Ordinal)) System.IO.File.Delete(old);
            // Kept in memory (tens of kilobytes) until the run shows whether its own record may replace it.
            earlier = System.IO.File.Exists(file) ? System.IO.File.ReadAllBytes(file) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logProblem?.Invoke($"The start-up's compile profile cannot be kept in {folder} ({e.Message}); starts compile as they go.");
            return null;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return new StartupJitProfile(file, earlier is { Length: > 0 } ? earlier : null, logNote);
    }

    /// <summary>Called after each frame the game has run, with the scene that was active in it.</summary>
    public void FrameRun(string activeScene)
    {
        if (_sceneFrames < COMPLETE_FRAMES && !string.Equals(activeScene, Game.Ui.SceneNames.STARTUP, StringComparison.Ordinal))
            _sceneFrames++;
    }

    /// <summary>
    /// Ends the recording and writes it; from an unfinished start, puts the earlier profile back when it
    /// is the longer one (see the class). Later calls do nothing.
    /// </summary>
    public void End()
    {
        if (_ended) return;
        _ended = true;
        // An empty name stops the runtime's recording and writes the file now rather than at the exit.
        ProfileOptimization.StartProfile(null);
        try
        {
            var written = System.IO.File.Exists(_file) ? new FileInfo(_file).Length : 0;
            if (!KeepsNewRecord(Complete, _earlier?.Length, written))
            {
                var earlier = _earlier!;
                AtomicFile.Write(_file, s => s.Write(earlier));
                _log?.Invoke($"This run ended before its start was over: the earlier start-up compile profile ({earlier.Length} bytes) is kept in place of its shorter one ({written} bytes).");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Invoke($"The earlier start-up compile profile could not be put back in {_file} ({e.Message}); the next start records a new one.");
        }
    }

    /// <summary>
    /// Whether a run's record of <paramref name="newLength"/> bytes stays in place of an earlier profile of
    /// <paramref name="earlierLength"/> bytes (null: there was none): always after a whole start, and after
    /// an unfinished one only when there was nothing before it or it is no shorter.
    /// </summary>
    public static bool KeepsNewRecord(bool complete, long? earlierLength, long newLength) =>
        complete || earlierLength is not { } earlier || newLength >= earlier;

    /// <summary>
    /// A short hash (64-bit FNV-1a) of the builds of the game's own assemblies (their module version ids):
    /// it only tells builds apart, and a cryptographic hash would load its library on the game's thread.
    /// </summary>
    private static string BuildKey()
    {
        var hash = 14695981039346656037UL;
        foreach (var t in new[] { typeof(StartupJitProfile), typeof(Content.Boot.GameContent), typeof(Game.Gun), typeof(GameHost) })
            foreach (var b in t.Assembly.ManifestModule.ModuleVersionId.ToByteArray())
                hash = (hash ^ b) * 1099511628211UL;
        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }
}
