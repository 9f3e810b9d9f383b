using System.Diagnostics;
using Desktop.Tests.Window;

namespace Desktop.Tests;

/// <summary>
/// F12 in the real window: Raylib's own capture must never write into the folder the game was started
/// from; the picture goes to the data folder's "screenshots" under a name with the time.
/// </summary>
[Collection(WindowCollection.NAME)]
public class ScreenCaptureTests(VirtualScreen screen)
{
    [WindowFact("xdotool")]
    public void F12_writes_into_the_data_folder_and_never_into_the_working_directory()
    {
        using var dir = new TempFolder("rw-desktop-");
        var cwd = dir.File("started-here");
        Directory.CreateDirectory(cwd);
        var data = dir.File("data");
        var shots = Path.Combine(data, "screenshots");
        using var game = GameProcess.Start(["--scene", "test-range", "--mute"], screen.EnvironmentFor(data), workingDirectory: cwd);
        var window = X11.FindWindow(screen.Display, game, Desktop.Window.DesktopWindow.TITLE);

        // A press held over a few frames, as a player makes it; pressed again should a busy machine's
        // first frames miss it. The wait is on the game's file, bounded so a broken game cannot hang the run.
        var sw = Stopwatch.StartNew();
        string[] Written() => Directory.Exists(shots) ? Directory.GetFiles(shots) : [];
        while (Written().Length == 0 && sw.Elapsed < TimeSpan.FromSeconds(60))
        {
            X11.XDoTool(screen.Display, "keydown", "--window", window, "F12");
            Thread.Sleep(250);
            X11.XDoTool(screen.Display, "keyup", "--window", window, "F12");
            for (var i = 0; i < 20 && Written().Length == 0; i++) Thread.Sleep(100);
        }
        var shot = Assert.Single(Written());
        Assert.Matches(@"^screenshot-\d{8}-\d{6}(-\d+)?\.png$", Path.GetFileName(shot));
        Assert.True(game.WaitForOutput("Screenshot saved: " + shot, TimeSpan.FromSeconds(20)), game.OutputSoFar);
        X11.RequestClose(screen.Display, window);
        var run = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        Assert.True(new FileInfo(shot).Length > 1000);
    }

    [WindowFact("xdotool")]
    public void F12_after_the_screenshots_folder_was_deleted_says_so_and_the_next_press_saves_one()
    {
        using var dir = new TempFolder("rw-desktop-");
        var data = dir.File("data");
        var shots = Path.Combine(data, "screenshots");
        using var game = GameProcess.Start(["--scene", "test-range", "--mute"], screen.EnvironmentFor(data));
        var window = X11.FindWindow(screen.Display, game, Desktop.Window.DesktopWindow.TITLE);
        Assert.True(game.WaitForOutput("Drawing quality", TimeSpan.FromSeconds(30)), game.OutputSoFar);
        Directory.Delete(shots, recursive: true);

        // Pressed as a player does, again should a busy machine's frame miss a press; each wait is on
        // what the game says or writes, bounded so a broken game cannot hang the run.
        void PressUntil(Func<bool> done)
        {
            var sw = Stopwatch.StartNew();
            while (!done() && sw.Elapsed < TimeSpan.FromSeconds(60))
            {
                X11.XDoTool(screen.Display, "keydown", "--window", window, "F12");
                Thread.Sleep(250);
                X11.XDoTool(screen.Display, "keyup", "--window", window, "F12");
                for (var i = 0; i < 20 && !done(); i++) Thread.Sleep(100);
            }
        }
        PressUntil(() => (game.OutputSoFar + game.ErrorsSoFar).Contains("was gone"));
        Assert.Contains($"the folder {shots} was gone", game.OutputSoFar + game.ErrorsSoFar);
        Assert.True(Directory.Exists(shots));
        PressUntil(() => Directory.GetFiles(shots).Length > 0);
        var shot = Directory.GetFiles(shots).First();
        Assert.True(game.WaitForOutput("Screenshot saved: " + shot, TimeSpan.FromSeconds(20)), game.OutputSoFar);
        X11.RequestClose(screen.Display, window);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)).ExitCode == 0, game.OutputSoFar);
    }

    [WindowFact]
    public void A_scripts_screenshot_still_lands_where_the_script_says()
    {
        using var dir = new TempFolder("rw-desktop-");
        var cwd = dir.File("started-here");
        Directory.CreateDirectory(cwd);
        File.WriteAllText(dir.File("shot.txt"), "frames 3\nscreenshot here\nquit\n");
        var run = GameProcess.Run(["--scene", "test-range", "--mute", "--script", dir.File("shot.txt")], screen.EnvironmentFor(dir.File("data")), workingDirectory: cwd);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(["here.png"], Directory.GetFiles(cwd).Select(Path.GetFileName));
        Assert.False(Directory.Exists(Path.Combine(dir.File("data"), "screenshots")) && Directory.GetFiles(Path.Combine(dir.File("data"), "screenshots")).Length > 0);
    }
}
