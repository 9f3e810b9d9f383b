using Desktop.Window;
using Raylib_cs;

namespace Desktop.Tests.Window;

/// <summary>The real desktop host in a window on a virtual screen: drawing, screenshots, scripts, the pointer, closing.</summary>
[Collection(WindowCollection.NAME)]
public class WindowTests(VirtualScreen screen)
{
    private static Raylib_cs.Color[] ReadPixels(string png, params (int X, int Y)[] points)
    {
        Assert.True(File.Exists(png), $"no screenshot at {png}");
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            return points.Select(p => Raylib.GetImageColor(image, p.X, p.Y)).ToArray();
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static int DistinctColours(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var seen = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < image.Height; y += 8)
                for (var x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    seen.Add((c.R, c.G, c.B));
                }
            return seen.Count;
        }
        finally { Raylib.UnloadImage(image); }
    }

    [WindowFact]
    public void The_start_up_scene_opens_a_window_draws_the_title_and_writes_the_last_frame()
    {
        using var dir = new TempFolder("rw-desktop-");
        var shot = dir.File("start.png");
        // Frame 3 still shows the loading panel (with the game's name) over the start-up scene: the
        // earliest the menu can come in is the end of that frame.
        var run = GameProcess.Run(["--frames", "3", "--screenshot", shot, "--mute"], screen.EnvironmentFor(dir.File("data")));
        Assert.True(run.ExitCode == 0, run.ToString());
        // A plain background with the game's name in light letters: more than one colour, and a light one.
        Assert.True(DistinctColours(shot) > 4, "the screenshot is blank");
        var image = Raylib.LoadImage(shot);
        var light = 0;
        for (var x = 400; x < 880; x += 2)
        {
            var c = Raylib.GetImageColor(image, x, 325);
            if (c.R > 150 && c.G > 150) light++;
        }
        Raylib.UnloadImage(image);
        Assert.True(light > 10, "the title is not drawn across the middle of the screen");
    }

    [WindowFact]
    public void A_script_clicks_the_target_and_the_reset_button_and_the_screenshot_shows_the_four_tints_and_the_masked_gauge()
    {
        using var dir = new TempFolder("rw-desktop-");
        File.WriteAllText(dir.File("click.txt"), RangeLayout.CLICK_SCRIPT);
        var run = GameProcess.Run(
            ["--scene", "test-range", "--script", dir.File("click.txt"), "--screenshot-dir", dir.Path, "--mute", "--seed", "3"],
            screen.EnvironmentFor(dir.File("data")));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Range hits cleared", run.Output);
        var pixels = ReadPixels(dir.File("range.png"), RangeLayout.PanelBands());
        var tints = pixels.Select(c => RangeLayout.NearestTint(c.R, c.G, c.B)).ToArray();
        Assert.True(tints.Order().SequenceEqual([0, 1, 2, 3]),
            $"the panel's bands show tints [{string.Join(", ", tints)}] from pixels {string.Join(" ", pixels.Select(c => $"({c.R},{c.G},{c.B})"))}");

        // The interface is drawn over the range, and the gauge's mask cuts its bar at the gauge's edge.
        var g = Content.TestRange.TestRangeScene.GaugeRect;
        var (inside, outside) = (ReadPixels(dir.File("range.png"), ((int)(g.xMax - 20), (int)g.center.Y))[0], ReadPixels(dir.File("range.png"), ((int)(g.xMax + 20), (int)g.center.Y))[0]);
        Assert.True(inside is { R: > 230, G: < 30, B: > 230 }, $"the gauge's bar is not drawn inside the gauge: ({inside.R},{inside.G},{inside.B})");
        Assert.False(outside is { R: > 200, G: < 60, B: > 200 }, $"the gauge's bar is drawn past the mask: ({outside.R},{outside.G},{outside.B})");
    }

    [WindowFact]
    public void With_a_sound_device_the_clicks_play_through_it_and_the_game_ends_cleanly()
    {
        using var dir = new TempFolder("rw-desktop-");
        // A null sound device: the real playback path runs without a sound card.
        var home = Directory.CreateDirectory(dir.File("home")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        File.WriteAllText(dir.File("click.txt"), RangeLayout.CLICK_SCRIPT.Replace("quit", "click-object Target\nexpect-sound range-click 2\nframes 20\nquit"));
        var env = screen.EnvironmentFor(dir.File("data"));
        env["HOME"] = home;
        var run = GameProcess.Run(["--scene", "test-range", "--script", dir.File("click.txt"), "--screenshot-dir", dir.Path], env);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("No sound device", run.Output + run.Errors);
        Assert.Contains("Range closed after 1 hit(s)", run.Output); // the script clears the hits once
    }

    [WindowFact("xdotool")]
    public void The_real_pointer_presses_the_collider_and_closing_the_window_quits_cleanly()
    {
        using var dir = new TempFolder("rw-desktop-");
        var (x, y) = RangeLayout.Target();
        var shot = dir.File("closed.png");
        using var game = GameProcess.Start(["--scene", "test-range", "--mute", "--screenshot", shot], screen.EnvironmentFor(dir.File("data")));
        var window = X11.FindWindow(screen.Display, game, Desktop.Window.DesktopWindow.TITLE);
        X11.XDoTool(screen.Display, "mousemove", "--window", window, $"{x}", $"{y}");
        // The button stays down until the game has seen the press (however slow its frames are on a busy
        // machine), so press and release always land on separate frames.
        X11.XDoTool(screen.Display, "mousedown", "--window", window, "1");
        Assert.True(game.WaitForOutput("Range target pressed", TimeSpan.FromSeconds(30)), "the collider did not see the press:\n" + game.OutputSoFar);
        X11.XDoTool(screen.Display, "mouseup", "--window", window, "1");
        Assert.True(game.WaitForOutput("Range target hit (1)", TimeSpan.FromSeconds(30)), "the release over the collider did not count as a click:\n" + game.OutputSoFar);

        X11.RequestClose(screen.Display, window);
        var run = game.WaitForExit(TimeSpan.FromSeconds(20));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Range closed after 1 hit(s)", run.Output);
        // Without --frames the screenshot is the last frame shown before the window closed.
        Assert.True(DistinctColours(shot) > 20, "the screenshot taken at closing is blank");
    }

    [WindowFact]
    public void The_start_up_benchmark_times_the_first_visible_frame_of_the_game_and_of_a_bare_window()
    {
        using var dir = new TempFolder("rw-desktop-");
        var env = screen.EnvironmentFor(dir.File("data"));
        var bare = GameProcess.Run([BareWindow.OPTION], env);
        Assert.True(bare.ExitCode == 0, bare.ToString());
        Assert.Matches(@"start to first visible frame: \d+ ms \(bare window, frame 1\)", bare.Output);

        // The scene the game opens with is in before the first frame: the first frame presented shows it.
        var game = GameProcess.Run(["--scene", "MainMenu", "--bench-frames", "5", "--mute"], env);
        Assert.True(game.ExitCode == 0, game.ToString());
        var m = System.Text.RegularExpressions.Regex.Match(game.Output, @"start to first visible frame: (\d+) ms \(frame (\d+);");
        Assert.True(m.Success, game.Output);
        Assert.Equal("1", m.Groups[2].Value);
        var first = System.Text.RegularExpressions.Regex.Match(game.Output, @"start to first frame: (\d+) ms");
        Assert.True(int.Parse(m.Groups[1].Value) >= int.Parse(first.Groups[1].Value), game.Output);
    }

    [WindowFact]
    public void A_shader_that_does_not_compile_stops_the_start_with_the_compilers_log()
    {
        using var dir = new TempFolder("rw-desktop-");
        File.WriteAllText(dir.File("bad.fs"), "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(undefinedThing, 1.0); }\n");
        var env = screen.EnvironmentFor(dir.File("data"));
        env["RIFLEWORKS_FRAGMENT_SHADER"] = dir.File("bad.fs");
        var run = GameProcess.Run(["--frames", "5", "--mute"], env);
        Assert.True(run.ExitCode == Program.EXIT_STARTUP_FAILED, run.ToString());
        Assert.Contains("the lit shader failed to compile", run.Errors);
        Assert.Contains("undefinedThing", run.Errors);
    }

    [WindowFact("xdotool")]
    public void F11_fills_the_screen_and_a_second_F11_gives_the_window_its_size_back()
    {
        using var dir = new TempFolder("rw-desktop-");
        using var game = GameProcess.Start(["--scene", "test-range", "--size", "800x600", "--mute"], screen.EnvironmentFor(dir.File("data")));
        var window = X11.FindWindow(screen.Display, game, Desktop.Window.DesktopWindow.TITLE);
        string Size()
        {
            var geometry = X11.XDoTool(screen.Display, "getwindowgeometry", window);
            return geometry.Split('\n').First(l => l.Contains("Geometry")).Split(':')[1].Trim();
        }
        // A tap as a player makes it. On a busy machine its press and release may both land before the
        // game's next frame (the first frames of a start are slow); the game must still see it.
        void PressF11()
        {
            X11.XDoTool(screen.Display, "keydown", "--window", window, "F11");
            Thread.Sleep(50);
            X11.XDoTool(screen.Display, "keyup", "--window", window, "F11");
        }
        // The window changes a frame or two after the key; waits are bounded.
        void WaitForSize(string expected)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (Size() != expected && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            Assert.Equal(expected, Size());
        }
        WaitForSize("800x600");
        // A key pressed before the game's loop runs is lost (down and up arrive in one frame): wait for
        // the first second of frames, after which the game says how it draws.
        Assert.True(game.WaitForOutput("Drawing quality", TimeSpan.FromSeconds(20)), "the game did not start drawing:\n" + game.OutputSoFar);
        PressF11();
        WaitForSize("1280x720");
        PressF11();
        WaitForSize("800x600");
        X11.RequestClose(screen.Display, window);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)).ExitCode);
    }

    [WindowFact("xdotool")]
    public void A_resized_window_lays_the_frame_out_at_its_new_size()
    {
        using var dir = new TempFolder("rw-desktop-");
        // The game waits for the new size itself, then draws a few frames at it: the test never guesses how long that takes.
        File.WriteAllText(dir.File("resize.txt"), "frames 2\nwait-size 960 540 60\nframes 3\nscreenshot resized\nquit\n");
        using var game = GameProcess.Start(["--scene", "test-range", "--mute", "--script", dir.File("resize.txt"), "--screenshot-dir", dir.Path], screen.EnvironmentFor(dir.File("data")));
        var window = X11.FindWindow(screen.Display, game, Desktop.Window.DesktopWindow.TITLE);
        X11.XDoTool(screen.Display, "windowsize", "--sync", window, "960", "540");
        var run = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = dir.File("resized.png");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((960, 540), (image.Width, image.Height));
            // The range's title stays centred at the top: light letters across the middle of the smaller frame.
            // (The range, not the start-up title, which moves on to the chooser after a moment.)
            var light = 0;
            for (var x = 380; x < 580; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, 32);
                if (c.R > 150 && c.G > 150) light++;
            }
            Assert.True(light > 10, "the title is not drawn across the middle of the resized frame");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
