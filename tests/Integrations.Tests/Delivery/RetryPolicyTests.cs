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
    [InlineData(300, BatchResult.Retry, true)]
    [InlineData(307, BatchResult.Retry, true)]
    internal void A_status_decides_whether_the_entries_are_delivered_dropped_or_kept(int status, BatchResult result, bool configuration)
    {
        Assert.Equal((result, configuration), OtlpExporter.Classify(status));
    }

    [Fact]
    public void Waits_double_from_the_first_step_to_the_longest_each_between_half_and_all_of_its_step_and_never_under_the_first()
    {
        var backoff = new Backoff();
        var step = Backoff.First;
        var shortest = TimeSpan.MaxValue;
        for (var round = 0; round < 200; round++)
        {
            backoff.Reset();
            step = Backoff.First;
            for (var i = 0; i < 10; i++)
            {
                var wait = backoff.Next();
                Assert.InRange(wait, step / 2 < Backoff.First ? Backoff.First : step / 2, step);
                shortest = wait < shortest ? wait : shortest;
                step = step * 2 > Backoff.Longest ? Backoff.Longest : step * 2;
            }
        }

        Assert.Equal(Backoff.Longest, step);
        Assert.Equal(Backoff.First, shortest);
    }

    public static TheoryData<string?, double?> RetryAfters => new()
    {
        { "2", 2 },
        { " 120 ", 120 },
        { "0", 0 },
        { "3600000", 600 },
        { "99999999999999999999", 600 },
        { "Fri, 01 Jan 2027 12:00:30 GMT", 30 },
        { "Fri, 01 Jan 2027 11:00:00 GMT", 0 },
        { "Sat, 02 Jan 2027 12:00:00 GMT", 600 },
        { "-5", null },
        { "1.5", null },
        { "soon", null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(RetryAfters))]
    public void Retry_after_is_read_in_seconds_or_as_a_date_and_held_to_the_longest_wait(string? header, double? seconds)
    {
        var now = new DateTimeOffset(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);
        Assert.Equal(seconds is { } s ? TimeSpan.FromSeconds(s) : null, OtlpExporter.RetryAfterOf(header, now));
    }

    [Theory]
    [InlineData(5, "5 ms")]
    [InlineData(400, "400 ms")]
    [InlineData(999, "999 ms")]
    [InlineData(1000, "1 s")]
    [InlineData(2500, "2.5 s")]
    [InlineData(10000, "10 s")]
    public void A_wait_or_timeout_is_told_in_milliseconds_under_a_second(int ms, string told) =>
        Assert.Equal(told, OtlpExporter.Describe(TimeSpan.FromMilliseconds(ms)));
}
