namespace Platform;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

/// <summary>
/// A light for the lit shader. A directional light shines along its object's forward (+Z); a point
/// light shines from its position and fades to nothing at <see cref="range"/>. The desktop uses the
/// brightest few lights of the frame.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        LiveSet<Light>.Of(GameHost.Current).Add(this);
    }

    /// <summary>Enabled lights on active objects, in creation order.</summary>
    public static Light[] GetLights() => LiveSet<Light>.Of(GameHost.Current).Live().Where(l => l.isActiveAndEnabled).ToArray();

    /// <summary>Fills <paramref name="into"/> with what <see cref="GetLights()"/> lists, and makes no garbage (for every frame). Returns the count.</summary>
    public static int GetLights(List<Light> into)
    {
        into.Clear();
        var live = LiveSet<Light>.Of(GameHost.Current).Live();
        for (var i = 0; i < live.Count; i++)
            if (live[i].isActiveAndEnabled) into.Add(live[i]);
        return into.Count;
    }

    /// <summary>Colour of the light of the whole scene where no light reaches; the desktop adds it to every surface.</summary>
    public static Color ambientLight
    {
        get => GameHost.Current.Service<AmbientSettings>().Color;
        set => GameHost.Current.Service<AmbientSettings>().Color = value;
    }

    internal sealed class AmbientSettings
    {
        public Color Color = new(0.32f, 0.33f, 0.36f, 1f);
    }
}
