/*
 * Builds magazine meshes in the rifle's own coordinates, with x towards the muzzle, y up and z
 * across the gun, so they need no later placing. Both methods take their position from the frame's
 * magazine well and return two meshes, the main body and a second one for the floor or drum
 * fittings. The box is a side outline traced along a bending spine and then extruded across z,
 * while the drum is assembled from overlapping simple solids.
 */
using Platform.Meshes;
using static Content.Guns.Shapes;

namespace Content.Guns;

/// <summary>Magazines, drawn in place under the magazine well.</summary>
internal static class MagazineShapes
{
    /// <summary>
    /// A box magazine following a bent spine: straight for <paramref name="straight"/> metres, then curving
    /// forward by <paramref name="bendDeg"/> over the rest. The floor plate is the second mesh.
    /// </summary>
    public static (MeshBuilder body, MeshBuilder floor) Box(RifleFrame f, float length, float straight, float bendDeg, float widthZ)
    {
        // Filled in step, so rear[i] and front[i] are the two edges of one cross-section; the ribs
        // and floor plate rely on that pairing.
        var rear = new List<Vector2>();
        var front = new List<Vector2>();
        var top = new Vector2((f.MagwellRear + f.MagwellFront) / 2, f.MagTop);
        var half = (f.MagwellFront - f.MagwellRear) / 2 - 0.0012f;
        const int STEPS = 14;
        var pos = top; var dir = new Vector2(0, -1);
        // The floor keeps the division below finite when the straight part takes up the whole
        // length.
        var bendLen = MathF.Max(0.0001f, length - straight);
        var stepLen = length / STEPS;
        float travelled = 0;
        for (var i = 0; i <= STEPS; i++)
        {
            var nrm = new Vector2(-dir.Y, dir.X); // towards the muzzle
            var swell = i == 0 ? 0.997f : 1f;
            rear.Add(pos - nrm * half * swell);
            front.Add(pos + nrm * half * swell);
            if (i == STEPS) break;
            travelled += stepLen;
            pos += dir * stepLen;
            // Each step past the straight part turns by its share of the bend: with straight 0 and
            // bendDeg 28, all 14 steps turn 2 degrees. The turn follows the move, so it first
            // shows in the next cross-section.
            if (travelled > straight)
            {
                var turn = bendDeg * MathEx.DEG2RAD * stepLen / bendLen;
                var c = MathF.Cos(turn); var s = MathF.Sin(turn);
                dir = new Vector2(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c);
            }
        }
        // Turning the spine anticlockwise brings the bottom forward, as on a real curved magazine.
        var outline = rear.Concat(Enumerable.Reverse(front)).ToArray();
        var b = new MeshBuilder();
        b.Extrude(outline, widthZ, 0.0022f);
        // Stiffening ribs pressed into both sides.
        for (var i = 3; i < STEPS - 1; i += 3)
        {
            var mid = (rear[i] + front[i]) / 2;
            var along = Vector2.Normalize(front[i] - rear[i]);
            var angle = MathF.Atan2(along.Y, along.X) * MathEx.RAD2DEG;
            var rib = Profile2D.Transform(Profile2D.RoundedRect(-half * 0.7f, -0.0018f, half * 1.4f, 0.0036f, 0.0016f, 2), mid, angle);
            b.Extrude(rib, widthZ + 0.0018f, 0.0007f);
        }
        var floor = new MeshBuilder();
        var bottomMid = (rear[^1] + front[^1]) / 2;
        var bottomAlong = Vector2.Normalize(front[^1] - rear[^1]);
        var floorAngle = MathF.Atan2(bottomAlong.Y, bottomAlong.X) * MathEx.RAD2DEG;
        // In the plate's own frame y runs from -0.007 to 0.002, so it overlaps the body's end
        // slightly and hangs below it, tilted with the last cross-section.
        var plate = Profile2D.Transform(Profile2D.RoundedRect(-half - 0.004f, -0.007f, half * 2 + 0.008f, 0.009f, 0.003f, 3), bottomMid, floorAngle);
        floor.Extrude(plate, widthZ + 0.004f, 0.002f);
        return (b, floor);
    }

    /// <summary>A drum: twin round housings on a short feed tower.</summary>
    public static (MeshBuilder body, MeshBuilder floor) Drum(RifleFrame f)
    {
        var b = new MeshBuilder();
        var x0 = f.MagwellRear + 0.0012f; var x1 = f.MagwellFront - 0.0012f;
        b.Extrude(Profile2D.Rect(x0, f.MagwellBottom - 0.035f, x1 - x0, f.MagTop - f.MagwellBottom + 0.035f), f.W(0.022f), 0.002f);
        // The housings' top is 0.085 - 0.062 = 0.023 below the well, so the tower, reaching 0.035
        // down, sinks 0.012 into their height.
        var centre = new Vector3((x0 + x1) / 2, f.MagwellBottom - 0.085f, 0);
        var r = 0.062f;
        // Each housing is 0.030 thick, giving z from -0.043 to -0.013 and from 0.013 to 0.043.
        foreach (var z in new[] { -0.043f, 0.013f })
            b.Lathe([new(0, r * 0.86f), new(0.003f, r), new(0.027f, r), new(0.030f, r * 0.9f)], 32, Shapes.Sideways(centre + new Vector3(0, 0, z)));
        var floor = new MeshBuilder();
        floor.Lathe([new(0, 0.018f), new(0.006f, 0.016f)], 16, Shapes.Sideways(centre + new Vector3(0, 0, 0.043f)));
        floor.Lathe([new(-0.006f, 0.016f), new(0, 0.018f)], 16, Shapes.Sideways(centre + new Vector3(0, 0, -0.043f)));
        // At 0.035 wide, this block bridges the 0.026 gap between the housings and meets the
        // tower's lower end.
        floor.AddBox(centre + new Vector3(0, r * 0.75f, 0), new Vector3(0.05f, 0.02f, 0.035f), 0.004f);
        return (b, floor);
    }
}
