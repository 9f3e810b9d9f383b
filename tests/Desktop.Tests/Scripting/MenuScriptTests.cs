using Content.Boot;
using Content.Catalogues;
using Database;
using Rifleworks.Testing;

namespace Desktop.Tests.Scripting;

/// <summary>
/// The menu's screenshot scripts, played headless on the whole game from its title, a fresh data
/// folder and Wednesday 2026-12-16: the first start and then a second one on the same folder.
/// </summary>
public class MenuScriptTests
{
    private static string RepositoryFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rifleworks.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException("The repository root was not found above the test's folder.", relative);
    }

    private static int Play(string folder, string script, out ScriptPlayer player)
    {
        var clock = new SettableClock(new DateTime(2026, 12, 16, 10, 0, 0));
        using var game = new TestGame(new GameHostOptions { Seed = 1, DataDirectory = folder, Clock = clock });
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        GameContent.Register(game.Host);
        SceneManager.LoadScene(GameContent.StartScene);
        player = new ScriptPlayer();
        return player.Play(game, File.ReadAllText(RepositoryFile(script)), maxFrames: 6000);
    }

    [Fact]
    public void The_first_start_collects_the_day_unlocks_a_preset_by_video_and_the_next_start_keeps_both()
    {
        using var folder = new TempFolder("rw-menu-script-");
        Assert.True(Play(folder.Path, "docs/screenshots/menu-flow.script", out var first) == 0, first.Errors.ToString());
        Assert.True(Play(folder.Path, "docs/screenshots/menu-restart.script", out var second) == 0, second.Errors.ToString());
    }
}
