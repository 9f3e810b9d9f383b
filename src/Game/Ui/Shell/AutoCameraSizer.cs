namespace Game.Ui;

/// <summary>Fits an orthographic camera to the screen once: a fixed height, or a fixed width.</summary>
public sealed class AutoCameraSizer : MonoBehaviour, IInilizable
{
    public enum Mode
    {
        VerticalFit = 0,
        HorizontalFit = 1,
    }

    [SerializeField] private float _size = 5f;
    [SerializeField] private Mode _mode;
    [SerializeField] private Camera? _camera;

    public bool Initialized { get; private set; }

    public void SetUp(float size, Mode mode)
    {
        _size = size;
        _mode = mode;
    }

    protected override void Awake() => Init();

    /// <summary>Sizes the camera on this object; later calls (and later screen sizes) change nothing.</summary>
    public void Init()
    {
        if (Initialized) return;
        _camera = GetComponent<Camera>();
        if (_camera is not null)
        {
            var screen = GameHost.Current.ScreenSize;
            _camera.orthographicSize = _mode == Mode.VerticalFit ? _size * 0.5f : _size * (screen.Y / screen.X) * 0.5f;
        }
        Initialized = true;
    }
}
