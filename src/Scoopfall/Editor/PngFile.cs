/*
 * Encodes a raster as a PNG wholly in memory, then hands the finished bytes to AtomicFile in one
 * call. Save compresses the rows before framing them, since Chunk writes each part's length ahead
 * of its data and a table-driven CRC after it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Scoopfall.Editor;

/// <summary>Writes a <see cref="Raster"/> as an 8-bit RGBA PNG, without a window or a native library.</summary>
internal static class PngFile
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Save(Raster raster, string path)
    {
        using var body = new MemoryStream();
        // Disposing the compressor writes out its final bytes, so this scope must end before body
        // is read.
        using (var z = new ZLibStream(body, CompressionLevel.Fastest, leaveOpen: true))
        {
            var rowBytes = raster.Width * 4;
            for (var y = 0; y < raster.Height; y++)
            {
                // Each row opens with its filter type; 0 means unfiltered, so a 2-pixel row takes
                // 1 + 8 bytes.
                z.WriteByte(0);
                z.Write(raster.Pixels, y * rowBytes, rowBytes);
            }
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, raster.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), raster.Height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", body.ToArray());
        Chunk(png, "IEND", []);
        AtomicFile.WriteBytes(path, png.ToArray());
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // The CRC covers type and data, not the length; chaining the calls carries one running
        // value, inverted only at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        png.Write(number);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    /// <summary>
    /// Entry n is byte n after eight shift-and-XOR steps, so Crc needs one lookup per byte.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
