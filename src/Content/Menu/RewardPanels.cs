/*
 * Builds the reward panels once on the shared interface holder and hands them over through
 * SetRewardPanels. EnsureOn is the entry point: it has Calendar and PopUp each make a hidden
 * backdrop with a card, adds the video overlay itself, then restores the dialog to the top.
 * Creation order is drawing order, so the pop-up covers the calendar and the overlay covers both.
 * The panel components receive their labels and buttons through SetUp, and clicks are bound to
 * them by method name.
 */
using Content.Gallery;
using Game.Ui;
using Platform.UI;

namespace Content.Menu;

/// <summary>
/// The reward panels of the shared interface holder: the week's calendar (seven day tiles and a collect
/// button), the coins pop-up, and the dark overlay that fades in before a between-scene video. They
/// live on the holder's canvas, so they outlast scene changes with it.
/// </summary>
public static class RewardPanels
{
    public const string TITLE = "DAILY REWARDS";
    public const string COLLECT_LABEL = "COLLECT";
    public const string CLOSE_LABEL = "CLOSE";
    public const string OK_LABEL = "OK";
    public const string WATCH_LABEL = "WATCH VIDEO";
    public const string LOCKED_LABEL = "LOCKED";
    public const string COLLECTED_LABEL = "COLLECTED";
    /// <summary>
    /// Monday first, one entry for each of the seven tiles; the tile loop indexes this directly.
    /// </summary>
    private static readonly string[] DayNames = ["MON", "TUE", "WED", "THU", "FRI", "SAT", "SUN"];

