using Content.Boot;
using Content.Catalogues;
using Database;
using Rifleworks.Testing;

namespace Desktop.Tests.Scripting;

/// <summary>
/// The range's screenshot script, played headless on the whole game: it must keep passing as the range
/// changes. It plays a few seconds of the whole game, so it runs beside the window tests, never at the
/// same time: their waits on real windows must not share the machine with it.
/// </summary>
[Collection(Window.WindowCollection.NAME)]
public class RangeScriptTests
{
    private static string RepositoryFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rifleworks.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException("The repository root was not found above the test's folder.", relative);
    }

    [Fact]
    public void The_range_script_loads_fires_a_burst_measures_the_group_reloads_and_goes_back_with_the_same_save()
    {
        using var game = new TestGame(new GameHostOptions { Seed = 7 });
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        GameContent.Register(game.Host);
        SceneManager.LoadScene(Game.Ui.SceneNames.SIMULATION);
        var player = new ScriptPlayer();

        var code = player.Play(game, File.ReadAllText(RepositoryFile("docs/screenshots/range-shots.script")), maxFrames: 1500);

        Assert.True(code == 0, player.Errors.ToString());
        Assert.Equal(Game.Ui.SceneNames.BUILDING, SceneManager.GetActiveScene().name);
        Assert.Equal(new GunSave("Ar15", "Ar15", false, false), PersistentManager.Instance.TransferObj);
    }
}
