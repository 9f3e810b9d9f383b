using Platform.Meshes;
using static Content.Guns.Shapes;

namespace Content.Guns;

/// <summary>Handguards around the barrel and the rail covers that can go on a quad rail.</summary>
internal static class HandguardShapes
{
    public const float QUAD_LENGTH = 0.26f;
    public const float SLOTTED_LENGTH = 0.285f;
    public const float CLASSIC_LENGTH = 0.178f;

    public static float QuadRadius(RifleFrame f) => f.W(0.0245f);

    public static float SlottedRadius(RifleFrame f) => f.W(0.0215f);

    public static float ClassicRadius(RifleFrame f) => f.W(0.0235f);

    /// <summary>A four-sided rail: an octagonal tube with a slotted rail on top, bottom and both sides.</summary>
    public static MeshBuilder QuadRail(RifleFrame f)
    {
        var b = new MeshBuilder();
        var x0 = f.HandguardStart;
        var len = QUAD_LENGTH * f.HandguardScale;
        var r = QuadRadius(f);
        b.Lathe([new(x0, r * 0.8f), new(x0 + 0.004f, r), new(x0 + len - 0.003f, r), new(x0 + len, r * 0.9f)], 8, startDeg: 22.5f);
        var apothem = r * MathF.Cos(MathF.PI / 8);
        foreach (var deg in new[] { 0f, 90f, 180f, 270f })
            Rail(b, x0 + 0.006f, x0 + len - 0.004f, At(0, apothem - 0.0005f, 0) * Matrix4x4.CreateRotationX(deg * MathEx.DEG2RAD));
        // Clamp ring where the handguard meets the barrel nut.
        b.Lathe([new(x0 - 0.004f, r * 0.78f), new(x0 + 0.012f, r * 0.78f)], 16);
        // The clamp's cap screws on the four bevelled faces between the rails.
        foreach (var deg in new[] { 45f, 135f, 225f, 315f })
            CapScrew(b, 0.0023f, 0.0018f, Upright(new Vector3(x0 + 0.011f, apothem, 0)) * Matrix4x4.CreateRotationX(deg * MathEx.DEG2RAD));
        return b;
    }

    /// <summary>Rail covers for the quad rail: ladder strips or full panels on the sides and bottom.</summary>
    public static MeshBuilder RailCovers(RifleFrame f, bool panels)
    {
        var b = new MeshBuilder();
        var x0 = f.HandguardStart;
        var len = QUAD_LENGTH * f.HandguardScale;
        var r = QuadRadius(f);
        var apothem = r * MathF.Cos(MathF.PI / 8);
        foreach (var deg in new[] { 90f, 180f, 270f })
        {
            var place = At(0, apothem - 0.0005f, 0) * Matrix4x4.CreateRotationX(deg * MathEx.DEG2RAD);
            if (panels)
            {
                b.AddBox(new Vector3(x0 + 0.015f + (len - 0.05f) / 2, RAIL_BASE + RAIL_TOOTH * 0.6f, 0), new Vector3(len - 0.05f, 0.0075f, RAIL_WIDTH * 1.25f), 0.0025f, place);
            }
            else
            {
                for (var x = x0 + 0.012f; x + 0.012f < x0 + len - 0.008f; x += 0.020f)
                    b.AddBox(new Vector3(x + 0.008f, RAIL_BASE + RAIL_TOOTH * 0.5f, 0), new Vector3(0.016f, 0.0065f, RAIL_WIDTH * 1.15f), 0.0018f, place);
            }
        }
        return b;
    }

    /// <summary>A slim free-float handguard: octagonal, rail on top only. The dark slots are a separate mesh.</summary>
    public static (MeshBuilder body, MeshBuilder slots) Slotted(RifleFrame f)
    {
        var b = new MeshBuilder();
        var x0 = f.HandguardStart;
        var len = SLOTTED_LENGTH * f.HandguardScale;
        var r = SlottedRadius(f);
        b.Lathe([new(x0, r * 0.85f), new(x0 + 0.006f, r), new(x0 + len - 0.006f, r), new(x0 + len, r * 0.88f)], 8, startDeg: 22.5f);
        var apothem = r * MathF.Cos(MathF.PI / 8);
        Rail(b, x0 + 0.004f, x0 + len - 0.004f, At(0, apothem - 0.0004f, 0));
        // Cap screws on both sides: the clamp at the back, the barrel-nut lock at the front.
        foreach (var deg in new[] { 90f, 270f })
            foreach (var x in new[] { x0 + 0.010f, x0 + len - 0.010f })
                CapScrew(b, 0.0021f, 0.0016f, Upright(new Vector3(x, apothem, 0)) * Matrix4x4.CreateRotationX(deg * MathEx.DEG2RAD));
        var s = new MeshBuilder();
        foreach (var deg in new[] { 45f, 90f, 135f, 180f, 225f, 270f, 315f })
            Slots(s, x0 + 0.02f, x0 + len - 0.02f, 0.032f, 0.008f, 0.0072f, At(0, apothem, 0) * Matrix4x4.CreateRotationX(deg * MathEx.DEG2RAD));
        return (b, s);
    }

