/*
 * Checks that FacebookSdkController reports an app activation whether or not the SDK is ready
 * before it, and that a failed initialisation leaves two log entries. Settings are registered
 * before Init or the controller runs; one Host.Step then completes a pending initialisation, and a
 * further step delivers the queued entry. The tests read the static FacebookSdk state, which the
 * base class resets after each one.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Integrations.Delivery;
using Tinmarsh.Orrery.Integrations.Facebook;
using Tinmarsh.Orrery.Integrations.Facebook.Sdk;

namespace Tinmarsh.Orrery.Integrations.Tests.Facebook;

public sealed class FacebookSdkControllerTests : IntegrationsTest
{
    /// <summary>
    /// A null Outbox reads as an empty list, so this can be asked before initialisation has
    /// completed.
    /// </summary>
    private static List<string> Activations => FacebookSdk.Outbox?.Entries.Where(e => e.Kind == "activate_app").Select(e => e.Field("app_id")!).ToList() ?? [];

    private static void PlaceController() => new GameObject("FacebookSdkController").AddComponent<FacebookSdkController>();

    [Fact]
    public void Already_initialised_the_activation_is_reported_at_once_and_no_initialisation_is_asked_for()
    {
        RegisterFacebookSettings();
        FacebookSdk.Init(null);
        Host.Step();
        Assert.True(FacebookSdk.IsInitialized);

        PlaceController();

        Assert.Equal(["1234567890"], Activations);
        Assert.Equal(0, FacebookSdk.PendingInitCount);
    }

    [Fact]
    public void Otherwise_the_controller_asks_for_initialisation_and_reports_the_activation_when_it_succeeds()
    {
        RegisterFacebookSettings();

        PlaceController();
        Assert.Equal(1, FacebookSdk.PendingInitCount);
        Assert.Empty(Activations);

        Host.Step();
        Assert.Equal(["1234567890"], Activations);
        Assert.False(FacebookSdk.Outbox!.Entries[0].Delivered);

        Host.Step();
        Assert.True(FacebookSdk.Outbox.Entries[0].Delivered);
    }

    [Fact]
    public void A_failed_initialisation_is_logged_and_not_retried()
    {
        PlaceController();

        // Stepping through LongestRetryFrames leaves time for a retry to show; the exact two-entry
        // log afterwards proves none was made.
        Host.Step(Uploader.LongestRetryFrames);

        Assert.Equal(
            [
                new LogEntry(LogLevel.Warning, "FacebookSdk: no FacebookSettings with an app id at the resource path 'FacebookSettings', so the SDK is not initialised. Make sure the asset exists and names the app id."),
                new LogEntry(LogLevel.Info, "Failed to Initialize the Facebook SDK"),
            ],
            Logged.Entries);
        Assert.False(FacebookSdk.IsInitialized);
    }
}
