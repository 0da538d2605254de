/*
 * Pins two rules of upload retrying: how OtlpExporter.Classify maps an HTTP status to a batch
 * result and a configuration flag, and how Backoff grows, caps and resets its waits. Neither test
 * needs an engine host, so the class stands outside IntegrationsTest.
 */
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Tinmarsh.Orrery.Integrations.Tests.Delivery;

public sealed class RetryPolicyTests
{
    [Theory]
    [InlineData(200, BatchResult.Accepted, false)]
    [InlineData(204, BatchResult.Accepted, false)]
    [InlineData(400, BatchResult.Refused, false)]
    [InlineData(413, BatchResult.Refused, false)]
    [InlineData(415, BatchResult.Refused, false)]
    [InlineData(408, BatchResult.Retry, false)]
    [InlineData(429, BatchResult.Retry, false)]
    [InlineData(500, BatchResult.Retry, false)]
    [InlineData(503, BatchResult.Retry, false)]
    [InlineData(401, BatchResult.Retry, true)]
    [InlineData(403, BatchResult.Retry, true)]
    [InlineData(404, BatchResult.Retry, true)]
    [InlineData(307, BatchResult.Retry, true)]
    internal void A_status_decides_whether_the_entries_are_delivered_dropped_or_kept(int status, BatchResult result, bool configuration)
    {
        Assert.Equal((result, configuration), OtlpExporter.Classify(status));
    }

    [Fact]
    public void Waits_double_from_the_first_step_to_the_longest_each_between_half_and_all_of_its_step()
    {
        var backoff = new Backoff();
        var step = Backoff.First;
        for (var i = 0; i < 10; i++)
        {
            var wait = backoff.Next();
            // The expected step is tracked beside the backoff, and both bounds are inclusive.
            // Doubling is capped at Longest, and the equality after the loop proves that ten waits
            // are enough to reach the cap.
            Assert.InRange(wait, step / 2, step);
            step = step * 2 > Backoff.Longest ? Backoff.Longest : step * 2;
        }

        Assert.Equal(Backoff.Longest, step);
        backoff.Reset();
        Assert.InRange(backoff.Next(), Backoff.First / 2, Backoff.First);
    }
}
