namespace Platform;

/// <summary>Finds the text measurer of a run: the desktop's real font, or the approximate one.</summary>
public static class TextMeasure
{
    private static readonly ApproximateTextMeasurer s_approximate = new();

    public static ITextMeasurer Of(GameHost host) =>
        host.TryGetService<ITextMeasurer>(out var m) && m is not null ? m : s_approximate;

    public static ITextMeasurer Current => Of(GameHost.Current);
}
