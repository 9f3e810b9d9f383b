/*
 * Holds fixed RGBA colours with channels from 0 to 1; only Card and Idle have alpha below 1,
 * letting a little of what lies behind them show through.
 */
namespace Content.Simulation;

/// <summary>The range interface's colours: the game's dark cards and warm accent.</summary>
internal static class RangeStyle
{
    public static readonly Color Card = new(0.10f, 0.11f, 0.12f, 0.88f);
    public static readonly Color Ink = new(0.93f, 0.91f, 0.86f, 1f);
    public static readonly Color Dim = new(0.70f, 0.71f, 0.70f, 1f);
    public static readonly Color Accent = new(0.93f, 0.62f, 0.17f, 1f);
    /// <summary>
    /// Near-black, because the pale Ink would stand out far less against the bright Accent.
    /// </summary>
    public static readonly Color AccentInk = new(0.10f, 0.08f, 0.05f, 1f);
    public static readonly Color Idle = new(0.20f, 0.22f, 0.24f, 0.94f);
    public static readonly Color Picked = new(0.36f, 0.40f, 0.44f, 1f);
    public static readonly Color Warn = new(0.90f, 0.78f, 0.30f, 1f);
}
