/*
 * Covers the confirmation texts and pop-up, the shared dialog holder with its storage notices, the
 * centring margins of a tile strip, and canvas fades. The text, margin and pop-up caption cases
 * need no frames, because their results are there as soon as the call or assignment returns. The
 * others step a TestGame, since scene loads, layout and coroutines advance frame by frame. Step
 * counts and frame lengths there are part of what is being checked.
 */
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;
using static Game.Ui.ConfirmPopUpData;

namespace Game.Tests.Ui;

public class ConfirmationTests
{
    /// <summary>
    /// The button captions hold placeholders as well, so a replacement that wrongly reached them
    /// would show.
    /// </summary>
    private static readonly Data Sample = new("Unlock {item}?", "Spend {coins} coins on {item}? {item} stays yours.", "Buy {item}", "Keep {coins}");

    /// <summary>
    /// Pairs are applied in order, each to the result of the one before. In the fourth row {item}
    /// becomes "{coins} scope", and the next pair turns that into "250 scope". A pair with an empty
    /// symbol is skipped and the later pairs still apply; string.Replace would throw on an empty
    /// search text.
    /// </summary>
    public static TheoryData<SymbolAndString[]?, string, string> Replacements => new()
    {
        { null, Sample.title, Sample.message },
        { [], Sample.title, Sample.message },
        { [new("{item}", "Silencer")], "Unlock Silencer?", "Spend {coins} coins on Silencer? Silencer stays yours." },
        { [new("{item}", "{coins} scope"), new("{coins}", "250")], "Unlock 250 scope?", "Spend 250 coins on 250 scope? 250 scope stays yours." },
        { [new("", "x"), new("{coins}", "9")], "Unlock {item}?", "Spend 9 coins on {item}? {item} stays yours." },
    };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void Placeholders_are_replaced_in_title_and_message_only(SymbolAndString[]? pairs, string title, string message)
    {
        var asset = new ConfirmPopUpData(Sample);
        var got = GetModified(asset, pairs);
        Assert.Equal((title, message), (got.title, got.message));
        Assert.Equal((Sample.positiveBtnTitle, Sample.negativeBtnTitle), (got.positiveBtnTitle, got.negativeBtnTitle));
        // GetModified must work on a copy: the asset is shared data, and changing it would carry
        // one item's name into the next pop-up.
        Assert.Equal(Sample, asset.data);
    }

    private static ConfirmationPopUp PopUp()
    {
        var canvas = UiFactory.Canvas("Canvas");
        var root = UiFactory.Image(canvas.transform, "Confirm", Color.black);
        var pop = root.gameObject.AddComponent<ConfirmationPopUp>();
        pop.messageTxt = UiFactory.Text(root.transform, "Message", "", 20, Color.white);
        pop.topHeaderTxt = UiFactory.Text(root.transform, "Header", "", 28, Color.white);
        // The "?" captions are placeholders, which lets the caption test prove that assigning tile
        // overwrote them.
        pop.yesButton = UiFactory.Button(root.transform, "Yes", "?", Color.gray, Color.white).gameObject;
        pop.noButton = UiFactory.Button(root.transform, "No", "?", Color.gray, Color.white).gameObject;
        pop.okButton = UiFactory.Button(root.transform, "Ok", "OK", Color.gray, Color.white).gameObject;
        return pop;
    }

    /// <summary>
    /// Passing true includes inactive children, needed because the Yes and No buttons are hidden
    /// when only a positive answer is offered.
    /// </summary>
    private static string Caption(GameObject b) => b.GetComponentInChildren<Text>(true)!.text;

