/*
 * Drives part swapping from three pieces of shared state: the button list filled in Init, the
 * array of builders offered now, and the slot holding the current tile panel. Changes to the offer
 * go through SetBuilders; changes of panel go through the CurrentlyActiveScrollPanel setter, which
 * also moves the event subscriptions, the remembered part, the camera and the save button.
 * OpenTilePanel notes the offer and the part before changing them, and UndoOpen brings both back
 * when the back stack asks. Init has to run before Show, which takes the initial builders from the
 * gun builder stored there.
 */
using System.Collections;
using Game.Ui;
using MaterialExplorer;
using Platform.UI;

namespace Build;

/// <summary>
/// The main control of the building screen: a button floating over every part of the gun that can be
/// swapped, the initial parts' buttons first. A button opens that part's tile panel in the bottom strip,
/// turns the camera to that side and puts an undo step on the back stack. When the item shown is the
/// equipped one and carries extras, those are offered next: their buttons, and the paint panel for a
/// paint builder. Back closes the tile panel and offers again what was offered before.
/// </summary>
public class BuildPanelScript : MonoBehaviour, IInitializable<IGunBuilder>, IDisposable, IShowHideable, IResolve, IBottomFiller, ISubMenuContainer
{
    /// <summary>A part builder and the button made for it.</summary>
    public struct PartBuilderAndButton
    {
        public ItemablePartBuilder partBuilder;
        public FollowButton button;

        public PartBuilderAndButton(ItemablePartBuilder partBuilder, FollowButton button)
        {
            this.partBuilder = partBuilder;
            this.button = button;
        }
    }

    public event Action<ISubMenuContainer, bool>? OnSubMenuStateChanged;

    [SerializeField] private RectTransform? buttonContentPanel;
    [SerializeField] private BuildPartScrollPanel? buildPartScrollPanelTemplate;
    [SerializeField] private RectTransform? buildPartScrollPanelContainer;
    [SerializeField] private MaterialExplorerPanel? materialExplorerPanel;
    [SerializeField] private Button? loadSaveButton;
    [SerializeField] private AudioSource? _equipSound;
    [SerializeField] private AudioSource? _clickSound;

    [NonSerialized] private IGunBuilder? Builder;
    [NonSerialized] private readonly List<PartBuilderAndButton> _buildersUiDetailsList = new();
    [NonSerialized] private BuildPartScrollPanel? _currentlyActiveScrollPanel;
    /// <summary>
    /// Replaced by a new array on each change and not edited in place, so OpenTilePanel can keep
    /// the old reference as its record of what was offered.
    /// </summary>
    [NonSerialized] private IPartBuild[] _currentlyActiveBuilders = [];
    [NonSerialized] private MyCamera? _camera;

    /// <summary>Editor set-up: where buttons and tile panels go, the tile panel template, the paint panel and the save button.</summary>
    public void SetUp(RectTransform? buttonParent, BuildPartScrollPanel? tilePanelTemplate, RectTransform? tilePanelParent,
        MaterialExplorerPanel? explorer, Button? saveButton, AudioSource? equipSound = null, AudioSource? clickSound = null)
    {
        _clickSound = clickSound;
        buttonContentPanel = buttonParent;
        buildPartScrollPanelTemplate = tilePanelTemplate;
        buildPartScrollPanelContainer = tilePanelParent;
        materialExplorerPanel = explorer;
        loadSaveButton = saveButton;
        _equipSound = equipSound;
    }

    public bool Initialized { get; private set; }

    /// <summary>The part builder whose tile panel is open, or the last one opened while the strip is lent.</summary>
    public IItemablePartBuild? CurrentlyActivePanelPart { get; private set; }

    /// <summary>The part builders offered now.</summary>
    public IReadOnlyList<IPartBuild> OfferedBuilders => _currentlyActiveBuilders;

    public IReadOnlyList<PartBuilderAndButton> Buttons => _buildersUiDetailsList;

    public MaterialExplorerPanel? Explorer => materialExplorerPanel;

    /// <summary>
    /// Looks the camera up again when none is cached or the cached one was destroyed; the result is
    /// null while the scene has none.
    /// </summary>
    public MyCamera? Camera => _camera is { IsDestroyed: false } ? _camera : _camera = FindObjectOfType<MyCamera>();

