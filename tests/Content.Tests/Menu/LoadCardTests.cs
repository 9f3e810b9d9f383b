using Content.Interface;
using Content.Menu;
using Database;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Menu;

/// <summary>The menu's load card: plainly disabled, and saying why, exactly while there is no saved build.</summary>
public class LoadCardTests
{
    private static Button LoadCard => Object.FindObjectsOfType<Button>().Single(b => b.GetComponentInChildren<Text>()?.text == MenuScene.LOAD_LABEL);

    private static bool NoteOnScreen(TestGame game) =>
        UiSystem.For(game.Host).FindLabels(MenuScene.NO_SAVES_NOTE).Count > 0;

    private static float ContentAlpha(Button card) => card.transform.Find(DisabledLook.CONTENT)!.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void The_note_shows_while_there_are_no_saves_and_the_card_reads_as_before_once_there_is_one()
    {
        using var w = new MenuWorld(SceneNames.MAIN_MENU);
        var card = LoadCard;
        Assert.False(card.IsInteractable());
        Assert.True(NoteOnScreen(w.Game), "the empty load card says why it cannot be used");
        Assert.Equal(Skin.DISABLED_CONTENT_ALPHA, ContentAlpha(card));

        var gun = GunsPersistent.GetGunFromSaved("Ar15", "Ar15")!;
        w.Game.StepUntil(() => gun.Initialized, 120, "a gun to save");
        // A build of a rifle this game does not have (from another version of it, say) gets no tile on
        // the saved builds' screen, so alone it leaves the card disabled.
        GunsPersistent.SaveGun(gun, "Ar99", "Stranger");
        SceneManager.LoadScene(SceneNames.MAIN_MENU);
        w.WaitForScene(SceneNames.MAIN_MENU);
        Assert.False(LoadCard.IsInteractable());
        Assert.True(NoteOnScreen(w.Game));
        GunsPersistent.RemoveGun("Ar99", "Stranger");

        GunsPersistent.SaveGun(gun, "Ar15", "Marksman");
        SceneManager.LoadScene(SceneNames.MAIN_MENU);
        w.WaitForScene(SceneNames.MAIN_MENU);

        card = LoadCard;
        Assert.True(card.IsInteractable());
        Assert.False(NoteOnScreen(w.Game));
        Assert.Equal(1f, ContentAlpha(card));
        // The card's texts stay where they were placed before they were gathered under one element.
        var caption = card.GetComponentInChildren<Text>()!;
        Assert.Equal(card.transform, caption.transform.parent!.parent);
        // Past the week's calendar, which opens over the menu, the card takes a player's click.
        w.Game.Key(KeyCode.Escape);
        w.Game.StepSeconds(0.5f);
        Assert.True(w.Game.Label(MenuScene.LOAD_LABEL).Interactable);
        w.Game.ClickLabel(MenuScene.LOAD_LABEL);
        w.WaitForScene(SceneNames.SAVED_GUNS);
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void Once_every_saved_build_is_deleted_the_load_mode_gives_way_to_building_and_play_opens_no_empty_carousel()
    {
        using var w = new MenuWorld(SceneNames.MAIN_MENU);
        Main_Activity Menu() => Object.FindObjectOfType<Main_Activity>()!;
        bool Lit(int card) => Menu().twoButtonsAnimator!.transform.Find("Glow" + card)!.gameObject.activeSelf;
        void SaveBuild()
        {
            var gun = GunsPersistent.GetGunFromSaved("Ar15", "Ar15")!;
            w.Game.StepUntil(() => gun.Initialized, 120, "a gun to save");
            GunsPersistent.SaveGun(gun, "Ar15", "Marksman");
        }
        void BackToMenu()
        {
            SceneManager.LoadScene(SceneNames.MAIN_MENU);
            w.WaitForScene(SceneNames.MAIN_MENU);
        }

        // Load was chosen last, then its only build deleted (in the building scene's save panel).
        SaveBuild();
        BackToMenu();
        Menu().LoadSelected();
        w.WaitForScene(SceneNames.SAVED_GUNS);
        GunsPersistent.RemoveGun("Ar15", "Marksman");
        BackToMenu();
        Assert.Equal(1, Menu().sceneButtonSelected);
        Assert.True(Lit(1));
        Assert.False(Lit(2));
        Assert.Equal(1, DataManager.GetInt(Main_Activity.MAIN_TB, 0));
        Assert.False(LoadCard.IsInteractable());
        w.Game.Key(KeyCode.Escape);           // the week's calendar first
        w.Game.StepSeconds(0.5f);
        w.Game.ClickLabel(MenuScene.PLAY_LABEL);
        w.WaitForScene(SceneNames.CHOOSER);

        // The build goes while the load card is lit on the menu: PLAY builds, and the build card lights.
        SaveBuild();
        BackToMenu();
        Menu().LoadSelected();
        w.WaitForScene(SceneNames.SAVED_GUNS);
        BackToMenu();
        Assert.True(Lit(2));
        GunsPersistent.RemoveGun("Ar15", "Marksman");
        Menu().PreBuildOrBuild();
        w.WaitForScene(SceneNames.CHOOSER);
        Assert.Equal(1, DataManager.GetInt(Main_Activity.MAIN_TB, 0));
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void The_disabled_look_follows_the_button_from_the_next_frame_on()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("C").transform;
        var button = Skin.Button(canvas, "Card", "CARD");
        button.rectTransform.Place(0, 0, 300, 200);
        var look = DisabledLook.Add(button, "Not yet", 10, 150, 280, 30);
        var text = button.GetComponentInChildren<Text>()!;
        game.Step();

        foreach (var interactable in new[] { false, true, false, true })
        {
            button.interactable = interactable;
            game.Step();
            Assert.Equal(!interactable, look.Shown);
            Assert.Equal(!interactable, look.Note!.gameObject.activeInHierarchy);
            Assert.Equal(interactable ? 1f : Skin.DISABLED_CONTENT_ALPHA, ContentAlpha(button));
            Assert.Equal("CARD", text.text);
        }

        // A group above that switches the card off gives it the same look.
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        game.Step();
        Assert.True(look.Shown);
    }
}
