using Platform.Meshes;
using static Content.Guns.Shapes;

namespace Content.Guns;

/// <summary>Upper and lower receivers, the trigger and the charging handle of one rifle family.</summary>
internal static class ReceiverShapes
{
    /// <summary>The flat-top upper: body, rail, barrel nut, dust cover over the ejection port, brass deflector and forward assist.</summary>
    public static MeshBuilder Upper(RifleFrame f)
    {
        var b = new MeshBuilder();
        Vector2[] outline =
        [
            f.P(0.000f, -0.017f), f.P(0.150f, -0.017f), f.P(0.154f, -0.025f), f.P(0.174f, -0.025f), f.P(0.178f, -0.017f),
            f.P(0.186f, -0.012f), f.P(0.186f, 0.013f), f.P(0.182f, 0.017f), f.P(0.005f, 0.017f), f.P(0.000f, 0.012f),
        ];
        b.Extrude(outline, f.UpperHalfWidth * 2, 0.0028f);

        // The round top of the receiver behind the rail, where the charging handle runs.
        b.Cylinder(f.W(0.0105f), 0f, f.X(0.03f), 16, 0.002f, At(0, f.Y(0.006f), 0));

        Rail(b, f.X(0.006f), f.UpperLength - 0.004f, At(0, f.ReceiverTop - 0.0004f, 0));

        // Barrel nut in front of the receiver.
        b.Lathe([new(0, f.W(0.0165f)), new(0.004f, f.W(0.0178f)), new(0.020f, f.W(0.0178f)), new(0.022f, f.W(0.0150f))], 12, At(f.UpperLength - 0.002f, 0, 0), smoothAround: false);

        var side = f.UpperHalfWidth;
        // Dust cover: a thin plate over the ejection port with a hinge rod along its lower edge.
        var port = f.X(0.068f) * f.PortScale;
        var cover = Profile2D.RoundedRect(f.X(0.058f), f.Y(-0.008f), port, f.Y(0.018f), 0.002f, 2);
        b.Extrude(cover, 0.0016f, 0.0005f, null, At(0, 0, side + 0.0006f));
        b.Cylinder(0.0016f, f.X(0.052f), f.X(0.062f) + port, 10, 0f, At(0, f.Y(-0.0095f), side + 0.0004f));
        b.AddBox(new Vector3(f.X(0.052f) + port, f.Y(0.004f), side + 0.0016f), new Vector3(0.005f, 0.004f, 0.0014f), 0.0004f); // cover latch
        // The port's machined edge around the cover, and the cover's stiffening rib.
        var rim = Profile2D.RoundedRect(f.X(0.058f) - 0.0018f, f.Y(-0.008f) - 0.0018f, port + 0.0036f, f.Y(0.018f) + 0.0036f, 0.0032f, 2);
        var opening = Profile2D.RoundedRect(f.X(0.058f) - 0.0003f, f.Y(-0.008f) - 0.0003f, port + 0.0006f, f.Y(0.018f) + 0.0006f, 0.0022f, 2);
        b.Extrude(rim, 0.0012f, 0.0003f, [opening], At(0, 0, side + 0.0002f));
        b.AddBox(new Vector3(f.X(0.058f) + port * 0.5f, f.Y(-0.008f) + f.Y(0.018f) * 0.64f, side + 0.0015f), new Vector3(port * 0.78f, 0.0018f, 0.0012f), 0.0004f);
        // Brass deflector behind the port.
        Vector2[] deflector = [f.P(0.040f, -0.004f), f.P(0.056f, -0.004f), f.P(0.056f, 0.014f), f.P(0.046f, 0.014f)];
        b.Extrude(deflector, 0.006f, 0.0012f, null, At(0, 0, side));

        if (f.ForwardAssist)
        {
            var fa = new Vector3(0, f.Y(0.005f), side - 0.001f);
            b.Lathe([new(0.000f, 0.0082f), new(0.040f, 0.0082f), new(0.052f, 0.0050f)], 16, Matrix4x4.CreateTranslation(fa));
            b.Lathe([new(-0.013f, 0.0040f), new(-0.012f, 0.0064f), new(-0.007f, 0.0066f), new(-0.0065f, 0.0058f), new(-0.0055f, 0.0066f), new(-0.003f, 0.0066f), new(-0.0025f, 0.0058f), new(-0.0015f, 0.0066f), new(0.002f, 0.0066f)], 16, Matrix4x4.CreateTranslation(fa));
        }
        return b;
    }

