/*
 * Builds the main menu in code and wires its buttons to a single Main_Activity component. Build
 * creates that component early, because the bars and cards bind their clicks to it by method name,
 * and calls its SetUp only once the free cash button, version text and mode animator exist. Modes
 * and ModeStates run in parallel: position i picks a card, its glow, its animation state and the
 * parameter value i + 1. Build finishes by registering what the back action closes or calls.
 */
using Content.Interface;
using Database;
using Game.Ui;
using Platform.UI;
using static Content.Interface.Skin;

namespace Content.Menu;

/// <summary>
/// The scene "MainMenu": the bar with the balance and free cash, the three mode cards with the
/// remembered one lit, the play button, the row of links and the version, and a welcome hint on the
/// first visit. The shared holder brings the dialog and the reward panels.
/// </summary>
public static class MenuScene
{
    public const string NAME = SceneNames.MAIN_MENU;
    public const string BUILD_LABEL = "BUILD";
    public const string LOAD_LABEL = "LOAD";
    public const string PREBUILT_LABEL = "PRE-BUILT";
    public const string PLAY_LABEL = "PLAY";
    public const string FREE_CASH_LABEL = "FREE CASH";
    public const string RATE_LABEL = "RATE US";
    public const string MORE_GAMES_LABEL = "MORE GAMES";
    public const string PRIVACY_LABEL = "PRIVACY POLICY";
    public const string REVOKE_LABEL = "REVOKE CONSENT";
    public const string QUIT_LABEL = "QUIT";
    /// <summary>On the load card while there is no saved build to load.</summary>
    public const string NO_SAVES_NOTE = "No saved builds yet";
    public const string HINT_CLOSE_LABEL = "GOT IT";
    /// <summary>
    /// Looked up by Resources.Load at run time, so moving or renaming the asset means changing this
    /// path too; the compiler will not notice.
    /// </summary>
    public const string HINT_STATE_ASSET = "States/MenuWelcomeHint";

    public const float CARD_WIDTH = 360, CARD_HEIGHT = 236, CARD_GAP = 30;

    /// <summary>
    /// The order matters beyond the layout: the index gives the number printed on the card, the
    /// glow's name and the entry of ModeStates that lights it. Method is kept as a name for the
    /// persistent listener, and nameof makes a rename show up at compile time.
    /// </summary>
    private static readonly (string Label, string Text, string Method)[] Modes =
    [
        (BUILD_LABEL, "Start a rifle from scratch: pick the family, then every part.", nameof(Main_Activity.BuildSelected)),
        (LOAD_LABEL, "Open one of your saved builds, fire it or keep working on it.", nameof(Main_Activity.LoadSelected)),
        (PREBUILT_LABEL, "Take a ready-made build from the workshop's collection.", nameof(Main_Activity.PreBuiltSelected)),
    ];

    /// <summary>
    /// Must keep the order of Modes. Swapping two entries here alone would light the glow behind
    /// the wrong card.
    /// </summary>
    private static readonly string[] ModeStates = [Main_Activity.BUILD_SELECTED_STATE, Main_Activity.LOAD_SELECTED_STATE, Main_Activity.PREBUILD_SELECTED_STATE];

