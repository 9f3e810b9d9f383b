using Rifleworks.Testing;

namespace Game.Tests.Persistence;

/// <summary>A temporary data folder and a game on it that can be restarted; the folder is deleted at the end.</summary>
public sealed class StoreFolder : IDisposable
{
    public StoreFolder(bool editor = false)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rw-persist-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
        Editor = editor;
        Game = new TestGame(Options);
    }

    public string Path { get; }
    public bool Editor { get; set; }
    public TestGame Game { get; private set; }

    private GameHostOptions Options => new() { DataDirectory = Path, Seed = 1, IsEditor = Editor };

    public string DataFile(int n) => System.IO.Path.Combine(Path, $"data_{n}_file.json");

    /// <summary>Ends the running game and starts a new one on the same folder.</summary>
    public TestGame Restart()
    {
        Game.Dispose();
        Game = new TestGame(Options);
        return Game;
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
