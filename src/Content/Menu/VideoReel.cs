using System.Collections;
using Content.Guns;
using Database;
using Platform.Ads;
using Platform.UI;
using Content.Interface;
using static Content.Interface.Skin;

namespace Content.Menu;

/// <summary>
/// What the local video stand-in plays: a short reel of the workshop's rifles turning under a studio
/// light, one after another, with the seconds left, Skip once the skippable video allows it, and a
/// close control (which counts as skipped). It covers the whole screen until the video ends.
/// </summary>
public sealed class VideoReel : IVideoAdPresenter
{
    public const string OBJECT_NAME = "VideoAd";
    public const string SKIP_LABEL = "SKIP";
    public const string CLOSE_LABEL = "CLOSE";
    public const int REEL_LAYER = 30;
    /// <summary>Far below every scene, so no other camera looks at the reel's stage.</summary>
    public static readonly Vector3 Stage = new(0, -800, 0);

    /// <summary>Makes the local stand-in show its videos with the reel (once per run).</summary>
    public static void Install()
    {
        if (Advertisement.Service is LocalVideoAds local && local.Presenter is null) local.Presenter = new VideoReel();
    }

    public void Present(VideoAdPlayback playback)
    {
        var root = new GameObject(OBJECT_NAME);
        Object.DontDestroyOnLoad(root);

        var view = new RenderTexture(1280, 720) { name = "VideoAdView" };
        var camGo = new GameObject("ReelCamera");
        camGo.transform.SetParent(root.transform, false);
        camGo.transform.position = Stage + new Vector3(0, 0.12f, -2.6f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.backgroundColor = Bar;
        cam.targetTexture = view;
        cam.cullingMask = 1 << REEL_LAYER;
        cam.depth = 50;
        var lightGo = new GameObject("ReelLight");
        lightGo.transform.SetParent(root.transform, false);
        lightGo.transform.rotation = MathEx.Euler(35, -30, 0);
        var light = lightGo.AddComponent<Light>();
        light.intensity = 1.1f;

        var turntable = new GameObject("Turntable");
        turntable.transform.SetParent(root.transform, false);
        turntable.transform.position = Stage;
        // The bare rifles turn until the shipped presets are ready to take their place (a few frames).
        var rifles = new List<GameObject>();
        foreach (var id in RifleTemplates.GunIds)
        {
            var model = DisplayModel.Of(RifleTemplates.Get(id), turntable.transform, REEL_LAYER);
            model.name = Model.Gun.GetGunById(id).TypeName ?? id;
            model.SetActive(rifles.Count == 0);
            rifles.Add(model);
        }

        // The canvas is a root of its own (a canvas under another object would not fill the screen).
        var canvas = UiFactory.Canvas("VideoAdCanvas", sortingOrder: 200);
        Object.DontDestroyOnLoad(canvas.gameObject);
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var back = UiFactory.Image(canvas.transform, "Backdrop", Background);
        back.rectTransform.Stretch();
        var screen = UiFactory.Element(back.transform, "Screen");
        screen.Stretch();
        var picture = screen.gameObject.AddComponent<RawImage>();
        picture.texture = view;
        picture.raycastTarget = false;
        var tag = UiFactory.Image(back.transform, "Tag", Accent).Round(Accent);
        tag.rectTransform.Place(28, 24, 64, 30);
        Label(tag.transform, "Text", "AD", CAPTION, AccentInk, TextAnchor.MiddleCenter, bold: true).rectTransform.Stretch();
        Label(back.transform, "Title", "RIFLEWORKS  -  BUILT IN THE WORKSHOP", HEADER, TextColor, bold: true).rectTransform.Place(108, 24, 700, 30);
        var caption = Label(back.transform, "Caption", "", TITLE, TextColor, TextAnchor.MiddleCenter, bold: true);
        var cr = caption.rectTransform;
        cr.anchorMin = new Vector2(0, 0); cr.anchorMax = new Vector2(1, 0); cr.pivot = new Vector2(0.5f, 0);
        cr.anchoredPosition = new Vector2(0, 96); cr.sizeDelta = new Vector2(0, 44);
        var countdown = Label(back.transform, "Countdown", "", HEADER, Muted, TextAnchor.MiddleLeft, bold: true);
        var dr = countdown.rectTransform;
        dr.anchorMin = dr.anchorMax = dr.pivot = Vector2.Zero;
        dr.anchoredPosition = new Vector2(28, 28); dr.sizeDelta = new Vector2(420, 40);

        var skip = Button(back.transform, "SkipButton", SKIP_LABEL, accent: true);
        var sr = skip.rectTransform;
        sr.anchorMin = sr.anchorMax = sr.pivot = new Vector2(1, 0);
        sr.anchoredPosition = new Vector2(-28, 28); sr.sizeDelta = new Vector2(150, 52);
        skip.gameObject.SetActive(false);
        var close = Button(back.transform, "CloseButton", CLOSE_LABEL);
        var xr = close.rectTransform;
        xr.anchorMin = xr.anchorMax = xr.pivot = Vector2.One;
        xr.anchoredPosition = new Vector2(-28, -24); xr.sizeDelta = new Vector2(120, 44);

        var player = canvas.gameObject.AddComponent<VideoReelPlayer>();
        player.SetUp(playback, root, turntable.transform, rifles, caption, countdown, skip.gameObject, view);
        skip.onClick.AddPersistentListener(player, nameof(VideoReelPlayer.Skip));
        close.onClick.AddPersistentListener(player, nameof(VideoReelPlayer.Close));
    }
}

/// <summary>Runs a reel on screen: turns the rifle, changes rifles, counts down, and goes away at the video's end.</summary>
public sealed class VideoReelPlayer : MonoBehaviour
{
    public const float DEGREES_PER_SECOND = 40f;