    /// <summary>
    /// Makes a hidden button for each itemable part whose details carry a FollowButton template;
    /// other parts are skipped and get no button. The object is switched on first because the
    /// closing coroutine needs an active object to run on.
    /// </summary>
    public void Init(IGunBuilder builder)
    {
        gameObject.SetActive(true);
        Builder = builder;
        foreach (var part in builder.partBuilders)
        {
            if (part is not ItemablePartBuilder itemable) continue;
            var details = builder.GetPartBuilderUIDetails(part);
            if (details.buttonTemplate is not FollowButton template || buttonContentPanel is null) continue;
            var button = Instantiate(template, buttonContentPanel, true);
            button.BuilderItem = itemable;
            var rt = button.rectTransform;
            var local = rt.localPosition;
            // Instantiating with the world pose kept can leave a depth and scale that come from
            // the parent, so local z becomes 0 and the scale 1 while x and y stay.
            rt.localPosition = new Vector3(local.X, local.Y, 0);
            rt.localScale = Vector3.One;
            button.onClick.AddListener(() =>
            {
                _clickSound?.Play();
                OpenTilePanel(itemable);
            });
            // Buttons start hidden; SetBuilders shows them once their builder is offered.
            button.gameObject.SetActive(false);
            button.targetTransform = details.targetTransform;
            _buildersUiDetailsList.Add(new PartBuilderAndButton(itemable, button));
        }
        StartCoroutine(FinishInit());
    }

    private IEnumerator FinishInit()
    {
        // One frame passes with the object active before Initialized is set and the screen
        // switches itself off, so a Show issued earlier than that would be undone here.
        yield return null;
        Initialized = true;
        gameObject.SetActive(false);
    }

    public void Dispose() { }

    public bool Showing
    {
        get => gameObject.activeSelf;
        set => gameObject.SetActive(value);
    }

    /// <summary>
    /// Stays true while the strip is lent: Clear hides the panel, which then gets destroyed, but
    /// the slot keeps its reference until the setter replaces it.
    /// </summary>
    public bool ShowingSubMenu => _currentlyActiveScrollPanel is not null;

    /// <summary>
    /// Worked out from the slot and the remembered part: a panel on show gives FILLED; after Clear
    /// the panel is gone but the part remains, giving CLEARED; with neither it is NONE.
    /// </summary>
    public BottomFillerState BottomFillerState =>
        _currentlyActiveScrollPanel is { IsDestroyed: false, Showing: true } ? BottomFillerState.FILLED
        : CurrentlyActivePanelPart is not null ? BottomFillerState.CLEARED
        : BottomFillerState.NONE;

    public BuildPartScrollPanel? CurrentlyActiveScrollPanel
    {
        get => _currentlyActiveScrollPanel;
        // The value needs its BuildPart set beforehand, since the remembered part and the camera
        // side are read from it. Setting null forgets the part, sends the camera to
        // PartPosition.None and makes the save button usable again.
        private set
        {
            if (ReferenceEquals(value, _currentlyActiveScrollPanel)) return;
            // Raised only when going from no panel to one or back, not when one panel replaces
            // another. The slot still holds the old value here, so handlers should use the flag
            // passed rather than read ShowingSubMenu.
            if (_currentlyActiveScrollPanel is null || value is null) OnSubMenuStateChanged?.Invoke(this, value is not null);
            // The outgoing panel may still be animating out; without these removals its late
            // events would change the offer made for the new panel.
            if (_currentlyActiveScrollPanel is { } old)
            {
                old.SelectionChanged -= OnScrollPanelEquipped;
                old.OnEquipped -= OnScrollPanelEquipped;
                old.OnEquipped -= PlayEquipSound;
            }
            _currentlyActiveScrollPanel = value;
            if (value is not null)
            {
                value.SelectionChanged += OnScrollPanelEquipped;
                value.OnEquipped += OnScrollPanelEquipped;
                value.OnEquipped += PlayEquipSound;
                // This handler is not removed with the others above, so a panel already replaced
                // in the slot still destroys its object once it has hidden.
                void DestroyWhenHidden(ShowHidable panel, bool showing)
                {
                    // A tile panel lives for one showing: once hidden it goes.
                    if (showing) return;
                    panel.ShowStateChanged -= DestroyWhenHidden;
                    Destroy(panel.gameObject);
                }
                value.ShowStateChanged += DestroyWhenHidden;
            }
            CurrentlyActivePanelPart = value?.BuildPart;
            if (Camera is { } cam) cam.Position = value?.BuildPart?.PartPosition ?? PartPosition.None;
            if (loadSaveButton is not null) loadSaveButton.interactable = value is null;
        }
    }

    private void PlayEquipSound(IBuildItem item) => _equipSound?.Play();

