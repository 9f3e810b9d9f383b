/*
 * Checks how GunBuilder passes Init, Save and Revert on to its part builders, and which button
 * details it gives for each of them. Most tests use Make, which fills a builder with
 * CountingPartBuild parts whose counters show which calls arrived. A gun must be assigned before
 * Init, and Make leaves that to the test. The last test runs the whole gun from GunFixture with a
 * store, going through initialise, select, commit, save and revert in that order.
 */
using Game.Tests.Persistence;
using Rifleworks.Testing;

namespace Game.Tests.Model;

/// <summary>A part builder that counts what it is asked to do.</summary>
internal sealed class CountingPartBuild : PartBuild, IInitializable
{
    /// <summary>
    /// Set directly by a test and read back through dirty. Save and Revert clear it, as a real part
    /// would after either call.
    /// </summary>
    public bool IsDirty;
    public int Inits, Saves, Reverts;
    public bool Initialized { get; private set; }
    public override bool dirty => IsDirty;
    /// <summary>
    /// Counts without a guard, so a count of 1 after two builder Inits proves that the second one
    /// did not reach the part.
    /// </summary>
    public void Init() { Inits++; Initialized = true; }
    public override void Save() { Saves++; IsDirty = false; }
    public override void Revert() { Reverts++; IsDirty = false; }
}

public class GunBuilderTests
{
    /// <summary>
    /// The gun is left unassigned, so Init throws until the test sets builder.gun. Only the first
    /// part is also an initial builder.
    /// </summary>
    private static (GunBuilder Builder, CountingPartBuild[] Parts) Make(int parts = 3)
    {
        var root = new GameObject("Gun");
        var builder = root.AddComponent<GunBuilder>();
        // ToArray is needed because the Select adds components: enumerating it again would make a
        // second set of children, and the returned parts would not be those the builder holds.
        var list = Enumerable.Range(0, parts).Select(i => GunFixture.Child(root, "Part" + i).AddComponent<CountingPartBuild>()).ToArray();
        builder.SetPartBuilders(list, [list[0]]);
        return (builder, list);
    }

    [Fact]
    public void Initialising_without_a_gun_fails_before_touching_any_part_builder()
    {
        using var game = new TestGame();
        var (builder, parts) = Make();
        var e = Assert.Throws<InvalidOperationException>(builder.Init);
        Assert.Equal("Assign the gun before Initialized", e.Message);
        // The gun is checked before the loop over the parts, so a failed Init leaves none of them
        // half set up.
        Assert.All(parts, p => Assert.Equal(0, p.Inits));
        Assert.False(builder.Initialized);
    }

    [Fact]
    public void Initialising_hands_every_part_builder_the_gun_once()
    {
        using var game = new TestGame();
        var (builder, parts) = Make();
        var gun = new GameObject("G").AddComponent<Gun>();
        builder.gun = gun;
        builder.Init();
        // The repeated call must do nothing, which the count of 1 per part confirms.
        builder.Init();
        Assert.True(builder.Initialized);
        Assert.All(parts, p => { Assert.Equal(1, p.Inits); Assert.Same(gun, p.Gun); });
        Assert.Equal(3, builder.partBuilders.Length);
        Assert.Same(parts[0], builder.initialBuilders.Single());
    }

    [Fact]
    public void Saving_a_clean_builder_calls_nothing_and_a_dirty_one_saves_every_part_builder()
    {
        using var game = new TestGame();
        var (builder, parts) = Make();
        builder.Save();
        Assert.All(parts, p => Assert.Equal(0, p.Saves));

        // One dirty part makes the whole builder dirty, and Save then goes to all three parts, the
        // clean ones included.
        parts[1].IsDirty = true;
        Assert.True(builder.dirty);
        builder.Save();
        Assert.All(parts, p => Assert.Equal(1, p.Saves));
        Assert.False(builder.dirty);
    }

