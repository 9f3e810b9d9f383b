using System.Collections;
using Game.Ui;
using Platform.UI;

namespace Content.Boot;

/// <summary>
/// The title's behaviour: the painted rifle turns slowly on its turntable, framed once it is ready,
/// "Click to start" breathes, and a click anywhere, Enter or Space leaves for the main menu once: the
/// title's last frame is carried over the menu and fades out while the menu already takes clicks.
/// Escape asks whether to quit, through the shared dialog, as the menu does.
/// </summary>
public sealed class TitleScreen : MonoBehaviour
{
    public const string QUIT_TITLE = Interface.QuitQuestion.TITLE, QUIT_MESSAGE = Interface.QuitQuestion.MESSAGE;

    /// <summary>What the rifle sits on and is turned by.</summary>
    public Transform? turntable;
    /// <summary>The camera the rifle is framed for.</summary>
    public Camera? view;
    /// <summary>The prompt that breathes.</summary>
    public Text? prompt;
    /// <summary>The scene a start leads to.</summary>
    public string next = SceneNames.MAIN_MENU;
    /// <summary>Degrees a second the rifle turns.</summary>
    public float turnSpeed = 9f;
    /// <summary>The turntable's angle when the title opens: the rifle seen from three-quarter front.</summary>
    public float startYaw = -38f;
    /// <summary>Seconds of one breath of the prompt, and its faintest opacity.</summary>
    public float pulseSeconds = 1.8f;
    public float pulseLow = 0.35f;
    /// <summary>Seconds a press lasts at most when it is a click: until then the rifle's making waits for the start it brings.</summary>
    public float clickSeconds = 0.3f;
    /// <summary>How far the camera looks down on the rifle, in degrees.</summary>
    public float pitch = 9f;
    /// <summary>Share of the picture's width the rifle's length may take, and of its height for the rifle's height.</summary>
    public float widthShare = 0.7f, heightShare = 0.36f;
    /// <summary>Height of the studio floor, and how far over it the rifle's lowest point hovers (metres).</summary>
    public float floorHeight = -0.24f, clearance = 0.06f;
    /// <summary>The rifle's place on the picture, as a fraction of its height below the middle.</summary>
    public float drop = 0.07f;

    /// <summary>The rifle shown, made in the title's second frame (a rifle starts its initialisation at once, which needs its scene running).</summary>
    [NonSerialized] public Game.Gun? Gun;
    /// <summary>True once a start was asked for: nothing more starts.</summary>
    public bool Leaving { get; private set; }
    /// <summary>The fade carried over to the next screen, once leaving.</summary>
    [NonSerialized] public TitleFade? Fade;

    [NonSerialized] private float _radius;
    [NonSerialized] private float _height;
    [NonSerialized] private float _age;
    [NonSerialized] private Vector2 _framedFor;
    [NonSerialized] private float _heldFor;

    protected override void Start()
    {
        if (turntable is not null) turntable.localRotation = MathEx.Euler(0, startYaw, 0);
        StartCoroutine(ShowRifle());
    }

    /// <summary>
    /// Makes the rifle once the title's first frame is out (the studio, the name and the prompt come
    /// first, and a start is taken from then on), one piece a frame: the catalogues (read behind the
    /// loading panel already, unless the title was opened straight), the shown family's template, then
    /// the rifle, which shows when it has put on its paint and is framed (the turntable shows nothing
    /// until then, never a bare rifle). A start stops it before the next piece: nobody would see the
    /// rifle, and the menu's own work begins at once. While the pointer or a start key has been down for
    /// less than a click lasts (<see cref="clickSeconds"/>) a start is on its way, so the next piece waits
    /// for it; a press held longer lets the rifle come, and the start is still its release.
    /// </summary>
    private IEnumerator ShowRifle()
    {
        if (turntable is not null) turntable.localScale = Vector3.Zero;
        foreach (var piece in RiflePieces())
        {
            do yield return null;
            while (!Leaving && StartComing);
            if (Leaving) yield break;
            piece();
        }
        if (Gun is not { } gun) yield break;
        while (!gun.Initialized) yield return null;
        if (turntable is not null) turntable.localScale = Vector3.One;
        Measure(gun);
        Frame(GameHost.Current.ScreenSize);
    }

