/*
 * Plays the chooser scene by clicks and keys and checks what it shows, saves and hands on to the
 * next scene. The constructor starts a game on a data folder that belongs to this test, and
 * Restart disposes that game and starts another on the same folder, which is how the tests see
 * what survives between runs. The static helpers search the running game afresh on each use, so
 * they find the new scene's objects after a restart. Dispose ends the game before it deletes the
 * folder.
 */
using Content.Catalogues;
using Content.Chooser;
using Database;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Chooser;

/// <summary>The real chooser scene on the shipped catalogues, played through the pointer.</summary>
public sealed class ChooserSceneTests : IDisposable
{
    /// <summary>
    /// The name is picked once per test and reused by each Start, so a restarted game reads the
    /// preferences and cache of the run before it. The random part keeps tests from sharing a
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rw-chooser-" + Guid.NewGuid().ToString("N")[..10]);
    private TestGame _game;

    public ChooserSceneTests() => _game = Start();

    private TestGame Start()
    {
        var game = new TestGame(new GameHostOptions { DataDirectory = _dir, Seed = 1 });
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        Content.Interface.LoadingCanvas.Register();
        new ChooserContent().Register(game.Host.Scenes);
        SceneManager.LoadScene(ChooserScene.NAME);
        // The count matters: after these two frames the stat glide stands at its first step, 0.15
        // of each value, and two tests compare against exactly that.
        game.StepFrames(2);
        return game;
    }

    private void Restart()
    {
        // The old game must go first, since the helpers look objects up through static calls and
        // the new run opens the same folder.
        _game.Dispose();
        _game = Start();
    }

