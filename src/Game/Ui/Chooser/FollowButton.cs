using Platform.UI;

namespace Game.Ui;

/// <summary>
/// A screen button that stays over a part of the gun wherever the camera moves: every frame it puts
/// itself at its target's viewport projection, scaled to its interface root. Without a target it stays.
/// </summary>
public class FollowButton : Button
{
    [NonSerialized] private IPartBuild? _builderItemBase;

    /// <summary>The part of the gun the button follows, or none.</summary>
    public Transform? targetTransform { get; set; }

    /// <summary>The part builder the button opens.</summary>
    public virtual IPartBuild? BuilderItem
    {
        get => _builderItemBase;
        set => _builderItemBase = value;
    }

    /// <summary>Anchors the button at its parent's lower left corner, so its anchored position is in root pixels.</summary>
    protected override void Awake()
    {
        base.Awake();
        rectTransform.anchorMin = Vector2.Zero;
        rectTransform.anchorMax = Vector2.Zero;
    }

    protected override void Start() => base.Start();

    protected override void Update()
    {
        base.Update();
        rectTransform.anchoredPosition = TargetPosition();
    }

    /// <summary>
    /// Where the button goes: the raw viewport projection of the target (which lies outside 0..1 for a
    /// target beside or behind the camera) times the size of the interface root.
    /// </summary>
    protected Vector2 TargetPosition()
    {
        if (targetTransform is null || targetTransform.IsDestroyed) return rectTransform.anchoredPosition;
        var camera = Camera.main;
        if (camera is null) return rectTransform.anchoredPosition;
        var viewport = camera.WorldToViewportPoint(targetTransform.position);
        var size = transform.root is RectTransform root ? root.rect.size : Vector2.Zero;
        return new Vector2(viewport.X * size.X, viewport.Y * size.Y);
    }
}
