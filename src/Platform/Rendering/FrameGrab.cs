namespace Platform;

/// <summary>
/// Keeps a presented frame as a picture, so a screen can leave its last look on show while the next
/// screen comes in under it. A screen asks for the frame presented next (<see cref="NextFrame"/>); the
/// drawing host copies that frame, once drawn, into the texture it got and marks it filled. A run
/// without a drawing host (headless) never fills it: check <see cref="IsFilled"/> before showing it.
/// Destroying the texture forgets it.
/// </summary>
public sealed class FrameGrab
{
    private readonly List<RenderTexture> _pending = new();
    private readonly HashSet<RenderTexture> _filled = new(ReferenceEqualityComparer.Instance);

    /// <summary>The run's grabs.</summary>
    public static FrameGrab Of(GameHost host) => host.Service<FrameGrab>();

    /// <summary>
    /// A texture the size of the screen that the next presented frame is copied into (asked in a
    /// frame's update, it holds that frame as drawn).
    /// </summary>
    public static RenderTexture NextFrame()
    {
        var host = GameHost.Current;
        var size = host.ScreenSize;
        var picture = new RenderTexture(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y), 0) { name = "Frame Grab" };
        var grabs = Of(host);
        // Without a drawing host nothing takes them: forget those already given up.
        grabs._pending.RemoveAll(static t => t.IsDestroyed);
        grabs._pending.Add(picture);
        return picture;
    }

    /// <summary>True once a drawing host has copied a frame into <paramref name="picture"/>.</summary>
    public static bool IsFilled(RenderTexture picture) => !picture.IsDestroyed && Of(GameHost.Current)._filled.Contains(picture);

    /// <summary>For the drawing host: the textures waiting for the frame it has just drawn.</summary>
    public IReadOnlyList<RenderTexture> Pending
    {
        get
        {
            _pending.RemoveAll(static t => t.IsDestroyed);
            _filled.RemoveWhere(static t => t.IsDestroyed);
            return _pending;
        }
    }

    /// <summary>For the drawing host: <paramref name="picture"/> now holds a presented frame.</summary>
    public void Filled(RenderTexture picture)
    {
        _pending.Remove(picture);
        if (!picture.IsDestroyed) _filled.Add(picture);
    }
}
