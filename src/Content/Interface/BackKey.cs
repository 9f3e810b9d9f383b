using Game.Ui;
using Platform.UI;

namespace Content.Interface;

/// <summary>
/// Escape, the game's back key, on one screen. Pressed, it does the first of: leaves a text field
/// being typed in (the field handles that itself); closes the shared dialog with its last button (NO
/// for a question, OK for a notice), so the caller hears the answer it expects; closes the most recently
/// opened of the screen's panels that is showing; runs the screen's back action. A screen without a
/// back action does nothing more. The scene start-up call puts one on every screen.
/// </summary>
public sealed class BackKey : MonoBehaviour
{
    /// <summary>The screen's back action, bound like a button's click.</summary>
    public GameEvent onBack = new();

    [SerializeField] private List<ShowHidable> _panels = new();

    /// <summary>What the last press did (for the log and tests).</summary>
    public enum Outcome { Nothing, LeftField, ClosedDialog, ClosedPanel, WentBack }

    public Outcome LastOutcome { get; private set; }

    /// <summary>Registers a panel that Escape closes while it shows (panels opened later close first).</summary>
    public void Closes(ShowHidable panel)
    {
        if (!_panels.Contains(panel)) _panels.Add(panel);
    }

    // A field handles its own Escape, perhaps earlier in the same frame: one focused at the end of the
    // last frame still counts, so leaving a field never also leaves the screen.
    [NonSerialized] private bool _typing;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) LastOutcome = _typing ? Outcome.LeftField : Press();
    }

    protected override void LateUpdate() => _typing = AnyFieldFocused();

    // The field that has the keyboard, if any: cheap enough to ask every frame.
    private static bool AnyFieldFocused() => Input.textFieldFocused;

    /// <summary>Does what one press of the back key does on this screen.</summary>
    public Outcome Press()
    {
        if (AnyFieldFocused()) return Outcome.LeftField;
        // A video on screen takes the key itself (it closes the video): the screen under it stays put.
        if (Platform.Ads.Advertisement.Service is Platform.Ads.LocalVideoAds { Playing: not null }) return Outcome.Nothing;
        if (SharedUIManager.PopUpDialog is { } dialog && IsOpen(dialog))
        {
            var last = dialog.Buttons.LastOrDefault(b => b.gameObject.activeSelf);
            if (last is not null) last.onClick.Invoke();
            else dialog.Hide(true, null);
            return Outcome.ClosedDialog;
        }
        for (var i = _panels.Count - 1; i >= 0; i--)
        {
            var panel = _panels[i];
            if (panel is null || panel.IsDestroyed || !IsOpen(panel)) continue;
            panel.Hide(true, null);
            return Outcome.ClosedPanel;
        }
        if (onBack.GetPersistentEventCount() + onBack.RuntimeListenerCount == 0) return Outcome.Nothing;
        onBack.Invoke();
        return Outcome.WentBack;
    }

    // Showing and not already on its way out: a second press during a hide goes on to the next thing.
    private static bool IsOpen(ShowHidable panel) =>
        panel.gameObject.activeInHierarchy && panel.CurrentShowState is ShowState.Show or ShowState.ShowAnimation;
}