    /// <summary>The rifle's making in the pieces that each take a frame of their own.</summary>
    private IEnumerable<Action> RiflePieces()
    {
        yield return static () => _ = Catalogues.ContentAssets.EnsureResourceManager();
        yield return static () => _ = Model.Gun.GetGunById(TitleScene.HERO_GUN).Template;
        yield return () => Gun = Interface.LiveGuns.Create(TitleScene.HeroSave(), turntable);
    }

    /// <summary>True while the pointer or a start key has been down for less than a click lasts.</summary>
    private bool StartComing => _heldFor > 0f && _heldFor < clickSeconds;

    /// <summary>Puts the middle of the rifle on the turntable's axis and notes its reach round that axis and its height.</summary>
    private void Measure(Game.Gun gun)
    {
        if (turntable is null) return;
        foreach (var mount in gun.GetComponentsInChildren<Guns.MuzzleMount>()) mount.Follow();
        var turned = turntable.localRotation;
        turntable.localRotation = Quaternion.Identity;
        var bounds = Art.SoftwareRenderer.VisibleBounds(gun.gameObject);
        turntable.localRotation = turned;
        if (bounds.size == Vector3.Zero) return;
        gun.transform.localPosition -= Vector3.Transform(bounds.center, turntable.worldToLocalMatrix);
        _radius = MathF.Sqrt(bounds.size.X * bounds.size.X + bounds.size.Z * bounds.size.Z) / 2f;
        _height = bounds.size.Y;
        // Lowered until it hovers a hand's breadth over the studio floor, so its shadow stays close under it.
        var p = turntable.position;
        turntable.position = new Vector3(p.X, floorHeight + clearance + _height / 2f, p.Z);
    }

    /// <summary>
    /// Places the camera so the rifle, turned any way, fits the share of the picture it may take at this
    /// window's shape, a little below the middle so the name above has room.
    /// </summary>
    public void Frame(Vector2 screen)
    {
        if (view is null || turntable is null || _radius <= 0 || screen.X <= 0 || screen.Y <= 0) return;
        _framedFor = screen;
        var tUp = MathF.Tan(view.fieldOfView * 0.5f * MathEx.DEG2RAD);
        var tAcross = tUp * screen.X / screen.Y;
        // Turned end-on, the near end comes the rifle's reach closer: leave room for it.
        var d = MathF.Max(_radius / (tAcross * widthShare), _height / 2f / (tUp * heightShare)) + _radius * 0.5f;
        var rotation = MathEx.Euler(pitch, 0, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var aim = turntable.position + up * (2f * drop * d * tUp);
        view.transform.rotation = rotation;
        view.transform.position = aim - forward * d;
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        var held = Input.GetMouseButton(0) || Input.GetKey(KeyCode.Return) || Input.GetKey(KeyCode.Space);
        // Counted from the frame the press came in, so a press seen for one frame is a moment of its own.
        _heldFor = held ? _heldFor + MathF.Max(Time.deltaTime, 1e-4f) : 0f;
        if (turntable is not null) turntable.localRotation = MathEx.Euler(0, startYaw + turnSpeed * _age, 0);
        if (prompt is not null)
        {
            var breath = 0.5f + 0.5f * MathF.Cos(_age * MathF.Tau / pulseSeconds);
            var c = prompt.color;
            c.a = pulseLow + (1f - pulseLow) * breath;
            prompt.color = c;
        }
        if (_radius > 0 && GameHost.Current.ScreenSize != _framedFor) Frame(GameHost.Current.ScreenSize);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)) Begin();
    }

    private static bool DialogOpen => SharedUIManager.PopUpDialog is { } dialog && dialog.gameObject.activeSelf;

    /// <summary>
    /// Leaves for the menu: false when a start is already under way or the quit question is open. The
    /// frame drawn now is kept and laid over the menu, which is loaded at the end of this frame.
    /// </summary>
    public bool Begin()
    {
        if (Leaving || DialogOpen) return false;
        if (!GameHost.Current.Scenes.Contains(next))
        {
            Debug.LogError("Scene not found: " + next);
            return false;
        }
        Leaving = true;
        Fade = TitleFade.Carry(FrameGrab.NextFrame());
        SceneManager.LoadScene(next);
        return true;
    }

    /// <summary>The start button's click.</summary>
    public void StartGame() => Begin();

    /// <summary>The back key on the title: the quit question, unless a start is under way or the shared dialog is up already.</summary>
    public void OnBack()
    {
        if (!Leaving) Interface.QuitQuestion.AskNow();
    }
}
