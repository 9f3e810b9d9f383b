/*
 * Gives the world-aligned bounds of an oriented box and finds where a ray meets it. Both read the
 * transform's matrix afresh on each call, so a moved box needs no update step. Raycast takes the
 * ray into box space, clips it against the three pairs of faces, then carries the point and normal
 * back to world space.
 */
namespace Platform;

/// <summary>A box in the object's own space (centre and size), turned, scaled and moved with its transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var ext = size * 0.5f;
            var first = true;
            var result = default(Bounds);
            // Bits 0, 1 and 2 of i pick the sign on X, Y and Z, so 0 to 7 cover the eight corners;
            // i = 5 gives (+X, -Y, +Z).
            for (var i = 0; i < 8; i++)
            {
                var corner = center + new Vector3((i & 1) == 0 ? -ext.X : ext.X, (i & 2) == 0 ? -ext.Y : ext.Y, (i & 4) == 0 ? -ext.Z : ext.Z);
                var w = new Bounds(Vector3.Transform(corner, m), Vector3.Zero);
                // The first corner replaces the default value, which would otherwise pull the
                // world origin into the result.
                result = first ? w : result.Encapsulate(w);
                first = false;
            }
            return result;
        }
    }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var toWorld = transform.localToWorldMatrix;
        // A scale of zero on an axis leaves no inverse, so such a box reports no hit.
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        // Slab test in the box's own space; distances are converted back to world units.
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        var min = center - size * 0.5f;
        var max = center + size * 0.5f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        var axisIn = -1; var signIn = 0f;
        var axisOut = -1; var signOut = 0f;
        for (var a = 0; a < 3; a++)
        {
            var oa = Get(o, a); var da = Get(d, a);
            var mn = Get(min, a); var mx = Get(max, a);
            // A ray parallel to this pair of faces can't be divided by da; it misses unless it
            // already runs between them.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            var t1 = (mn - oa) / da; var t2 = (mx - oa) / da;
            var s1 = -1f;
            // With faces at -0.5 and 0.5, oa = 2 and da = -1, t1 = 2.5 and t2 = 1.5 swap, so the
            // ray enters at 1.5 through the positive face.
            if (t1 > t2) { (t1, t2) = (t2, t1); s1 = 1f; }
            if (t1 > tMin) { tMin = t1; axisIn = a; signIn = s1; }
            if (t2 < tMax) { tMax = t2; axisOut = a; signOut = -s1; }
            if (tMin > tMax) return false;
        }
        if (tMax < 0) return false;
        // A ray starting inside the box hits where it leaves.
        float t; int axis; float sign;
        if (tMin >= 0) { t = tMin; axis = axisIn; sign = signIn; }
        else { t = tMax; axis = axisOut; sign = signOut; }
        var localPoint = o + d * t;
        var worldPoint = Vector3.Transform(localPoint, toWorld);
        var distance = Vector3.Distance(ray.origin, worldPoint);
        if (distance > maxDistance) return false;
        var localNormal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
        // Normals go through the inverse transpose so that scaled boxes keep them perpendicular.
        var worldNormal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        hit = new RaycastHit
        {
            point = worldPoint,
            normal = worldNormal.LengthSquared() > 0 ? Vector3.Normalize(worldNormal) : Vector3.UnitY,
            distance = distance,
            collider = this,
        };
        return true;
    }

    private static float Get(Vector3 v, int a) => a == 0 ? v.X : a == 1 ? v.Y : v.Z;
}
