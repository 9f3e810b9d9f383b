using Content.Catalogues;
using Content.Chooser;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Chooser;

/// <summary>The chooser's pictures glide from one family to the other, frame by frame, without a jump.</summary>
public sealed class ChooserCrossFadeTests : IDisposable
{
    private readonly TestGame _game;

    public ChooserCrossFadeTests()
    {
        _game = new TestGame(new GameHostOptions { Seed = 1 });
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        Content.Interface.LoadingCanvas.Register();
        new ChooserContent().Register(_game.Host.Scenes);
        SceneManager.LoadScene(ChooserScene.NAME);
        _game.StepFrames(2);
    }

    public void Dispose() => _game.Dispose();

    private static Image Picture(string name) => Object.FindObjectsOfType<Image>(true).Single(i => i.name == name);
    private static PictureCrossFade Fade => Object.FindObjectOfType<PictureCrossFade>()!;

    /// <summary>What a player sees of one picture: shown at all, how opaque, how far off its place.</summary>
    private readonly record struct Look(bool On, float Alpha, float X)
    {
        public float Seen => On ? Alpha : 0f;
    }

    private static Look LookOf(string name)
    {
        var p = Picture(name);
        return new Look(p.gameObject.activeInHierarchy, p.color.a, p.rectTransform.anchoredPosition.X);
    }

    // Eased over 0.4 s, a picture's opacity moves by at most 1.5 x the even rate in one frame.
    private float MaxStep => 1.5f * TestGame.DEFAULT_DT / PictureCrossFade.DURATION + 1e-4f;

    /// <summary>Plays frames (pressing a family button on the ones listed), checking each frame against the one before.</summary>
    private void PlayChecked(int frames, Dictionary<int, string>? clicks = null)
    {
        var input = _game.Input();
        var before = (LookOf("Ar15Image"), LookOf("Ar308Image"));
        void Checked(int f)
        {
            _game.Step();
            var now = (LookOf("Ar15Image"), LookOf("Ar308Image"));
            foreach (var (was, @is, name) in new[] { (before.Item1, now.Item1, "AR-15"), (before.Item2, now.Item2, ".308") })
            {
                Assert.True(MathF.Abs(@is.Seen - was.Seen) <= MaxStep, $"frame {f}: the {name} picture jumps from {was} to {@is}");
                if (was.On && @is.On)
                    Assert.True(MathF.Abs(@is.X - was.X) <= PictureCrossFade.SLIDE * MaxStep + 0.01f, $"frame {f}: the {name} picture moves from {was.X} to {@is.X}");
            }
            // A cross-fade: what one picture loses, the other gains.
            Assert.Equal(1f, now.Item1.Seen + now.Item2.Seen, 3);
            before = now;
        }
        for (var f = 0; f < frames; f++)
        {
            if (clicks is not null && clicks.TryGetValue(f, out var label))
            {
                // Press and release on one frame each, as a player's click.
                var button = Object.FindObjectsOfType<Button>().Single(b => b.GetComponentInChildren<Text>()?.text == label);
                input.MovePointer(_game.CentreOf(button));
                input.PressButton(0);
                Checked(f);
                input.ReleaseButton(0);
            }
            Checked(f);
        }
    }

    [Fact]
    public void A_family_change_slides_the_old_picture_out_as_the_new_one_comes_in_over_about_0_4_s()
    {
        _game.StepUntil(() => !Fade.Gliding, 60, "the first picture in");
        Assert.Equal(new Look(true, 1f, 0f), LookOf("Ar308Image"));
        Assert.False(LookOf("Ar15Image").On);

        PlayChecked(8, new() { [0] = ChooserScene.AR15_LABEL });
        // Half-way: both pictures are on, the AR-15 coming in from the left, the .308 leaving to the right.
        var (ar15, ar308) = (LookOf("Ar15Image"), LookOf("Ar308Image"));
        Assert.True(ar15.On && ar308.On && ar15.X < 0 && ar308.X > 0 && ar15.Alpha is > 0.05f and < 0.95f, $"{ar15} / {ar308}");

        var frames = _game.StepUntil(() => !Fade.Gliding, 60, "the glide to the AR-15");
        var seconds = (8 + 1 + frames) * TestGame.DEFAULT_DT;
        Assert.InRange(seconds, 0.35f, 0.45f);
        Assert.Equal(new Look(true, 1f, 0f), LookOf("Ar15Image"));
        Assert.False(LookOf("Ar308Image").On);
    }

    public static TheoryData<string, string, int> Changes() => new()
    {
        // Back to the .308 before the AR-15 is half in: the glide turns round where it is.
        { ChooserScene.AR308_LABEL, "Ar308Image", 5 },
        // The AR-15 pressed again while it comes in: the .308 still fades out, it does not vanish.
        { ChooserScene.AR15_LABEL, "Ar15Image", 6 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_second_press_during_the_glide_never_makes_a_picture_jump(string second, string endsOn, int atFrame)
    {
        _game.StepUntil(() => !Fade.Gliding, 60, "the first picture in");
        PlayChecked(40, new() { [0] = ChooserScene.AR15_LABEL, [atFrame] = second });
        Assert.False(Fade.Gliding);
        var other = endsOn == "Ar15Image" ? "Ar308Image" : "Ar15Image";
        Assert.Equal(new Look(true, 1f, 0f), LookOf(endsOn));
        Assert.False(LookOf(other).On);
        Assert.Equal(endsOn == "Ar15Image", Object.FindObjectOfType<Ar15_or_308UIManager>()!.IsAr15Selected);
    }
}
