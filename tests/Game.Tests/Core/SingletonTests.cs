/*
 * Checks two singleton rules that differ in which object wins. With Singleton the first instance
 * stays and a later one loses its object; with SingletonInScene the newest instance takes over.
 * Manager counts its hook calls, so the test can show that the survivor was initialised once and
 * heard of one scene load.
 */
using Rifleworks.Testing;

namespace Game.Tests.Core;

public class Manager : Singleton<Manager>
{
    public int Inits;
    public int SceneChanges;
    protected override void OnInit() => Inits++;
    protected override void OnSceneChanged(Scene scene, LoadSceneMode mode) => SceneChanges++;
}

public class LevelBoss : SingletonInScene<LevelBoss> { }

public class SingletonTests
{
    [Fact]
    public void A_later_singleton_removes_its_own_object_and_the_first_survives_scene_loads()
    {
        using var game = new TestGame();
        game.Host.Scenes.Register("Level", s => new GameObject("Copy").AddComponent<Manager>());
        var first = new GameObject("First").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);
        SceneManager.LoadScene("Level");
        // The frames let the load finish and the duplicate's object go before the search for it by
        // name.
        game.StepFrames(2);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, Manager.Instance);
        Assert.Null(GameObject.Find("Copy"));
        Assert.Equal(1, first.Inits);
        Assert.Equal(1, first.SceneChanges);
    }

    [Fact]
    public void Destroying_a_replaced_scene_singleton_empties_the_instance()
    {
        using var game = new TestGame();
        var old = new GameObject("Old").AddComponent<LevelBoss>();
        var fresh = new GameObject("New").AddComponent<LevelBoss>();
        Assert.Same(fresh, LevelBoss.Instance);
        // Destroying the old instance clears the reference even though the newer object is still
        // alive.
        Object.DestroyImmediate(old.gameObject);
        Assert.Null(LevelBoss.Instance);
    }
}
