namespace Content.Guns;

/// <summary>
/// The measurements one rifle family is drawn to, in metres. The gun lies along +X (muzzle forward),
/// +Y is up, +Z is the rifle's right side (ejection port side); the bore runs along y = 0 and x = 0 is
/// the rear face of the upper receiver, where stocks attach.
/// </summary>
/// <remarks>
/// The .308 family is drawn from the same receiver outlines stretched by <see cref="LengthScale"/> and
/// <see cref="HeightScale"/>, because .308 receivers of this pattern are the same design grown to a longer,
/// fatter cartridge; rails, pins and screws keep their true size. Its port is longer still
/// (<see cref="PortScale"/>), and its furniture is its own.
/// </remarks>
public sealed record RifleFrame(
    string Id,
    float LengthScale,
    float HeightScale,
    float WidthScale,
    float[] BarrelInches,
    float HandguardScale,
    bool ForwardAssist,
    bool StraightMagazine,
    float PortScale = 1f,
    bool BattleFurniture = false)
{
    public const float INCH = 0.0254f;

    public static readonly RifleFrame Ar15 = new("Ar15", 1f, 1f, 1f, [14.5f, 16f, 18f], 1f, ForwardAssist: true, StraightMagazine: false);

    /// <summary>
    /// The .308: a longer, taller receiver with a longer ejection port, its own battle-rifle handguards and
    /// stocks (<see cref="BattleFurniture"/>) and straight box magazines, so it reads apart from the AR-15
    /// by its outline alone.
    /// </summary>
    public static readonly RifleFrame Ar308 = new("Ar308", 1.24f, 1.16f, 1.1f, [16f, 18f, 20f], 1.1f, ForwardAssist: false, StraightMagazine: true,
        PortScale: 1.3f, BattleFurniture: true);

    /// <summary>A point of the AR-15 outline, stretched to this family.</summary>
    public Vector2 P(float x, float y) => new(x * LengthScale, y * HeightScale);

    public float X(float x) => x * LengthScale;
    public float Y(float y) => y * HeightScale;
    public float W(float z) => z * WidthScale;

    public float UpperLength => X(0.186f);
    public float UpperHalfWidth => W(0.0135f);
    public float LowerHalfWidth => W(0.012f);

    /// <summary>Top of the receiver body, where the rail sits.</summary>
    public float ReceiverTop => Y(0.017f);

    /// <summary>Top of the rail's teeth: the seat of sights and mounts.</summary>
    public float RailTop => ReceiverTop + 0.0085f;

    /// <summary>Face of the bolt; barrel lengths are measured from here.</summary>
    public float BoltFace => UpperLength - X(0.066f);

    public float MuzzleX(float inches) => BoltFace + inches * INCH;

    public float HandguardStart => UpperLength + 0.006f;

    /// <summary>Where the top of the magazine sits: rear and front of the magazine well, and its lower lip.</summary>
    public float MagwellRear => X(0.098f);
    public float MagwellFront => X(0.165f);
    public float MagwellBottom => Y(-0.084f);
    public float MagTop => Y(-0.028f);

    /// <summary>Top of the pistol grip, under the rear of the lower receiver.</summary>
    public Vector2 GripAnchor => P(0.030f, -0.044f);

    /// <summary>The trigger's pivot pin.</summary>
    public Vector2 TriggerPivot => P(0.066f, -0.036f);
}
