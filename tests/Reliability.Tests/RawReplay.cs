using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// A replay file field by field, written as it stands: the counts and lengths in its header need not agree with
/// its frames, so that a test can write what a damaged or hostile file holds. The checksum is always right, so the
/// reader has to look at the fields themselves.
/// </summary>
public sealed record RawReplay
{
    public int Fps { get; init; } = 60;

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public int StartLevel { get; init; }

    public string ContentHash { get; init; } = string.Empty;

    public int FrameCount { get; init; }

    /// <summary>The inflated length the header declares.</summary>
    public int Length { get; init; }

    /// <summary>The compressed frames as stored.</summary>
    public byte[] Packed { get; init; } = [];

    /// <summary>Frames of <paramref name="count"/> sixtieths of a second, each with one sample: up, where the pointer was.</summary>
    public static RawReplay Of(string contentHash, int count)
    {
        var frames = new MemoryStream();
        frames.Write(Frame(1f / 60f));
        for (var i = 1; i < count; i++)
        {
            frames.Write([0, 1, 0]);
        }

        return new RawReplay { ContentHash = contentHash }.WithFrames(frames.ToArray(), count);
    }

    /// <summary>The first frame's bytes: its length and the screen size follow its flags, then <paramref name="samples"/> samples.</summary>
    public static byte[] Frame(float delta, int samples = 1)
    {
        var frame = new byte[1 + 4 + 4 + 1 + samples];
        frame[0] = 3;
        BinaryPrimitives.WriteSingleLittleEndian(frame.AsSpan(1), delta);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(5), 540);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(7), 960);
        frame[9] = (byte)samples;
        return frame;
    }

    /// <summary>These frames, declared as they are.</summary>
    public RawReplay WithFrames(byte[] frames, int count) => this with { FrameCount = count, Length = frames.Length, Packed = Deflate(frames) };

    public static byte[] Deflate(byte[] data)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(data);
        }

        return output.ToArray();
    }

    public void Save(string path)
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(7);
            w.Write(Fps);
            w.Write(true);
            w.Write(Width);
            w.Write(Height);
            w.Write(false);
            w.Write(StartLevel);
            w.Write(false);
            w.Write(false);
            w.Write(ContentHash);
            w.Write(string.Empty);
            w.Write(FrameCount);
            w.Write(Length);
            w.Write(Packed.Length);
            w.Write(Packed);
            w.Write(false);
            w.Write(string.Empty);
        }

        var bytes = body.ToArray();
        using var file = File.Create(path);
        file.Write("SCOOPFALL REPLAY\n"u8);
        file.Write(BitConverter.GetBytes(2));
        file.Write(SHA256.HashData(bytes));
        file.Write(bytes);
    }
}
