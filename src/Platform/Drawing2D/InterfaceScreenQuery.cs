using Platform.UI;

namespace Platform;

/// <summary>
/// What a player sees: the interface's visible labels (with the buttons and tiles they belong to) and
/// the texts that scene code drew straight into the draw list.
/// </summary>
public sealed class InterfaceScreenQuery(GameHost host) : IScreenQuery
{
    private UiSystem? Ui => host.TryGetService<UiSystem>(out var ui) ? ui : null;

    public IReadOnlyList<ScreenElement> FindByLabel(string label)
    {
        if (Ui is not { } ui) return [];
        return ui.FindLabels(RichText.Strip(label).Trim())
            .Where(l => l.Target is not null)
            .Select(l => new ScreenElement(l.Text, PathOf(l.Target!.transform), l.TargetRect, l.Interactable))
            .ToList();
    }

    public ScreenElement? FindByPath(string path) =>
        Ui?.FindByPath(path.Trim().Trim('/')) is { } l ? new ScreenElement(l.Text, l.Path, l.TargetRect, l.Interactable) : null;

    public IReadOnlyList<string> VisibleTexts()
    {
        var texts = Ui?.VisibleLabels().Select(l => l.Text).ToList() ?? [];
        // The interface's own lines are already known whole (a rich text draws as several runs).
        foreach (var line in DrawList.Of(host).Texts)
            if (!texts.Any(t => t.Contains(line, StringComparison.Ordinal))) texts.Add(line);
        return texts;
    }

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var x = t; x is not null; x = x.parent) names.Add(x.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
