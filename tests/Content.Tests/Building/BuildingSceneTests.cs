/*
 * Plays the building scene headlessly, from opening a rifle to leaving for the chooser. Each test
 * opens a build through Open, then acts by clicks, the Escape key or direct calls on the save
 * card, lets frames or seconds pass, and reads the outcome from live scene objects and from
 * GunsPersistent. The stepping between an act and its check matters, because panels, strips and
 * scene loads take game time to finish. The managers are reached through static instances that
 * change with the scene, so objects fetched before a reload belong to the old scene.
 */
using Build;
using Content.Building;
using Content.Interface;
using Database;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Building;

/// <summary>The real building scene on the shipped catalogues and rifles.</summary>
public sealed class BuildingSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so no
    /// case sees the builds saved by another; Dispose ends the game after each.
    /// </summary>
    private readonly BuildingWorld _world = new();
    private TestGame _game => _world.Game;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The world's Open returns once the panel is showing and initialized, and two more frames run
    /// before a test looks at it. The name given here is the one the title and the rifle's object
    /// name are later compared with.
    /// </summary>
    private BuildPanelScript Open(string gunId)
    {
        var panel = _world.Open(gunId, "Scene Test");
        _game.StepFrames(2);
        return panel;
    }

    [Theory]
    [InlineData("Ar15")]
    [InlineData("Ar308")]
    public void Each_rifle_opens_with_a_visible_button_per_initial_part_and_nothing_logged_as_an_error(string gunId)
    {
        var panel = Open(gunId);
        var gun = LevelManager.Instance!.Gun!;
        // The object's name joins gun id and build name, so "Ar15-Scene Test" proves that the save
        // handed to the scene load is the one that was built.
        Assert.Equal(gunId + "-Scene Test", gun.gameObject.name);
        // Buttons also holds hidden ones, so they are filtered by their own active flag before
        // being counted against the initial builders.
        var shown = panel.Buttons.Where(b => b.button.gameObject.activeSelf).ToList();
        Assert.Equal(gun.GunBuilder!.initialBuilders.Length, shown.Count);
        Assert.True(Object.FindObjectOfType<BuildStage>()!.Placed);
        // The rifle stands under the studio's subject, so the studio lights and shadows it with its plinth.
        var studio = Assert.IsType<Content.Studio.StudioBackdrop>(Content.Studio.StudioBackdrop.Active);
        Assert.True(gun.transform.IsChildOf(studio.subject!), "the rifle is part of the studio's subject");
        // Every shown button is on screen and none covers another.
        var rects = shown.Select(b => _game.ScreenRectOf(b.button)).ToList();
        var screen = new Rect(0, 0, _game.Host.ScreenSize.X, _game.Host.ScreenSize.Y);
        Assert.All(rects, r => Assert.True(screen.Overlaps(r)));
        // Starting j after i compares each pair once and no button with itself: four buttons give
        // six comparisons.
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"{shown[i].partBuilder.Name} covers {shown[j].partBuilder.Name}");
        // Checked last, so that errors logged while opening the scene and during the checks above
        // count too.
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_part_opened_through_its_button_shows_its_tiles_and_the_back_key_closes_it_then_leaves()
    {
        var panel = Open("Ar15");
        var stock = panel.Buttons.First(b => b.partBuilder.Name == "Stock");
        _game.Click(stock.button);
        // The pattern is false while there is no strip at all, so the wait covers the time before
        // the strip exists as well as its setup.
        _game.StepUntil(() => panel.CurrentlyActiveScrollPanel is { Showing: true, HasSetup: true }, 60, "stock tiles");
        // The positions checked below are those of a strip at rest, hence the extra time after it
        // reports itself set up.
        _game.StepSeconds(0.6f);
        var strip = panel.CurrentlyActiveScrollPanel!;
        Assert.Equal(stock.partBuilder.BuildItems.Length, strip.UiTiles.Count);
        // The equipped tile rests in the middle of the screen.
        var centred = _game.ScreenRectOf((Component)strip.UiTiles[strip.CurrentIndex]).center.X;
        // At the default width of 1280 the middle is 640, so a centre from 636 to 644 passes.
        Assert.InRange(centred, _game.Host.ScreenSize.X / 2 - 4, _game.Host.ScreenSize.X / 2 + 4);
        Assert.Equal(PartPosition.Left, Object.FindObjectOfType<MyCamera>()!.Position);

        _game.Key(KeyCode.Escape);
        _game.StepSeconds(0.6f);
        // A destroyed object can still be referenced, so both a cleared property and a destroyed
        // strip are turned into null here; only a living strip fails.
        Assert.Null(panel.CurrentlyActiveScrollPanel is { IsDestroyed: false } p ? p : null);
        _game.Key(KeyCode.Escape);
        _game.StepFrames(3);
        // The chooser is registered by BuildingWorld as an empty scene, so only its name can be
        // checked.
        Assert.Equal(SceneNames.CHOOSER, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Equipping_a_finish_opens_the_paint_panel_with_a_tile_per_tint()
    {
        var panel = Open("Ar15");
        var upper = panel.Buttons.First(b => b.partBuilder.Name == "Upper Receiver Finish");
        _game.Click(upper.button);
        _game.StepSeconds(1f);
        var explorer = panel.Explorer!;
        Assert.True(explorer.Showing);
        Assert.Equal(explorer.MaterialBuilder!.colorBuilds.Length, explorer.Tiles.Count);
        // The tint count is compared with the pool size because a part with more tints than
        // SWATCH_PANELS would have no panel for the rest.
        Assert.True(explorer.MaterialBuilder.colorBuilds.Length <= BuildingScene.SWATCH_PANELS, "the swatch pool holds a panel for every tint");
        Assert.Empty(_game.Errors);
    }

    /// <summary>Opens the scene again over the one shown, and waits for the new scene's panel.</summary>
    private void Reopen(string gunId)
    {
        // Kept from before the load because the old scene's panel is already showing and
        // initialized; without this comparison the wait would end at once on the old scene.
        var before = LevelManager.Instance;
        PersistentManager.Instance.LoadScene(SceneNames.BUILDING, new GunSave(gunId, "Scene Test", false, false), 0f);
        _game.StepUntil(() => LevelManager.Instance != before && Object.FindObjectOfType<BuildPanelScript>() is { Showing: true, Initialized: true }, 600, "building scene opened again");
        _game.StepFrames(2);
    }

    [Fact]
    public void The_save_card_shows_the_familys_saved_builds_when_the_scene_opens()
    {
        // Two builds of the AR-15 and one of the .308, saved in earlier visits.
        Open("Ar15");
        GunsPersistent.SaveGun(LevelManager.Instance!.Gun!, "Ar15", "Desert Fox");
        GunsPersistent.SaveGun(LevelManager.Instance!.Gun!, "Ar15", "Night Owl");
        // The .308 has to be on the stand before it is saved, since SaveGun is given the rifle
        // itself as well as the family id.
        Reopen("Ar308");
        GunsPersistent.SaveGun(LevelManager.Instance!.Gun!, "Ar308", "Marksman");

        Reopen("Ar15");
        var card = Object.FindObjectOfType<SavePanel>()!;
        // The AR-15 builds fill the first slots in the order they were saved, and the .308's
        // Marksman is left out.
        Assert.Equal(["Desert Fox", "Night Owl", "", "", ""], card.Tiles.Select(t => t.NameField!.text));
        Assert.False(card.Tiles[1].IsEmpty);
        Assert.True(card.Tiles[2].IsEmpty);

        // Saving a shown build under a new name replaces it rather than adding a third.
        card.ShowAndHideSavePanel();
        card.Tiles[1].NameField!.text = "Night Heron";
        card.Tiles[1].OnClickSave();
        // The list holds the builds of both families, so it is filtered by gun id; otherwise
        // Marksman would appear in it.
        Assert.Equal(["Desert Fox", "Night Heron"], GunsPersistent.GetAllSaveGuns().Where(g => g.gunId == "Ar15").Select(g => g.name));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_title_names_the_build_on_the_stand_and_after_its_delete_shows_a_rifle_not_yet_saved()
    {
        Open("Ar15");
        var title = Object.FindObjectOfType<BuildTitle>()!.GetComponent<Text>()!;
        var card = Object.FindObjectOfType<SavePanel>()!;
        var type = LevelManager.Instance!.ModelGun!.TypeName;
        Assert.Equal($"{type}  ·  Scene Test", title.text);
        // ShowAndHideSavePanel is a toggle, so it is called only while the card is hidden; called
        // on an open card it would close it. The two frames give the title time to follow the
        // save.
        void SaveInto(int slot, string name)
        {
            if (!card.IsShowing) card.ShowAndHideSavePanel();
            card.Tiles[slot].NameField!.text = name;
            card.Tiles[slot].OnClickSave();
            _game.StepFrames(2);
        }

        SaveInto(0, "Alpha");
        SaveInto(1, "Bravo");
        // The last save decides the title: the stand's rifle went into slot 0 as Alpha, then into
        // slot 1 as Bravo.
        Assert.Equal($"{type}  ·  Bravo", title.text);
        // Another slot's build goes: the stand's build is still stored under its name.
        card.ShowAndHideSavePanel();
        card.Tiles[0].OnClickDelete();
        _game.StepFrames(2);
        Assert.Equal($"{type}  ·  Bravo", title.text);
        // The stand's own build goes: the title is a fresh rifle's, as the chooser would open it now.
        card.Tiles[1].OnClickDelete();
        _game.StepFrames(2);
        Assert.Equal($"{type}  ·  {GunsPersistent.NewBuildName("Ar15")}", title.text);
        // Keeps the check above meaningful: if the next free name were Bravo, a title that had not
        // changed would pass as well.
        Assert.NotEqual("Bravo", GunsPersistent.NewBuildName("Ar15"));
        // Saved again under the same name, it is that build once more.
        SaveInto(1, "Bravo");
        Assert.Equal($"{type}  ·  Bravo", title.text);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Escape_on_a_refused_name_closes_the_notice_alone_and_the_card_keeps_the_name_typed()
    {
        Open("Ar15");
        var card = Object.FindObjectOfType<SavePanel>()!;
        var dialog = SharedUIManager.PopUpDialog!;
        card.ShowAndHideSavePanel();
        card.Tiles[0].NameField!.text = "Alpha";
        card.Tiles[0].OnClickSave();
        // The first save has to have closed the card by the time of the next toggle, which would
        // otherwise hide it instead of opening it.
        _game.StepSeconds(0.5f);
        card.ShowAndHideSavePanel();
        card.Tiles[1].NameField!.text = "Alpha";
        // Slot 0 already stores Alpha, so saving the same name from slot 1 is refused and the
        // notice opens.
        card.Tiles[1].OnClickSave();
        _game.StepSeconds(0.5f);
        Assert.True(dialog.Showing);

        // Notice, card and scene are stacked, and one press may close only the topmost. The card
        // is therefore checked for still being open after the notice has gone.
        _game.Key(KeyCode.Escape);
        _game.StepSeconds(0.5f);
        Assert.False(dialog.Showing);
        Assert.True(card.IsShowing);
        Assert.Equal("Alpha", card.Tiles[1].NameField!.text);
        // The next press closes the card, and only the one after leaves the scene.
        _game.Key(KeyCode.Escape);
        _game.StepSeconds(0.5f);
        Assert.False(card.IsShowing);
        // Shows that the press which closed the card did not also leave the scene.
        Assert.Equal(SceneNames.BUILDING, SceneManager.GetActiveScene().name);
        _game.Key(KeyCode.Escape);
        _game.StepFrames(3);
        Assert.Equal(SceneNames.CHOOSER, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_strips_caption_stands_on_a_plate_just_above_its_tiles()
    {
        var panel = Open("Ar308");
        _game.Click(panel.Buttons.First(b => b.partBuilder.Name == "Stock").button);
        _game.StepUntil(() => panel.CurrentlyActiveScrollPanel is { Showing: true, HasSetup: true }, 60, "stock tiles");
        _game.StepSeconds(0.6f);
        var strip = panel.CurrentlyActiveScrollPanel!;
        var captions = new[] { "Equipped", "NotEquipped" }.Select(n => strip.transform.Find(n)!).ToList();
        // Exactly one of the two captions may be active, and Single returns it. The strip rests on
        // the equipped tile, so its text must be the equipped label.
        var shown = Assert.Single(captions, c => c.gameObject.activeInHierarchy);
        var face = shown.Find(Skin.PLATE_FACE)!.GetComponent<Image>()!;
        var text = shown.GetComponentInChildren<Text>()!;
        Assert.Equal(BuildTemplates.EQUIPPED_LABEL, text.text);
        // An active caption object does not prove that its plate is drawn, so the image's own flag
        // is checked too.
        Assert.True(face.enabled);
        var plate = _game.ScreenRectOf(face);
        var words = _game.ScreenRectOf(text);
        // All four edges are compared, so the words must lie wholly inside the plate; merely
        // overlapping it is not enough.
        Assert.True(words.xMin >= plate.xMin && words.xMax <= plate.xMax && words.yMin >= plate.yMin && words.yMax <= plate.yMax, $"{words} outside {plate}");
        foreach (var tile in strip.UiTiles)
            Assert.False(plate.Overlaps(_game.ScreenRectOf((Component)tile)), "the caption's plate covers a tile");
        Assert.InRange(plate.center.X, _game.Host.ScreenSize.X / 2 - 2, _game.Host.ScreenSize.X / 2 + 2);
    }
}
