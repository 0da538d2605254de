using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Tinmarsh.Game.Ghosts;

namespace Scoopfall.Replays;

/// <summary>
/// A recorded run on disk: a magic line, the format version, a SHA-256 of everything after it, then the header, the
/// frames (deflated) and, for a run that ended, the figures its summary line printed. A file is read as a stream:
/// its checksum in blocks, its frames decoded one at a time to check them and again as they play, so that what a
/// replay holds in memory stays under <see cref="MemoryBoundBytes"/> whatever it declares. What it may declare has
/// the bounds of the options it stands for: 1 to <see cref="int.MaxValue"/> frames (<c>--frames</c>), a window of
/// 200 to 8192 pixels each way (<c>--width</c>, <c>--height</c>), 0 to 1000 frames a second (<c>--fps</c>), and per
/// frame a length from 0 to 1/3 s and 1 to 64 pointer samples. From version 3 a file may end with the path of the hand
/// over one completed level of the run (<see cref="Track"/>), which a ghost replays: at most
/// <see cref="GhostTrack.MaxSamples"/> samples, each seconds into the run, a position and a chain length.
/// </summary>
public sealed class ReplayFile : IDisposable
{
    public const int Version = 3;

    /// <summary>The version before the hand's path was kept; still read, as a replay without a track.</summary>
    public const int TracklessVersion = 2;

    /// <summary>A track's sample: seconds, the position's three floats, the chain length.</summary>
    private const int TrackSampleBytes = 4 + 12 + 2;

    /// <summary>
    /// What a replay read from a file keeps in memory at most: its header's text (the start prefs, the content hash,
    /// the summary), the frame reader's buffer, the inflater's window and the file's buffers.
    /// </summary>
    public const int MemoryBoundBytes = 4 << 20;

    /// <summary>
    /// Most bytes of frames a replay holds, inflated: some 90 hours of play at 60 frames a second. A recording stops
    /// keeping frames there, and a file that declares more is refused before anything is inflated.
    /// </summary>
    public const int MaxFramesBytes = 256 << 20;

    /// <summary>The longest prefs file a replay starts from (UTF-8 bytes); the game's own is a few hundred.</summary>
    public const int MaxStartPrefsBytes = 1 << 20;

    /// <summary>The content hash is a hex SHA-256.</summary>
    public const int MaxContentHashBytes = 64;

    /// <summary>The summary's figures are a line of a few hundred characters.</summary>
    public const int MaxSummaryBytes = 4096;

    /// <summary>The smallest frame: its flags, one sample count, one sample's flags.</summary>
    private const int MinFrameBytes = 3;

    private const int BlockBytes = 1 << 16;

    /// <summary>
    /// These 17 bytes put the version at offset 17, the hash at 21 and the body at 53.
    /// </summary>
    private static readonly byte[] Magic = "SCOOPFALL REPLAY\n"u8.ToArray();

    private readonly byte[]? _frames;
    private readonly FileStream? _file;
    private readonly long _packedAt;
    private readonly int _packedLength;
    private readonly int _framesLength;

    /// <summary>A replay made in memory, to be saved.</summary>
    public ReplayFile(ReplayHeader header, byte[] frames, int frameCount, string? summary, GhostTrack? track = null)
    {
        Header = header;
        _frames = frames;
        _framesLength = frames.Length;
        FrameCount = frameCount;
        Summary = summary;
        Track = track;
    }

    private ReplayFile(ReplayHeader header, int frameCount, string? summary, GhostTrack? track, FileStream file, long packedAt, int packedLength, int framesLength)
    {
        Header = header;
        FrameCount = frameCount;
        Summary = summary;
        Track = track;
        _file = file;
        _packedAt = packedAt;
        _packedLength = packedLength;
        _framesLength = framesLength;
    }

    public ReplayHeader Header { get; }

    /// <summary>
    /// Stored because it cannot be worked out from the byte count: a frame with one sample takes 3
    /// bytes when nothing changed and 19 when length, screen size and position all did.
    /// </summary>
    public int FrameCount { get; }

