/*
 * Plays short scripts through ScriptPlayer, which steps a TestGame until the script has ended it,
 * against interfaces built in code. The tests create the TestGame first, because the objects and
 * static calls that follow take no host argument; then they build the controls, play the script
 * and check the exit code, the error text and what the controls recorded. Small components note
 * key presses and press times during the frames, so a test can check them afterwards.
 */
using Platform.UI;
using Rifleworks.Testing;

namespace Desktop.Tests.Scripting;

/// <summary>The script runner against a real interface on a test host: finding by label, clicking, typing, failing.</summary>
public class ScriptRunnerTests
{
    private sealed class Menu
    {
        public required Button Play, Shop;
        public required InputField Name;
        public required Image Cover;
        /// <summary>
        /// A count rather than a flag, so that a click delivered twice shows up as 2.
        /// </summary>
        public int PlayClicks;
    }

    /// <summary>
    /// Places three controls apart from each other, at heights 100, 0 and -100, so a click meant
    /// for one does not land on another.
    /// </summary>
    private static Menu BuildMenu()
    {
        var canvas = UiFactory.Canvas("Menu");
        var play = UiFactory.Button(canvas.transform, "PlayButton", "Play", Color.gray, Color.white);
        play.rectTransform.anchoredPosition = new Vector2(0, 100);
        play.rectTransform.sizeDelta = new Vector2(200, 60);
        // The label carries a colour tag, yet the scripts ask for plain "Shop": the search has to
        // work on the text without its markup.
        var shop = UiFactory.Button(canvas.transform, "ShopButton", "<color=#ffcc00>Shop</color>", Color.gray, Color.white);
        shop.rectTransform.anchoredPosition = new Vector2(0, -100);
        shop.rectTransform.sizeDelta = new Vector2(200, 60);
        var name = UiFactory.InputField(canvas.transform, "NameField", "Your name", Color.white, Color.black, Color.gray);
        name.rectTransform.anchoredPosition = new Vector2(0, 0);
        name.rectTransform.sizeDelta = new Vector2(300, 50);
        // An overlay that covers the shop button when shown.
        var cover = UiFactory.Image(canvas.transform, "Cover", new Color(0, 0, 0, 0.5f));
        // Same centre as the shop button but 400×100 against its 200×60, so it hides the button
        // entirely.
        cover.rectTransform.anchoredPosition = new Vector2(0, -100);
        cover.rectTransform.sizeDelta = new Vector2(400, 100);
        // Starts hidden, which leaves the shop button clickable until a test switches the cover
        // on.
        cover.gameObject.SetActive(false);
        var menu = new Menu { Play = play, Shop = shop, Name = name, Cover = cover };
        // The listener counts on the menu object, so it is added once that exists.
        play.onClick.AddListener(() => menu.PlayClicks++);
        return menu;
    }

    [Fact]
    public void Click_finds_the_button_by_its_label_and_presses_it_once()
    {
        using var game = new TestGame();
        var menu = BuildMenu();
        var player = new ScriptPlayer();
        // The shop click proves the lookup through the colour tag and must not add to the play
        // count. The last line finds the placeholder, as nothing has been typed.
        Assert.Equal(0, player.Play(game, "frames 1\nclick \"Play\"\nclick \"Shop\"\nexpect-text \"Your name\""));
        Assert.Equal(1, menu.PlayClicks);
    }

    [Fact]
    public void Typing_goes_to_the_field_that_was_clicked()
    {
        using var game = new TestGame();
        var menu = BuildMenu();
        var player = new ScriptPlayer();
        // The type command names no field, so the click before it decides where the text goes.
        Assert.Equal(0, player.Play(game, "frames 1\nclick-path Menu/NameField\ntype \"Ada\"\nwait-text \"Ada\" 1"));
        Assert.Equal("Ada", menu.Name.text);
    }

    [Fact]
    public void A_disabled_or_covered_button_is_not_interactable_and_cannot_be_clicked()
    {
        using var game = new TestGame();
        var menu = BuildMenu();
        // Two causes must give the same answer: Play is switched off itself, while Shop is enabled
        // but lies under the cover. The name field, with neither, is the counter-example.
        menu.Play.interactable = false;
        menu.Cover.gameObject.SetActive(true);
        var player = new ScriptPlayer();
        Assert.Equal(0, player.Play(game, "frames 1\nexpect-interactable \"Play\" false\nexpect-interactable \"Shop\" false\nexpect-interactable \"Your name\" true"));

        // A new game is needed because the first script has already asked its host to quit, and
        // ScriptPlayer stops stepping on that.
        using var again = new TestGame();
        var menu2 = BuildMenu();
        menu2.Play.interactable = false;
        var failing = new ScriptPlayer();
        Assert.Equal(Program.EXIT_SCRIPT_FAILED, failing.Play(again, "frames 1\nclick \"Play\""));
        Assert.Contains("does not take clicks", failing.Errors.ToString());
        Assert.Equal(0, menu2.PlayClicks);
    }

    [Fact]
    public void A_failed_step_reports_its_line_the_reason_and_the_texts_on_screen()
    {
        using var game = new TestGame();
        BuildMenu();
        var player = new ScriptPlayer();
        var code = player.Play(game, "frames 1\n\n# waits one second at 60 frames per second\nwait-text \"Settings\" 1\nquit");
        Assert.Equal(Program.EXIT_SCRIPT_FAILED, code);
        var err = player.Errors.ToString();
        Assert.Contains("line 4: wait-text \"Settings\" 1", err);
        Assert.Contains("no text \"Settings\" appeared within 1 s", err);
        Assert.Contains("\"Play\"", err);
        Assert.Contains("\"Shop\"", err);
        // The wait took one second of game time, not one frame.
        Assert.InRange(game.Host.Time.frameCount, 60, 63);
    }

