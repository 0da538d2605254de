using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Integrations.Delivery;
using static Tinmarsh.Orrery.Integrations.Tests.Delivery.OtlpReceiver;

namespace Tinmarsh.Orrery.Integrations.Tests.Delivery;

/// <summary>Uploads to a real HTTP receiver on this machine, through the real frame loop.</summary>
public sealed class OtlpDeliveryTests : IntegrationsTest, IDisposable
{
    /// <summary>
    /// Sent as the Authorization header by every test that configures delivery here, and searched
    /// for by its middle part in the test on credentials.
    /// </summary>
    private const string Secret = "Bearer s3cr3t-t0ken";

    private readonly OtlpReceiver _receiver = new();
    /// <summary>
    /// Captured while the test object is built, which happens on the thread that later steps the
    /// frames. Callback threads are compared with it to show that results return to the frame loop
    /// and not to a network thread.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly List<OutboxEntry> _accepted = [];
    private readonly List<(OutboxEntry Entry, DeliveryFailure Failure)> _refused = [];
    private readonly List<int> _callbackThreads = [];
    private readonly Outbox _outbox;
    private readonly Uploader _uploader;

    /// <summary>
    /// Both callbacks note the entry and the thread they ran on. An entry can appear in the refused
    /// list more than once, because each failed attempt reports it again, whereas a delivered one
    /// is expected once.
    /// </summary>
    public OtlpDeliveryTests()
    {
        _outbox = new Outbox("gameanalytics");
        _uploader = new Uploader(
            _outbox,
            e =>
            {
                _accepted.Add(e);
                _callbackThreads.Add(Environment.CurrentManagedThreadId);
            },
            (e, f) =>
            {
                _refused.Add((e, f));
                _callbackThreads.Add(Environment.CurrentManagedThreadId);
            });
    }

    /// <summary>
    /// The class names IDisposable again, so a call through the interface lands here and not on the
    /// hidden base method. The base clean-up therefore has to be called by hand, and it comes last,
    /// after the outbox and the receiver have been closed.
    /// </summary>
    public new void Dispose()
    {
        _outbox.Dispose();
        _receiver.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Must be called before the uploader runs, or the upload is simulated. The timeout applies to
    /// one request and defaults to five seconds.
    /// </summary>
    private void DeliverTo(string url, TimeSpan? timeout = null) =>
        AnalyticsSettings.ConfigureDelivery(new OtlpSettings(new Uri(url), [new("Authorization", Secret)], timeout ?? TimeSpan.FromSeconds(5)), "scoopfall", "1.2.3");

    private void DeliverToReceiver(TimeSpan? timeout = null) => DeliverTo(_receiver.BaseUrl + "/v1/logs", timeout);

    /// <summary>
    /// Adds one entry without starting an upload. The number shows up in two fields, so Queue(3)
    /// gives the progression Level_3 and a score of 30.
    /// </summary>
    private OutboxEntry Queue(int n) => _outbox.Add("progression", new JsonObject { ["status"] = "complete", ["progression"] = "Level_" + n, ["score"] = n * 10 });

    /// <summary>Runs frames until the condition holds, with real time passing between them as it does in play.</summary>
    private bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // The limit is measured in real time, not frames, because the answers come over a real
            // connection. The condition is tested before the first frame, so one that already
            // holds costs no step.
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            Host.Step();
            Thread.Sleep(2);
        }

