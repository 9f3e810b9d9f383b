using System.Collections;
using Platform.UI;

namespace Game.Ui;

/// <summary>
/// Turns a horizontal scroll view of equally spaced tiles into a carousel that comes to rest with one
/// tile in the middle. A slow release, a fling that slows down near a tile, a tap on a tile or
/// <see cref="SetPostion"/> glide the strip to centre the chosen tile, which becomes the selection.
/// Positions are the horizontal anchored positions of the strip (the content, anchored at the
/// viewport's left edge) and of its tiles (anchored at the content's left edge).
/// </summary>
public sealed class StepScroller : MonoBehaviour, IBeginDragHandler, IEndDragHandler, IScrollHandler, IInitializable
{
    private const float GLIDE_RATE = 7f;

    public event Action<int>? OnAnimatingFinished;
    public event Action<int>? OnSelectionChanged;

    public float sensitiveStoppingSpeed = 600f;
    public float sensitiveMinStoppingDistance = 40f;
    public float sensitiveMaxStoppingDistance = 200f;
    public float minSpeedRequireForDamping = 120f;
    public ScrollRect? scoRect;

    [NonSerialized] public IPageTile[]? tiles;
    [NonSerialized] public bool isDragging;
    [NonSerialized] public IPageTile? selectedTile;
    [NonSerialized] public IPageTile? lastSelectedTile;
    [NonSerialized] public bool isFixedMoving;
    [NonSerialized] private Coroutine? _glide;

    public bool Initialized { get; set; }
    public bool isAutoPositioning { get; set; }

    private RectTransform Content => scoRect?.content ?? throw new InvalidOperationException("The step scroller's scroll view has no content.");
    private float HalfView => ((scoRect!.viewport ?? scoRect.rectTransform).rect.width) * 0.5f;

    protected override void Start()
    {
        scoRect ??= GetComponent<ScrollRect>();
    }

    public void Init()
    {
        if (Initialized) return;
        scoRect ??= GetComponent<ScrollRect>();
        var content = Content;
        tiles = new IPageTile[content.childCount];
        for (var i = 0; i < content.childCount; i++)
        {
            var tile = content.GetChild(i).GetComponent<IPageTile>()
                ?? throw new InvalidOperationException($"Strip child '{content.GetChild(i).name}' is not a tile.");
            tiles[i] = tile;
            tile.OnClickedForNavigation += OnTileClicked;
        }
        RefereshSelectedRect();
        scoRect!.StopMovement();
        scoRect.onValueChanged.RemoveAllListeners();
        scoRect.onValueChanged.AddListener(OnValueChanged);
        content.anchoredPosition = new Vector2(0, content.anchoredPosition.Y);
        Initialized = true;
    }

    /// <summary>Offset of a tile's anchor from the middle of the viewport (0: centred).</summary>
    public float OffsetFromMiddle(IPageTile tile) => Content.anchoredPosition.X + tile.rectTransform.anchoredPosition.X - HalfView;

    /// <summary>The strip position that centres a tile.</summary>
    public float TargetFor(IPageTile tile) => HalfView - tile.rectTransform.anchoredPosition.X;

    /// <summary>
    /// Selects the tile at <paramref name="position"/> and brings it to the middle, gliding or at once.
    /// An animated call while another glide runs takes that glide over: the running glide would refuse
    /// a second one and leave the strip marked as moving for good, deaf to taps and drags.
    /// </summary>
    public void SetPostion(int position, bool isAnimate)
    {
        if (tiles is null || tiles.Length == 0) return;
        selectedTile = tiles[position];
        if (isAnimate)
        {
            CommitTheSelected();
            if (isAutoPositioning)
            {
                StopCoroutine(_glide);
                isAutoPositioning = false;
            }
            isFixedMoving = true;
            StartGlide(() => isFixedMoving = false);
            return;
        }
        scoRect!.StopMovement();
        var c = Content;
        c.anchoredPosition = new Vector2(TargetFor(selectedTile), c.anchoredPosition.Y);
        scoRect.StopMovement();
        CommitTheSelected();
    }

    public void CommitTheSelected()
    {
        if (ReferenceEquals(selectedTile, lastSelectedTile)) return;
        OnSelectionChanged?.Invoke(IndexForTile(selectedTile));
        if (lastSelectedTile is not null) lastSelectedTile.isActive = false;
        if (selectedTile is not null) selectedTile.isActive = true;
        lastSelectedTile = selectedTile;
    }

    public int IndexForTile(IPageTile? tile)
    {
        if (tiles is null || tile is null) return -1;
        for (var i = 0; i < tiles.Length; i++) if (ReferenceEquals(tiles[i], tile)) return i;
        return -1;
    }

