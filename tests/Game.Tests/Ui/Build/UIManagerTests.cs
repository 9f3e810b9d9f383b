/*
 * Exercises the build screen's UIManager: its back stack, the lending of the bottom strip, the
 * Simulate button and the preset button. Small tests create a bare manager and feed it recording
 * fakes, while the Simulate test drives a whole BuildScreen over a temporary store. Scene changes
 * and start-up callbacks need frames, so tests step the game before they assert on them.
 */
using Build;
using Game.Tests.Persistence;
using Game.Ui;
using Rifleworks.Testing;

namespace Game.Tests.Ui.Build;

public class UIManagerTests
{
    /// <summary>
    /// Records calls and changes its state at once, so the manager's next request already sees this
    /// filler as cleared or filled.
    /// </summary>
    private sealed class Filler(string name, BottomFillerState state) : IBottomFiller
    {
        public readonly string Name = name;
        public BottomFillerState BottomFillerState { get; set; } = state;
        public readonly List<string> Calls = new();
        public void Clear() { Calls.Add("Clear"); BottomFillerState = BottomFillerState.CLEARED; }
        public void Fill() { Calls.Add("Fill"); BottomFillerState = BottomFillerState.FILLED; }
    }

    private sealed class Borrower : IBottomClearable
    {
        public event Action<IBottomClearable>? OnCompleteUseBottomSpace;
        public void Done() => OnCompleteUseBottomSpace?.Invoke(this);
    }

    /// <summary>
    /// Steps one frame so the manager's start-up callbacks have run before a test uses it.
    /// </summary>
    private static UIManager Manager(TestGame game)
    {
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        game.Step();
        return ui;
    }

    [Fact]
    public void Back_runs_the_top_undo_and_reports_false_on_an_empty_stack()
    {
        using var game = new TestGame();
        var ui = Manager(game);
        var log = new List<string>();
        Assert.False(ui.Back(() => log.Add("never")));

        ui.AddToBackStack(new UndoCommand(() => log.Add("first")));
        // A null entry still takes a place on the stack. The second Back pops it and returns true,
        // but its completion callback does not run, which is why that text is missing from the
        // log.
        ui.AddToBackStack(null);
        ui.AddToBackStack(new UndoCommand(() => log.Add("second")));
        Assert.True(ui.Back(() => log.Add("done")));
        Assert.True(ui.Back(() => log.Add("not for the empty entry")));
        Assert.True(ui.Back(null));
        Assert.Equal(["second", "done", "first"], log);
        Assert.Equal(0, ui.BackStackCount);
        // Back was called four times, but only three calls had an entry to pop, and three log
        // lines are expected.
        Assert.Equal(3, game.Host.Log.Entries.Count(e => e.Text == "Back"));
    }

