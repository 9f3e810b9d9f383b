using Content.Art;

namespace Desktop.Window;

/// <summary>
/// The physically based surface of a material as the high preset's shader takes it: roughness,
/// metalness, opacity and whether it is the studio floor (which takes the contact shadow). A material
/// without them is a half-rough, non-metal, opaque surface.
/// </summary>
internal static class SurfaceProperties
{
    public const string ROUGHNESS = GunMaterials.ROUGHNESS;
    public const string METALNESS = GunMaterials.METALNESS;
    public const string OPACITY = GunMaterials.OPACITY;
    public const string FLOOR = Content.Studio.StudioBackdrop.FLOOR_PROPERTY;

    public static Vector4 Of(Material? m)
    {
        if (m is null) return new Vector4(GunMaterials.DEFAULT_ROUGHNESS, GunMaterials.DEFAULT_METALNESS, 1, 0);
        return new Vector4(
            Read(m, ROUGHNESS, GunMaterials.DEFAULT_ROUGHNESS),
            Read(m, METALNESS, GunMaterials.DEFAULT_METALNESS),
            Read(m, OPACITY, 1f),
            Read(m, FLOOR, 0f));
    }

    private static float Read(Material m, string property, float fallback)
    {
        if (!m.TryGetFloat(property, out var v)) return fallback;
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }
}
