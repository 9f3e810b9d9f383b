using Content.Studio;
using Platform.UI;

namespace Content.Chooser;

/// <summary>
/// The chooser's studio stand: the live rifle of the family picked, turning slowly about its vertical
/// axis, with the camera fitted so the whole rifle shows inside the stage (the room between the header,
/// the stats panel and the buttons) at every angle and window shape.
/// <para>The screen's manager only switches the families' slots on and off; this follows it. A family
/// change glides over <see cref="DURATION"/> seconds, eased: the new rifle slides in from its side
/// pushing the one shown out to the other, beside it, and the camera glides to the new rifle's fit. A change back before the glide ends turns the same glide round from where it is.</para>
/// <para>A family's rifle is made the first time its slot is switched on, from the catalogue template
/// under a build name no save can have (the save panel takes no blank name), so it shows the
/// template's own look, as the rifle comes.</para>
/// </summary>
public sealed class FamilyStand : MonoBehaviour
{
    public const float DURATION = 0.4f;
    /// <summary>The room between the rifle going out and the one coming in, in metres.</summary>
    public const float SLIDE_GAP = 0.12f;
    /// <summary>The most one frame moves a glide on, in seconds.</summary>
    public const float MAX_GLIDE_STEP = 0.05f;
    /// <summary>How fast the rifle turns, in degrees per second.</summary>
    public const float DEGREES_PER_SECOND = 9f;
    /// <summary>The first angle: the rifle side on, muzzle to the right, turned a little toward the camera, as a photographer would show it.</summary>
    public const float FIRST_YAW = -18f;
    /// <summary>The camera looks slightly down on the rifle and the floor.</summary>
    public const float CAMERA_PITCH = 7f;
    /// <summary>Room left around the rifle inside the stage, as a fraction of each half.</summary>
    public const float FIT_MARGIN = 0.04f;
    /// <summary>The build name the shown rifles go by: blank, so no player's save is ever read for them.</summary>
    public const string DISPLAY_BUILD = "";

    [SerializeField] private Transform[] _slots = [];
    [SerializeField] private string[] _gunIds = [];
    [SerializeField] private float[] _sides = [];
    [SerializeField] private Camera? _camera;
    [SerializeField] private RectTransform? _stage;
    [SerializeField] private StudioBackdrop? _studio;

    /// <summary>The rifle's angle on its turntable, in degrees; it grows as the rifle turns.</summary>
    public float yaw = FIRST_YAW;

    [NonSerialized] private Game.Gun?[] _guns = [];
    [NonSerialized] private Vector3[][] _outlines = [];
    [NonSerialized] private float[] _radii = [];
    [NonSerialized] private bool[] _fittedReady = [];
    [NonSerialized] private int _front = -1;
    [NonSerialized] private int _leaving = -1;
    [NonSerialized] private float _progress = 1f;
    [NonSerialized] private Glide _distance, _aimX, _aimY;
    [NonSerialized] private float _contact = -1f;
    [NonSerialized] private float _slide = -1f;
    [NonSerialized] private (int Rifle, Vector2 Screen, Rect Stage, float Fov) _fitFor = (-1, default, default, 0);
    [NonSerialized] private TurntableFit.Placement _fitted;

    /// <summary>
    /// The slots (each an object the manager switches on for its family, with a turntable inside), the
    /// catalogue id of each slot's rifle and the side each comes in from and leaves to (−1 left, +1 right);
    /// the camera to fit, the stage to fit the rifle in, and the studio whose contact shadow follows the rifle.
    /// </summary>
    public void SetUp(Camera camera, RectTransform stage, StudioBackdrop studio, params (Transform slot, string gunId, float side)[] slots)
    {
        _camera = camera;
        _stage = stage;
        _studio = studio;
        _slots = slots.Select(s => s.slot).ToArray();
        _gunIds = slots.Select(s => s.gunId).ToArray();
        _sides = slots.Select(s => s.side).ToArray();
    }

    /// <summary>The live rifle of a slot, once its slot was first shown.</summary>
    public Game.Gun? RifleOf(int slot) => slot >= 0 && slot < _guns.Length ? _guns[slot] : null;

    /// <summary>The slot in front (the family picked), or −1 before the manager picked one.</summary>
    public int Front => _front;

    /// <summary>How far the current glide has come, 0 to 1 (1 when nothing moves).</summary>
    public float Progress => _progress;

    /// <summary>Whether a rifle is on its way out.</summary>
    public bool Gliding => _progress < 1f;

