using Content.Catalogues;
using Content.Chooser;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Content.Tests.Chooser;

/// <summary>The chooser's rifles glide from one family to the other, frame by frame, without a jump.</summary>
public sealed class ChooserGlideTests : IDisposable
{
    private readonly TestGame _game;

    public ChooserGlideTests()
    {
        _game = new TestGame(new GameHostOptions { Seed = 1 });
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        Content.Interface.LoadingCanvas.Register();
        new ChooserContent().Register(_game.Host.Scenes);
        SceneManager.LoadScene(ChooserScene.NAME);
        _game.StepFrames(2);
    }

    public void Dispose() => _game.Dispose();

    private static FamilyStand Stand => Object.FindObjectOfType<FamilyStand>()!;
    private static Transform Slot(string name) => Object.FindObjectsOfType<Transform>(true).Single(t => t.name == name);
    private const int AR15 = 0, AR308 = 1;

    /// <summary>What a player sees of one family: its rifle shown at all, how far in it is, how far off its place.</summary>
    private readonly record struct Look(bool On, float Shown, float X)
    {
        public float Seen => On ? Shown : 0f;
    }

    private static Look LookOf(int slot, string name)
    {
        var s = Slot(name);
        return new Look(s.gameObject.activeInHierarchy, Stand.ShownOf(slot), s.localPosition.X);
    }

    private static (Look Ar15, Look Ar308) Looks() => (LookOf(AR15, "Ar15Rifle"), LookOf(AR308, "Ar308Rifle"));

    // Eased over 0.4 s, a rifle's way in moves by at most 1.5 x the even rate in one frame.
    private static float MaxStep => 1.5f * TestGame.DEFAULT_DT / FamilyStand.DURATION + 1e-4f;

    /// <summary>The slide's whole length for a look, read back from where it stands (none when it is in place).</summary>
    private static float Away(Look l) => l.Shown < 0.9999f ? MathF.Abs(l.X) / (1f - l.Shown) : 0f;