    /// <summary>
    /// SceneKit.Begin has to come first, since the canvas, camera, shared holder and back handling
    /// used below are all taken from the kit.
    /// </summary>
    public static void Build(Scene scene)
    {
        var kit = SceneKit.Begin(scene, new SceneSetup { Canvas = "MenuCanvas" });
        new GameObject("AdsManager").AddComponent<AdsManager>();
        VideoReel.Install();
        kit.Camera.gameObject.AddComponent<AutoCameraSizer>().SetUp(10f, AutoCameraSizer.Mode.VerticalFit);

        var root = Box(kit.Canvas.transform, "Background", Background);
        root.rectTransform.Stretch();

        var menuGo = new GameObject("Main_Activity");
        var menu = menuGo.AddComponent<Main_Activity>();
        var freeCash = TopBar(kit, root.transform, menu);

        var body = UiFactory.Element(root.transform, "Body").Pin(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1280, 470));
        Label(body, "Heading", "CHOOSE HOW TO START", HEADER, Muted, TextAnchor.MiddleCenter, bold: true).rectTransform.Place(0, 0, 1280, 32);
        // The 12 extra units leave room for the glows: a card spans 6 to 242 and its glow 2 to
        // 246, inside a height of 248.
        var modes = UiFactory.Element(body, "Modes").Place(0, 52, 1280, CARD_HEIGHT + 12);
        var glows = new GameObject[Modes.Length];
        Button? loadCard = null;
        // Centres the row: three cards and two gaps take 3 * 360 + 2 * 30 = 1140, which leaves 70
        // on each side, so the cards start at 70, 460 and 850.
        var x0 = (1280 - (Modes.Length * CARD_WIDTH + (Modes.Length - 1) * CARD_GAP)) / 2;
        for (var i = 0; i < Modes.Length; i++)
        {
            var (label, text, method) = Modes[i];
            var x = x0 + i * (CARD_WIDTH + CARD_GAP);
            // Created before its card so that it is drawn behind it; being 8 units larger and
            // shifted by 4, it shows as a 4 unit rim.
            var glow = Box(modes, "Glow" + (i + 1), Accent, rounded: true);
            glow.rectTransform.Place(x - 4, 2, CARD_WIDTH + 8, CARD_HEIGHT + 8);
            // Only the first glow starts lit, which agrees with the controller's default state.
            glow.gameObject.SetActive(i == 0);
            glows[i] = glow.gameObject;
            var card = ModeCard(kit, modes, i);
            card.rectTransform.Place(x, 6, CARD_WIDTH, CARD_HEIGHT);
            card.onClick.AddPersistentListener(menu, method);
            // Found by label rather than by index, so the load card may move within Modes without
            // a change here.
            if (label == LOAD_LABEL) loadCard = card;
        }
        // The load mode waits for a first saved build, and its card says so meanwhile.
        menuGo.AddComponent<LoadScene>().SetUp(loadCard);
        // The note's band runs from 176 to 208, the lowest 32 units of the area ModeCard gives the
        // description, so a long description would run into it.
        if (loadCard is not null) NoSavesLook(loadCard);
        var animator = modes.gameObject.AddComponent<Animator>();
        // The animator sits on the parent of the glows, so their bare names serve as the clip
        // paths. Renaming or reparenting a glow afterwards would break that link.
        animator.runtimeAnimatorController = ModeController(glows.Select(g => g.name).ToArray());

        var play = kit.Button(body, "PlayButton", PLAY_LABEL, accent: true, size: 28);
        play.rectTransform.Place(640 - 150, 326, 300, 64);
        play.onClick.AddPersistentListener(menu, nameof(Main_Activity.PreBuildOrBuild));
        Label(body, "PlayHint", "Plays the mode you chose last time.", CAPTION, Muted, TextAnchor.MiddleCenter).rectTransform.Place(0, 400, 1280, 28);

        var version = BottomBar(kit, root.transform, menu);
        // Waits until both bars and the animator are built, as it passes on objects that they
        // return.
        menu.SetUp(freeCash, version, animator, MenuLinks.Default);
        WelcomeHint(kit, root.transform);

