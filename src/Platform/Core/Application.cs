namespace Platform;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>Facts about the running game and its lifetime, by the conventional names.</summary>
public static partial class Application
{
    public static string version => typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    public static string identifier => "com.rifleworks.game";
    public static string productName => "Rifleworks";

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>True in authoring mode (--editor): tools may write assets back to their files.</summary>
    public static bool isEditor => GameHost.Current.Options.IsEditor;

    public static bool isPlaying => GameHost.TryCurrent is not null;

    /// <summary>Runs OnApplicationQuit on every live behaviour, then the game loop ends after this frame.</summary>
    public static void Quit() => GameHost.Current.Quit();

    public static void Quit(int exitCode) => GameHost.Current.Quit(exitCode);

    /// <summary>Raised once when the game quits, after the behaviours' OnApplicationQuit.</summary>
    public static event Action? quitting
    {
        add => GameHost.Current.Service<ApplicationEvents>().Quitting += value;
        remove => GameHost.Current.Service<ApplicationEvents>().Quitting -= value;
    }
}

/// <summary>Per-run application events.</summary>
internal sealed class ApplicationEvents
{
    public event Action? Quitting;

    public static void RaiseQuitting(GameHost host)
    {
        if (host.TryGetService<ApplicationEvents>(out var e)) e!.Quitting?.Invoke();
    }
}
