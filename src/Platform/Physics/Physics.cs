/*
 * Finds the nearest collider, or every collider, that a ray meets by walking the run's whole live
 * set, so cost grows with the number of colliders. Hittability and layer are checked here; the
 * shape test is left to each collider's own Raycast.
 */
namespace Platform;

/// <summary>Ray queries against the colliders of the current run.</summary>
public static class Physics
{
    /// <summary>Nearest hit of the ray within <paramref name="maxDistance"/> on a hittable collider of a layer in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hitInfo = default;
        var found = false;
        var best = maxDistance;
        foreach (var c in Collider.AllLive(GameHost.Current))
        {
            if (!c.isHittable || (layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            // Passing best as the limit lets farther colliders reject themselves. The found test
            // admits a first hit exactly at maxDistance; after that only a strictly nearer one
            // wins, so the earlier of two equal hits stays.
            if (c.Raycast(ray, out var h, best) && (!found || h.distance < best))
            {
                hitInfo = h;
                best = h.distance;
                found = true;
            }
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    /// <summary>Every hit of the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in Collider.AllLive(GameHost.Current))
        {
            if (!c.isHittable || (layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            if (c.Raycast(ray, out var h, maxDistance)) hits.Add(h);
        }
        // List.Sort is not stable, so hits at equal distance come in no fixed order.
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }
}
