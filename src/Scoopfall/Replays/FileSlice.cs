using Microsoft.Win32.SafeHandles;

namespace Scoopfall.Replays;

/// <summary>
/// A read-only window of <paramref name="length"/> bytes from <paramref name="offset"/> of an open file, read with
/// positioned reads: the inflater of a replay's frames reads it while the file's own stream is elsewhere.
/// </summary>
internal sealed class FileSlice(SafeFileHandle file, long offset, long length) : Stream
{
    private long _position;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => length;

    public override long Position
    {
        get => _position;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var room = (int)Math.Min(buffer.Length, length - _position);
        if (room <= 0)
        {
            return 0;
        }

        var read = RandomAccess.Read(file, buffer[..room], offset + _position);
        _position += read;
        return read;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