    /// <summary>The lower: body with trigger guard, magazine well, buffer tower and the controls on its sides.</summary>
    public static MeshBuilder Lower(RifleFrame f)
    {
        var b = new MeshBuilder();
        Vector2[] outline =
        [
            f.P(0.000f, -0.017f), f.P(-0.006f, -0.020f), f.P(-0.006f, -0.038f), f.P(0.006f, -0.046f),
            f.P(0.040f, -0.046f), f.P(0.043f, -0.056f), f.P(0.049f, -0.066f), f.P(0.092f, -0.067f), f.P(0.098f, -0.058f),
            f.P(0.098f, -0.078f), f.P(0.095f, -0.086f), f.P(0.099f, -0.088f), f.P(0.167f, -0.088f), f.P(0.171f, -0.083f),
            f.P(0.166f, -0.060f), f.P(0.168f, -0.038f), f.P(0.177f, -0.030f), f.P(0.177f, -0.021f), f.P(0.172f, -0.017f),
        ];
        Vector2[] guardOpening =
        [
            f.P(0.049f, -0.050f), f.P(0.093f, -0.050f), f.P(0.094f, -0.057f), f.P(0.089f, -0.062f), f.P(0.054f, -0.062f), f.P(0.048f, -0.056f),
        ];
        b.Extrude(outline, f.LowerHalfWidth * 2, 0.0025f, [guardOpening]);

        // The magazine well is wider than the rest of the lower, with a flared mouth.
        Vector2[] well = [f.P(0.096f, -0.030f), f.P(0.170f, -0.030f), f.P(0.171f, -0.083f), f.P(0.167f, -0.089f), f.P(0.099f, -0.089f), f.P(0.095f, -0.086f)];
        b.Extrude(well, f.W(0.0290f), 0.003f);

        // Buffer tower: the ring the stock's tube screws into.
        b.Lathe([new(-0.010f, f.W(0.0155f)), new(-0.008f, f.W(0.0175f)), new(0.004f, f.W(0.0175f))], 20, At(0, f.Y(-0.002f), 0));

        // Right side: magazine release button. Left side: bolt catch and selector lever.
        var zR = f.W(0.0145f);
        b.Lathe([new(0, 0.0042f), new(0.003f, 0.0042f), new(0.0035f, 0.0035f)], 12, Sideways(new Vector3(f.X(0.103f), f.Y(-0.036f), zR - 0.001f)));
        b.AddBox(new Vector3(f.X(0.115f), f.Y(-0.024f), -zR - 0.0008f), new Vector3(0.016f, 0.006f, 0.003f), 0.0008f);
        var selector = Profile2D.RoundedRect(-0.003f, -0.003f, 0.017f, 0.006f, 0.0025f, 3);
        b.Extrude(Profile2D.Transform(selector, f.P(0.040f, -0.030f), 20f), 0.0025f, 0.0006f, null, At(0, 0, -f.LowerHalfWidth - 0.0012f));
        b.Cylinder(0.0045f, 0, 0.002f, 12, 0.0005f, Sideways(new Vector3(f.X(0.040f), f.Y(-0.030f), -f.LowerHalfWidth - 0.0018f)));
        // Trigger and hammer pins above the guard, right through the lower.
        foreach (var pin in new[] { f.TriggerPivot, f.P(0.082f, -0.029f) })
            b.Cylinder(0.0022f, -f.LowerHalfWidth - 0.0006f, f.LowerHalfWidth + 0.0006f, 10, 0.0003f, Sideways(new Vector3(pin.X, pin.Y, 0)));
        // Takedown and pivot pins, both sides.
        foreach (var px in new[] { f.X(0.008f), f.X(0.172f) })
            b.Cylinder(0.0030f, -f.LowerHalfWidth - 0.0008f, f.LowerHalfWidth + 0.0008f, 10, 0.0004f, Sideways(new Vector3(px, f.Y(-0.026f), 0)));
        return b;
    }

    /// <summary>The trigger blade, drawn around its pivot pin so that turning the object pulls it.</summary>
    public static MeshBuilder Trigger(RifleFrame f)
    {
        var b = new MeshBuilder();
        var blade = Smooth([
            new(-0.004f, 0.003f), new(0.004f, 0.003f), new(0.004f, -0.006f), new(0.006f, -0.013f), new(0.009f, -0.019f), new(0.010f, -0.023f),
            new(0.007f, -0.024f), new(0.003f, -0.018f), new(0.000f, -0.010f), new(-0.003f, -0.004f),
        ], 3, 0, 1, 5, 6);
        b.Extrude(Profile2D.Transform(blade, Vector2.Zero, 0, f.HeightScale), 0.0055f, 0.0012f);
        return b;
    }

    /// <summary>The T-shaped charging handle above the buffer tube, latch on the left wing.</summary>
    public static MeshBuilder ChargingHandle(RifleFrame f)
    {
        var b = new MeshBuilder();
        var hw = f.W(0.0105f);
        Vector2[] top =
        [
            new(-0.013f, -hw * 1.9f), new(-0.006f, -hw * 2.1f), new(-0.004f, -hw * 0.45f), new(0.030f, -hw * 0.45f),
            new(0.030f, hw * 0.45f), new(-0.004f, hw * 0.45f), new(-0.006f, hw * 1.75f), new(-0.013f, hw * 1.6f),
        ];
        b.Extrude(top, 0.0065f, 0.0015f, null, TopView(f.Y(0.0085f)));
        return b;
    }
}
