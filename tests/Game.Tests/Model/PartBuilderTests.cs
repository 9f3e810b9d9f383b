/*
 * Checks the preview, commit, save and revert cycle of the item-choosing part builders, using
 * stock objects that are switched on and off. MakeStocks builds three stocks under Gun/Stocks and
 * initialises a RecordingGoTypeBuilder, which notes each select and revert callback and then
 * passes it to the real builder. Three positions matter: the item shown, the item committed and
 * the item saved. Previewing moves the first, committing the second and saving the third.
 * FakeExtra counts what happens to the parts that an item carries.
 */
using Rifleworks.Testing;

namespace Game.Tests.Model;

/// <summary>An extra that is saved and reverted with the item that carries it.</summary>
internal sealed class FakeExtra : MonoBehaviour, IExtraPart, ISaveAndRevertable
{
    /// <summary>
    /// Set by a test to imitate an unsaved change. Save and Revert both clear it.
    /// </summary>
    public bool IsDirty;
    public int Reverts;
    public int Saves;
    public bool dirty => IsDirty;
    public void Save() { Saves++; IsDirty = false; }
    public void Revert() { Reverts++; IsDirty = false; }
}

/// <summary>Records what the part-object builder is asked to put back.</summary>
internal sealed class RecordingGoTypeBuilder : GoTypePartBuilder
{
    /// <summary>
    /// Holds names instead of items, so a test can compare plain tuples. Null stands for no item on
    /// that side.
    /// </summary>
    public readonly List<(string? Previous, string? Current)> Reverted = new();
    public readonly List<(string? Previous, string Current)> Selections = new();

    protected override void OnItemReverted(IBuildItem? previous, IBuildItem? current)
    {
        Reverted.Add((previous?.Name, current?.Name));
        // The base call does the real switching of objects, so the recorder must pass the callback
        // on or the shown stocks would not change.
        base.OnItemReverted(previous, current);
    }

    protected override void OnItemSelected(IBuildItem? previous, IBuildItem current)
    {
        Selections.Add((previous?.Name, current.Name));
        base.OnItemSelected(previous, current);
    }

    public void Remove() => RemoveSelection();
}

public class PartBuilderTests
{
    private sealed class Stocks
    {
        public required RecordingGoTypeBuilder Builder;
        public required BuildItemGoType[] Items;
        public required FakeExtra DirtyExtra;
        public required FakeExtra CleanExtra;

        /// <summary>
        /// One digit per stock in item order, so "010" means that only B is on. activeSelf reads
        /// the object's own switch, whatever its parents are set to.
        /// </summary>
        public string Shown => string.Concat(Items.Select(i => i.gameObject.activeSelf ? '1' : '0'));
        /// <summary>
        /// Single throws when the name is missing or doubled, so a mistyped step fails at once.
        /// </summary>
        public string Id(string name) => Items.Single(i => i.name == name).Id;
    }

    /// <summary>Gun/Stocks with stocks A, B and C; B carries a dirty and a clean extra.</summary>
    private static Stocks MakeStocks(string active = "A")
    {
        var root = new GameObject("Gun");
        var holder = GunFixture.Child(root, "Stocks");
        var builder = holder.AddComponent<RecordingGoTypeBuilder>();
        // The extras sit on an object beside the stocks, so switching a stock off does not
        // deactivate them as well.
        var extras = GunFixture.Child(root, "Extras");
        var dirtyExtra = extras.AddComponent<FakeExtra>();
        var cleanExtra = extras.AddComponent<FakeExtra>();
        var items = new[] { "A", "B", "C" }.Select(n =>
        {
            var item = GunFixture.Child(holder, n).AddComponent<BuildItemGoType>();
            // Contains looks for the letter in the text: "BC" switches on B and C, and an empty
            // text switches on none.
            item.gameObject.SetActive(active.Contains(n));
            // The Select creates objects, so the ToArray that follows keeps it from running again
            // and making a second set.
            return item;
        }).ToArray();
        // The extras have to be in place before SetItems and Init.
        items[1].SetUp(extras: [dirtyExtra, cleanExtra]);
        builder.SetItems(items);
        // Takes the first active stock as both the shown and the committed item, so the active
        // flags must be set by now.
        builder.Init();
        return new Stocks { Builder = builder, Items = items, DirtyExtra = dirtyExtra, CleanExtra = cleanExtra };
    }