    /// <summary>How much of a slot's way in it has come: 1 in place, 0 beside the stand at its side.</summary>
    public float ShownOf(int slot)
    {
        var eased = Mathf.SmoothStep(0f, 1f, _progress);
        return slot == _front ? eased : slot == _leaving ? 1f - eased : 0f;
    }

    /// <summary>The turntable a slot's rifle stands on: the slot's first child.</summary>
    private Transform Turntable(int slot) => _slots[slot].childCount > 0 ? _slots[slot].GetChild(0) : _slots[slot];

    protected override void Awake()
    {
        _guns = new Game.Gun?[_slots.Length];
        _outlines = new Vector3[_slots.Length][];
        _radii = new float[_slots.Length];
        _fittedReady = new bool[_slots.Length];
        for (var i = 0; i < _outlines.Length; i++) _outlines[i] = [];
    }

    protected override void LateUpdate()
    {
        if (_slots.Length == 0) return;
        Follow();
        if (_front < 0) return;
        for (var i = 0; i < _slots.Length; i++)
            if (_slots[i].gameObject.activeSelf) Make(i);
        yaw = (yaw + DEGREES_PER_SECOND * Time.deltaTime) % 360f;
        var turn = MathEx.Euler(0, yaw, 0);
        for (var i = 0; i < _slots.Length; i++) Turntable(i).localRotation = turn;

        // A long frame (the first showing of a rifle makes it) moves the glide on by at most a
        // twentieth of a second, so the change is seen, never skipped.
        var dt = MathF.Min(Time.deltaTime, MAX_GLIDE_STEP);
        _progress = MathF.Min(1f, _progress + dt / DURATION);
        // The first fit places the camera; later ones (a new rifle, a new window shape) glide to it.
        var fit = Fit(_front);
        var distance = _distance.Toward(fit.Distance, dt);
        PlaceCamera(fit with { Distance = distance, Aim = new Vector2(_aimX.Toward(fit.Aim.X, dt), _aimY.Toward(fit.Aim.Y, dt)) });
        Place(_front, ShownOf(_front));
        if (_leaving >= 0)
        {
            Place(_leaving, ShownOf(_leaving));
            if (_progress >= 1f)
            {
                Retire(_leaving);
                _leaving = -1;
            }
        }
        ShadeContact();
    }

    /// <summary>Takes in the slot the manager switched on since the last frame.</summary>
    private void Follow()
    {
        if (_front >= 0 && _slots[_front].gameObject.activeSelf)
        {
            // The same family picked again: the manager switched everything else off, but the rifle on its
            // way out still slides out on its own.
            if (_leaving >= 0) _slots[_leaving].gameObject.SetActive(true);
            return;
        }
        var wanted = Array.FindIndex(_slots, s => s.gameObject.activeSelf);
        if (wanted < 0)
        {
            if (_leaving >= 0) Retire(_leaving);
            _front = _leaving = -1;
            _progress = 1f;
            return;
        }
        if (_front < 0)
        {
            // The first rifle is simply there.
            _front = wanted;
            _progress = 1f;
            return;
        }
        var reversing = wanted == _leaving;
        _leaving = _front;
        _front = wanted;
        _slots[_leaving].gameObject.SetActive(true);
        // Turning round mid-way starts from where the rifles are, so neither jumps.
        _progress = reversing ? 1f - _progress : 0f;
        if (!reversing) _slide = -1f;
    }

    /// <summary>Makes the slot's rifle when it is first shown, and measures it again once it has initialised.</summary>
    private void Make(int slot)
    {
        var gun = _guns[slot];
        if (gun is null || gun.IsDestroyed)
        {
            gun = Content.Interface.LiveGuns.Create(new GunSave(_gunIds[slot], DISPLAY_BUILD, false, false), Turntable(slot));
            _guns[slot] = gun;
            _fittedReady[slot] = false;
            if (gun is null) return;
            Measure(slot, gun);
        }
        if (!_fittedReady[slot] && gun.Initialized)
        {
            // Initialising may have switched parts on or off: the rifle is centred and measured again.
            Measure(slot, gun);
            _fittedReady[slot] = true;
        }
    }

