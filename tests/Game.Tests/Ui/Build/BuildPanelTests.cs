/*
 * Exercises the build panel inside a whole screen made by BuildScreen.Open, each test on its own
 * store folder and game. Tests open a part builder, centre a tile to preview it, tap it to equip
 * it and go back, then read the panel, camera, gun objects and back stack. Preview and equipped
 * item are separate states: CurrentlyActive follows the centred tile, while Selected changes on a
 * tap. The screen's helpers step the game after acting, so the assertions that follow see the
 * result.
 */
using Build;
using Game.Tests.Persistence;
using Game.Ui;
using Rifleworks.Testing;

namespace Game.Tests.Ui.Build;

public class BuildPanelTests
{
    /// <summary>
    /// Steps several frames after GoBack, since the old tile panel has to be destroyed and, from a
    /// sub-part, its parent's panel opened again.
    /// </summary>
    private static void Back(TestGame game, BuildScreen s, int frames = 5)
    {
        s.Ui.GoBack();
        game.StepFrames(frames);
    }

    [Fact]
    public void The_screen_opens_with_the_initial_builders_offered_and_the_whole_gun_in_view()
    {
        using var store = new StoreFolder();
        var s = BuildScreen.Open(store.Game);

        Assert.Equal("Ar15-Test", s.Gun.gameObject.name);
        // The pads belong to StockB as an extra, and StockA is the one equipped, so their button
        // stays hidden.
        Assert.Equal([true, true, false], new IPartBuild[] { s.Stocks, s.Receiver, s.Pads }.Select(s.ButtonShown));
        Assert.Equal([s.Stocks, s.Receiver], s.Panel.OfferedBuilders);
        Assert.Equal(PartPosition.None, s.Camera.Position);
        Assert.Single(s.Ui.BottomFillers, f => ReferenceEquals(f, s.Panel));
        Assert.Equal(BottomFillerState.NONE, s.Panel.BottomFillerState);
        Assert.Equal("Stock", s.Panel.ButtonOf(s.Stocks)!.GetComponentInChildren<Platform.UI.Text>(true)!.text);
        Assert.Empty(store.Game.Errors);
    }

