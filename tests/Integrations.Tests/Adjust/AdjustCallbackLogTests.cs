/*
 * Pins the exact text that the Adjust controller logs for each SDK callback. The theory calls a
 * callback method directly on a booted controller and compares the whole log with one expected
 * entry, so no upload or frame step is involved. A separate test swaps the current culture to show
 * that the cost amount does not follow the device's number format. Both tests clear the log after
 * start-up, because booting and creating the controller may write entries of their own.
 */
using System.Globalization;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Integrations.Adjust;
using Tinmarsh.Orrery.Integrations.Adjust.Sdk;

namespace Tinmarsh.Orrery.Integrations.Tests.Adjust;

public sealed class AdjustCallbackLogTests : IntegrationsTest
{
    /// <summary>
    /// Each row holds a label, the call to make and the full text expected. Fields without a value
    /// keep their line with nothing after the colon, while a missing cost amount reads
    /// "Unspecified". A null attribution gives the same lines as one with no fields set, so the
    /// number of lines for a callback does not depend on its data.
    /// </summary>
    public static TheoryData<string, Action<AdjustSdkController>, string> Callbacks => new()
    {
        {
            "log", c => c.Adjust_OnLog("Event s0 queued."),
            "AdjustSdkController: Adjust_OnLog\nMessage: Event s0 queued.\n"
        },
        {
            "event success", c => c.Adjust_OnEventSuccess(new AdjustEventSuccess { Message = "Event tracked", Timestamp = "2025-03-01T10:00:00.000Z", Adid = "ad1", EventToken = "s0", CallbackId = "cb7" }),
            "AdjustSdkController: Adjust_OnEventSuccess\nMessage: Event tracked\nTimestamp: 2025-03-01T10:00:00.000Z\nAdid: ad1\nEvent token: s0\nCallback ID: cb7\n"
        },
        {
            "event success, nothing given", c => c.Adjust_OnEventSuccess(new AdjustEventSuccess()),
            "AdjustSdkController: Adjust_OnEventSuccess\nMessage: \nTimestamp: \nAdid: \nEvent token: \nCallback ID: \n"
        },
        {
            "event failure that is retried", c => c.Adjust_OnEventFailure(new AdjustEventFailure { Message = "Event failed: offline", Timestamp = "t", Adid = "ad1", EventToken = "c2", WillRetry = true }),
            "AdjustSdkController: Adjust_OnEventFailure\nMessage: Event failed: offline\nTimestamp: t\nAdid: ad1\nEvent token: c2\nCallback ID: \nWill retry: True\n"
        },
        {
            "event failure that is not retried", c => c.Adjust_OnEventFailure(new AdjustEventFailure { Message = "m", EventToken = "f1", WillRetry = false }),
            "AdjustSdkController: Adjust_OnEventFailure\nMessage: m\nTimestamp: \nAdid: \nEvent token: f1\nCallback ID: \nWill retry: False\n"
        },
        {
            "session success", c => c.Adjust_OnSessionSuccess(new AdjustSessionSuccess { Message = "Session tracked", Timestamp = "t", Adid = "ad1" }),
            "AdjustSdkController: Adjust_OnSessionSuccess\nMessage: Session tracked\nTimestamp: t\nAdid: ad1\n"
        },
        {
            "session failure", c => c.Adjust_OnSessionFailure(new AdjustSessionFailure { Message = "Session failed: offline", Timestamp = "t", Adid = "ad1", WillRetry = true }),
            "AdjustSdkController: Adjust_OnSessionFailure\nMessage: Session failed: offline\nTimestamp: t\nAdid: ad1\nWill retry: True\n"
        },
        {
            "deferred deep link", c => c.Adjust_OnDeferredDeeplink("scoopfall://level/3"),
            "AdjustSdkController: Adjust_OnDeferredDeeplink\nURL: scoopfall://level/3\n"
        },
        {
            "deferred deep link without a URL", c => c.Adjust_OnDeferredDeeplink(null),
            "AdjustSdkController: Adjust_OnDeferredDeeplink\nURL: \n"
        },
        {
            "attribution without cost data", c => c.Adjust_OnAttributionChanged(new AdjustAttribution { TrackerName = "Organic", Network = "Organic", Adid = "ad1" }),
            "AdjustSdkController: Adjust_OnAttributionChanged\nTracker name: Organic\nTracker token: \nNetwork: Organic\nCampaign: \nAd group: \nCreative: \nClick label: \nAdid: ad1\nCost type: \nCost currency: \nCost amount: Unspecified\n"
        },
        {
            "attribution with every field and a cost", c => c.Adjust_OnAttributionChanged(new AdjustAttribution
            {
                TrackerName = "Spring", TrackerToken = "tt1", Network = "Net", Campaign = "Camp", Adgroup = "Grp", Creative = "Cre",
                ClickLabel = "cl", Adid = "ad1", CostType = "CPI", CostCurrency = "EUR", CostAmount = 1.5,
            }),
            "AdjustSdkController: Adjust_OnAttributionChanged\nTracker name: Spring\nTracker token: tt1\nNetwork: Net\nCampaign: Camp\nAd group: Grp\nCreative: Cre\nClick label: cl\nAdid: ad1\nCost type: CPI\nCost currency: EUR\nCost amount: 1.5\n"
        },
        {
            "no callback object at all", c => c.Adjust_OnAttributionChanged(null),
            "AdjustSdkController: Adjust_OnAttributionChanged\nTracker name: \nTracker token: \nNetwork: \nCampaign: \nAd group: \nCreative: \nClick label: \nAdid: \nCost type: \nCost currency: \nCost amount: Unspecified\n"
        },
    };

    /// <summary>
    /// Comparing the complete list, and not just searching it, makes the test fail if a callback
    /// splits its lines over several entries, logs at another level or adds a second message. The
    /// name parameter only labels the case in the test report.
    /// </summary>
    [Theory]
    [MemberData(nameof(Callbacks))]
    public void Each_callback_writes_its_header_and_field_lines_as_one_information_entry(string name, Action<AdjustSdkController> call, string expected)
    {
        BootModules();
        var controller = CreateAdjust(s => s.logLevel = AdjustLogLevel.Suppress);
        Logged.Clear();

        call(controller);

        Assert.Equal([new LogEntry(LogLevel.Info, expected)], Logged.Entries);
    }

    [Fact]
    public void The_cost_amount_is_printed_with_a_point_where_the_device_language_uses_a_comma()
    {
        BootModules();
        var controller = CreateAdjust();
        // The invariant culture is read-only, so a clone is needed before its separator can be
        // changed. With the comma in place, 1.5 formats as "1,5" wherever the current culture is
        // used.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            // Proves that the swapped culture really is in force. Without this check, the test
            // could pass simply because the comma never took effect.
            Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));
            Logged.Clear();

            controller.Adjust_OnAttributionChanged(new AdjustAttribution { CostType = "CPI", CostCurrency = "USD", CostAmount = 1.5 });
        }
        finally
        {
            // Restored even when an assertion or the callback throws, since the culture belongs to
            // the thread and would otherwise carry over into later tests.
            CultureInfo.CurrentCulture = previous;
        }

        // The log is read after the culture is back, but the message was already formatted under
        // the comma culture. The expected text ends in 1.5, not 1,5.
        Assert.EndsWith("\nCost type: CPI\nCost currency: USD\nCost amount: 1.5\n", Assert.Single(Logged.Entries).Message);
    }
}
