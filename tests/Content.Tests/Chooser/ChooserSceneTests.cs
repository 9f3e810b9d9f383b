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
        game.StepFrames(2);
        return game;
    }

    private void Restart()
    {
        _game.Dispose();
        _game = Start();
    }

    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static Ar15_or_308UIManager Manager => Object.FindObjectOfType<Ar15_or_308UIManager>()!;
    private static StatsPanel Panel => Object.FindObjectOfType<StatsPanel>()!;
    private static Image Picture(string name) => Object.FindObjectsOfType<Image>(true).Single(i => i.name == name);
    private static Button ButtonLabelled(string label) =>
        Object.FindObjectsOfType<Button>().Single(b => b.GetComponentInChildren<Text>()?.text == label);
    private static float[] Shown() => Panel.Tiles.Select(t => t.Stat.value).ToArray();
    private static string TypeName() => Object.FindObjectsOfType<Text>().Single(t => t.name == "TypeName").text;

    [Fact]
    public void A_first_start_shows_the_308_picture_name_and_stats_gliding_up_from_zero()
    {
        var entry = Model.Gun.GetGunById("Ar308");
        Assert.Equal(entry.TypeName, TypeName());
        Assert.True(Picture("Ar308Image").gameObject.activeSelf);
        Assert.False(Picture("Ar15Image").gameObject.activeSelf);
        Assert.Equal(["POWER", "CAPACITY", "ACCURACY"], Panel.Tiles.Select(t => t.GetComponentInChildren<Text>()!.text));
        // First step of the glide from 0: 0.15 of each stat.
        Assert.Equal(entry.Stats.Select(s => s.value * 0.15f), Shown(), new FloatNear(1e-3f));
        _game.StepUntil(() => !Panel.Gliding, 30);
        Assert.Equal(entry.Stats.Select(s => s.value), Shown());
    }

    [Fact]
    public void The_pictures_are_renders_of_the_two_templates()
    {
        var ar15 = Picture("Ar15Image").sprite!.texture.GetPixels();
        var ar308 = Picture("Ar308Image").sprite!.texture.GetPixels();
        foreach (var pixels in new[] { ar15, ar308 })
        {
            var covered = pixels.Count(p => p.a > 0.5f) / (float)pixels.Length;
            Assert.InRange(covered, 0.08f, 0.7f);
        }
        Assert.True(ar15.Zip(ar308).Count(p => MathF.Abs(p.First.a - p.Second.a) > 0.5f) > ar15.Length / 50, "the two families look alike");
    }

    [Fact]
    public void Clicking_the_family_buttons_switches_with_a_click_sound_and_is_remembered()
    {
        var from = Shown();
        _game.Click(ButtonLabelled(ChooserScene.AR15_LABEL));

        Assert.True(Manager.IsAr15Selected);
        Assert.Equal(Model.Gun.GetGunById("Ar15").TypeName, TypeName());
        Assert.True(Picture("Ar15Image").gameObject.activeSelf);
        Assert.NotEqual(from, Shown());
        Assert.Equal(1, PlayerPrefs.GetInt(Ar15_or_308UIManager.IS_AR15_SELECTED_KEY, -1));
        Assert.Single(AudioLog.Current.Of(nameof(global::Content.Audio.GameSound.UiClick)));

        Restart();
        Assert.True(Manager.IsAr15Selected);
        Assert.Equal(Model.Gun.GetGunById("Ar15").Stats.Select(s => s.value * 0.15f), Shown(), new FloatNear(1e-3f));

        _game.Click(ButtonLabelled(ChooserScene.AR308_LABEL));
        Assert.False(Manager.IsAr15Selected);
        Assert.Equal(0, PlayerPrefs.GetInt(Ar15_or_308UIManager.IS_AR15_SELECTED_KEY, -1));
    }

    [Fact]
    public void Continue_on_a_fresh_install_shows_the_live_gun_named_after_its_template()
    {
        _game.Click(ButtonLabelled(ChooserScene.CONTINUE_LABEL));
        _game.StepUntil(() => SceneManager.GetActiveScene().name == GunPreviewScene.NAME, 60);
        var preview = Object.FindObjectOfType<GunPreview>()!;
        var gun = preview.Gun!;
        var template = Model.Gun.GetGunById("Ar308").Template!;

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

        Assert.Equal(new GunSave("Ar15", "Desert Build", false, false), PersistentManager.Instance.TransferObj);
        Assert.Equal("Ar15-Desert Build", Object.FindObjectOfType<GunPreview>()!.Gun!.gameObject.name);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        public int GetHashCode(float obj) => 0;
    }
}
