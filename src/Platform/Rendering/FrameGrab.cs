namespace Platform;

/// <summary>
/// Keeps a presented frame as a picture, so a screen can leave its last look on show while the next
/// screen comes in under it. A screen asks for the frame presented next (<see cref="NextFrame"/>); the
/// drawing host draws that frame into the texture it got, puts it on the screen from there and marks it
/// filled, so keeping it costs no read of the screen back. A run without a drawing host (headless) never
/// fills it: check <see cref="IsFilled"/> before showing it. Destroying the texture forgets it.
/// <para>Making a screen-sized picture on the graphics card takes a moment: a screen that will keep a
/// frame can <see cref="Prepare"/> one while nothing is waiting (behind a loading panel), and the grab
/// then takes it.</para>
/// </summary>
public sealed class FrameGrab
{
    private readonly List<RenderTexture> _pending = new();
    private readonly HashSet<RenderTexture> _filled = new(ReferenceEqualityComparer.Instance);
    private RenderTexture? _spare;

    /// <summary>The run's grabs.</summary>
    public static FrameGrab Of(GameHost host) => host.Service<FrameGrab>();

    /// <summary>
    /// A texture the size of the screen that the next presented frame is drawn into (asked in a
    /// frame's update, it holds that frame as drawn). A prepared picture of that size is used first;
    /// one of another size is dropped.
    /// </summary>
    public static RenderTexture NextFrame()
    {
        var host = GameHost.Current;
        var grabs = Of(host);
        var picture = grabs.TakeSpare(host.ScreenSize) ?? NewPicture(host.ScreenSize);
        // Without a drawing host nothing takes them: forget those already given up.
        grabs._pending.RemoveAll(static t => t.IsDestroyed);
        grabs._pending.Add(picture);
        return picture;
    }

    /// <summary>
    /// Readies a picture the size of the screen for the next <see cref="NextFrame"/>: the drawing host
    /// makes its place on the graphics card after the frame it presents next. One is kept at most; a
    /// prepared one of another size (the window was resized) is replaced.
    /// </summary>
    public static void Prepare()
    {
        var host = GameHost.Current;
        var grabs = Of(host);
        if (grabs._spare is { IsDestroyed: false } spare && Fits(spare, host.ScreenSize)) return;
        grabs.DropSpare();
        grabs._spare = NewPicture(host.ScreenSize);
    }

    /// <summary>For the drawing host: the prepared picture waiting for its place on the graphics card, if any.</summary>
    public RenderTexture? Spare => _spare is { IsDestroyed: false } s ? s : null;

    /// <summary>True once a drawing host has drawn a frame into <paramref name="picture"/>.</summary>
    public static bool IsFilled(RenderTexture picture) => !picture.IsDestroyed && Of(GameHost.Current)._filled.Contains(picture);

    /// <summary>For the drawing host: the textures waiting for the frame it is drawing.</summary>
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

    private static RenderTexture NewPicture(Vector2 size) =>
        new(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y)) { name = "Frame Grab" };

    private static bool Fits(RenderTexture t, Vector2 size) => t.width == Math.Max(1, (int)size.X) && t.height == Math.Max(1, (int)size.Y);

    /// <summary>The prepared picture when it fits; one of another size is of no more use and goes.</summary>
    private RenderTexture? TakeSpare(Vector2 size)
    {
        var spare = Spare;
        if (spare is not null && !Fits(spare, size)) spare = null;
        if (spare is null) DropSpare();
        _spare = null;
        return spare;
    }

    private void DropSpare()
    {
        if (_spare is { IsDestroyed: false } old) Object.Destroy(old);
        _spare = null;
    }
}
