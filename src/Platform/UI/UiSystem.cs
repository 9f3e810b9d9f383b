namespace Platform.UI;

/// <summary>One element of the interface as laid out this frame, in drawing order.</summary>
internal struct UiNode
{
    public RectTransform Rect;
    public Canvas Canvas;
    public Graphic? Graphic;
    public Rect Screen;
    public Rect Clip;
    public bool HasClip;
    public float Alpha;
    public bool Blocks;
    public bool Interactable;
    public bool DrawGraphic;
    /// <summary>For a mask: the index after its last descendant; otherwise -1.</summary>
    public int MaskEnd;
    public float Scale;
}

/// <summary>
/// The interface of one run: the canvases, the layout pass, the hit list, the drawing into the
/// <see cref="DrawList"/> and the pointer layer that takes presses before the 3D colliders
/// (<see cref="Priority"/> 0). Installed on first use by a canvas.
/// </summary>
public sealed partial class UiSystem : IPointerLayer
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiNode> _nodes = new();
    private readonly List<ILayoutController> _controllers = new();
    private readonly List<int> _maskStack = new();
    private readonly UiDrawContext _ctx = new();
    private int _serial;
    private bool _layoutDirty = true;
    private bool _inLayout;
    private Vector2 _lastScreen;
    private int _nodesFrame = -1;
    private bool _nodesStale = true;
    private static readonly ApproximateTextMeasurer s_approx = new();

    private UiSystem(GameHost host)
    {
        _host = host;
        EventSystem = new EventSystem(this);
    }

    /// <summary>The pointer state and selection of this run.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>Asks first: the interface covers the 3D views.</summary>
    public int Priority => 0;

    /// <summary>The interface of a host, installed (pointer layer and drawing) on first use.</summary>
    public static UiSystem For(GameHost host)
    {
        if (host.TryGetService<UiSystem>(out var ui)) return ui!;
        ui = new UiSystem(host);
        host.SetService(ui);
        InputSystem.Router(host).AddLayer(ui);
        host.OnFrame(FramePhase.Input, ui.BeforeInput, order: FrameOrder.UI_BEFORE_INPUT);
        host.OnFrame(FramePhase.Simulate, ui.Simulate, order: FrameOrder.UI_SIMULATE);
        host.OnFrame(FramePhase.Draw, ui.Draw, order: FrameOrder.UI_DRAW);
        return ui;
    }

    /// <summary>Marks the current run's layout as needing a pass before the next use.</summary>
    public static void MarkLayoutDirty()
    {
        if (GameHost.TryCurrent is { } h && h.TryGetService<UiSystem>(out var ui) && !ui!._inLayout)
        {
            ui._layoutDirty = true;
            ui._nodesStale = true;
        }
    }

    /// <summary>The text measurer of the current run: the host's real font when installed, else an approximation.</summary>
    public static ITextMeasurer Measurer =>
        GameHost.TryCurrent is { } h && h.TryGetService<ITextMeasurer>(out var m) && m is not null ? m : s_approx;

    internal IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Number of layout passes run so far (for tests of the dirty flag).</summary>
    public int LayoutPasses { get; private set; }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableSerial = ++_serial;
        _canvases.Add(c);
        _canvases.Sort((a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.EnableSerial.CompareTo(b.EnableSerial));
        _layoutDirty = true; _nodesStale = true;
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _nodesStale = true;
    }

    private void BeforeInput() => _nodesStale = true;

    private void Simulate()
    {
        EventSystem.Tick();
        _nodesStale = true;
    }

    /// <summary>Runs the layout pass now, even when nothing is marked.</summary>
    public void ForceLayout()
    {
        _layoutDirty = true;
        RunLayout();
    }

    /// <summary>Lays out what changed since the last pass: the canvases fit the screen, then groups and fitters size their children.</summary>
    internal void RunLayout()
    {
        var screen = _host.ScreenSize;
        if (screen != _lastScreen) { _lastScreen = screen; _layoutDirty = true; }
        SortCanvases();
        _inLayout = true;
        try
        {
            foreach (var c in _canvases) if (c.isActiveAndEnabled) c.FitToScreen(screen);
        }
        finally { _inLayout = false; }
        if (!_layoutDirty) return;
        _inLayout = true;
        try
        {
            LayoutPasses++;
            foreach (var c in _canvases)
            {
                if (!c.isActiveAndEnabled) continue;
                _controllers.Clear();
                Collect(c.rectTransform);
                for (var i = _controllers.Count - 1; i >= 0; i--) SafeLayout(_controllers[i], 0);
                for (var i = 0; i < _controllers.Count; i++) SafeLayout(_controllers[i], 1);
                for (var i = _controllers.Count - 1; i >= 0; i--) SafeLayout(_controllers[i], 2);
                for (var i = 0; i < _controllers.Count; i++) SafeLayout(_controllers[i], 3);
            }
        }
        finally
        {
            _inLayout = false;
            _layoutDirty = false;
            _nodesStale = true;
        }
    }

    private static void SafeLayout(ILayoutController c, int step)
    {
        try
        {
            switch (step)
            {
                case 0: c.CalculateLayoutInputHorizontal(); break;
                case 1: c.SetLayoutHorizontal(); break;
                case 2: c.CalculateLayoutInputVertical(); break;
                default: c.SetLayoutVertical(); break;
            }
        }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    private void Collect(RectTransform rt)
    {
        var comps = rt.gameObject.ComponentList;
        // Fitters size their own object before its group places the children.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.isActiveAndEnabled) _controllers.Add(f);
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController lc and not ContentSizeFitter && comps[i] is Behaviour { isActiveAndEnabled: true }) _controllers.Add(lc);
        var kids = rt.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (k.IsDestroyed || !k.gameObject.activeSelf || k is not RectTransform kr) continue;
            Collect(kr);
        }
    }

    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var a = _canvases[i - 1]; var b = _canvases[i];
            if (a.sortingOrder > b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.EnableSerial > b.EnableSerial))
            {
                _canvases.Sort((x, y) => x.sortingOrder != y.sortingOrder ? x.sortingOrder.CompareTo(y.sortingOrder) : x.EnableSerial.CompareTo(y.EnableSerial));
                return;
            }
        }
    }

    /// <summary>Lays out when needed and rebuilds the list of elements in drawing order.</summary>
    internal IReadOnlyList<UiNode> Prepare()
    {
        RunLayout();
        if (!_nodesStale && _nodesFrame == _host.Time.frameCount) return _nodes;
        _nodes.Clear();
        foreach (var c in _canvases)
        {
            if (!c.isActiveAndEnabled) continue;
            var rt = c.rectTransform;
            Visit(rt, c, rt.WorldPivot, rt.WorldScale, default, false, 1f, true, true);
        }
        _nodesStale = false;
        _nodesFrame = _host.Time.frameCount;
        return _nodes;
    }

    /// <summary>The elements of this frame in drawing order (last drawn last).</summary>
    internal IReadOnlyList<UiNode> Nodes => Prepare();

    private void Visit(RectTransform rt, Canvas canvas, Vector2 pivot, Vector2 scale, Rect clip, bool hasClip, float alpha, bool blocks, bool inter)
    {
        var screen = RectTransform.ScreenRect(rt.rect, pivot, scale);
        Graphic? g = null;
        var isMask = false;
        var showGraphic = true;
        var comps = rt.gameObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic gr when g is null && gr.EnabledFlag && !gr.IsDestroyed:
                    g = gr; break;
                case CanvasGroup cg when cg.EnabledFlag:
                    if (cg.ignoreParentGroups) { alpha = cg.alpha; blocks = cg.blocksRaycasts; inter = cg.interactable; }
                    else { alpha *= cg.alpha; blocks &= cg.blocksRaycasts; inter &= cg.interactable; }
                    break;
                case Mask m when m.EnabledFlag:
                    isMask = true; showGraphic = m.showMaskGraphic; break;
                case RectMask2D rm when rm.EnabledFlag:
                    isMask = true; break;
            }
        }
        var index = _nodes.Count;
        _nodes.Add(new UiNode
        {
            Rect = rt, Canvas = canvas, Graphic = g, Screen = screen, Clip = clip, HasClip = hasClip,
            Alpha = alpha, Blocks = blocks, Interactable = inter, DrawGraphic = showGraphic, MaskEnd = -1, Scale = scale.X,
        });
        var childClip = clip;
        var childHasClip = hasClip;
        if (isMask)
        {
            childClip = hasClip ? Intersect(clip, screen) : screen;
            childHasClip = true;
        }
        var kids = rt.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (k.IsDestroyed || !k.gameObject.activeSelf || k is not RectTransform kr) continue;
            var lp = kr.localPosition;
            var kp = pivot + (kr.LocalPivotOffset() + new Vector2(lp.X, lp.Y)) * scale;
            var ks = scale * new Vector2(kr.localScale.X, kr.localScale.Y);
            Visit(kr, canvas, kp, ks, childClip, childHasClip, alpha, blocks, inter);
        }
        if (isMask)
        {
            var n = _nodes[index];
            n.MaskEnd = _nodes.Count;
            _nodes[index] = n;
        }
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.x, b.x); var y0 = MathF.Max(a.y, b.y);
        var x1 = MathF.Min(a.xMax, b.xMax); var y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The topmost element under a screen point that takes the pointer, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        var nodes = Prepare();
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.Graphic is not { raycastTarget: true } g || !n.Blocks) continue;
            if (!Contains(n.Screen, screenPoint)) continue;
            if (n.HasClip && !Contains(n.Clip, screenPoint)) continue;
            if (!g.IsRaycastLocationValid(screenPoint)) continue;
            return n.Rect.gameObject;
        }
        return null;
    }

    private static bool Contains(Rect r, Vector2 p) => p.X >= r.x && p.X <= r.xMax && p.Y >= r.y && p.Y <= r.yMax;

    /// <summary>Where an element is on screen this frame (after layout), or null when it is not drawn.</summary>
    public Rect? ScreenRectOf(RectTransform rt)
    {
        foreach (var n in Prepare())
            if (n.Rect == rt) return n.HasClip ? Intersect(n.Screen, n.Clip) : n.Screen;
        return null;
    }

    public bool WantsPointer(PointerEvent e) => Raycast(e.Position) is not null;

    public void Deliver(PointerEvent e) => EventSystem.Handle(e);

    /// <summary>Fills the draw list with every canvas, bottom canvas first; runs before the desktop draws.</summary>
    private void Draw()
    {
        // The list is emptied when the frame starts; scene code may already have added to it this frame.
        var list = DrawList.Of(_host);
        var nodes = Prepare();
        _ctx.List = list;
        _ctx.ScreenHeight = _host.ScreenSize.Y;
        _maskStack.Clear();
        for (var i = 0; i < nodes.Count; i++)
        {
            while (_maskStack.Count > 0 && _maskStack[^1] <= i) { list.PopClip(); _maskStack.RemoveAt(_maskStack.Count - 1); }
            var n = nodes[i];
            _ctx.Scale = n.Scale;
            if (n.Graphic is { } g && n.DrawGraphic && n.Alpha > 0.001f && (!n.HasClip || (n.Clip.width > 0 && n.Clip.height > 0)))
            {
                try { g.Populate(_ctx, n.Screen, n.Alpha); }
                catch (Exception ex) { Debug.LogException(ex, g); }
            }
            if (n.MaskEnd > i + 1)
            {
                var clip = n.HasClip ? Intersect(n.Clip, n.Screen) : n.Screen;
                list.PushClip(_ctx.ToTopLeft(clip));
                _maskStack.Add(n.MaskEnd);
            }
        }
        while (_maskStack.Count > 0) { list.PopClip(); _maskStack.RemoveAt(_maskStack.Count - 1); }
    }
}
