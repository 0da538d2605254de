using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Integrations.Adjust;
using Tinmarsh.Orrery.Integrations.Adjust.Sdk;
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Tinmarsh.Orrery.Integrations.Tests.Adjust;

public sealed class AdjustSdkControllerTests : IntegrationsTest
{
    private static readonly object Sender = new();

    /// <summary>
    /// Picks the event entries out of the outbox in queue order, leaving aside the session entry
    /// that start-up adds. It needs a started SDK, because the outbox is dereferenced without a
    /// null check.
    /// </summary>
    private static List<string?> SentTokens => AdjustSdk.Outbox!.Entries.Where(e => e.Kind == "event").Select(e => e.Field("event_token")).ToList();

    /// <summary>
    /// The template is given values that are told apart in the configuration, and the flag that
    /// allows suppression is expected to be true just for the Suppress level. The first two rows
    /// cover the levels where it stays false.
    /// </summary>
    [Theory]
    [InlineData(AdjustLogLevel.Info, false)]
    [InlineData(AdjustLogLevel.Verbose, false)]
    [InlineData(AdjustLogLevel.Suppress, true)]
    public void Start_up_builds_the_configuration_from_the_template_settings_and_starts_the_layer(AdjustLogLevel level, bool allowSuppress)
    {
        BootModules();

        var controller = CreateAdjust(s =>
        {
            s.environment = AdjustEnvironment.Production;
            s.logLevel = level;
            s.eventBuffering = true;
            s.sendInBackground = true;
            s.launchDeferredDeeplink = false;
        });

        var config = controller.Config!;
        Assert.Equal((AppToken, AdjustEnvironment.Production, allowSuppress, level), (config.AppToken, config.Environment, config.AllowSuppressLogLevel, config.LogLevel));
        Assert.Equal((true, true, false), (config.SendInBackground, config.EventBufferingEnabled, config.LaunchDeferredDeeplink));
        // The comparison is ordered, so registering the callbacks in another sequence fails the
        // test as well as leaving one out.
        Assert.Equal(
            ["event success", "event failure", "session success", "session failure", "deferred deep link", "attribution changed"],
            config.RegisteredCallbacks.Select(c => c.Key));
        Assert.All(config.RegisteredCallbacks, c => Assert.Equal("Adjust", c.Value));
        Assert.NotNull(config.LogDelegate);

        var sdkObject = controller.Transform.GetChild(0).GameObject;
        Assert.Equal("Adjust", sdkObject.Name);
        Assert.Same(SceneManager.PersistentScene, sdkObject.Scene);
        Assert.True(AdjustSdk.IsStarted);
        // No frame has run yet, so the session entry must have been queued by the start itself.
        Assert.Equal(["session"], AdjustSdk.Outbox!.Entries.Select(e => e.Kind));
    }

    /// <summary>
    /// A token is a letter followed by the level index: s for a new load, r for a reload, c for a
    /// success and f for a failure. In the load event the second argument is the level that was
    /// loaded and the third marks a reload, so (1, 2, false, 1, 2) gives s2 and (2, 2, true, 2, 2)
    /// gives r2.
    /// </summary>
    public static TheoryData<string, Action, string, string> LevelEvents => new()
    {
        { "a new level 2", () => EventBus<LevelLoadCompletedEvent>.Emit(Sender, new(1, 2, false, 1, 2)), "s2", "Level_2" },
        { "a reload of level 2", () => EventBus<LevelLoadCompletedEvent>.Emit(Sender, new(2, 2, true, 2, 2)), "r2", "Level_2" },
        { "a success of level 1", () => EventBus<LevelCompletedEvent>.Emit(Sender, new(1, true, 40)), "c1", "Level_1" },
        { "a failure of level 1", () => EventBus<LevelCompletedEvent>.Emit(Sender, new(1, false, 0)), "f1", "Level_1" },
    };

