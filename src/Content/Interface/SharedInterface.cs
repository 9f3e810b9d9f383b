using Game.Ui;
using Platform.UI;

namespace Content.Interface;

/// <summary>
/// Builds the shared interface holder with its message dialog and the reward panels (see <see cref="RewardPanels"/>): a dimmed backdrop that blocks the screen
/// and a centred card with a title, a message and two buttons, fading and settling in when shown. The
/// holder outlives scene loads, so the first scene that starts makes it and later ones find it.
/// </summary>
public static class SharedInterface
{
    public const string NAME = "SharedUI";
    /// <summary>Above every scene's own canvas.</summary>
    public const int SORTING_ORDER = 50;
    public const float CARD_WIDTH = 580, CARD_HEIGHT = 272;

    /// <summary>The run's holder, made on first use.</summary>
    public static SharedUIManager Ensure() =>
        SharedUIManager.Instance is { IsDestroyed: false } holder ? holder : Build();

    /// <summary>Makes a new holder (it becomes the run's holder unless one exists already).</summary>
    public static SharedUIManager Build()
    {
        var canvas = UiFactory.Canvas(NAME, sortingOrder: SORTING_ORDER);
        var holder = canvas.gameObject.AddComponent<SharedUIManager>();

        var backdrop = UiFactory.Image(canvas.transform, "PopUpDialog", Skin.Scrim);
        backdrop.rectTransform.Stretch();
        backdrop.gameObject.AddComponent<CanvasGroup>();
        var edge = UiFactory.Image(backdrop.transform, "Card", Skin.PanelEdge).Round(Skin.PanelEdge);
        edge.rectTransform.sizeDelta = new Vector2(CARD_WIDTH, CARD_HEIGHT);
        var card = UiFactory.Image(edge.transform, "Body", Skin.PanelColor).Round(Skin.PanelColor);
        card.rectTransform.Stretch(2);
        var inner = CARD_WIDTH - 2 * 44;
        Skin.Box(card.transform, "Stripe", Skin.Accent).rectTransform.Place(24, 22, 6, 34);
        var title = Skin.Label(card.transform, "Title", "", Skin.DIALOG_TITLE, Skin.TextColor, bold: true);
        title.rectTransform.Place(44, 20, inner + 8, 38);
        var message = Skin.Label(card.transform, "Message", "", Skin.BODY, Skin.Muted, TextAnchor.UpperLeft);
        message.rectTransform.Place(44, 76, inner + 8, 84);
        message.lineSpacing = 1.1f;
        // The buttons sit in a right-aligned row, so a notice's lone OK takes the place of the last one.
        var row = UiFactory.Element(card.transform, "Buttons").Place(44, 184, inner + 16, 58);
        row.Row(Skin.GAP, TextAnchor.MiddleRight);
        var buttons = new List<Button>();
        for (var i = 0; i < 2; i++)
        {
            var b = Skin.Button(row, "Button" + i, "", accent: i == 0, size: Skin.BODY);
            b.rectTransform.sizeDelta = new Vector2(160, 54);
            b.gameObject.AddComponent<LayoutElement>().preferredWidth = 160;
            buttons.Add(b);
        }
        var dialog = backdrop.gameObject.AddComponent<PopUpDialog>();
        dialog.Setup(title, message, buttons);
        dialog.anim = ShowHideAnimator(backdrop.gameObject, "Card");
        backdrop.gameObject.SetActive(false);

        holder.Setup(dialog);
        RewardPanels.AddTo(holder);
        return holder;
    }

    /// <summary>
    /// An animator with "Show" (the group fades in while the card settles from slightly small) and "Hide"
    /// (the group fades out) for a show/hide panel.
    /// </summary>
    public static Animator ShowHideAnimator(GameObject panel, string cardPath)
    {
        var show = new AnimationClip("Show")
            .Tween("", AnimatedProperty.CanvasGroupAlpha, 0, 1, 0, Skin.SHOW_SECONDS, Ease.OutCubic)
            .Tween(cardPath, AnimatedProperty.LocalScaleX, 0.92f, 1, 0, Skin.SHOW_SECONDS, Ease.OutBack)
            .Tween(cardPath, AnimatedProperty.LocalScaleY, 0.92f, 1, 0, Skin.SHOW_SECONDS, Ease.OutBack);
        var hide = new AnimationClip("Hide")
            .Tween("", AnimatedProperty.CanvasGroupAlpha, 1, 0, 0, Skin.HIDE_SECONDS, Ease.InQuad)
            .Tween(cardPath, AnimatedProperty.LocalScaleX, 1, 0.96f, 0, Skin.HIDE_SECONDS, Ease.InQuad)
            .Tween(cardPath, AnimatedProperty.LocalScaleY, 1, 0.96f, 0, Skin.HIDE_SECONDS, Ease.InQuad);
        var controller = new AnimatorController(panel.name);
        controller.AddState("Hidden", new AnimationClip("Hidden"));
        controller.AddState("Show", show);
        controller.AddState("Hide", hide);
        var anim = panel.AddComponent<Animator>();
        anim.runtimeAnimatorController = controller;
        return anim;
    }
}
