namespace Platform;

public static partial class Application
{
    /// <summary>Name of the environment variable that moves the data folder (the --data-dir option wins over it).</summary>
    public const string DATA_DIR_VARIABLE = "RIFLEWORKS_DATA_DIR";

    /// <summary>
    /// The folder that holds saves, preferences and the log of this run, created on first use:
    /// the host's <see cref="GameHostOptions.DataDirectory"/> (--data-dir), else RIFLEWORKS_DATA_DIR,
    /// else $XDG_DATA_HOME/rifleworks, else ~/.local/share/rifleworks. Resolved once per host.
    /// </summary>
    public static string persistentDataPath => GameHost.Current.Service<DataFolder>().Path(GameHost.Current);
}

/// <summary>The resolved data folder of one run.</summary>
internal sealed class DataFolder
{
    private string? _path;

    public string Path(GameHost host)
    {
        if (_path is not null) return _path;
        var path = Resolve(host.Options.DataDirectory, Environment.GetEnvironmentVariable(Application.DATA_DIR_VARIABLE),
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Directory.CreateDirectory(path);
        _path = path;
        return path;
    }

    /// <summary>The folder by the order of precedence; blank settings count as unset.</summary>
    internal static string Resolve(string? option, string? variable, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(option)) return System.IO.Path.GetFullPath(option);
        if (!string.IsNullOrWhiteSpace(variable)) return System.IO.Path.GetFullPath(variable);
        // The XDG rules ignore a relative XDG_DATA_HOME.
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome))
            return System.IO.Path.Combine(xdgDataHome, "rifleworks");
        if (string.IsNullOrWhiteSpace(home)) home = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(home, ".local", "share", "rifleworks");
    }
}
