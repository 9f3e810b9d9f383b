namespace Platform.UI;

/// <summary>
/// Something the interface draws: a colour and whether the pointer can hit it. Graphics are drawn in
/// tree order (children over parents, later siblings over earlier ones); the pointer hits the last
/// drawn graphic under it whose <see cref="raycastTarget"/> is set.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [SerializeField] private Color _color = Color.white;
    public bool raycastTarget = true;

    [NonSerialized] private Color _tint = Color.white;

    public Color color { get => _color; set => _color = value; }

    /// <summary>The colour tint a selectable lays over this graphic (hover, press, disabled).</summary>
    public Color canvasTint { get => _tint; set => _tint = value; }

    /// <summary>The colour drawn: own colour times the tint (alpha multiplied by groups at draw time).</summary>
    public Color drawColor => _color * _tint;

    /// <summary>Whether a screen point (inside the element's rect) should count as a hit.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Adds this graphic's drawing for this frame. <paramref name="screen"/> is the element's rect, bottom-left pixels.</summary>
    internal abstract void Populate(UiDrawContext ctx, Rect screen, float alpha);

    /// <summary>Immediately sets the tint (used by selectables with no fade).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        _fadeFrom = _tint;
        _fadeTo = useAlpha ? target : target.WithAlpha(_tint.a);
        _fadeDuration = duration;
        _fadeElapsed = 0;
        if (duration <= 0) { _tint = _fadeTo; _fadeDuration = 0; }
    }

    [NonSerialized] private Color _fadeFrom, _fadeTo;
    [NonSerialized] private float _fadeDuration, _fadeElapsed;

    internal void AdvanceFade(float dt)
    {
        if (_fadeDuration <= 0) return;
        _fadeElapsed += dt;
        var t = Mathf.Clamp01(_fadeElapsed / _fadeDuration);
        _tint = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1) _fadeDuration = 0;
    }

    internal bool IsFading => _fadeDuration > 0;
}
