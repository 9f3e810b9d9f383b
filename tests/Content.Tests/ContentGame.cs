using Content.Catalogues;
using Content.Guns;
using Rifleworks.Testing;

namespace Content.Tests;

/// <summary>A fresh headless run with the game's catalogues loaded from the shipped assets and a resource manager.</summary>
internal sealed class ContentGame : IDisposable
{
    private readonly string _dataFolder;

    /// <summary>Each run gets its own data folder, so saved looks never leak between tests or into a player's folder.</summary>
    public ContentGame()
    {
        _dataFolder = Directory.CreateTempSubdirectory("rw-content-").FullName;
        Game = new TestGame(new GameHostOptions { Seed = 1234, DataDirectory = _dataFolder });
        Content = ContentAssets.Load(Path.Combine(AppContext.BaseDirectory, "assets"));
        ContentAssets.EnsureResourceManager();
    }

    public TestGame Game { get; }

    public LoadedContent Content { get; }

    /// <summary>A live copy of a gun's template under a save-id name, its ordered initialisation finished.</summary>
    public global::Game.Gun Spawn(string gunId, string name)
    {
        var template = RifleTemplates.Get(gunId).GetComponent<global::Game.Gun>()!;
        var gun = Object.Instantiate(template);
        gun.gameObject.name = name;
        gun.Init();
        Game.StepUntil(() => gun.Initialized, 30, "gun initialised");
        return gun;
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(_dataFolder, true); } catch (IOException) { }
    }
}