    [Theory]
    [MemberData(nameof(LevelEvents))]
    public void Each_level_event_sends_the_matching_token_of_its_level_with_the_level_alongside(string name, Action emit, string token, string level)
    {
        BootModules();
        // The controller must exist before the emit, since it is what turns a bus event into an
        // outbox entry.
        CreateAdjust();

        emit();

        Assert.Equal([token], SentTokens);
        var sent = Assert.Single(AdjustSdk.Outbox!.Entries, e => e.Kind == "event");
        // The level travels as a JSON object, which the field lookup returns as compact text, so
        // spacing matters here.
        Assert.Equal("{\"level\":\"" + level + "\"}", sent.Field("callback_params"));
    }

    [Fact]
    public void A_failure_followed_by_a_reload_sends_the_fail_token_then_the_restart_token_and_both_are_delivered_later()
    {
        BootModules();
        CreateAdjust(s => s.logLevel = AdjustLogLevel.Suppress);
        // This step lets the start-up session go up first, and clearing the log afterwards keeps
        // its callbacks out of the checks below.
        Host.Step();
        Logged.Clear();

        EventBus<LevelCompletedEvent>.Emit(Sender, new(3, false, 0));
        EventBus<LevelLoadCompletedEvent>.Emit(Sender, new(3, 3, true, 5, 5));

        Assert.Equal(["f3", "r3"], SentTokens);
        // Both events are queued by now, yet no callback has been logged; the callbacks wait for
        // the next frame.
        Assert.Empty(Logged.Entries);

        Host.Step();

        var successes = LinesFrom("AdjustSdkController: Adjust_OnEventSuccess\n");
        Assert.Equal(2, successes.Count);
        Assert.Contains("\nEvent token: f3\n", successes[0].Message, StringComparison.Ordinal);
        Assert.Contains("\nEvent token: r3\n", successes[1].Message, StringComparison.Ordinal);
        Assert.All(AdjustSdk.Outbox!.Entries, e => Assert.True(e.Delivered));
    }

    /// <summary>
    /// With four levels the valid indexes are 0 to 3. The cases take the first index past the end,
    /// one far beyond it and one below zero.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_level_outside_the_token_table_logs_one_warning_sends_nothing_and_the_flow_goes_on(int levelIndex)
    {
        BootModules(tokenLevels: 4);
        var older = 0;
        // Registered before the controller is created. Its count of one shows that the bad index
        // does not stop the bus from reaching other listeners.
        EventBus<LevelLoadCompletedEvent>.AddListener((_, _) => older++);
        CreateAdjust();
        Logged.Clear();

        EventBus<LevelLoadCompletedEvent>.Emit(Sender, new(3, levelIndex, false, 3, 4));

        Assert.Equal(
            [new LogEntry(LogLevel.Warning, $"AdjustEventTokensDatabase: level index {levelIndex} is outside the token table, which holds 4 levels; no Adjust event is sent. Make sure the table holds the tokens of every level.")],
            Logged.Entries);
        Assert.Empty(SentTokens);
        Assert.Equal(1, older);
    }

    [Fact]
    public void A_send_that_throws_is_logged_as_an_exception_and_the_token_is_lost()
    {
        var tokens = BootModules();
        // An empty first token for level 0 makes the SDK's event constructor or tracking throw
        // when that level loads. It is set before the controller is created, and the other three
        // tokens stay usable.
        tokens._allLevelTokens[0] = new AdjustLevelTokens(string.Empty, "r0", "c0", "f0");
        CreateAdjust();
        Logged.Clear();

        EventBus<LevelLoadCompletedEvent>.Emit(Sender, new(-1, 0, false, -1, 0));
        // Steps as many frames as the longest retry delay, so an attempt to send the token again
        // would have had time to show up.
        Host.Step(Uploader.LongestRetryFrames);

        var entry = Assert.Single(Logged.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error or LogLevel.Warning);
        Assert.Equal(LogLevel.Exception, entry.Level);
        Assert.StartsWith("System.ArgumentException in AdjustSdkController on 'AdjustSdkController': An Adjust event needs an event token.", entry.Message, StringComparison.Ordinal);
        Assert.Empty(SentTokens);
    }

