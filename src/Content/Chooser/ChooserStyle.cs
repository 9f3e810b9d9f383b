/*
 * Fixed RGBA colours with channels from 0 to 1, set once at type initialisation and readonly, so a
 * new value needs an edit here.
 */
namespace Content.Chooser;

/// <summary>The chooser's colours, shared by its scene and the gun preview.</summary>
internal static class ChooserStyle
{
    public static readonly Color Background = new(0.085f, 0.095f, 0.105f, 1f);
    public static readonly Color Band = new(0.13f, 0.14f, 0.155f, 1f);
    /// <summary>
    /// The only colour here with alpha below 1: blended normally, 4% of what lies behind shows
    /// through.
    /// </summary>
    public static readonly Color Card = new(0.15f, 0.165f, 0.18f, 0.96f);
    public static readonly Color Stage = new(0.44f, 0.46f, 0.47f, 1f);
    public static readonly Color Floor = new(0.36f, 0.375f, 0.385f, 1f);
    public static readonly Color Ink = new(0.93f, 0.91f, 0.86f, 1f);
    public static readonly Color Dim = new(0.62f, 0.64f, 0.64f, 1f);
    public static readonly Color Accent = new(0.93f, 0.62f, 0.17f, 1f);
    public static readonly Color AccentInk = new(0.10f, 0.08f, 0.05f, 1f);
    public static readonly Color Track = new(0.26f, 0.28f, 0.30f, 1f);
    /// <summary>
    /// Just 0.02 below Track in each channel.
    /// </summary>
    public static readonly Color Idle = new(0.24f, 0.26f, 0.28f, 1f);
}
