using Platform.UI;

namespace Content.Chooser;

/// <summary>
/// Glides the chooser's pictures when the family changes: the picture shown slides out to its own side
/// while fading, the new one slides in from its side, both eased over <see cref="DURATION"/> seconds, so
/// nothing snaps. The screen's manager only switches the pictures on and off; this keeps the one going
/// out on until it has faded. A change back before the glide ends turns the same glide round from where
/// it is. The first picture shown slides in on its own.
/// </summary>
public class PictureCrossFade : MonoBehaviour
{
    public const float DURATION = 0.4f;

    /// <summary>How far, in reference pixels, a picture stands off to its side when faded out.</summary>
    public const float SLIDE = 90f;

    [SerializeField] private Image[] _pictures = [];
    [SerializeField] private float[] _sides = [];

    [NonSerialized] private int _front = -1;
    [NonSerialized] private int _leaving = -1;
    [NonSerialized] private float _progress = 1f;

    /// <summary>The pictures and the side each comes in from and leaves to (-1 left, +1 right).</summary>
    public void SetUp(params (Image picture, float side)[] pictures)
    {
        _pictures = pictures.Select(p => p.picture).ToArray();
        _sides = pictures.Select(p => p.side).ToArray();
    }

    /// <summary>How far the current glide has come, 0 to 1 (1 when nothing moves).</summary>
    public float Progress => _progress;

    /// <summary>Whether a picture is on its way out.</summary>
    public bool Gliding => _progress < 1f;

    protected override void LateUpdate()
    {
        Follow();
        if (_front < 0) return;
        _progress = MathF.Min(1f, _progress + Time.deltaTime / DURATION);
        var shown = Mathf.SmoothStep(0f, 1f, _progress);
        Place(_front, shown);
        if (_leaving >= 0)
        {
            Place(_leaving, 1f - shown);
            if (_progress >= 1f)
            {
                _pictures[_leaving].gameObject.SetActive(false);
                _leaving = -1;
            }
        }
    }

    /// <summary>Takes in the picture the manager switched on since the last frame.</summary>
    private void Follow()
    {
        if (_front >= 0 && _pictures[_front].gameObject.activeSelf)
        {
            // The same family picked again: the manager switched everything else off, but the picture
            // on its way out still fades out on its own.
            if (_leaving >= 0) _pictures[_leaving].gameObject.SetActive(true);
            return;
        }
        // The manager shows exactly one picture: the family now picked.
        var wanted = Array.FindIndex(_pictures, p => p.gameObject.activeSelf);
        if (wanted < 0)
        {
            if (_leaving >= 0) _pictures[_leaving].gameObject.SetActive(false);
            _front = _leaving = -1;
            _progress = 1f;
            return;
        }
        if (_front < 0)
        {
            _front = wanted;
            _progress = 0f;
            return;
        }
        var reversing = wanted == _leaving;
        // The picture going out stays on until it has faded.
        _leaving = _front;
        _front = wanted;
        _pictures[_leaving].gameObject.SetActive(true);
        // Turning round mid-way starts from where the pictures are, so neither jumps.
        _progress = reversing ? 1f - _progress : 0f;
    }

    /// <summary>Puts a picture where its share of the glide says: 1 in place and opaque, 0 off to its side and clear.</summary>
    private void Place(int index, float shown)
    {
        var image = _pictures[index];
        var c = image.color;
        c.a = shown;
        image.color = c;
        var rt = image.rectTransform;
        var at = rt.anchoredPosition;
        at.X = _sides[index] * SLIDE * (1f - shown);
        rt.anchoredPosition = at;
    }
}
