using Tinmarsh.Orrery.Integrations.Delivery;

namespace Tinmarsh.Orrery.Integrations.Tests.Delivery;

public sealed class RedactionTests
{
    [Theory]
    [InlineData("""{"error":"invalid token s3cr3t-t0ken"}""", """{"error":"invalid token ***"}""")]
    [InlineData("Authorization: Bearer abc.def-123 was refused", "Authorization: *** *** was refused")]
    [InlineData("""{"code":16,"message":"bad credentials","apiKey":"k-77"}""", """{"code":16,"message":"bad credentials","apiKey":"***"}""")]
    [InlineData("password=hunter2&user=me", "password=***&user=me")]
    [InlineData("see https://admin:hunter2@in.example/help", "see https://***@in.example/help")]
    [InlineData("key AKIAIOSFODNN7EXAMPLE0123456789 rejected", "key *** rejected")]
    [InlineData("""{"code":3,"message":"bad record"}""", """{"code":3,"message":"bad record"}""")]
    [InlineData("unauthorized\r\nretry later", "unauthorized retry later")]
    [InlineData("we got hunter2 from you, not ours", "we got *** from you, not ours")]
    [InlineData("on the way, ab", "on the way, ab")]
    [InlineData("pin wxyz refused", "pin *** refused")]
    [InlineData("rejected k3y9AbCdEfGhIjKlMnOpQrStUv12 at once", "rejected *** at once")]
    [InlineData("route /logs/application-telemetry-receiver is gone", "route /logs/application-telemetry-receiver is gone")]
    [InlineData("trace 1234567890123456789012345678 failed", "trace 1234567890123456789012345678 failed")]
    public void An_answer_keeps_its_words_and_loses_what_looks_like_a_credential(string answer, string logged) =>
        Assert.Equal(logged, Redaction.Excerpt(answer, ["Bearer s3cr3t-t0ken", "s3cr3t-t0ken", "hunter2", "on", "ab", "wxyz"]));

    [Fact]
    public void The_secrets_of_the_headers_sent_are_their_values_and_the_parts_after_a_scheme()
    {
        KeyValuePair<string, string>[] headers = [new("Authorization", "Bearer tok-en99"), new("X-Api-Key", "plainvalue"), new("X-Odd", " lead")];

        Assert.Equal(["Bearer tok-en99", "tok-en99", "plainvalue", " lead"], Redaction.SecretsOf(headers));
    }

    [Fact]
    public void A_long_answer_is_cut_short()
    {
        var excerpt = Redaction.Excerpt(string.Concat(Enumerable.Repeat("no such route. ", 100)), []);
        Assert.Equal(Redaction.LongestExcerpt + 1, excerpt.Length);
        Assert.EndsWith("…", excerpt, StringComparison.Ordinal);
    }
}