    /// <summary>Puts the middle of the rifle's shape on the turntable's axis and keeps its outline for the fit.</summary>
    private void Measure(int slot, Game.Gun gun)
    {
        foreach (var mount in gun.GetComponentsInChildren<Content.Guns.MuzzleMount>()) mount.Follow();
        var turntable = Turntable(slot);
        var turned = turntable.localRotation;
        // Measured with the turntable square, so the shape is the rifle's own and not that of a turned box.
        turntable.localRotation = Quaternion.Identity;
        var bounds = Content.Art.SoftwareRenderer.VisibleBounds(gun.gameObject);
        if (bounds.size != Vector3.Zero)
            gun.transform.localPosition -= Vector3.Transform(bounds.center, turntable.worldToLocalMatrix);
        _outlines[slot] = TurntableFit.Outline(gun.gameObject, turntable.worldToLocalMatrix);
        _radii[slot] = TurntableFit.Radius(_outlines[slot]);
        turntable.localRotation = turned;
        if (slot == _fitFor.Rifle) _fitFor = (-1, default, default, 0);
    }

    /// <summary>A slot's rifle leaves the picture: its slot is switched off, and a rifle that never finished initialising is made again next time.</summary>
    private void Retire(int slot)
    {
        _slots[slot].gameObject.SetActive(false);
        if (_guns[slot] is { } gun && !gun.Initialized)
        {
            Destroy(gun.gameObject);
            _guns[slot] = null;
        }
    }

    /// <summary>Where the stage is in the picture now (pixels, origin bottom left).</summary>
    private Rect StageRect(Vector2 screen) =>
        _stage is { IsDestroyed: false } s ? UiSystem.For(GameHost.Current).ScreenRectOf(s) ?? s.WorldRect : new Rect(0, 0, screen.X, screen.Y);

    private TurntableFit.Frame CurrentFrame(out Vector2 screen, out Rect stage)
    {
        screen = GameHost.Current.ScreenSize;
        stage = StageRect(screen);
        return TurntableFit.Frame.Of(stage, screen, FIT_MARGIN);
    }

    private static readonly Quaternion s_cameraRotation = MathEx.Euler(CAMERA_PITCH, 0, 0);

    /// <summary>Where the camera stands for the rifle of <paramref name="slot"/> to fit it, whichever way it turns, in the stage.</summary>
    public TurntableFit.Placement Fit(int slot)
    {
        if (_camera is null || slot < 0 || _outlines[slot].Length == 0) return _fitted.Distance > 0 ? _fitted : new TurntableFit.Placement(1.5f, Vector2.Zero);
        var frame = CurrentFrame(out var screen, out var stage);
        if (_fitFor == (slot, screen, stage, _camera.fieldOfView)) return _fitted;
        _fitted = TurntableFit.Fit(_outlines[slot], s_cameraRotation, _camera.fieldOfView, Aspect(screen), frame, _camera.nearClipPlane * 2f);
        _fitFor = (slot, screen, stage, _camera.fieldOfView);
        return _fitted;
    }

    private static float Aspect(Vector2 screen) => screen.X / MathF.Max(1f, screen.Y);

    private void PlaceCamera(TurntableFit.Placement placement)
    {
        if (_camera is null) return;
        var offset = TurntableFit.CameraOffset(placement, s_cameraRotation, _camera.fieldOfView, Aspect(GameHost.Current.ScreenSize));
        _camera.transform.position = transform.position + offset;
        _camera.transform.rotation = s_cameraRotation;
    }

    /// <summary>Puts a slot where its share of the glide says: 1 on the stand, 0 beside it at the slide's length.</summary>
    private void Place(int slot, float shown)
    {
        var away = shown < 1f ? SlideLength() : 0f;
        _slots[slot].localPosition = new Vector3(_sides[slot] * away * (1f - shown), 0, 0);
    }

    /// <summary>
    /// How far a rifle stands beside the stand when it is all the way out: the two rifles' reach and a
    /// gap, so the one coming in pushes the other out beside it and, however they turn, they never meet.
    /// Measured once a glide starts, so the slide keeps one length throughout.
    /// </summary>
    private float SlideLength()
    {
        if (_slide > 0f) return _slide;
        var reach = (_leaving >= 0 ? _radii[_leaving] : 0f) + _radii[_front];
        _slide = reach + SLIDE_GAP;
        return _slide;
    }

    /// <summary>
    /// The pool of shade right under the rifle belongs to a rifle standing still: while two rifles pass it
    /// fades out and comes back under the one arriving, instead of stretching between them.
    /// </summary>
    private void ShadeContact()
    {
        if (_studio is null) return;
        if (_contact < 0f) _contact = _studio.contactShadow;
        _studio.contactShadow = _leaving >= 0 ? _contact * (1f - MathF.Sin(MathF.PI * _progress)) : _contact;
    }
}