    /// <summary>The game's figures of the recorded run's summary line (<c>key=value</c> words); null for a run cut short.</summary>
    public string? Summary { get; }

    /// <summary>The hand's path over the first level the recorded run completed; null when it completed none.</summary>
    public GhostTrack? Track { get; }

    /// <summary>A reader of the frames from the first, inflated as they are read.</summary>
    internal ReplayFrameReader OpenFrames() => new(OpenInflated(), _framesLength);

    /// <summary>Closes the file a loaded replay reads its frames from.</summary>
    public void Dispose() => _file?.Dispose();

    private Stream OpenInflated() => _file is null
        ? new MemoryStream(_frames!, writable: false)
        : new DeflateStream(new FileSlice(_file.SafeFileHandle, _packedAt, _packedLength), CompressionMode.Decompress);

    /// <summary>Writes the file through a temporary file in the same folder, so that a reader never sees half of it.</summary>
    public void Save(string path)
    {
        using var body = new MemoryStream();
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
            w.Write(h.FromLevelStart);
            w.Write(FrameCount);
            var frames = _frames ?? throw new InvalidOperationException("A replay read from a file is played, not saved again.");
            var packed = Deflate(frames);
            w.Write(frames.Length);
            w.Write(packed.Length);
            w.Write(packed);
            w.Write(Summary is not null);
            w.Write(Summary ?? string.Empty);
            w.Write(Track is not null);
            if (Track is { } track)
            {
                w.Write(track.LevelIndex);
                w.Write(track.Money);
                w.Write(track.Seconds);
                w.Write(track.Count);
                var samples = Deflate(TrackBytes(track));
                w.Write(samples.Length);
                w.Write(samples);
            }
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
            file.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// Reads a replay; a file that is not one, is damaged, is of another version or declares what no recording holds
    /// gets a message that says so, naming the field. The replay returned keeps the file open to play its frames from.
    /// </summary>
    public static bool TryLoad(string path, out ReplayFile? replay, out string? problem)
    {
        replay = null;
        FileStream? file = null;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 4096);
            problem = Read(file, out replay);
            if (replay is not null)
            {
                file = null;
            }

            return replay is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({ex.Message.TrimEnd('.')})";
            return false;
        }
        finally
        {
            file?.Dispose();
        }
    }

    private static string? Read(FileStream file, out ReplayFile? replay)
    {
        replay = null;
        var start = new byte[Magic.Length + 4 + 32];
        if (file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < start.Length || !start.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            return "is not a replay file (it does not begin as one)";
        }

        var version = BitConverter.ToInt32(start, Magic.Length);
        if (version != Version && version != TracklessVersion)
        {
            return string.Create(CultureInfo.InvariantCulture, $"is of replay format version {version}; this program reads versions {TracklessVersion} and {Version}");
        }

        if (!file.CanSeek)
        {
            return "is not a file on disk (a pipe or a device); save it to a file and play that";
        }

        var bodyStart = file.Position;
        using (var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
        {
            var block = new byte[BlockBytes];
            int read;
            while ((read = file.Read(block)) > 0)
            {
                hash.AppendData(block, 0, read);
            }

            if (!hash.GetHashAndReset().AsSpan().SequenceEqual(start.AsSpan(Magic.Length + 4, 32)))
            {
                return "is damaged: its checksum does not match its contents (cut short or altered)";
            }
        }

        file.Position = bodyStart;
        try
        {
            using var r = new BinaryReader(file, Encoding.UTF8, leaveOpen: true);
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
                ContentHash = ReadText(r, "content hash", MaxContentHashBytes),
                StartPrefs = ReadText(r, "start prefs", MaxStartPrefsBytes),
            };
            if (version >= Version)
            {
                header = header with { FromLevelStart = r.ReadBoolean() };
            }

            var frameCount = r.ReadInt32();
            var length = r.ReadInt32();
            var packedLength = r.ReadInt32();
            if (CheckHeader(header, frameCount, length) is { } wrong)
            {
                return "is damaged: " + wrong;
            }

            var packedAt = file.Position;
            if (packedLength < 0 || packedLength > file.Length - packedAt)
            {
                return string.Create(CultureInfo.InvariantCulture, $"is damaged: its header declares {packedLength} bytes of compressed frames, and {file.Length - packedAt} bytes follow");
            }

            file.Position = packedAt + packedLength;
            var hasSummary = r.ReadBoolean();
            var summary = ReadText(r, "summary", MaxSummaryBytes);
            var track = version >= Version && r.ReadBoolean() ? ReadTrack(r, file) : null;
            var loaded = new ReplayFile(header, frameCount, hasSummary ? summary : null, track, file, packedAt, packedLength, length);
            if (CheckFrames(loaded) is { } bad)
            {
                return "is damaged: " + bad;
            }

            replay = loaded;
            return null;
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or IOException or ArgumentException or OverflowException)
        {
            return $"is damaged: {ex.Message.TrimEnd('.')}";
        }
    }

    /// <summary>What the header declares, against the options' bounds; null when all is within them.</summary>
    private static string? CheckHeader(ReplayHeader h, int frameCount, int length)
    {
        if (frameCount < 1)
        {
            return string.Create(CultureInfo.InvariantCulture, $"its header declares {frameCount} frames; a replay holds from 1 to {int.MaxValue} frames, as --frames counts them (a run stopped before its first frame has nothing to play)");
        }

        var least = (long)frameCount * MinFrameBytes;
        var most = Math.Min((long)frameCount * InputRecorder.MaxFrameBytes, MaxFramesBytes);
        if (length < least || length > most)
        {
            return least > MaxFramesBytes
                ? string.Create(CultureInfo.InvariantCulture, $"its header declares {frameCount} frames; a replay holds at most {MaxFramesBytes} bytes of frames, at least {MinFrameBytes} a frame")
                : string.Create(CultureInfo.InvariantCulture, $"its header declares {length} bytes of frames for {frameCount} frames; {frameCount} frames take from {least} to {most} bytes (at most {MaxFramesBytes} in a replay)");
        }

        if (h.Width != 0 || h.Height != 0)
        {
            if (h.Width is < OptionsParser.MinWindowSize or > OptionsParser.MaxWindowSize || h.Height is < OptionsParser.MinWindowSize or > OptionsParser.MaxWindowSize)
            {
                return string.Create(CultureInfo.InvariantCulture, $"its header declares a window of {h.Width} × {h.Height}; a window is from {OptionsParser.MinWindowSize} to {OptionsParser.MaxWindowSize} pixels each way, as --width and --height allow");
            }
        }

        if (h.Fps is < -1 or > OptionsParser.MaxFps)
        {
            return string.Create(CultureInfo.InvariantCulture, $"its header declares {h.Fps} frames a second; a run has from 0 to {OptionsParser.MaxFps}, as --fps allows, or -1 for the window's own rate");
        }

        if (h.StartLevel < 0)
        {
            return string.Create(CultureInfo.InvariantCulture, $"its header declares start level {h.StartLevel}; a run starts at level 1 or above, as --level allows, or 0 where its progress says");
        }

        return null;
    }

    /// <summary>Decodes every frame once, keeping none: each must be one a recording writes, and they must fill exactly the bytes and the count declared.</summary>
    private static string? CheckFrames(ReplayFile replay)
    {
        using var inflated = replay.OpenInflated();
        var reader = new ReplayFrameReader(inflated, replay._framesLength);
        while (reader.FramesRead < replay.FrameCount && reader.TryRead())
        {
        }

        if (reader.FramesRead < replay.FrameCount)
        {
            return string.Create(CultureInfo.InvariantCulture, $"its frames end after {reader.FramesRead} of the {replay.FrameCount} frames its header declares");
        }

        if (!reader.AtDeclaredEnd)
        {
            return string.Create(CultureInfo.InvariantCulture, $"its {replay.FrameCount} frames take fewer than the {replay._framesLength} bytes its header declares");
        }

        Span<byte> more = stackalloc byte[1];
        if (inflated.Read(more) != 0)
        {
            return string.Create(CultureInfo.InvariantCulture, $"its frames inflate to more than the {replay._framesLength} bytes its header declares");
        }

        return null;
    }

    /// <summary>A length-prefixed UTF-8 text of at most <paramref name="maxBytes"/>, refused before anything is allocated for a longer one.</summary>
    private static string ReadText(BinaryReader r, string field, int maxBytes)
    {
        var bytes = r.Read7BitEncodedInt();
        if (bytes < 0 || bytes > maxBytes)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"its header's {field} is {bytes} bytes long; it has at most {maxBytes}"));
        }

        var text = r.ReadBytes(bytes);
        if (text.Length < bytes)
        {
            throw new EndOfStreamException($"its header's {field} is cut short");
        }

        return Encoding.UTF8.GetString(text);
    }

    private static byte[] TrackBytes(GhostTrack track)
    {
        var bytes = new byte[track.Count * TrackSampleBytes];
        var span = bytes.AsSpan();
        for (var i = 0; i < track.Count; i++)
        {
            var at = span[(i * TrackSampleBytes)..];
            var p = track.PositionAt(i);
            BinaryPrimitives.WriteSingleLittleEndian(at, track.TimeAt(i));
            BinaryPrimitives.WriteSingleLittleEndian(at[4..], p.X);
            BinaryPrimitives.WriteSingleLittleEndian(at[8..], p.Y);
            BinaryPrimitives.WriteSingleLittleEndian(at[12..], p.Z);
            BinaryPrimitives.WriteUInt16LittleEndian(at[16..], (ushort)track.ChainAt(i));
        }

        return bytes;
    }

    /// <summary>The track after the summary: its figures, checked before anything is allocated for its samples, then the samples, each checked.</summary>
    private static GhostTrack ReadTrack(BinaryReader r, FileStream file)
    {
        var level = r.ReadInt32();
        var money = r.ReadInt64();
        var seconds = r.ReadSingle();
        var count = r.ReadInt32();
        var packed = r.ReadInt32();
        if (level < 0 || money < 0 || !float.IsFinite(seconds) || seconds < 0f)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"its track declares level index {level}, money {money} and {seconds} s; a completed run has a level index and money of 0 or more and a time of 0 s or more"));
        }

        if (count is < 1 or > GhostTrack.MaxSamples)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"its track declares {count} samples; a track holds from 1 to {GhostTrack.MaxSamples}"));
        }

        if (packed < 0 || packed > file.Length - file.Position)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"its track declares {packed} bytes of compressed samples, and {file.Length - file.Position} bytes follow"));
        }

        var bytes = new byte[count * TrackSampleBytes];
        using (var inflate = new DeflateStream(new FileSlice(file.SafeFileHandle, file.Position, packed), CompressionMode.Decompress))
        {
            if (inflate.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) < bytes.Length)
            {
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"its track's samples end before the {count} it declares"));
            }

            Span<byte> more = stackalloc byte[1];
            if (inflate.Read(more) != 0)
            {
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"its track's samples inflate to more than the {count} it declares"));
            }
        }

        var times = new float[count];
        var positions = new Vector3[count];
        var chains = new ushort[count];
        var last = 0f;
        for (var i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> at = bytes.AsSpan(i * TrackSampleBytes, TrackSampleBytes);
            var time = BinaryPrimitives.ReadSingleLittleEndian(at);
            var p = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(at[4..]), BinaryPrimitives.ReadSingleLittleEndian(at[8..]), BinaryPrimitives.ReadSingleLittleEndian(at[12..]));
            if (!float.IsFinite(time) || time < last || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"its track's sample {i + 1} is at {time} s, at ({p.X}, {p.Y}, {p.Z}); samples are finite and never go back in time"));
            }

            last = time;
            times[i] = time;
            positions[i] = p;
            chains[i] = BinaryPrimitives.ReadUInt16LittleEndian(at[16..]);
        }

        file.Position += packed;
        return new GhostTrack(level, money, seconds, times, positions, chains, count);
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
}
