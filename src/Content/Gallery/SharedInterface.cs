using Game.Ui;
using Platform.UI;

namespace Content.Gallery;

/// <summary>
/// Builds the shared interface holder with its message dialog: a dimmed backdrop that blocks the screen
/// and a centred card with a title, a message and two buttons, fading and settling in when shown.
/// </summary>
public static class SharedInterface
{
    public const float SHOW_SECONDS = 0.2f;
    public const float HIDE_SECONDS = 0.15f;

    public static SharedUIManager Build()
    {
        var canvas = UiFactory.Canvas("SharedUI", sortingOrder: 50);
        var holder = canvas.gameObject.AddComponent<SharedUIManager>();

        var backdrop = UiFactory.Image(canvas.transform, "PopUpDialog", GallerySkin.Dim);
        backdrop.rectTransform.Stretch();
        backdrop.gameObject.AddComponent<CanvasGroup>();
        var edge = UiFactory.Image(backdrop.transform, "Card", GallerySkin.PanelEdge).Round(GallerySkin.PanelEdge);
        edge.rectTransform.sizeDelta = new Vector2(580, 272);
        var card = UiFactory.Image(edge.transform, "Body", GallerySkin.PanelColor).Round(GallerySkin.PanelColor);
        card.rectTransform.Stretch(2);
        var stripe = UiFactory.Image(card.transform, "Stripe", GallerySkin.Accent);
        stripe.rectTransform.Place(24, 22, 6, 34);
        var title = GallerySkin.Label(card.transform, "Title", "", 26, GallerySkin.TextColor, bold: true);
        title.rectTransform.Place(44, 20, 500, 38);
        var message = GallerySkin.Label(card.transform, "Message", "", GallerySkin.BODY, GallerySkin.Muted, TextAnchor.UpperLeft);
        message.rectTransform.Place(44, 76, 500, 84);
        message.lineSpacing = 1.1f;
        // The buttons sit in a right-aligned row, so a notice's lone OK takes the place of the last one.
        var row = UiFactory.Element(card.transform, "Buttons").Place(44, 184, 508, 58);
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childAlignment = TextAnchor.MiddleRight;
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        group.childControlHeight = false;
        group.spacing = 16;
        var buttons = new List<Button>();
        for (var i = 0; i < 2; i++)
        {
            var b = GallerySkin.Button(row, "Button" + i, "", accent: i == 0);
            b.rectTransform.sizeDelta = new Vector2(160, 54);
            b.gameObject.AddComponent<LayoutElement>().preferredWidth = 160;
            buttons.Add(b);
        }
        var dialog = backdrop.gameObject.AddComponent<PopUpDialog>();
        dialog.Setup(title, message, buttons);
        dialog.anim = ShowHideAnimator(backdrop.gameObject, "Card");
        backdrop.gameObject.SetActive(false);

        holder.Setup(dialog);
        return holder;
    }

    /// <summary>
    /// An animator with "Show" (the group fades in while the card settles from slightly small) and "Hide"
    /// (the group fades out) for a show/hide panel.
    /// </summary>
    public static Animator ShowHideAnimator(GameObject panel, string cardPath)
    {
        var show = new AnimationClip("Show")
            .Tween("", AnimatedProperty.CanvasGroupAlpha, 0, 1, 0, SHOW_SECONDS, Ease.OutCubic)
            .Tween(cardPath, AnimatedProperty.LocalScaleX, 0.92f, 1, 0, SHOW_SECONDS, Ease.OutBack)
            .Tween(cardPath, AnimatedProperty.LocalScaleY, 0.92f, 1, 0, SHOW_SECONDS, Ease.OutBack);
        var hide = new AnimationClip("Hide")
            .Tween("", AnimatedProperty.CanvasGroupAlpha, 1, 0, 0, HIDE_SECONDS, Ease.InQuad)
            .Tween(cardPath, AnimatedProperty.LocalScaleX, 1, 0.96f, 0, HIDE_SECONDS, Ease.InQuad)
            .Tween(cardPath, AnimatedProperty.LocalScaleY, 1, 0.96f, 0, HIDE_SECONDS, Ease.InQuad);
        var controller = new AnimatorController(panel.name);
        controller.AddState("Hidden", new AnimationClip("Hidden"));
        controller.AddState("Show", show);
        controller.AddState("Hide", hide);
        var anim = panel.AddComponent<Animator>();
        anim.runtimeAnimatorController = controller;
        return anim;
    }
}
