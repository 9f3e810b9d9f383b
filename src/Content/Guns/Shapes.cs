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

    /// <summary>
    /// A socket-head cap screw standing on its seat at the origin of <paramref name="place"/>, its head
    /// pointing along +X (use <see cref="Upright"/> or <see cref="Sideways"/> to stand it on a face). The
    /// head sits a little into the surface so no gap shows where the face curves away.
    /// </summary>
    public static void CapScrew(MeshBuilder b, float radius, float height, Matrix4x4 place)
    {
        b.Lathe([new(-0.0004f, radius), new(height * 0.7f, radius), new(height, radius * 0.8f), new(height, radius * 0.48f),
            new(height * 0.45f, radius * 0.42f)], 8, place, smoothAround: false, startDeg: 22.5f);
    }

    /// <summary>
    /// Diamond knurling on a flat face: a close grid of low four-sided pyramids covering the part of
    /// <paramref name="outline"/> that lies between <paramref name="yTop"/> and <paramref name="yBottom"/>,
    /// kept <paramref name="margin"/> inside its edge, on the face z = <paramref name="z"/> and standing
    /// out towards the side z points to. The outline is in the same plane and units as the face; the
    /// points are then moved by <paramref name="toFace"/> (the same move as the outline the face was cut from).
    /// </summary>
    public static void Knurl(MeshBuilder b, IReadOnlyList<Vector2> outline, float yTop, float yBottom, float margin,
        float pitch, float height, float z, Func<Vector2, Vector2> toFace)
    {
        var inner = Profile2D.OffsetLeft(Profile2D.Ccw(Profile2D.Clean(outline)), margin);
        var out_ = MathF.Sign(z);
        var half = pitch * 0.5f;
        var min = new Vector2(inner.Min(p => p.X), MathF.Max(yBottom, inner.Min(p => p.Y)));
        var max = new Vector2(inner.Max(p => p.X), MathF.Min(yTop, inner.Max(p => p.Y)));
        var row = 0;
        for (var y = max.Y - half; y - half >= min.Y; y -= half, row++)
            for (var x = min.X + half + (row % 2 == 0 ? 0 : half); x + half <= max.X; x += pitch)
            {
                Vector2[] corners = [new(x - half, y), new(x, y - half), new(x + half, y), new(x, y + half)];
                if (!corners.All(c => Inside(inner, c))) continue;
                var apex = new Vector3(toFace(new Vector2(x, y)), z + out_ * height);
                for (var k = 0; k < 4; k++)
                {
                    var a = new Vector3(toFace(corners[k]), z - out_ * 0.0002f);
                    var c = new Vector3(toFace(corners[(k + 1) % 4]), z - out_ * 0.0002f);
                    var n = Vector3.Cross(c - a, apex - a);
                    if (Vector3.Dot(n, new Vector3(0, 0, out_)) < 0) n = -n;
                    b.AddTriangle(b.AddVertex(a, n, default), b.AddVertex(c, n, default), b.AddVertex(apex, n, default));
                }
            }
    }

    /// <summary>Whether a point lies inside a closed outline (even-odd rule).</summary>
    public static bool Inside(IReadOnlyList<Vector2> outline, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i]; var c = outline[j];
            if ((a.Y > p.Y) != (c.Y > p.Y) && p.X < (c.X - a.X) * (p.Y - a.Y) / (c.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Outline from control points, smoothed except at the corners listed.</summary>
    public static Vector2[] Smooth(IEnumerable<Vector2> controls, int steps, params int[] sharp) =>
        Profile2D.Smooth(controls.ToList(), steps, new HashSet<int>(sharp));
}