    [Fact]
    public void An_undo_that_finishes_frames_later_completes_the_back_step_then_and_only_once()
    {
        using var game = new TestGame();
        var ui = Manager(game);
        Action? finish = null;
        // This form of undo receives a completion delegate. The test keeps it in order to finish
        // the step by hand, some frames later.
        ui.AddToBackStack(new UndoCommand(done => finish = done));
        var finished = 0;
        Assert.True(ui.Back(() => finished++));
        // The entry leaves the stack when its undo starts, not when it completes.
        Assert.Equal(0, ui.BackStackCount);
        game.StepFrames(3);
        Assert.Equal(0, finished);
        finish!();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Back_on_an_empty_stack_leaves_for_the_family_chooser_and_with_a_step_stays()
    {
        using var game = new TestGame();
        // The chooser needs a registered builder, even an empty one, for the load to have a scene
        // to open.
        game.Host.Scenes.Register(SceneNames.CHOOSER, _ => { });
        var ui = Manager(game);
        var undone = 0;
        ui.AddToBackStack(new UndoCommand(() => undone++));
        ui.GoBack();
        // A scene load needs frames to take effect, so checking straight away could pass even if a
        // load had been requested.
        game.StepFrames(2);
        Assert.Equal(1, undone);
        Assert.NotEqual(SceneNames.CHOOSER, SceneManager.GetActiveScene().name);

        ui.OnBackKey();
        game.StepFrames(2);
        Assert.Equal(SceneNames.CHOOSER, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_strip_is_lent_by_the_last_filled_filler_and_given_back_to_the_one_cleared_last()
    {
        using var game = new TestGame();
        var ui = Manager(game);
        var a = new Filler("a", BottomFillerState.FILLED);
        var b = new Filler("b", BottomFillerState.FILLED);
        var c = new Filler("c", BottomFillerState.NONE);
        ui.AddToBottomFillers(a);
        ui.AddToBottomFillers(b);
        // Adding the same filler twice has no effect, hence the count of three for four calls.
        ui.AddToBottomFillers(b);
        ui.AddToBottomFillers(c);
        Assert.Equal(3, ui.BottomFillers.Count);

        var first = new Borrower();
        ui.RequestToClearBottom(first);
        Assert.Equal(["Clear"], b.Calls);
        // From a, b, c the manager picks b, the last one in state FILLED, since c is NONE. It
        // clears b and moves it to the end, giving a, c, b. The second request then finds only a
        // filled and moves it behind b, so a is the one filled again when the borrower finishes.
        Assert.Equal(["a", "c", "b"], ui.BottomFillers.Cast<Filler>().Select(f => f.Name));
        var second = new Borrower();
        ui.RequestToClearBottom(second);
        Assert.Equal(["Clear"], a.Calls);
        Assert.True(ui.BottomCleared);

        // Only the filler cleared last takes the strip back; the handler is gone after it ran.
        second.Done();
        Assert.Equal(["Clear", "Fill"], a.Calls);
        Assert.Equal(["Clear"], b.Calls);
        second.Done();
        Assert.Equal(["Clear", "Fill"], a.Calls);
    }

    [Fact]
    public void A_request_with_no_filler_registered_subscribes_nothing()
    {
        using var game = new TestGame();
        var ui = Manager(game);
        var borrower = new Borrower();
        ui.RequestToClearBottom(borrower);
        // Starts as CLEARED, so it would be filled by Done if the earlier request had left a
        // handler on the borrower.
        var late = new Filler("late", BottomFillerState.CLEARED);
        ui.AddToBottomFillers(late);
        borrower.Done();
        Assert.Empty(late.Calls);
    }

    [Fact]
    public void Simulate_is_usable_exactly_while_the_build_is_saved_and_takes_the_save_to_the_range()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var s = BuildScreen.Open(game);
        game.Host.Scenes.Register(SceneNames.SIMULATION, _ => { });
        game.Host.Scenes.Register(SceneNames.BUILDING, _ => { });
        Shell.LoadingFixture.Register();
        Assert.True(s.Simulate.interactable);

        s.Open(game, s.Stocks);
        // Centring a tile only previews the part; the tap on the centred tile is what changes the
        // build and makes it differ from its save.
        s.Centre(game, 1);
        Assert.True(s.Simulate.interactable, "a preview alone changes nothing saved");
        s.TapCentred(game);
        Assert.False(s.Simulate.interactable);

        s.Save.ShowAndHideSavePanel();
        s.Save.Tiles[0].NameField!.text = "Desert Fox";
        s.Save.TileUIOnSaveClicked(s.Save.Tiles[0]);
        game.Step();
        Assert.True(s.Simulate.interactable);

        s.Ui.OnClickSimulate();
        // Through the loading panel: at most its 0.3 s timed minimum and a frame.
        game.StepUntil(() => SceneManager.GetActiveScene().name == SceneNames.SIMULATION && SceneLoader.Existing?.Loading is null, 60);
        // The save travels to the range inside a LoadSimulationData, together with a Back delegate
        // that loads the building scene again. After Back runs, the transfer object is the bare
        // GunSave.
        var data = Assert.IsType<Database.LoadSimulationData>(Database.PersistentManager.Instance.TransferObj);
        Assert.Equal(new GunSave("Ar15", "Desert Fox", false, false), data.GunSave);
        data.Back!();
        game.StepUntil(() => SceneManager.GetActiveScene().name == SceneNames.BUILDING && SceneLoader.Existing?.Loading is null, 60);
        Assert.Equal(data.GunSave, Database.PersistentManager.Instance.TransferObj);
    }

    [Fact]
    public void The_preset_button_shows_only_in_authoring_mode()
    {
        foreach (var editor in new[] { false, true })
        {
            using var store = new StoreFolder(editor);
            var button = Platform.UI.UiFactory.Button(Platform.UI.UiFactory.Canvas("C").transform, "Preset", "PRESET", Color.white, Color.black);
            var ui = new GameObject("UIManager").AddComponent<UIManager>();
            // Called before the first step, so the preset button is already assigned when the
            // manager's first frame runs. The button starts out active, so without authoring mode
            // the manager has to hide it.
            ui.SetUp(null, null, null, null, button, null);
            store.Game.Step();
            Assert.Equal(editor, button.gameObject.activeSelf);
        }
    }
}