    /// <summary>
    /// A null or empty title falls back to "Yes" or "No". With onlyPositive the Ok button replaces
    /// the other two, whose captions are still filled in while hidden.
    /// </summary>
    [Theory]
    [InlineData(false, null, null, "Yes", "No")]
    [InlineData(false, "", "", "Yes", "No")]
    [InlineData(false, "Sure", "Never", "Sure", "Never")]
    [InlineData(true, null, null, "Yes", "No")]
    public void Buttons_and_captions_follow_the_details(bool onlyPositive, string? positive, string? negative, string yes, string no)
    {
        using var game = new TestGame();
        var pop = PopUp();
        pop.tile = new ConfirmationPopUp.PopUpDetails { message = "Reset?", topHeader = "Paint", onlyPositive = onlyPositive, positiveTitle = positive, negativeTitle = negative };
        Assert.Equal(("Reset?", "Paint"), (pop.messageTxt!.text, pop.topHeaderTxt!.text));
        Assert.Equal((yes, no), (Caption(pop.yesButton!), Caption(pop.noButton!)));
        Assert.Equal((!onlyPositive, !onlyPositive, onlyPositive), (pop.yesButton!.activeSelf, pop.noButton!.activeSelf, pop.okButton!.activeSelf));
    }

    [Fact]
    public void Positive_answers_and_stays_open_negative_answers_and_closes_and_so_does_the_back_key()
    {
        using var game = new TestGame();
        var pop = PopUp();
        var answers = new List<bool>();
        pop.tile = new ConfirmationPopUp.PopUpDetails { OnResult = answers.Add };
        pop.OnClickPositive();
        Assert.True(pop.active);
        pop.OnClickNegative();
        Assert.False(pop.active);
        Assert.Equal([true, false], answers);
        // The negative answer closed the pop-up, so it is opened again with the same details.
        // Escape then takes the negative path: it adds a second false and closes.
        pop.active = true;
        game.Key(KeyCode.Escape);
        Assert.Equal([true, false, false], answers);
        Assert.False(pop.active);
    }
}

public class SharedHolderTests
{
    [Fact]
    public void The_first_holder_survives_scene_loads_and_a_later_copy_removes_itself()
    {
        using var game = new TestGame();
        // Runs on every load of "Menu", so the second visit creates another holder while the first
        // is still alive.
        void Build(Scene s)
        {
            var go = new GameObject("SharedUI");
            var dialog = PopUpDialogTests.Dialog();
            go.AddComponent<SharedUIManager>().Setup(dialog);
        }
        game.Host.Scenes.Register("Menu", Build);
        game.Host.Scenes.Register("Other", _ => { });
        SceneManager.LoadScene("Menu");
        game.Step(); game.Step();
        var first = SharedUIManager.Instance;
        Assert.NotNull(first);
        Assert.NotNull(SharedUIManager.PopUpDialog);
        // "Other" builds nothing, so the holder can only still exist afterwards if it outlived the
        // scene that created it.
        SceneManager.LoadScene("Other");
        game.Step(); game.Step();
        SceneManager.LoadScene("Menu");
        game.Step(); game.Step();
        Assert.Same(first, SharedUIManager.Instance);
        Assert.False(first!.IsDestroyed);
        Assert.Single(Object.FindObjectsOfType<SharedUIManager>());
    }

    [Fact]
    public void A_storage_notice_is_shown_once_when_the_dialog_is_free()
    {
        using var game = new TestGame();
        var dialog = PopUpDialogTests.Dialog();
        new GameObject("SharedUI").AddComponent<SharedUIManager>().Setup(dialog);
        game.Step();
        var answered = false;
        // Opened before the notice is posted, so the dialog is busy when the notice arrives.
        dialog.ShowAsConfirmation("Sell Build?", "Sure?", _ => answered = true);
        StorageNotices.Current.Post("Settings cannot be saved right now.");
        game.StepFrames(3);
        // The open question is not replaced: the notice waits for it.
        Assert.Equal("Sell Build?", dialog.TitleText!.text);
        dialog.OnClickButton(dialog.MViewModel!.Buttons[0].Callback);
        Assert.True(answered);
        game.StepUntil(() => dialog.Showing && dialog.TitleText!.text == StorageNotices.TITLE, 120, "the notice shows");
        Assert.Equal("Settings cannot be saved right now.", dialog.MessageText!.text);
        dialog.OnClickButton(dialog.MViewModel!.Buttons[0].Callback);
        // Leaves plenty of frames for the notice to come back, which shows that dismissing it used
        // it up.
        game.StepFrames(60);
        Assert.False(dialog.Showing);
    }
}

