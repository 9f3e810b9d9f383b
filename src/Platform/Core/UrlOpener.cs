using System.Diagnostics;

namespace Platform;

/// <summary>Opens a link outside the game (the desktop's browser).</summary>
public interface IUrlOpener
{
    /// <summary>Opens an http or https link; false when it could not be handed on.</summary>
    bool Open(Uri url);
}

/// <summary>Keeps the links asked for, without opening anything: headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    public bool Open(Uri url)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>
/// Hands a link to the desktop's opener, <c>xdg-open</c>, as one argument of a process started without
/// a shell, so nothing in the link can become a command.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public string Program { get; init; } = "xdg-open";

    /// <summary>How the opener is started for a link: the program itself, the link its one argument.</summary>
    public ProcessStartInfo StartInfo(Uri url)
    {
        var psi = new ProcessStartInfo(Program) { UseShellExecute = false };
        psi.ArgumentList.Add(url.AbsoluteUri);
        return psi;
    }

    public bool Open(Uri url)
    {
        try
        {
            using var p = Process.Start(StartInfo(url));
            return p is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"The link {url.AbsoluteUri} could not be opened: {ex.Message}");
            return false;
        }
    }
}

public static partial class Application
{
    /// <summary>
    /// Opens a link: http and https go to the installed <see cref="IUrlOpener"/> (the desktop's browser in
    /// a window); a store link ("market:") has no handler on the desktop and is logged. Anything else is
    /// refused and logged. Returns whether the link was handed on, so a screen can tell the player.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Debug.LogWarning($"Not a link, not opened: {url}");
            return false;
        }
        if (uri.Scheme == "market")
        {
            Debug.Log($"Store link has no handler on the desktop: {uri.OriginalString}");
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Debug.LogWarning($"Only web links are opened; refused: {uri.Scheme}:");
            return false;
        }
        var host = GameHost.Current;
        if (!host.TryGetService<IUrlOpener>(out var opener) || opener is null)
        {
            opener = new RecordingUrlOpener();
            host.SetService<IUrlOpener>(opener);
        }
        Debug.Log("Opening link: " + uri.AbsoluteUri);
        return opener.Open(uri);
    }
}