    private VideoAdPlayback? _playback;
    private GameObject? _stage;
    private Transform? _turntable;
    private List<GameObject> _rifles = new();
    private Text? _caption;
    private Text? _countdown;
    private GameObject? _skip;
    private RenderTexture? _view;

    public void SetUp(VideoAdPlayback playback, GameObject stage, Transform turntable, List<GameObject> rifles, Text caption, Text countdown, GameObject skip, RenderTexture view)
    {
        _playback = playback;
        _stage = stage;
        _turntable = turntable;
        _rifles = rifles;
        _caption = caption;
        _countdown = countdown;
        _skip = skip;
        _view = view;
        playback.Ended += _ => Destroy(gameObject);
        Refresh();
        StartCoroutine(LoadPresets());
    }

    /// <summary>Makes each shipped preset live (one at a time, as presets must be), keeps a still copy, and removes the live gun.</summary>
    private IEnumerator LoadPresets()
    {
        if (_turntable is null) yield break;
        var models = new List<GameObject>();
        foreach (var save in GunsPersistent.GetAllPresetGuns().Take(MAX_PRESETS))
        {
            var gun = GunsPersistent.GetGunFromSaved(save);
            if (gun is null) continue;
            gun.transform.position = VideoReel.Stage + new Vector3(0, -50, 0);
            var frames = 0;
            while (IsAlive(gun) && !gun.Initialized && frames++ < 120) yield return null;
            if (!IsAlive(gun)) continue;
            if (gun.Initialized && IsAlive(_turntable))
            {
                var model = DisplayModel.OfLive(gun.gameObject, _turntable, VideoReel.REEL_LAYER);
                model.name = Model.Gun.GetGunById(save.gunId ?? string.Empty).TypeName + "  -  " + save.name;
                model.SetActive(false);
                models.Add(model);
            }
            DestroyImmediate(gun.gameObject);
        }
        if (models.Count == 0 || _playback is null || _playback.HasEnded) yield break;
        foreach (var old in _rifles) Destroy(old);
        _rifles = models;
        _firstPresetAt = _playback.Elapsed;
        Refresh();
    }

    public const int MAX_PRESETS = 4;
    private float _firstPresetAt;

    protected override void Update() => Refresh();

    // Escape is the close control too; read after every screen's back key has seen the video up.
    protected override void LateUpdate()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Close();
    }

