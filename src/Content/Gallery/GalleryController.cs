using System.Collections;
using Content.Interface;
using Game.Ui;
using Platform.UI;

namespace Content.Gallery;

/// <summary>
/// The gallery's behaviour: fades the screen in, starts the strip once laid out, answers its buttons,
/// turns between its two pages and switches the second page's card and read-out between their states.
/// </summary>
public sealed class GalleryController : MonoBehaviour
{
    public CanvasGroup? fadeGroup;
    public StepScroller? scroller;
    public Text? selection;
    public Text? status;
    public Slider? volume;
    public Text? volumeValue;
    public InputField? buildName;
    public ShowHidable? loadout;
    public GameObject[] pageOne = [];
    public GameObject? pageTwo;
    public Text? pageTitle;
    public Text? pageLabel;
    public Button? card;
    public Text? cardSwitchLabel;
    public Text? readoutName;
    public Text? readoutRounds;
    public Text? readoutSwitchLabel;
    [SerializeField] private int _shots;
    [SerializeField] private bool _readoutCleared;

    /// <summary>The page on show: 1 or 2.</summary>
    public int Page => pageTwo is { activeSelf: true } ? 2 : 1;

    protected override void Start()
    {
        ShowPage(1);
        if (fadeGroup is not null) StartCoroutine(FadeEffect.FadeCanvas(fadeGroup, 0, 1, 0.35f));
        volume?.onValueChanged.AddListener(v => { if (volumeValue is not null) volumeValue.text = $"{(int)MathF.Round(v * 100)}%"; });
        buildName?.onEndEdit.AddListener(name => { if (status is not null && name.Length > 0) status.text = $"Name: {name}"; });
        StartCoroutine(StartStrip());
    }

    private IEnumerator StartStrip()
    {
        // The centre aligner sets the strip's margins a frame after it starts; the strip is started after that layout.
        yield return null;
        yield return null;
        Canvas.ForceUpdateCanvases();
        if (scroller is null) yield break;
        scroller.OnSelectionChanged += ShowSelection;
        scroller.Init();
        scroller.SetPostion(0, false);
    }

    private void ShowSelection(int index)
    {
        if (selection is null || index < 0 || index >= GalleryScene.Parts.Length) return;
        selection.text = $"Selected: <color=#f29c1f>{GalleryScene.Parts[index].Name}</color>";
    }

    public void OnEquip()
    {
        if (status is null || scroller?.selectedTile is null) return;
        var i = scroller.IndexForTile(scroller.lastSelectedTile);
        if (i >= 0) status.text = $"Equipped: {GalleryScene.Parts[i].Name}";
    }

    public void OnConfirm() => SharedUIManager.PopUpDialog?.ShowAsConfirmation("Sell Build?",
        "Sell \"Desert Fox\" for <color=#f29c1f>250</color> coins? This cannot be undone.",
        yes => { if (status is not null) status.text = yes ? "Last answer: YES" : "Last answer: NO"; });

    public void OnNotice() => SharedUIManager.PopUpDialog?.ShowAsInfo("Not Enough Cash",
        "You need <color=#f29c1f>300</color> more coins to unlock the 4x Scope.",
        () => { if (status is not null) status.text = "Notice closed"; });

    public void OnLoadout()
    {
        if (loadout is null) return;
        if (loadout.Showing) { if (loadout.CurrentShowState != ShowState.HideAnimation) loadout.Hide(true, null); }
        else loadout.Show(true, null);
    }

    /// <summary>Bound to the bar's page button: the other page.</summary>
    public void OnTurnPage() => ShowPage(Page == 1 ? 2 : 1);

    /// <summary>
    /// The screen's back action: from the second page back to the first; on the first, which has nowhere
    /// to go back to (the gallery is opened on its own, with --scene), the quit question.
    /// </summary>
    public void OnBack()
    {
        if (Page == 2) ShowPage(1);
        else QuitQuestion.AskNow();
    }

    private void ShowPage(int page)
    {
        // A panel sliding over the first page goes with it rather than wait hidden half-way.
        if (page == 2 && loadout is { Showing: true }) loadout.Hide(false, null);
        foreach (var go in pageOne) go.SetActive(page == 1);
        pageTwo?.SetActive(page == 2);
        if (pageTitle is not null) pageTitle.text = $"{GalleryScene.PAGE_TITLE}, PAGE {page} OF 2";
        if (pageLabel is not null) pageLabel.text = page == 1 ? GalleryScene.NEXT_PAGE_LABEL : GalleryScene.PREVIOUS_PAGE_LABEL;
    }

    /// <summary>Bound to the card switch: the load card between its usable and its disabled look.</summary>
    public void OnSwitchCard()
    {
        if (card is null) return;
        card.interactable = !card.interactable;
        if (cardSwitchLabel is not null) cardSwitchLabel.text = card.interactable ? GalleryScene.DISABLE_CARD_LABEL : GalleryScene.ENABLE_CARD_LABEL;
    }

    /// <summary>Bound to the shot button: the read-out counts one more shot, and its plate widens to fit.</summary>
    public void OnAddShot()
    {
        _shots++;
        ShowReadout();
    }

    /// <summary>Bound to the read-out switch: empties the read-out (its plate is then not drawn) or writes it again.</summary>
    public void OnSwitchReadout()
    {
        _readoutCleared = !_readoutCleared;
        if (readoutSwitchLabel is not null) readoutSwitchLabel.text = _readoutCleared ? GalleryScene.WRITE_READOUT_LABEL : GalleryScene.CLEAR_READOUT_LABEL;
        ShowReadout();
    }

    /// <summary>Writes the read-out from the shots counted, or empties it while it is cleared.</summary>
    public void ShowReadout()
    {
        if (readoutName is not null) readoutName.text = _readoutCleared ? string.Empty : GalleryScene.READOUT_NAME;
        if (readoutRounds is not null) readoutRounds.text = _readoutCleared ? string.Empty : $"Shots: {_shots}   Rounds: {Math.Max(0, 30 - _shots)} / 30";
    }
}
