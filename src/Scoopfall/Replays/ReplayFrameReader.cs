using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;

namespace Scoopfall.Replays;

/// <summary>
/// Decodes the frames <see cref="InputRecorder"/> writes, one at a time, from a stream that is read as it goes: the
/// frames of a replay are never all in memory, only <see cref="BufferBytes"/> of them. What no recording holds is
/// refused with an <see cref="InvalidDataException"/> that says which frame and what: a frame length that is not
/// a number from 0 to <see cref="Time.MaximumDeltaTime"/>, a screen size beyond the window's bounds, more pointer
/// samples than a frame has steps, a frame cut short. Reading a frame allocates nothing.
/// </summary>
internal sealed class ReplayFrameReader
{
    /// <summary>Bytes of inflated frames held at a time; far more than one frame takes.</summary>
    public const int BufferBytes = 1 << 16;

    private readonly Stream _source;
    private readonly long _length;
    private readonly byte[] _buffer = new byte[BufferBytes];
    private long _fetched;
    private int _start;
    private int _end;
    private Vector2 _position;

    /// <param name="source">The inflated frames.</param>
    /// <param name="length">The bytes of frames the file declares: no more is read from <paramref name="source"/>.</param>
    public ReplayFrameReader(Stream source, long length)
    {
        _source = source;
        _length = length;
    }

    /// <summary>Frames read so far.</summary>
    public int FramesRead { get; private set; }

    /// <summary>The length of the last frame, once a frame has said it; a frame that does not say keeps the one before.</summary>
    public float Delta { get; private set; }

    /// <summary>Whether the last frame changed the screen size, to <see cref="Width"/> × <see cref="Height"/>.</summary>
    public bool SizeChanged { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public ReplayKeys Keys { get; private set; }

    /// <summary>The last frame's pointer samples, <see cref="SampleCount"/> of them.</summary>
    public PointerFrame[] Samples { get; } = new PointerFrame[InputRecorder.MaxSamplesPerFrame];

    public int SampleCount { get; private set; }

    /// <summary>Whether the frames took exactly their declared bytes: every byte read and decoded.</summary>
    public bool AtDeclaredEnd => _start == _end && _fetched == _length;

    /// <summary>Reads the next frame; false at the end of the declared bytes.</summary>
    /// <exception cref="InvalidDataException">The frame is not one a recording writes, or is cut short.</exception>
    /// <exception cref="IOException">The stream cannot be read (damaged compressed data, a read error).</exception>
    public bool TryRead()
    {
        if (!Ensure(1))
        {
            return false;
        }

        var frame = FramesRead + 1;
        var flags = _buffer[_start++];
        if ((flags & 0xF0) != 0)
        {
            throw Damaged(frame, $"has the flags {flags}, which no recording writes");
        }

        if ((flags & 1) != 0)
        {
            Need(4, frame);
            var delta = BinaryPrimitives.ReadSingleLittleEndian(_buffer.AsSpan(_start));
            _start += 4;
            if (!float.IsFinite(delta) || delta < 0f || delta > Time.MaximumDeltaTime)
            {
                throw Damaged(frame, string.Create(CultureInfo.InvariantCulture, $"lasts {delta} s; a frame lasts from 0 to {Time.MaximumDeltaTime:0.###} s"));
            }

            Delta = delta;
        }

        SizeChanged = (flags & 2) != 0;
        if (SizeChanged)
        {
            Need(4, frame);
            var width = BinaryPrimitives.ReadUInt16LittleEndian(_buffer.AsSpan(_start));
            var height = BinaryPrimitives.ReadUInt16LittleEndian(_buffer.AsSpan(_start + 2));
            _start += 4;
            if (width is 0 or > OptionsParser.MaxWindowSize || height is 0 or > OptionsParser.MaxWindowSize)
            {
                throw Damaged(frame, string.Create(CultureInfo.InvariantCulture, $"sets the screen to {width} × {height}; a screen is from 1 to {OptionsParser.MaxWindowSize} pixels each way"));
            }

            Width = width;
            Height = height;
        }

        Keys = (ReplayKeys)((flags >> 2) & 3);
        Need(1, frame);
        var count = _buffer[_start++];
        if (count is 0 or > InputRecorder.MaxSamplesPerFrame)
        {
            throw Damaged(frame, string.Create(CultureInfo.InvariantCulture, $"has {count} pointer samples; a frame has from 1 to {InputRecorder.MaxSamplesPerFrame}, one a step"));
        }

        for (var i = 0; i < count; i++)
        {
            Need(1, frame);
            var s = _buffer[_start++];
            if ((s & 0xF0) != 0)
            {
                throw Damaged(frame, $"has a pointer sample with the flags {s}, which no recording writes");
            }

            if ((s & 8) != 0)
            {
                Need(8, frame);
                var x = BinaryPrimitives.ReadSingleLittleEndian(_buffer.AsSpan(_start));
                var y = BinaryPrimitives.ReadSingleLittleEndian(_buffer.AsSpan(_start + 4));
                _start += 8;
                if (!float.IsFinite(x) || !float.IsFinite(y))
                {
                    throw Damaged(frame, "has a pointer position that is not a number");
                }

                _position = new Vector2(x, y);
            }

            Samples[i] = new PointerFrame { WentDown = (s & 1) != 0, WentUp = (s & 2) != 0, Held = (s & 4) != 0, Position = _position };
        }

        SampleCount = count;
        FramesRead = frame;
        return true;
    }

    private void Need(int bytes, int frame)
    {
        if (!Ensure(bytes))
        {
            throw Damaged(frame, "is cut short: the frames end inside it");
        }
    }

    /// <summary>Makes <paramref name="bytes"/> bytes ready in the buffer, reading no further than the declared length; false when they are not there.</summary>
    private bool Ensure(int bytes)
    {
        if (_end - _start >= bytes)
        {
            return true;
        }

        Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
        _end -= _start;
        _start = 0;
        while (_end < bytes && _fetched < _length)
        {
            var room = (int)Math.Min(_buffer.Length - _end, _length - _fetched);
            var read = _source.Read(_buffer, _end, room);
            if (read == 0)
            {
                break;
            }

            _end += read;
            _fetched += read;
        }

        return _end >= bytes;
    }

    private static InvalidDataException Damaged(int frame, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"frame {frame} {what}"));
}