    /// <summary>
    /// The rows sit on either side of the limit: the sound is played CAPACITY + 40 times, so asking
    /// for that many passes and asking for one more fails.
    /// </summary>
    [Theory]
    [InlineData(AudioLog.CAPACITY + 40, 0)]
    [InlineData(AudioLog.CAPACITY + 41, Program.EXIT_SCRIPT_FAILED)]
    public void Expect_sound_counts_every_play_of_the_run_also_those_the_log_no_longer_keeps(int expected, int exit)
    {
        using var game = new TestGame();
        var shot = AudioClip.Create("shot", 441, 1, 44100);
        // Plays 40 more than the log can hold, so a count taken from its kept entries would fall
        // short.
        for (var i = 0; i < AudioLog.CAPACITY + 40; i++) AudioSource.PlayClipAtPoint(shot, Vector3.Zero);
        // Played last and asked for without a number; it also gives the failure message a second
        // name to list.
        AudioSource.PlayClipAtPoint(AudioClip.Create("click", 441, 1, 44100), Vector3.Zero);
        var player = new ScriptPlayer();
        Assert.Equal(exit, player.Play(game, $"frames 1\nexpect-sound shot {expected}\nexpect-sound click\nquit"));
        if (exit != 0) Assert.Contains($"sound 'shot' played {AudioLog.CAPACITY + 40} time(s), expected at least {expected}; played: shot, click", player.Errors.ToString());
    }

    /// <summary>
    /// Notes what the input reports in each frame. Down keeps the order and any repeats, so an
    /// extra press would change the list.
    /// </summary>
    private sealed class KeyWatcher : MonoBehaviour
    {
        public readonly List<KeyCode> Down = new();
        public bool HeldOnRelease;

        protected override void Update()
        {
            foreach (var k in new[] { KeyCode.Escape, KeyCode.R, KeyCode.Return })
                if (Input.GetKeyDown(k)) Down.Add(k);
            // In the frame that reports the release, the key must no longer count as held.
            if (Input.GetKeyUp(KeyCode.Escape)) HeldOnRelease = Input.GetKey(KeyCode.Escape);
        }
    }

    [Fact]
    public void Keys_are_pressed_and_released_on_separate_frames_and_a_drag_moves_the_slider()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas("Settings");
        var volume = UiFactory.Slider(canvas.transform, "Volume", Color.gray, Color.white, Color.white);
        volume.rectTransform.sizeDelta = new Vector2(400, 30);
        // Dragging 100 of 400 pixels adds 0.25 to this 0.5, giving 0.75, the middle of the range
        // accepted at the end.
        volume.value = 0.5f;
        var keys = new GameObject("Keys").AddComponent<KeyWatcher>();
        var player = new ScriptPlayer();

        // The script's key names differ from the KeyCode names: Back arrives as Escape and Enter
        // as Return.
        var code = player.Play(game, "frames 1\nkey Back\nkey r\nkey Enter\ndrag Settings/Volume 100 0 0.25\n");

        Assert.True(code == 0, player.Errors.ToString());
        Assert.Equal([KeyCode.Escape, KeyCode.R, KeyCode.Return], keys.Down);
        Assert.False(keys.HeldOnRelease);
        // 100 pixels to the right along a 400-pixel track, from its middle.
        Assert.InRange(volume.value, 0.7f, 0.8f);
    }

    private sealed class Trigger : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Both start at -1, so if no event arrives the difference is 0, which is below the half
        /// second expected.
        /// </summary>
        public float DownAt = -1, UpAt = -1;
        public void OnPointerDown(PointerEventData eventData) => DownAt = Time.time;
        public void OnPointerUp(PointerEventData eventData) => UpAt = Time.time;
    }

    [Fact]
    public void Hold_keeps_the_press_for_its_seconds_and_wait_scene_follows_a_scene_change()
    {
        using var game = new TestGame();
        game.Host.Scenes.Register("Menu", _ =>
        {
            var canvas = UiFactory.Canvas("Menu");
            var fire = UiFactory.Button(canvas.transform, "Fire", "Fire", Color.gray, Color.white);
            fire.rectTransform.sizeDelta = new Vector2(200, 60);
            fire.gameObject.AddComponent<Trigger>();
            var go = UiFactory.Button(canvas.transform, "Go", "Go to range", Color.gray, Color.white);
            go.rectTransform.anchoredPosition = new Vector2(0, -120);
            go.rectTransform.sizeDelta = new Vector2(200, 60);
            // The load is asynchronous, so the script uses wait-scene after this click before it
            // expects the new scene.
            go.onClick.AddListener(() => SceneManager.LoadSceneAsync("Range"));
        });
        game.Host.Scenes.Register("Range", _ => new GameObject("Floor"));
        SceneManager.LoadScene("Menu");
        game.Step();
        // Looked up after a step with Menu loaded and before the script moves on to Range, which
        // has no Trigger.
        var trigger = Object.FindObjectOfType<Trigger>()!;
        var player = new ScriptPlayer();

        var code = player.Play(game, "hold \"Fire\" 0.5\nexpect-scene Menu\nclick \"Go to range\"\nwait-scene Range 2\nexpect-scene Range\n");

        Assert.True(code == 0, player.Errors.ToString());
        // The release falls on a frame, so the hold may run up to 1/60 s over. With 0.001 s of
        // tolerance at each end, about 0.499 to 0.518 s is accepted.
        Assert.InRange(trigger.UpAt - trigger.DownAt, 0.5f - 1e-3f, 0.5f + 1f / 60f + 1e-3f);
    }
}
