using System.Globalization;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Integrations.GameAnalytics;
using Tinmarsh.Orrery.Integrations.GameAnalytics.Sdk;

namespace Tinmarsh.Orrery.Integrations.Tests.GameAnalytics;

public sealed class GameAnalyticsSdkControllerTests : IntegrationsTest
{
    private static readonly object Sender = new();

    private static List<(string? Status, string? Name, string? Score)> Progressions =>
        GameAnalyticsSdk.Outbox!.Entries.Where(e => e.Kind == "progression").Select(e => (e.Field("status"), e.Field("progression"), e.Field("score"))).ToList();

    [Theory]
    [InlineData(true, 0, "complete")]
    [InlineData(false, 35, "fail")]
    public void A_level_is_reported_as_a_start_then_a_completion_or_failure_with_its_score(bool isSuccess, int score, string status)
    {
        BootModules();
        var controller = CreateGameAnalytics();

        // The second argument, 3, is the one that must surface as Level_3. The others (2, 41, 42)
        // all differ from it, so picking the wrong one would fail the test.
        EventBus<LevelLoadCompletedEvent>.Emit(Sender, new(2, 3, false, 41, 42));
        EventBus<LevelCompletedEvent>.Emit(Sender, new(3, isSuccess, score));

        // A start carries no score field, hence the null. The end entry holds the score as
        // invariant text, and a zero score is still expected as "0" rather than left out.
        Assert.Equal([("start", "Level_3", null), (status, "Level_3", score.ToString(CultureInfo.InvariantCulture))], Progressions);
        Assert.Equal("GameAnalytics", controller.Transform.GetChild(0).GameObject.Name);
    }

    [Fact]
    public void A_reload_sends_a_second_start_and_every_entry_goes_up_on_a_later_frame()
    {
        BootModules();
        CreateGameAnalytics();
        EventBus<LevelLoadCompletedEvent>.Emit(Sender, new(-1, 0, false, -1, 0));
        // Level 0 again, now with the reload flag set: it must add a second start, not be merged
        // with the first.
        EventBus<LevelLoadCompletedEvent>.Emit(Sender, new(0, 0, true, 0, 0));
        Assert.All(GameAnalyticsSdk.Outbox!.Entries, e => Assert.False(e.Delivered));

        Host.Step();

        Assert.Equal([("start", "Level_0", null), ("start", "Level_0", null)], Progressions);
        // Initialisation queues session_start, so it precedes both progressions.
        Assert.Equal(["session_start", "progression", "progression"], GameAnalyticsSdk.Outbox.Entries.Select(e => e.Kind));
        Assert.All(GameAnalyticsSdk.Outbox.Entries, e => Assert.True(e.Delivered));
    }

    [Fact]
    public void With_its_log_on_the_layer_reports_what_it_queues_and_never_its_keys()
    {
        BootModules();
        // With Offline set the upload in the step below fails, so the log covers the failure lines
        // as well as the queueing.
        AnalyticsSettings.Offline = true;
        CreateGameAnalytics(infoLog: true);
        EventBus<LevelCompletedEvent>.Emit(Sender, new(1, true, 12));
        Host.Step();

        Assert.Equal(
            [
                "GameAnalyticsSdk: initialised, build 1.0.",
                "GameAnalyticsSdk: progression complete of 'Level_1' queued.",
                "GameAnalyticsSdk: session_start failed to upload: offline. It stays queued.",
                "GameAnalyticsSdk: progression failed to upload: offline. It stays queued.",
            ],
            LinesFrom("GameAnalyticsSdk: ").Select(e => e.Message));
        // The whole log is searched, not only the lines with the layer's prefix.
        Assert.DoesNotContain(Logged.Entries, e => e.Message.Contains(SecretKey, StringComparison.Ordinal) || e.Message.Contains("game-key-1", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_template_the_layer_finds_no_settings_and_drops_progressions_with_a_warning()
    {
        BootModules();
        EngineObject.Instantiate(GameObject.CreateTemplateRoot("GA").AddComponent<GameAnalyticsSdkController>());

        EventBus<LevelLoadCompletedEvent>.Emit(Sender, new(-1, 0, false, -1, 0));

        Assert.False(GameAnalyticsSdk.IsInitialized);
        // The prefix has no colon here, so it matches the lines of both GameAnalyticsSdkController
        // and GameAnalyticsSdk, in the order they were logged.
        Assert.Equal(
            [
                new LogEntry(LogLevel.Error, "GameAnalyticsSdkController: gaPrefab is not set, so the GameAnalytics SDK finds no settings. Make sure the controller names the GameAnalytics template."),
                new LogEntry(LogLevel.Warning, "GameAnalyticsSdk: no GameAnalyticsSettings in the loaded scenes, so the SDK is not initialised. Make sure the GameAnalytics template carries its settings."),
                new LogEntry(LogLevel.Warning, "GameAnalyticsSdk: a progression start of 'Level_0' was sent before the SDK was initialised; it is dropped."),
            ],
            LinesFrom("GameAnalyticsSdk"));
    }

    [Theory]
    [InlineData("", SecretKey)]
    [InlineData("game-key-1", "")]
    public void With_either_key_empty_the_layer_does_not_start_and_drops_progressions_with_a_warning(string gameKey, string secretKey)
    {
        BootModules();
        CreateGameAnalytics(gameKey: gameKey, secretKey: secretKey);

        EventBus<LevelLoadCompletedEvent>.Emit(Sender, new(-1, 0, false, -1, 0));

        Assert.False(GameAnalyticsSdk.IsInitialized);
        Assert.Equal(
            [
                "GameAnalyticsSdk: the game key or the secret key is empty, so the SDK is not initialised. Make sure the settings on the GameAnalytics template carry both keys.",
                "GameAnalyticsSdk: a progression start of 'Level_0' was sent before the SDK was initialised; it is dropped.",
            ],
            LinesFrom("GameAnalyticsSdk").Select(e => e.Message));
        Assert.False(File.Exists(Path.Combine(AnalyticsSettings.OutboxDirectory, GameAnalyticsSdk.OutboxName + ".jsonl")));
    }
}
