namespace Platform.Ads;

/// <summary>What the local video service does when asked for a video (the desktop's --ads).</summary>
public enum LocalAdsMode
{
    /// <summary>Placements fill after a short delay and their videos play to the end.</summary>
    Ready,
    /// <summary>No placement ever fills.</summary>
    None,
    /// <summary>Placements fill, but every video fails to play shortly after it is shown.</summary>
    Fail,
}

/// <summary>
/// The offline stand-in for a video-ad network. Every placement fills <see cref="FillDelay"/> seconds
/// after the service is initialised and again after each show. Showing a video covers the screen
/// through the installed <see cref="IVideoAdPresenter"/> (without one, for example headless, the
/// video simply runs its length) and reports Finished at the end, Skipped when the player skips
/// (offered after <see cref="SKIP_AFTER"/> seconds on the skippable placement) or closes it, and
/// Failed in <see cref="LocalAdsMode.Fail"/> mode. Time is the game's unscaled time, so the video
/// runs on while the game is paused.
/// </summary>
public sealed class LocalVideoAds : IVideoAdService
{
    /// <summary>The placement of the skippable video.</summary>
    public const string SKIPPABLE_PLACEMENT = "video";
    public const float SKIP_AFTER = 2f;
    public const float FAIL_AFTER = 0.5f;

    private readonly GameHost _host;
    private readonly Dictionary<string, double> _readyAt = new(StringComparer.Ordinal);
    private double _initializedAt = double.NaN;

    public LocalVideoAds(GameHost host, LocalAdsMode mode)
    {
        _host = host;
        Mode = mode;
        host.OnFrame(FramePhase.Simulate, Advance);
    }

    public LocalAdsMode Mode { get; set; }

    /// <summary>Seconds from initialising (or from the end of a show) until a placement is ready.</summary>
    public float FillDelay { get; set; } = 1.5f;

    /// <summary>Length of a stand-in video in seconds.</summary>
    public float VideoLength { get; set; } = 6f;

    /// <summary>Draws the playing video and its controls; none headless.</summary>
    public IVideoAdPresenter? Presenter { get; set; }

    /// <summary>The video on screen, or none.</summary>
    public VideoAdPlayback? Playing { get; private set; }

    public string? GameId { get; private set; }

    public bool IsInitialized => !double.IsNaN(_initializedAt);

    /// <summary>Reads the desktop's --ads value; anything else is a clear error.</summary>
    public static LocalAdsMode ParseMode(string? text) => (text ?? "ready").Trim().ToLowerInvariant() switch
    {
        "ready" => LocalAdsMode.Ready,
        "none" => LocalAdsMode.None,
        "fail" => LocalAdsMode.Fail,
        var other => throw new ArgumentException($"Unknown video-ad mode '{other}': use ready, none or fail."),
    };

    private double Now => _host.Time.unscaledTimeAsDouble;

    public void Initialize(string gameId)
    {
        if (IsInitialized) return;
        GameId = gameId;
        _initializedAt = Now;
    }

    public bool IsReady(string placementId)
    {
        if (!IsInitialized || Mode == LocalAdsMode.None || Playing is not null || string.IsNullOrEmpty(placementId)) return false;
        var at = _readyAt.TryGetValue(placementId, out var t) ? t : _initializedAt + FillDelay;
        return Now >= at;
    }

    public void Show(string placementId, Action<ShowResult> resultCallback)
    {
        ArgumentNullException.ThrowIfNull(resultCallback);
        if (!IsReady(placementId))
        {
            // A show without a ready video fails, but never inside the call: callers get their answer
            // on a later frame, as from a real network.
            var failed = new VideoAdPlayback(this, placementId, false, 0, resultCallback);
            failed.FailNextFrame = true;
            _pendingFailures.Add(failed);
            return;
        }
        var playback = new VideoAdPlayback(this, placementId, placementId == SKIPPABLE_PLACEMENT, VideoLength, resultCallback);
        Playing = playback;
        Presenter?.Present(playback);
    }

    private readonly List<VideoAdPlayback> _pendingFailures = new();

    private void Advance()
    {
        if (_pendingFailures.Count > 0)
        {
            var due = _pendingFailures.ToArray();
            _pendingFailures.Clear();
            foreach (var f in due) f.Report(ShowResult.Failed);
        }
        if (Playing is not { } p) return;
        p.Elapsed += _host.Time.unscaledDeltaTime;
        if (Mode == LocalAdsMode.Fail && p.Elapsed >= FAIL_AFTER) p.Report(ShowResult.Failed);
        else if (p.Elapsed >= p.Length) p.Report(ShowResult.Finished);
    }

    internal void Ended(VideoAdPlayback playback)
    {
        if (ReferenceEquals(Playing, playback)) Playing = null;
        _readyAt[playback.Placement] = Now + FillDelay;
    }
}

/// <summary>
/// One video being shown by the local stand-in: how far it has run and the player's two controls.
/// Its result is reported once; a second report is ignored.
/// </summary>
public sealed class VideoAdPlayback
{
    private readonly LocalVideoAds _service;
    private Action<ShowResult>? _callback;

    internal VideoAdPlayback(LocalVideoAds service, string placement, bool skippable, float length, Action<ShowResult> callback)
    {
        _service = service;
        Placement = placement;
        Skippable = skippable;
        Length = length;
        _callback = callback;
    }

    internal bool FailNextFrame { get; set; }

    public string Placement { get; }

    /// <summary>True for the between-scene video, which offers Skip after a moment.</summary>
    public bool Skippable { get; }

    public float Length { get; }

    public float Elapsed { get; internal set; }

    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0f, Length - Elapsed));

    public bool CanSkip => Skippable && Elapsed >= LocalVideoAds.SKIP_AFTER && !HasEnded;

    public bool HasEnded => Result is not null;

    public ShowResult? Result { get; private set; }

    /// <summary>Raised once with the result, before the caller's callback.</summary>
    public event Action<VideoAdPlayback>? Ended;

    /// <summary>The skip control: ends a skippable video once skipping is offered.</summary>
    public void Skip()
    {
        if (CanSkip) Report(ShowResult.Skipped);
    }

    /// <summary>The close control: the player leaves the video before its end, which reports Skipped.</summary>
    public void Close()
    {
        if (!HasEnded) Report(ShowResult.Skipped);
    }

    internal void Report(ShowResult result)
    {
        if (HasEnded) return;
        Result = result;
        if (!FailNextFrame) _service.Ended(this);
        Ended?.Invoke(this);
        var cb = _callback;
        _callback = null;
        cb?.Invoke(result);
    }
}

/// <summary>Puts a playing stand-in video on screen (content supplies one for the window).</summary>
public interface IVideoAdPresenter
{
    /// <summary>Called when a video starts; the presenter removes its screen when the playback ends.</summary>
    void Present(VideoAdPlayback playback);
}
