/*
 * Checks the gun catalogue, the save ids and the stat arithmetic. The catalogue tests register a
 * Guns asset in Resources under Guns.ASSET_NAME, and the statically imported GetGunById finds it
 * there, so registration has to come before the first lookup. Each of these tests holds a TestGame
 * for as long as it uses game objects and disposes it at the end. The stat tests build groups with
 * G and flatten them with Of, so they compare plain pairs and need no game.
 */
using Rifleworks.Testing;
using static Model.Gun;

namespace Game.Tests.Model;

public class CatalogueAndStatsTests
{
    private sealed class Catalogue : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the game exists before the first
        /// GameObject is made there.
        /// </summary>
        public readonly TestGame Game = new();
        public readonly Gun Ar15, Ar308, Ar308Second;

        public Catalogue()
        {
            Ar15 = new GameObject("Ar15Template").AddComponent<Gun>();
            Ar308 = new GameObject("Ar308Template").AddComponent<Gun>();
            Ar308Second = new GameObject("Ar308Other").AddComponent<Gun>();
            var guns = new global::Model.Guns { name = global::Model.Guns.ASSET_NAME };
            // Ar308 is listed twice: a lookup must return the first entry, ".308", while the id
            // stamping must still reach the template of the second.
            guns.SetGuns([
                new(CommonGunIds.Ar15, Ar15, "AR 15", [new Stat(StatsType.FireRate, 70), new Stat(StatsType.Accuracy, 60)]),
                new(CommonGunIds.Ar308, Ar308, ".308", [new Stat(StatsType.FireRate, 90)]),
                new(CommonGunIds.Ar308, Ar308Second, "second .308", []),
            ]);
            Resources.Register(guns, global::Model.Guns.ASSET_NAME);
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData("Ar308", ".308")]
    [InlineData("Ar15", "AR 15")]
    [InlineData("ar308", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Guns_are_looked_up_by_exact_id_and_the_first_entry_wins(string? id, string? typeName)
    {
        using var catalogue = new Catalogue();
        var entry = GetGunById(id);
        // A miss gives a record with a null TypeName, so the entry itself can be read without a
        // null check.
        Assert.Equal(typeName, entry.TypeName);
        if (typeName is null)
        {
            Assert.Null(entry.Template);
            Assert.Equal("Ar15", entry.Id); // the empty record has id value 0
            Assert.Empty(entry.Stats);
        }
        else Assert.Equal(id, entry.Id);
    }

    [Fact]
    public void Every_lookup_stamps_the_ids_on_the_templates_again_and_a_gun_finds_its_own_record()
    {
        using var catalogue = new Catalogue();
        // Spoils the id so that the next lookup has something to put right.
        catalogue.Ar15.GunId = "Wrong";
        // The id is unknown, which shows that the stamping does not depend on finding an entry.
        GetGunById("nothing");
        Assert.Equal("Ar15", catalogue.Ar15.GunId);
        // This template is stamped although a lookup of Ar308 returns the other one.
        Assert.Equal("Ar308", catalogue.Ar308Second.GunId);

        // The copy is not listed in the catalogue, yet it reaches the Ar15 record and its two
        // stats in their listed order.
        var copy = Object.Instantiate(catalogue.Ar15);
        Assert.Equal("AR 15", copy.ModelGun.TypeName);
        Assert.Equal([new Stat(StatsType.FireRate, 70), new Stat(StatsType.Accuracy, 60)], copy.Stats);
    }

    [Fact]
    public void A_template_made_on_first_use_is_made_once_when_asked_for_and_carries_its_id()
    {
        using var game = new TestGame();
        // Counts the runs of the factory below, which captures this variable.
        var made = 0;
        var guns = new global::Model.Guns { name = global::Model.Guns.ASSET_NAME };
        guns.SetGuns([new(CommonGunIds.Ar308, () => { made++; return new GameObject("Lazy").AddComponent<Gun>(); }, ".308", [])]);
        Resources.Register(guns, global::Model.Guns.ASSET_NAME);

        // Lookups and the catalogue's own set-up leave it unmade.
        var entry = GetGunById("Ar308");
        guns.Init();
        Assert.Equal(".308", entry.TypeName);
        // MadeTemplate only reports what exists, while reading Template makes it. This check must
        // therefore come before the first read of Template.
        Assert.Null(entry.MadeTemplate);
        Assert.Equal(0, made);

        // The first read runs the factory, so made goes from 0 to 1. Later reads, also through a
        // new lookup, give the same object.
        var template = entry.Template;
        Assert.NotNull(template);
        Assert.Same(template, GetGunById("Ar308").Template);
        Assert.Same(template, entry.MadeTemplate);
        Assert.Equal(1, made);
        // The factory sets no id, so this one was stamped on when the template was made or looked
        // up.
        Assert.Equal("Ar308", template!.GunId);
    }

    [Theory]
    [InlineData("Ar15", "My Gun", false, "Ar15-My Gun")]
    [InlineData("Ar15", "My Gun", true, "Ar15-My Gun-preset")]
    [InlineData("Ar15", "", false, "Ar15-")]
    [InlineData("Ar308", "Desert-2", true, "Ar308-Desert-2-preset")]
    public void Save_ids_join_gun_id_and_name(string gunId, string name, bool preset, string expected) =>
        Assert.Equal(expected, GunUtils.GetId(gunId, name, preset));

    private static StatGroup G(params (StatsType Type, float Value)[] stats) => new(stats.Select(s => new Stat(s.Type, s.Value)));

    /// <summary>
    /// Keeps order and duplicates, so a comparison fails when the right stats come in the wrong
    /// order.
    /// </summary>
    private static (StatsType, float)[] Of(StatGroup group) => group.Select(s => (s.type, s.value)).ToArray();

    /// <summary>
    /// A right-hand stat goes into the first left-hand entry of its type, or is appended when there
    /// is none. Subtracting Accuracy 10 from a group without Accuracy appends 0 - 10 = -10. With
    /// FireRate 40 and 5 on the left, a right-hand 10 changes only the first: 50 and 5 when added,
    /// 30 and 5 when subtracted.
    /// </summary>
    public static TheoryData<StatGroup, StatGroup, bool, (StatsType, float)[]> Sums => new()
    {
        { G((StatsType.FireRate, 40), (StatsType.Accuracy, 70)), G((StatsType.Accuracy, 10), (StatsType.MagazineSize, 30)), true,
            [(StatsType.FireRate, 40), (StatsType.Accuracy, 80), (StatsType.MagazineSize, 30)] },
        { G((StatsType.FireRate, 40)), G((StatsType.Accuracy, 10)), false, [(StatsType.FireRate, 40), (StatsType.Accuracy, -10)] },
        { G((StatsType.FireRate, 40), (StatsType.FireRate, 5)), G((StatsType.FireRate, 10)), true, [(StatsType.FireRate, 50), (StatsType.FireRate, 5)] },
        { G((StatsType.FireRate, 40), (StatsType.FireRate, 5)), G((StatsType.FireRate, 10)), false, [(StatsType.FireRate, 30), (StatsType.FireRate, 5)] },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void Stat_groups_add_and_subtract_by_type_in_order_and_leave_their_operands_alone(StatGroup left, StatGroup right, bool add, (StatsType, float)[] expected)
    {
        // Taken before the operator runs, so a change made in place to the left group would show
        // afterwards.
        var before = Of(left);
        Assert.Equal(expected, Of(add ? left + right : left - right));
        Assert.Equal(before, Of(left));
    }

    [Fact]
    public void A_missing_stat_reads_as_the_empty_fire_rate_and_types_have_their_labels()
    {
        var group = G((StatsType.Accuracy, 70));
        // The type of the result is FireRate although MagazineSize was asked for, so a caller
        // cannot take the returned type as the requested one.
        Assert.Equal(new Stat(StatsType.FireRate, 0), group[StatsType.MagazineSize]);
        Assert.Equal(70, group[StatsType.Accuracy].value);
        // The labels differ from the enum names: FireRate reads POWER and MagazineSize reads
        // CAPACITY.
        Assert.Equal(["POWER", "CAPACITY", "ACCURACY"], new[] { StatsType.FireRate, StatsType.MagazineSize, StatsType.Accuracy }.Select(t => t.ToFormatString()));
        // A cast accepts any int, so ToFormatString itself has to reject a value without a label.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ((StatsType)7).ToFormatString());
        Assert.Equal("type", error.ParamName);
    }
}
