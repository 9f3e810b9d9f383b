using Content.Boot;
using Content.Catalogues;
using Platform.Ads;
using Rifleworks.Testing;

namespace Content.Tests.Menu;

/// <summary>
/// The game's scenes over a data folder of their own and a clock set to a day, started at a scene;
/// <see cref="Restart"/> quits the run and starts a new one on the same folder, as a player would.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    private readonly TempFolder _folder = new("rw-menu-");

    public MenuWorld(string scene, DateTime? today = null)
    {
        Clock = new SettableClock((today ?? new DateTime(2026, 12, 16)).AddHours(10));
        Game = Start(scene);
    }

    public SettableClock Clock { get; }
    public TestGame Game { get; private set; }

    public LocalVideoAds Ads => (LocalVideoAds)Advertisement.Service;

    public RecordingUrlOpener Links => GameHost.Current.TryGetService<IUrlOpener>(out var o) && o is RecordingUrlOpener r ? r : throw new InvalidOperationException("no link opener");

    public TestGame Restart(string scene)
    {
        Game.Host.Quit();
        Game.Dispose();
        Game = Start(scene);
        return Game;
    }

    /// <summary>Steps until the named scene is the active one and has had a frame.</summary>
    public void WaitForScene(string name, int frames = 300)
    {
        Game.StepUntil(() => SceneManager.GetActiveScene().name == name && global::Game.Ui.SceneLoader.Existing?.Loading is null, frames, "scene " + name);
        Game.StepFrames(2);
    }

    public void WaitForVideo() => Game.StepUntil(() => AdsManager.IsVideoAvaliable(AdsManager.VideoType.Full), 400, "a video ready");

    private TestGame Start(string scene)
    {
        var game = new TestGame(new GameHostOptions { Seed = 5, DataDirectory = _folder.Path, Clock = Clock });
        game.Host.SetService<IUrlOpener>(new RecordingUrlOpener());
        ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        GameContent.Register(game.Host);
        SceneManager.LoadScene(scene);
        game.StepFrames(3);
        return game;
    }

    public void Dispose()
    {
        Game.Dispose();
        _folder.Dispose();
    }
}