    public void OnTileClicked(IPageTile tile)
    {
        if (isFixedMoving || isAutoPositioning) return;
        selectedTile = tile;
        isFixedMoving = true;
        StartGlide(() => isFixedMoving = false);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (isAutoPositioning || isFixedMoving || scoRect is null) return;
        scoRect.movementType = ScrollRect.MovementType.Elastic;
        isDragging = true;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        isDragging = false;
        if (scoRect is null) return;
        if (scoRect.velocity.LengthSquared() <= minSpeedRequireForDamping * minSpeedRequireForDamping)
            StartGlide(null);
    }

    /// <summary>
    /// The mouse wheel over the strip steps one tile per turn (down or right: the next tile), gliding as a
    /// tap would, so the strip still comes to rest on a tile. Ignored while a glide or a drag runs.
    /// </summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (!Initialized || isAutoPositioning || isFixedMoving || isDragging || tiles is null || tiles.Length == 0) return;
        var d = eventData.scrollDelta;
        var step = MathF.Abs(d.Y) >= MathF.Abs(d.X) ? -d.Y : d.X;
        if (step == 0) return;
        var from = IndexForTile(lastSelectedTile ?? selectedTile);
        // At either end the strip glides back onto the end tile, undoing the scroll view's own wheel move.
        var to = Math.Clamp(from + Math.Sign(step), 0, tiles.Length - 1);
        scoRect?.StopMovement();
        SetPostion(to, true);
    }

    public void OnValueChanged(Vector2 position)
    {
        if (!isFixedMoving) RefereshSelectedRect();
    }

    /// <summary>Selects the tile nearest the middle; the earlier tile wins a tie.</summary>
    public void RefereshSelectedRect()
    {
        if (tiles is null || tiles.Length == 0) { selectedTile = null; return; }
        IPageTile? best = null;
        var bestDistance = float.MaxValue;
        foreach (var t in tiles)
        {
            var d = MathF.Abs(OffsetFromMiddle(t));
            if (d < bestDistance) { best = t; bestDistance = d; }
        }
        selectedTile = best;
    }

    protected override void Update()
    {
        if (!Initialized || isAutoPositioning || isDragging || scoRect is null || selectedTile is null) return;
        var v = scoRect.velocity;
        var speed2 = v.LengthSquared();
        if (!(speed2 > 0) || speed2 > sensitiveStoppingSpeed * sensitiveStoppingSpeed) return;
        var a = OffsetFromMiddle(selectedTile);
        if (MathF.Abs(a) <= 5) return;
        if (speed2 > minSpeedRequireForDamping * minSpeedRequireForDamping)
        {
            var d = MathF.Sqrt(speed2) * sensitiveMinStoppingDistance / sensitiveStoppingSpeed;
            var ahead = v.X > 0 ? d < a && a < sensitiveMaxStoppingDistance : -sensitiveMaxStoppingDistance < a && a < -d;
            if (!ahead) return;
        }
        scoRect.StopMovement();
        StartGlide(null);
    }

    /// <summary>Starts a glide unless one runs (one at a time), keeping its handle so that it can be taken over.</summary>
    private void StartGlide(Action? completion)
    {
        if (isAutoPositioning) return;
        _glide = StartCoroutine(Glide(completion));
    }

    private IEnumerator Glide(Action? completion)
    {
        if (isAutoPositioning || scoRect is null || selectedTile is null) yield break;
        scoRect.enabled = false;
        isAutoPositioning = true;
        var content = Content;
        var target = new Vector2(TargetFor(selectedTile), content.anchoredPosition.Y);
        var startX = content.anchoredPosition.X;
        var committed = false;
        while (MathF.Abs(content.anchoredPosition.X - target.X) > 0.5f)
        {
            content.anchoredPosition = Vector2.Lerp(content.anchoredPosition, target, Mathf.Clamp01(Time.deltaTime * GLIDE_RATE));
            yield return null;
            var progress = MathF.Abs((content.anchoredPosition.X - startX) / (target.X - startX));
            if (!committed && progress > 0.7f)
            {
                committed = true;
                CommitTheSelected();
            }
            if (progress > 0.95f && !scoRect.enabled) scoRect.enabled = true;
        }
        content.anchoredPosition = target;
        scoRect.StopMovement();
        scoRect.movementType = ScrollRect.MovementType.Unrestricted;
        completion?.Invoke();
        OnAnimatingFinished?.Invoke(IndexForTile(selectedTile));
        isAutoPositioning = false;
        scoRect.enabled = true;
    }
}
