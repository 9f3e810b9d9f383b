/*
 * Checks game.Host.Drawing against small live scenes: objects are made, changed or destroyed, and
 * the feed's lists are compared with them in creation order. Destruction takes effect during a
 * step, so the order of Destroy, read and Step matters. The last check needs no scene; it reflects
 * over the engine assembly to see which assemblies may use its internals.
 */
using Rifleworks.Testing;

namespace Platform.Tests.Drawing;

/// <summary>The public view a drawing host reads: what it sees, and that looking changes nothing.</summary>
public class DrawingFeedTests
{
    [Fact]
    public void The_feed_lists_live_renderers_and_particles_and_drops_destroyed_ones_after_the_frame()
    {
        using var game = new TestGame();
        var kept = new GameObject("Kept").AddComponent<MeshRenderer>();
        var gone = new GameObject("Gone").AddComponent<MeshRenderer>();
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        var ash = new GameObject("Ash").AddComponent<ParticleSystem>();
        sparks.Emit(3);
        ash.Emit(1);
        var feed = game.Host.Drawing;
        Assert.Equal([kept, gone], feed.Renderers);
        Assert.Equal([sparks, ash], feed.ParticleSystems);

        Object.Destroy(gone.gameObject);
        Object.Destroy(ash.gameObject);
        // Destroy only marks the object. The renderer stays listed until the step has run, so a
        // reader can meet doomed entries within the frame.
        Assert.Contains(gone, feed.Renderers);
        game.Step();

        Assert.Equal([kept], feed.Renderers);
        Assert.Equal([sparks], feed.ParticleSystems);
        Assert.Equal([kept.transform, kept], feed.ComponentsOf(kept.gameObject));
    }

    [Fact]
    public void Reading_the_materials_to_draw_makes_no_copies_and_leaves_names_alone()
    {
        using var game = new TestGame();
        var asset = new Material("Steel");
        var r = new GameObject("Receiver").AddComponent<MeshRenderer>();
        r.sharedMaterials = [asset, null];

        // Going through r.material would give the renderer its own copy, and the Same checks below
        // would then fail. The empty slot stays in the list as null, so positions still match the
        // renderer's slots.
        var drawn = game.Host.Drawing.MaterialsOf(r);

        Assert.Equal(2, drawn.Count);
        Assert.Same(asset, drawn[0]);
        Assert.Null(drawn[1]);
        Assert.Same(asset, r.sharedMaterial);
        Assert.Equal("Steel", asset.name);
    }

    [Fact]
    public void The_feed_names_the_kept_objects_scene_last_among_the_loaded_ones()
    {
        using var game = new TestGame();
        var kept = new GameObject("Music");
        Object.DontDestroyOnLoad(kept);
        var scenes = game.Host.Drawing.LoadedScenes.ToList();
        Assert.Same(kept.scene, scenes[^1]);
        Assert.Equal(SceneManager.GetActiveScene(), scenes[0]);
    }

    [Fact]
    public void The_engine_lets_no_shipping_assembly_read_its_internals()
    {
        var friends = typeof(GameHost).Assembly
            .GetCustomAttributes(typeof(System.Runtime.CompilerServices.InternalsVisibleToAttribute), false)
            .Cast<System.Runtime.CompilerServices.InternalsVisibleToAttribute>()
            .Select(a => a.AssemblyName)
            .ToList();
        // Assert.All passes on an empty list, so without this line the check would succeed when no
        // attribute was found at all.
        Assert.NotEmpty(friends);
        Assert.All(friends, name => Assert.True(name.EndsWith(".Tests", StringComparison.Ordinal) || name is "Rifleworks.Testing" or "Rifleworks.Bench",
            $"{name} reads the engine's internals; give it a public interface instead"));
    }
}
