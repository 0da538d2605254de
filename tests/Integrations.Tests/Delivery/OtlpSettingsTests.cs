using Tinmarsh.Orrery.Integrations.Delivery;

namespace Tinmarsh.Orrery.Integrations.Tests.Delivery;

public sealed class OtlpSettingsTests
{
    private static OtlpSettings? Resolve(string? option, List<string> problems, params (string Name, string Value)[] variables)
    {
        var set = variables.ToDictionary(v => v.Name, v => v.Value);
        return OtlpSettings.Resolve(option, name => set.GetValueOrDefault(name), problems);
    }

    public static TheoryData<string?, string?, string?, string?> Endpoints => new()
    {
        // option, OTEL_EXPORTER_OTLP_ENDPOINT, OTEL_EXPORTER_OTLP_LOGS_ENDPOINT, the URL posted to
        { null, "http://localhost:4318", null, "http://localhost:4318/v1/logs" },
        { null, "http://localhost:4318/", null, "http://localhost:4318/v1/logs" },
        { null, "https://in.example/otlp", null, "https://in.example/otlp/v1/logs" },
        { null, "http://localhost:4318", "http://logs.example/custom", "http://logs.example/custom" },
        { "http://option.example:4318", "http://localhost:4318", "http://logs.example/custom", "http://option.example:4318/v1/logs" },
        { null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public void The_option_comes_first_then_the_logs_endpoint_as_it_is_then_the_base_endpoint_with_the_logs_path(string? option, string? baseEndpoint, string? logsEndpoint, string? posted)
    {
        var variables = new List<(string, string)>();
        if (baseEndpoint is not null)
        {
            variables.Add((OtlpSettings.EndpointVariable, baseEndpoint));
        }

        if (logsEndpoint is not null)
        {
            variables.Add((OtlpSettings.LogsEndpointVariable, logsEndpoint));
        }

        var problems = new List<string>();
        var settings = Resolve(option, problems, [.. variables]);

        Assert.Equal(posted, settings?.LogsEndpoint.AbsoluteUri);
        Assert.Empty(problems);
    }

    [Fact]
    public void Headers_are_name_value_pairs_percent_decoded_and_a_bad_one_is_named_without_its_value()
    {
        var problems = new List<string>();
        var settings = Resolve(
            null,
            problems,
            (OtlpSettings.EndpointVariable, "http://localhost:4318"),
            (OtlpSettings.HeadersVariable, "Authorization=Bearer%20abc%3D%3D, x-team = games ,no-value-hunter2,"),
            (OtlpSettings.LogsHeadersVariable, "x-signal=logs"),
            (OtlpSettings.TimeoutVariable, "2500"),
            (OtlpSettings.ProtocolVariable, "http/json"));

        Assert.NotNull(settings);
        Assert.Equal([new("Authorization", "Bearer abc=="), new("x-team", "games"), new("x-signal", "logs")], settings.Headers);
        Assert.Equal(TimeSpan.FromMilliseconds(2500), settings.Timeout);
        var problem = Assert.Single(problems);
        Assert.Equal("OTEL_EXPORTER_OTLP_HEADERS: entry 3 is not a header (name=value, the name a plain word); it is left out.", problem);
    }

    [Fact]
    public void A_protocol_other_than_json_over_http_is_named_once_and_json_is_sent()
    {
        var problems = new List<string>();
        var settings = Resolve(null, problems, (OtlpSettings.EndpointVariable, "http://localhost:4318"), (OtlpSettings.ProtocolVariable, "grpc"));

        Assert.NotNull(settings);
        Assert.Equal("OTEL_EXPORTER_OTLP_PROTOCOL asks for 'grpc', but the records are sent as http/json; make sure the receiver takes JSON (the OpenTelemetry Collector does).", Assert.Single(problems));
    }

    [Theory]
    [InlineData("localhost:4318")]
    [InlineData("ftp://localhost/")]
    [InlineData("not a url")]
    public void An_unusable_endpoint_leaves_delivery_off_with_one_message_naming_the_variable(string endpoint)
    {
        var problems = new List<string>();
        Assert.Null(Resolve(null, problems, (OtlpSettings.EndpointVariable, endpoint)));
        Assert.StartsWith("OTEL_EXPORTER_OTLP_ENDPOINT must be an http or https URL", Assert.Single(problems), StringComparison.Ordinal);
    }

    [Fact]
    public void The_endpoint_is_shown_without_its_user_password_or_query()
    {
        var settings = new OtlpSettings(new Uri("https://user:pa55@in.example:4318/v1/logs?key=k3y"), [], TimeSpan.FromSeconds(1));
        Assert.Equal("https://in.example:4318/v1/logs", settings.Describe());
    }
}