    /// <summary>
    /// Finishes at once whatever animate says. A call while the screen already shows returns
    /// without calling onFinished.
    /// </summary>
    public void Show(bool animate, Action? onFinished)
    {
        if (Showing) return;
        if (Builder is { initialBuilders.Length: > 0 } b) ActivateBuilders(b.initialBuilders);
        Showing = true;
        UIManager.instance?.AddToBottomFillers(this);
        onFinished?.Invoke();
    }

    public void Hide(bool animate, Action? onFinished)
    {
        if (!Showing) return;
        if (Builder is { dirty: true })
        {
            Resolve(() => Hide(animate, onFinished));
            return;
        }
        DeActivateBuilders(_currentlyActiveBuilders);
        // With a tile panel on show the rest waits for it to finish hiding; only then is the slot
        // emptied, the screen switched off and the caller told.
        if (_currentlyActiveScrollPanel is { Showing: true } panel)
        {
            panel.Hide(true, () =>
            {
                CurrentlyActiveScrollPanel = null;
                Showing = false;
                onFinished?.Invoke();
            });
            return;
        }
        Showing = false;
        onFinished?.Invoke();
    }

    public void Resolve(Action? OnComplete)
    {
        if (Builder is { dirty: false } && OnComplete is not null) OnComplete();
    }

    public void Clear()
    {
        if (_currentlyActiveScrollPanel is { Showing: true } panel) panel.Hide(true, null);
    }

    /// <summary>
    /// Builds a fresh panel for the remembered part, as the earlier one was destroyed on hiding.
    /// Does nothing when no part is remembered.
    /// </summary>
    public void Fill()
    {
        if (CurrentlyActivePanelPart is not { } part) return;
        var panel = NewPanel(part);
        CurrentlyActiveScrollPanel = panel;
        if (panel is null) return;
        // The IsDestroyed test ends the wait for a panel that goes before its set-up completes;
        // HasSetup alone might never come true and the coroutine would poll on.
        WaitUntil(() => panel.IsDestroyed || panel.HasSetup, () =>
        {
            if (panel.IsDestroyed) return;
            panel.gameObject.SetActive(false);
            panel.Show(true, null);
        });
    }

    public void ActivateBuilders(IPartBuild[]? builders)
    {
        if (builders is not null) SetBuilders(builders, true);
    }

    public void DeActivateBuilders(IPartBuild[]? builders)
    {
        if (builders is not null) SetBuilders(builders, false);
    }

    /// <summary>
    /// Adds builders to the offer or takes them out, keeping buttons and paint panel in step. With
    /// A and B offered, switching off B leaves A. Builders that are neither itemable nor paint
    /// builders are ignored, and adding one twice has no effect.
    /// </summary>
    private void SetBuilders(IPartBuild[] builders, bool active)
    {
        var offered = new List<IPartBuild>(_currentlyActiveBuilders);
        foreach (var b in builders)
        {
            if (b is not ItemablePartBuilder itemable) continue;
            GetButtonForPartBuilder(itemable)?.gameObject.SetActive(active);
            Toggle(offered, b, active);
        }
        foreach (var b in builders)
            if (b is MaterialBuilder) Toggle(offered, b, active);
        // The paint panel follows the first paint builder left in the whole offer, not just those
        // passed in. It is hidden only by a switching-off call that leaves none.
        var paint = offered.OfType<MaterialBuilder>().FirstOrDefault();
        if (materialExplorerPanel is not null)
        {
            if (paint is not null)
            {
                materialExplorerPanel.MaterialBuilder = paint;
                if (!materialExplorerPanel.Showing) materialExplorerPanel.Show(false, null);
            }
            else if (materialExplorerPanel.Showing && !active)
            {
                materialExplorerPanel.Hide(false, null);
            }
        }
        _currentlyActiveBuilders = offered.ToArray();

        static void Toggle(List<IPartBuild> list, IPartBuild b, bool on)
        {
            if (on) { if (!list.Contains(b)) list.Add(b); }
            else list.Remove(b);
        }
    }

    /// <summary>Runs <paramref name="action"/> on the first frame <paramref name="condition"/> holds.</summary>
    protected void WaitUntil(Func<bool> condition, Action action) => StartCoroutine(WaitFor(condition, action));

    private static IEnumerator WaitFor(Func<bool> condition, Action action)
    {
        while (!condition()) yield return null;
        action();
    }

    private FollowButton? GetButtonForPartBuilder(IPartBuild builder)
    {
        foreach (var entry in _buildersUiDetailsList)
            if (ReferenceEquals(entry.partBuilder, builder)) return entry.button;
        return null;
    }

    /// <summary>The button of a part builder, for the screen and its tests.</summary>
    public FollowButton? ButtonOf(IPartBuild builder) => GetButtonForPartBuilder(builder);

