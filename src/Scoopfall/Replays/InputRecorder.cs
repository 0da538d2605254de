using System.Buffers.Binary;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;

namespace Scoopfall.Replays;

/// <summary>
/// Keeps what the player did, frame by frame, compactly: the frame's clamped length when it changes, the screen size
/// when it changes, the keys that change the run, and each step's pointer sample (its position only when it moved).
/// Writing a frame allocates nothing unless a growable buffer has to grow.
/// </summary>
/// <remarks>
/// A frame is <c>flags</c> (1 length follows, 2 screen size follows, 4 P, 8 R), the float length, the two 16-bit
/// sizes, then the number of samples and each sample: <c>flags</c> (1 down, 2 up, 4 held, 8 position follows) and the
/// two float coordinates.
/// </remarks>
public sealed class InputRecorder
{
    /// <summary>A frame's samples: one per step, and a frame has at most this many steps.</summary>
    public const int MaxSamplesPerFrame = 64;

    /// <summary>The largest frame: its flags, length, screen size, sample count and every sample with a position.</summary>
    public const int MaxFrameBytes = 1 + 4 + 4 + 1 + (MaxSamplesPerFrame * 9);

    private readonly bool _growable;
    private readonly int _limit;
    private readonly PointerFrame[] _samples = new PointerFrame[MaxSamplesPerFrame];
    private byte[] _buffer;
    private int _length;
    private int _frame = -1;
    private int _sampleCount;
    private float _frameDelta;
    private int _frameWidth;
    private int _frameHeight;
    private ReplayKeys _frameKeys;
    private ReplayKeys _pendingKeys;
    private float _lastDelta = float.NaN;
    private int _lastWidth = -1;
    private int _lastHeight = -1;
    private System.Numerics.Vector2 _lastPosition = new(float.NaN);

    /// <param name="capacity">Bytes kept from the start; a growable recorder doubles it when full, up to <paramref name="limit"/>; a fixed one stops recording.</param>
    /// <param name="growable">Whether the buffer may grow.</param>
    /// <param name="limit">Most bytes a growable recorder keeps; what a replay may hold unless told.</param>
    public InputRecorder(int capacity, bool growable, int limit = ReplayFile.MaxFramesBytes)
    {
        _buffer = new byte[Math.Max(capacity, MaxFrameBytes)];
        _growable = growable;
        _limit = Math.Clamp(limit, _buffer.Length, ReplayFile.MaxFramesBytes);
    }

    /// <summary>Frames recorded and closed so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The recorder ran out of room (its own, or what a replay may hold): the frames after <see cref="FrameCount"/> were not kept.</summary>
    public bool IsFull { get; private set; }

    /// <summary>Forgets every frame kept so far, keeping the buffer: the next sample starts a recording of its own, as a new recorder's would.</summary>
    public void Restart()
    {
        _length = 0;
        _frame = -1;
        _sampleCount = 0;
        _pendingKeys = ReplayKeys.None;
        _lastDelta = float.NaN;
        _lastWidth = -1;
        _lastHeight = -1;
        _lastPosition = new System.Numerics.Vector2(float.NaN);
        FrameCount = 0;
        IsFull = false;
    }

    /// <summary>Called before the frame in which a key that changes the run takes effect.</summary>
    public void Key(ReplayKeys key) => _pendingKeys |= key;

    /// <summary>Called by the recording pointer with each step's sample, after the source has filled it in.</summary>
    public void OnSample(in PointerFrame frame)
    {
        if (IsFull)
        {
            return;
        }

        if (Time.FrameCount != _frame)
        {
            CloseFrame();
            _frame = Time.FrameCount;
            _frameDelta = Time.UnscaledFrameDeltaTime;
            _frameWidth = Screen.Width;
            _frameHeight = Screen.Height;
            _frameKeys = _pendingKeys;
            _pendingKeys = ReplayKeys.None;
        }

        if (_sampleCount < MaxSamplesPerFrame)
        {
            _samples[_sampleCount++] = frame;
        }
    }

    /// <summary>The frames recorded so far, closing the one in progress; called between frames.</summary>
    public byte[] ToArray()
    {
        CloseFrame();
        return _buffer.AsSpan(0, _length).ToArray();
    }

    private void CloseFrame()
    {
        if (_frame < 0 || _sampleCount == 0)
        {
            return;
        }

        if (_length + MaxFrameBytes > _buffer.Length)
        {
            if (!_growable || _buffer.Length >= _limit)
            {
                IsFull = true;
                _sampleCount = 0;
                return;
            }

            Array.Resize(ref _buffer, Math.Min(_buffer.Length * 2, _limit));
        }

        var span = _buffer.AsSpan();
        var flagsAt = _length++;
        byte flags = 0;
        if (BitConverter.SingleToInt32Bits(_frameDelta) != BitConverter.SingleToInt32Bits(_lastDelta))
        {
            flags |= 1;
            BinaryPrimitives.WriteSingleLittleEndian(span[_length..], _frameDelta);
            _length += 4;
            _lastDelta = _frameDelta;
        }

        if (_frameWidth != _lastWidth || _frameHeight != _lastHeight)
        {
            flags |= 2;
            BinaryPrimitives.WriteUInt16LittleEndian(span[_length..], (ushort)Math.Clamp(_frameWidth, 0, ushort.MaxValue));
            BinaryPrimitives.WriteUInt16LittleEndian(span[(_length + 2)..], (ushort)Math.Clamp(_frameHeight, 0, ushort.MaxValue));
            _length += 4;
            _lastWidth = _frameWidth;
            _lastHeight = _frameHeight;
        }

        flags |= (byte)((byte)_frameKeys << 2);
        span[flagsAt] = flags;
        span[_length++] = (byte)_sampleCount;
        for (var i = 0; i < _sampleCount; i++)
        {
            ref readonly var s = ref _samples[i];
            var sampleFlags = (byte)((s.WentDown ? 1 : 0) | (s.WentUp ? 2 : 0) | (s.Held ? 4 : 0));
            var moved = BitConverter.SingleToInt32Bits(s.Position.X) != BitConverter.SingleToInt32Bits(_lastPosition.X)
                || BitConverter.SingleToInt32Bits(s.Position.Y) != BitConverter.SingleToInt32Bits(_lastPosition.Y);
            if (moved)
            {
                sampleFlags |= 8;
            }

            span[_length++] = sampleFlags;
            if (moved)
            {
                BinaryPrimitives.WriteSingleLittleEndian(span[_length..], s.Position.X);
                BinaryPrimitives.WriteSingleLittleEndian(span[(_length + 4)..], s.Position.Y);
                _length += 8;
                _lastPosition = s.Position;
            }
        }

        _sampleCount = 0;
        FrameCount++;
    }
}
