using Platform.Meshes;
using static Content.Guns.Shapes;

namespace Content.Guns;

/// <summary>Stocks (drawn behind x = 0) and pistol grips (drawn around the grip's top, then tilted back).</summary>
internal static class StockShapes
{
    /// <summary>The receiver extension the sliding stocks ride on, with castle nut and end plate.</summary>
    public static void BufferTube(MeshBuilder b, RifleFrame f, float length)
    {
        var r = f.W(0.0145f);
        var y = f.Y(-0.002f);
        b.Lathe([new(-length, r * 0.8f), new(-length + 0.003f, r), new(-0.016f, r)], 20, At(0, y, 0));
        b.Lathe([new(-0.017f, r * 1.18f), new(-0.010f, r * 1.18f)], 8, At(0, y, 0), smoothAround: false);
        b.Lathe([new(-0.010f, r * 1.25f), new(-0.008f, r * 1.25f)], 20, At(0, y, 0));
        // The lock rail under the tube with its adjustment holes.
        b.AddBox(new Vector3(-length / 2 - 0.01f, y - r - 0.0015f, 0), new Vector3(length - 0.03f, 0.004f, 0.007f), 0.001f);
    }

    /// <summary>The sliding carbine stock on its tube, with sling slot, latch lever and rubber pad.</summary>
    public static (MeshBuilder body, MeshBuilder pad) Collapsible(RifleFrame f)
    {
        var b = new MeshBuilder();
        BufferTube(b, f, 0.205f);
        var body = Smooth([
            new(-0.090f, 0.019f), new(-0.180f, 0.022f), new(-0.255f, 0.026f), new(-0.266f, 0.027f), new(-0.270f, 0.018f),
            new(-0.272f, -0.110f), new(-0.262f, -0.116f), new(-0.248f, -0.108f), new(-0.200f, -0.058f), new(-0.140f, -0.032f), new(-0.100f, -0.025f), new(-0.090f, -0.018f),
        ], 3, 0, 4, 5, 6, 11);
        var slot = Profile2D.RoundedRect(-0.252f, -0.098f, 0.014f, 0.030f, 0.006f, 3);
        var window = Profile2D.Smooth([new(-0.232f, -0.030f), new(-0.175f, -0.020f), new(-0.205f, -0.052f), new(-0.236f, -0.080f)], 4);
        b.Extrude(Profile2D.Transform(body, Vector2.Zero, 0, 1f).Select(p => new Vector2(p.X, p.Y * f.HeightScale)).ToArray(), f.W(0.042f), 0.006f,
            [slot.Select(p => new Vector2(p.X, p.Y * f.HeightScale)).ToArray(), window.Select(p => new Vector2(p.X, p.Y * f.HeightScale)).ToArray()]);
        // Sleeve round the tube at the front of the stock.
        b.Lathe([new(-0.170f, f.W(0.0185f)), new(-0.166f, f.W(0.0205f)), new(-0.094f, f.W(0.0205f)), new(-0.090f, f.W(0.0185f))], 20, At(0, f.Y(-0.002f), 0));
        b.AddBox(new Vector3(-0.105f, f.Y(-0.030f), 0), new Vector3(0.030f, 0.008f, 0.012f), 0.002f); // latch lever
        var pad = new MeshBuilder();
        pad.Extrude(Profile2D.RoundedRect(-0.283f, f.Y(-0.119f), 0.013f, f.Y(0.149f), 0.005f, 3), f.W(0.046f), 0.004f);
        return (b, pad);
    }

    /// <summary>The fixed rifle stock: long, solid, with a trap door in the butt plate and a rear sling swivel.</summary>
    public static (MeshBuilder body, MeshBuilder plate) FixedA2(RifleFrame f)
    {
        var b = new MeshBuilder();
        var body = Smooth([
            new(-0.004f, 0.016f), new(-0.150f, 0.022f), new(-0.290f, 0.030f), new(-0.296f, 0.022f), new(-0.298f, -0.112f), new(-0.290f, -0.124f),
            new(-0.210f, -0.094f), new(-0.120f, -0.060f), new(-0.040f, -0.040f), new(-0.004f, -0.036f),
        ], 4, 0, 2, 3, 4, 5, 9).Select(p => new Vector2(p.X, p.Y * f.HeightScale)).ToArray();
        b.Extrude(body, f.W(0.044f), 0.009f);
        b.Extrude(Profile2D.Circle(new Vector2(-0.255f, f.Y(-0.118f)), 0.009f, 12), 0.003f, 0f, [Profile2D.Circle(new Vector2(-0.255f, f.Y(-0.118f)), 0.006f, 12)], At(0, -0.006f, 0));
        var plate = new MeshBuilder();
        plate.Extrude(Profile2D.RoundedRect(-0.306f, f.Y(-0.122f), 0.009f, f.Y(0.150f), 0.006f, 3), f.W(0.046f), 0.003f);
        return (b, plate);
    }

