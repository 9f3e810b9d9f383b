/*
 * Checks the paint panel: its colour tiles, the swatch row of each tile, the camouflage arrows,
 * and applying or reverting a choice. The first tests run on the full build screen, where opening
 * a tile takes the bottom space from the part strip and closing it gives the space back. The later
 * ones assemble a panel, a swatch row or a tile by hand, with a MaterialBuilder made by Builder,
 * to look at one piece without the screen. A choice passes from a swatch to the tile, on to the
 * colour build and the gun's material, and the panel then compares it with the last applied one.
 */
using Build;
using Game.Tests.Model;
using Game.Tests.Persistence;
using MaterialExplorer;
using Platform.UI;
using Rifleworks.Testing;

namespace Game.Tests.Ui.Build;

public class PaintPanelTests
{
    /// <summary>The screen with the receiver's tile panel open, which opens the paint panel too.</summary>
    private static BuildScreen Painting(TestGame game)
    {
        var s = BuildScreen.Open(game);
        s.Open(game, s.Receiver);
        Assert.True(s.Explorer.Showing);
        return s;
    }

    /// <summary>
    /// The index is the place of the colour property in the builder: tile 0 edits colorBuilds[0].
    /// </summary>
    private static ColorPatternUI Tile(BuildScreen s, int i) => (ColorPatternUI)s.Explorer.Tiles[i];

    private static void Swatch(TestGame game, BuildScreen s, int tile, int swatch)
    {
        // Taps the swatch as a click would, through the tile's own row, then steps once so that
        // the buttons can follow the new state.
        Tile(s, tile).SwatchPanel!.Tiles[swatch].OnClickButton();
        game.Step();
    }

    /// <summary>
    /// Both buttons lie outside the panel, so they are looked up by name from the root of its
    /// canvas.
    /// </summary>
    private static Button Apply(BuildScreen s) => s.Explorer.transform.root.Find("Apply")!.GetComponent<Button>()!;
    private static Button Revert(BuildScreen s) => s.Explorer.transform.root.Find("Revert")!.GetComponent<Button>()!;

    [Fact]
    public void Opening_a_colour_tile_borrows_the_strip_and_back_closes_it_and_refills_the_strip()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = Painting(game);
        // Kept now, because closing the tile later puts a new strip in TilePanel and this one must
        // be seen to be destroyed.
        var strip = s.TilePanel!;
        // The open strip is the one step that back can undo so far.
        Assert.Equal(1, s.Ui.BackStackCount);

        Tile(s, 0).OnClickButton();
        game.StepSeconds(0.3f);
        Assert.Equal(0, s.Explorer.Selected);
        Assert.True(strip.IsDestroyed, "the part strip gives the bottom to the swatches");
        Assert.Equal(global::Build.BottomFillerState.CLEARED, s.Panel.BottomFillerState);
        Assert.True(Tile(s, 0).SwatchPanel!.Showing);
        // The open tile adds a step of its own, so the first back closes the tile and leaves the
        // receiver open.
        Assert.Equal(2, s.Ui.BackStackCount);

        // Another tile takes over without a second back step; the open one ignores taps.
        Tile(s, 1).OnClickButton();
        game.StepSeconds(0.3f);
        // Tapping the tile that is already open must neither close it nor add a back step.
        Tile(s, 1).OnClickButton();
        Assert.Equal(1, s.Explorer.Selected);
        Assert.Equal(2, s.Ui.BackStackCount);
        Assert.False(Tile(s, 0).SwatchPanel!.Showing);

