using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The F12 screenshot. Raylib captures the screen on F12 by itself (and records a GIF on Ctrl+F12),
/// writing "screenshotNNN.png" into its base folder, which is the working directory the game was
/// started from, with no way to turn it off. That base folder is the static text that
/// <c>GetWorkingDirectory</c> fills and returns, so the game points it at the "screenshots" folder
/// of the data folder instead (or, should that path be long, at a short folder of its own in the
/// system's temporary folder: Raylib joins the two into a fixed-size buffer). Each capture is then
/// given a name with the time, so numbers restarting at 000 in a new run never overwrite an earlier
/// one, and named in a short notice on screen and in the log. The script runner's and --screenshot's
/// pictures are written by the game itself to full paths and are not affected.
/// </summary>
internal sealed partial class ScreenCapture : IDisposable
{
    public const string FOLDER = "screenshots";
    /// <summary>How long the notice stays on screen, in seconds.</summary>
    public const double NOTICE_SECONDS = 3;
    // Raylib joins its base folder, "/" and the file's name into a buffer of 512 bytes, and keeps the
    // base folder in a static text of 4096 bytes on Linux (256 on some systems): well inside both.
    private const int MAX_BASE_BYTES = 200;

    private readonly GameHost _host;
    private readonly string _staging;
    private readonly bool _ownStaging;
    private readonly System.Diagnostics.Stopwatch _noticeAge = new();
    private string? _notice;

    private ScreenCapture(GameHost host, string folder, string staging, bool ownStaging)
    {
        _host = host;
        Folder = folder;
        _staging = staging;
        _ownStaging = ownStaging;
    }

    /// <summary>Where the player's screenshots go.</summary>
    public string Folder { get; }

    /// <summary>The notice on screen now, or null.</summary>
    public string? Notice => _notice is not null && _noticeAge.Elapsed.TotalSeconds < NOTICE_SECONDS ? _notice : null;

    [GeneratedRegex(@"^(screenshot\d+\.png|screenrec\d+\.gif)$", RegexOptions.CultureInvariant)]
    private static partial Regex RaylibCaptureName();

    /// <summary>Points Raylib's own captures away from the working directory; call once, right after the window opened.</summary>
    public static unsafe ScreenCapture Contain(GameHost host, string dataFolder)
    {
        var folder = Path.Combine(dataFolder, FOLDER);
        Directory.CreateDirectory(folder);
        var staging = folder;
        var own = false;
        if (Encoding.UTF8.GetByteCount(staging) > MAX_BASE_BYTES)
        {
            staging = Path.Combine(Path.GetTempPath(), "rifleworks-capture-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(staging);
            own = true;
        }
        var bytes = Encoding.UTF8.GetBytes(staging);
        var base_ = Raylib.GetWorkingDirectory();
        for (var i = 0; i < bytes.Length; i++) base_[i] = (sbyte)bytes[i];
        base_[bytes.Length] = 0;
        return new ScreenCapture(host, folder, staging, own);
    }

    /// <summary>After a presented frame: gives a capture Raylib just wrote its own name and shows it.</summary>
    public void AfterFrame()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F12)) return;
        if (!Directory.Exists(_staging)) MakeFoldersAgain();
        else Collect();
    }

    // The folder went while the game ran (a player clearing out old screenshots): Raylib found nowhere
    // to write this picture. The folder is made again, so the next F12 takes one, and the player is told
    // instead of a key that silently does nothing from now on.
    private void MakeFoldersAgain()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            Directory.CreateDirectory(_staging);
            _host.Log.Write(LogLevel.Error, $"The screenshot could not be saved: the folder {Folder} was gone. It is there again; F12 takes the next one.");
            Notify("Screenshot not saved: its folder was gone. Press F12 again.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _host.Log.Write(LogLevel.Error, $"The screenshot could not be saved: the folder {Folder} is gone and cannot be made again ({ex.Message}).");
            Notify($"Screenshot not saved: {FOLDER} cannot be made ({ex.Message})");
        }
    }

    private void Notify(string text)
    {
        _notice = text;
        _noticeAge.Restart();
    }

    /// <summary>Moves Raylib's captures into <see cref="Folder"/> under names with the time.</summary>
    public void Collect()
    {
        string[] found;
        try { found = Directory.GetFiles(_staging); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        // Where the pictures wait elsewhere, their folder may have gone on its own: it is made again (should
        // that fail, the move below says so for each picture).
        if (found.Length > 0 && !Directory.Exists(Folder))
        {
            try { Directory.CreateDirectory(Folder); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        foreach (var file in found.Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            if (!RaylibCaptureName().IsMatch(name)) continue;
            var kind = name.StartsWith("screenrec", StringComparison.Ordinal) ? "recording" : "screenshot";
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var ext = Path.GetExtension(name);
            var target = Path.Combine(Folder, $"{kind}-{stamp}{ext}");
            for (var i = 2; File.Exists(target); i++) target = Path.Combine(Folder, $"{kind}-{stamp}-{i.ToString(CultureInfo.InvariantCulture)}{ext}");
            try
            {
                File.Move(file, target);
                _host.Log.Write(LogLevel.Info, $"Screenshot saved: {target}");
                Notify($"Screenshot saved: {FOLDER}/{Path.GetFileName(target)}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _host.Log.Write(LogLevel.Error, $"The screenshot {file} could not be moved to {target}: {ex.Message}");
            }
        }
    }

    /// <summary>Draws the notice, small, at the bottom left; between the interface and the end of the frame.</summary>
    public void DrawNotice(Font font)
    {
        if (Notice is not { } text) return;
        const float SIZE = 18f, PAD = 10f;
        var measure = Raylib.MeasureTextEx(font, text, SIZE, 0f);
        var y = Raylib.GetScreenHeight() - measure.Y - 3 * PAD;
        Raylib.DrawRectangleRounded(new Rectangle(PAD, y, measure.X + 2 * PAD, measure.Y + PAD), 0.3f, 6, new Raylib_cs.Color(20, 22, 26, 220));
        Raylib.DrawTextEx(font, text, new Vector2(2 * PAD, y + PAD / 2), SIZE, 0f, new Raylib_cs.Color(235, 235, 235, 255));
    }

    public void Dispose()
    {
        Collect();
        if (!_ownStaging) return;
        try { Directory.Delete(_staging, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
