using Platform.Meshes;
using static Content.Guns.Shapes;

namespace Content.Guns;

/// <summary>Iron sights and optics, standing on the receiver rail (y = rail top).</summary>
internal static class SightShapes
{
    /// <summary>Where the front sight of an iron-sight set stands, over the handguard.</summary>
    public static float FrontSightX(RifleFrame f) => f.HandguardStart + 0.17f * f.HandguardScale;

    /// <summary>Top of the handguard rails, where a front sight stands.</summary>
    public static float HandguardTop(RifleFrame f) => HandguardShapes.QuadRadius(f) * MathF.Cos(MathF.PI / 8) + RAIL_BASE + RAIL_TOOTH - 0.0005f;

    /// <summary>The detachable carry handle with its rear sight, and a fixed front post on the handguard.</summary>
    public static MeshBuilder CarryHandle(RifleFrame f)
    {
        var b = new MeshBuilder();
        var y = f.RailTop;
        var L = f.LengthScale;
        Vector2[] handle =
        [
            new(0.010f * L, 0), new(0.170f * L, 0), new(0.168f * L, 0.012f), new(0.152f * L, 0.040f), new(0.062f * L, 0.044f),
            new(0.052f * L, 0.058f), new(0.020f * L, 0.058f), new(0.014f * L, 0.050f), new(0.010f * L, 0.012f),
        ];
        Vector2[] grip = [new(0.068f * L, 0.012f), new(0.146f * L, 0.012f), new(0.140f * L, 0.031f), new(0.072f * L, 0.033f)];
        b.Extrude(Profile2D.Transform(handle, new Vector2(0, y)), 0.021f, 0.003f, [Profile2D.Transform(grip, new Vector2(0, y))]);
        // Rear sight: windage drum on the right and the aperture leaf.
        b.Cylinder(0.007f, 0.0105f, 0.016f, 14, 0.001f, Sideways(new Vector3(0.034f * L, y + 0.050f, 0)));
        b.Extrude(Profile2D.Circle(new Vector2(0.028f * L, y + 0.064f), 0.0045f, 10), 0.0025f, 0.0006f, [Profile2D.Circle(new Vector2(0.028f * L, y + 0.064f), 0.0012f, 8)]);
        b.AddBox(new Vector3(0.028f * L, y + 0.059f, 0), new Vector3(0.004f, 0.004f, 0.006f), 0.0008f);
        // Clamp knobs on the left.
        b.Cylinder(0.006f, 0.0105f, 0.016f, 12, 0.001f, Sideways(new Vector3(0.09f * L, y + 0.006f, -0.027f)));
        FrontPost(b, f, withEars: true);
        return b;
    }

    /// <summary>Folding iron sights: a rear aperture leaf and a front post between ears, both standing up.</summary>
    public static MeshBuilder FlipUp(RifleFrame f)
    {
        var b = new MeshBuilder();
        var y = f.RailTop;
        b.AddBox(new Vector3(0.030f, y + 0.005f, 0), new Vector3(0.030f, 0.010f, 0.024f), 0.002f);
        Vector2[] leaf = [new(0.020f, y + 0.009f), new(0.036f, y + 0.009f), new(0.034f, y + 0.032f), new(0.030f, y + 0.036f), new(0.024f, y + 0.036f), new(0.021f, y + 0.032f)];
        b.Extrude(leaf, 0.006f, 0.0012f, [Profile2D.Circle(new Vector2(0.027f, y + 0.028f), 0.002f, 10)]);
        // Protective wings either side of the leaf.
        foreach (var z in new[] { -0.009f, 0.009f })
            b.Extrude([new(0.018f, y + 0.009f), new(0.040f, y + 0.009f), new(0.034f, y + 0.026f), new(0.024f, y + 0.026f)], 0.003f, 0.0008f, null, At(0, 0, z));
        FrontPost(b, f, withEars: false);
        return b;
    }

    private static void FrontPost(MeshBuilder b, RifleFrame f, bool withEars)
    {
        var x = FrontSightX(f);
        var y = HandguardTop(f);
        b.AddBox(new Vector3(x, y + 0.005f, 0), new Vector3(0.028f, 0.010f, 0.024f), 0.002f);
        Vector2[] tower = [new(x - 0.012f, y + 0.009f), new(x + 0.012f, y + 0.009f), new(x + 0.006f, y + 0.040f), new(x - 0.006f, y + 0.040f)];
        var window = Profile2D.RoundedRect(x - 0.003f, y + 0.018f, 0.006f, 0.018f, 0.002f, 2);
        b.Extrude(tower, withEars ? 0.016f : 0.012f, 0.0015f, [window]);
        b.AddBox(new Vector3(x, y + 0.029f, 0), new Vector3(0.0022f, 0.018f, 0.0022f), 0.0004f);
    }

