using System.Runtime.InteropServices;
using System.Text;

namespace Platform;

/// <summary>
/// Whole-file rewrites that never leave a half-written file: the new content goes to a temporary file
/// in the same folder, which then replaces the old file by a rename. A crash, a kill or a full disk
/// part-way leaves the old file as it was (and at worst a stray temporary file, see <see cref="IsTemporary"/>).
/// </summary>
public static class AtomicFile
{
    private const string TEMP_SUFFIX = ".tmp";
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes the file through <paramref name="write"/>, which fills the stream it is given. With
    /// <paramref name="flushToDisk"/> the content is forced to the disk before the rename and the
    /// folder's entry after it, so that even a power cut leaves either the old or the new file, never
    /// an empty one. Errors propagate; the old file stays.
    /// </summary>
    public static void Write(string path, Action<Stream> write, bool flushToDisk = false, Func<Stream, Stream>? wrap = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + TEMP_SUFFIX);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024))
            {
                var target = wrap is null ? fs : wrap(fs);
                write(target);
                target.Flush();
                if (flushToDisk) fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        // The rename is in the folder's own data: until that reaches the disk, a power cut can bring
        // back the old name (or none). The new file is whole by now, so a failure here is no reason
        // to report the write as failed; the next write flushes the folder again.
        if (flushToDisk) FlushFolder(dir);
    }

    /// <summary>Forces a folder's entries (names, renames) to the disk; a no-op where the system has no such call.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS journals renames itself; a folder cannot be opened for a flush.
        // A folder opens read-only like a file (the flag values for "directory only" differ between
        // machine kinds, so they are left out).
        var fd = Posix.open(folder, Posix.O_RDONLY);
        if (fd < 0) return;
        try { _ = Posix.fsync(fd); }
        finally { _ = Posix.close(fd); }
    }

    private static class Posix
    {
        public const int O_RDONLY = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }

    /// <summary>Writes the lines, each followed by the platform's line end, as one atomic replacement.</summary>
    public static void WriteAllLines(string path, IReadOnlyList<string> lines, bool flushToDisk = false, Func<Stream, Stream>? wrap = null)
        => Write(path, s =>
        {
            using var w = new StreamWriter(s, s_utf8, 64 * 1024, leaveOpen: true);
            for (var i = 0; i < lines.Count; i++) w.WriteLine(lines[i]);
        }, flushToDisk, wrap);

    /// <summary>Writes the text (UTF-8, no byte-order mark) as one atomic replacement.</summary>
    public static void WriteAllText(string path, string text, bool flushToDisk = false)
        => Write(path, s => s.Write(s_utf8.GetBytes(text)), flushToDisk);

    /// <summary>True for the name of a temporary file left by an interrupted write of <paramref name="fileName"/> (or of any file when null).</summary>
    public static bool IsTemporary(string name, string? fileName = null)
    {
        var n = Path.GetFileName(name);
        if (!n.StartsWith('.') || !n.EndsWith(TEMP_SUFFIX, StringComparison.Ordinal)) return false;
        return fileName is null || n.StartsWith("." + fileName + ".", StringComparison.Ordinal);
    }

    /// <summary>Deletes the temporary files that interrupted writes left in <paramref name="folder"/>; for the folder's owner at start-up.</summary>
    public static int DeleteStaleTemporaries(string folder, Func<string, bool>? forFile = null)
    {
        if (!Directory.Exists(folder)) return 0;
        var n = 0;
        foreach (var f in Directory.EnumerateFiles(folder, "." + "*" + TEMP_SUFFIX))
        {
            if (!IsTemporary(f)) continue;
            if (forFile is not null)
            {
                var inner = Path.GetFileName(f)[1..];
                inner = inner[..inner.LastIndexOf('.', inner.Length - TEMP_SUFFIX.Length - 1)];
                if (!forFile(inner)) continue;
            }
            try { File.Delete(f); n++; } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return n;
    }
}
