using Database;

namespace Game.Tests.Persistence;

/// <summary>An object's enabled state remembered in the key-value store across scene loads and quitting.</summary>
public class SaveStateTests
{
    private const int ID = 4242;
    private const string KEY = "SAVE4242";

    /// <summary>A scene "Room" holding the object "Door" with a state keeper of id 4242, and an empty scene "Hall".</summary>
    private static StoreFolder Start(bool saveAcrossTheScene = true, int? storedFlag = null)
    {
        var store = new StoreFolder();
        if (storedFlag is int f) DataManager.SetInt(KEY, f);
        var asset = ScriptableObject.CreateInstance<SaveAsset>();
        asset.id = ID;
        store.Game.Host.Scenes.Register("Room", _ => new GameObject("Door").AddComponent<SaveState>().SetUp(asset, saveAcrossTheScene));
        store.Game.Host.Scenes.Register("Hall", _ => { });
        SceneManager.LoadScene("Room");
        store.Game.Step();
        return store;
    }

    /// <summary>Runs an action in its first Update, inside a frame as game code does.</summary>
    private sealed class OnceInUpdate : MonoBehaviour
    {
        public Action? Action;

        protected override void Update()
        {
            Action?.Invoke();
            Action = null;
        }
    }

    private static GameObject? Door => Object.FindObjectOfType<SaveState>(includeInactive: true)?.gameObject;

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void A_scene_that_loads_keeps_the_object_on_only_when_it_is_remembered_as_enabled(int? flag, bool on)
    {
        using var store = Start(storedFlag: flag);
        store.Game.StepFrames(3);
        Assert.Equal(on, Door!.activeSelf);
        Assert.Equal(on ? flag : 0, DataManager.GetInt(KEY, -1));
    }

    [Fact]
    public void Enabling_is_remembered_one_frame_later_and_switching_off_at_once()
    {
        using var store = Start(storedFlag: 0);
        var door = Door!;
        door.SetActive(true);
        Assert.Equal(0, DataManager.GetInt(KEY, -1));
        store.Game.Step();
        Assert.Equal(1, DataManager.GetInt(KEY, -1));
        door.SetActive(false);
        Assert.Equal(0, DataManager.GetInt(KEY, -1));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Enabling_and_loading_another_scene_in_the_same_frame_is_recorded_only_by_the_unload(bool saveAcrossTheScene, int flag)
    {
        using var store = Start(saveAcrossTheScene, storedFlag: 0);
        var door = Door!;
        new GameObject("Script").AddComponent<OnceInUpdate>().Action = () =>
        {
            door.SetActive(true);
            SceneManager.LoadScene("Hall");
        };
        store.Game.StepFrames(3);
        Assert.Equal("Hall", SceneManager.GetActiveScene().name);
        // The one-frame-later record never ran (its object went with the scene): with no record at the
        // unload the flag stays 0.
        Assert.Equal(flag, DataManager.GetInt(KEY, -1));
        store.Restart();
        Assert.Equal(flag, DataManager.GetInt(KEY, -1));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Quitting_while_enabled_keeps_the_object_remembered_as_enabled(bool quit, int flag)
    {
        using var store = Start(storedFlag: 1);
        store.Game.StepFrames(2);
        Assert.True(Door!.activeSelf);
        if (quit) Application.Quit();
        // What the engine does to every object as the game closes, or the game switching it off.
        Door!.SetActive(false);
        Assert.Equal(flag, DataManager.GetInt(KEY, -1));
    }

    [Fact]
    public void An_asset_without_an_id_gets_one_for_the_run()
    {
        using var store = new StoreFolder();
        var asset = ScriptableObject.CreateInstance<SaveAsset>();
        var keeper = new GameObject("Lamp").AddComponent<SaveState>();
        keeper.SetUp(asset);
        keeper.gameObject.SetActive(false);
        keeper.gameObject.SetActive(true);
        Assert.InRange(asset.id, 1, 99999);
        store.Game.Step();
        Assert.Equal(1, DataManager.GetInt(keeper.Key, -1));
    }
}
