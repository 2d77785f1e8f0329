namespace Atrium.Engine.Tests.Platform;

/// <summary>
/// A stream onto a disk that is nearly full: it passes on <paramref name="room"/> bytes and then
/// fails as a full disk does, having written what fitted.
/// </summary>
public sealed class FillingDisk(Stream inner, long room) : Stream
{
    public const string Full = "No space left on device";

    private long _room = room;

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        int fits = (int)Math.Min(buffer.Length, _room);
        inner.Write(buffer[..fits]);
        _room -= fits;
        if (fits < buffer.Length) throw new IOException(Full);
    }

    public override void Flush() => inner.Flush();
    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