    [Theory]
    [InlineData(AdjustEnvironment.Sandbox, "sandbox")]
    [InlineData(AdjustEnvironment.Production, "production")]
    public void The_session_names_its_environment_and_an_events_callback_id_comes_back_in_its_failure_and_success(AdjustEnvironment environment, string label)
    {
        BootModules();
        var said = new List<string>();
        var callbackIds = new List<(string, string?)>();
        var config = new AdjustConfig(AppToken, environment, false);
        config.SetLogDelegate(said.Add);
        config.SetEventFailureDelegate(f => callbackIds.Add(("failure", f.CallbackId)));
        config.SetEventSuccessDelegate(s => callbackIds.Add(("success", s.CallbackId)));
        AnalyticsSettings.Offline = true;

        AdjustSdk.Start(config);
        AdjustSdk.TrackEvent(new AdjustEvent("s0") { CallbackId = "cb-7" });
        Host.Step();
        AnalyticsSettings.Offline = false;
        Host.Step(Uploader.FirstRetryFrames);

        Assert.Equal([("failure", "cb-7"), ("success", "cb-7")], callbackIds);
        Assert.Equal(label, AdjustSdk.Outbox!.Entries[0].Field("environment"));
        Assert.StartsWith($"Started in the {label} environment;", said[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Online_the_session_attribution_and_event_callbacks_are_logged_on_a_later_frame()
    {
        BootModules();
        CreateAdjust(s => s.logLevel = AdjustLogLevel.Suppress);
        EventBus<LevelLoadCompletedEvent>.Emit(Sender, new(-1, 0, false, -1, 0));
        // The event has been emitted but no frame has run, so the controller has logged nothing
        // yet.
        Assert.Empty(LinesFrom("AdjustSdkController: "));

        Host.Step();

        // Taking the first line of each message checks the order of the callbacks without
        // depending on their fields: session, then attribution, then the event queued after them.
        Assert.Equal(
            ["AdjustSdkController: Adjust_OnSessionSuccess", "AdjustSdkController: Adjust_OnAttributionChanged", "AdjustSdkController: Adjust_OnEventSuccess"],
            LinesFrom("AdjustSdkController: ").Select(e => e.Message.Split('\n')[0]));
        Assert.StartsWith("AdjustSdkController: Adjust_OnEventSuccess\nMessage: Event tracked\nTimestamp: 20", LinesFrom("AdjustSdkController: ")[2].Message, StringComparison.Ordinal);
        Assert.EndsWith("\nEvent token: s0\nCallback ID: \n", LinesFrom("AdjustSdkController: ")[2].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Offline_the_failure_callbacks_say_they_will_retry_and_the_entries_go_up_once_back_online()
    {
        BootModules();
        // Set before the controller starts, so that the session's first attempt fails too and not
        // just the event's.
        AnalyticsSettings.Offline = true;
        CreateAdjust(s => s.logLevel = AdjustLogLevel.Suppress);
        EventBus<LevelCompletedEvent>.Emit(Sender, new(2, true, 10));

        Host.Step();

        var failures = LinesFrom("AdjustSdkController: ");
        Assert.Equal(2, failures.Count);
        Assert.StartsWith("AdjustSdkController: Adjust_OnSessionFailure\nMessage: Session failed: offline\n", failures[0].Message, StringComparison.Ordinal);
        Assert.EndsWith("\nWill retry: True\n", failures[0].Message, StringComparison.Ordinal);
        Assert.StartsWith("AdjustSdkController: Adjust_OnEventFailure\nMessage: Event failed: offline\n", failures[1].Message, StringComparison.Ordinal);
        Assert.EndsWith("\nEvent token: c2\nCallback ID: \nWill retry: True\n", failures[1].Message, StringComparison.Ordinal);
        Assert.All(AdjustSdk.Outbox!.Entries, e => Assert.False(e.Delivered));

        AnalyticsSettings.Offline = false;
        // Cleared so that the list below holds just the callbacks of the second attempt, made once
        // the retry delay has passed.
        Logged.Clear();
        Host.Step(Uploader.FirstRetryFrames);

        Assert.Equal(
            ["AdjustSdkController: Adjust_OnSessionSuccess", "AdjustSdkController: Adjust_OnAttributionChanged", "AdjustSdkController: Adjust_OnEventSuccess"],
            LinesFrom("AdjustSdkController: ").Select(e => e.Message.Split('\n')[0]));
        // Reads the file back instead of the entries in memory, which proves that the delivered
        // mark was also written to disk.
        Assert.All(Outbox.ReadFile(AdjustSdk.Outbox!.Path), e => Assert.True(e.Delivered));
    }

    [Fact]
    public void An_event_pushed_out_of_a_full_outbox_before_it_went_up_is_reported_as_not_retried()
    {
        BootModules();
        AnalyticsSettings.Offline = true;
        CreateAdjust(s => s.logLevel = AdjustLogLevel.Suppress);
        // The bound is inclusive, so Capacity + 1 events join the session entry and two entries
        // must leave. With a capacity of 10, for example, that would be 12 entries for 10 places:
        // the session goes first, then e0.
        for (var i = 0; i <= Outbox.Capacity; i++)
        {
            AdjustSdk.TrackEvent(new AdjustEvent("e" + i));
        }

        Logged.Clear();
        Host.Step();
        // The events still queued also fail, as the layer is offline, but theirs end in "Will
        // retry: True". The filter leaves the one dropped for good.
        var failure = Assert.Single(
            LinesFrom("AdjustSdkController: Adjust_OnEventFailure\n"),
            e => !e.Message.EndsWith("Will retry: True\n", StringComparison.Ordinal)).Message;

        // The session went first, without an event callback; the next to go was the first event.
        Assert.StartsWith("AdjustSdkController: Adjust_OnEventFailure\nMessage: Event dropped from a full outbox\nTimestamp: ", failure, StringComparison.Ordinal);
        Assert.EndsWith("\nEvent token: e0\nCallback ID: \nWill retry: False\n", failure, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the paths that might print the token: verbose start-up, a failed upload, a retry and
    /// the configuration's own text form.
    /// </summary>
    [Fact]
    public void The_app_token_never_reaches_the_log()
    {
        BootModules();
        AnalyticsSettings.Offline = true;
        CreateAdjust(s => s.logLevel = AdjustLogLevel.Verbose);
        EventBus<LevelLoadCompletedEvent>.Emit(Sender, new(-1, 0, false, -1, 0));
        Host.Step(2);
        AnalyticsSettings.Offline = false;
        Host.Step(Uploader.FirstRetryFrames);
        Log.Info(AdjustSdkController.Instance!.Config!.ToString());

        // Shows that the verbose messages did reach the log. Without it, an empty log would
        // satisfy the check that follows.
        Assert.Contains(Logged.Entries, e => e.Message.StartsWith("AdjustSdkController: Adjust_OnLog\nMessage: Started in the sandbox environment", StringComparison.Ordinal));
        Assert.DoesNotContain(Logged.Entries, e => e.Message.Contains(AppToken, StringComparison.Ordinal));
    }

    /// <summary>
    /// The controller still listens to the bus after the failed start, which is why a later level
    /// event reaches the SDK and yields a warning there, after the error from start-up.
    /// </summary>
    [Fact]
    public void Without_an_app_token_the_layer_does_not_start_and_later_events_are_dropped_with_a_warning()
    {
        BootModules();
        CreateAdjust(s => s.appToken = string.Empty);

        EventBus<LevelLoadCompletedEvent>.Emit(Sender, new(-1, 0, false, -1, 0));

        Assert.False(AdjustSdk.IsStarted);
        Assert.Equal(
            [
                new LogEntry(LogLevel.Error, "AdjustSdk: the app token is empty, so the SDK does not start. Make sure the Adjust settings on the Adjust template carry the app token."),
                new LogEntry(LogLevel.Warning, "AdjustSdk: event s0 was tracked before the SDK started; it is dropped."),
            ],
            LinesFrom("AdjustSdk: "));
    }

    [Fact]
    public void A_second_controller_is_destroyed_at_once_and_starts_nothing()
    {
        BootModules();
        var first = CreateAdjust();

        var second = PlaceAdjust();
        EventBus<LevelLoadCompletedEvent>.Emit(Sender, new(-1, 1, false, -1, 0));

        Assert.Null(second);
        Assert.True(first.Exists());
        // One s1 shows that a single controller is listening. Had the second one subscribed before
        // it was destroyed, the token would appear twice.
        Assert.Equal(["s1"], SentTokens);
        Assert.DoesNotContain(Logged.Entries, e => e.Message.Contains("already started", StringComparison.Ordinal));
    }
}