public class CenterAlignerTests
{
    /// <summary>
    /// For 800 and 150.5 the halves are 400 and 75.25; the difference 324.75 is cut to 324, and
    /// five more make 329. A tile wider than the view gives a negative margin: 50 - 150 + 5 = -95.
    /// </summary>
    [Theory]
    [InlineData(1000f, 200f, 405)]
    [InlineData(1001f, 200f, 405)]
    [InlineData(800f, 150.5f, 329)]
    [InlineData(100f, 300f, -95)]
    public void Margins_are_half_the_view_less_half_a_tile_cut_towards_zero_plus_five(float view, float tile, int margin) =>
        Assert.Equal(margin, CenterAligner.Margin(view, tile));

    [Fact]
    public void Sets_both_side_margins_one_frame_after_it_starts()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Canvas");
        var scroll = UiFactory.ScrollView(canvas.transform, "Strip", Color.black, true, false);
        scroll.rectTransform.sizeDelta = new Vector2(1000, 200);
        var group = scroll.content!.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Four different values, so the final check can tell that left and right were replaced
        // while top 3 and bottom 4 were kept.
        group.padding = new RectOffset(1, 2, 3, 4);
        var sample = UiFactory.Element(canvas.transform, "SampleTile");
        sample.gameObject.AddComponent<LayoutElement>().preferredWidth = 200;
        var aligner = scroll.gameObject.AddComponent<CenterAligner>();
        aligner.sampleTemplate = sample;
        aligner.horizontalLayoutGroup = group;
        game.Step();
        // The old margin is still in place after the first frame. The second step applies 405,
        // from a view of 1000 and a tile of 200.
        Assert.Equal(1, group.padding.left);
        game.Step();
        Assert.Equal((405, 405, 3, 4), (group.padding.left, group.padding.right, group.padding.top, group.padding.bottom));
    }
}

public class FadeEffectTests
{
    /// <summary>
    /// With frames of 0.25 s and a duration of 0.5 s, alpha moves by 0.5 per frame. In the third
    /// row it therefore runs past 0.75 down to 0 before the last step sets 0.75.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, new[] { 1f, 0.5f, 0f, 0f })]
    [InlineData(0f, 1f, new[] { 0f, 0.5f, 1f, 1f })]
    // One full unit per duration, whatever the distance; the last step lands on the end value.
    [InlineData(1f, 0.75f, new[] { 1f, 0.5f, 0f, 0.75f })]
    public void Fades_by_one_unit_per_duration_and_ends_exactly_on_the_end_value(float from, float to, float[] afterQuarters)
    {
        using var game = new TestGame(dt: 0.25f);
        var host = new GameObject("Fader").AddComponent<FadeEffect>();
        var group = new GameObject("Group", typeof(RectTransform)).AddComponent<CanvasGroup>();
        // StartCoroutine runs the routine up to its first yield, so the first sample, taken before
        // any step, is already the start value.
        var routine = host.StartCoroutine(FadeEffect.FadeCanvas(group, from, to, 0.5f));
        var seen = new List<float> { group.alpha };
        for (var i = 0; i < 3; i++) { game.Step(); seen.Add(group.alpha); }
        Assert.Equal(afterQuarters, seen);
    }

    [Fact]
    public void A_zero_duration_sets_the_end_value_at_once()
    {
        using var game = new TestGame();
        var host = new GameObject("Fader").AddComponent<FadeEffect>();
        var group = new GameObject("Group", typeof(RectTransform)).AddComponent<CanvasGroup>();
        host.StartCoroutine(FadeEffect.FadeCanvas(group, 1, 0.3f, 0));
        // No frame is stepped before this check, so the value must be set during StartCoroutine
        // itself.
        Assert.Equal(0.3f, group.alpha);
    }
}