    /// <summary>
    /// Returns null when the template or container is missing. BuildPart is set before SetUp
    /// because the panel takes its tiles and starting index from it.
    /// </summary>
    private BuildPartScrollPanel? NewPanel(IItemablePartBuild part)
    {
        if (buildPartScrollPanelTemplate is null || buildPartScrollPanelContainer is null) return null;
        var panel = Instantiate(buildPartScrollPanelTemplate, buildPartScrollPanelContainer, true);
        panel.gameObject.SetActive(true);
        panel.BuildPart = part;
        panel.SetUp();
        return panel;
    }

    /// <summary>
    /// Runs when a tile is centred, when one is equipped, and directly after a panel opens. Extras
    /// are offered only while the selected index equals the equipped one, so previewing another
    /// item withdraws them. Builders already on offer that are also extras stay untouched: with X
    /// and Y offered and extras X and Z, Y goes and Z comes.
    /// </summary>
    private void OnScrollPanelEquipped(IBuildItem item)
    {
        var part = CurrentlyActivePanelPart;
        if (part is not null && part.Selected == part.CurrentlyActive && item.HasExtra)
        {
            var extras = item.Extras.OfType<IPartBuild>().ToArray();
            if (extras.Length > 0)
            {
                DeActivateBuilders(_currentlyActiveBuilders.Where(b => !extras.Contains(b)).ToArray());
                ActivateBuilders(extras);
                return;
            }
        }
        DeActivateBuilders(_currentlyActiveBuilders);
    }

    /// <summary>The click of a part builder's button: opens its tile panel, with an undo step.</summary>
    public void OpenTilePanel(IItemablePartBuild part)
    {
        // Both are read before the panel changes, because the setter overwrites the remembered
        // part and the undo step needs the earlier values.
        var before = _currentlyActiveBuilders;
        var last = CurrentlyActivePanelPart;
        if (_currentlyActiveScrollPanel is { Showing: true } open) open.Hide(true, null);
        var panel = NewPanel(part);
        CurrentlyActiveScrollPanel = panel;
        if (panel is not null)
        {
            WaitUntil(() => panel.IsDestroyed || panel.HasSetup, () =>
            {
                if (panel.IsDestroyed) return;
                // NewPanel left the object active for its set-up; it is switched off so that Show
                // starts from a hidden panel.
                panel.gameObject.SetActive(false);
                panel.Show(true, null);
                DeActivateBuilders(before);
                // Has to follow the removal of the earlier offer, which would otherwise take away
                // an extra that was also in it.
                if (ReferenceEquals(panel.SelectedItem, panel.CurrentActiveItem) && panel.SelectedItem is { } equipped) OnScrollPanelEquipped(equipped);
            });
        }
        UIManager.instance?.AddToBackStack(new UndoCommand(done => UndoOpen(before, last, done)));
    }

    /// <summary>
    /// Withdraws what was not offered before, closes the open panel, then offers the earlier
    /// builders and reopens the earlier part's panel, if there was one. The done callback is called
    /// on the early exits too, so the undo step can report its end.
    /// </summary>
    private void UndoOpen(IPartBuild[] before, IItemablePartBuild? last, Action done)
    {
        if (IsDestroyed)
        {
            done();
            return;
        }
        DeActivateBuilders(_currentlyActiveBuilders.Where(b => !before.Contains(b)).ToArray());
        if (_currentlyActiveScrollPanel is { IsDestroyed: false, Showing: true } open) open.Hide(true, null);
        Debug.Log($"Last Build Part:{last?.Name}");
        ActivateBuilders(before);
        var panel = last is null ? null : NewPanel(last);
        CurrentlyActiveScrollPanel = panel;
        if (panel is null)
        {
            done();
            return;
        }
        Debug.Log($"Scroll Panel:{panel.name}");
        WaitUntil(() => panel.IsDestroyed || panel.HasSetup, () =>
        {
            // Another panel may have taken the slot during the wait; this one is then not shown,
            // but done is still called. It does not wait for the show animation either.
            if (!panel.IsDestroyed && ReferenceEquals(panel, _currentlyActiveScrollPanel))
            {
                panel.gameObject.SetActive(false);
                panel.Show(true, () =>
                {
                    Debug.Log($"Selected Item:{panel.SelectedItem?.Name} Scroll Panel:{panel.name}");
                    if (ReferenceEquals(panel.SelectedItem, panel.CurrentActiveItem) && panel.SelectedItem is { } equipped) OnScrollPanelEquipped(equipped);
                });
            }
            done();
        });
    }
}
