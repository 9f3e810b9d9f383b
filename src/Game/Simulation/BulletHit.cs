/// <summary>
/// Puts a flying <see cref="Bullet"/> through the range's papers: after each frame's move it tests the
/// path flown since the last frame against every standing <see cref="PaperTarget"/> (the nearest pierced
/// first), punches the hole and removes the bullet. A bullet that misses flies on until its lifetime ends.
/// </summary>
public sealed class BulletHit : MonoBehaviour
{
    [NonSerialized] private Vector3 _last;
    [NonSerialized] private bool _started;

    protected override void Start()
    {
        _last = transform.position;
        _started = true;
    }

    protected override void LateUpdate()
    {
        if (!_started) return;
        var now = transform.position;
        PaperTarget? nearest = null;
        var point = default(Vector3);
        var best = float.PositiveInfinity;
        foreach (var target in PaperTarget.Live)
        {
            if (!target.TryHit(_last, now, out var p)) continue;
            var d = Vector3.DistanceSquared(_last, p);
            if (d < best) { best = d; nearest = target; point = p; }
        }
        _last = now;
        if (nearest is null) return;
        nearest.RegisterHit(point);
        Destroy(gameObject);
    }
}
