using System.Globalization;
using System.Text.Json;
using Tinmarsh.Orrery.Integrations.Tests.Delivery;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// The autoplay bot plays with its analytics going to a real receiver on this machine, which answers a little
/// slowly so that kills land while batches are out. The program is killed with SIGKILL at seeded moments and started
/// again on the same folder; after a last run to its end, every entry that ever reached an outbox, and every level
/// the log reported completed, must have reached the receiver at least once. Copies sent twice are fine: the
/// receiver can drop them by id.
/// </summary>
public sealed class DeliveryCrashTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string[] Outboxes = ["adjust", "gameanalytics", "facebook"];

    private readonly string _data = Directory.CreateTempSubdirectory("scoopfall-delivery-crash-").FullName;
    private readonly OtlpReceiver _receiver = new();

    public void Dispose()
    {
        _receiver.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void Killed_while_uploading_the_game_still_delivers_every_queued_entry_and_every_completed_level()
    {
        var kills = Budget.Get("SCOOPFALL_CRASH_KILLS", small: 5, full: 100);
        var seed = Budget.Get("SCOOPFALL_CRASH_SEED", small: 7, full: 7);
        var longestMs = Budget.Get("SCOOPFALL_CRASH_MAX_MS", small: 2500, full: 2500);
        var random = new Random(seed);
        _receiver.Answer = (n, _) => OtlpReceiver.Reply.Ok with { Delay = TimeSpan.FromMilliseconds((n * 37) % 60) };

        var queued = new HashSet<string>(StringComparer.Ordinal);
        var completions = new Dictionary<int, int>();
        var log = ProgressReports.Log(_data);
        var done = 0;
        var runs = 0;
        while (done < kills)
        {
            runs++;
            var runSeed = (seed * 1000) + runs;
            using var game = GameProcess.Start("--headless", "--autoplay", "--levels", "20", "--seed", runSeed.ToString(CultureInfo.InvariantCulture), "--data-dir", _data, "--analytics-endpoint", _receiver.BaseUrl);
            var moment = TimeSpan.FromMilliseconds(random.Next(0, longestMs));
            string how;
            if (game.WaitForExit(moment))
            {
                Assert.True(game.ExitCode == 0, $"run {runs} ended by itself with an error: {game}");
                how = "exited";
            }
            else
            {
                game.Kill();
                done++;
                how = $"killed at {moment.TotalMilliseconds:0} ms";
            }

            Take(queued, completions, log);
            output.WriteLine($"run {runs}: {how}; {queued.Count} entries queued so far, {_receiver.Requests.Count} requests received");
        }

        using (var last = GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--levels", "2", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", _data, "--analytics-endpoint", _receiver.BaseUrl))
        {
            Assert.True(last.ExitCode == 0, $"the run after the last kill failed: {last}");
        }

        Take(queued, completions, log);
        var received = _receiver.Records.Select(r => Text(OtlpReceiver.Request.Attribute(r, "log.record.uid"))).ToHashSet(StringComparer.Ordinal);
        var missing = queued.Where(id => !received.Contains(id)).ToList();
        var completedReceived = _receiver.Records
            .Where(r => Text(OtlpReceiver.Request.Attribute(r, "analytics.field.status")) == "complete")
            .DistinctBy(r => Text(OtlpReceiver.Request.Attribute(r, "log.record.uid")))
            .GroupBy(r => Text(OtlpReceiver.Request.Attribute(r, "analytics.level")))
            .ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var levelsShort = completions.Where(c => completedReceived.GetValueOrDefault("Level_" + c.Key.ToString(CultureInfo.InvariantCulture)) < c.Value).ToList();

        var lost = missing.Count + levelsShort.Sum(c => c.Value - completedReceived.GetValueOrDefault("Level_" + c.Key.ToString(CultureInfo.InvariantCulture)));
        var line = $"kills={done} lost={lost}";
        output.WriteLine($"{line} runs={runs + 1} entries_queued={queued.Count} records_received={_receiver.Records.Count} distinct_received={received.Count} levels_completed={completions.Values.Sum()}");
        Assert.True(lost == 0, line + "\nmissing ids: " + string.Join(", ", missing) + "\nlevels short: " + string.Join(", ", levelsShort.Select(c => $"Level_{c.Key} x{c.Value}")));
        Assert.True(completions.Values.Sum() >= 2, $"fewer levels were completed than the last run plays; {line}");
    }

    private static string Text(JsonElement? value) => value?.GetProperty("stringValue").GetString() ?? string.Empty;

    /// <summary>What the folder shows after one run: the ids in every outbox, and the completions the log reported.</summary>
    private void Take(HashSet<string> queued, Dictionary<int, int> completions, ProgressReports log)
    {
        foreach (var name in Outboxes)
        {
            var path = Path.Combine(_data, "analytics", name + ".jsonl");
            if (!File.Exists(path))
            {
                continue;
            }

            foreach (var line in File.ReadAllLines(path))
            {
                try
                {
                    using var doc = JsonDocument.Parse(line);
                    if (doc.RootElement.TryGetProperty("id", out var id) && id.GetString() is { Length: > 0 } text)
                    {
                        queued.Add(text);
                    }
                }
                catch (JsonException)
                {
                    // A line cut off by the kill: the game moves it aside at the next start; it was never queued whole.
                }
            }
        }

        foreach (var (isCompletion, level, _) in log.TakeNew())
        {
            if (isCompletion)
            {
                completions[level] = completions.GetValueOrDefault(level) + 1;
            }
        }
    }
}
