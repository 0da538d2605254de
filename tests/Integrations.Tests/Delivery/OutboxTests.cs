using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Integrations.Adjust.Sdk;
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Tinmarsh.Orrery.Integrations.Tests.Delivery;

public sealed class OutboxTests : IntegrationsTest
{
    /// <summary>A value the JSON writer cannot write: whatever serialises it throws, as a rewrite may fail in ways other than the disk's.</summary>
    private sealed class Poison
    {
        public static JsonNode Value()
        {
            var options = new JsonSerializerOptions { TypeInfoResolver = new DefaultJsonTypeInfoResolver(), Converters = { new Converter() } };
            return JsonValue.Create(new Poison(), (JsonTypeInfo<Poison>)options.GetTypeInfo(typeof(Poison)))!;
        }

        private sealed class Converter : JsonConverter<Poison>
        {
            public override Poison Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => throw new NotSupportedException();

            public override void Write(Utf8JsonWriter writer, Poison value, JsonSerializerOptions options) => throw new InvalidOperationException("this value cannot be written");
        }
    }

    private string Folder => AnalyticsSettings.OutboxDirectory;

    private string FilePath => Path.Combine(Folder, "test.jsonl");

    private static string Line(int n, bool delivered = false) =>
        $$"""{"time":"2025-01-02T03:04:05.{{n % 1000:D3}}Z","kind":"event","fields":{"n":{{n}}},"delivered":{{(delivered ? "true" : "false")}}}""" + "\n";