    [Fact]
    public void Reverting_reverts_only_the_dirty_part_builders()
    {
        using var game = new TestGame();
        var (builder, parts) = Make();
        parts[0].IsDirty = parts[2].IsDirty = true;
        builder.Revert();
        // Unlike Save, Revert skips clean parts: only the first and third were dirty, hence 1, 0,
        // 1.
        Assert.Equal([1, 0, 1], parts.Select(p => p.Reverts));
        Assert.False(builder.dirty);
    }

    [Fact]
    public void Button_details_take_the_default_button_of_the_builders_kind()
    {
        using var game = new TestGame();
        var root = new GameObject("Gun");
        var builder = root.AddComponent<GunBuilder>();
        var stocks = GunFixture.Child(root, "Stocks").AddComponent<GoTypePartBuilder>();
        var grips = GunFixture.Child(root, "Grips").AddComponent<GoTypePartBuilder>();
        var materials = GunFixture.Child(root, "Receiver").AddComponent<MaterialTypePartBuilder>();
        var partButton = GunFixture.Child(root, "PartButton").transform;
        var matButton = GunFixture.Child(root, "MatButton").transform;
        var ownButton = GunFixture.Child(root, "OwnButton").transform;
        var target = GunFixture.Child(root, "StockTarget").transform;
        // Both entries name ownButton, so getting partButton or matButton back proves that the
        // kind of builder decides. Grips is left out of the list to cover a builder without an
        // entry.
        builder.SetButtons(
            [new GunBuilder.ButtonAndPartBuild(stocks, ownButton, target), new GunBuilder.ButtonAndPartBuild(materials, ownButton, target)],
            partButton, matButton);

        var forStocks = builder.GetPartBuilderUIDetails(stocks);
        Assert.Same(stocks, forStocks.partBuilder);
        Assert.Same(partButton, forStocks.buttonTemplate);
        Assert.Same(target, forStocks.targetTransform);

        var forGrips = builder.GetPartBuilderUIDetails(grips);
        // Without an entry there is no part builder and no target, but the default button for the
        // kind is still given.
        Assert.Null(forGrips.partBuilder);
        Assert.Null(forGrips.targetTransform);
        Assert.Same(partButton, forGrips.buttonTemplate);

        Assert.Same(matButton, builder.GetPartBuilderUIDetails(materials).buttonTemplate);
    }

    [Fact]
    public void The_gun_builds_through_its_ordered_set_up_and_saves_builder_then_look()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var shared = GunFixture.MakeShared();
        // Initialise steps the game until the gun is ready, so the checks below can run at once.
        var gun = GunFixture.Build(shared).Initialise(game);
        Assert.Same(gun.Gun, gun.Builder.gun);
        Assert.Same(gun.Gun, gun.Stocks.Gun);
        Assert.True(gun.Paint.Initialized);
        // The 30 is the figure that GunFixture.Build passes to SetUpGun.
        Assert.Equal(30, gun.Gun.CurrentNonLoadBullet);
        Assert.False(gun.Gun.Loaded);

        // Stock A is active at the start, so choosing B is a real change. SelectItem has to come
        // first, since CommitSelection throws when no preview is waiting.
        gun.Stocks.SelectItem(gun.StockB.Id);
        gun.Stocks.CommitSelection();
        Assert.True(gun.Builder.dirty);
        gun.Gun.Save();
        Assert.False(gun.Builder.dirty);
        // The key is the default name that Build gives the root object.
        Assert.True(Database.SaveAndRestore.HasSaveObject("GunTemplate"));

        // Reverting after a further change goes back to what was saved.
        gun.Stocks.SelectItem(gun.StockA.Id);
        gun.Stocks.CommitSelection();
        // The saved choice is B and the committed one is A, so the revert has to swap both objects
        // back.
        gun.Gun.GunBuilder!.Revert();
        Assert.True(gun.StockB.gameObject.activeSelf);
        Assert.False(gun.StockA.gameObject.activeSelf);
        Assert.False(gun.Builder.dirty);
    }
}
