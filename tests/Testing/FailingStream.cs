/*
 * Wraps a stream to test how writers cope with running out of space partway through. It is
 * write-only, and disposing it leaves the inner stream open for the caller to inspect.
 */
namespace Rifleworks.Testing;

/// <summary>Passes bytes through until a budget is spent, then fails as a full disk would.</summary>
public sealed class FailingStream(Stream inner, long budget) : Stream
{
    private long _left = budget;

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // A write that exactly fits succeeds. With a budget of 10, two writes of 6 leave 10 bytes
        // in the inner stream: the second passes on 4, then throws.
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