    /// <summary>A tube red dot on a riser: body, hood, turrets. The lens is the second mesh.</summary>
    public static (MeshBuilder body, MeshBuilder lens) RedDot(RifleFrame f)
    {
        var b = new MeshBuilder();
        var y = f.RailTop;
        var x = 0.070f * f.LengthScale;
        b.AddBox(new Vector3(x + 0.030f, y + 0.008f, 0), new Vector3(0.050f, 0.016f, 0.026f), 0.003f);
        b.Cylinder(0.006f, 0.0125f, 0.019f, 12, 0.001f, Sideways(new Vector3(x + 0.030f, y + 0.006f, 0)));
        var cy = y + 0.016f + 0.017f;
        b.Lathe([new(0, 0.0175f), new(0.003f, 0.0185f), new(0.012f, 0.0185f), new(0.016f, 0.0165f), new(0.052f, 0.0165f), new(0.056f, 0.0185f), new(0.068f, 0.0185f), new(0.068f, 0.0155f), new(0.064f, 0.0155f)], 28, At(x - 0.004f, cy, 0));
        b.Cylinder(0.0075f, 0.0150f, 0.0255f, 16, 0.0012f, Upright(new Vector3(x + 0.030f, cy, 0)));
        b.Cylinder(0.0075f, 0.0150f, 0.0255f, 16, 0.0012f, Sideways(new Vector3(x + 0.030f, cy, 0)));
        var lens = new MeshBuilder();
        lens.Cylinder(0.0155f, 0, 0.0015f, 24, 0f, At(x + 0.058f, cy, 0));
        lens.Cylinder(0.0155f, 0, 0.0015f, 24, 0f, At(x + 0.004f, cy, 0));
        return (b, lens);
    }

    /// <summary>Height of the scope's axis above the rail top.</summary>
    public const float SCOPE_HEIGHT = 0.034f;

    /// <summary>A variable-power scope: eyepiece, tube with turrets and a power ring, objective bell. Lenses are the second mesh.</summary>
    public static (MeshBuilder body, MeshBuilder lens) Scope(RifleFrame f)
    {
        var b = new MeshBuilder();
        var cy = f.RailTop + SCOPE_HEIGHT;
        var x0 = -0.030f;
        var tube = 0.0127f;
        b.Lathe([
            new(0, 0.019f), new(0.004f, 0.020f), new(0.040f, 0.020f), new(0.042f, 0.0195f), new(0.046f, 0.0195f), new(0.048f, 0.020f), new(0.056f, 0.020f),
            new(0.072f, tube), new(0.215f, tube), new(0.255f, 0.0245f), new(0.300f, 0.0245f), new(0.304f, 0.0235f), new(0.304f, 0.0205f), new(0.300f, 0.0205f),
        ], 32, At(x0, cy, 0));
        b.Lathe([new(0.020f, 0.0168f), new(0.030f, 0.0168f)], 24, At(x0, cy, 0)); // throw lever ring
        var turretX = x0 + 0.145f;
        b.Lathe([new(0, 0.0105f), new(0.004f, 0.0105f), new(0.0045f, 0.0125f), new(0.021f, 0.0125f), new(0.023f, 0.0110f)], 20, Upright(new Vector3(turretX, cy + 0.009f, 0)));
        b.Lathe([new(0, 0.0105f), new(0.004f, 0.0105f), new(0.0045f, 0.0125f), new(0.018f, 0.0125f), new(0.020f, 0.0110f)], 20, Sideways(new Vector3(turretX, cy, 0.009f)));
        b.Lathe([new(0, 0.011f), new(0.008f, 0.011f)], 20, Sideways(new Vector3(turretX, cy, -0.016f)));
        b.AddBox(new Vector3(turretX, cy, 0), new Vector3(0.040f, 0.020f, 0.020f), 0.006f); // saddle
        var lens = new MeshBuilder();
        lens.Cylinder(0.0205f, x0 + 0.300f, x0 + 0.3015f, 28, 0f, At(0, cy, 0));
        lens.Cylinder(0.0190f, x0 + 0.0015f, x0 + 0.003f, 28, 0f, At(0, cy, 0));
        return (b, lens);
    }

    /// <summary>Scope mounts: two rings, a one-piece cantilever, or rings with quick-detach levers.</summary>
    public static MeshBuilder ScopeMount(RifleFrame f, string style)
    {
        var b = new MeshBuilder();
        var y = f.RailTop;
        var cy = y + SCOPE_HEIGHT;
        var ringXs = new[] { 0.060f, 0.150f };
        foreach (var x in ringXs)
        {
            b.Extrude(Profile2D.Circle(new Vector2(0, 0), 0.0165f, 24), 0.013f, 0.0015f, [Profile2D.Circle(Vector2.Zero, 0.0127f, 24)], Matrix4x4.CreateRotationY(MathF.PI / 2) * At(x, cy, 0));
            if (style != "Cantilever")
            {
                Vector2[] stand = [new(x - 0.009f, y), new(x + 0.009f, y), new(x + 0.006f, cy - 0.013f), new(x - 0.006f, cy - 0.013f)];
                b.Extrude(stand, 0.024f, 0.002f);
            }
            b.AddBox(new Vector3(x, cy + 0.0168f, 0), new Vector3(0.013f, 0.0035f, 0.020f), 0.001f); // ring cap
        }
        if (style == "Cantilever")
        {
            Vector2[] beam = [new(0.030f, y), new(0.120f, y), new(0.125f, y + 0.006f), new(0.170f, cy - 0.012f), new(0.040f, cy - 0.012f), new(0.030f, y + 0.008f)];
            b.Extrude(beam, 0.024f, 0.002f, [Profile2D.RoundedRect(0.060f, y + 0.008f, 0.050f, 0.008f, 0.003f, 2)]);
        }
        if (style == "QuickDetach")
            foreach (var x in ringXs)
            {
                var lever = Profile2D.RoundedRect(x - 0.016f, y + 0.001f, 0.030f, 0.007f, 0.0032f, 3);
                b.Extrude(lever, 0.004f, 0.001f, null, At(0, 0, -0.015f));
            }
        return b;
    }
}
