namespace Platform;

/// <summary>
/// Choices the player or a test made when starting the game (the desktop's command line), for the
/// services that depend on them. Read with <c>GameHost.Current.Service&lt;LaunchFlags&gt;()</c>.
/// </summary>
public sealed class LaunchFlags
{
    /// <summary>Behaviour of the video-ad stand-in: "ready", "none" or "fail".</summary>
    public string Ads { get; set; } = "ready";

    /// <summary>No sound is sent to the device.</summary>
    public bool Mute { get; set; }

    /// <summary>Running without a window.</summary>
    public bool Headless { get; set; }
}
