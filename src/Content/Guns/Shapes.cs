using Platform.Meshes;

namespace Content.Guns;

/// <summary>Small shape helpers shared by the rifle parts: rails, slots, outlines turned the right way.</summary>
internal static class Shapes
{
    public const float RAIL_WIDTH = 0.0212f;
    public const float RAIL_BASE = 0.0050f;
    public const float RAIL_TOOTH = 0.0035f;
    public const float RAIL_PITCH = 0.0100f;

    public static Matrix4x4 At(float x, float y, float z = 0f) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>Puts an outline drawn in the XY plane onto the XZ plane (seen from above), thickness along Y.</summary>
    public static Matrix4x4 TopView(float y) => Matrix4x4.CreateRotationX(MathF.PI / 2) * At(0, y, 0);

    /// <summary>Turns an outline drawn in the XY plane into a cross-section across the bore, pushed along +X.</summary>
    public static Matrix4x4 CrossSection(float xCentre) => Matrix4x4.CreateRotationY(MathF.PI / 2) * At(xCentre, 0, 0);

    /// <summary>A lathe axis along Y (upright knobs, turrets), standing on <paramref name="at"/>.</summary>
    public static Matrix4x4 Upright(Vector3 at) => Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(at);

    /// <summary>A lathe axis along Z (drums, side knobs).</summary>
    public static Matrix4x4 Sideways(Vector3 at) => Matrix4x4.CreateRotationY(-MathF.PI / 2) * Matrix4x4.CreateTranslation(at);

    /// <summary>
    /// A rail with cross slots from <paramref name="x0"/> to <paramref name="x1"/> whose base sits on
    /// y = 0, under the given transform (rotate it about X to put it on a side).
    /// </summary>
    public static void Rail(MeshBuilder b, float x0, float x1, Matrix4x4 place)
    {
        var len = x1 - x0;
        b.AddBox(new Vector3(x0 + len / 2, RAIL_BASE / 2, 0), new Vector3(len, RAIL_BASE, RAIL_WIDTH * 0.82f), 0.0008f, place);
        var count = Math.Max(1, (int)MathF.Floor(len / RAIL_PITCH));
        var start = x0 + (len - count * RAIL_PITCH) / 2;
        for (var i = 0; i < count; i++)
        {
            var cx = start + (i + 0.5f) * RAIL_PITCH;
            // Each tooth is a dovetail seen end-on: wider at the top, like the real rail.
            Vector2[] tooth = [new(-RAIL_WIDTH * 0.36f, 0), new(RAIL_WIDTH * 0.36f, 0), new(RAIL_WIDTH * 0.5f, RAIL_TOOTH * 0.55f), new(RAIL_WIDTH * 0.44f, RAIL_TOOTH), new(-RAIL_WIDTH * 0.44f, RAIL_TOOTH), new(-RAIL_WIDTH * 0.5f, RAIL_TOOTH * 0.55f)];
            b.Extrude(tooth, RAIL_PITCH * 0.48f, 0.0004f, null, CrossSection(cx) * At(0, RAIL_BASE - 0.0002f, 0) * place);
        }
    }

    /// <summary>Rounded slots along a face, as dark inserts lying on the plane y = 0.</summary>
    public static void Slots(MeshBuilder b, float x0, float x1, float slotLength, float gap, float width, Matrix4x4 place)
    {
        var count = Math.Max(1, (int)MathF.Floor((x1 - x0 + gap) / (slotLength + gap)));
        var used = count * slotLength + (count - 1) * gap;
        var x = x0 + (x1 - x0 - used) / 2;
        for (var i = 0; i < count; i++)
        {
            var outline = Profile2D.RoundedRect(x, -width / 2, slotLength, width, width / 2, 3);
            b.Extrude(outline, 0.0012f, 0f, null, TopView(0.0004f) * place);
            x += slotLength + gap;
        }
    }

    /// <summary>Outline from control points, smoothed except at the corners listed.</summary>
    public static Vector2[] Smooth(IEnumerable<Vector2> controls, int steps, params int[] sharp) =>
        Profile2D.Smooth(controls.ToList(), steps, new HashSet<int>(sharp));
}
