/*
 * Drives the gun carousel through a simulated game, covering browsing, unlocking a preset by
 * video, handing a save to the range and building tiles for twenty saves. Each test opens its own
 * MenuWorld on a scene, waits in Built until the carousel reports its tiles ready, then acts
 * through screen methods or clicked labels and steps frames so the game can respond. Results are
 * read from the screen, from the stored saves in GunsPersistent, or from
 * PersistentManager.TransferObj, which carries data between scenes. Nothing advances unless a test
 * steps it, so a check made without stepping sees the state as the last call left it.
 */
using Content.Tests.Menu;
using Database;
using Game.Ui;
using Rifleworks.Testing;

namespace Content.Tests.Selection;

public class GunSelectionTests
{
    /// <summary>
    /// Searched for on each read, so after a scene load or a restart it gives the new carousel and
    /// not a destroyed one. The null-forgiving mark checks nothing: the scene must already be
    /// loaded.
    /// </summary>
    private static GunSelection Screen => Object.FindObjectOfType<GunSelection>()!;

    /// <summary>
    /// Tiles are made over several frames, so tests go through here before reading them. The wait
    /// is capped at 600 frames, ten seconds of game time at 60 a second.
    /// </summary>
    private static GunSelection Built(MenuWorld w)
    {
        w.Game.StepUntil(() => Screen.Built, 600, "carousel built");
        return Screen;
    }

    /// <summary>
    /// Inactive objects are searched too, because the unlock button is switched off when the
    /// selected gun is not locked. Single throws if the name is missing or used twice.
    /// </summary>
    private static Platform.UI.Button Button(string name) => Object.FindObjectsOfType<Platform.UI.Button>(true).Single(b => b.name == name);

    [Fact]
    public void With_no_saves_there_is_no_tile_the_label_keeps_its_text_and_nothing_can_be_fired()
    {
        using var w = new MenuWorld(SceneNames.SAVED_GUNS);
        var screen = Built(w);
        Assert.Empty(screen.Tiles);
        Assert.Null(screen.SelectedGunTile);
        Assert.Equal("", Object.FindObjectsOfType<Platform.UI.Text>().Single(t => t.name == "GunName").text);
        Assert.False(Button("SimulateButton").interactable);
        Assert.False(Button("BuildButton").interactable);
        // With an empty list both calls must neither throw nor select anything.
        screen.Next();
        screen.Prev();
        Assert.Null(screen.SelectedGunTile);
        w.Game.Label(Content.Selection.SelectionScene.NO_SAVES);
    }

    [Fact]
    public void The_carousel_is_drawn_once_before_its_first_rifle_is_made()
    {
        using var w = new MenuWorld(SceneNames.MAIN_MENU);
        SceneManager.LoadScene(SceneNames.PRESET);
        // Waits for the scene to become active and not for Built, which would run past the very
        // frame being tested.
        w.Game.StepUntil(() => SceneManager.GetActiveScene().name == SceneNames.PRESET, 10, "the presets' scene");
        // The scene's first frame: its routines have started, no rifle (nor a family's template) is made yet.
        w.Game.StepFrames(1);
        Assert.Empty(Object.FindObjectsOfType<global::Game.Gun>());
        Assert.All(Model.Guns.Default!, entry => Assert.Null(entry.MadeTemplate));
        Assert.False(Screen.Built);

        // One more frame must be enough for the first rifle, so the carousel is shown empty for a
        // single frame before the costly work starts.
        w.Game.StepFrames(1);
        Assert.NotEmpty(Object.FindObjectsOfType<global::Game.Gun>());
        Assert.Equal(6, Built(w).Tiles.Count);
    }

    [Fact]
    public void The_presets_come_one_tile_each_in_stored_order_and_next_and_prev_stop_at_the_ends()
    {
        using var w = new MenuWorld(SceneNames.PRESET);
        var screen = Built(w);
        var saves = GunsPersistent.GetAllPresetGuns().ToList();
        Assert.True(saves.Count >= 6);
        // Compares element by element, so a missing, extra or swapped tile fails as well as a
        // wrong save.
        Assert.Equal(saves, screen.Tiles.Select(t => t.GunSave));
        Assert.All(screen.Tiles, t => Assert.True(t.Gun!.Initialized));
        Assert.Same(screen.Tiles[0], screen.SelectedGunTile);
        Assert.Single(screen.Tiles, t => t.Active);
        w.Game.Label(Model.Gun.GetGunById(saves[0].gunId!).TypeName + "-" + saves[0].name);

        screen.Prev();
        Assert.Same(screen.Tiles[0], screen.SelectedGunTile);
        // Two presses more than there are saves. With 6 saves that is 8 presses from the first
        // tile: 5 reach the last and 3 must do nothing, while a carousel that wrapped round would
        // end on the third tile.
        for (var i = 0; i < saves.Count + 2; i++) screen.Next();
        Assert.Same(screen.Tiles[^1], screen.SelectedGunTile);
        Assert.Single(screen.Tiles, t => t.Active);
        // A single step back must leave the last tile at once, which shows that the surplus
        // presses were not counted up somewhere.
        screen.Prev();
        Assert.Same(screen.Tiles[^2], screen.SelectedGunTile);
    }

