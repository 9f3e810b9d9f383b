using Platform.Meshes;
using static Content.Guns.Shapes;

namespace Content.Guns;

/// <summary>Barrels and the devices screwed onto their muzzles. Muzzle devices are drawn with x = 0 at the muzzle.</summary>
internal static class BarrelShapes
{
    /// <summary>Length of the thread that muzzle devices cover.</summary>
    public const float THREAD = 0.013f;

    /// <summary>A barrel from the front of the receiver to its muzzle, with the gas block under the handguard.</summary>
    public static MeshBuilder Barrel(RifleFrame f, float inches)
    {
        var b = new MeshBuilder();
        var x0 = f.UpperLength;
        var muzzle = f.MuzzleX(inches);
        var r = f.W(0.0100f);
        var gas = GasBlockX(f, inches);
        b.Lathe([
            new(x0, r * 1.12f), new(gas - 0.004f, r * 1.12f), new(gas, r), new(muzzle - THREAD - 0.002f, r * 0.93f),
            new(muzzle - THREAD, r * 0.74f), new(muzzle, r * 0.74f), new(muzzle, r * 0.32f), new(muzzle - 0.004f, r * 0.32f),
        ], 20);
        // Low-profile gas block with its two set screws.
        b.AddBox(new Vector3(gas + 0.012f, -0.001f, 0), new Vector3(0.024f, f.W(0.027f), f.W(0.026f)), 0.003f);
        return b;
    }

    /// <summary>Carbine gas length on short barrels, mid length on longer ones.</summary>
    public static float GasBlockX(RifleFrame f, float inches) => f.BoltFace + (inches < 15.5f ? 7.5f : 9.5f) * RifleFrame.INCH * f.HandguardScale;

    /// <summary>The birdcage flash hider: five slots round the front, closed at the bottom.</summary>
    public static (MeshBuilder body, MeshBuilder slots) FlashHider(RifleFrame f)
    {
        var b = new MeshBuilder();
        var r = f.W(0.0108f);
        b.Lathe([
            new(-THREAD, r * 0.9f), new(-THREAD + 0.001f, r), new(0.004f, r), new(0.005f, r * 0.9f), new(0.008f, r * 0.9f), new(0.009f, r),
            new(0.040f, r), new(0.042f, r * 0.92f), new(0.042f, r * 0.55f), new(0.030f, r * 0.55f),
        ], 20);
        var s = new MeshBuilder();
        for (var i = 0; i < 5; i++)
        {
            // Slots spread over the top and sides; the bottom stays solid so it does not kick up dust.
            var angle = (-90f + i * 45f) * MathEx.DEG2RAD;
            s.AddBox(new Vector3(0.025f, r - 0.0003f, 0), new Vector3(0.022f, 0.0016f, 0.0026f), 0.0006f, Matrix4x4.CreateRotationX(angle));
        }
        return (b, s);
    }

    /// <summary>A faceted compensator with ports on top and on the sides.</summary>
    public static (MeshBuilder body, MeshBuilder ports) Compensator(RifleFrame f)
    {
        var b = new MeshBuilder();
        var r = f.W(0.0125f);
        b.Lathe([new(-THREAD, r * 0.92f), new(-THREAD + 0.002f, r), new(0.046f, r), new(0.050f, r * 0.86f), new(0.050f, r * 0.5f), new(0.044f, r * 0.5f)], 8, startDeg: 22.5f);
        var p = new MeshBuilder();
        var apothem = r * MathF.Cos(MathF.PI / 8);
        foreach (var deg in new[] { 0f, 90f, -90f })
            for (var i = 0; i < 3; i++)
                p.AddBox(new Vector3(0.012f + i * 0.012f, apothem - 0.0003f, 0), new Vector3(0.0065f, 0.0014f, 0.007f), 0.0008f, Matrix4x4.CreateRotationX(deg * MathEx.DEG2RAD));
        return (b, p);
    }

    public static float SilencerRadius(RifleFrame f) => f.W(0.0195f);

    /// <summary>A silencer: threaded mount, long body with grip rings at the rear, chamfered front cap.</summary>
    public static MeshBuilder Silencer(RifleFrame f)
    {
        var b = new MeshBuilder();
        var r = SilencerRadius(f);
        var len = f.Id == "Ar308" ? 0.185f : 0.165f;
        var pts = new List<Vector2> { new(-THREAD, r * 0.7f), new(0.010f, r * 0.7f), new(0.014f, r * 0.96f), new(0.016f, r) };
        for (var i = 0; i < 4; i++)
        {
            var x = 0.020f + i * 0.006f;
            pts.Add(new(x, r)); pts.Add(new(x + 0.001f, r * 0.95f)); pts.Add(new(x + 0.003f, r * 0.95f)); pts.Add(new(x + 0.004f, r));
        }
        pts.AddRange([new(len - 0.010f, r), new(len - 0.004f, r * 0.86f), new(len, r * 0.84f), new(len, r * 0.3f), new(len - 0.003f, r * 0.3f)]);
        b.Lathe(pts, 28);
        return b;
    }
}