    [Fact]
    public void Opening_a_builder_shows_its_tiles_turns_the_camera_and_back_restores_the_start()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);

        var panel = s.Open(game, s.Stocks);
        // StockA, StockB and StockC, with the equipped StockA at index 0.
        Assert.Equal(3, panel.UiTiles.Count);
        Assert.Equal(0, panel.CurrentIndex);
        Assert.Equal(PartPosition.Left, s.Camera.Position);
        Assert.False(s.ButtonShown(s.Stocks));
        Assert.False(s.ButtonShown(s.Receiver));
        Assert.False(s.SaveButton.interactable);
        Assert.Equal(BottomFillerState.FILLED, s.Panel.BottomFillerState);
        Assert.Equal(1, s.Ui.BackStackCount);

        Back(game, s);
        Assert.True(panel.IsDestroyed);
        Assert.Null(s.Panel.CurrentlyActiveScrollPanel);
        Assert.Equal(PartPosition.None, s.Camera.Position);
        Assert.True(s.ButtonShown(s.Stocks) && s.ButtonShown(s.Receiver));
        Assert.True(s.SaveButton.interactable);
        Assert.Equal(0, s.Ui.BackStackCount);
        Assert.Equal(BottomFillerState.NONE, s.Panel.BottomFillerState);
    }

    [Fact]
    public void Centring_a_tile_previews_it_and_leaving_without_equipping_puts_the_equipped_part_back()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        s.Open(game, s.Stocks);

        s.Centre(game, 2);
        // The preview moves to StockC while the equipped index stays at StockA, which is what
        // going back restores.
        Assert.Equal(2, s.Stocks.CurrentlyActive);
        Assert.Equal(0, s.Stocks.Selected);
        // Item locks are off as shipped: the catalogue's locked stock reads unlocked and is not for sale.
        Assert.False(s.Stocks.BuildItems[2].Locked);
        Assert.False(s.Buy.Showing);
        Assert.True(s.Gun.transform.Find("Body/Stocks/StockC")!.gameObject.activeSelf);
        Assert.False(s.Gun.transform.Find("Body/Stocks/StockA")!.gameObject.activeSelf);

        Back(game, s);
        Assert.Equal(0, s.Stocks.CurrentlyActive);
        Assert.True(s.Gun.transform.Find("Body/Stocks/StockA")!.gameObject.activeSelf);
        Assert.False(s.Gun.transform.Find("Body/Stocks/StockC")!.gameObject.activeSelf);
        // A preview alone does not count as an unsaved change.
        Assert.False(s.Builder.dirty);
    }

    [Fact]
    public void Equipping_an_item_offers_its_extras_and_a_preview_of_another_withdraws_them()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        var panel = s.Open(game, s.Stocks);
        var equips = new List<string>();
        panel.OnEquipped += i => equips.Add(i.Name);

        s.Centre(game, 1);
        // StockB is only previewed here; its pads are offered once it is equipped.
        Assert.False(s.ButtonShown(s.Pads));
        s.TapCentred(game);
        Assert.Equal(["StockB"], equips);
        Assert.True(s.ButtonShown(s.Pads));
        // While the tile panel is open, the equipped item's extras are what is offered, not the
        // stock and receiver builders.
        Assert.Equal([s.Pads], s.Panel.OfferedBuilders);

        s.Centre(game, 0);
        Assert.False(s.ButtonShown(s.Pads));
        Assert.Empty(s.Panel.OfferedBuilders);
        // StockB is still the equipped item, so centring it is enough to bring the pads back
        // without another tap.
        s.Centre(game, 1);
        Assert.True(s.ButtonShown(s.Pads));

        // Tapping the equipped tile again equips nothing more.
        s.TapCentred(game);
        Assert.Equal(["StockB"], equips);
    }

    [Fact]
    public void Opening_a_sub_part_over_its_part_and_going_back_reopens_the_part_with_its_extras()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        var stocks = s.Open(game, s.Stocks);
        s.Centre(game, 1);
        s.TapCentred(game);

        var pads = s.Open(game, s.Pads);
        Assert.True(stocks.IsDestroyed);
        Assert.Equal(1, s.Stocks.Selected);
        Assert.Equal(PartPosition.Right, s.Camera.Position);
        Assert.False(s.ButtonShown(s.Pads));
        // One entry for the stock panel and one for the pads, although the stock panel itself is
        // destroyed.
        Assert.Equal(2, s.Ui.BackStackCount);

        // A preview of the other pad is dropped when its panel goes.
        s.Centre(game, 1);
        Assert.True(s.Gun.transform.Find("Body/Stocks/StockB/Pads/PadB")!.gameObject.activeSelf);
        Back(game, s);
        Assert.True(pads.IsDestroyed);
        Assert.True(s.Gun.transform.Find("Body/Stocks/StockB/Pads/PadA")!.gameObject.activeSelf);
        Assert.False(s.Gun.transform.Find("Body/Stocks/StockB/Pads/PadB")!.gameObject.activeSelf);
        var reopened = s.TilePanel!;
        Assert.Same(s.Stocks, reopened.BuildPart);
        Assert.True(reopened.Showing);
        // The new panel opens on the equipped StockB, not on the first tile.
        Assert.Equal(1, reopened.CurrentIndex);
        Assert.True(s.ButtonShown(s.Pads));
        Assert.Equal(PartPosition.Left, s.Camera.Position);
        Assert.Contains(game.Host.Log.Entries, e => e.Text == "Last Build Part:Stock");
        // Only the start of the entry is compared, so what follows the colon is left open.
        Assert.Contains(game.Host.Log.Entries, e => e.Text.StartsWith("Selected Item:StockB Scroll Panel:", StringComparison.Ordinal));

        Back(game, s);
        Assert.Null(s.TilePanel);
        Assert.False(s.ButtonShown(s.Pads));
        Assert.True(s.ButtonShown(s.Stocks) && s.ButtonShown(s.Receiver));
        // Leaving the builder keeps the equipped StockB; only previews are undone.
        Assert.Equal(1, s.Stocks.Selected);
    }

    [Fact]
    public void Equipping_a_painted_material_opens_the_paint_panel_and_previewing_another_closes_it()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);

        // The equipped material carries the paint builder, so the paint panel opens with the tiles.
        s.Open(game, s.Receiver);
        Assert.True(s.Explorer.Showing);
        Assert.Same(s.Paint, s.Explorer.MaterialBuilder);
        Assert.Equal(2, s.Explorer.Tiles.Count);

        s.Centre(game, 1);
        // Index 1 is not equipped yet, so its preview closes the paint panel even though that
        // material carries the paint builder too.
        Assert.False(s.Explorer.Showing);
        s.TapCentred(game);
        Assert.True(s.Explorer.Showing);

        Back(game, s);
        Assert.False(s.Explorer.Showing);
    }

    [Fact]
    public void Showing_twice_registers_once_and_hiding_waits_while_the_gun_has_unsaved_changes()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        var calls = 0;
        // The panel already shows, so this call neither registers it again nor runs the callback.
        s.Panel.Show(true, () => calls++);
        s.Ui.AddToBottomFillers(s.Panel);
        Assert.Equal(0, calls);
        Assert.Single(s.Ui.BottomFillers);

        s.Open(game, s.Stocks);
        s.Centre(game, 1);
        s.TapCentred(game);
        Assert.True(s.Builder.dirty);
        var hidden = 0;
        // With the equipped stock unsaved, Hide neither closes the panel nor runs its callback
        // within the frames stepped here.
        s.Panel.Hide(true, () => hidden++);
        game.StepFrames(3);
        Assert.True(s.Panel.Showing);
        Assert.Equal(0, hidden);
    }
}
