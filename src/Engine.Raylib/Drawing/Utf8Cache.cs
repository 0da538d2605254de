using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// NUL-terminated UTF-8 copies of the strings drawn as text, in native memory that raylib reads directly.
/// Slots are keyed by the string's identity: a label whose text did not change hits its slot every frame and
/// costs nothing; a new string is encoded into the slot's buffer, which only grows. No managed allocation.
/// </summary>
public sealed unsafe class Utf8Cache : IDisposable
{
    private const int SlotCount = 512;

    private readonly string?[] _keys = new string?[SlotCount];
    private readonly nint[] _buffers = new nint[SlotCount];
    private readonly int[] _capacities = new int[SlotCount];

    /// <summary>The text as a NUL-terminated UTF-8 string, valid until the next call that lands in the same slot.</summary>
    public byte* Get(string text)
    {
        var slot = RuntimeHelpers.GetHashCode(text) & (SlotCount - 1);
        if (ReferenceEquals(_keys[slot], text))
        {
            return (byte*)_buffers[slot];
        }

        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_capacities[slot] < needed)
        {
            var capacity = Math.Max(needed, 32);
            _buffers[slot] = (nint)NativeMemory.Realloc((void*)_buffers[slot], (nuint)capacity);
            _capacities[slot] = capacity;
        }

        var buffer = (byte*)_buffers[slot];
        var written = Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, _capacities[slot] - 1));
        buffer[written] = 0;
        _keys[slot] = text;
        return buffer;
    }

    public void Dispose()
    {
        for (var i = 0; i < SlotCount; i++)
        {
            NativeMemory.Free((void*)_buffers[i]);
            _buffers[i] = 0;
            _capacities[i] = 0;
            _keys[i] = null;
        }
    }
}