    [Fact]
    public void A_locked_preset_waits_for_a_video_and_stays_unlocked_after_a_restart()
    {
        using var w = new MenuWorld(SceneNames.PRESET);
        var screen = Built(w);
        // FindIndex gives -1 when no preset is locked, and the next check turns that into a
        // readable failure.
        var lockedIndex = screen.Tiles.ToList().FindIndex(t => t.GunSave.preLocked);
        Assert.True(lockedIndex >= 0, "a preset ships locked");
        // The carousel starts on tile 0, so pressing Next lockedIndex times lands exactly on the
        // locked one.
        for (var i = 0; i < lockedIndex; i++) screen.Next();
        var tile = screen.SelectedGunTile!;
        var save = tile.GunSave;
        Assert.True(screen.Locked);
        Assert.False(Button("SimulateButton").interactable);
        Assert.False(Button("BuildButton").interactable);
        Assert.True(Button("UnlockButton").gameObject.activeSelf);
        Assert.True(Object.FindObjectsOfType<Transform>(true).Single(t => t.name == "LockedEffect").gameObject.activeSelf);

        // Tapping the locked gun does nothing.
        tile.OnColliderClick();
        w.Game.StepFrames(5);
        Assert.Equal(SceneNames.PRESET, SceneManager.GetActiveScene().name);

        // A video has to be ready before the button is clicked, or the screen answers with the
        // no-ads dialog in place of the unlock question.
        w.WaitForVideo();
        // Kept before unlocking because the tile gets a new rifle, and the old one could not be
        // reached through it afterwards.
        var oldGun = tile.Gun!;
        w.Game.ClickLabel("UNLOCK");
        w.Game.StepSeconds(0.3f);
        Assert.Equal(GunSelection.UNLOCK_TITLE, SharedUIManager.PopUpDialog!.MViewModel!.Title);
        w.Game.ClickLabel("YES");
        w.Game.StepUntil(() => !screen.Locked, 900, "the preset unlocked");
        Assert.False(GunsPersistent.IsGunLocked(save));
        Assert.True(oldGun.IsDestroyed);
        // Inactive children count too, so a locked rifle that was merely hidden beside its
        // replacement would fail here.
        Assert.Single(tile.GetComponentsInChildren<Game.Gun>(true));
        Assert.True(Button("SimulateButton").interactable);
        Assert.False(Button("UnlockButton").gameObject.activeSelf);

        // The restart replaces the screen and its tiles, so both are looked up again, and the save
        // is what identifies the preset across it.
        w.Restart(SceneNames.PRESET);
        screen = Built(w);
        var again = screen.Tiles.Single(t => t.GunSave == save);
        screen.SelectedGunTile = again;
        Assert.False(screen.Locked);
    }

    [Fact]
    public void Unlocking_without_a_ready_video_says_so_and_a_skipped_video_unlocks_nothing()
    {
        using var w = new MenuWorld(SceneNames.PRESET);
        var screen = Built(w);
        screen.SelectedGunTile = screen.Tiles.First(t => t.GunSave.preLocked);
        w.Ads.Mode = Platform.Ads.LocalAdsMode.None;
        screen.OnClickUnLock();
        w.Game.StepSeconds(0.3f);
        Assert.Equal(GunSelection.NO_ADS_TITLE, SharedUIManager.PopUpDialog!.MViewModel!.Title);
        Assert.Equal(GunSelection.NO_ADS_MESSAGE, SharedUIManager.PopUpDialog.MViewModel.Message);
        w.Game.ClickLabel("OK");
        w.Game.StepSeconds(0.3f);

        w.Ads.Mode = Platform.Ads.LocalAdsMode.Ready;
        w.WaitForVideo();
        screen.OnClickUnLock();
        w.Game.StepSeconds(0.3f);
        w.Game.ClickLabel("YES");
        w.Game.StepUntil(() => w.Ads.Playing is not null, 60, "the video");
        // Closed before its end, the video must earn nothing.
        w.Ads.Playing!.Close();
        w.Game.StepSeconds(0.5f);
        Assert.True(screen.Locked);
        // Closed early is the player's own doing: nothing more is said.
        Assert.False(SharedUIManager.PopUpDialog.Showing);

        // A video that fails to play says so, and the preset stays locked.
        w.WaitForVideo();
        w.Ads.Mode = Platform.Ads.LocalAdsMode.Fail;
        screen.OnClickUnLock();
        w.Game.StepSeconds(0.3f);
        w.Game.ClickLabel("YES");
        // The question and the failure share one dialog object, so waiting for Showing could be
        // met by the question still on screen. The title tells them apart.
        w.Game.StepUntil(() => SharedUIManager.PopUpDialog.MViewModel!.Title == AdsManager.VIDEO_FAILED_TITLE, 120, "the failure said");
        // Half a second later the failure must still be up, not have gone away with the dialog
        // before it.
        w.Game.StepSeconds(0.5f);
        Assert.True(SharedUIManager.PopUpDialog.Showing);
        Assert.Empty(w.Game.Errors);
        Assert.Equal((AdsManager.VIDEO_FAILED_TITLE, AdsManager.VIDEO_FAILED_MESSAGE), (SharedUIManager.PopUpDialog.MViewModel!.Title, SharedUIManager.PopUpDialog.MViewModel.Message));
        w.Game.ClickLabel("OK");
        w.Game.StepSeconds(0.5f);
        Assert.True(screen.Locked);
        // The stored state is checked beside the screen's own, since either could be changed
        // without the other.
        Assert.True(GunsPersistent.IsGunLocked(screen.SelectedGunTile!.GunSave));
    }