    /// <summary>
    /// A precision stock: skeleton body on the tube, raised cheek rest on two posts, tall adjustable
    /// butt plate and a rear monopod knob.
    /// </summary>
    public static (MeshBuilder body, MeshBuilder fittings) Precision(RifleFrame f)
    {
        var b = new MeshBuilder();
        BufferTube(b, f, 0.215f);
        var hs = f.HeightScale;
        var body = Smooth([
            new(-0.060f, 0.020f), new(-0.292f, 0.020f), new(-0.292f, -0.100f), new(-0.260f, -0.104f), new(-0.250f, -0.072f),
            new(-0.200f, -0.060f), new(-0.120f, -0.038f), new(-0.070f, -0.030f), new(-0.060f, -0.020f),
        ], 3, 0, 1, 2, 3).Select(p => new Vector2(p.X, p.Y * hs)).ToArray();
        var hole = Profile2D.RoundedRect(-0.238f, -0.052f * hs, 0.090f, 0.040f * hs, 0.012f, 4);
        var hole2 = Profile2D.RoundedRect(-0.283f, -0.090f * hs, 0.020f, 0.060f * hs, 0.008f, 3);
        b.Extrude(body, f.W(0.036f), 0.005f, [hole, hole2]);
        var fit = new MeshBuilder();
        fit.Extrude(Smooth([new(-0.250f, 0.030f * hs), new(-0.120f, 0.030f * hs), new(-0.105f, 0.040f * hs), new(-0.130f, 0.050f * hs), new(-0.250f, 0.050f * hs)], 3, 0, 4), f.W(0.034f), 0.006f);
        foreach (var x in new[] { -0.225f, -0.150f })
            fit.Cylinder(0.0045f, 0.019f * hs, 0.032f * hs, 12, 0f, Upright(new Vector3(x, 0, 0)));
        fit.Extrude(Profile2D.RoundedRect(-0.308f, -0.122f * hs, 0.014f, 0.168f * hs, 0.007f, 3), f.W(0.046f), 0.004f);
        fit.Cylinder(0.0045f, -0.300f, -0.292f, 12, 0.001f, At(0, 0.012f * hs, 0));
        fit.Lathe([new(0, 0.006f), new(0.020f, 0.006f), new(0.024f, 0.010f), new(0.030f, 0.010f)], 16, Matrix4x4.CreateScale(1, 1, 1) * Matrix4x4.CreateRotationZ(-MathF.PI / 2) * At(-0.262f, -0.102f * hs, 0));
        return (b, fit);
    }

    /// <summary>
    /// The .308's marksman stock: one solid piece from the receiver to a deep butt, a straight comb with a
    /// raised cheek piece, a straight underline with a rest hook, and a thick rubber pad.
    /// </summary>
    public static (MeshBuilder body, MeshBuilder pad) Marksman(RifleFrame f)
    {
        var b = new MeshBuilder();
        var hs = f.HeightScale;
        var body = Smooth([
            new(-0.004f, 0.018f), new(-0.110f, 0.020f), new(-0.135f, 0.040f), new(-0.250f, 0.042f), new(-0.268f, 0.026f), new(-0.318f, 0.026f),
            new(-0.320f, -0.128f), new(-0.300f, -0.130f), new(-0.215f, -0.100f), new(-0.205f, -0.112f), new(-0.185f, -0.112f), new(-0.178f, -0.094f),
            new(-0.080f, -0.064f), new(-0.040f, -0.046f), new(-0.004f, -0.038f),
        ], 3, 0, 5, 6, 7, 9, 10, 14).Select(p => new Vector2(p.X, p.Y * hs)).ToArray();
        var lightening = Profile2D.RoundedRect(-0.240f, -0.070f * hs, 0.070f, 0.034f * hs, 0.012f, 4);
        b.Extrude(body, f.W(0.040f), 0.007f, [lightening]);
        var pad = new MeshBuilder();
        pad.Extrude(Profile2D.RoundedRect(-0.338f, -0.134f * hs, 0.019f, 0.165f * hs, 0.006f, 3), f.W(0.046f), 0.005f);
        return (b, pad);
    }

