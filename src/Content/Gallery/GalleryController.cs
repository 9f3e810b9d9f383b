using System.Collections;
using Game.Ui;
using Platform.UI;

namespace Content.Gallery;

/// <summary>The gallery's behaviour: fades the screen in, starts the strip once laid out, and answers its buttons.</summary>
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

    protected override void Start()
    {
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
}
