/*
 * Builds three hidden pieces of interface as children of the shared holder and keeps no reference
 * to them itself. AddTo makes the calendar, the pop-up and the overlay in turn, then hands them to
 * the holder, which is their way to the rest of the game. The calendar and the pop-up take the
 * same path: Backdrop gives the full-screen root, Card gives the box whose body holds the content,
 * and the panel component then receives its texts and buttons through SetUp. Positions inside a
 * card are pixels from its body's top-left corner. Buttons are bound to component methods by name.
 */
using Game.Ui;
using Platform.UI;

namespace Content.Interface;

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
    /// Indexed by tile, so Monday belongs to "Day1"; the tile loop needs seven entries here.
    /// </summary>
    private static readonly string[] DayNames = ["MON", "TUE", "WED", "THU", "FRI", "SAT", "SUN"];

    // A day that cannot be taken keeps its colour: the lock overlay and the half opacity say so.
    private static ColorBlock TileColors
    {
        get
        {
            // ButtonStates makes a new block on each read, so the change below stays with the
            // tiles. White is the neutral multiplier: a disabled tile's face is drawn in its own
            // colour.
            var c = Skin.ButtonStates;
            c.disabledColor = Color.white;
            return c;
        }
    }

    /// <summary>Adds the panels to a new holder, on its canvas (the shared holder's builder calls it).</summary>
    public static void AddTo(SharedUIManager holder)
    {
        // The message dialog should already be under the holder at this point: with none found,
        // the reordering below is skipped without an error.
        var root = holder.transform;
        var calendar = Calendar(root);
        var popUp = PopUp(root);
        var overlay = UiFactory.Image(root, "LoadingAdsPanel", Skin.Background);
        overlay.rectTransform.Stretch();
        // The overlay starts both inactive and at zero alpha, so showing it takes activating the
        // object and raising this group's alpha; that is why the holder is given both.
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        var wait = Skin.Label(overlay.transform, "Text", "Your video is coming up...", Skin.TITLE, Skin.TextColor, TextAnchor.MiddleCenter, bold: true);
        wait.rectTransform.Stretch();
        overlay.gameObject.SetActive(false);
        // The dialog is drawn last on the holder, so a question always sits over a reward panel.
        holder.GetComponentInChildren<PopUpDialog>(true)?.transform.SetAsLastSibling();
        holder.SetRewardPanels(calendar, popUp, overlay.gameObject, group);
    }

    /// <summary>
    /// The CanvasGroup is what the show and hide clips fade, so a panel built on another root needs
    /// one too. The root is returned inactive.
    /// </summary>
    private static GameObject Backdrop(Transform parent, string name)
    {
        var backdrop = UiFactory.Image(parent, name, Skin.Scrim);
        backdrop.rectTransform.Stretch();
        backdrop.gameObject.SetActive(false);
        backdrop.gameObject.AddComponent<CanvasGroup>();
        return backdrop.gameObject;
    }

    /// <summary>
    /// The outer image shows as a 2-pixel rim around the body. The body is returned, so content has
    /// 4 pixels less each way than the size asked for: 1040×420 leaves 1036×416. The outer object's
    /// name, "Card", is the path the animator scales.
    /// </summary>
    private static RectTransform Card(Transform parent, float w, float h)
    {
        var edge = UiFactory.Image(parent, "Card", Skin.PanelEdge).Round(Skin.PanelEdge);
        edge.rectTransform.sizeDelta = new Vector2(w, h);
        var body = UiFactory.Image(edge.transform, "Body", Skin.PanelColor).Round(Skin.PanelColor);
        body.rectTransform.Stretch(2);
        return body.rectTransform;
    }

    private static DailyRewardPanel Calendar(Transform parent)
    {
        var go = Backdrop(parent, "DailyRewardPanel");
        var card = Card(go.transform, 1040, 420);
        var stripe = UiFactory.Image(card, "Stripe", Skin.Accent);
        stripe.rectTransform.Place(28, 26, 6, 34);
        Skin.Label(card, "Title", TITLE, Skin.TITLE, Skin.TextColor, bold: true).rectTransform.Place(48, 22, 600, 42);
        Skin.Label(card, "Subtitle", "Come back every day: the rewards grow towards Sunday.", Skin.BODY, Skin.Muted).rectTransform.Place(48, 66, 800, 30);

        var tiles = new List<DailyRewardTileUI>();
        const float tileW = 128, tileH = 196, gap = 14;
        for (var i = 0; i < 7; i++)
        {
            var img = UiFactory.Image(card, "Day" + (i + 1), Skin.Control).Round(Skin.Control);
            // Tiles repeat every 128 + 14 = 142 pixels: the first spans 32 to 160, the seventh 884
            // to 1012, inside the 1036-pixel body.
            img.rectTransform.Place(32 + i * (tileW + gap), 112, tileW, tileH);
            var button = img.gameObject.AddComponent<Button>();
            button.targetGraphic = img;
            button.colors = TileColors;
            var group = img.gameObject.AddComponent<CanvasGroup>();
            Skin.Label(img.transform, "Weekday", DayNames[i], Skin.CAPTION, Skin.Muted, TextAnchor.MiddleCenter, bold: true).rectTransform.Place(0, 10, tileW, 24);
            var day = Skin.Label(img.transform, "DayText", "", Skin.HEADER, Skin.TextColor, TextAnchor.MiddleCenter, bold: true);
            day.rectTransform.Place(0, 34, tileW, 28);
            // 128 / 2 - 22 = 42 centres the 44-pixel coin across the tile.
            var coin = UiFactory.Element(img.transform, "Coin").Place(tileW / 2 - 22, 70, 44, 44).gameObject.AddComponent<RawImage>();
            coin.texture = Skin.Coin;
            coin.raycastTarget = false;
            var amount = Skin.Label(img.transform, "AmountText", "", Skin.HEADER, Skin.Accent, TextAnchor.MiddleCenter, bold: true);
            amount.rectTransform.Place(0, 122, tileW, 30);

            // A clear image dims nothing; it is a parent that switches its caption on and off with
            // it. The caption is also handed to the tile separately, so it can be hidden alone.
            var locked = UiFactory.Image(img.transform, "Locked", Skin.Clear);
            locked.rectTransform.Stretch();
            locked.raycastTarget = false;
            var lockedLabel = Skin.Label(locked.transform, "Text", LOCKED_LABEL, Skin.CAPTION, Skin.Muted, TextAnchor.MiddleCenter, bold: true);
            lockedLabel.rectTransform.Place(0, 158, tileW, 26);

            // Made after the day, coin and amount, so its quarter-strength green is drawn over
            // them.
            var collected = UiFactory.Image(img.transform, "Collected", Skin.Good.WithAlpha(0.25f)).Round(Skin.Good.WithAlpha(0.25f));
            collected.rectTransform.Stretch();
            collected.raycastTarget = false;
            Skin.Label(collected.transform, "Text", COLLECTED_LABEL, Skin.CAPTION, Skin.Good, TextAnchor.MiddleCenter, bold: true).rectTransform.Place(0, 158, tileW, 26);

            // Spans 154 to 186 down the tile and is drawn last, so while shown it covers the
            // captions at 158 to 184.
            var watch = UiFactory.Image(img.transform, "WatchVideo", Skin.Accent).Round(Skin.Accent);
            watch.rectTransform.Place(8, 154, tileW - 16, 32);
            watch.raycastTarget = false;
            Skin.Label(watch.transform, "Text", WATCH_LABEL, 16, Skin.AccentInk, TextAnchor.MiddleCenter, bold: true).rectTransform.Stretch();
            watch.gameObject.SetActive(false);

            var tile = img.gameObject.AddComponent<DailyRewardTileUI>();
            // The tile gets its parts here instead of searching for them by name; keep the
            // argument order when adding one.
            tile.SetUp(day, amount, locked.gameObject, collected.gameObject, group, watch.gameObject, button, lockedLabel.gameObject);
            button.onClick.AddPersistentListener(tile, nameof(DailyRewardTileUI.OnClick));
            tiles.Add(tile);
        }

        var collect = Skin.Button(card, "CollectButton", COLLECT_LABEL, accent: true);
        // Measured from the body's width, 1036, not the card's 1040: this button spans 784 to
        // 1004, and the close button 608 to 768, leaving a gap of 16.
        collect.rectTransform.Place(1036 - 32 - 220, 336, 220, 56);
        var close = Skin.Button(card, "CloseButton", CLOSE_LABEL);
        close.rectTransform.Place(1036 - 32 - 220 - 16 - 160, 336, 160, 56);

        var panel = go.AddComponent<DailyRewardPanel>();
        panel.SetUp(tiles, collect);
        collect.onClick.AddPersistentListener(panel, nameof(DailyRewardPanel.OnClickCollect));
        close.onClick.AddPersistentListener(panel, nameof(ShowHidable.Exit));
        // "Card" must match the name given in Card, or the scale tweens lose their target.
        panel.anim = SharedInterface.ShowHideAnimator(go, "Card");
        return panel;
    }

    /// <summary>
    /// The card's body is 456 wide, so the 416-pixel texts at 20 and the 160-pixel button at 148
    /// are both centred. Title, message and figure stay empty until the panel fills them.
    /// </summary>
    private static SimpleCoinsRewardPopUpPanel PopUp(Transform parent)
    {
        var go = Backdrop(parent, "SimpleCoinsRewardPopUpPanel");
        var card = Card(go.transform, 460, 330);
        var title = Skin.Label(card, "Title", "", Skin.TITLE, Skin.TextColor, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform.Place(20, 22, 416, 40);
        var message = Skin.Label(card, "Message", "", Skin.BODY, Skin.Muted, TextAnchor.MiddleCenter);
        message.rectTransform.Place(20, 70, 416, 30);
        var coin = UiFactory.Element(card, "Coin").Place(130, 120, 64, 64).gameObject.AddComponent<RawImage>();
        coin.texture = Skin.Coin;
        coin.raycastTarget = false;
        var coins = Skin.Label(card, "Coins", "", 44, Skin.Accent, TextAnchor.MiddleLeft, bold: true);
        // Starts 12 pixels after the coin's right edge (130 + 64 = 194); left alignment keeps that
        // gap whatever the figure's length.
        coins.rectTransform.Place(206, 120, 200, 64);
        var ok = Skin.Button(card, "OkButton", OK_LABEL, accent: true);
        ok.rectTransform.Place(148, 240, 160, 56);
        var panel = go.AddComponent<SimpleCoinsRewardPopUpPanel>();
        panel.SetUp(title, message, coins);
        ok.onClick.AddPersistentListener(panel, nameof(ShowHidable.Exit));
        panel.anim = SharedInterface.ShowHideAnimator(go, "Card");
        return panel;
    }
}
