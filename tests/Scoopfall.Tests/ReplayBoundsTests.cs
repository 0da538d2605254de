/*
 * Saves replays with ReplayFile.Save, some out of bounds and some damaged byte by byte afterwards,
 * and checks what ReplayFile.TryLoad says of them; two tests drive ReplayFrameReader directly over
 * bytes in memory. Frame builds the bytes of one frame for both kinds. Save has to write what it
 * is given, so that the refusal is left to the reader. In a file, 17 bytes and 4 more come before
 * a 32-byte SHA-256 hash of all that follows it, so a test that edits the hashed part must write
 * the hash again to get past the checksum message.
 */
using System.Buffers.Binary;
using Scoopfall.Replays;

namespace Scoopfall.Tests;

/// <summary>
/// What a replay may declare, at each bound and one past it, read in the test's own process: a replay at the edge of
/// what the options allow plays, one past it is refused with the message that names what is wrong.
/// </summary>
public sealed class ReplayBoundsTests : IDisposable
{
    /// <summary>
    /// A header within the bounds. The rows below vary it through "with", which makes a copy and
    /// leaves this shared one alone.
    /// </summary>
    private static readonly ReplayHeader Sound = new() { Fps = 60, Width = 540, Height = 960, ContentHash = "c" };
    /// <summary>
    /// The shortest frame there is: flags 0, one sample, sample flags 0. Frame() without arguments
    /// gives the same three bytes.
    /// </summary>
    private static readonly byte[] Plain = [0, 1, 0];
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row gets its own folder and the fixed
    /// file names below do not collide.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("scoopfall-replay-bounds-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each row holds a name for failure messages, the header, the frame bytes, the declared frame
    /// count, and the text a refusal must contain, or null when the replay must load. A frame takes
    /// from 3 bytes to 1 + 4 + 4 + 1 + 64 × 9 = 586, so a hundred million frames need at least
    /// 300,000,000 bytes, past the limit of 268,435,456. Rows about a frame's contents must stay
    /// inside that range, or the header is refused instead: the frame of no sample gets an extra
    /// byte to reach 3.
    /// </summary>
    public static TheoryData<string, ReplayHeader, byte[], int, string?> Replays => new()
    {
        // The header, against --width, --height, --fps, --level and --frames.
        { "the smallest window", Sound with { Width = 200, Height = 200 }, Plain, 1, null },
        { "the largest window", Sound with { Width = 8192, Height = 8192 }, Plain, 1, null },
        { "no window (a headless run)", Sound with { Width = 0, Height = 0 }, Plain, 1, null },
        { "a window one pixel narrow", Sound with { Width = 199 }, Plain, 1, "its header declares a window of 199 × 960; a window is from 200 to 8192" },
        { "a window one pixel too tall", Sound with { Height = 8193 }, Plain, 1, "its header declares a window of 540 × 8193" },
        { "a window of no height", Sound with { Height = 0 }, Plain, 1, "its header declares a window of 540 × 0" },
        { "the window's own rate", Sound with { Fps = -1 }, Plain, 1, null },
        { "the fastest rate", Sound with { Fps = 1000 }, Plain, 1, null },
        { "a rate below the window's own", Sound with { Fps = -2 }, Plain, 1, "its header declares -2 frames a second" },
        { "a rate past --fps", Sound with { Fps = 1001 }, Plain, 1, "its header declares 1001 frames a second; a run has from 0 to 1000" },
        { "a start where progress says", Sound with { StartLevel = 0 }, Plain, 1, null },
        { "a start level below 1", Sound with { StartLevel = -1 }, Plain, 1, "its header declares start level -1" },
        { "no frame", Sound, [], 0, "its header declares 0 frames" },
        { "a hundred million frames", Sound, Plain, 100_000_000, "its header declares 100000000 frames; a replay holds at most 268435456 bytes of frames" },
        { "the longest content hash", Sound with { ContentHash = new string('a', 64) }, Plain, 1, null },
        { "a content hash one byte too long", Sound with { ContentHash = new string('a', 65) }, Plain, 1, "its header's content hash is 65 bytes long; it has at most 64" },
        { "two frames declared in one frame's bytes", Sound, Plain, 2, "its header declares 3 bytes of frames for 2 frames; 2 frames take from 6 to" },
        { "one frame declared in more bytes than a frame takes", Sound, new byte[1 + 4 + 4 + 1 + (64 * 9) + 1], 1, "its header declares 587 bytes of frames for 1 frames; 1 frames take from 3 to 586 bytes" },

        // The frames, as a recording writes them.
        { "a frame of no time", Sound, Frame(delta: 0f), 1, null },
        { "the longest frame", Sound, Frame(delta: 1f / 3f), 1, null },
        { "a frame past the longest", Sound, Frame(delta: 0.34f), 1, "frame 1 lasts 0.34 s; a frame lasts from 0 to 0.333 s" },
        { "a frame of negative time", Sound, Frame(delta: -0.016f), 1, "frame 1 lasts -0.016 s" },
        { "a frame of endless time", Sound, Frame(delta: float.PositiveInfinity), 1, "frame 1 lasts Infinity s" },
        { "the largest screen", Sound, Frame(size: (8192, 8192)), 1, null },
        { "a screen of one pixel", Sound, Frame(size: (1, 1)), 1, null },
        { "a screen of no width", Sound, Frame(size: (0, 960)), 1, "frame 1 sets the screen to 0 × 960; a screen is from 1 to 8192 pixels each way" },
        { "a frame cut inside its screen size", Sound, Frame(size: (540, 960))[..4], 1, "frame 1 is cut short" },
        { "a screen one pixel too tall", Sound, Frame(size: (540, 8193)), 1, "frame 1 sets the screen to 540 × 8193" },
        { "the largest frame", Sound, Frame(delta: 1f / 60f, size: (540, 960), samples: 64, position: (1f, 1f)), 1, null },
        { "a sample each of 64 steps", Sound, Frame(samples: 64), 1, null },
        { "a frame of 65 samples", Sound, Frame(samples: 65), 1, "frame 1 has 65 pointer samples; a frame has from 1 to 64" },
        { "a frame of no sample", Sound, [.. Frame(samples: 0), 0], 1, "frame 1 has 0 pointer samples" },
        { "frame flags no recording writes", Sound, [.. Plain, 0x10, 1, 0], 2, "frame 2 has the flags 16, which no recording writes" },
        { "sample flags no recording writes", Sound, [0, 1, 0x10], 1, "frame 1 has a pointer sample with the flags 16" },
        { "a pointer at a position", Sound, Frame(position: (100.5f, -3f)), 1, null },
        { "a pointer at no position", Sound, Frame(position: (float.NaN, 3f)), 1, "frame 1 has a pointer position that is not a number" },
        { "a pointer off at infinity", Sound, Frame(position: (3f, float.NegativeInfinity)), 1, "frame 1 has a pointer position that is not a number" },
        { "a frame cut inside its position", Sound, Frame(position: (1f, 2f))[..^2], 1, "frame 1 is cut short: the frames end inside it" },
        { "frames that end before their count", Sound, Frame(position: (1f, 2f)), 2, "its frames end after 1 of the 2 frames its header declares" },
        { "a byte after the last frame", Sound, [.. Plain, 0], 1, "its 1 frames take fewer than the 4 bytes its header declares" },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void AReplayWithinTheOptionsBoundsLoadsAndOnePastThemIsRefusedSayingWhat(string name, ReplayHeader header, byte[] frames, int count, string? expected)
    {
        var path = Path.Combine(_folder, "bounds.replay");
        new ReplayFile(header, frames, count, null).Save(path);

        var loaded = ReplayFile.TryLoad(path, out var replay, out var problem);
        // Disposed ahead of the asserts, so a failing one cannot skip it; the ?. covers a refusal
        // that hands out no replay.
        replay?.Dispose();

        if (expected is null)
        {
            Assert.True(loaded, $"{name}: {problem}");
            return;
        }

        Assert.False(loaded, $"{name} loaded");
        // The message must open with the damage prefix as well as hold the row's text, so a
        // failure to read the file at all does not count as the expected refusal.
        Assert.True(problem!.StartsWith("is damaged: ", StringComparison.Ordinal) && problem.Contains(expected, StringComparison.Ordinal), $"{name}: '{expected}' is not in: {problem}");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("levels_completed=3 money=120")]
    public void ASavedReplayLoadsWithItsSummaryOrWithoutOneAndSavingAgainOverItInANewFolderWorks(string? summary)
    {
        // The two folders do not exist yet, so the first Save has to create them. The second must
        // replace the file entirely: nothing of "old" or "old run" may remain, even when the new
        // summary is null.
        var path = Path.Combine(_folder, "new", "folder", "run.replay");
        new ReplayFile(Sound with { ContentHash = "old" }, Plain, 1, "old run").Save(path);
        new ReplayFile(Sound, Plain, 1, summary).Save(path);

        Assert.True(ReplayFile.TryLoad(path, out var replay, out var problem), problem);
        using (replay)
        {
            Assert.Equal((Sound, 1, summary), (replay!.Header, replay.FrameCount, replay.Summary));
        }

        // A Save that left a temporary file beside the replay would fail here.
        Assert.Equal(["run.replay"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    /// <summary>
    /// Files the reader must refuse before it reads their header, and headers whose texts or compressed frames run past
    /// the file; after "rehash" the checksum is made right again, so the reader has to look at the fields themselves.
    /// </summary>
    [Theory]
    [InlineData("no file there", "missing", "cannot be read (Could not find file")]
    [InlineData("a folder", "folder", "cannot be read (Access to the path")]
    [InlineData("the magic line alone", "magic", "is not a replay file (it does not begin as one)")]
    [InlineData("a long file of another kind", "text", "is not a replay file (it does not begin as one)")]
    [InlineData("one byte altered", "flip", "is damaged: its checksum does not match its contents")]
    [InlineData("a summary cut short", "cut rehash", "is damaged: its header's summary is cut short")]
    [InlineData("compressed frames running past the file", "packed 100 rehash", "is damaged: its header declares 100 bytes of compressed frames, and {follow} bytes follow")]
    [InlineData("compressed frames of negative length", "packed -1 rehash", "is damaged: its header declares -1 bytes of compressed frames, and {follow} bytes follow")]
    [InlineData("frames that inflate past their declared bytes", "frames 1 3 rehash", "is damaged: its frames inflate to more than the 3 bytes its header declares")]
    [InlineData("frames that inflate to fewer than declared", "frames 3 9 rehash", "is damaged: its frames end after 2 of the 3 frames its header declares")]
    public void AFileThatIsNoReplayOrHoldsLessThanItDeclaresIsRefusedSayingSo(string name, string damage, string expected)
    {
        var path = Path.Combine(_folder, "raw.replay");
        // A sound file of two frames, 6 bytes before compression, is the starting point; the
        // damage is done to a copy in memory.
        new ReplayFile(Sound, [.. Plain, .. Plain], 2, "levels_completed=1").Save(path);
        var bytes = File.ReadAllBytes(path);
        const int HashAt = 17 + 4;
        const int BodyAt = HashAt + 32;

        // The compressed frames follow the header's numbers, its two texts ("c" and none), its level-start flag, the frame count, the frames' length and their own.
        const int PackedAt = BodyAt + 24 + 2 + 1 + 1 + 12;
        // The first word picks the damage, the next ones are its numbers, and a last word "rehash"
        // asks for a new checksum. PackedAt comes to 93, with three 4-byte numbers just before it:
        // the frame count at 81, the frames' length at 85 and their compressed length at 89.
        var w = damage.Split(' ');
        switch (w[0])
        {
            case "missing":
                // The sound file stays on disk under its own name; the name with .gone is the one
                // that does not exist.
                path += ".gone";
                break;
            case "folder":
                path = _folder;
                break;
            case "magic":
                // Keeps the opening 17 bytes and nothing else; the reader must call this no
                // replay, not fail on a short read.
                bytes = bytes[..17];
                break;
            case "text":
                // Twenty lines of 14 bytes make 280, more than the 93 that come before a replay's
                // frames, so the file is refused for how it begins and not for being short.
                bytes = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"levels\": 3}\n", 20)));
                break;
            case "flip":
                // The file ends with the summary's "1" and a flag byte, so this alters the "="
                // before them. No rehash follows, which leaves the checksum to catch it.
                bytes[^3] ^= 0x40;
                break;
            case "cut":
                // The file ends with the summary and the flag that no hand's path follows.
                bytes = bytes[..^2];
                break;
            case "frames":
                // The file still holds two frames in 6 bytes. Declaring 1 frame in 3 bytes makes
                // the data inflate too far; declaring 3 in 9 makes it run out after the second.
                // Both pairs allow 3 bytes a frame, so the header's range check lets them through
                // to the frames.
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(PackedAt - 12), int.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture));
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(PackedAt - 8), int.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "packed":
                // Alters only the compressed length and leaves the data as it was, so the declared
                // figure disagrees with what is in the file.
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(PackedAt - 4), int.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture));
                break;
        }

        if (w[^1] == "rehash")
        {
            // This has to come after the damage, because the hash covers the body up to its end,
            // wherever a cut has put it.
            System.Security.Cryptography.SHA256.HashData(bytes.AsSpan(BodyAt), bytes.AsSpan(HashAt, 32));
        }

        // False for the missing file and the folder, whose path was changed above: writing would
        // create the first and fail on the second.
        if (path.EndsWith("raw.replay", StringComparison.Ordinal))
        {
            File.WriteAllBytes(path, bytes);
        }

        Assert.False(ReplayFile.TryLoad(path, out _, out var problem), $"{name} loaded");
        // The number of bytes left depends on how far the frames compress, so it is worked out
        // from the file and not fixed in the row.
        expected = expected.Replace("{follow}", (bytes.Length - PackedAt).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Assert.True(problem!.StartsWith(expected, StringComparison.Ordinal), $"{name}: {problem}");
    }

    [Fact]
    public void FramesOverManyBuffersReadInDribsAreDecodedAsWrittenAndNothingPastTheirDeclaredBytesIsRead()
    {
        // These frames come to 166,668 bytes: 3 for each of the 20,000, 4 more for the 6,667 with
        // a length and 8 more for the 10,000 with a position. The assert after the loop makes sure
        // that this still exceeds two of the reader's buffers, so that it has to refill.
        const int Count = 20_000;
        var frames = new List<byte>();
        for (var i = 0; i < Count; i++)
        {
            frames.AddRange(Frame(delta: i % 3 == 0 ? i / 1e5f : null, position: i % 2 == 0 ? (i, -i) : null, sampleFlags: (byte)(i % 5 == 0 ? 1 : 4)));
        }

        Assert.True(frames.Count > 2 * ReplayFrameReader.BufferBytes);
        // The three 0x10 bytes lie beyond the declared length. As frame flags they are refused, so
        // they could not pass for a further frame if the reader went on into them.
        var reader = new ReplayFrameReader(new Dribble([.. frames, 0x10, 0x10, 0x10]), frames.Count);
        for (var i = 0; i < Count; i++)
        {
            Assert.True(reader.TryRead(), $"frame {i + 1}");
            // A frame without a length or a position keeps the last one given. For i = 5 the
            // length is the one written at 3, 3 / 1e5, and x is the one written at 4. Exact float
            // comparison works because the same division produced the value written.
            var expected = (i - (i % 3)) / 1e5f;
            var x = i - (i % 2);
            if (reader.Delta != expected || reader.Samples[0].Position.X != x || reader.Samples[0].WentDown != (i % 5 == 0))
            {
                Assert.Fail($"frame {i + 1}: {reader.Delta} {reader.Samples[0].Position.X} {reader.Samples[0].WentDown}, written {expected} {x} {i % 5 == 0}");
            }
        }

        // No frame is left, and AtDeclaredEnd shows that reading stopped at the declared length.
        Assert.False(reader.TryRead());
        Assert.True(reader.AtDeclaredEnd);
    }

    [Fact]
    public void APlayedFrameGivesItsLengthScreenKeysAndSamplesAndAFrameThatSaysNoLengthKeepsTheOneBefore()
    {
        // The second frame is spelt out because its samples differ, and Frame repeats one sample:
        // flags 0, two samples, then 4 for held without a position, and 2 | 8 for a release with a
        // position, whose eight zero bytes are (0, 0).
        byte[] frames =
        [
            .. Frame(delta: 0.25f, size: (720, 1280), keys: ReplayKeys.Restart, position: (12.5f, 40f), sampleFlags: 1 | 4),
            0, 2, 4, 2 | 8, 0, 0, 0, 0, 0, 0, 0, 0,
        ];
        var reader = new ReplayFrameReader(new MemoryStream(frames), frames.Length);

        Assert.True(reader.TryRead());
        Assert.Equal((0.25f, true, 720, 1280, ReplayKeys.Restart, 1), (reader.Delta, reader.SizeChanged, reader.Width, reader.Height, reader.Keys, reader.SampleCount));
        Assert.Equal((true, false, true, 12.5f, 40f), (reader.Samples[0].WentDown, reader.Samples[0].WentUp, reader.Samples[0].Held, reader.Samples[0].Position.X, reader.Samples[0].Position.Y));

        Assert.True(reader.TryRead());
        // The length carries over from the first frame, but the keys and the size change hold for
        // one frame only.
        Assert.Equal((0.25f, false, ReplayKeys.None, 2), (reader.Delta, reader.SizeChanged, reader.Keys, reader.SampleCount));
        // This sample has no position of its own and keeps the 12.5 of the frame before; the next
        // one brings its own, 0.
        Assert.Equal((false, false, true, 12.5f), (reader.Samples[0].WentDown, reader.Samples[0].WentUp, reader.Samples[0].Held, reader.Samples[0].Position.X));
        Assert.Equal((false, true, false, 0f), (reader.Samples[1].WentDown, reader.Samples[1].WentUp, reader.Samples[1].Held, reader.Samples[1].Position.X));

        Assert.False(reader.TryRead());
        Assert.True(reader.AtDeclaredEnd);
        Assert.Equal(2, reader.FramesRead);
    }

    /// <summary>A stream that gives at most 7 bytes a read, as an inflater may.</summary>
    private sealed class Dribble(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// Reads into a span come through here as well, since MemoryStream routes them to this
        /// overload for a derived class. Fewer bytes than asked for is a legal answer; only 0 means
        /// the end, so the reader has to keep asking.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            ValidateBufferArguments(buffer, offset, count);
            return base.Read(buffer, offset, Math.Min(count, 7));
        }
    }

    /// <summary>One frame as a recording writes it: its length and screen size when they are given, then its samples.</summary>
    private static byte[] Frame(float? delta = null, (int W, int H)? size = null, ReplayKeys keys = ReplayKeys.None, int samples = 1, (float X, float Y)? position = null, byte sampleFlags = 0)
    {
        // Bit 0 says that a length follows and bit 1 a screen size; the keys start at bit 2. A
        // length and a size without keys give 3. Nothing is checked against the bounds, so rows
        // can step past them, but the casts below wrap a size over 65535 or a sample count over
        // 255.
        var bytes = new List<byte> { (byte)((delta is null ? 0 : 1) | (size is null ? 0 : 2) | ((int)keys << 2)) };
        Span<byte> four = stackalloc byte[4];
        if (delta is { } d)
        {
            BinaryPrimitives.WriteSingleLittleEndian(four, d);
            bytes.AddRange(four);
        }

        if (size is { } s)
        {
            // Width and height share the four bytes, two each, low byte first.
            BinaryPrimitives.WriteUInt16LittleEndian(four, (ushort)s.W);
            BinaryPrimitives.WriteUInt16LittleEndian(four[2..], (ushort)s.H);
            bytes.AddRange(four);
        }

        bytes.Add((byte)samples);
        for (var i = 0; i < samples; i++)
        {
            // In a sample's flags 1 is went down, 2 went up and 4 held, while 8, added here, says
            // that two floats follow. Each sample repeats the same flags and position, so it takes
            // 1 byte or 9.
            bytes.Add((byte)(sampleFlags | (position is null ? 0 : 8)));
            if (position is { } p)
            {
                BinaryPrimitives.WriteSingleLittleEndian(four, p.X);
                bytes.AddRange(four);
                BinaryPrimitives.WriteSingleLittleEndian(four, p.Y);
                bytes.AddRange(four);
            }
        }

        return [.. bytes];
    }

    /// <summary>
    /// The hand's path after the summary, damaged in its figures or its samples: refused naming what is wrong, before
    /// anything is allocated for a count out of bounds. "count N" writes another sample count over the path's (with
    /// the checksum made right again); the rest are paths saved as they stand.
    /// </summary>
    [Theory]
    [InlineData("a sound path", "", null)]
    [InlineData("a sample back in time", "back", "is damaged: its track's sample 3 is at 0.5 s")]
    [InlineData("a place that is no number", "nan", "is damaged: its track's sample 2 is at 1 s, at (NaN")]
    [InlineData("negative money", "money", "is damaged: its track declares level index 0, money -5 and 2 s")]
    [InlineData("no sample", "count 0", "is damaged: its track declares 0 samples; a track holds from 1 to 131072")]
    [InlineData("more samples than a track holds", "count 131073", "is damaged: its track declares 131073 samples")]
    [InlineData("samples that inflate past their count", "count 2", "is damaged: its track's samples inflate to more than the 2 it declares")]
    [InlineData("samples that end before their count", "count 4", "is damaged: its track's samples end before the 4 it declares")]
    public void AHandsPathThatNoRunMakesIsRefusedSayingSo(string name, string damage, string? expected)
    {
        var path = Path.Combine(_folder, "track.replay");
        // At most one thing is spoilt at a time: the third time goes back to 0.5, the second place
        // has an X of NaN, or the money is -5. Otherwise the track is sound, with three samples
        // over 2 seconds.
        float[] times = damage == "back" ? [0f, 1f, 0.5f] : [0f, 1f, 2f];
        System.Numerics.Vector3[] places = [new(0f, 1f, 0f), new(damage == "nan" ? float.NaN : 0f, 1f, 1f), new(0f, 1f, 2f)];
        var track = new Tinmarsh.Game.Ghosts.GhostTrack(0, damage == "money" ? -5 : 7, 2f, times, places, [1, 1, 2], 3);
        new ReplayFile(Sound, Plain, 1, "levels_completed=1", track).Save(path);
        if (damage.StartsWith("count", StringComparison.Ordinal))
        {
            // After the summary: the flag, the level index, the money, the seconds, then the count.
            var bytes = File.ReadAllBytes(path);
            // The text searched for is 18 bytes long, so this is the first byte after the summary.
            // The sample count lies 1 + 4 + 8 + 4 = 17 bytes further on.
            var summaryEnd = bytes.AsSpan().IndexOf("levels_completed=1"u8) + 18;
            // The slice skips "count " to reach the number. Three samples remain stored, so 2
            // declares too few and 4 too many, while 0 and 131073 fall just outside the range from
            // 1 to 131072.
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(summaryEnd + 1 + 4 + 8 + 4), int.Parse(damage[6..], System.Globalization.CultureInfo.InvariantCulture));
            // The count is part of the hashed body; with the old hash these rows would get the
            // checksum message instead.
            System.Security.Cryptography.SHA256.HashData(bytes.AsSpan(17 + 4 + 32), bytes.AsSpan(17 + 4, 32));
            File.WriteAllBytes(path, bytes);
        }

        var loaded = ReplayFile.TryLoad(path, out var replay, out var problem);
        // A using block accepts null, so a refusal needs no special case, and a loaded replay is
        // disposed even when an assert throws.
        using (replay)
        {
            if (expected is null)
            {
                Assert.True(loaded, problem);
                Assert.Equal((0, 7L, 2f, 3), (replay!.Track!.LevelIndex, replay.Track.Money, replay.Track.Seconds, replay.Track.Count));
                Assert.Equal(places[2], replay.Track.PositionAt(2));
                return;
            }

            Assert.False(loaded, $"{name} loaded");
            Assert.True(problem!.StartsWith(expected, StringComparison.Ordinal), $"{name}: {problem}");
        }
    }
}
