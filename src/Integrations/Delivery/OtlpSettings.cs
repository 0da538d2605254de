using System.Globalization;

namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>
/// Where the analytics entries are sent and with what: the logs endpoint of an OTLP/HTTP receiver, the headers
/// every request carries (credentials, usually) and the time a request may take. Read from the variables every
/// OTLP exporter reads, with the command line's endpoint first.
/// </summary>
public sealed class OtlpSettings
{
    /// <summary>The base URL of the receiver; records go to <c>&lt;base&gt;/v1/logs</c>.</summary>
    public const string EndpointVariable = "OTEL_EXPORTER_OTLP_ENDPOINT";
    /// <summary>The full URL for log records, used as it is; wins over <see cref="EndpointVariable"/>.</summary>
    public const string LogsEndpointVariable = "OTEL_EXPORTER_OTLP_LOGS_ENDPOINT";
    /// <summary>Headers sent with every request: <c>name=value</c> pairs, comma-separated, percent-encoded.</summary>
    public const string HeadersVariable = "OTEL_EXPORTER_OTLP_HEADERS";
    /// <summary>Headers for log records only; added after those of <see cref="HeadersVariable"/>.</summary>
    public const string LogsHeadersVariable = "OTEL_EXPORTER_OTLP_LOGS_HEADERS";
    /// <summary>Milliseconds a request may take (10000 unless set).</summary>
    public const string TimeoutVariable = "OTEL_EXPORTER_OTLP_TIMEOUT";
    /// <summary>Milliseconds a log request may take; wins over <see cref="TimeoutVariable"/>.</summary>
    public const string LogsTimeoutVariable = "OTEL_EXPORTER_OTLP_LOGS_TIMEOUT";
    /// <summary>The protocol asked for; only <c>http/json</c> is spoken, any other is named in the log.</summary>
    public const string ProtocolVariable = "OTEL_EXPORTER_OTLP_PROTOCOL";
    /// <summary>The protocol asked for log records; wins over <see cref="ProtocolVariable"/>.</summary>
    public const string LogsProtocolVariable = "OTEL_EXPORTER_OTLP_LOGS_PROTOCOL";

    /// <summary>The path of the logs signal under a base endpoint.</summary>
    public const string LogsPath = "v1/logs";

    internal static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Settings for <paramref name="logsEndpoint"/> (the full URL of log records), with <paramref name="headers"/> on every request and <paramref name="timeout"/> for each.</summary>
    public OtlpSettings(Uri logsEndpoint, IReadOnlyList<KeyValuePair<string, string>> headers, TimeSpan timeout)
    {
        LogsEndpoint = logsEndpoint;
        Headers = headers;
        Timeout = timeout;
    }

    /// <summary>The full URL requests are posted to.</summary>
    public Uri LogsEndpoint { get; }

    /// <summary>Sent with every request; never written to the log or the data folder.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; }

    /// <summary>How long a request may take before it counts as unanswered and is retried.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>The endpoint as it may be shown: scheme, host, port and path, without user, password or query.</summary>
    public string Describe() => LogsEndpoint.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    /// <summary>
    /// The settings from <paramref name="commandLineEndpoint"/> (a base endpoint, as <see cref="EndpointVariable"/>
    /// is) and the variables read through <paramref name="variable"/>; none when no endpoint is set, so that nothing
    /// leaves the machine. Each problem found is added to <paramref name="problems"/> as one message that names the
    /// variable and never quotes a header's value; an unusable endpoint leaves delivery off.
    /// </summary>
    public static OtlpSettings? Resolve(string? commandLineEndpoint, Func<string, string?> variable, List<string> problems)
    {
        Uri? endpoint = null;
        if (!string.IsNullOrWhiteSpace(commandLineEndpoint))
        {
            endpoint = Under(commandLineEndpoint, "--analytics-endpoint", problems);
        }
        else if (variable(LogsEndpointVariable) is { Length: > 0 } logs)
        {
            // The signal's own endpoint is used as it is, path and all.
            endpoint = ParseHttpUrl(logs, LogsEndpointVariable, problems);
        }
        else if (variable(EndpointVariable) is { Length: > 0 } base_)
        {
            endpoint = Under(base_, EndpointVariable, problems);
        }

        if (endpoint is null)
        {
            return null;
        }

        var source = !string.IsNullOrWhiteSpace(commandLineEndpoint) ? "--analytics-endpoint"
            : variable(LogsEndpointVariable) is { Length: > 0 } ? LogsEndpointVariable : EndpointVariable;
        var credentials = TakeUserInfo(ref endpoint);

        // Only the JSON form over HTTP is spoken.
        var protocolSource = variable(LogsProtocolVariable) is { Length: > 0 } ? LogsProtocolVariable : ProtocolVariable;
        if (variable(protocolSource) is { Length: > 0 } protocol && !string.Equals(protocol.Trim(), "http/json", StringComparison.OrdinalIgnoreCase))
        {
            problems.Add($"{protocolSource} asks for '{protocol}', but the records are sent as http/json; make sure the receiver takes JSON (the OpenTelemetry Collector does).");
        }

        var headers = new List<KeyValuePair<string, string>>();
        ParseHeaders(variable(HeadersVariable), HeadersVariable, headers, problems);
        ParseHeaders(variable(LogsHeadersVariable), LogsHeadersVariable, headers, problems);

        if (credentials is { } basic)
        {
            // The user name and password of the URL go as the Basic scheme, as any HTTP client sends them; a header
            // of the variables that sets Authorization is the more deliberate setting and wins.
            if (headers.Exists(static h => string.Equals(h.Key, "Authorization", StringComparison.OrdinalIgnoreCase)))
            {
                problems.Add($"{source} carries a user name and password, and OTEL_EXPORTER_OTLP_HEADERS sets Authorization too; the header is sent, the URL's credentials are not. Remove one of them.");
            }
            else
            {
                headers.Insert(0, new KeyValuePair<string, string>("Authorization", "Basic " + basic));
            }
        }

        var timeout = ParseTimeout(variable(LogsTimeoutVariable), LogsTimeoutVariable, problems)
            ?? ParseTimeout(variable(TimeoutVariable), TimeoutVariable, problems)
            ?? DefaultTimeout;
        return new OtlpSettings(endpoint, headers, timeout);
    }

