using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rifleworks.Testing;

/// <summary>
/// Makes a folder read-only for the test's process, also when the tests run as root (whom file
/// modes do not stop): as root a read-only file system is mounted over it (the way a read-only disk
/// or share behaves), else it is marked immutable; otherwise its mode loses the write bits. Undone
/// on dispose. <see cref="TryMake"/> gives null where none of these works, with the reason.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _path;
    private readonly string _how;

    private ReadOnlyFolder(string path, string how)
    {
        _path = path;
        _how = how;
    }

    /// <summary>How the folder was made read-only: "mount", "immutable" or "mode".</summary>
    public string How => _how;

    [DllImport("libc")]
    private static extern uint geteuid();

    public static bool IsRoot => !OperatingSystem.IsWindows() && geteuid() == 0;

    public static ReadOnlyFolder? TryMake(string path, out string why)
    {
        Directory.CreateDirectory(path);
        why = "";
        if (OperatingSystem.IsWindows()) { why = "not on Windows"; return null; }
        var tries = IsRoot
            ? new[] { ("mount", new[] { "mount", "-t", "tmpfs", "-o", "ro,size=1m", "tmpfs", path }), ("immutable", new[] { "chattr", "+i", path }) }
            : new[] { ("mode", new[] { "chmod", "a-w", path }) };
        foreach (var (how, cmd) in tries)
        {
            if (!Run(cmd)) continue;
            var made = new ReadOnlyFolder(path, how);
            if (made.Holds()) return made;
            made.Dispose();
        }
        why = "the folder could not be made read-only here (" + string.Join(", ", tries.Select(t => t.Item1)) + " tried)";
        return null;
    }

    private bool Holds()
    {
        try
        {
            File.WriteAllText(Path.Combine(_path, ".probe"), "x");
            File.Delete(Path.Combine(_path, ".probe"));
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return true; }
    }

    private static bool Run(string[] cmd)
    {
        try
        {
            var psi = new ProcessStartInfo(cmd[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in cmd.Skip(1)) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        switch (_how)
        {
            case "mount": Run(["umount", _path]); break;
            case "immutable": Run(["chattr", "-i", _path]); break;
            default: Run(["chmod", "u+w", _path]); break;
        }
    }
}
