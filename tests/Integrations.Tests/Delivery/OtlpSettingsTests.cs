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

    // OTEL_EXPORTER_OTLP_TIMEOUT, OTEL_EXPORTER_OTLP_LOGS_TIMEOUT, the timeout in ms, the variable named as wrong
    [Theory]
    [InlineData(null, null, 10000, null)]
    [InlineData("2500", null, 2500, null)]
    [InlineData("2500", "700", 700, null)]
    [InlineData(" 1 ", null, 1, null)]
    [InlineData("0", null, 10000, OtlpSettings.TimeoutVariable)]
    [InlineData("2500", "0", 2500, OtlpSettings.LogsTimeoutVariable)]
    [InlineData("-5", null, 10000, OtlpSettings.TimeoutVariable)]
    [InlineData("1.5", null, 10000, OtlpSettings.TimeoutVariable)]
    public void A_timeout_is_whole_milliseconds_above_0_the_logs_one_first_and_any_other_value_is_named_and_the_default_used(string? timeout, string? logsTimeout, int ms, string? named)
    {
        var variables = new List<(string, string)> { (OtlpSettings.EndpointVariable, "http://localhost:4318") };
        if (timeout is not null)
        {
            variables.Add((OtlpSettings.TimeoutVariable, timeout));
        }

        if (logsTimeout is not null)
        {
            variables.Add((OtlpSettings.LogsTimeoutVariable, logsTimeout));
        }

        var problems = new List<string>();
        var settings = Resolve(null, problems, [.. variables]);

        Assert.Equal(TimeSpan.FromMilliseconds(ms), settings!.Timeout);
        if (named is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.StartsWith(named + " must be a whole number of milliseconds above 0; it was '", Assert.Single(problems), StringComparison.Ordinal);
        }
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

    [Theory]
    [InlineData("user:hunter2@localhost:4318", "'***@localhost:4318'")]
    [InlineData("ftp://user:hunter2@in.example/", "'ftp://***@in.example/'")]
    [InlineData("http://user:hunter2@", "'http://***@'")]
    [InlineData("http//user:hunter2@in.example", "'http//***@in.example'")]
    public void A_mistyped_endpoint_is_quoted_without_its_user_and_password(string endpoint, string quoted)
    {
        var problems = new List<string>();
        Assert.Null(Resolve(null, problems, (OtlpSettings.EndpointVariable, endpoint)));

        var problem = Assert.Single(problems);
        Assert.Contains(quoted, problem, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", problem, StringComparison.Ordinal);
        Assert.DoesNotContain("user", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_user_and_password_of_the_url_are_sent_as_basic_credentials_unless_a_header_sets_authorization()
    {
        var problems = new List<string>();
        var settings = Resolve(null, problems, (OtlpSettings.EndpointVariable, "https://ingest%40team:p%C3%A4ss:word@in.example:4318"), (OtlpSettings.HeadersVariable, "x-team=games"));

        Assert.NotNull(settings);
        Assert.Empty(problems);
        Assert.Equal("https://in.example:4318/v1/logs", settings.LogsEndpoint.AbsoluteUri);
        var basic = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("ingest@team:päss:word"));
        Assert.Equal([new("Authorization", "Basic " + basic), new("x-team", "games")], settings.Headers);

        settings = Resolve(null, problems, (OtlpSettings.EndpointVariable, "https://u:hunter2@in.example"), (OtlpSettings.HeadersVariable, "authorization=Bearer%20abc"));
        Assert.Equal([new("authorization", "Bearer abc")], settings!.Headers);
        Assert.Equal("https://in.example/v1/logs", settings.LogsEndpoint.AbsoluteUri);
        var problem = Assert.Single(problems);
        Assert.StartsWith("OTEL_EXPORTER_OTLP_ENDPOINT carries a user name and password, and OTEL_EXPORTER_OTLP_HEADERS sets Authorization too", problem, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_header_value_a_request_cannot_carry_is_left_out_with_one_message_at_start()
    {
        var problems = new List<string>();
        var settings = Resolve(null, problems, (OtlpSettings.EndpointVariable, "http://localhost:4318"), (OtlpSettings.HeadersVariable, "x-team=games,Authorization=Bearer%20t%C3%B6ken,x-tab=a%09b,x-bell=%07"));

        Assert.Equal([new("x-team", "games"), new("x-tab", "a\tb")], settings!.Headers);
        Assert.Equal(
            [
                "OTEL_EXPORTER_OTLP_HEADERS: the value of entry 2 (Authorization) has characters a header cannot carry (only printable ASCII, after percent-decoding); it is left out.",
                "OTEL_EXPORTER_OTLP_HEADERS: the value of entry 4 (x-bell) has characters a header cannot carry (only printable ASCII, after percent-decoding); it is left out.",
            ],
            problems);
    }
}
