using System.Runtime;

namespace Desktop;

/// <summary>
/// Lets the runtime compile a start's code on a spare core before the game's thread needs it. Most of
/// the game is compiled ahead into the executable, but not the framework's generic collections over the
/// game's own types (lists of vectors, dictionaries keyed by parts, ...): several hundred methods the
/// runtime otherwise compiles one by one on the game's thread while the first frame waits. The runtime
/// records which methods it compiled while the game started (for its first minute) into a file in the
/// data folder's <c>cache/</c>, written when the game ends; the next start hands the file back, and a
/// background thread compiles those methods in the order the start met them.
/// <para>The file is named by a hash of the builds of the game's assemblies, so a new build starts a
/// new file (its first start records it) and the files of earlier builds are removed. A missing file
/// only costs the head start; the runtime checks what it reads, so a damaged or stale file is ignored
/// (and written afresh at the end of the run). Begun only by the folder's owner, after the data folder
/// lock is held, so two games never write the same file.</para>
/// </summary>
internal static class StartupJitProfile
{
    public const string CACHE_FOLDER = "cache";
    public const string PREFIX = "startup-";
    public const string EXTENSION = ".jitprofile";

    /// <summary>The profile's file name for this build of the game.</summary>
    public static string FileName { get; } = PREFIX + BuildKey() + EXTENSION;

    /// <summary>
    /// Starts recording this run's compiled methods into the data folder's profile, and, if a profile of
    /// this build is there, compiling its methods ahead on a background thread. Returns the file, or null
    /// when the cache folder cannot be made (then the start simply runs without it; nothing is thrown).
    /// The runtime takes one profile a process: only the game's executable calls this.
    /// </summary>
    public static string? Begin(string dataFolder, Action<string>? logProblem = null)
    {
        var folder = Path.Combine(dataFolder, CACHE_FOLDER);
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var old in Directory.EnumerateFiles(folder, PREFIX + "*" + EXTENSION))
                if (!string.Equals(Path.GetFileName(old), FileName, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logProblem?.Invoke($"The start-up's compile profile cannot be kept in {folder} ({e.Message}); starts compile as they go.");
            return null;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return Path.Combine(folder, FileName);
    }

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
