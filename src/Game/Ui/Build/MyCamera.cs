namespace Build;

/// <summary>
/// The building scene's camera: one pose per side of the gun, and an eased glide to the pose of the
/// side the build panel asks for. <see cref="PartPosition.None"/> is the whole-gun view. The side is
/// also written to the animator's integer "CameraPosition" when there is one.
/// </summary>
public class MyCamera : MonoBehaviour
{
    public const string CAMERA_POSITION = "CameraPosition";

    /// <summary>Where the camera stands for one side of the gun, in its parent's space.</summary>
    [Serializable]
    public struct Pose
    {
        public PartPosition position;
        public Vector3 localPosition;
        public Quaternion localRotation;

        public Pose(PartPosition position, Vector3 localPosition, Quaternion localRotation)
        {
            this.position = position;
            this.localPosition = localPosition;
            this.localRotation = localRotation;
        }
    }

    [SerializeField] private Animator? _anim;
    [SerializeField] private List<Pose> _poses = new();
    [SerializeField] private float _glideSeconds = 0.4f;
    [SerializeField] private float _referenceAspect;

    [NonSerialized] private PartPosition _position;
    [NonSerialized] private Vector3 _fromPosition;
    [NonSerialized] private Quaternion _fromRotation = Quaternion.Identity;
    [NonSerialized] private float _elapsed = float.PositiveInfinity;

    /// <summary>
    /// Editor set-up: the poses and the glide time. With a <paramref name="referenceAspect"/> (the window
    /// shape the poses were framed for), a narrower window sees each pose from further back along its
    /// view, so what was framed across still fits.
    /// </summary>
    public void SetUp(IEnumerable<Pose> poses, float glideSeconds = 0.4f, Animator? anim = null, float referenceAspect = 0f)
    {
        _poses = new List<Pose>(poses);
        _glideSeconds = glideSeconds;
        _anim = anim;
        _referenceAspect = referenceAspect;
        if (TryPose(_position, out var pose))
        {
            transform.localPosition = Framed(pose);
            transform.localRotation = pose.localRotation;
        }
    }

    private Vector3 Framed(Pose pose)
    {
        if (_referenceAspect <= 0 || GetComponent<Camera>() is not { } cam || cam.aspect <= 0 || cam.aspect >= _referenceAspect) return pose.localPosition;
        var back = pose.localPosition.Length() * (_referenceAspect / cam.aspect - 1f);
        return pose.localPosition - Vector3.Transform(Vector3.UnitZ, pose.localRotation) * back;
    }

    /// <summary>The side shown; setting another side starts the glide there.</summary>
    public PartPosition Position
    {
        get => _anim is not null ? (PartPosition)_anim.GetInteger(CAMERA_POSITION) : _position;
        set
        {
            _anim?.SetInteger(CAMERA_POSITION, (int)value);
            if (value == _position && _elapsed >= _glideSeconds) return;
            _position = value;
            _fromPosition = transform.localPosition;
            _fromRotation = transform.localRotation;
            _elapsed = 0f;
        }
    }

    /// <summary>True while the camera is on its way to a pose.</summary>
    public bool Gliding => _elapsed < _glideSeconds;

    /// <summary>The pose of a side; sides without a pose of their own use the whole-gun view.</summary>
    public bool TryPose(PartPosition position, out Pose pose)
    {
        foreach (var p in _poses)
            if (p.position == position) { pose = p; return true; }
        foreach (var p in _poses)
            if (p.position == PartPosition.None) { pose = p; return true; }
        pose = default;
        return false;
    }

    [NonSerialized] private float _framedAspect;

    protected override void LateUpdate()
    {
        if (!TryPose(_position, out var pose)) return;
        // The window changed shape: settle into the pose as framed for the new shape.
        var aspect = GetComponent<Camera>()?.aspect ?? 0f;
        if (!Gliding && aspect != _framedAspect)
        {
            _framedAspect = aspect;
            transform.localPosition = Framed(pose);
            return;
        }
        if (!Gliding) return;
        _elapsed += Time.deltaTime;
        var t = _glideSeconds <= 0 ? 1f : _elapsed / _glideSeconds;
        // Smooth start and stop: the camera eases out of one view and settles into the next.
        var eased = Mathf.SmoothStep(0f, 1f, t);
        transform.localPosition = Vector3.Lerp(_fromPosition, Framed(pose), eased);
        transform.localRotation = Quaternion.Slerp(_fromRotation, pose.localRotation, eased);
    }
}