    /// <summary>The .308's thumbhole stock: the grip hand's thumb goes through the stock behind the receiver, a long sloping butt.</summary>
    public static (MeshBuilder body, MeshBuilder plate) Thumbhole(RifleFrame f)
    {
        var b = new MeshBuilder();
        var hs = f.HeightScale;
        var body = Smooth([
            new(-0.004f, 0.017f), new(-0.090f, 0.024f), new(-0.200f, 0.030f), new(-0.300f, 0.034f), new(-0.306f, 0.024f),
            new(-0.308f, -0.122f), new(-0.296f, -0.128f), new(-0.200f, -0.098f), new(-0.110f, -0.098f), new(-0.070f, -0.086f),
            new(-0.030f, -0.060f), new(-0.004f, -0.040f),
        ], 3, 0, 3, 4, 5, 6, 11).Select(p => new Vector2(p.X, p.Y * hs)).ToArray();
        var thumbhole = Profile2D.Smooth([new(-0.100f, -0.030f * hs), new(-0.040f, -0.024f * hs), new(-0.036f, -0.048f * hs), new(-0.080f, -0.072f * hs), new(-0.104f, -0.060f * hs)], 4);
        b.Extrude(body, f.W(0.042f), 0.008f, [thumbhole]);
        var plate = new MeshBuilder();
        plate.Extrude(Profile2D.RoundedRect(-0.318f, -0.128f * hs, 0.011f, 0.160f * hs, 0.006f, 3), f.W(0.046f), 0.003f);
        return (b, plate);
    }

    /// <summary>Pistol grips share the top face that meets the lower; the rest differs.</summary>
    public static MeshBuilder Grip(RifleFrame f, string style)
    {
        var b = new MeshBuilder();
        Vector2[] controls;
        float tilt, width, bevel;
        int[] sharp;
        switch (style)
        {
            case "A2":
                controls = [new(-0.017f, 0.004f), new(0.018f, 0.004f), new(0.017f, -0.020f), new(0.012f, -0.034f), new(0.017f, -0.047f), new(0.013f, -0.062f),
                    new(0.012f, -0.082f), new(0.012f, -0.097f), new(0.006f, -0.106f), new(-0.016f, -0.106f), new(-0.020f, -0.090f), new(-0.020f, -0.050f), new(-0.022f, -0.020f), new(-0.028f, -0.004f), new(-0.025f, 0.004f)];
                sharp = [0, 1, 14]; tilt = -22f; width = 0.029f; bevel = 0.0065f;
                break;
            case "Ergonomic":
                controls = [new(-0.017f, 0.004f), new(0.018f, 0.004f), new(0.016f, -0.030f), new(0.014f, -0.070f), new(0.016f, -0.094f), new(0.021f, -0.104f),
                    new(0.004f, -0.110f), new(-0.022f, -0.110f), new(-0.026f, -0.092f), new(-0.027f, -0.060f), new(-0.023f, -0.030f), new(-0.034f, -0.006f), new(-0.030f, 0.004f)];
                sharp = [0, 1, 12]; tilt = -17f; width = 0.031f; bevel = 0.0075f;
                break;
            default: // "Vertical"
                controls = [new(-0.016f, 0.004f), new(0.017f, 0.004f), new(0.016f, -0.040f), new(0.015f, -0.092f), new(0.012f, -0.100f),
                    new(-0.017f, -0.100f), new(-0.020f, -0.090f), new(-0.019f, -0.040f), new(-0.024f, -0.008f), new(-0.022f, 0.004f)];
                sharp = [0, 1, 9]; tilt = -9f; width = 0.028f; bevel = 0.0055f;
                break;
        }
        var outline = Shapes.Smooth(controls, 3, sharp);
        b.Extrude(Profile2D.Transform(outline, f.GripAnchor, tilt, 1f), width * f.WidthScale, bevel);
        // Diamond knurling on both flanks where the palm and fingers hold, below the part the lower hides.
        var c = MathF.Cos(tilt * MathEx.DEG2RAD); var s = MathF.Sin(tilt * MathEx.DEG2RAD);
        Vector2 ToGrip(Vector2 p) => new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c) + f.GripAnchor;
        var face = width * f.WidthScale * 0.5f;
        foreach (var z in new[] { face, -face })
            Knurl(b, outline, -0.026f, -0.096f, bevel + 0.0015f, 0.0042f, 0.0007f, z, ToGrip);
        return b;
    }
}