    /// <summary>The classic round handguard: ribbed halves between a delta ring and a cap, with the A-frame front sight.</summary>
    public static MeshBuilder Classic(RifleFrame f)
    {
        var b = new MeshBuilder();
        var x0 = f.HandguardStart + 0.012f;
        var len = CLASSIC_LENGTH * f.HandguardScale;
        var r = ClassicRadius(f);
        var ribs = new List<Vector2>();
        const int RIBS = 18;
        for (var i = 0; i < RIBS; i++)
        {
            var a0 = MathF.Tau * i / RIBS;
            var a1 = MathF.Tau * (i + 0.45f) / RIBS;
            var a2 = MathF.Tau * (i + 0.55f) / RIBS;
            ribs.Add(new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r);
            ribs.Add(new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r);
            ribs.Add(new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r * 0.93f);
            ribs.Add(new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * r * 0.93f);
            ribs.Add(new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * r);
        }
        b.Extrude(Profile2D.Clean(ribs), len, 0.002f, [Profile2D.Circle(Vector2.Zero, r * 0.55f, 16)], CrossSection(x0 + len / 2));
        // Delta ring and handguard cap.
        b.Lathe([new(x0 - 0.016f, r * 0.7f), new(x0 - 0.014f, r * 1.12f), new(x0 - 0.002f, r * 1.16f), new(x0 + 0.002f, r * 1.02f), new(x0 + 0.002f, r * 0.6f)], 24);
        b.Lathe([new(x0 + len - 0.002f, r * 0.6f), new(x0 + len - 0.002f, r * 1.02f), new(x0 + len + 0.006f, r * 0.9f), new(x0 + len + 0.008f, r * 0.5f)], 24);
        FrontSightBase(b, f, x0 + len + 0.014f);
        return b;
    }

    public const float WOODEN_LENGTH = 0.25f;

    public static float WoodenRadius(RifleFrame f) => f.W(0.0275f);

    /// <summary>
    /// The .308's wooden handguard: a thick, tapered fore-end with finger grooves under a vented steel top
    /// cover, ending in a ring and the gas block.
    /// </summary>
    public static MeshBuilder Wooden(RifleFrame f)
    {
        var b = new MeshBuilder();
        var x0 = f.HandguardStart + 0.004f;
        var len = WOODEN_LENGTH * f.HandguardScale;
        var r = WoodenRadius(f);
        var profile = new List<Vector2> { new(x0, r * 0.75f), new(x0 + 0.008f, r * 1.06f) };
        // Four finger grooves along the middle, then the taper to the nose.
        for (var i = 0; i < 4; i++)
        {
            var gx = x0 + len * (0.28f + i * 0.11f);
            profile.AddRange([new(gx, r * 1.04f), new(gx + 0.012f, r * 0.96f), new(gx + 0.024f, r * 1.03f)]);
        }
        profile.AddRange([new(x0 + len - 0.02f, r * 0.9f), new(x0 + len, r * 0.8f)]);
        b.Lathe(profile, 20, Matrix4x4.CreateScale(1f, 1.12f, 1f));
        // Vented top cover: a flat plate along the top with a row of holes shown as bosses.
        b.AddBox(new Vector3(x0 + len * 0.45f, r * 1.18f, 0), new Vector3(len * 0.8f, 0.004f, r * 1.1f), 0.0012f);
        for (var x = x0 + len * 0.1f; x < x0 + len * 0.82f; x += 0.024f)
            b.AddBox(new Vector3(x, r * 1.18f + 0.0022f, 0), new Vector3(0.010f, 0.0012f, r * 0.7f), 0.0004f);
        // The screws that hold the fore-end to its liner, one each side near the receiver.
        foreach (var deg in new[] { 90f, 270f })
            CapScrew(b, 0.0026f, 0.0014f, Upright(new Vector3(x0 + 0.018f, r * 1.045f, 0)) * Matrix4x4.CreateRotationX(deg * MathEx.DEG2RAD));
        // Ring at the front and the gas block behind the muzzle.
        b.Lathe([new(x0 + len, r * 0.7f), new(x0 + len + 0.003f, r * 0.86f), new(x0 + len + 0.014f, r * 0.86f), new(x0 + len + 0.016f, r * 0.6f)], 20);
        var block = x0 + len + 0.03f;
        b.Lathe([new(block - 0.014f, f.W(0.0135f)), new(block + 0.014f, f.W(0.0135f))], 16);
        return b;
    }

    /// <summary>The A-frame front sight on the gas block, with its protected post.</summary>
    public static void FrontSightBase(MeshBuilder b, RifleFrame f, float x)
    {
        var rb = f.W(0.0125f);
        Vector2[] frame =
        [
            new(-0.012f, -rb), new(0.012f, -rb), new(0.014f, 0f), new(0.010f, rb), new(0.004f, 0.030f), new(0.004f, 0.058f),
            new(0f, 0.062f), new(-0.004f, 0.058f), new(-0.006f, 0.030f), new(-0.012f, rb),
        ];
        Vector2[] window = [new(-0.001f, 0.034f), new(0.001f, 0.034f), new(0.001f, 0.054f), new(-0.001f, 0.054f)];
        b.Extrude(Profile2D.Transform(frame, new Vector2(x, 0)), 0.014f, 0.002f, [Profile2D.Transform(window, new Vector2(x, 0))]);
        b.Lathe([new(x - 0.012f, rb), new(x + 0.012f, rb)], 16);
        b.AddBox(new Vector3(x, 0.045f, 0), new Vector3(0.0025f, 0.022f, 0.0025f), 0.0005f);
        // The sling swivel under the frame.
        b.Extrude(Profile2D.Circle(Vector2.Zero, 0.008f, 12), 0.002f, 0f, [Profile2D.Circle(Vector2.Zero, 0.006f, 12)], At(x + 0.002f, -rb - 0.008f, 0));
    }
}
