/*
 * Tests a dialog that takes its texts, buttons and answer from a view model and opens and closes
 * through show states. Dialog() builds a hidden dialog on its own canvas; the tests then assign
 * MViewModel directly or go through ShowAsConfirmation and ShowAsInfo. Each test creates its
 * TestGame before the dialog, and stepping frames lets the 0.25 s animations run out between
 * actions. ClickSink receives a listener that is bound by method name.
 */
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Game.Tests.Ui;

public class PopUpDialogTests
{
    /// <summary>A dialog on a canvas: title, message and two buttons, a 0.25 s hide animation, hidden.</summary>
    internal static PopUpDialog Dialog(int buttons = 2)
    {
        var canvas = UiFactory.Canvas("Shared");
        var root = UiFactory.Image(canvas.transform, "PopUpDialog", new Color(0, 0, 0, 0.6f));
        root.rectTransform.Stretch();
        var title = UiFactory.Text(root.transform, "Title", "", 30, Color.white);
        title.rectTransform.sizeDelta = new Vector2(600, 40);
        title.rectTransform.anchoredPosition = new Vector2(0, 100);
        var message = UiFactory.Text(root.transform, "Message", "", 22, Color.white);
        message.rectTransform.sizeDelta = new Vector2(600, 80);
        var list = new List<Platform.UI.Button>();
        for (var i = 0; i < buttons; i++)
        {
            var b = UiFactory.Button(root.transform, "Button" + i, "?", Color.gray, Color.white);
            b.rectTransform.sizeDelta = new Vector2(160, 56);
            // Two buttons land at x = -100 and x = 100; at 160 wide they leave a gap of 40, so a
            // click on one cannot hit the other.
            b.rectTransform.anchoredPosition = new Vector2(-100 + 200 * i, -120);
            list.Add(b);
        }
        // Deactivated before PopUpDialog is added, so the component starts on a hidden object and
        // the tests do the opening themselves.
        root.gameObject.SetActive(false);
        var dialog = root.gameObject.AddComponent<PopUpDialog>();
        var anim = root.gameObject.AddComponent<Animator>();
        var controller = new AnimatorController("Dialog");
        controller.AddState("Show", new AnimationClip("Show") { length = 0.25f });
        controller.AddState("Hide", new AnimationClip("Hide") { length = 0.25f });
        anim.runtimeAnimatorController = controller;
        dialog.anim = anim;
        dialog.Setup(title, message, list);
        return dialog;
    }

    private static Text Label(Platform.UI.Button b) => b.GetComponentInChildren<Text>(true)!;

    [Fact]
    public void A_model_with_fewer_buttons_shows_only_the_first_ones_with_their_captions()
    {
        using var game = new TestGame();
        var dialog = Dialog(buttons: 2);
        dialog.MViewModel = new PopUpDialog.ViewModel
        {
            Title = "Notice", Message = "Saved.", Buttons = [new PopUpDialog.ViewModel.Button("OK", null)],
        };
        var buttons = dialog.Buttons;
        Assert.True(buttons[0].gameObject.activeSelf);
        // The model has no entry for the second button, so it is hidden rather than left visible
        // with its "?" caption.
        Assert.False(buttons[1].gameObject.activeSelf);
        Assert.Equal("OK", Label(buttons[0]).text);
        Assert.Equal(("Notice", "Saved."), (dialog.TitleText!.text, dialog.MessageText!.text));
    }

    [Fact]
    public void Too_many_buttons_is_refused_and_leaves_the_dialog_as_it_was()
    {
        using var game = new TestGame();
        var dialog = Dialog(buttons: 2);
        var before = new PopUpDialog.ViewModel { Title = "Before", Message = "m", Buttons = [new("A", null)] };
        dialog.MViewModel = before;
        var three = new PopUpDialog.ViewModel { Title = "After", Buttons = [new("1", null), new("2", null), new("3", null)] };
        // ThrowsAny accepts any exception type, so the exact message is what identifies the
        // refusal. The assertions below show that the count is checked before anything is written:
        // the old model object, its title and the hidden second button are all still in place.
        var ex = Assert.ThrowsAny<Exception>(() => dialog.MViewModel = three);
        Assert.Equal("Too Many Buttons", ex.Message);
        Assert.Same(before, dialog.MViewModel);
        Assert.Equal("Before", dialog.TitleText!.text);
        Assert.False(dialog.Buttons[1].gameObject.activeSelf);
    }