    /// <summary>Null when <paramref name="text"/> is an absolute http or https URL, else the message to show.</summary>
    public static string? CheckEndpoint(string text, string source) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0
            ? null
            : $"{source} must be an http or https URL such as http://localhost:4318; it was '{Redaction.WithoutUserInfo(text)}'.";

    /// <summary>
    /// Takes the user name and password out of <paramref name="endpoint"/>, so that the URL kept (and any message
    /// that shows it) has none; returns them in the Basic scheme's form, or null when the URL had none.
    /// </summary>
    private static string? TakeUserInfo(ref Uri endpoint)
    {
        if (endpoint.UserInfo.Length == 0)
        {
            return null;
        }

        var info = endpoint.UserInfo;
        var colon = info.IndexOf(':', StringComparison.Ordinal);
        var user = Uri.UnescapeDataString(colon >= 0 ? info[..colon] : info);
        var password = colon >= 0 ? Uri.UnescapeDataString(info[(colon + 1)..]) : string.Empty;
        endpoint = new UriBuilder(endpoint) { UserName = string.Empty, Password = string.Empty }.Uri;
        return Redaction.BasicCredentials(user, password);
    }

    private static Uri? Under(string text, string source, List<string> problems)
    {
        var uri = ParseHttpUrl(text, source, problems);
        if (uri is null)
        {
            return null;
        }

        // A base endpoint names the receiver; each signal has its path beneath it, after any path the base has.
        var builder = new UriBuilder(uri);
        builder.Path = builder.Path.TrimEnd('/') + "/" + LogsPath;
        return builder.Uri;
    }

    private static Uri? ParseHttpUrl(string text, string source, List<string> problems)
    {
        var trimmed = text.Trim();
        if (CheckEndpoint(trimmed, source) is { } problem)
        {
            problems.Add(problem + " Analytics stay on this machine.");
            return null;
        }

        return new Uri(trimmed, UriKind.Absolute);
    }

    /// <summary>Pairs <c>name=value</c> separated by commas, each part percent-encoded, as every OTLP exporter reads them.</summary>
    private static void ParseHeaders(string? text, string source, List<KeyValuePair<string, string>> into, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        var index = 0;
        foreach (var pair in text.Split(','))
        {
            index++;
            if (pair.Trim().Length == 0)
            {
                continue;
            }

            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            var name = equals > 0 ? Uri.UnescapeDataString(pair[..equals].Trim()) : string.Empty;
            var value = equals > 0 ? Uri.UnescapeDataString(pair[(equals + 1)..].Trim()) : string.Empty;
            if (name.Length == 0 || !IsToken(name) || value.Contains('\r', StringComparison.Ordinal) || value.Contains('\n', StringComparison.Ordinal))
            {
                // The value may be a secret: the message names the place, never the text.
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{source}: entry {index} is not a header (name=value, the name a plain word); it is left out."));
                continue;
            }

            if (!IsHeaderText(value))
            {
                // Sent as it is, it would fail every request; named once here instead, without the value.
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{source}: the value of entry {index} ({name}) has characters a header cannot carry (only printable ASCII, after percent-decoding); it is left out."));
                continue;
            }

            into.Add(new KeyValuePair<string, string>(name, value));
        }
    }

    private static bool IsHeaderText(string value)
    {
        foreach (var c in value)
        {
            if ((c < ' ' && c != '\t') || c >= 127)
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsToken(string name)
    {
        foreach (var c in name)
        {
            if (c <= ' ' || c >= 127 || "()<>@,;:\\\"/[]?={}".Contains(c, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    private static TimeSpan? ParseTimeout(string? text, string source, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        if (int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms > 0)
        {
            return TimeSpan.FromMilliseconds(ms);
        }

        problems.Add($"{source} must be a whole number of milliseconds above 0; it was '{text}'. The default of 10 s is used.");
        return null;
    }
}
