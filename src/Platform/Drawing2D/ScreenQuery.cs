namespace Platform;

/// <summary>
/// An element of the interface as a player sees it: its label (the text it shows), its path in the
/// scene (names from the top down joined by "/"), where it is on screen in pixels with the origin at
/// the top left (y down, as in the <see cref="DrawList"/>), and whether it takes clicks now.
/// </summary>
public readonly record struct ScreenElement(string Label, string Path, Rect ScreenRect, bool Interactable);

/// <summary>
/// What is on screen, for the script runner and end-to-end tests. By default the interface's own
/// elements and the draw list's texts (<see cref="InterfaceScreenQuery"/>); a host can install another
/// with <c>host.SetService&lt;IScreenQuery&gt;(...)</c>.
/// Results describe the last completed frame and only elements that are visible: active, inside the
/// screen and not hidden by a clip or a transparent group.
/// </summary>
public interface IScreenQuery
{
    /// <summary>Visible buttons, tiles and other pointer targets whose label reads <paramref name="label"/> (rich-text tags ignored), topmost first.</summary>
    IReadOnlyList<ScreenElement> FindByLabel(string label);

    /// <summary>The visible element at a scene path, or null.</summary>
    ScreenElement? FindByPath(string path);

    /// <summary>Every visible text on screen, in drawing order.</summary>
    IReadOnlyList<string> VisibleTexts();
}

/// <summary>Finds the screen query of a run.</summary>
public static class ScreenQuery
{
    /// <summary>The installed query, or one over the run's interface and draw list.</summary>
    public static IScreenQuery Of(GameHost host)
    {
        if (host.TryGetService<IScreenQuery>(out var q) && q is not null) return q;
        q = new InterfaceScreenQuery(host);
        host.SetService(q);
        return q;
    }
}