    [Fact]
    public void Pressing_NO_hides_the_dialog_and_delivers_false_once()
    {
        using var game = new TestGame();
        var dialog = Dialog();
        var answers = new List<bool>();
        // The list's Add is the callback itself, so a double delivery would show up as a second
        // entry.
        dialog.ShowAsConfirmation("Buy?", "Spend 100 coins?", answers.Add);
        game.StepFrames(20);
        var no = dialog.Buttons.Single(b => Label(b).text == "NO");
        Assert.Equal("YES", Label(dialog.Buttons[0]).text);
        game.Click(no);
        Assert.Equal([false], answers);
        Assert.Equal(ShowState.HideAnimation, dialog.CurrentShowState);
        // A second press while it closes must not answer again.
        no.Press();
        game.StepFrames(20);
        Assert.Equal([false], answers);
        Assert.False(dialog.Showing);
    }

    [Fact]
    public void The_answer_runs_at_once_while_the_hide_animation_plays()
    {
        using var game = new TestGame();
        var dialog = Dialog();
        // Starts as null, and no frame passes between Press and the assertion, so the test fails
        // unless the callback runs inside Press with the hide already begun.
        ShowState? stateAtAnswer = null;
        dialog.ShowAsConfirmation("t", "m", yes => { Assert.True(yes); stateAtAnswer = dialog.CurrentShowState; });
        game.StepFrames(20);
        dialog.Buttons[0].Press();
        Assert.Equal(ShowState.HideAnimation, stateAtAnswer);
    }

    [Fact]
    public void Info_has_one_OK_button_and_reopening_replaces_the_old_answer()
    {
        using var game = new TestGame();
        var dialog = Dialog();
        var first = 0; var second = 0;
        dialog.ShowAsInfo("Not Enough Cash", "You need more coins.", () => first++);
        game.StepFrames(20);
        dialog.Buttons[0].Press();
        game.StepFrames(20);
        dialog.ShowAsInfo("Again", "m", () => second++);
        game.StepFrames(20);
        Assert.False(dialog.Buttons[1].gameObject.activeSelf);
        // A listener left over from the first opening would raise first to 2 here.
        dialog.Buttons[0].Press();
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void Editor_bound_listeners_of_the_buttons_survive_a_new_model()
    {
        using var game = new TestGame();
        var dialog = Dialog();
        var sink = new GameObject("Sink").AddComponent<ClickSink>();
        // Bound to a target and a method name, unlike the runtime callbacks that a new model
        // replaces. The model below carries a null callback, so the press must also cope with
        // having no answer to deliver.
        dialog.Buttons[0].onClick.AddPersistentListener(sink, nameof(ClickSink.Hit));
        dialog.ShowAsInfo("a", "b", null);
        game.StepFrames(20);
        dialog.Buttons[0].Press();
        Assert.Equal(1, sink.Hits);
    }

    [Fact]
    public void Showing_an_open_dialog_is_refused_with_the_new_texts_already_in_place()
    {
        using var game = new TestGame();
        var dialog = Dialog();
        dialog.ShowAsInfo("One", "m", null);
        // The texts are applied before the show is attempted, so the refused call still changes
        // the title. No frame has passed since the first call, which means a dialog in its show
        // animation already counts as open.
        Assert.Throws<InvalidOperationException>(() => dialog.ShowAsInfo("Two", "m", null));
        Assert.Equal("Two", dialog.TitleText!.text);
    }
}

/// <summary>
/// Target for the persistent listener; Hit is looked up by name and takes no argument, to match
/// onClick.
/// </summary>
public sealed class ClickSink : MonoBehaviour
{
    public int Hits;
    public void Hit() => Hits++;
}
