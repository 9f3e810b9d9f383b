namespace Content.Selection;

/// <summary>
/// Keeps the carousel's rifle framed in the room the interface leaves it: the part of the screen left
/// of the stats card, at any window shape. The camera slides sideways so the rifle sits in the middle
/// of that room and stands off far enough for the longest rifle to fit it.
/// </summary>
public sealed class StageFraming : MonoBehaviour
{
    /// <summary>The longest rifle, muzzle to butt, with a little air (metres).</summary>
    public const float RIFLE_LENGTH = 1.25f;
    public const float HEIGHT = 0.12f, LOOK_HEIGHT = 0.02f;

    [SerializeField] private Camera? _camera;
    /// <summary>Reference pixels, from the right edge, that the stats card and its margin take.</summary>
    [SerializeField] private float _reservedRight = 360f;
    /// <summary>Reference pixels kept free on the left.</summary>
    [SerializeField] private float _reservedLeft = 40f;

    public void SetUp(Camera camera, float reservedLeft, float reservedRight)
    {
        _camera = camera;
        _reservedLeft = reservedLeft;
        _reservedRight = reservedRight;
    }

    protected override void LateUpdate()
    {
        if (_camera is null) return;
        var screen = GameHost.Current.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        // The canvas keeps the whole 1280×720 layout on screen: this is its scale.
        var scale = MathF.Min(screen.X / 1280f, screen.Y / 720f);
        var left = _reservedLeft * scale;
        var right = screen.X - _reservedRight * scale;
        var room = MathF.Max(screen.X * 0.3f, right - left);
        var centre = (left + right) / 2f;
        var aspect = screen.X / screen.Y;
        var tanHalf = MathF.Tan(_camera.fieldOfView * 0.5f * MathEx.DEG2RAD);
        // Width in view at distance d is 2·d·tan·aspect; the rifle may take 85% of the room.
        var distance = Math.Clamp(RIFLE_LENGTH / (0.85f * (room / screen.X) * 2f * tanHalf * aspect), 1.6f, 4f);
        var halfWidth = distance * tanHalf * aspect;
        var x = (0.5f - centre / screen.X) * 2f * halfWidth;
        _camera.transform.position = new Vector3(x, HEIGHT, -distance);
        _camera.transform.LookAt(new Vector3(x, LOOK_HEIGHT, 0));
    }
}