    // Steps: "S:X" previews X, "C" commits, "R" drops the preview, "W" saves, "V" reverts to the saved choice.
    [Theory]
    [InlineData("", 0, 0, false, "100")]
    [InlineData("S:B", 1, 0, false, "010")]
    [InlineData("S:B C", 1, 1, true, "010")]
    [InlineData("S:B S:C R", 0, 0, false, "100")]
    [InlineData("S:B C V", 0, 0, false, "100")]
    [InlineData("S:C C S:B W", 2, 2, false, "001")]
    [InlineData("S:B W", 1, 0, false, "010")]
    [InlineData("S:B C W V", 1, 1, false, "010")]
    [InlineData("S:B C W S:A C V", 1, 1, false, "010")]
    [InlineData("S:B C W S:C C R V", 1, 1, false, "010")]
    [InlineData("R", 0, 0, false, "100")]
    [InlineData("S:B R R", 0, 0, false, "100")]
    public void Preview_commit_save_and_revert_positions(string steps, int shown, int committed, bool dirty, string parts)
    {
        using var game = new TestGame();
        var s = MakeStocks();
        // Dropping empty entries turns an empty text into no steps. Without it there would be one
        // empty step, and step[0] would throw.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step[0])
            {
                // Skips the two characters "S:" and turns the letter into the full id, so "S:B"
                // selects "Gun/Stocks/B".
                case 'S': Assert.True(s.Builder.SelectItem(s.Id(step[2..]))); break;
                case 'C': s.Builder.CommitSelection(); break;
                case 'R': s.Builder.RevertItem(); break;
                case 'W': s.Builder.Save(); break;
                case 'V': s.Builder.Revert(); break;
            }
        }
        // Take "S:C C S:B W": C is committed (2) and B previewed (1), then the save stores 2 and
        // drops the preview, giving 2, 2 and clean. In "S:B W" nothing was committed, so the
        // builder is clean, the save does nothing and the preview stays: 1 shown, 0 committed.
        Assert.Equal(shown, s.Builder.CurrentlyActive);
        Assert.Equal(committed, s.Builder.Selected);
        // Dirty compares the committed item with the saved one, so a mere preview leaves it false.
        Assert.Equal(dirty, s.Builder.dirty);
        // The state follows from the two positions: a commit is awaited exactly when the shown
        // item differs from the committed one.
        Assert.Equal(shown == committed ? ItemablePartBuilder.State.None : ItemablePartBuilder.State.WaitingForCommit, s.Builder.currentState);
        Assert.Equal(parts, s.Shown);
    }

    [Fact]
    public void Reverting_a_preview_hands_back_the_committed_item_and_the_one_taken_off()
    {
        using var game = new TestGame();
        var s = MakeStocks();
        s.Builder.SelectItem(s.Id("B"));
        s.Builder.SelectItem(s.Id("C"));
        s.Builder.RevertItem();
        // The first name is the committed item that comes back and the second is the one taken
        // off. B, previewed in between, does not appear.
        Assert.Equal(("A", "C"), s.Builder.Reverted.Single());
        // For a selection, the previous item is the one shown just before, not the committed one:
        // C follows B although A is still committed.
        Assert.Equal([("A", "B"), ("B", "C")], s.Builder.Selections);
    }

    [Fact]
    public void Leaving_an_item_reverts_only_its_dirty_extras_and_reselecting_reverts_none()
    {
        using var game = new TestGame();
        var s = MakeStocks();
        s.Builder.SelectItem(s.Id("B"));
        s.DirtyExtra.IsDirty = true;
        // Selecting the item already shown counts as staying on it, so its unsaved extras must
        // survive.
        Assert.True(s.Builder.SelectItem(s.Id("B")));
        Assert.Equal(0, s.DirtyExtra.Reverts);

        Assert.True(s.Builder.SelectItem(s.Id("C")));
        Assert.Equal(1, s.DirtyExtra.Reverts);
        // The clean extra is passed over, so an extra may rely on Revert coming only when it has
        // something to undo.
        Assert.Equal(0, s.CleanExtra.Reverts);
    }

    [Fact]
    public void An_unknown_id_changes_no_position_but_the_shown_items_dirty_extras_are_already_reverted()
    {
        using var game = new TestGame();
        var s = MakeStocks();
        s.Builder.SelectItem(s.Id("B"));
        s.DirtyExtra.IsDirty = true;
        // The extras of the shown item are reverted before the id is looked up. A failed selection
        // therefore loses their unsaved changes even though no position moves.
        Assert.False(s.Builder.SelectItem("Gun/Stocks/Nothing"));
        Assert.Equal(1, s.Builder.CurrentlyActive);
        Assert.Equal(0, s.Builder.Selected);
        Assert.Equal(1, s.DirtyExtra.Reverts);
        Assert.Equal("010", s.Shown);
    }

    [Fact]
    public void Committing_without_a_preview_fails_with_the_fixed_message()
    {
        using var game = new TestGame();
        var s = MakeStocks();
        var e = Assert.Throws<InvalidOperationException>(() => s.Builder.CommitSelection());
        // The leading space belongs to the message, and the comparison is exact.
        Assert.Equal(" The Current state is not in waiting for commit", e.Message);
        Assert.Equal(0, s.Builder.Selected);
    }

    [Fact]
    public void A_builder_with_nothing_shown_starts_clean_and_previews_without_a_previous_item()
    {
        using var game = new TestGame();
        var s = MakeStocks(active: "");
        Assert.Null(s.Builder.Selected);
        Assert.Null(s.Builder.CurrentlyActive);
        Assert.False(s.Builder.dirty);
        Assert.True(s.Builder.SelectItem(s.Id("C")));
        // Nothing was shown before, so the callback gets null as the previous item and has to cope
        // with it.
        Assert.Equal((null, "C"), s.Builder.Selections.Single());
        Assert.Equal("001", s.Shown);

        // Committed over nothing saved: reverting removes every alternative.
        s.Builder.CommitSelection();
        // The committed item is C and nothing is saved, so the two differ.
        Assert.True(s.Builder.dirty);
        s.Builder.Revert();
        Assert.Equal("000", s.Shown);
        Assert.Null(s.Builder.Selected);
        Assert.False(s.Builder.dirty);
    }

    [Fact]
    public void Two_items_shown_at_start_the_first_becomes_the_choice_and_the_other_stays_on()
    {
        using var game = new TestGame();
        var s = MakeStocks(active: "BC");
        Assert.Equal(1, s.Builder.Selected);
        Assert.Equal(1, s.Builder.CurrentlyActive);
        // Init chooses B, the first active one at index 1, but does not switch C off. The objects
        // shown can thus be more than the one item that CurrentlyActive names.
        Assert.Equal("011", s.Shown);
    }

    [Fact]
    public void Items_are_found_by_exact_id_and_by_index()
    {
        using var game = new TestGame();
        var s = MakeStocks();
        // The id is the path of object names from the root, so renaming or moving a stock changes
        // its id.
        Assert.Equal("Gun/Stocks/B", s.Builder.GetItem(1).Id);
        Assert.Same(s.Builder.GetItem(1), s.Builder.GetItem("Gun/Stocks/B"));
        Assert.Null(s.Builder.GetItem("gun/stocks/b"));
        // An unknown id gives null, but an index past the end throws. ThrowsAny also accepts
        // exceptions derived from the named type.
        Assert.ThrowsAny<IndexOutOfRangeException>(() => s.Builder.GetItem(3));
        Assert.Equal(3, s.Builder.BuildItems.Length);
        // Each read returns a new array, so two reads must not be compared by reference.
        Assert.NotSame(s.Builder.BuildItems, s.Builder.BuildItems);
    }

    [Fact]
    public void Initialising_twice_lists_the_items_once()
    {
        using var game = new TestGame();
        var s = MakeStocks();
        // MakeStocks has already called Init once, so this is the second call. Listing the items
        // again would give 6.
        s.Builder.Init();
        Assert.Equal(3, s.Builder.BuildItems.Length);
    }
}