        s.Ui.GoBack();
        game.StepSeconds(0.3f);
        Assert.Null(s.Explorer.Selected);
        Assert.False(Tile(s, 1).SwatchPanel!.Showing);
        // The former strip was destroyed, so this is a new one, made for the same part.
        Assert.NotNull(s.TilePanel);
        Assert.True(s.TilePanel!.Showing);
        Assert.Same(s.Receiver, s.TilePanel.BuildPart);
        // Closing took off just the tile's step; the strip's own step is still there.
        Assert.Equal(1, s.Ui.BackStackCount);
    }

    [Fact]
    public void Apply_keeps_the_choices_and_revert_returns_to_the_last_applied_ones()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = Painting(game);
        var colour = s.Paint.colorBuilds[0];
        // The swatch applied when the panel opened, which the comparisons further down go back to.
        var start = colour.selected;
        Tile(s, 0).OnClickButton();
        game.StepSeconds(0.3f);
        Assert.False(Apply(s).interactable);

        // Two places on, wrapping at the end of the row, so the index is valid wherever the start
        // is. With start 0 the pick is 2.
        var pick = (start + 2) % colour.colors.Length;
        Swatch(game, s, 0, pick);
        Assert.Equal(pick, colour.selected);
        // The gun shows the choice before it is applied, and so does the sample on the tile.
        Assert.Equal(colour.colors[pick].color, s.Gun.transform.Find("Body/Receiver")!.GetComponent<MeshRenderer>()!.material!.GetColor(GunFixture.TINT_BLACK));
        Assert.Equal(colour.colors[pick].color, Tile(s, 0).Sample!.material!.GetColor(ColorPatternUI.COLOR_PROPERTY));
        Assert.Equal(MaterialExplorerPanel.ProgressState.Modified, s.Explorer.CurrentProgressState);
        Assert.True(Apply(s).interactable && Revert(s).interactable);

        // Picking the applied swatch again is no change.
        Swatch(game, s, 0, start);
        Assert.Equal(MaterialExplorerPanel.ProgressState.Saved, s.Explorer.CurrentProgressState);
        Assert.False(Apply(s).interactable || Revert(s).interactable);

        Swatch(game, s, 0, pick);
        s.Explorer.Save();
        Assert.Equal(MaterialExplorerPanel.ProgressState.Saved, s.Explorer.CurrentProgressState);
        // There are two levels of keeping a choice: the panel is back to Saved, while the builder
        // stays dirty until the gun itself is saved.
        Assert.True(s.Paint.dirty, "applying in the panel does not save the gun");

        // A third swatch, different from the applied one, so that there is something to revert.
        var other = (pick + 1) % colour.colors.Length;
        Swatch(game, s, 0, other);
        s.Explorer.Revert();
        // Revert goes back to the pick applied a moment ago and not to the swatch the panel was
        // opened with.
        Assert.Equal(pick, colour.selected);
        Assert.Equal(MaterialExplorerPanel.ProgressState.Saved, s.Explorer.CurrentProgressState);
    }

    [Fact]
    public void The_camouflage_arrows_wrap_round_the_list()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = Painting(game);
        var texture = s.Paint.TextureBuild;
        var last = texture.Textures.Length - 1;
        // Starts at the end of the list so that a single step forward has to wrap to 0, and the
        // step back from 0 has to wrap to the end.
        texture.Selected = last;
        s.Explorer.OnClickNext();
        Assert.Equal(0, texture.Selected);
        s.Explorer.OnClickPrevious();
        Assert.Equal(last, texture.Selected);
        Assert.Equal(MaterialExplorerPanel.ProgressState.Modified, s.Explorer.CurrentProgressState);
    }

    [Fact]
    public void Hiding_the_panel_with_a_tile_open_closes_the_tile_and_gives_the_strip_back()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = Painting(game);
        Tile(s, 0).OnClickButton();
        game.StepSeconds(0.3f);
        var gaveBack = 0;
        // Attached after the tile was opened, so it counts the release of the bottom space caused
        // by hiding the panel. One call is enough; more are accepted.
        s.Explorer.OnCompleteUseBottomSpace += _ => gaveBack++;
        s.Explorer.Hide(false, null);
        game.StepSeconds(0.3f);
        Assert.Null(s.Explorer.Selected);
        Assert.True(gaveBack >= 1);
        Assert.False(Tile(s, 0).SwatchPanel!.Showing);
        // The strip has to be back without a press of the back key, or the bottom of the screen
        // would stay empty.
        Assert.True(s.TilePanel is { Showing: true });
    }

    [Fact]
    public void Showing_without_a_builder_is_refused()
    {
        using var game = new TestGame();
        var explorer = new GameObject("Explorer").AddComponent<MaterialExplorerPanel>();
        // Made inactive first, so that Showing at the end tells whether the refused call switched
        // the panel on.
        explorer.gameObject.SetActive(false);
        var e = Assert.Throws<InvalidOperationException>(() => explorer.Show(false, null));
        Assert.Equal("you have to set material builder before show", e.Message);
        Assert.False(explorer.Showing);
    }

    [Fact]
    public void The_tiles_follow_the_number_of_colour_properties_and_stand_at_their_places()
    {
        using var game = new TestGame();
        var shared = GunFixture.MakeShared();
        var canvas = UiFactory.Canvas("C").transform;
        var template = UiFactory.Element(canvas, "Pattern").gameObject.AddComponent<ColorPatternUI>();
        // The template is only copied from. Left active, it would stand in the canvas as a tile
        // without a colour.
        template.gameObject.SetActive(false);
        var places = Enumerable.Range(0, 4).Select(i =>
        {
            var p = UiFactory.Element(canvas, "Place" + i);
            p.anchoredPosition = new Vector2(50 * i, 10);
            return (Transform)p;
        }).ToList();
        var explorer = UiFactory.Element(canvas, "Explorer").gameObject.AddComponent<MaterialExplorerPanel>();
        // The places bound how many tiles can be positioned: four places for at most four colour
        // properties.
        explorer.SetUp(null, template, places, [], null, null, null, null);

        // Going from 2 to 4 and then to 1 covers both adding tiles and taking away surplus ones on
        // the same panel.
        foreach (var count in new[] { 2, 4, 1 })
        {
            explorer.MaterialBuilder = Builder(shared, count);
            game.Step();
            // Tiles marked as destroyed are left out, so the count is of the ones still in use.
            var tiles = explorer.Tiles.Cast<ColorPatternUI>().Where(t => !t.IsDestroyed).ToList();
            Assert.Equal(count, tiles.Count);
            for (var i = 0; i < count; i++) Assert.Equal(places[i].position, tiles[i].transform.position);
        }
    }

    /// <summary>
    /// Makes a painted object with the given number of colour properties, named _Tint0, _Tint1 and
    /// so on, which all draw on one swatch group. The renderer and the groups are set before Init,
    /// which builds the colour choices from them.
    /// </summary>
    private static MaterialBuilder Builder(GunFixture.Shared shared, int properties)
    {
        var go = new GameObject("Painted" + properties);
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = shared.BluedSteel;
        var swatches = new ColorSwatchGroup { name = "S" };
        swatches.SetColors(GunFixture.Swatches.Select((c, i) => new ColorItem("", false, "Swatch" + i, c)).ToArray());
        var colors = new ColorPropertyGroup { name = "P" + properties };
        colors.SetColorProperties(Enumerable.Range(0, properties).Select(i => new ColorPropertyGroup.ColorProperty("_Tint" + i, swatches)).ToArray());
        var builder = go.AddComponent<MaterialBuilder>();
        builder.meshRenderer = renderer;
        builder.SetGroups(colors, shared.Textures);
        builder.Init();
        return builder;
    }

    /// <summary>
    /// Assembles a swatch row without the screen. The sample swatch hangs on the canvas beside the
    /// row and not inside it, so counting the tiles below the row does not include it.
    /// </summary>
    private static ColorSwatchPanel SwatchPanel()
    {
        var canvas = UiFactory.Canvas("C").transform;
        var rt = UiFactory.Element(canvas, "Swatches");
        var content = UiFactory.Element(rt, "Content");
        var tileRt = UiFactory.Element(canvas, "Swatch");
        var tile = tileRt.gameObject.AddComponent<ColorTileUI>();
        tile.SetUp(UiFactory.Element(tileRt, "Mark").gameObject, UiFactory.Image(tileRt, "Colour", Color.white));
        tileRt.gameObject.SetActive(false);
        var panel = rt.gameObject.AddComponent<ColorSwatchPanel>();
        panel.SetUp(null, tile, content);
        return panel;
    }

    /// <summary>
    /// The red part rises by a tenth per item, so no two colours are alike and a wrong order would
    /// be seen. With 8 colours it runs from 0 to 0.7.
    /// </summary>
    private static IColorItem[] Colours(int n) => Enumerable.Range(0, n).Select(i => (IColorItem)new ColorItem("c" + i, false, "C" + i, new Color(i / 10f, 0, 0))).ToArray();

    [Fact]
    public void A_swatch_panel_makes_one_tile_per_colour_and_reuses_them_when_refilled()
    {
        using var game = new TestGame();
        var panel = SwatchPanel();
        // Shrinks the row from 8 to 5 and fills it up again, which would show tiles left over or
        // missing.
        foreach (var n in new[] { 8, 5, 8 })
        {
            var colours = Colours(n);
            panel.viewModel = new ColorSwatchPanel.ViewModel(colours);
            game.Step();
            Assert.Equal(n, panel.Tiles.Count);
            // Inactive tiles are counted too, so a surplus tile that was merely hidden would fail
            // here.
            Assert.Equal(n, panel.GetComponentsInChildren<ColorTileUI>(true).Length);
            Assert.Equal(colours.Select(c => c.color), panel.Tiles.Select(t => t.color));
        }
    }

    [Fact]
    public void A_swatch_selection_ignores_indices_outside_the_row_and_a_repeated_tap_is_reported_again()
    {
        using var game = new TestGame();
        var panel = SwatchPanel();
        panel.viewModel = new ColorSwatchPanel.ViewModel(Colours(4));
        panel.selected = 2;
        // The row has indices 0 to 3. The values just outside at both ends and one far outside
        // must leave the selection at 2 and not throw.
        foreach (var bad in new[] { -1, 4, 99 })
        {
            panel.selected = bad;
            Assert.Equal(2, panel.selected);
        }
        Assert.Equal([false, false, true, false], panel.Tiles.Select(t => t.selected));
        var reported = new List<int>();
        // Attached after the selection made in code, so the list holds the taps alone.
        panel.OnSelectionChanged += reported.Add;
        panel.Tiles[2].OnClickButton();
        panel.Tiles[2].OnClickButton();
        panel.Tiles[0].OnClickButton();
        // The second tap on swatch 2 is reported although the selection does not change, so a
        // listener has to cope with repeats.
        Assert.Equal([2, 2, 0], reported);
        Assert.Equal([true, false, false, false], panel.Tiles.Select(t => t.selected));
    }

    [Fact]
    public void A_pattern_tile_shows_its_colour_at_once_and_ignores_taps_while_interaction_is_off()
    {
        using var game = new TestGame();
        var shared = GunFixture.MakeShared();
        var builder = Builder(shared, 1);
        var sample = new GameObject("Sample");
        sample.AddComponent<MeshFilter>();
        var renderer = sample.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material("Sample");
        var tile = new GameObject("Tile").AddComponent<ColorPatternUI>();
        tile.SetUp(null, renderer);
        // Chosen before the tile gets the build, so no change is signalled afterwards: the tile
        // has to read the current colour when it is assigned.
        builder.colorBuilds[0].selected = 3;
        tile.colorBuild = builder.colorBuilds[0];
        Assert.Equal(GunFixture.Swatches[3], renderer.material!.GetColor(ColorPatternUI.COLOR_PROPERTY));

        var taps = 0;
        tile.OnClick += _ => taps++;
        // Of the two taps, the one made while interaction is off must not reach the listener,
        // which leaves a count of 1.
        tile.interaction = false;
        tile.OnClickButton();
        tile.interaction = true;
        tile.OnClickButton();
        Assert.Equal(1, taps);
    }
}
