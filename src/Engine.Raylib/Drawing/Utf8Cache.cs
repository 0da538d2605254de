using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// UTF-8 copies of the text drawn, in native memory that raylib reads directly, one line per NUL-terminated run.
/// Slots are keyed by the owner's identity and its text version: a label whose text did not change hits its
/// slot every frame and costs nothing; changed text is encoded into the slot's buffer, which only grows.
/// No managed allocation either way.
/// </summary>
internal sealed unsafe class Utf8Cache : IDisposable
{
    private const int SlotCount = 512;

    private readonly object?[] _owners = new object?[SlotCount];
    private readonly int[] _versions = new int[SlotCount];
    private readonly int[] _lineCounts = new int[SlotCount];
    private readonly nint[] _buffers = new nint[SlotCount];
    private readonly int[] _capacities = new int[SlotCount];

    /// <summary>
    /// The text of <paramref name="owner"/> at <paramref name="version"/>: its lines ('\n' splits them) as
    /// consecutive NUL-terminated UTF-8 strings. Valid until the next call that lands in the same slot.
    /// </summary>
    public byte* Get(object owner, int version, ReadOnlySpan<char> text, out int lineCount)
    {
        var slot = RuntimeHelpers.GetHashCode(owner) & (SlotCount - 1);
        if (ReferenceEquals(_owners[slot], owner) && _versions[slot] == version)
        {
            lineCount = _lineCounts[slot];
            return (byte*)_buffers[slot];
        }

        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_capacities[slot] < needed)
        {
            var capacity = Math.Max(needed, 64);
            _buffers[slot] = (nint)NativeMemory.Realloc((void*)_buffers[slot], (nuint)capacity);
            _capacities[slot] = capacity;
        }

        var buffer = (byte*)_buffers[slot];
        var written = Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, _capacities[slot] - 1));
        buffer[written] = 0;
        lineCount = 1;
        for (var i = 0; i < written; i++)
        {
            if (buffer[i] == (byte)'\n')
            {
                buffer[i] = 0;
                lineCount++;
            }
        }

        _owners[slot] = owner;
        _versions[slot] = version;
        _lineCounts[slot] = lineCount;
        return buffer;
    }

    /// <summary>The line after <paramref name="line"/> in a buffer from <see cref="Get"/>.</summary>
    public static byte* NextLine(byte* line)
    {
        while (*line != 0)
        {
            line++;
        }

        return line + 1;
    }

    public void Dispose()
    {
        for (var i = 0; i < SlotCount; i++)
        {
            NativeMemory.Free((void*)_buffers[i]);
            _buffers[i] = 0;
            _capacities[i] = 0;
            _owners[i] = null;
        }
    }
}