        // Escape closes an open reward panel first, then asks about quitting.
        if (kit.Shared.RewardCalendar is { } calendar) kit.Back.Closes(calendar);
        // Either panel can be missing from the holder; it is then simply not registered.
        if (kit.Shared.RewardPopUp is { } popUp) kit.Back.Closes(popUp);
        kit.BackTo(menu, nameof(Main_Activity.OnBack));
    }

    /// <summary>
    /// The card of mode <paramref name="index"/> (0 build, 1 load, 2 pre-built), <see cref="CARD_WIDTH"/> by
    /// <see cref="CARD_HEIGHT"/>, unplaced and unbound: its name, number, accent line and words.
    /// </summary>
    public static Button ModeCard(SceneKit kit, Transform parent, int index)
    {
        var (label, text, _) = Modes[index];
        // Object names come from the visible label, so "PRE-BUILT" yields "PREBUILTButton".
        // Rewording a label also renames the object.
        var card = kit.Button(parent, label.Replace("-", "") + "Button", label, size: 34);
        // Gives the card its full size even if the caller never places it; Build later places it
        // at the same size.
        card.rectTransform.sizeDelta = new Vector2(CARD_WIDTH, CARD_HEIGHT);
        // Fetched before the number and description are added, so the search can only meet text
        // that came with the button. The true argument includes inactive objects.
        var caption = card.GetComponentInChildren<Text>(true)!;
        caption.rectTransform.Place(28, 34, CARD_WIDTH - 56, 48);
        caption.alignment = TextAnchor.MiddleLeft;
        var number = Label(card.transform, "Number", "0" + (index + 1), CAPTION, Accent, TextAnchor.MiddleRight, bold: true);
        // Ends at 272 + 60 = 332, leaving the same 28 unit margin on the right as the caption has
        // on the left.
        number.rectTransform.Place(CARD_WIDTH - 88, 20, 60, 24);
        Box(card.transform, "Line", Accent).rectTransform.Place(28, 92, 48, 3);
        var words = Label(card.transform, "Text", text, BODY, Muted, TextAnchor.UpperLeft);
        words.rectTransform.Place(28, 112, CARD_WIDTH - 56, 96);
        return card;
    }

    /// <summary>The load card's look while it cannot be pressed: faded, with <see cref="NO_SAVES_NOTE"/> along its foot.</summary>
    public static DisabledLook NoSavesLook(Button card) => DisabledLook.Add(card, NO_SAVES_NOTE, 28, CARD_HEIGHT - 28 - 32, CARD_WIDTH - 56, 32);

    private static Button TopBar(SceneKit kit, Transform root, Main_Activity menu)
    {
        var bar = Skin.TopBar(root);
        Label(bar, "Title", "RIFLEWORKS", TITLE, TextColor, bold: true).rectTransform.Place(28, 14, 260, 44);
        Label(bar, "Subtitle", "MAIN MENU", CAPTION, Muted).rectTransform.Place(262, 24, 200, 28);

        Wallet(bar, 28, 230);

        var free = kit.Button(bar, "FreeCashButton", FREE_CASH_LABEL, accent: true, size: CAPTION);
        // The inset of 274 is the wallet's margin of 28, its width of 230 and a gap of 16; change
        // it together with the Wallet call above.
        free.rectTransform.Pin(Vector2.One, new Vector2(28 + 230 + 16, 14), new Vector2(150, 44));
        free.onClick.AddPersistentListener(menu, nameof(Main_Activity.OnClickWatchVideo));
        return free;
    }

    /// <summary>
    /// Returns the version text still empty; Build hands it to the menu component.
    /// </summary>
    private static Text BottomBar(SceneKit kit, Transform root, Main_Activity menu)
    {
        var bar = UiFactory.Element(root, "BottomBar").Band(Edge.Bottom, 52, 28, 24);
        var row = UiFactory.Element(bar, "Links").Band(Edge.Left, 900);
        // Options is added to the row itself, so options.transform below is the row's own
        // transform.
        var options = row.gameObject.AddComponent<Options>();
        // Running left edge, advanced by each width plus 12: the links start at 0, 142, 314, 516
        // and 728. The last ends at 828, within the row's 900.
        var x = 0f;
        foreach (var (label, method, width) in new[]
        {
            (RATE_LABEL, nameof(Main_Activity.RateApp), 130f),
            (MORE_GAMES_LABEL, nameof(Main_Activity.MoreGames), 160f),
            (PRIVACY_LABEL, nameof(Main_Activity.PrivacyPolicy), 190f),
            (REVOKE_LABEL, nameof(Main_Activity.RevokeConsent), 200f),
            (QUIT_LABEL, nameof(Main_Activity.ShowQuitDialog), 100f),
        })
        {
            var b = kit.Button(options.transform, label.Replace(" ", "") + "Button", label, size: CAPTION);
            b.rectTransform.Pin(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 48));
            b.onClick.AddPersistentListener(menu, method);
            x += width + 12;
        }
        var version = Label(bar, "Version", "", CAPTION, Muted, TextAnchor.MiddleRight);
        version.rectTransform.Pin(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(300, 40));
        return version;
    }

    /// <summary>The card that greets a first visit; its state is remembered until the player closes it.</summary>
    private static void WelcomeHint(SceneKit kit, Transform root)
    {
        var edge = UiFactory.Image(root, "WelcomeHint", PanelEdge).Round(PanelEdge);
        // Beside the play button, under the right-hand card.
        edge.rectTransform.Pin(new Vector2(0.5f, 0.5f), new Vector2(420, -146), new Vector2(380, 132));
        var body = UiFactory.Image(edge.transform, "Body", PanelColor).Round(PanelColor);
        // The 2 unit inset lets the edge image show as a border, leaving 376 by 128 for the
        // contents.
        body.rectTransform.Stretch(2);
        Label(body.transform, "Title", "WELCOME TO THE WORKSHOP", CAPTION, Accent, bold: true).rectTransform.Place(20, 12, 360, 26);
        Label(body.transform, "Text", "Collect your daily cash, then build, load or pick a rifle above.", CAPTION, TextColor, TextAnchor.UpperLeft).rectTransform.Place(20, 40, 236, 80);
        var close = kit.Button(body.transform, "GotItButton", HINT_CLOSE_LABEL, size: CAPTION);
        close.rectTransform.Place(264, 72, 96, 44);

        var state = edge.gameObject.AddComponent<SaveState>();
        state.SetUp(Resources.Load<SaveAsset>(HINT_STATE_ASSET));
        // The hint logic lives on its own object, so deactivating the card would not deactivate
        // the logic with it. It reaches the card's state through SetUp.
        var hintGo = new GameObject("FirstRunHint");
        var hint = hintGo.AddComponent<FirstRunHint>();
        hint.SetUp(state);
        close.onClick.AddPersistentListener(hint, nameof(FirstRunHint.Dismiss));
    }

    /// <summary>
    /// Makes one state per mode, each with a clip that sets every glow, so a change of mode needs
    /// no separate step to put the old glow out.
    /// </summary>
    private static AnimatorController ModeController(string[] glowPaths)
    {
        var c = new AnimatorController("MenuModes").AddParameter(Main_Activity.SCENE_BUTTON_SELECTED, AnimatorControllerParameterType.Int);
        for (var i = 0; i < ModeStates.Length; i++)
        {
            var clip = new AnimationClip(ModeStates[i]);
            for (var g = 0; g < glowPaths.Length; g++)
            {
                var on = g == i ? 1f : 0f;
                // The same value at both ends holds the glow on or off instead of blending. For
                // the load mode, Glow2 gets 1 while Glow1 and Glow3 get 0.
                clip.Tween(glowPaths[g], AnimatedProperty.Active, on, on, 0f, 0.05f);
            }
            // Only the chosen glow fades in, from 0.2 to full alpha in a quarter of a second.
            clip.Tween(glowPaths[i], AnimatedProperty.ImageColorAlpha, 0.2f, 1f, 0f, 0.25f);
            c.AddState(ModeStates[i], clip);
            // Leaving from any state means one transition per mode is enough. The values are 1 for
            // build, 2 for load and 3 for pre-built.
            var t = c.AddAnyStateTransition(ModeStates[i]).When(Main_Activity.SCENE_BUTTON_SELECTED, AnimatorConditionMode.Equals, i + 1);
            // The parameter keeps its value after the switch, so the condition stays true; without
            // this the state could keep re-entering itself and restart the fade.
            t.canTransitionToSelf = false;
        }
        // An Int parameter starts at 0, which matches no transition, so the build state holds
        // until a mode number is set.
        c.defaultState = ModeStates[0];
        return c;
    }
}