        return true;
    }

    /// <summary>
    /// Expects a string value. An attribute that is missing arrives as null and makes this throw,
    /// which fails the calling test.
    /// </summary>
    private static string Text(JsonElement? value) => value!.Value.GetProperty("stringValue").GetString()!;

    /// <summary>
    /// Two entries are queued before the uploader is scheduled, so they are expected as two records
    /// of a single request, in queue order.
    /// </summary>
    [Fact]
    public void Each_entry_arrives_as_one_log_record_of_the_protocols_json_with_its_time_name_attributes_and_id()
    {
        DeliverToReceiver();
        var entry = Queue(3);
        _outbox.Add("session_start", new JsonObject { ["build"] = "b7", ["ratio"] = 0.25, ["first"] = true });
        _uploader.Schedule();

        Assert.True(StepUntil(() => _accepted.Count == 2));

        var request = Assert.Single(_receiver.Requests);
        Assert.Equal(("POST", "/v1/logs"), (request.Method, request.Path));
        Assert.Equal("gzip", request.Headers["Content-Encoding"]);
        Assert.StartsWith("application/json", request.Headers["Content-Type"], StringComparison.Ordinal);
        Assert.Equal(Secret, request.Headers["Authorization"]);

        var resource = request.Body.GetProperty("resourceLogs")[0].GetProperty("resource");
        Assert.Equal("scoopfall", Text(Request.Attribute(resource, "service.name")));
        Assert.Equal("1.2.3", Text(Request.Attribute(resource, "service.version")));
        // The id is compared with the file the exporter left in the data folder, so the value sent
        // and the value stored must be the same.
        Assert.Equal(File.ReadAllText(Path.Combine(DataDirectory, InstallId.FileName)).Trim(), Text(Request.Attribute(resource, "app.installation.id")));
        Assert.Equal("Tinmarsh.Orrery.Integrations", request.Body.GetProperty("resourceLogs")[0].GetProperty("scopeLogs")[0].GetProperty("scope").GetProperty("name").GetString());

        var record = request.Records[0];
        // The cast cuts the time to whole milliseconds, and the next line scales it to
        // nanoseconds. A time 1.5 s after the epoch would give 1500 and then "1500000000", sent as
        // a string.
        var unixMs = (long)(entry.Time - DateTime.UnixEpoch).TotalMilliseconds;
        Assert.Equal((unixMs * 1_000_000).ToString(CultureInfo.InvariantCulture), record.GetProperty("timeUnixNano").GetString());
        Assert.Equal(9, record.GetProperty("severityNumber").GetInt32());
        Assert.Equal("gameanalytics.progression", record.GetProperty("body").GetProperty("stringValue").GetString());
        Assert.Equal(entry.Id, Text(Request.Attribute(record, "log.record.uid")));
        Assert.Equal("GameAnalytics", Text(Request.Attribute(record, "analytics.service")));
        Assert.Equal("progression", Text(Request.Attribute(record, "analytics.kind")));
        Assert.Equal("Level_3", Text(Request.Attribute(record, "analytics.level")));
        Assert.Equal("complete", Text(Request.Attribute(record, "analytics.field.status")));

        // 64-bit integers are strings in the protocol's JSON; doubles and switches keep their own kinds.
        Assert.Equal("30", Request.Attribute(record, "analytics.field.score")!.Value.GetProperty("intValue").GetString());
        var session = request.Records[1];
        Assert.Equal(0.25, Request.Attribute(session, "analytics.field.ratio")!.Value.GetProperty("doubleValue").GetDouble());
        Assert.True(Request.Attribute(session, "analytics.field.first")!.Value.GetProperty("boolValue").GetBoolean());
        // The session entry has no level among its fields, so the attribute is left out and not
        // sent empty.
        Assert.Null(Request.Attribute(session, "analytics.level"));
    }

    /// <summary>
    /// Uses an outbox and an uploader of its own, because the service name in the record follows
    /// from the outbox it came from.
    /// </summary>
    [Fact]
    public void An_adjust_event_carries_its_token_and_the_level_of_its_callback_parameters()
    {
        using var adjust = new Outbox("adjust");
        var uploader = new Uploader(adjust, _accepted.Add, (_, _) => { });
        DeliverToReceiver();
        adjust.Add("event", new JsonObject { ["event_token"] = "c4", ["callback_params"] = new JsonObject { ["level"] = "Level_4" } });
        uploader.Schedule();

        Assert.True(StepUntil(() => _accepted.Count == 1));

        var record = Assert.Single(_receiver.Records);
        Assert.Equal("adjust.event", record.GetProperty("body").GetProperty("stringValue").GetString());
        Assert.Equal("Adjust", Text(Request.Attribute(record, "analytics.service")));
        Assert.Equal("c4", Text(Request.Attribute(record, "analytics.token")));
        Assert.Equal("Level_4", Text(Request.Attribute(record, "analytics.level")));
        // A nested object is sent as a list of key and value pairs. The level inside it is also
        // lifted out into the common level attribute checked above.
        var parameters = Request.Attribute(record, "analytics.field.callback_params")!.Value.GetProperty("kvlistValue").GetProperty("values")[0];
        Assert.Equal(("level", "Level_4"), (parameters.GetProperty("key").GetString(), Text(parameters.GetProperty("value"))));

        Assert.All(Outbox.ReadFile(_outbox.Path), e => Assert.True(e.Delivered));
        Assert.All(_callbackThreads, t => Assert.Equal(_mainThread, t));
    }

    /// <summary>
    /// The numbers are the requests expected in total and how many of them fail. Two 500 answers
    /// before a 200 make three requests and two failures.
    /// </summary>
    public static TheoryData<string, Reply[], int, int> TransientAnswers => new()
    {
        { "503 then 200", [new Reply(503), Reply.Ok], 2, 1 },
        { "500 twice then 200", [new Reply(500), new Reply(500), Reply.Ok], 3, 2 },
        { "502 then 200", [new Reply(502), Reply.Ok], 2, 1 },
    };

    [Theory]
    [MemberData(nameof(TransientAnswers))]
    public void A_failure_that_may_pass_keeps_the_entries_reports_them_as_retrying_and_sends_them_again(string name, Reply[] answers, int requests, int failedAttempts)
    {
        _ = name;
        // Request n gets answer n, and later requests repeat the last one. With two answers, n = 0
        // gives the first, while n = 1 and n = 5 both give the second.
        _receiver.Answer = (n, _) => answers[Math.Min(n, answers.Length - 1)];
        DeliverToReceiver();
        var entries = new[] { Queue(1), Queue(2) };
        _uploader.Schedule();

        Assert.True(StepUntil(() => _accepted.Count == 2, seconds: 15));

        Assert.Equal(requests, _receiver.Requests.Count);
        // Each failed attempt reports both queued entries, so two failures give four reports.
        Assert.Equal(failedAttempts * 2, _refused.Count);
        Assert.All(_refused, r => Assert.True(r.Failure.WillRetry));
        Assert.Contains("answered " + answers[0].Status.ToString(CultureInfo.InvariantCulture), _refused[0].Failure.Reason, StringComparison.Ordinal);

        // The same ids each time, so that the receiver can tell a second copy from a second event.
        Assert.All(_receiver.Requests, r => Assert.Equal(entries.Select(e => e.Id), r.Records.Select(x => Text(Request.Attribute(x, "log.record.uid")))));
        // One warning is expected even in the case with two failed attempts, so a continuing
        // outage must not log again at each retry.
        Assert.Single(Logged.Entries, e => e.Level == LogLevel.Warning);
        Assert.All(_callbackThreads, t => Assert.Equal(_mainThread, t));
    }

    /// <summary>
    /// The gap is measured between arrivals at the receiver. The bound of 1.9 s leaves a tenth of a
    /// second for timer and network jitter around the two seconds asked for.
    /// </summary>
    [Fact]
    public void A_429_is_retried_no_sooner_than_its_retry_after()
    {
        _receiver.Answer = (n, _) => n == 0 ? new Reply(429, RetryAfter: "2") : Reply.Ok;
        DeliverToReceiver();
        Queue(1);
        _uploader.Schedule();

        Assert.True(StepUntil(() => _accepted.Count == 1, seconds: 15));

        var gap = _receiver.Requests[1].Arrived - _receiver.Requests[0].Arrived;
        Assert.True(gap >= TimeSpan.FromSeconds(1.9), $"the retry came {gap.TotalSeconds:0.00} s after the 429 that asked for 2 s");
        Assert.Contains("go again in 2 s", Assert.Single(Logged.Entries, e => e.Level == LogLevel.Warning).Message, StringComparison.Ordinal);
    }

    public static TheoryData<int, string> LongRetryAfters => new()
    {
        { 429, "99999999999" },
        { 429, "86400" },
        { 503, "a date a day from now" },
    };

    [Theory]
    [MemberData(nameof(LongRetryAfters))]
    public void A_retry_after_past_the_longest_wait_is_held_to_it_not_forgotten(int status, string retryAfter)
    {
        const string told = "go again in 600 s";
        if (retryAfter.StartsWith("a date", StringComparison.Ordinal))
        {
            retryAfter = DateTimeOffset.UtcNow.AddDays(1).ToString("r", CultureInfo.InvariantCulture);
        }

        _receiver.Answer = (_, _) => new Reply(status, RetryAfter: retryAfter);
        DeliverToReceiver();
        Queue(1);
        _uploader.Schedule();

        Assert.True(StepUntil(() => _refused.Count == 1));
        Assert.Contains(told, Assert.Single(Logged.Entries, e => e.Level == LogLevel.Warning).Message, StringComparison.Ordinal);
        Host.Step(30);
        Assert.Single(_receiver.Requests);
    }

    [Fact]
    public void After_a_failure_nothing_goes_before_the_wait_and_after_a_success_the_wait_starts_again_from_the_shortest()
    {
        _receiver.Answer = (n, _) => n is 0 or 1 or 3 ? new Reply(503) : Reply.Ok;
        DeliverToReceiver();
        Queue(1);
        _uploader.Schedule();
        Assert.True(StepUntil(() => _refused.Count == 1));

        // Queued during the wait: it goes with the retry, not before it.
        Queue(2);
        _uploader.Schedule();
        Assert.True(StepUntil(() => _accepted.Count == 2, seconds: 15));
        Queue(3);
        _uploader.Schedule();
        Assert.True(StepUntil(() => _accepted.Count == 3, seconds: 15));

        var requests = _receiver.Requests;
        Assert.Equal([1, 2, 2, 1, 1], requests.Select(r => r.Records.Count));
        Assert.True(requests[1].Arrived - requests[0].Arrived >= TimeSpan.FromSeconds(0.9), "the entry queued after the failure went before the wait was over");

        // The second run of failures waits as the first did, not as a third failure in a row would.
        var warnings = Logged.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.EndsWith("go again in 1 s.", w, StringComparison.Ordinal));
    }

    [Fact]
    public void Entries_queued_while_a_batch_is_out_wait_for_its_answer_and_each_is_sent_once()
    {
        _receiver.Answer = (_, _) => Reply.Ok with { Delay = TimeSpan.FromMilliseconds(300) };
        DeliverToReceiver();
        var first = Queue(1);
        _uploader.Schedule();
        Assert.True(StepUntil(() => _receiver.Requests.Count == 1));

        var second = Queue(2);
        _uploader.Schedule();
        Assert.True(StepUntil(() => _accepted.Count == 2));
        Host.Step(5);

        Assert.Equal([[first.Id], [second.Id]], _receiver.Requests.Select(r => r.Records.Select(x => Text(Request.Attribute(x, "log.record.uid"))).ToArray()));
        Assert.Equal([first, second], _accepted);
        Assert.False(_uploader.Busy);
    }

    [Fact]
    public void A_redirect_is_not_followed_and_the_entries_stay_queued_with_a_hint_at_the_settings()
    {
        _receiver.Answer = (_, request) => request.Path == "/v1/logs" ? new Reply(307, Location: _receiver.BaseUrl + "/moved/v1/logs") : Reply.Ok;
        DeliverToReceiver();
        Queue(1);
        _uploader.Schedule();

        Assert.True(StepUntil(() => _refused.Count == 1));
        Host.Step(10);

        Assert.Equal(["/v1/logs"], _receiver.Requests.Select(r => r.Path));
        Assert.Empty(_accepted);
        Assert.True(_refused[0].Failure.WillRetry);
        Assert.StartsWith("the receiver answered 307", _refused[0].Failure.Reason, StringComparison.Ordinal);
        Assert.EndsWith("Make sure the analytics endpoint and OTEL_EXPORTER_OTLP_HEADERS are right.", Assert.Single(Logged.Entries, e => e.Level == LogLevel.Warning).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_answer_that_arrives_in_pieces_is_read_whole_and_quoted_on_one_line()
    {
        _receiver.Answer = (_, _) => new Reply(400, "{\"code\":3,\r\n\"message\":\"bad record\"}", PieceGap: TimeSpan.FromMilliseconds(200));
        DeliverToReceiver();
        Queue(1);
        _uploader.Schedule();

        Assert.True(StepUntil(() => _refused.Count == 1));

        Assert.Contains("(the receiver answered 400 Bad Request: {\"code\":3, \"message\":\"bad record\"})", Assert.Single(Logged.Entries, e => e.Level == LogLevel.Error).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_partial_success_that_arrives_in_pieces_is_read_whole()
    {
        _receiver.Answer = (_, request) => request.Records.Count == 1 && Text(Request.Attribute(request.Records[0], "analytics.level")) != "Level_2"
            ? Reply.Ok
            : new Reply(200, """{"partialSuccess":{"rejectedLogRecords":"1","errorMessage":"too old"}}""", PieceGap: TimeSpan.FromMilliseconds(200));
        DeliverToReceiver();
        var entries = new[] { Queue(1), Queue(2) };
        _uploader.Schedule();

        Assert.True(StepUntil(() => _accepted.Count + _refused.Count == 2));

        Assert.Equal([entries[0]], _accepted);
        Assert.Same(entries[1], Assert.Single(_refused).Entry);
    }

    [Fact]
    public void A_batch_stops_taking_entries_once_its_text_reaches_the_byte_cap()
    {
        DeliverToReceiver();
        var padding = new string('p', 8 * 1024);
        for (var i = 0; i < 150; i++)
        {
            _outbox.Add("progression", new JsonObject { ["progression"] = "Level_" + i, ["padding"] = padding });
        }

        _uploader.Schedule();
        Assert.True(StepUntil(() => _accepted.Count == 150));

        var sizes = _receiver.Requests.Select(r => r.Body.GetRawText().Length).ToList();
        Assert.InRange(sizes.Count, 3, 4);
        Assert.All(sizes[..^1], size => Assert.InRange(size, OtlpExporter.MaxBatchBytes, OtlpExporter.MaxBatchBytes + padding.Length + 1024));
        Assert.Equal(150, _receiver.Records.Count);
    }

    [Fact]
    public void A_503_whose_retry_after_is_a_date_gone_by_is_retried_at_once_rather_than_after_the_backoff()
    {
        _receiver.Answer = (n, _) => n == 0 ? new Reply(503, RetryAfter: "Thu, 01 Jan 2026 00:00:00 GMT") : Reply.Ok;
        DeliverToReceiver();
        Queue(1);
        _uploader.Schedule();

        Assert.True(StepUntil(() => _accepted.Count == 1));

        var gap = _receiver.Requests[1].Arrived - _receiver.Requests[0].Arrived;
        Assert.True(gap < Backoff.First * 0.9, $"the retry came {gap.TotalSeconds:0.00} s after a 503 that asked for none");
        Assert.Contains("go again in 0 ms", Assert.Single(Logged.Entries, e => e.Level == LogLevel.Warning).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_400_drops_the_batch_with_one_error_and_a_final_failure_for_each_entry()
    {
        _receiver.Answer = (_, _) => new Reply(400, """{"code":3,"message":"bad record"}""");
        DeliverToReceiver();
        Queue(1);
        Queue(2);
        _uploader.Schedule();

        Assert.True(StepUntil(() => _refused.Count == 2));
        // Runs on for a while after the refusal, giving an unwanted second request the chance to
        // appear before the count is checked.
        Host.Step(120);

        Assert.Single(_receiver.Requests);
        Assert.Empty(_accepted);
        Assert.All(_refused, r => Assert.False(r.Failure.WillRetry));
        // Entries refused for good leave both the memory and the file, so a later start would not
        // send them again.
        Assert.Empty(_outbox.Entries);
        Assert.Empty(Outbox.ReadFile(_outbox.Path));
        var error = Assert.Single(Logged.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("refused a batch of 2 entries for good (the receiver answered 400 Bad Request: {\"code\":3,\"message\":\"bad record\"})", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_partial_success_delivers_the_accepted_entries_and_refuses_only_the_rejected_one()
    {
        // The receiver rejects the record of Level_2, wherever it sits, and says only how many it rejected.
        _receiver.Answer = (_, request) =>
        {
            var rejected = request.Records.Count(r => Text(Request.Attribute(r, "analytics.level")) == "Level_2");
            return rejected == 0 ? Reply.Ok : new Reply(200, $$$"""{"partialSuccess":{"rejectedLogRecords":"{{{rejected}}}","errorMessage":"too old"}}""");
        };
        DeliverToReceiver();
        var entries = new[] { Queue(1), Queue(2), Queue(3) };
        _uploader.Schedule();

        Assert.True(StepUntil(() => _accepted.Count + _refused.Count == 3));

        Assert.Equal([entries[0], entries[2]], _accepted);
        var refused = Assert.Single(_refused);
        Assert.Same(entries[1], refused.Entry);
        Assert.Equal(("refused by the receiver", false), (refused.Failure.Reason, refused.Failure.WillRetry));
        Assert.Equal(["Level_1", "Level_3"], Outbox.ReadFile(_outbox.Path).Select(e => e.Field("progression")));
        Assert.Contains("refused 1 of its entries (too old)", Assert.Single(Logged.Entries, e => e.Level == LogLevel.Warning).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_slow_receiver_never_holds_up_the_frames_and_one_past_the_timeout_is_tried_again()
    {
        _receiver.Answer = (n, _) => n == 0 ? Reply.Ok with { Delay = TimeSpan.FromSeconds(1.5) } : Reply.Ok;
        DeliverToReceiver(timeout: TimeSpan.FromMilliseconds(400));
        Queue(1);
        _uploader.Schedule();

        var framesWhileWaiting = 0;
        Assert.True(StepUntil(() =>
        {
            if (_receiver.Requests.Count == 1 && _refused.Count == 0)
            {
                framesWhileWaiting++;
            }

            return _accepted.Count == 1;
        }));

        // A frame that waited on the request would end only with its timeout, and one at most would count. How many
        // do count is the test loop's pace over the 400 ms (some 200 on a quiet machine, 32 seen at a load of 150 on
        // 15 cores), not the uploader's, so the bound asks only that frames went on.
        Assert.True(framesWhileWaiting >= 3, $"only {framesWhileWaiting} frames ran while the request was out");
        Assert.Equal(2, _receiver.Requests.Count);
        Assert.Contains("no answer within 400 ms", Assert.Single(_refused).Failure.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_receiver_that_stops_and_starts_again_gets_everything_that_was_queued_meanwhile()
    {
        DeliverToReceiver();
        Queue(1);
        _uploader.Schedule();
        Assert.True(StepUntil(() => _accepted.Count == 1));

        _receiver.Stop();
        Queue(2);
        Queue(3);
        _uploader.Schedule();
        // Waits until both new entries have been reported as failed, so the receiver is not
        // restarted before an attempt has met the closed port.
        Assert.True(StepUntil(() => _refused.Count >= 2));
        Assert.Contains("could not be reached", _refused[0].Failure.Reason, StringComparison.Ordinal);
        Assert.Equal(2, _outbox.Entries.Count(e => !e.Delivered));

        _receiver.Start();
        Assert.True(StepUntil(() => _accepted.Count == 3, seconds: 15));

        // Distinct keeps the first arrival of each level, so the check is about order and
        // completeness and would tolerate a repeated copy.
        Assert.Equal(["Level_1", "Level_2", "Level_3"], _receiver.Records.Select(r => Text(Request.Attribute(r, "analytics.level"))).Distinct());
        Assert.Contains(Logged.Entries, e => e.Message.EndsWith("takes entries again.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_connection_from_the_start_keeps_every_entry_queued()
    {
        // Takes a port with nothing listening on it, so the connection is refused without any
        // earlier success.
        DeliverTo($"http://127.0.0.1:{OtlpReceiver.FreePort()}/v1/logs");
        Queue(1);
        _uploader.Schedule();

        Assert.True(StepUntil(() => _refused.Count == 1));
        Assert.True(_refused[0].Failure.WillRetry);
        // The entry is read back from disk, still marked undelivered, so it would survive the end
        // of the process.
        Assert.False(Assert.Single(Outbox.ReadFile(_outbox.Path)).Delivered);
    }

    [Fact]
    public void A_long_queue_goes_in_bounded_batches_each_entry_once()
    {
        DeliverToReceiver();
        for (var i = 0; i < 450; i++)
        {
            Queue(i);
        }

        _uploader.Schedule();
        Assert.True(StepUntil(() => _accepted.Count == 450));

        Assert.All(_receiver.Requests, r => Assert.InRange(r.Records.Count, 1, OtlpExporter.MaxBatchEntries));
        // The ids are counted twice, with and without duplicates. A lost entry would lower both
        // counts, and one sent twice would raise the plain count above 450.
        var ids = _receiver.Records.Select(r => Text(Request.Attribute(r, "log.record.uid"))).ToList();
        Assert.Equal(450, ids.Distinct().Count());
        Assert.Equal(450, ids.Count);
    }

    /// <summary>
    /// Five entries more than one batch holds make two batches. The delayed answer keeps the first
    /// one in flight after a single frame, so the flush has to finish that request and then send
    /// the second batch itself.
    /// </summary>
    [Fact]
    public void At_quit_the_batch_out_and_the_rest_of_the_queue_are_delivered_without_another_frame()
    {
        _receiver.Answer = (_, _) => Reply.Ok with { Delay = TimeSpan.FromMilliseconds(100) };
        DeliverToReceiver();
        for (var i = 0; i < OtlpExporter.MaxBatchEntries + 5; i++)
        {
            Queue(i);
        }

        _uploader.Schedule();
        Host.Step(1);
        Assert.Empty(_accepted);

        AnalyticsSettings.FlushDelivery(TimeSpan.FromSeconds(10));

        Assert.Equal(2, _receiver.Requests.Count);
        Assert.Equal(OtlpExporter.MaxBatchEntries + 5, _accepted.Count);
        Assert.All(Outbox.ReadFile(_outbox.Path), e => Assert.True(e.Delivered));
        // Further frames after the flush must not report the same entries again.
        Host.Step(2);
        Assert.Equal(OtlpExporter.MaxBatchEntries + 5, _accepted.Count);
    }

    [Fact]
    public void At_quit_an_entry_queued_in_the_last_frame_goes_too()
    {
        DeliverToReceiver();
        Queue(1);
        _uploader.Schedule();

        AnalyticsSettings.FlushDelivery(TimeSpan.FromSeconds(10));

        Assert.Single(_receiver.Requests);
        Assert.True(Assert.Single(Outbox.ReadFile(_outbox.Path)).Delivered);
    }

    [Fact]
    public void At_quit_a_receiver_that_does_not_answer_costs_no_more_than_the_budget()
    {
        _receiver.Answer = (_, _) => Reply.Ok with { Delay = TimeSpan.FromSeconds(5) };
        DeliverToReceiver();
        Queue(1);
        _uploader.Schedule();
        Host.Step(1);

        var clock = Stopwatch.StartNew();
        AnalyticsSettings.FlushDelivery(TimeSpan.FromMilliseconds(300));

        // The lower bound shows that the flush did wait for an answer, and the upper one that it
        // gave up long before the receiver's five seconds. The entry stays queued on disk.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.2, 2);
        Assert.Empty(_accepted);
        Assert.False(Assert.Single(Outbox.ReadFile(_outbox.Path)).Delivered);
    }

    [Fact]
    public void Offline_nothing_is_sent_even_with_an_endpoint()
    {
        DeliverToReceiver();
        AnalyticsSettings.Offline = true;
        Queue(1);
        _uploader.Schedule();
        Host.Step(Uploader.FirstRetryFrames + 2);
        Assert.Equal(2, _refused.Count);

        // Each retry twice as far off as the one before: the third comes 120 frames after the second.
        Host.Step(Uploader.FirstRetryFrames + 10);
        Assert.Equal(2, _refused.Count);
        Host.Step(Uploader.FirstRetryFrames);
        AnalyticsSettings.FlushDelivery(TimeSpan.FromSeconds(2));

        Assert.Empty(_receiver.Requests);
        Assert.Equal(3, _refused.Count);
        Assert.All(_refused, r => Assert.Equal("offline", r.Failure.Reason));
        Assert.False(Assert.Single(Outbox.ReadFile(_outbox.Path)).Delivered);
    }

    [Fact]
    public void The_credentials_in_the_headers_reach_neither_the_log_nor_the_data_folder_even_when_the_receiver_quotes_them()
    {
        DeliverToReceiver();

        // A receiver that quotes the header it refused, three times over, before it lets the entry in.
        _receiver.Answer = (n, request) => n < 3 ? new Reply(401, $$"""{"error":"unauthorized","got":"{{request.Headers["Authorization"]}}","hint":"check the token"}""") : Reply.Ok;
        Queue(1);
        Queue(2);
        _uploader.Schedule();
        Assert.True(StepUntil(() => _accepted.Count == 2, seconds: 20));

        Assert.Contains(Logged.Entries, e => e.Message.Contains("Make sure the analytics endpoint and OTEL_EXPORTER_OTLP_HEADERS are right", StringComparison.Ordinal));
        Assert.DoesNotContain(Logged.Entries, e => e.Message.Contains("s3cr3t", StringComparison.Ordinal));
        var quoting = Assert.Single(Logged.Entries, e => e.Message.Contains("check the token", StringComparison.Ordinal));
        Assert.Contains("""the receiver answered 401 Unauthorized: {"error":"unauthorized","got":"***","hint":"check the token"}""", quoting.Message, StringComparison.Ordinal);
        Assert.All(_refused, r => Assert.Equal("the receiver answered 401 Unauthorized", r.Failure.Reason));
        foreach (var file in Directory.GetFiles(DataDirectory, "*", SearchOption.AllDirectories))
        {
            Assert.DoesNotContain("s3cr3t", File.ReadAllText(file), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_user_and_password_of_the_endpoint_reach_the_receiver_as_basic_credentials()
    {
        var settings = OtlpSettings.Resolve($"http://ingest:hunter2@127.0.0.1:{_receiver.Port}", _ => null, []);
        AnalyticsSettings.ConfigureDelivery(settings!, "scoopfall", "1.2.3");
        Queue(1);
        _uploader.Schedule();
        Assert.True(StepUntil(() => _accepted.Count == 1));

        Assert.Equal("Basic " + Convert.ToBase64String("ingest:hunter2"u8.ToArray()), Assert.Single(_receiver.Requests).Headers["Authorization"]);
        Assert.DoesNotContain(Logged.Entries, e => e.Message.Contains("hunter2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_receiver_that_refuses_everything_gets_one_error_for_the_run_of_refusals_not_one_per_batch()
    {
        _receiver.Answer = (_, _) => new Reply(400, """{"code":3,"message":"schema mismatch"}""");
        DeliverToReceiver();
        for (var i = 0; i < 2 * OtlpExporter.MaxBatchEntries + 50; i++)
        {
            Queue(i);
        }

        _uploader.Schedule();
        Assert.True(StepUntil(() => _refused.Count == (2 * OtlpExporter.MaxBatchEntries) + 50));

        Assert.Equal(3, _receiver.Requests.Count);
        var error = Assert.Single(Logged.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("refused a batch of 200 entries for good", error.Message, StringComparison.Ordinal);
        Assert.Single(Logged.Entries, e => e.Message.Contains("schema mismatch", StringComparison.Ordinal));
        Assert.Equal(2, Logged.Entries.Count(e => e.Level == LogLevel.Info && e.Message.Contains("more entries", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_receiver_that_keeps_failing_gets_one_warning_for_the_run_of_failures()
    {
        _receiver.Answer = (_, _) => new Reply(500, "down for maintenance");
        DeliverToReceiver();
        Queue(1);
        _uploader.Schedule();
        Assert.True(StepUntil(() => _receiver.Requests.Count >= 3, seconds: 20));

        Assert.Single(Logged.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Single(Logged.Entries, e => e.Message.Contains("down for maintenance", StringComparison.Ordinal));
    }

    /// <summary>
    /// No endpoint is configured here, so one frame is enough to accept the entry. The install id
    /// is made when needed for a real upload, and so its file must not exist.
    /// </summary>
    [Fact]
    public void Without_an_endpoint_the_upload_is_simulated_and_nothing_is_sent()
    {
        Queue(1);
        _uploader.Schedule();
        Host.Step(1);

        Assert.Single(_accepted);
        Assert.Empty(_receiver.Requests);
        Assert.Null(AnalyticsSettings.Exporter);
        Assert.False(File.Exists(Path.Combine(DataDirectory, InstallId.FileName)));
    }

    [Fact]
    public void The_install_id_is_random_kept_in_the_data_folder_and_remade_when_damaged()
    {
        var first = InstallId.Get(DataDirectory);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, InstallId.Get(DataDirectory));

        // A data folder not made yet is made, and the id kept there.
        var missing = Path.Combine(DataDirectory, "other", "data");
        var elsewhere = InstallId.Get(missing);
        Assert.NotEqual(first, elsewhere);
        Assert.Equal(elsewhere, InstallId.Get(missing));
        Directory.Delete(Path.Combine(DataDirectory, "other"), recursive: true);

        File.WriteAllText(Path.Combine(DataDirectory, InstallId.FileName), "not an id");
        var remade = InstallId.Get(DataDirectory);
        Assert.Matches("^[0-9a-f]{32}$", remade);
        Assert.Equal(remade, InstallId.Get(DataDirectory));
        Assert.Equal([Path.Combine(DataDirectory, InstallId.FileName)], Directory.GetFiles(DataDirectory));
    }

    [Fact]
    public void An_install_id_that_cannot_be_kept_lasts_for_the_run_with_one_warning_and_leaves_nothing_behind()
    {
        // A folder where the file belongs: the id cannot be written there.
        var blocked = Path.Combine(DataDirectory, InstallId.FileName);
        Directory.CreateDirectory(blocked);

        Assert.Matches("^[0-9a-f]{32}$", InstallId.Get(DataDirectory));

        Assert.StartsWith($"InstallId: cannot write '{blocked}' (", Assert.Single(Logged.Entries, e => e.Level == LogLevel.Warning).Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(DataDirectory));
    }
}
