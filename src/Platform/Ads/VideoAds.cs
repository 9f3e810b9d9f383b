namespace Platform.Ads;

/// <summary>How a shown video ended, as the ad service reports it.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>
/// The video-ad service the game talks to: initialise once with a game id, ask whether a placement has a
/// video ready, and show one. <see cref="Show"/> calls its callback exactly once, on the main thread,
/// in a later frame than the call.
/// </summary>
public interface IVideoAdService
{
    bool IsInitialized { get; }

    void Initialize(string gameId);

    bool IsReady(string placementId);

    void Show(string placementId, Action<ShowResult> resultCallback);
}

/// <summary>
/// The run's video-ad service: the local stand-in unless a test or host installs another with
/// <see cref="Use"/>.
/// </summary>
public static class Advertisement
{
    /// <summary>The service of the current host, made on first use from the launch flags (--ads).</summary>
    public static IVideoAdService Service
    {
        get
        {
            var host = GameHost.Current;
            if (host.TryGetService<IVideoAdService>(out var s) && s is not null) return s;
            var made = new LocalVideoAds(host, LocalVideoAds.ParseMode(host.Service<LaunchFlags>().Ads));
            host.SetService<IVideoAdService>(made);
            return made;
        }
    }

    /// <summary>Installs a service for the current host (tests script the stand-in this way).</summary>
    public static void Use(IVideoAdService service) => GameHost.Current.SetService(service);

    public static bool isInitialized => Service.IsInitialized;

    public static void Initialize(string gameId) => Service.Initialize(gameId);

    public static bool IsReady(string placementId) => Service.IsReady(placementId);

    public static void Show(string placementId, Action<ShowResult> resultCallback) => Service.Show(placementId, resultCallback);
}