    /// <summary>Plays frames (pressing a family button on the ones listed), checking each frame against the one before.</summary>
    private void PlayChecked(int frames, Dictionary<int, string>? clicks = null)
    {
        var input = _game.Input();
        var before = Looks();
        void Checked(int f)
        {
            _game.Step();
            var now = Looks();
            foreach (var (was, @is, name) in new[] { (before.Ar15, now.Ar15, "AR-15"), (before.Ar308, now.Ar308, ".308") })
            {
                Assert.True(MathF.Abs(@is.Seen - was.Seen) <= MaxStep, $"frame {f}: the {name} rifle jumps from {was} to {@is}");
                if (was.On && @is.On)
                {
                    var away = MathF.Max(Away(was), Away(@is));
                    Assert.True(MathF.Abs(@is.X - was.X) <= away * MaxStep + 0.002f, $"frame {f}: the {name} rifle moves from {was.X} to {@is.X} (a slide of {away})");
                }
            }
            // One family comes in exactly as the other goes.
            Assert.Equal(1f, now.Ar15.Seen + now.Ar308.Seen, 3);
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

    /// <summary>Where the slot's rifle spans across the screen (pixels), and whether any of it shows in the picture.</summary>
    private static (float Left, float Right, bool InPicture) Span(int slot)
    {
        var camera = Camera.main!;
        var (left, right, seen) = (float.MaxValue, float.MinValue, false);
        foreach (var r in Stand.RifleOf(slot)!.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.isVisible || r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
            var m = r.transform.localToWorldMatrix;
            foreach (var v in mesh.vertices)
            {
                var p = camera.WorldToViewportPoint(Vector3.Transform(v, m));
                seen |= p is { X: >= 0 and <= 1, Y: >= 0 and <= 1, Z: > 0 };
                var x = camera.WorldToScreenPoint(Vector3.Transform(v, m)).X;
                (left, right) = (MathF.Min(left, x), MathF.Max(right, x));
            }
        }
        return (left, right, seen);
    }

    [Fact]
    public void A_family_change_slides_the_new_rifle_in_pushing_the_old_one_out_over_about_0_4_s()
    {
        Assert.Equal(new Look(true, 1f, 0f), LookOf(AR308, "Ar308Rifle"));
        Assert.False(LookOf(AR15, "Ar15Rifle").On);

        PlayChecked(1, new() { [0] = ChooserScene.AR15_LABEL });
        // Just pressed: the AR-15 waits beside the .308 to the left, clear of it.
        var (ar15At, ar308At) = (Span(AR15), Span(AR308));
        Assert.True(ar15At.Right < ar308At.Left, $"the AR-15 ({ar15At}) is not clear of the .308 ({ar308At})");
        Assert.True(ar308At.InPicture);

        PlayChecked(7);
        // Half-way: both rifles show, the AR-15 coming in from the left, the .308 leaving to the right,
        // one rifle's reach and a gap apart, so they never meet however they are turned.
        var (ar15, ar308) = Looks();
        Assert.True(ar15.On && ar308.On && ar15.X < 0 && ar308.X > 0 && ar15.Shown is > 0.05f and < 0.95f, $"{ar15} / {ar308}");
        Assert.True(Span(AR15).InPicture && Span(AR308).InPicture, "a rifle is out of the picture half-way");
        Assert.True(ar308.X - ar15.X >= FamilyStand.SLIDE_GAP + 0.8f, $"the rifles are {ar308.X - ar15.X:F3} apart");

        var frames = _game.StepUntil(() => !Stand.Gliding, 60, "the glide to the AR-15");
        var seconds = (8 + 1 + frames) * TestGame.DEFAULT_DT;
        Assert.InRange(seconds, 0.35f, 0.45f);
        Assert.Equal(new Look(true, 1f, 0f), LookOf(AR15, "Ar15Rifle"));
        Assert.False(LookOf(AR308, "Ar308Rifle").On);
        Assert.True(Span(AR15).InPicture);
    }

    public static TheoryData<string, string, int> Changes() => new()
    {
        // Back to the .308 before the AR-15 is half in: the glide turns round where it is.
        { ChooserScene.AR308_LABEL, "Ar308Rifle", 5 },
        // The AR-15 pressed again while it comes in: the .308 still slides out, it does not vanish.
        { ChooserScene.AR15_LABEL, "Ar15Rifle", 6 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_second_press_during_the_glide_never_makes_a_rifle_jump(string second, string endsOn, int atFrame)
    {
        PlayChecked(40, new() { [0] = ChooserScene.AR15_LABEL, [atFrame] = second });
        Assert.False(Stand.Gliding);
        var (slot, other, otherName) = endsOn == "Ar15Rifle" ? (AR15, AR308, "Ar308Rifle") : (AR308, AR15, "Ar15Rifle");
        Assert.Equal(new Look(true, 1f, 0f), LookOf(slot, endsOn));
        Assert.False(LookOf(other, otherName).On);
        Assert.Equal(endsOn == "Ar15Rifle", Object.FindObjectOfType<Ar15_or_308UIManager>()!.IsAr15Selected);
    }

    [Fact]
    public void The_camera_glides_to_the_new_rifles_fit_without_a_jump()
    {
        var camera = Camera.main!.transform;
        var from = camera.position;
        // From the first frames on the camera stands still: its fit holds for the whole turn.
        _game.StepFrames(10);
        Assert.True(Vector3.Distance(from, camera.position) < 1e-4f, $"the camera moved from {from} to {camera.position}");
        var path = new List<Vector3> { from };
        PlayChecked(1, new() { [0] = ChooserScene.AR15_LABEL });
        for (var f = 0; f < 40; f++)
        {
            _game.Step();
            path.Add(camera.position);
        }
        var total = Vector3.Distance(from, path[^1]);
        // The two rifles are not the same size: the camera stands elsewhere for the AR-15.
        Assert.True(total > 0.01f, $"the camera stayed at {from}");
        var steps = path.Zip(path.Skip(1), Vector3.Distance).ToArray();
        Assert.True(steps.Max() <= total * 0.25f, $"the camera jumped {steps.Max():F3} of a {total:F3} move in one frame");
        Assert.True(steps.Count(s => s > total * 0.02f) >= 5, "the move took fewer than five frames");
    }
}
