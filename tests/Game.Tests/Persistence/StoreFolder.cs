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

/// <summary>Passes bytes through until a budget is spent, then fails as a full disk would.</summary>
public sealed class FailingStream(Stream inner, long budget) : Stream
{
    private long _left = budget;

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (buffer.Length > _left)
        {
            inner.Write(buffer[..(int)_left]);
            _left = 0;
            throw new IOException("No space left on device");
        }
        _left -= buffer.Length;
        inner.Write(buffer);
    }

    public override void Flush() => inner.Flush();
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
