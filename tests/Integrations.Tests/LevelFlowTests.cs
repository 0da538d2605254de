/*
 * Plays two levels through the real loader, ProgressionManager and event bus, with the Adjust,
 * GameAnalytics and Facebook controllers listening, then compares the outbox files on disk with
 * the expected sequence. The modules are booted and the controllers placed before the first load,
 * so that the first start is not missed.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Orrery.Common.LevelManagement;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;
using Tinmarsh.Orrery.Integrations.Adjust.Sdk;
using Tinmarsh.Orrery.Integrations.Delivery;
using Tinmarsh.Orrery.Integrations.Facebook;
using Tinmarsh.Orrery.Integrations.Facebook.Sdk;
using Tinmarsh.Orrery.Integrations.GameAnalytics.Sdk;

namespace Tinmarsh.Orrery.Integrations.Tests;

/// <summary>The three controllers over the real level flow: loader, progression manager and event bus.</summary>
public sealed class LevelFlowTests : IntegrationsTest
{
    [Fact]
    public void Two_played_levels_leave_their_starts_and_completions_in_the_outboxes_in_order_with_one_activation()
    {
        var loader = new PrefabLevelLoader();
        var progression = new ProgressionManager();
        var database = new PrefabLevelDatabase { Levels = [GameObject.CreateTemplateRoot("Level_0"), GameObject.CreateTemplateRoot("Level_1"), GameObject.CreateTemplateRoot("Level_2")] };
        // Three token levels match the three level templates, so the starts use s0 to s2 and the
        // completions c0 and c1.
        BootModules(3, new LevelServiceLocator(), database, loader, progression);
        RegisterFacebookSettings();
        CreateAdjust(s => s.logLevel = AdjustLogLevel.Suppress);
        CreateGameAnalytics();
        new GameObject("FacebookSdkController").AddComponent<FacebookSdkController>();

        loader.LoadFirstLevel();
        for (var level = 0; level < 2; level++)
        {
            // Loading spans host steps, so a level is completed only once the loader is idle. The
            // scores reported are 10 for Level_0 and 20 for Level_1.
            Assert.True(Host.RunUntil(() => !loader.IsLoading, 30));
            progression.HandleLevelComplete(true, 10 * (level + 1));
            loader.LoadNextLevel();
        }

        // The last LoadNextLevel brings in Level_2, which is never completed; that is why both
        // expected lists end in a start.
        Assert.True(Host.RunUntil(() => !loader.IsLoading, 30));
        // One more step uploads what the last load queued, which the final delivered check needs.
        Host.Step();

        var folder = AnalyticsSettings.OutboxDirectory;
        Assert.Equal(
            ["s0", "c0", "s1", "c1", "s2"],
            Outbox.ReadFile(Path.Combine(folder, AdjustSdk.OutboxName + ".jsonl")).Where(e => e.Kind == "event").Select(e => e.Field("event_token")));
        Assert.Equal(
            [("start", "Level_0", null), ("complete", "Level_0", "10"), ("start", "Level_1", null), ("complete", "Level_1", "20"), ("start", "Level_2", null)],
            Outbox.ReadFile(Path.Combine(folder, GameAnalyticsSdk.OutboxName + ".jsonl")).Where(e => e.Kind == "progression").Select(e => (e.Field("status"), e.Field("progression"), e.Field("score"))));
        Assert.Single(Outbox.ReadFile(Path.Combine(folder, FacebookSdk.OutboxName + ".jsonl")), e => e.Kind == "activate_app");
        Assert.All(Directory.GetFiles(folder).SelectMany(Outbox.ReadFile), e => Assert.True(e.Delivered));
    }
}
