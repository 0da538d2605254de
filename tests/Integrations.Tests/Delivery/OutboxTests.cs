using System.Text;
using System.Text.Json.Nodes;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Integrations.Adjust.Sdk;
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Tinmarsh.Orrery.Integrations.Tests.Delivery;

public sealed class OutboxTests : IntegrationsTest
{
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
        using (var first = new Outbox("test"))
        {
            first.Add("event", new JsonObject { ["event_token"] = "s0" });
            var second = first.Add("progression", new JsonObject { ["status"] = "complete", ["progression"] = "Level_0", ["score"] = 120 });
            first.MarkDelivered([second]);
            first.Add("activate_app", []);
        }

        using var reopened = new Outbox("test");

        Assert.Equal(
            [("event", "s0", null, false), ("progression", null, "120", true), ("activate_app", null, null, false)],
            reopened.Entries.Select(e => (e.Kind, e.Field("event_token"), e.Field("score"), e.Delivered)));
        Assert.Equal("Level_0", reopened.Entries[1].Field("progression"));
        Assert.Empty(Logged.Entries);
    }

    [Fact]
    public void Each_line_of_the_file_is_one_entry_with_its_time_kind_fields_and_delivery()
    {
        using var outbox = new Outbox("test");
        outbox.Add("event", new JsonObject { ["event_token"] = "c2" });

        var line = Assert.Single(File.ReadAllText(FilePath).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches("""^\{"time":"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z","kind":"event","fields":\{"event_token":"c2"\},"delivered":false,"id":"[0-9a-f]{32}"\}$""", line);
    }

    public static TheoryData<string, string, int> DamagedFiles => new()
    {
        { Line(1) + Line(2) + """{"time":"2025-01-02T03:0""", "the last line of '{0}' was cut off by an interrupted write; it is dropped.", 2 },
        { Line(1) + "not json\n" + Line(3), "line 2 of '{0}' is not an outbox entry; it is dropped.", 2 },
        { Line(1) + """{"kind":"event","fields":{}}""" + "\n", "line 2 of '{0}' is not an outbox entry; it is dropped.", 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_line_is_dropped_with_one_warning_and_the_file_is_written_clean_again(string content, string warning, int kept)
    {
        WriteFile(content);

        using (var outbox = new Outbox("test"))
        {
            Assert.Equal(kept, outbox.Entries.Count);
            outbox.Add("event", []);
        }

        Assert.Equal([new LogEntry(LogLevel.Warning, "Outbox test: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, warning, FilePath))], Logged.Entries);
        Logged.Clear();
        using var reopened = new Outbox("test");
        Assert.Equal(kept + 1, reopened.Entries.Count);
        Assert.Empty(Logged.Entries);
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
    public void At_the_cap_the_oldest_entry_is_dropped_and_each_drop_is_counted_in_the_log()
    {
        WriteFile(string.Concat(Enumerable.Range(0, Outbox.Capacity).Select(n => Line(n, delivered: n == 0))));
        using var outbox = new Outbox("test");
        var dropped = new List<OutboxEntry>();
        outbox.Dropped += dropped.Add;

        outbox.Add("event", new JsonObject { ["n"] = 1000 });
        outbox.Add("event", new JsonObject { ["n"] = 1001 });

        Assert.Equal(
            [
                new LogEntry(LogLevel.Warning, "Outbox test: full at 1000 entries; dropped the oldest ('event' of 2025-01-02T03:04:05.000Z, delivered); 1 dropped so far."),
                new LogEntry(LogLevel.Warning, "Outbox test: full at 1000 entries; dropped the oldest ('event' of 2025-01-02T03:04:05.001Z, never delivered); 2 dropped so far."),
            ],
            Logged.Entries);
        Assert.Equal(["0", "1"], dropped.Select(e => e.Field("n")));
        Assert.Equal(2, outbox.DroppedCount);

        var onDisk = Outbox.ReadFile(FilePath);
        Assert.Equal(Outbox.Capacity, onDisk.Count);
        Assert.Equal(("2", "1001"), (onDisk[0].Field("n"), onDisk[^1].Field("n")));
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
}
