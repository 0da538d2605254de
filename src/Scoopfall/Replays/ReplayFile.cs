/*
 * Turns a run's settings, encoded input frames and closing figures into one checksummed file, and
 * back. Save builds the whole body in memory first, because its hash goes ahead of it in the file.
 * TryLoad checks magic, version and checksum in that order, and only then parses the body. The
 * body carries no field names, so both methods must handle the same fields in the same order and
 * types.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Scoopfall.Replays;

/// <summary>
/// A recorded run on disk: a magic line, the format version, a SHA-256 of everything after it, then the header, the
/// frames (deflated) and, for a run that ended, the figures its summary line printed.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>
    /// Must change whenever the body layout or the frame encoding of InputRecorder does; otherwise
    /// an old file passes the checksum and is then misread.
    /// </summary>
    public const int Version = 2;

    /// <summary>
    /// These 17 bytes put the version at offset 17, the hash at 21 and the body at 53.
    /// </summary>
    private static readonly byte[] Magic = "SCOOPFALL REPLAY\n"u8.ToArray();

    public ReplayFile(ReplayHeader header, byte[] frames, int frameCount, string? summary)
    {
        Header = header;
        Frames = frames;
        FrameCount = frameCount;
        Summary = summary;
    }

    public ReplayHeader Header { get; }

    /// <summary>The encoded frames (see <see cref="InputRecorder"/>), not compressed.</summary>
    public byte[] Frames { get; }

    /// <summary>
    /// Stored because it cannot be worked out from the byte count: a frame with one sample takes 3
    /// bytes when nothing changed and 19 when length, screen size and position all did.
    /// </summary>
    public int FrameCount { get; }

    /// <summary>The game's figures of the recorded run's summary line (<c>key=value</c> words); null for a run cut short.</summary>
    public string? Summary { get; }

    /// <summary>Writes the file through a temporary file in the same folder, so that a reader never sees half of it.</summary>
    public void Save(string path)
    {
        using var body = new MemoryStream();
        // Disposing the writer before ToArray flushes it, and leaveOpen keeps the stream usable
        // afterwards.
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            var h = Header;
            w.Write(h.Seed);
            w.Write(h.Fps);
            w.Write(h.Headless);
            w.Write(h.Width);
            w.Write(h.Height);
            w.Write(h.ResetProgress);
            w.Write(h.StartLevel);
            w.Write(h.InjectThrowingComponent);
            w.Write(h.Offline);
            w.Write(h.ContentHash);
            w.Write(h.StartPrefs);
            w.Write(FrameCount);
            var packed = Deflate(Frames);
            // The reader needs both lengths: the unpacked one sizes its output buffer, the packed
            // one tells it where the deflated bytes end.
            w.Write(Frames.Length);
            w.Write(packed.Length);
            w.Write(packed);
            // The flag keeps a null summary apart from an empty one; a string follows in either
            // case, so the reader can read one unconditionally.
            w.Write(Summary is not null);
            w.Write(Summary ?? string.Empty);
        }

        var bytes = body.ToArray();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            file.Write(Magic);
            file.Write(BitConverter.GetBytes(Version));
            file.Write(SHA256.HashData(bytes));
            file.Write(bytes);
            // Forces the data to disk before the rename, so the final name is not given to
            // contents that are still only cached.
            file.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Reads a replay; a file that is not one, is damaged or is of another version gets a message that says so.</summary>
    public static bool TryLoad(string path, out ReplayFile? replay, out string? problem)
    {
        replay = null;
        byte[] all;
        try
        {
            all = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({ex.Message.TrimEnd('.')})";
            return false;
        }

        // The length test comes first: with at least 53 bytes present, the fixed offsets used
        // below stay in range.
        if (all.Length < Magic.Length + 4 + 32 || !all.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            problem = "is not a replay file (it does not begin as one)";
            return false;
        }

        var version = BitConverter.ToInt32(all, Magic.Length);
        // Tested before the checksum, so a file from another version is reported as such and its
        // body is never parsed.
        if (version != Version)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"is of replay format version {version}; this program reads version {Version}");
            return false;
        }

        var bodyStart = Magic.Length + 4 + 32;
        var body = all.AsSpan(bodyStart);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(all.AsSpan(Magic.Length + 4, 32)))
        {
            problem = "is damaged: its checksum does not match its contents (cut short or altered)";
            return false;
        }

        try
        {
            using var r = new BinaryReader(new MemoryStream(all, bodyStart, all.Length - bodyStart), Encoding.UTF8);
            var header = new ReplayHeader
            {
                Seed = r.ReadInt32(),
                Fps = r.ReadInt32(),
                Headless = r.ReadBoolean(),
                Width = r.ReadInt32(),
                Height = r.ReadInt32(),
                ResetProgress = r.ReadBoolean(),
                StartLevel = r.ReadInt32(),
                InjectThrowingComponent = r.ReadBoolean(),
                Offline = r.ReadBoolean(),
                ContentHash = r.ReadString(),
                StartPrefs = r.ReadString(),
            };
            var frameCount = r.ReadInt32();
            var length = r.ReadInt32();
            var packed = r.ReadBytes(r.ReadInt32());
            var frames = Inflate(packed, length);
            var hasSummary = r.ReadBoolean();
            var summary = r.ReadString();
            // Assigned only after every read has succeeded, so replay stays null on each failing
            // path.
            replay = new ReplayFile(header, frames, frameCount, hasSummary ? summary : null);
            problem = null;
            return true;
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or IOException or ArgumentException or OverflowException)
        {
            problem = $"is damaged: {ex.Message.TrimEnd('.')}";
            return false;
        }
    }

    private static byte[] Deflate(byte[] data)
    {
        using var output = new MemoryStream();
        // The last compressed block is written on dispose, so this must close before output is
        // read.
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(data);
        }

        return output.ToArray();
    }

    private static byte[] Inflate(byte[] packed, int length)
    {
        // TryLoad catches this as an ArgumentException, and the EndOfStreamException that
        // ReadExactly throws when the data unpacks to fewer bytes than length; both become a
        // "damaged" message.
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var data = new byte[length];
        using var inflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        inflate.ReadExactly(data);
        return data;
    }
}
