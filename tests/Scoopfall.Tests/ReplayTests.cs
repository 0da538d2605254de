/*
 * Checks that a recorded run survives saving, loading and replaying, and that a replay the game
 * cannot use is refused with a clear message. In the main test an InputRecorder takes down what
 * happens in one headless host, ReplayFile carries it through the disk, and a ReplayPlayer then
 * serves a second host as both clock and input source. Watch puts a Watcher into each of the two
 * hosts, and the lines they write are compared. The other tests alter, enlarge or mislabel a file
 * and look at what TryLoad or GameRunner.Run answers. The files lie in a temporary folder that
 * Dispose deletes.
 */
using System.Globalization;
using Scoopfall.Replays;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;

namespace Scoopfall.Tests;

public sealed class ReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("scoopfall-replay-tests-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void WhatARunRecordsPlaysBackStepByStepWithItsFrameLengthsScreenSizesAndKeys()
    {
        // Lengths below, at and above the step limit of 1/60 s that Watch sets, so that some
        // frames run as one step and others are split: 0.25 s gives 0.25 * 60 = 15 steps.
        float[] deltas = [1f / 60f, 1f / 60f, 0.25f, 1f / 144f, 1f / 144f, 0.05f, 1f / 30f];
        var recorder = new InputRecorder(64, growable: true);
        List<string> recorded;
        using (var host = new HeadlessHost())
        {
            recorded = Watch();
            host.Clock = new ListClock(deltas);
            // The recorder sits between the host's pointer and the game, so it takes down what the
            // game is given. Keys do not pass through the pointer and are handed to the recorder
            // directly in the loop below.
            host.InputSource = new RecordingPointer(host.Pointer, recorder);
            for (var frame = 0; frame < deltas.Length; frame++)
            {
                switch (frame)
                {
                    case 1:
                        host.Pointer.Press(100.25f, 700f);
                        break;
                    case 2:
                        recorder.Key(ReplayKeys.Pause);
                        host.Pointer.MoveBy(33.5f, 0f);
                        break;
                    case 4:
                        host.SetScreenSize(720, 1280);
                        recorder.Key(ReplayKeys.Restart);
                        break;
                    case 5:
                        host.Pointer.Release();
                        break;
                }

                host.Step();
            }
        }

        // The hash "c" belongs to no real content. TryLoad accepts it all the same, because the
        // content is compared when GameRunner.Run plays a replay, not when the file is read.
        var replay = new ReplayFile(new ReplayHeader { ContentHash = "c" }, recorder.ToArray(), recorder.FrameCount, "levels_completed=0");
        var path = Path.Combine(_folder, "run.replay");
        replay.Save(path);
        Assert.True(ReplayFile.TryLoad(path, out var loaded, out var problem), problem);
        Assert.Equal(replay.Header, loaded!.Header);
        Assert.Equal(deltas.Length, loaded.FrameCount);

        var keys = new List<string>();
        using (var host = new HeadlessHost())
        {
            var replayed = Watch();
            // The callbacks run before the coming frame is counted, hence the + 1: the pause key
            // recorded in pass 2 of the loop is heard while FrameCount is 2 and is noted as P@3.
            var player = new ReplayPlayer(loaded, () => keys.Add($"P@{Time.FrameCount + 1}"), () => keys.Add($"R@{Time.FrameCount + 1}"));
            host.Clock = player;
            host.InputSource = player;
            host.Step(deltas.Length);

            Assert.Equal(recorded, replayed);
            // Both counts at zero mean that the replay asked for exactly as many pointer samples
            // as were recorded. A different split into steps would leave some over or run short.
            Assert.Equal((0, 0), (player.MissingSamples, player.UnusedSamples));
        }

        // The long frames ran as 15, 3 and 2 steps, the press showed in the first step of its frame only, the keys came before their frames.
        Assert.Equal(1 + 1 + 15 + 1 + 1 + 3 + 2, recorded.Count);
        Assert.Contains("2 0.0167 down 100.25 540", recorded);
        Assert.Equal(["P@3", "R@5"], keys);
        // The pointer was pressed at 100.25 and moved by 33.5, which gives 133.75. The width is
        // 720 because the screen size changed one frame earlier.
        Assert.Contains("6 0.0167 up 133.75 720", recorded);
    }

    [Fact]
    public void AFileOfAnotherFormatVersionOrNotAReplayIsRefusedSayingSo()
    {
        var path = Path.Combine(_folder, "v.replay");
        new ReplayFile(new ReplayHeader(), [], 0, null).Save(path);
        var bytes = File.ReadAllBytes(path);
        // The byte right after the 17 characters of the opening text is the one reported as the
        // format version.
        bytes["SCOOPFALL REPLAY\n".Length] = 9;
        File.WriteAllBytes(path, bytes);
        Assert.False(ReplayFile.TryLoad(path, out _, out var problem));
        Assert.Contains("version 9", problem, StringComparison.Ordinal);

        File.WriteAllText(path, "{\"levels\": 3}");
        Assert.False(ReplayFile.TryLoad(path, out _, out problem));
        Assert.Contains("not a replay file", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ALongReplayIsCheckedAndPlayedWithinItsMemoryBoundReadAsItGoes()
    {
        // Some 11 million frames: 32 MB of them inflated, far more than the bound.
        const int Count = (32 << 20) / 3;
        // The first frame is a recorded one, and each later frame takes three bytes, 0, 1, 0. The
        // array must hold exactly Count frames, since Count is what the file is told.
        var frames = new byte[(OneFrame().Length) + ((Count - 1) * 3)];
        OneFrame().CopyTo(frames, 0);
        for (var i = OneFrame().Length; i < frames.Length; i += 3)
        {
            frames[i + 1] = 1;
        }

        var path = Path.Combine(_folder, "long.replay");
        new ReplayFile(new ReplayHeader { ContentHash = "c" }, frames, Count, null).Save(path);
        frames = null;

        // Taken after the big array is built and saved, so that loading and playing alone are
        // measured. The counter adds up what this thread allocates, whether collected since or
        // not, which makes the bound one on the total and not on the peak.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(ReplayFile.TryLoad(path, out var loaded, out var problem), problem);
        using (loaded)
        {
            var player = new ReplayPlayer(loaded!, static () => { }, static () => { });
            for (var i = 0; i < 1000; i++)
            {
                player.NextDelta();
            }

            Assert.Equal(1000, player.FramesPlayed);
        }

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, ReplayFile.MemoryBoundBytes);
    }

    [Fact]
    public void AReplayOfOtherContentIsRefusedWithOneMessageNamingTheFileAndExitStatus2()
    {
        var path = Path.Combine(_folder, "other.replay");
        new ReplayFile(new ReplayHeader { ContentHash = "0123456789abcdef0123" }, OneFrame(), 1, null).Save(path);
        var error = new StringWriter(CultureInfo.InvariantCulture);
        var before = Console.Error;
        // Console.Error belongs to the whole process, so the finally block puts the former writer
        // back even when the run throws or the assertion fails.
        Console.SetError(error);
        try
        {
            Assert.Equal(2, GameRunner.Run(new GameOptions { Headless = true, Replay = path }));
        }
        finally
        {
            Console.SetError(before);
        }

        var message = error.ToString().Trim();
        // Trim has taken off the closing line break, so a break still found here would mean a
        // second line.
        Assert.DoesNotContain('\n', message);
        Assert.Contains(path, message, StringComparison.Ordinal);
        Assert.Contains("other content (content hash 0123456789ab", message, StringComparison.Ordinal);
    }

    /// <summary>A frame as the recorder writes it: its length and screen size, and one pointer sample, up, where it was.</summary>
    private static byte[] OneFrame()
    {
        var recorder = new InputRecorder(64, growable: true);
        using (var host = new HeadlessHost())
        {
            host.InputSource = new RecordingPointer(host.Pointer, recorder);
            host.Step();
        }

        return recorder.ToArray();
    }

    /// <summary>
    /// Must be called once the host exists and before its first step. It sets the same step limit
    /// for both runs, without which their lists could not match, and returns a list that fills
    /// while the host steps.
    /// </summary>
    private static List<string> Watch()
    {
        Time.MaximumStepTime = 1f / 60f;
        var seen = new List<string>();
        new GameObject("Watcher").AddComponent<Watcher>().Seen = seen;
        return seen;
    }

    private sealed class ListClock(float[] deltas) : IFrameClock
    {
        private int _next;

        /// <summary>
        /// Once the list is used up, the last length is repeated.
        /// </summary>
        public float NextDelta() => deltas[Math.Min(_next++, deltas.Length - 1)];
    }

    private sealed class Watcher : Component
    {
        public List<string> Seen = [];

        protected override void Update()
        {
            // The order of the tests matters: a step in which the pointer went down is noted as
            // "down" even if it also counts as held.
            var state = Pointer.WentDown ? "down" : Pointer.WentUp ? "up" : Pointer.IsHeld ? "held" : "-";
            Seen.Add(string.Create(CultureInfo.InvariantCulture, $"{Time.FrameCount} {Time.DeltaTime:0.0000} {state} {Pointer.Position.X} {Screen.Width}"));
        }
    }
}
