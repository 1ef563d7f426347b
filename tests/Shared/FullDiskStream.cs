namespace Spindrop.TestFixtures;

/// <summary>
/// A file stream on a disk that fills: it writes through <paramref name="room"/> bytes, and refuses the rest, or every
/// write while <paramref name="full"/> says so, with the error a full disk gives.
/// </summary>
internal sealed class FullDiskStream(Stream inner, long room = long.MaxValue, Func<bool>? full = null) : Stream
{
    private long _room = room;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => inner.Length;

    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (full?.Invoke() == true)
            throw new IOException("No space left on device");
        var n = (int)Math.Min(_room, buffer.Length);
        inner.Write(buffer[..n]);
        _room -= n;
        if (n < buffer.Length)
            throw new IOException("No space left on device");
    }

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        base.Dispose(disposing);
    }
}
