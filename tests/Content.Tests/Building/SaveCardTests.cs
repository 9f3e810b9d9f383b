/*
 * Checks how the slot rows of the save card, or of the preset card in authoring mode, are built
 * and wired, without clicking anything. The one test opens the scene, gathers the tiles of the
 * card in question, and for each compares its children, its listeners and its horizontal layout.
 * The row tops collected on the way are compared at the end.
 */
using Content.Building;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Building;

/// <summary>The building scene's save card and, in authoring mode, its preset card: one row per slot, each wired to its own tile.</summary>
public sealed class SaveCardTests
{
    /// <summary>
    /// Walks the button's persistent listeners by index and is true once one has both the method
    /// and the target. The target is compared by reference because every slot's tile offers the
    /// same method, so a button wired to a neighbour's tile must fail.
    /// </summary>
    private static bool Calls(Button b, Object target, string method) =>
        Enumerable.Range(0, b.onClick.GetPersistentEventCount())
            .Any(i => ReferenceEquals(b.onClick.GetPersistentTarget(i), target) && b.onClick.GetPersistentMethodName(i) == method);

    [Theory]
    [InlineData(false, new[] { "NameField", "SaveSlotButton", "DeleteSlotButton" })]
    [InlineData(true, new[] { "NameField", "PreLocked", "SaveSlotButton", "DeleteSlotButton" })]
    public void Every_slot_row_lays_its_field_and_buttons_side_by_side_bound_to_its_own_tile(bool authoring, string[] row)
    {
        using var world = new BuildingWorld(authoring);
        world.Open("Ar15", "Card Test");

        // Inactive objects are included because the card has not been opened. The type test is
        // evaluated before the comparison, so a normal run keeps the tiles that are not preset
        // tiles and authoring keeps only those that are.
        var tiles = Object.FindObjectsOfType<SaveTileUI>(true).Where(t => t is SavePresetTileUI == authoring).ToList();
        Assert.Equal(BuildingScene.SAVE_SLOTS, tiles.Count);
        // Names are sorted because the search promises no order. Text order agrees with slot order
        // up to Slot9; Slot10 would sort before Slot2.
        Assert.Equal(Enumerable.Range(0, BuildingScene.SAVE_SLOTS).Select(i => "Slot" + i), tiles.Select(t => t.name).Order());
        var tops = new List<float>();
        foreach (var tile in tiles)
        {
            var slot = (RectTransform)tile.transform;
            Assert.Equal(row, Enumerable.Range(0, slot.childCount).Select(i => slot.GetChild(i).name));
            Assert.Same(slot.Find("NameField")!.GetComponent<InputField>(), tile.NameField);
            Assert.Equal(24, tile.NameField!.characterLimit);
            Assert.True(Calls(slot.Find("SaveSlotButton")!.GetComponent<Button>()!, tile, nameof(SaveTileUI.OnClickSave)), $"{tile.name}'s save is not its own");
            Assert.True(Calls(slot.Find("DeleteSlotButton")!.GetComponent<Button>()!, tile, nameof(SaveTileUI.OnClickDelete)), $"{tile.name}'s delete is not its own");
            // Left to right without overlapping, all inside the row.
            var right = 0f;
            foreach (var name in row)
            {
                var r = (RectTransform)slot.Find(name)!;
                var left = r.anchoredPosition.X;
                // A child's anchored X counts as its left edge: one at 10 with width 200 ends at
                // 210, so the next must start at 210 or later.
                Assert.True(left >= right, $"{tile.name}/{name} starts at {left}, before {right}");
                right = left + r.sizeDelta.X;
            }
            Assert.True(right <= slot.sizeDelta.X, $"{tile.name} ends at {right}, past its row of {slot.sizeDelta.X}");
            // Y falls as rows go down, so it is negated to make the distance grow downwards.
            tops.Add(-slot.anchoredPosition.Y);
        }
        // One row under another, none covering the next.
        var sorted = tops.Order().ToList();
        // After sorting, only neighbours need comparing: tops at 0 and 52 pass, 0 and 50 fail.
        for (var i = 1; i < sorted.Count; i++) Assert.True(sorted[i] - sorted[i - 1] >= 52, $"rows at {sorted[i - 1]} and {sorted[i]} overlap");
    }
}
