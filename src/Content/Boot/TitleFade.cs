using System.Collections;
using Platform.UI;

namespace Content.Boot;

/// <summary>
/// The title's last picture laid over the screen that comes in after it, fading out: the next screen is
/// loaded and taking clicks under it from its first frame, since the picture takes no pointer. It lives
/// across the scene change and goes, with its picture, when the fade is over.
/// </summary>
public sealed class TitleFade : MonoBehaviour
{
    public const string NAME = "Title Fade";
    /// <summary>Above the shared dialogs and the video, below the loading panel.</summary>
    public const int SORTING_ORDER = 900;
    public const float SECONDS = 0.5f;

    [NonSerialized] private RenderTexture? _picture;
    [NonSerialized] private RawImage? _image;
    [NonSerialized] private CanvasGroup? _group;
    public float seconds = SECONDS;

    /// <summary>How opaque the picture is now (1 at the start of the fade).</summary>
    public float Alpha => _group?.alpha ?? 0f;

    /// <summary>The frame it shows, or null when it has gone.</summary>
    public RenderTexture? Picture => _picture;

    /// <summary>
    /// Lays <paramref name="picture"/> (a frame asked of <see cref="FrameGrab"/>) over the whole screen,
    /// kept across the next scene change, and fades it out over <paramref name="fadeSeconds"/> from the
    /// first frame after this one.
    /// </summary>
    public static TitleFade Carry(RenderTexture picture, float fadeSeconds = SECONDS)
    {
        var canvas = UiFactory.Canvas(NAME, new Vector2(Interface.SceneKit.REFERENCE_WIDTH, Interface.SceneKit.REFERENCE_HEIGHT), SORTING_ORDER);
        var go = canvas.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        var image = UiFactory.Element(canvas.transform, "Picture").Stretch().gameObject.AddComponent<RawImage>();
        image.texture = picture;
        image.raycastTarget = false;
        image.enabled = false;
        var fade = go.AddComponent<TitleFade>();
        fade._picture = picture;
        fade._image = image;
        fade._group = group;
        fade.seconds = fadeSeconds;
        DontDestroyOnLoad(go);
        return fade;
    }

    protected override void Start() => StartCoroutine(Fade());

    // A picture the drawing host has not filled (a run without a window) is never shown blank.
    protected override void LateUpdate()
    {
        if (_image is not null && _picture is not null) _image.enabled = FrameGrab.IsFilled(_picture);
    }

    private IEnumerator Fade()
    {
        if (_group is not null) yield return FadeEffect.FadeCanvas(_group, 1f, 0f, seconds);
        Destroy(_picture);
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (_picture is { IsDestroyed: false } picture) Destroy(picture);
        _picture = null;
    }
}