    /// <summary>
    /// These tints multiply the tile's own colour, so 1.18 brightens it under the pointer and 0.72
    /// darkens it when pressed. colorMultiplier must be given: left out of the initializer it would
    /// be 0 and wipe out every tint.
    /// </summary>
    private static readonly ColorBlock TileColors = new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.18f, 1.18f, 1.18f, 1),
        pressedColor = new Color(0.72f, 0.72f, 0.72f, 1),
        // A day that cannot be taken keeps its colour: the lock overlay and the half opacity say so.
        disabledColor = Color.white,
        colorMultiplier = 1,
        fadeDuration = 0.08f,
    };

    /// <summary>Adds the panels to the live holder unless it has them already.</summary>
    public static void EnsureOn(SharedUIManager holder)
    {
        // The panel reference is static, so the check covers the whole program and not just this
        // holder. A destroyed holder is skipped because nothing can be built on it.
        if (SharedUIManager.DailyRewardPanel is not null || holder.IsDestroyed) return;
        var root = holder.transform;
        var calendar = Calendar(root);
        var popUp = PopUp(root);
        var overlay = UiFactory.Image(root, "LoadingAdsPanel", new Color(0, 0, 0, 1));
        overlay.rectTransform.Stretch();
        // The image is opaque black, and the group's alpha does the fading, so the text fades
        // along with it. It starts at 0 and inactive, which keeps the overlay out of sight until
        // it is wanted.
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        var wait = GallerySkin.Label(overlay.transform, "Text", "Your video is coming up...", GallerySkin.TITLE, GallerySkin.TextColor, TextAnchor.MiddleCenter, bold: true);
        wait.rectTransform.Stretch();
        overlay.gameObject.SetActive(false);
        // The dialog is drawn last on the holder, so a question always sits over a reward panel.
        if (SharedUIManager.PopUpDialog is { } dialog) dialog.transform.SetAsLastSibling();
        // Comes last, so the holder only ever receives finished panels.
        holder.SetRewardPanels(calendar, popUp, overlay.gameObject, group);
    }

    /// <summary>
    /// Full-size dimmed layer that a panel lives on. It is returned inactive, so building a panel
    /// never shows it, and its CanvasGroup gives the backdrop and the card inside it a common
    /// alpha.
    /// </summary>
    private static GameObject Backdrop(Transform parent, string name)
    {
        var backdrop = UiFactory.Image(parent, name, GallerySkin.Dim);
        backdrop.rectTransform.Stretch();
        backdrop.gameObject.SetActive(false);
        backdrop.gameObject.AddComponent<CanvasGroup>();
        return backdrop.gameObject;
    }

    /// <summary>
    /// Returns the inner body, not the outer edge, so callers place their contents inside the
    /// border. The body is 4 units smaller each way: 1040 by 420 leaves 1036 by 416.
    /// </summary>
    private static RectTransform Card(Transform parent, float w, float h)
    {
        // The name "Card" is also what both callers pass to ShowHideAnimator, so it must change in
        // all three places together.
        var edge = UiFactory.Image(parent, "Card", GallerySkin.PanelEdge).Round(GallerySkin.PanelEdge);
        edge.rectTransform.sizeDelta = new Vector2(w, h);
        var body = UiFactory.Image(edge.transform, "Body", GallerySkin.PanelColor).Round(GallerySkin.PanelColor);
        body.rectTransform.Stretch(2);
        return body.rectTransform;
    }

    private static DailyRewardPanel Calendar(Transform parent)
    {
        var go = Backdrop(parent, "DailyRewardPanel");
        var card = Card(go.transform, 1040, 420);
        var stripe = UiFactory.Image(card, "Stripe", GallerySkin.Accent);
        stripe.rectTransform.Place(28, 26, 6, 34);
        GallerySkin.Label(card, "Title", TITLE, GallerySkin.TITLE, GallerySkin.TextColor, bold: true).rectTransform.Place(48, 22, 600, 42);
        GallerySkin.Label(card, "Subtitle", "Come back every day: the rewards grow towards Sunday.", GallerySkin.BODY, GallerySkin.Muted).rectTransform.Place(48, 66, 800, 30);

        var tiles = new List<DailyRewardTileUI>();
        // Seven tiles and six gaps take 7 * 128 + 6 * 14 = 980. Starting at 32, the row ends at
        // 1012, inside the card's 1036.
        const float tileW = 128, tileH = 196, gap = 14;
        for (var i = 0; i < 7; i++)
        {
            var img = UiFactory.Image(card, "Day" + (i + 1), GallerySkin.Control).Round(GallerySkin.Control);
            img.rectTransform.Place(32 + i * (tileW + gap), 112, tileW, tileH);
            var button = img.gameObject.AddComponent<Button>();
            // The button tints this image, and the children drawn over it keep their own colours.
            button.targetGraphic = img;
            button.colors = TileColors;
            // Lets the tile and everything on it be faded as one.
            var group = img.gameObject.AddComponent<CanvasGroup>();
            GallerySkin.Label(img.transform, "Weekday", DayNames[i], GallerySkin.CAPTION, GallerySkin.Muted, TextAnchor.MiddleCenter, bold: true).rectTransform.Place(0, 10, tileW, 24);
            var day = GallerySkin.Label(img.transform, "DayText", "", GallerySkin.HEADER, GallerySkin.TextColor, TextAnchor.MiddleCenter, bold: true);
            day.rectTransform.Place(0, 34, tileW, 28);
            // Centred by hand: 128 / 2 - 22 = 42 on the left, and 42 again on the right of the 44
            // wide coin.
            var coin = UiFactory.Element(img.transform, "Coin").Place(tileW / 2 - 22, 70, 44, 44).gameObject.AddComponent<RawImage>();
            coin.texture = GallerySkin.Coin;
            coin.raycastTarget = false;
            var amount = GallerySkin.Label(img.transform, "AmountText", "", GallerySkin.HEADER, GallerySkin.Accent, TextAnchor.MiddleCenter, bold: true);
            amount.rectTransform.Place(0, 122, tileW, 30);

            // Added after the day, coin and amount so that its shade falls over them.
            var locked = UiFactory.Image(img.transform, "Locked", new Color(0, 0, 0, 0.35f)).Round(new Color(0, 0, 0, 0.35f));
            locked.rectTransform.Stretch();
            // Leaves the shade out of pointer hit tests, so the tile's own image underneath
            // receives the pointer.
            locked.raycastTarget = false;
            GallerySkin.Label(locked.transform, "Text", LOCKED_LABEL, GallerySkin.CAPTION, GallerySkin.Muted, TextAnchor.MiddleCenter, bold: true).rectTransform.Place(0, 158, tileW, 26);

            // Its caption takes the same place as the locked one, at 158 to 184, so the two are
            // only readable one at a time.
            var collected = UiFactory.Image(img.transform, "Collected", GallerySkin.Good.WithAlpha(0.25f)).Round(GallerySkin.Good.WithAlpha(0.25f));
            collected.rectTransform.Stretch();
            collected.raycastTarget = false;
            GallerySkin.Label(collected.transform, "Text", COLLECTED_LABEL, GallerySkin.CAPTION, GallerySkin.Good, TextAnchor.MiddleCenter, bold: true).rectTransform.Place(0, 158, tileW, 26);

            var watch = UiFactory.Image(img.transform, "WatchVideo", GallerySkin.Accent).Round(GallerySkin.Accent);
            // Covers 154 to 186, the strip where the locked and collected captions also sit.
            watch.rectTransform.Place(8, 154, tileW - 16, 32);
            watch.raycastTarget = false;
            GallerySkin.Label(watch.transform, "Text", WATCH_LABEL, 16, GallerySkin.Hex(0x1a1206), TextAnchor.MiddleCenter, bold: true).rectTransform.Stretch();
            // Of the three markers only this one is switched off here; all three go to the tile
            // through SetUp.
            watch.gameObject.SetActive(false);

            var tile = img.gameObject.AddComponent<DailyRewardTileUI>();
            tile.SetUp(day, amount, locked.gameObject, collected.gameObject, group, watch.gameObject, button);
            // Bound to the tile and not to the panel, so each click already belongs to one
            // particular day.
            button.onClick.AddPersistentListener(tile, nameof(DailyRewardTileUI.OnClick));
            tiles.Add(tile);
        }

        var collect = GallerySkin.Button(card, "CollectButton", COLLECT_LABEL, accent: true);
        // Measured from the body's inner width of 1036: the button starts at 784 and ends 32 units
        // short of the right edge.
        collect.rectTransform.Place(1036 - 32 - 220, 336, 220, 56);
        var close = GallerySkin.Button(card, "CloseButton", CLOSE_LABEL);
        // Steps left from the collect button by a gap of 16 and its own width of 160, giving 608.
        close.rectTransform.Place(1036 - 32 - 220 - 16 - 160, 336, 160, 56);

        var panel = go.AddComponent<DailyRewardPanel>();
        // Tiles are passed in Monday to Sunday order, as the loop added them.
        panel.SetUp(tiles, collect);
        collect.onClick.AddPersistentListener(panel, nameof(DailyRewardPanel.OnClickCollect));
        close.onClick.AddPersistentListener(panel, nameof(ShowHidable.Exit));
        panel.anim = SharedInterface.ShowHideAnimator(go, "Card");
        return panel;
    }

    /// <summary>
    /// Title, message and amount are created empty and handed to the panel component, so one pop-up
    /// can serve different rewards.
    /// </summary>
    private static SimpleCoinsRewardPopUpPanel PopUp(Transform parent)
    {
        var go = Backdrop(parent, "SimpleCoinsRewardPopUpPanel");
        var card = Card(go.transform, 460, 330);
        var title = GallerySkin.Label(card, "Title", "", GallerySkin.TITLE, GallerySkin.TextColor, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform.Place(20, 22, 416, 40);
        var message = GallerySkin.Label(card, "Message", "", GallerySkin.BODY, GallerySkin.Muted, TextAnchor.MiddleCenter);
        message.rectTransform.Place(20, 70, 416, 30);
        var coin = UiFactory.Element(card, "Coin").Place(130, 120, 64, 64).gameObject.AddComponent<RawImage>();
        coin.texture = GallerySkin.Coin;
        coin.raycastTarget = false;
        var coins = GallerySkin.Label(card, "Coins", "", 44, GallerySkin.Accent, TextAnchor.MiddleLeft, bold: true);
        // Left-aligned and starting 12 units after the coin, which ends at 194, so the number
        // stays next to the coin whatever its length.
        coins.rectTransform.Place(206, 120, 200, 64);
        var ok = GallerySkin.Button(card, "OkButton", OK_LABEL, accent: true);
        // Centred in the inner width of 456: (456 - 160) / 2 = 148.
        ok.rectTransform.Place(148, 240, 160, 56);
        var panel = go.AddComponent<SimpleCoinsRewardPopUpPanel>();
        panel.SetUp(title, message, coins);
        ok.onClick.AddPersistentListener(panel, nameof(ShowHidable.Exit));
        panel.anim = SharedInterface.ShowHideAnimator(go, "Card");
        return panel;
    }
}