    private void WriteFile(string text)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(FilePath, text, new UTF8Encoding(false));
    }

    [Fact]
    public void A_new_outbox_over_the_same_folder_sees_the_entries_of_the_last_run()
    {
        string[] ids;
        using (var first = new Outbox("test"))
        {
            first.Add("event", new JsonObject { ["event_token"] = "s0" });
            var second = first.Add("progression", new JsonObject { ["status"] = "complete", ["progression"] = "Level_0", ["score"] = 120 });
            first.MarkDelivered([second]);
            first.Add("activate_app", []);
            ids = [.. first.Entries.Select(e => e.Id)];
        }

        using var reopened = new Outbox("test");

        Assert.Equal(
            [("event", "s0", null, false), ("progression", null, "120", true), ("activate_app", null, null, false)],
            reopened.Entries.Select(e => (e.Kind, e.Field("event_token"), e.Field("score"), e.Delivered)));
        Assert.Equal("Level_0", reopened.Entries[1].Field("progression"));

        // The ids sent in the last run, not ones made again from the content: a receiver drops a second copy by its id.
        Assert.Equal(ids, reopened.Entries.Select(e => e.Id));
        Assert.Empty(Logged.Entries);
    }

    [Fact]
    public void An_entry_keeps_its_id_across_runs_and_one_from_an_older_file_gets_the_same_id_each_time_until_it_is_stored()
    {
        WriteFile(Line(1) + Line(2));
        string[] before;
        using (var outbox = new Outbox("test"))
        {
            before = [.. outbox.Entries.Select(e => e.Id)];
        }

        using (var again = new Outbox("test"))
        {
            Assert.Equal(before, again.Entries.Select(e => e.Id));
            Assert.NotEqual(before[0], before[1]);
            again.MarkDelivered([again.Entries[0]]);
            again.Add("event", []);
        }

        var stored = Outbox.ReadFile(FilePath);
        Assert.Equal(before, stored.Take(2).Select(e => e.Id));
        Assert.Contains("\"id\":\"" + before[1] + "\"", File.ReadAllText(FilePath), StringComparison.Ordinal);
        Assert.DoesNotContain(stored[2].Id, before);
    }

    [Fact]
    public void Each_line_of_the_file_is_one_entry_with_its_time_kind_fields_and_delivery()
    {
        using var outbox = new Outbox("test");
        outbox.Add("event", new JsonObject { ["event_token"] = "c2" });

        var line = Assert.Single(File.ReadAllText(FilePath).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches("""^\{"time":"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z","kind":"event","fields":\{"event_token":"c2"\},"delivered":false,"id":"[0-9a-f]{32}"\}$""", line);
    }

    // Each case: the file's text and, per damaged line, its number and what the warning says of it.
    public static TheoryData<string, int, string, int> DamagedFiles => new()
    {
        { Line(1) + Line(2) + """{"time":"2025-01-02T03:0""", 3, "was cut off by an interrupted write", 2 },
        { Line(1) + "not json\n" + Line(3), 2, "is not an outbox entry", 2 },
        { Line(1) + """{"kind":"event","fields":{}}""" + "\n", 2, "is not an outbox entry", 1 },
        { """{"time":"2025-01-02T03:04:05.000Z","kind":"event","kind":"event","fields":{},"delivered":false}""" + "\n" + Line(2), 1, "is not an outbox entry", 1 },
        { Line(1) + """{"time":"2025-01-02T03:04:05.000Z","kind":"event","fields":{"n":1,"n":2},"delivered":false}""" + "\n", 2, "is not an outbox entry", 1 },
        { Line(1) + """{"time":"2025-13-45T03:04:05.000Z","kind":"event","fields":{},"delivered":false}""" + "\n", 2, "is not an outbox entry", 1 },
        { Line(1) + """{"time":"2025-01-02T03:04:05.000Z","kind":7,"fields":{},"delivered":false}""" + "\n", 2, "is not an outbox entry", 1 },
        { Line(1) + "{\"time\":\"2025-01-02T03:04:05.000Z\",\"kind\":\"event\",\"fields\":{\"n\":\"" + new string('x', Outbox.MaxLineBytes) + "\"},\"delivered\":false}\n", 2, $"is longer than {Outbox.MaxLineBytes} bytes, the longest line an outbox entry takes", 1 },
        { Line(1) + "[" + string.Concat(Enumerable.Repeat("[", 2000)) + "\n", 2, "is not an outbox entry", 1 },
        { "\n" + Line(2) + "not json\n", 3, "is not an outbox entry", 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_line_is_moved_aside_with_one_warning_and_the_file_is_written_clean_again(string content, int lineNumber, string reason, int kept)
    {
        WriteFile(content);
        var damagedLine = content.Split('\n')[lineNumber - 1];

        using (var outbox = new Outbox("test"))
        {
            Assert.Equal(kept, outbox.Entries.Count);
            outbox.Add("event", []);
        }

        var aside = Assert.Single(Directory.GetFiles(Folder, "test.jsonl.corrupt-*"));
        Assert.Equal(damagedLine + "\n", File.ReadAllText(aside));
        Assert.Equal([new LogEntry(LogLevel.Warning, $"Outbox test: line {lineNumber} of '{FilePath}' {reason}; it was moved to '{aside}'.")], Logged.Entries);
        Logged.Clear();
        using var reopened = new Outbox("test");
        Assert.Equal(kept + 1, reopened.Entries.Count);
        Assert.Empty(Logged.Entries);
        Assert.Equal([FilePath, aside], Directory.GetFiles(Folder).Order());
    }

    [Fact]
    public void A_last_line_complete_but_for_its_line_break_is_kept()
    {
        WriteFile(Line(1) + Line(2).TrimEnd('\n'));

        using var outbox = new Outbox("test");
        outbox.Add("event", []);

        Assert.Equal(3, Outbox.ReadFile(FilePath).Count);
        Assert.Empty(Logged.Entries);
    }

    [Fact]
    public void A_file_larger_than_any_outbox_is_moved_aside_whole_and_the_outbox_starts_empty()
    {
        Directory.CreateDirectory(Folder);
        using (var file = File.Create(FilePath))
        {
            file.SetLength(Outbox.MaxFileBytes + 1);
        }

        using var outbox = new Outbox("test");
        outbox.Add("event", []);

        Assert.Single(Outbox.ReadFile(FilePath));
        var aside = Assert.Single(Directory.GetFiles(Folder, "test.jsonl.corrupt-*"));
        Assert.Equal(Outbox.MaxFileBytes + 1, new FileInfo(aside).Length);
        Assert.Equal(LogLevel.Warning, Assert.Single(Logged.Entries).Level);
    }

    [Fact]
    public void At_the_cap_the_oldest_delivered_history_is_pruned_to_half_the_cap_and_pending_entries_stay()
    {
        // Three in four delivered: pruning stops at half the cap, with the newest delivered ones still there.
        WriteFile(string.Concat(Enumerable.Range(0, Outbox.Capacity).Select(n => Line(n, delivered: n % 4 != 0))));
        using var outbox = new Outbox("test");
        var dropped = new List<OutboxEntry>();
        outbox.Dropped += dropped.Add;

        outbox.Add("event", new JsonObject { ["n"] = 1000 });
        outbox.Add("event", new JsonObject { ["n"] = 1001 });

        Assert.Empty(dropped);
        Assert.Empty(Logged.Entries);
        var onDisk = Outbox.ReadFile(FilePath);
        Assert.Equal(Outbox.Capacity / 2 + 2, onDisk.Count);
        Assert.Equal(Outbox.Capacity / 4 + 2, onDisk.Count(e => !e.Delivered));
        Assert.Equal(("0", "1001"), (onDisk[0].Field("n"), onDisk[^1].Field("n")));
        Assert.Equal("999", onDisk[^3].Field("n"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_full_queue_of_pending_entries_drops_its_oldest_and_reports_each_drop_even_while_opening(int overCap)
    {
        WriteFile(string.Concat(Enumerable.Range(0, Outbox.Capacity + overCap).Select(n => Line(n))));
        var dropped = new List<OutboxEntry>();

        using var outbox = new Outbox("test", dropped.Add);
        Assert.Equal(Outbox.Capacity, outbox.Entries.Count);
        var raised = new List<OutboxEntry>();
        outbox.Dropped += raised.Add;
        outbox.Add("event", new JsonObject { ["n"] = 1001 });

        // A file of exactly the cap opens whole; the drop at opening and the one for the new entry are both reported.
        var expected = Enumerable.Range(0, overCap + 1).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(expected, dropped.Select(e => e.Field("n")));
        Assert.Equal([expected[^1]], raised.Select(e => e.Field("n")));
        Assert.Equal(overCap + 1, outbox.DroppedCount);
        Assert.Equal(
            Enumerable.Range(0, overCap + 1).Select(n => new LogEntry(LogLevel.Warning, $"Outbox test: 1000 entries wait for delivery; dropped the oldest ('event' of 2025-01-02T03:04:05.{n:D3}Z); {n + 1} dropped so far.")),
            Logged.Entries);
        var onDisk = Outbox.ReadFile(FilePath);
        Assert.Equal(Outbox.Capacity, onDisk.Count);
        Assert.Equal(((overCap + 1).ToString(CultureInfo.InvariantCulture), "1001"), (onDisk[0].Field("n"), onDisk[^1].Field("n")));
    }

    [Fact]
    public void A_rewrite_that_fails_keeps_the_old_file_and_later_entries_still_reach_it()
    {
        using var outbox = new Outbox("test");
        var first = outbox.Add("event", new JsonObject { ["n"] = 1 });
        var poisoned = outbox.Add("event", new JsonObject { ["bad"] = Poison.Value() });

        outbox.MarkDelivered([first]);
        outbox.Add("event", new JsonObject { ["n"] = 3 });

        Assert.Equal([("1", false), ("3", false)], Outbox.ReadFile(FilePath).Select(e => (e.Field("n"), e.Delivered)));
        Assert.Equal([FilePath], Directory.GetFiles(Folder));
        var error = Assert.Single(Logged.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith($"Outbox test: cannot write '{FilePath}' (", error.Message, StringComparison.Ordinal);
        Assert.Equal(3, outbox.Entries.Count);
        Assert.False(poisoned.Delivered);
    }

    [Fact]
    public void After_a_failed_write_the_next_entry_rewrites_the_file_with_those_queued_meanwhile()
    {
        // A file where the analytics folder belongs: the first entries stay in memory until it goes.
        Directory.CreateDirectory(Path.GetDirectoryName(Folder)!);
        File.WriteAllText(Folder, "in the way");
        using var outbox = new Outbox("test");
        outbox.Add("event", new JsonObject { ["n"] = 1 });
        outbox.Add("event", new JsonObject { ["n"] = 2 });
        File.Delete(Folder);

        outbox.Add("event", new JsonObject { ["n"] = 3 });

        Assert.Equal(["1", "2", "3"], Outbox.ReadFile(FilePath).Select(e => e.Field("n")));
        Assert.Equal((0, null), (outbox.Unwritten, outbox.WriteProblem));
        Assert.Equal([LogLevel.Error, LogLevel.Info], Logged.Entries.Select(e => e.Level));
        Assert.Equal($"Outbox test: '{FilePath}' written again after an earlier failure.", Logged.Entries[1].Message);
    }

    [Fact]
    public void A_link_planted_at_an_old_temporary_name_is_never_written_through()
    {
        Directory.CreateDirectory(Folder);
        var target = Path.Combine(DataDirectory, "target.txt");
        File.WriteAllText(target, "keep");
        File.CreateSymbolicLink(FilePath + ".tmp", target);

        using var outbox = new Outbox("test");
        var entry = outbox.Add("event", []);
        outbox.MarkDelivered([entry]);

        Assert.Equal("keep", File.ReadAllText(target));
        Assert.True(Assert.Single(Outbox.ReadFile(FilePath)).Delivered);
    }

    [Fact]
    public void The_layer_starts_over_an_outbox_with_a_damaged_line_and_tracks_what_follows()
    {
        WriteFile("""{"time":"2025-01-02T03:04:05.000Z","kind":"event","kind":"event","fields":{},"delivered":false}""" + "\n" + Line(2));
        File.Move(FilePath, Path.Combine(Folder, AdjustSdk.OutboxName + ".jsonl"));
        BootModules();

        AdjustSdk.Start(new AdjustConfig(AppToken, AdjustEnvironment.Sandbox, false));
        AdjustSdk.TrackEvent(new AdjustEvent("s0"));
        Host.Step();

        Assert.True(AdjustSdk.IsStarted);
        Assert.Equal([("event", true), ("session", true), ("event", true)], AdjustSdk.Outbox!.Entries.Select(e => (e.Kind, e.Delivered)));
    }

    [Fact]
    public void The_layer_started_in_a_later_run_keeps_the_entries_of_the_earlier_one()
    {
        BootModules();
        AdjustSdk.Start(new AdjustConfig(AppToken, AdjustEnvironment.Sandbox, false));
        AdjustSdk.TrackEvent(new AdjustEvent("s0"));
        Host.Step();
        AdjustSdk.Reset();

        AdjustSdk.Start(new AdjustConfig(AppToken, AdjustEnvironment.Sandbox, false));

        Assert.Equal(
            [("session", true), ("event", true), ("session", false)],
            AdjustSdk.Outbox!.Entries.Select(e => (e.Kind, e.Delivered)));
    }

    [Fact]
    public void At_quit_an_outbox_behind_its_file_writes_again_and_says_how_many_entries_and_why_until_it_can()
    {
        // A file where the analytics folder belongs: nothing can be written until it goes.
        Directory.CreateDirectory(Path.GetDirectoryName(Folder)!);
        File.WriteAllText(Folder, "in the way");
        using var outbox = new Outbox("test");
        outbox.Add("event", new JsonObject { ["n"] = 1 });
        outbox.Add("event", new JsonObject { ["n"] = 2 });

        Assert.False(outbox.WriteAgain());
        Assert.Equal(2, outbox.Unwritten);
        Assert.NotNull(outbox.WriteProblem);
        Assert.Contains(outbox, Outbox.All);

        File.Delete(Folder);
        Assert.True(outbox.WriteAgain());
        Assert.Equal((0, null), (outbox.Unwritten, outbox.WriteProblem));
        Assert.Equal(["1", "2"], Outbox.ReadFile(FilePath).Select(e => e.Field("n")));
    }
}
