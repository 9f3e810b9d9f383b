using System.Globalization;
using Raylib_cs;

namespace Desktop.Tests.Window;

/// <summary>
/// The studio look in the real window on a virtual screen, judged on pixels: a rifle at high quality
/// has a highlight on its metal that moves as it turns, a shadow darker than the backdrop beside it,
/// and no part drawn black; and the viewer's camera glides, never jumps, through a turn and a new rifle, as the
/// chooser's does from one family to the other.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class StudioWindowTests(VirtualScreen screen)
{
    private const string TURN_30 = """
        frames 20
        key V
        frames 5
        screenshot side
        drag ViewerCanvas/Help 75 0 0.2
        frames 5
        screenshot turned
        quit
        """;

    private static float Lum(Raylib_cs.Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>The brightest pixels of the handguard's stretch of the picture (a metal part in the side view).</summary>
    private static HashSet<(int, int)> Highlight(Image image)
    {
        var values = new Dictionary<(int, int), float>();
        for (var y = 215; y < 300; y++)
            for (var x = 740; x < 1060; x++)
                values[(x, y)] = Lum(Raylib.GetImageColor(image, x, y));
        var sorted = values.Values.Order().ToArray();
        var median = sorted[sorted.Length / 2];
        return values.Where(kv => kv.Value > Math.Max(2 * median, median + 40)).Select(kv => kv.Key).ToHashSet();
    }

    [WindowFact]
    public void At_high_quality_metal_catches_a_moving_highlight_the_shadow_is_darker_than_the_backdrop_and_nothing_is_black()
    {
        using var dir = new TempFolder("rw-desktop-");
        File.WriteAllText(dir.File("turn.txt"), TURN_30);
        var run = GameProcess.Run(["--scene", "viewer", "--quality", "high", "--script", dir.File("turn.txt"), "--screenshot-dir", dir.Path, "--mute"],
            screen.EnvironmentFor(dir.File("data")));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Drawing quality: high (--quality)", run.Output);

        var side = Raylib.LoadImage(dir.File("side.png"));
        var turned = Raylib.LoadImage(dir.File("turned.png"));
        try
        {
            Assert.Equal((1280, 720), (side.Width, side.Height));
            // The highlight on the handguard is somewhere else once the rifle has turned by 30 degrees.
            var (a, b) = (Highlight(side), Highlight(turned));
            Assert.True(Math.Max(a.Count, b.Count) >= 50, $"no highlight on the handguard ({a.Count} and {b.Count} bright pixels)");
            var overlap = (double)a.Intersect(b).Count() / a.Union(b).Count();
            Assert.True(overlap < 0.5, $"the highlight stayed where it was (overlap {overlap:F2})");

            foreach (var (name, image) in new[] { ("side", side), ("turned", turned) })
            {
                // The darkest floor under the rifle against the backdrop at both sides of the same row.
                var (shadow, backdrop, row) = ShadowUnderRifle(image);
                Assert.True(shadow < backdrop * 0.8f, $"{name}: the shadow under the rifle ({shadow:F0}) is not darker than the backdrop beside it ({backdrop:F0}) at row {row}");

                // No part drawn black (an unlit or broken surface), and the rifle is there, not see-through.
                var black = 0;
                var dark = 0;
                for (var y = 0; y < image.Height; y += 2)
                    for (var x = 0; x < image.Width; x += 2)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        if (c is { R: <= 2, G: <= 2, B: <= 2 }) black++;
                        if (Lum(c) < 60) dark++;
                    }
                Assert.True(black == 0, $"{name}: {black} pixels are pure black");
                Assert.True(dark > image.Width * image.Height / 4 / 25, $"{name}: the rifle covers too little of the picture ({dark} dark pixels)");
            }
        }
        finally
        {
            Raylib.UnloadImage(side);
            Raylib.UnloadImage(turned);
        }
    }

    /// <summary>The darkest floor under the rifle against the floor at both sides of the same row (1280x720 pictures).</summary>
    private static (float Shadow, float Beside, int Row) ShadowUnderRifle(Image image)
    {
        var (shadow, row) = (float.MaxValue, 0);
        for (var y = 560; y < 690; y += 2)
            for (var x = 300; x < 1000; x += 4)
                if (Lum(Raylib.GetImageColor(image, x, y)) is var l && l < shadow) (shadow, row) = (l, y);
        var beside = Enumerable.Range(0, 25).SelectMany(i => new[] { 20 + 4 * i, 1160 + 4 * i })
            .Select(x => Lum(Raylib.GetImageColor(image, x, row))).Order().ToArray();
        return (shadow, beside[beside.Length / 2], row);
    }

    /// <summary>Pixels of two pictures of one size that differ in any channel, and those that differ by more than one level.</summary>
    private static (int Count, int BeyondOne) Differences(Image a, Image b)
    {
        var (count, beyondOne) = (0, 0);
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (Raylib.GetImageColor(a, x, y), Raylib.GetImageColor(b, x, y));
                var d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (d > 0) count++;
                if (d > 1) beyondOne++;
            }
        return (count, beyondOne);
    }

    /// <summary>Pixels of two pictures of one size that differ in any channel.</summary>
    private static int Differing(Image a, Image b, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        var n = 0;
        for (var y = y0; y < Math.Min(y1, a.Height); y++)
            for (var x = x0; x < Math.Min(x1, a.Width); x++)
                if (Raylib.GetImageColor(a, x, y) is var p && Raylib.GetImageColor(b, x, y) is var q && (p.R != q.R || p.G != q.G || p.B != q.B)) n++;
        return n;
    }

    [WindowFact("xdotool")]
    public void The_kept_backdrop_is_drawn_anew_after_a_camera_move_and_a_resize_and_shows_what_drawing_it_each_frame_shows() =>
        KeptBackdropShowsWhatDrawingItShows("low");

    [WindowFact("xdotool")]
    public void At_high_quality_the_kept_backdrop_takes_the_turning_rifles_shadow_as_drawing_it_each_frame_does() =>
        KeptBackdropShowsWhatDrawingItShows("high");

    private void KeptBackdropShowsWhatDrawingItShows(string quality)
    {
        // A still side view, a new rifle (the camera glides back and stops), the rifle turned by 30 degrees
        // (the camera stays, the shadow moves), then a smaller window (the camera refits): the same frames
        // with the backdrop kept as a picture and drawn every frame.
        const string SCRIPT = """
            frames 20
            key V
            frames 10
            screenshot still
            key G
            wait 1.5
            screenshot moved
            drag ViewerCanvas/Help 75 0 0.2
            frames 5
            screenshot turned
            wait-size 960 540 60
            wait 1.5
            screenshot resized
            quit
            """;
        var runs = new Dictionary<bool, (GameRun Run, string Dir)>();
        var folders = new List<TempFolder>();
        try
        {
            foreach (var kept in new[] { true, false })
            {
                var dir = new TempFolder("rw-desktop-");
                folders.Add(dir);
                File.WriteAllText(dir.File("script.txt"), SCRIPT);
                var env = screen.EnvironmentFor(dir.File("data"));
                env[Desktop.Window.BackdropPicture.LOG_VARIABLE] = "1";
                env[Desktop.Window.BackdropPicture.SWITCH_VARIABLE] = kept ? "1" : "0";
                using var game = GameProcess.Start(["--scene", "viewer", "--quality", quality, "--script", dir.File("script.txt"), "--screenshot-dir", dir.Path, "--mute"], env);
                var window = X11.FindWindow(screen.Display, game, Desktop.Window.DesktopWindow.TITLE);
                Assert.True(game.WaitForOutput("screenshot written: " + dir.File("turned.png"), TimeSpan.FromSeconds(90)), game.OutputSoFar);
                X11.XDoTool(screen.Display, "windowsize", "--sync", window, "960", "540");
                var run = game.WaitForExit(TimeSpan.FromSeconds(90));
                Assert.True(run.ExitCode == 0, run.ToString());
                runs[kept] = (run, dir.Path);
            }

            // With the picture kept, each still view after a change has a picture of its own, drawn at the window's size.
            var lines = runs[true].Run.Output.Split('\n');
            int At(string text) => Array.FindIndex(lines, l => l.Contains(text, StringComparison.Ordinal));
            int Pictures(int from, int to, string size) => lines[from..to].Count(l => l.Contains("backdrop picture", StringComparison.Ordinal) && l.Contains(size, StringComparison.Ordinal));
            var (still, moved, turned, resized) = (At("still.png"), At("moved.png"), At("turned.png"), At("resized.png"));
            Assert.True(still > 0 && moved > still && turned > moved && resized > turned, runs[true].Run.ToString());
            Assert.True(Pictures(0, still, "1280x720") >= 1, "no backdrop picture before the still view");
            Assert.True(Pictures(still, moved, "1280x720") >= 1, "the camera's move drew no new backdrop picture");
            Assert.True(Pictures(moved, turned, "") == 0, "turning the rifle drew a new backdrop picture: the camera did not move");
            Assert.True(Pictures(turned, resized, "960x540") >= 1, "the resized window drew no backdrop picture at its new size");
            Assert.DoesNotContain("backdrop picture", runs[false].Run.Output);
            Assert.Contains("The studio backdrop is drawn every frame", runs[false].Run.Output);

            var images = new List<Image>();
            try
            {
                Image Load(bool kept, string name)
                {
                    var image = Raylib.LoadImage(Path.Combine(runs[kept].Dir, name + ".png"));
                    images.Add(image);
                    return image;
                }
                foreach (var (name, size) in new[] { ("still", (1280, 720)), ("moved", (1280, 720)), ("turned", (1280, 720)), ("resized", (960, 540)) })
                {
                    var (kept, drawn) = (Load(true, name), Load(false, name));
                    Assert.Equal(size, (kept.Width, kept.Height));
                    Assert.Equal(size, (drawn.Width, drawn.Height));
                    // The same to a level: the card rounds a few scattered pixels of the off-screen picture the
                    // other way, and a shadow tap at the rifle's edge may land either side of it. A stale
                    // picture differs by far more, over far more pixels.
                    var (count, beyondOne) = Differences(kept, drawn);
                    Assert.True(count <= kept.Width * kept.Height / 1000 && beyondOne <= kept.Width * kept.Height / 10000,
                        $"{quality}, {name}: {count} pixels differ from the backdrop drawn every frame, {beyondOne} of them by more than a level");
                }
                // The move shows on the backdrop itself (the floor's edge, the blob), beside the rifle and below it.
                var (before, after) = (images[0], images[2]);
                Assert.True(Differing(before, after, 0, 560, 1280, 680) > 1000, "the camera's move changed nothing on the floor");
                // Turning the rifle moves its shadow over the floor.
                Assert.True(Differing(after, images[4], 0, 560, 1280, 680) > 1000, "turning the rifle changed nothing on the floor");
                foreach (var (name, image) in new[] { ("still", before), ("moved", after), ("turned", images[4]) })
                {
                    var (shadow, beside, row) = ShadowUnderRifle(image);
                    Assert.True(shadow < beside * 0.8f, $"{quality}, {name}: the shadow under the rifle ({shadow:F0}) is not darker than the floor beside it ({beside:F0}) at row {row}");
                }
            }
            finally
            {
                foreach (var image in images) Raylib.UnloadImage(image);
            }
        }
        finally
        {
            foreach (var dir in folders) dir.Dispose();
        }
    }

    [WindowFact]
    public void At_high_quality_the_building_benchs_plinth_takes_the_light_evenly_without_shadow_acne()
    {
        // The bench's fit spans rifle and plinth, so a shadow-map texel is wide; the plinth's flat top,
        // which casts and takes the key light's shadow, striped like a moire when the bias did not grow with it.
        using var dir = new TempFolder("rw-desktop-");
        var run = GameProcess.Run(["--scene", "BuildingScene", "--quality", "high", "--frames", "40", "--screenshot", dir.File("bench.png"), "--mute"],
            screen.EnvironmentFor(dir.File("data")));
        Assert.True(run.ExitCode == 0, run.ToString());
        var image = Raylib.LoadImage(dir.File("bench.png"));
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // Two stretches of the plinth's top, left and right of the magazine's button.
            var (sum, count) = (0f, 0);
            foreach (var (x0, x1) in new[] { (400, 550), (770, 880) })
                for (var y = 448; y < 468; y++)
                    for (var x = x0; x < x1; x++)
                    {
                        sum += Math.Abs(Lum(Raylib.GetImageColor(image, x + 1, y)) - Lum(Raylib.GetImageColor(image, x, y)));
                        count++;
                    }
            var step = sum / count;
            Assert.True(step < 3f, $"the plinth's top is striped: neighbouring pixels differ by {step:F1} on average");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private readonly record struct Pose(int Frame, System.Numerics.Vector3 At);

    private static List<Pose> Poses(string output) =>
        output.Split('\n').Where(l => l.Contains("camera pose: frame ", StringComparison.Ordinal)).Select(l =>
        {
            var w = l[(l.IndexOf("camera pose: frame ", StringComparison.Ordinal) + 19)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float F(int i) => float.Parse(w[i], CultureInfo.InvariantCulture);
            return new Pose(int.Parse(w[0], CultureInfo.InvariantCulture), new System.Numerics.Vector3(F(2), F(3), F(4)));
        }).ToList();

    /// <summary>The log's lines for each merged caster set the shadow map took into use: its triangles and its parts' own.</summary>
    private static List<(int Triangles, int Source)> CasterSets(string output) =>
        System.Text.RegularExpressions.Regex.Matches(output, @"shadow caster set \d+: (\d+) of (\d+) triangles")
            .Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();

    [WindowFact]
    public void At_high_quality_the_turning_rifles_shadow_map_is_drawn_from_one_simplified_set_until_a_part_changes()
    {
        using var dir = new TempFolder("rw-desktop-");
        File.WriteAllText(dir.File("script.txt"), """
            frames 20
            wait-log "shadow caster set" 60
            frames 2
            screenshot turning-start
            frames 90
            screenshot turning
            key V
            wait 1.5
            screenshot still-a
            frames 10
            screenshot still-b
            key K
            frames 5
            screenshot fitted
            wait 120
            quit
            """);
        var env = screen.EnvironmentFor(dir.File("data"));
        env[Desktop.Window.ShadowMap.LOG_VARIABLE] = "1";
        using var game = GameProcess.Start(["--scene", "viewer", "--quality", "high", "--script", dir.File("script.txt"), "--screenshot-dir", dir.Path, "--mute"], env);
        Assert.True(game.WaitForOutput("screenshot written: " + dir.File("still-b.png"), TimeSpan.FromSeconds(120)), game.OutputSoFar + game.ErrorsSoFar);
        var lines = game.OutputSoFar.Split('\n');
        int At(string name) => Array.FindIndex(lines, l => l.Contains("screenshot written: " + dir.File(name), StringComparison.Ordinal));
        int Maps(int from, int to) => lines[from..to].Count(l => l.Contains("shadow map ", StringComparison.Ordinal) && l.Contains(" drawn", StringComparison.Ordinal));
        var (start, turned, stillA, stillB) = (At("turning-start.png"), At("turning.png"), At("still-a.png"), At("still-b.png"));
        Assert.True(start > 0 && turned > start && stillA > turned && stillB > stillA, game.OutputSoFar);
        // While the rifle only turns, a map every third frame (ninety frames: thirty maps, one either way for where the count starts).
        Assert.InRange(Maps(start, turned), 29, 31);
        // A still rifle draws none, and its frames are the same to the pixel.
        Assert.Equal(0, Maps(stillA, stillB));
        var (a, b) = (Raylib.LoadImage(dir.File("still-a.png")), Raylib.LoadImage(dir.File("still-b.png")));
        try { Assert.Equal(0, Differences(a, b).Count); }
        finally { Raylib.UnloadImage(a); Raylib.UnloadImage(b); }
        // A hundred frames of a turning rifle: one set for it (and one for where it stood before the viewer
        // placed it), never one a frame; each well under the parts' own triangles.
        var turning = CasterSets(string.Join('\n', lines[..stillB]));
        Assert.InRange(turning.Count, 1, 2);
        Assert.All(turning, s => Assert.True(s.Triangles < s.Source * 0.8f, $"{s.Triangles} of {s.Source} triangles"));
        // Fitting the silencer and the optic is a new part set: a new caster set with their triangles too.
        Assert.True(game.WaitForOutput($"shadow caster set {turning.Count + 1}:", TimeSpan.FromSeconds(120)), game.OutputSoFar + game.ErrorsSoFar);
        var fitted = CasterSets(game.OutputSoFar)[turning.Count];
        Assert.True(fitted.Source > turning[^1].Source, $"the fitted rifle's set has {fitted.Source} source triangles, the bare one {turning[^1].Source}");
    }

    [WindowFact]
    public void At_high_quality_the_choosers_rifle_turning_on_its_stand_keeps_one_caster_set()
    {
        // The chooser turns the rifle on a stand that stays: the set is made in the rifle's own space, so
        // the turn moves it whole and builds nothing.
        using var dir = new TempFolder("rw-desktop-");
        File.WriteAllText(dir.File("script.txt"), """
            frames 20
            wait-log "shadow caster set" 60
            frames 120
            quit
            """);
        var env = screen.EnvironmentFor(dir.File("data"));
        env[Desktop.Window.ShadowMap.LOG_VARIABLE] = "1";
        var run = GameProcess.Run(["--scene", Game.Ui.SceneNames.CHOOSER, "--quality", "high", "--script", dir.File("script.txt"), "--mute"], env, TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, run.ToString());
        var sets = CasterSets(run.Output);
        Assert.Single(sets);
        Assert.True(sets[0].Triangles < sets[0].Source * 0.85f, $"{sets[0].Triangles} of {sets[0].Source} triangles");
    }

    [WindowFact]
    public void The_viewers_camera_glides_to_a_new_rifle_and_turns_a_full_turn_without_a_jump()
    {
        using var dir = new TempFolder("rw-desktop-");
        File.WriteAllText(dir.File("turn.txt"), """
            frames 20
            key V
            frames 5
            key G
            wait 1.5
            drag ViewerCanvas/Help 900 0 3
            frames 5
            quit
            """);
        var env = screen.EnvironmentFor(dir.File("data"));
        env[Desktop.Window.DesktopWindow.CAMERA_LOG_VARIABLE] = "1";
        var run = GameProcess.Run(["--scene", "viewer", "--quality", "low", "--script", dir.File("turn.txt"), "--mute"], env);
        Assert.True(run.ExitCode == 0, run.ToString());
        // From the side view on (the first frames show the scene being set up, before the rifle stands).
        var poses = Poses(run.Output).Where(p => p.Frame > 20).ToList();
        Assert.True(poses.Count > 40, $"too few camera poses logged ({poses.Count})");

        // The other rifle needs the camera further back: the distance changes over several frames, never at once.
        var distances = poses.Select(p => p.At.Length()).ToArray();
        var steps = distances.Zip(distances.Skip(1), (x, y) => Math.Abs(y - x)).ToArray();
        var total = Math.Abs(distances[^1] - distances[0]);
        Assert.True(total > 0.02f, $"the new rifle did not move the camera ({distances[0]:F3} to {distances[^1]:F3})");
        Assert.True(steps.Max() <= total * 0.5f, $"the camera jumped {steps.Max():F3} of a {total:F3} move in one frame");
        Assert.True(steps.Count(s => s > total * 0.02f) >= 3, "the move took fewer than three frames");

        // Round the rifle once: the turn adds up to a full circle in steps no frame exaggerates.
        var angles = poses.Select(p => MathF.Atan2(p.At.X, -p.At.Z) * 180f / MathF.PI).ToArray();
        var turned = 0f;
        var worst = 0f;
        for (var i = 1; i < angles.Length; i++)
        {
            var d = angles[i] - angles[i - 1];
            d = (d + 540f) % 360f - 180f;
            turned += d;
            worst = Math.Max(worst, Math.Abs(d));
        }
        Assert.True(Math.Abs(turned) >= 340f, $"the camera went {turned:F0} degrees round the rifle, not a full turn");
        Assert.True(worst <= 30f, $"one frame turned the view by {worst:F0} degrees");
    }

    [WindowFact]
    public void The_choosers_camera_glides_to_each_new_rifle_and_back_without_a_jump()
    {
        using var dir = new TempFolder("rw-desktop-");
        // To the AR-15, to the .308 and, a few frames in, back to the AR-15: the glide turns round.
        File.WriteAllText(dir.File("families.txt"), """
            frames 20
            click "AR-15"
            wait 1.2
            click ".308"
            frames 3
            click "AR-15"
            wait 1.2
            quit
            """);
        var env = screen.EnvironmentFor(dir.File("data"));
        env[Desktop.Window.DesktopWindow.CAMERA_LOG_VARIABLE] = "1";
        var run = GameProcess.Run(["--scene", "AR 15 or 308", "--quality", "low", "--script", dir.File("families.txt"), "--mute"], env);
        Assert.True(run.ExitCode == 0, run.ToString());
        var poses = Poses(run.Output).Where(p => p.Frame > 20).ToList();
        Assert.True(poses.Count > 30, $"too few camera poses logged ({poses.Count})");

        // The camera stands elsewhere for each rifle (they are not the same size) and goes there over
        // several frames: no frame covers half the way between the two.
        var at = poses.Select(p => p.At).ToArray();
        var span = at.Max(a => System.Numerics.Vector3.Distance(a, at[0]));
        var steps = at.Zip(at.Skip(1), System.Numerics.Vector3.Distance).ToArray();
        Assert.True(span > 0.02f, $"the family changes did not move the camera (at most {span:F3} from where it started)");
        Assert.True(steps.Max() <= span * 0.5f, $"the camera jumped {steps.Max():F3} of a {span:F3} move in one frame");
        Assert.True(steps.Count(s => s > span * 0.02f) >= 4, "the moves took too few frames");
        // The turning rifle never moves the camera: it looks the same way throughout.
        var looks = run.Output.Split('\n').Where(l => l.Contains("camera pose: frame ", StringComparison.Ordinal)).Select(l => l[l.IndexOf(" looking ", StringComparison.Ordinal)..]).Distinct().Count();
        Assert.Equal(1, looks);
    }
}