    private void Refresh()
    {
        if (_playback is not { } p || p.HasEnded) return;
        if (_turntable is not null) _turntable.localRotation = MathEx.Euler(8, 200 + p.Elapsed * DEGREES_PER_SECOND, 0);
        if (_rifles.Count > 0)
        {
            // Each rifle has an equal share of what is left of the video.
            var span = Math.Max(0.01f, p.Length - _firstPresetAt);
            var slot = Math.Clamp((int)((p.Elapsed - _firstPresetAt) / span * _rifles.Count), 0, _rifles.Count - 1);
            for (var i = 0; i < _rifles.Count; i++)
                if (_rifles[i].activeSelf != (i == slot)) _rifles[i].SetActive(i == slot);
            if (_caption is not null) _caption.text = _rifles[slot].name;
        }
        if (_countdown is not null)
            _countdown.text = p.Skippable && !p.CanSkip
                ? $"Video ends in {p.SecondsLeft} s  -  skip in {Math.Max(1, (int)Math.Ceiling(LocalVideoAds.SKIP_AFTER - p.Elapsed))} s"
                : $"Video ends in {p.SecondsLeft} s";
        if (_skip is not null && _skip.activeSelf != p.CanSkip) _skip.SetActive(p.CanSkip);
    }

    public void Skip() => _playback?.Skip();

    public void Close() => _playback?.Close();

    protected override void OnDestroy()
    {
        if (_stage is { IsDestroyed: false } stage) Destroy(stage);
        if (_view is { IsDestroyed: false } v) DestroyImmediate(v);
    }
}

/// <summary>
/// A still copy of a gun for showing only: its switched-on meshes as plain mesh objects, with none of
/// the gun's behaviour, so a reel or a backdrop can turn it freely.
/// </summary>
public static class DisplayModel
{
    public static GameObject Of(GameObject gun, Transform parent, int layer)
    {
        var holder = new GameObject("DisplayCopy");
        holder.SetActive(false);
        try
        {
            var copy = Object.Instantiate(gun, holder.transform, false);
            foreach (var mount in copy.GetComponentsInChildren<MuzzleMount>(true)) mount.Follow();
            return Build(copy, parent, layer);
        }
        finally
        {
            Object.DestroyImmediate(holder);
        }
    }

    /// <summary>A still copy of a live gun as it stands now (its parts in place, its paint on).</summary>
    public static GameObject OfLive(GameObject gun, Transform parent, int layer) => Build(gun, parent, layer);

    private static GameObject Build(GameObject copy, Transform parent, int layer)
    {
        var model = new GameObject("Display");
        model.layer = layer;
        model.transform.SetParent(parent, false);
        var pieces = new List<(Mesh, Matrix4x4, Material?)>();
        Collect(copy, copy.transform.worldToLocalMatrix, pieces, isRoot: true);
        Bounds? bounds = null;
        foreach (var (mesh, m, _) in pieces)
        {
            var c = Vector3.Transform(mesh.bounds.center, m);
            var b = new Bounds(c, mesh.bounds.size);
            bounds = bounds is { } all ? all.Encapsulate(b) : b;
        }
        var centre = bounds?.center ?? Vector3.Zero;
        var size = bounds?.size ?? Vector3.One;
        var scale = 1.6f / MathF.Max(0.01f, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        foreach (var (mesh, m, material) in pieces)
        {
            var piece = new GameObject(mesh.name) { layer = layer };
            piece.transform.SetParent(model.transform, false);
            Matrix4x4.Decompose(m * Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(scale), out var s, out var r, out var t);
            piece.transform.localPosition = t;
            piece.transform.localRotation = r;
            piece.transform.localScale = s;
            piece.AddComponent<MeshFilter>().sharedMesh = mesh;
            piece.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        return model;
    }

    private static void Collect(GameObject go, Matrix4x4 toRoot, List<(Mesh, Matrix4x4, Material?)> into, bool isRoot)
    {
        if (!isRoot && !go.activeSelf) return;
        if (go.GetComponent<MeshFilter>()?.sharedMesh is { } mesh && go.GetComponent<MeshRenderer>() is { enabled: true } mr)
            into.Add((mesh, go.transform.localToWorldMatrix * toRoot, mr.sharedMaterial));
        for (var i = 0; i < go.transform.childCount; i++) Collect(go.transform.GetChild(i).gameObject, toRoot, into, isRoot: false);
    }
}