    public void Dispose()
    {
        _game.Dispose();
        // A missing folder also raises an IOException, so a run that wrote nothing still cleans up
        // without failing its test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static Ar15_or_308UIManager Manager => Object.FindObjectOfType<Ar15_or_308UIManager>()!;
    private static StatsPanel Panel => Object.FindObjectOfType<StatsPanel>()!;
    /// <summary>
    /// Passing true includes inactive objects, which is needed because the slot of the family not
    /// shown is switched off.
    /// </summary>
    private static GameObject Slot(string name) => Object.FindObjectsOfType<Transform>(true).Single(t => t.name == name).gameObject;
    private static FamilyStand Stand => Object.FindObjectOfType<FamilyStand>()!;
    private static Button ButtonLabelled(string label) =>
        Object.FindObjectsOfType<Button>().Single(b => b.GetComponentInChildren<Text>()?.text == label);
    private static float[] Shown() => Panel.Tiles.Select(t => t.Stat.value).ToArray();
    private static string TypeName() => Object.FindObjectsOfType<Text>().Single(t => t.name == "TypeName").text;

    [Fact]
    public void A_first_start_shows_the_308_rifle_name_and_stats_gliding_up_from_zero()
    {
        var entry = Model.Gun.GetGunById("Ar308");
        Assert.Equal(entry.TypeName, TypeName());
        Assert.True(Slot("Ar308Rifle").activeSelf);
        Assert.False(Slot("Ar15Rifle").activeSelf);
        Assert.Equal(["POWER", "CAPACITY", "ACCURACY"], Panel.Tiles.Select(t => t.GetComponentInChildren<Text>()!.text));
        // First step of the glide from 0: 0.15 of each stat.
        Assert.Equal(entry.Stats.Select(s => s.value * 0.15f), Shown(), new FloatNear(1e-3f));
        _game.StepUntil(() => !Panel.Gliding, 30);
        // No tolerance here: the glide has to end on the exact stat values, not merely near them.
        Assert.Equal(entry.Stats.Select(s => s.value), Shown());
    }

    [Fact]
    public void The_shown_rifle_is_the_live_gun_of_its_template_turning_and_the_other_is_made_when_first_asked_for()
    {
        // A player's last build of the type is what continue opens; the chooser shows the rifle as it comes.
        PrefManager.SetLastGunName("Ar15", "Desert Build");
        var ar308 = Stand.RifleOf(1);
        Assert.NotNull(ar308);
        // Slot 0 is the AR-15 and slot 1 the .308. The AR-15 slot stays empty until its button is
        // pressed.
        Assert.Null(Stand.RifleOf(0));
        Assert.Equal(new GunSave("Ar308", FamilyStand.DISPLAY_BUILD, false, false), ar308!.GunSave);
        // The gun hangs under a turntable, and the turntable under the slot, so two steps up must
        // reach the slot.
        Assert.Same(Slot("Ar308Rifle").transform, ar308.transform.parent!.parent);
        Assert.Contains(ar308.GetComponentsInChildren<MeshRenderer>(), r => r.isVisible);

        // It turns about the vertical, slowly and steadily.
        var turntable = ar308.transform.parent!;
        var before = MathEx.ToEuler(turntable.localRotation);
        _game.StepFrames(60);
        var after = MathEx.ToEuler(turntable.localRotation);
        Assert.Equal((0f, 0f), (Wrapped(after.X), Wrapped(after.Z)));
        // Wrapping the difference keeps the result right when the turn passes 360: from 350 to 10
        // is -340, which wraps to 20.
        Assert.Equal(FamilyStand.DEGREES_PER_SECOND * 60 * TestGame.DEFAULT_DT, Wrapped(after.Y - before.Y), 1);

        _game.Click(ButtonLabelled(ChooserScene.AR15_LABEL));
        var ar15 = Stand.RifleOf(0);
        // The last build was set to "Desert Build" before this rifle was made, so a match with
        // DISPLAY_BUILD shows that the stored name is not used for display.
        Assert.Equal(new GunSave("Ar15", FamilyStand.DISPLAY_BUILD, false, false), ar15!.GunSave);
        // The outgoing rifle stays active while it slides away, so its slot can be checked for
        // being off only once the glide is over.
        _game.StepUntil(() => ar15.Initialized && !Stand.Gliding, 60, "the AR-15 in");
        Assert.False(Slot("Ar308Rifle").activeSelf);
        // Back to the .308: the rifle made before comes back, none is made again.
        _game.Click(ButtonLabelled(ChooserScene.AR308_LABEL));
        Assert.Same(ar308, Stand.RifleOf(1));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_pictures_an_earlier_version_cached_are_removed_and_the_rest_of_the_cache_stays()
    {
        var cache = Path.Combine(Application.persistentDataPath, "cache");
        var old = Directory.CreateDirectory(Path.Combine(cache, ChooserScene.OLD_PICTURE_CACHE)).FullName;
        File.WriteAllBytes(Path.Combine(old, "0123abcd.rgba"), new byte[64]);
        var masks = Directory.CreateDirectory(Path.Combine(cache, "masks")).FullName;
        File.WriteAllBytes(Path.Combine(masks, "kept.rgba"), new byte[64]);

        // Both folders were made while the first game was running, so the clearing has to happen
        // during this second start. The masks folder beside the old one shows that the whole cache
        // is not wiped.
        Restart();
        Assert.False(Directory.Exists(old));
        Assert.True(File.Exists(Path.Combine(masks, "kept.rgba")));
        Assert.True(Slot("Ar308Rifle").activeSelf);
    }

    /// <summary>
    /// Brings an angle into the range from -180 to 180, rounded to three decimals. For 350: 350 +
    /// 540 = 890, the remainder by 360 is 170, and 170 - 180 = -10. Adding 540 keeps the sum
    /// positive for negative angles too.
    /// </summary>
    private static float Wrapped(float degrees) => MathF.Round(((degrees % 360f) + 540f) % 360f - 180f, 3);

    [Fact]
    public void Clicking_the_family_buttons_switches_with_a_click_sound_and_is_remembered()
    {
        var from = Shown();
        _game.Click(ButtonLabelled(ChooserScene.AR15_LABEL));

        Assert.True(Manager.IsAr15Selected);
        Assert.Equal(Model.Gun.GetGunById("Ar15").TypeName, TypeName());
        Assert.True(Slot("Ar15Rifle").activeSelf);
        Assert.NotEqual(from, Shown());
        // The default of -1 tells a key that was never written from a stored 0, which matters for
        // the .308 check at the end.
        Assert.Equal(1, PlayerPrefs.GetInt(Ar15_or_308UIManager.IS_AR15_SELECTED_KEY, -1));
        Assert.Single(AudioLog.Current.Of(nameof(global::Content.Audio.GameSound.UiClick)));

        Restart();
        Assert.True(Manager.IsAr15Selected);
        // At 0.15 of the AR-15's stats, the glide started from zero towards the remembered family,
        // without passing through the .308 first.
        Assert.Equal(Model.Gun.GetGunById("Ar15").Stats.Select(s => s.value * 0.15f), Shown(), new FloatNear(1e-3f));

        _game.Click(ButtonLabelled(ChooserScene.AR308_LABEL));
        Assert.False(Manager.IsAr15Selected);
        Assert.Equal(0, PlayerPrefs.GetInt(Ar15_or_308UIManager.IS_AR15_SELECTED_KEY, -1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_in_the_header_and_escape_both_lead_to_the_main_menu(bool button)
    {
        // An empty scene under the menu's name gives both ways back somewhere to arrive without
        // building the real menu.
        _game.Host.Scenes.Register(SceneNames.MAIN_MENU, _ => { });
        var back = ButtonLabelled(ChooserScene.BACK_LABEL);
        // In the header, clear of its title.
        var header = _game.ScreenRectOf(Object.FindObjectsOfType<Text>().Single(t => t.text == ChooserScene.TITLE));
        var rect = _game.ScreenRectOf(back);
        // Screen y grows upwards, so the header is the strip from the screen height less
        // HEADER_HEIGHT to the top, and the button's lower edge must not fall below it.
        Assert.True(rect.yMin >= _game.Host.ScreenSize.Y - ChooserScene.HEADER_HEIGHT, $"{rect} below the header");
        Assert.True(rect.xMax <= header.xMin, $"{rect} covers the title at {header}");

        if (button) _game.Click(back);
        else _game.Key(KeyCode.Escape);
        _game.StepFrames(3);
        Assert.Equal(SceneNames.MAIN_MENU, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Continue_on_a_fresh_install_shows_the_live_gun_named_after_its_template()
    {
        _game.Click(ButtonLabelled(ChooserScene.CONTINUE_LABEL));
        _game.StepUntil(() => SceneManager.GetActiveScene().name == GunPreviewScene.NAME, 60);
        var preview = Object.FindObjectOfType<GunPreview>()!;
        var gun = preview.Gun!;
        var template = Model.Gun.GetGunById("Ar308").Template!;

        // The data folder is new and no last gun was stored, so the save takes the template's own
        // object name as its build name.
        Assert.Equal(new GunSave("Ar308", template.gameObject.name, false, false), gun.GunSave);
        Assert.Equal(GunUtils.GetId("Ar308", template.gameObject.name, false), gun.gameObject.name);
        _game.StepUntil(() => gun.Initialized, 60, "gun initialised");
        Assert.Empty(_game.Errors);

        _game.Click(ButtonLabelled(GunPreviewScene.BACK_LABEL));
        _game.StepUntil(() => SceneManager.GetActiveScene().name == ChooserScene.NAME, 60);
    }

    [Fact]
    public void Continue_picks_the_last_gun_built_of_the_chosen_type()
    {
        PrefManager.SetLastGunName("Ar15", "Desert Build");
        _game.Click(ButtonLabelled(ChooserScene.AR15_LABEL));
        _game.Click(ButtonLabelled(ChooserScene.CONTINUE_LABEL));
        _game.StepUntil(() => SceneManager.GetActiveScene().name == GunPreviewScene.NAME, 60);

        // TransferObj carries the chosen save across the scene change. The preview then names its
        // gun from type and build, "Ar15" and "Desert Build" giving "Ar15-Desert Build".
        Assert.Equal(new GunSave("Ar15", "Desert Build", false, false), PersistentManager.Instance.TransferObj);
        Assert.Equal("Ar15-Desert Build", Object.FindObjectOfType<GunPreview>()!.Gun!.gameObject.name);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within tolerance count as equal but may differ in their bits, so a constant is
        /// the simple way to give equal values equal hashes.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