    [Fact]
    public void A_video_watched_to_the_end_unlocks_the_preset_even_when_the_screen_is_gone_by_then()
    {
        using var w = new MenuWorld(SceneNames.PRESET);
        var screen = Built(w);
        // The save is held, not the tile, because the tile goes away with its scene while the save
        // can still be asked about.
        var save = screen.Tiles.First(t => t.GunSave.preLocked).GunSave;
        screen.SelectedGunTile = screen.Tiles.First(t => t.GunSave == save);
        w.WaitForVideo();
        screen.OnClickUnLock();
        w.Game.StepSeconds(0.3f);
        w.Game.ClickLabel("YES");
        w.Game.StepUntil(() => w.Ads.Playing is not null, 60, "the video");

        // The scene changes while the video is still playing, so the unlock cannot depend on a
        // living carousel.
        SceneManager.LoadScene(SceneNames.MAIN_MENU);
        w.WaitForScene(SceneNames.MAIN_MENU);
        w.Game.StepUntil(() => w.Ads.Playing is null, 900, "the video ends");
        w.Game.StepFrames(5);
        Assert.False(GunsPersistent.IsGunLocked(save));
    }

    [Fact]
    public void Simulate_hands_the_range_the_save_and_a_way_back_to_the_saved_builds()
    {
        using var w = new MenuWorld(SceneNames.SAVED_GUNS);
        // A saved build of the player's: the first preset's rifle under a name of its own.
        var gun = GunsPersistent.GetGunFromSaved("Ar15", "Range Day")!;
        w.Game.StepUntil(() => gun.Initialized, 60, "gun ready");
        GunsPersistent.SaveGun(gun, "Ar15", "Range Day");
        // The carousel opened above began with no saves, so the scene is loaded again to pick up
        // the new one.
        SceneManager.LoadScene(SceneNames.SAVED_GUNS);
        w.WaitForScene(SceneNames.SAVED_GUNS);
        var screen = Built(w);
        Assert.Equal("Range Day", Assert.Single(screen.Tiles).GunSave.name);
        w.Game.Label(Model.Gun.GetGunById("Ar15").TypeName + "-Range Day");

        // The range may not be part of this build yet: an empty stand-in takes its name.
        if (!w.Game.Host.Scenes.Contains(SceneNames.SIMULATION)) w.Game.Host.Scenes.RegisterStandIn(SceneNames.SIMULATION, _ => { });
        screen.OnClickSimulate();
        // Read before any frame is stepped, while the hand-over still waits for the next scene.
        var data = Assert.IsType<LoadSimulationData>(PersistentManager.Instance.TransferObj);
        Assert.Equal("Range Day", data.GunSave.name);
        Assert.NotNull(data.Back);
        w.WaitForScene(SceneNames.SIMULATION);
        data.Back!();
        w.WaitForScene(SceneNames.SAVED_GUNS);
        // The way back must leave no range data behind for the next scene to take as its own.
        Assert.Null(PersistentManager.Instance.TransferObj);
        Assert.Equal("Range Day", Assert.Single(Built(w).Tiles).GunSave.name);
    }

    [Fact]
    public void Twenty_saved_builds_are_all_on_the_carousel_within_a_second_and_a_half_of_game_time()
    {
        using var w = new MenuWorld(SceneNames.MAIN_MENU);
        for (var i = 0; i < 20; i++)
        {
            // Alternates two rifle families, ten saves each, so the time limit covers more than
            // copies of one template.
            var id = i % 2 == 0 ? "Ar15" : "Ar308";
            var gun = GunsPersistent.GetGunFromSaved(id, "Build " + i)!;
            w.Game.StepUntil(() => gun.Initialized, 60, "gun ready");
            GunsPersistent.SaveGun(gun, id, "Build " + i);
            Object.Destroy(gun.gameObject);
        }
        SceneManager.LoadScene(SceneNames.SAVED_GUNS);
        w.Game.StepUntil(() => SceneManager.GetActiveScene().name == SceneNames.SAVED_GUNS, 10, "the carousel scene");
        // 90 frames of 1/60 s: one gun a frame or better.
        var frames = w.Game.StepUntil(() => Screen.Built, 90, "twenty tiles");
        Assert.Equal(20, Screen.Tiles.Count);
        // Saved order is expected, not alphabetical order, which would put Build 10 ahead of Build
        // 2.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "Build " + i), Screen.Tiles.Select(t => t.GunSave.name));
        Assert.True(frames <= 90, $"{frames} frames");
    }
}
