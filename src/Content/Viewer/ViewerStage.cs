using Content.Studio;

namespace Content.Viewer;

/// <summary>The viewer's stage: a slate backdrop, a warm key light, a cool fill and a rim from behind.</summary>
internal static class ViewerStage
{
    public static readonly Color BACKDROP = new(0.30f, 0.33f, 0.36f, 1f);
    /// <summary>The studio floor under the turntable and the backdrop's wall behind it (metres).</summary>
    public const float FLOOR_HEIGHT = -0.22f;
    public const float WALL_DISTANCE = 2.2f;

    /// <summary>The camera's vertical view angle, in degrees.</summary>
    public const float FIELD_OF_VIEW = 30f;

    public static void AddLights()
    {
        StudioLights.Add("Key Light", 1.25f, new Color(1f, 0.96f, 0.88f, 1f), 38, 28);
        StudioLights.Add("Fill Light", 0.55f, new Color(0.80f, 0.86f, 1f, 1f), 12, -130);
        StudioLights.Add("Rim Light", 0.45f, Color.white, -20, 170);
    }
}
