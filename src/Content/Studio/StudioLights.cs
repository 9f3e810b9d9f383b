namespace Content.Studio;

/// <summary>The directional lights a studio shot is lit by: a key, a fill and a rim, each set by its angles.</summary>
public static class StudioLights
{
    /// <summary>A directional light named <paramref name="name"/>, pointing down by <paramref name="pitch"/> and round by <paramref name="yaw"/> degrees.</summary>
    public static Light Add(string name, float intensity, Color color, float pitch, float yaw)
    {
        var light = new GameObject(name).AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = intensity;
        light.color = color;
        light.transform.rotation = MathEx.Euler(pitch, yaw, 0);
        return light;
    }
}
