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
    public void An_answer_keeps_its_words_and_loses_what_looks_like_a_credential(string answer, string logged) =>
        Assert.Equal(logged, Redaction.Excerpt(answer, ["Bearer s3cr3t-t0ken", "s3cr3t-t0ken"]));

    [Fact]
    public void A_long_answer_is_cut_short()
    {
        var excerpt = Redaction.Excerpt(string.Concat(Enumerable.Repeat("no such route. ", 100)), []);
        Assert.Equal(Redaction.LongestExcerpt + 1, excerpt.Length);
        Assert.EndsWith("…", excerpt, StringComparison.Ordinal);
    }
}
