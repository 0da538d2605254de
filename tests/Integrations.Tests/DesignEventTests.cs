using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Integrations.Adjust.Sdk;
using Tinmarsh.Orrery.Integrations.GameAnalytics.Sdk;

namespace Tinmarsh.Orrery.Integrations.Tests;

/// <summary>A purchase, which the game reports as a design event, through the layers that report levels.</summary>
public sealed class DesignEventTests : IntegrationsTest
{
    private static readonly object Sender = new();

    [Fact]
    public void A_design_event_is_queued_by_both_layers_with_its_id_and_value_and_goes_up_on_a_later_frame()
    {
        var tokens = BootModules();
        tokens._designEventToken = "d0";
        CreateAdjust();
        CreateGameAnalytics();

        EventBus<DesignEvent>.Emit(Sender, new DesignEvent("shop:buy:Hands/Robot", 400));

        var design = Assert.Single(GameAnalyticsSdk.Outbox!.Entries, static e => e.Kind == "design");
        Assert.Equal(("shop:buy:Hands/Robot", "400"), (design.Field("event_id"), design.Field("value")));
        var adjust = Assert.Single(AdjustSdk.Outbox!.Entries, static e => e.Kind == "event");
        Assert.Equal("d0", adjust.Field("event_token"));
        Assert.Contains("shop:buy:Hands/Robot", adjust.Field("callback_params"), StringComparison.Ordinal);
        Assert.False(design.Delivered);

        Host.Step();

        Assert.True(design.Delivered);
        Assert.True(adjust.Delivered);
    }

    [Fact]
    public void Without_a_design_token_the_attribution_layer_sends_nothing_and_the_other_still_reports_it()
    {
        BootModules();
        CreateAdjust();
        CreateGameAnalytics();

        EventBus<DesignEvent>.Emit(Sender, new DesignEvent("shop:buy:Trails/Sparkles", 250));

        Assert.DoesNotContain(AdjustSdk.Outbox!.Entries, static e => e.Kind == "event");
        Assert.Single(GameAnalyticsSdk.Outbox!.Entries, static e => e.Kind == "design");
    }
}
