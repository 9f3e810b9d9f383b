/// <summary>
/// Puts a flying <see cref="Bullet"/> through the range's papers: after each frame's move it tests the
/// path flown since the last frame against every standing <see cref="PaperTarget"/> (the nearest pierced
/// first), punches the hole and removes the bullet. A bullet that misses flies on until its lifetime ends.
/// </summary>
public sealed class BulletHit : MonoBehaviour
{
    [NonSerialized] private Vector3 _last;
    [NonSerialized] private bool _started;
    [NonSerialized] private Bullet? _bullet;

    // A copy handed out again by the range's pool is put at the muzzle before it is switched on: its
    // path starts there, not where its last flight ended.
    protected override void OnEnable() => _last = transform.position;

    protected override void Start()
    {
        _last = transform.position;
        _started = true;
        _bullet = GetComponent<Bullet>();
    }

    protected override void LateUpdate()
    {
        if (!_started) return;
        var now = transform.position;
        PaperTarget? nearest = null;
        var point = default(Vector3);
        var best = float.PositiveInfinity;
        var live = PaperTarget.Live;
        for (var i = 0; i < live.Count; i++)
        {
            var target = live[i];
            if (!target.TryHit(_last, now, out var p)) continue;
            var d = Vector3.DistanceSquared(_last, p);
            if (d < best) { best = d; nearest = target; point = p; }
        }
        _last = now;
        if (nearest is null) return;
        nearest.RegisterHit(point);
        if (_bullet is not null) _bullet.Remove();
        else Destroy(gameObject);
    }
}
