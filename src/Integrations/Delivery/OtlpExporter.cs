using System.Buffers;
using System.Globalization;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text.Json;

namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>
/// Posts batches of outbox entries to an OTLP/HTTP logs endpoint, gzip-compressed JSON, on the thread pool. It
/// decides nothing about the outbox: it fills each batch with what the receiver said and signals the batch's
/// operation, and the uploader applies the result on the main thread.
/// </summary>
public sealed class OtlpExporter : IDisposable
{
    /// <summary>Entries offered per request at most.</summary>
    public const int MaxBatchEntries = 200;

    /// <summary>Uncompressed request text at which no further entry is added (one entry is always sent).</summary>
    public const int MaxBatchBytes = 512 * 1024;

    /// <summary>The longest Retry-After honoured; a receiver asking for more is asked again after this.</summary>
    internal static readonly TimeSpan LongestRetryAfter = TimeSpan.FromMinutes(10);

    private const int LongestAnswerBytes = 64 * 1024;

    private readonly HttpClient _client;
    private readonly OtlpSettings _settings;
    private readonly OtlpResource _resource;
    private readonly string[] _secrets;

    /// <summary>An exporter to the receiver <paramref name="settings"/> name, describing this program as <paramref name="resource"/> in every request.</summary>
    public OtlpExporter(OtlpSettings settings, OtlpResource resource)
    {
        _settings = settings;
        _resource = resource;
        _secrets = [.. Redaction.SecretsOf(settings.Headers)];
        _client = new HttpClient(new SocketsHttpHandler
        {
            // A redirected POST would turn into a GET and lose its body; a receiver that moved is a setting to fix.
            AllowAutoRedirect = false,
            ConnectTimeout = settings.Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            UseCookies = false,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>Where and how the records are sent.</summary>
    public OtlpSettings Settings => _settings;

    /// <summary>Starts sending <paramref name="batch"/> on the thread pool and returns at once.</summary>
    internal void Send(DeliveryBatch batch) => ThreadPool.UnsafeQueueUserWorkItem(static state => _ = state.exporter.RunAsync(state.batch), (exporter: this, batch), preferLocal: false);

    /// <summary>Closes the HTTP client.</summary>
    public void Dispose() => _client.Dispose();

    /// <summary>What a status means for the entries sent with it.</summary>
    internal static (BatchResult Result, bool ConfigurationProblem) Classify(int status) => status switch
    {
        >= 200 and < 300 => (BatchResult.Accepted, false),

        // Wrong address or credentials: every request would fail alike, so the entries are kept until someone fixes it.
        401 or 403 or 404 or 405 or 407 => (BatchResult.Retry, true),
        408 or 425 or 429 => (BatchResult.Retry, false),
        >= 400 and < 500 => (BatchResult.Refused, false),
        >= 300 and < 400 => (BatchResult.Retry, true),
        _ => (BatchResult.Retry, false),
    };

    /// <summary>Encodes the batch's entries, from the first, into a request body; returns it with the count that went in.</summary>
    internal (byte[] Body, int Included) Encode(string service, IReadOnlyList<OutboxEntry> entries)
    {
        var text = new ArrayBufferWriter<byte>(4096);
        int included;
        using (var json = new Utf8JsonWriter(text))
        {
            included = OtlpLogEncoder.Write(json, _resource, service, entries, MaxBatchBytes);
        }

        using var compressed = new MemoryStream(text.WrittenCount / 4 + 64);
        using (var gzip = new GZipStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(text.WrittenSpan);
        }

        return (compressed.ToArray(), included);
    }

    private async Task RunAsync(DeliveryBatch batch)
    {
        try
        {
            var (body, included) = Encode(batch.Service, batch.Entries);
            batch.Included = included;
            var answer = await PostAsync(body).ConfigureAwait(false);
            Apply(batch, answer);
            if (answer.Result == BatchResult.Accepted && answer.Rejected > 0)
            {
                await SettleRejectionsAsync(batch, answer).ConfigureAwait(false);
            }
        }
        catch (Exception ex)
        {
            // Whatever went wrong here, the entries stay queued: nothing is lost by trying again.
            batch.Result = BatchResult.Retry;
            batch.Message = "the request could not be made (" + ex.GetType().Name + ": " + Redaction.Excerpt(ex.Message, _secrets) + ")";
            Array.Fill(batch.Outcomes, EntryOutcome.Pending);
        }
        finally
        {
            batch.Operation.Signal();
        }
    }

    private static void Apply(DeliveryBatch batch, Answer answer)
    {
        batch.Result = answer.Result;
        batch.StatusCode = answer.Status;
        batch.RetryAfter = answer.RetryAfter;
        batch.Message = answer.Message;
        batch.Detail = answer.Detail;
        batch.ConfigurationProblem = answer.ConfigurationProblem;
        batch.Rejected = answer.Rejected;
        batch.RejectionMessage = answer.RejectionMessage;
        var outcome = answer.Result switch
        {
            BatchResult.Accepted => EntryOutcome.Delivered,
            BatchResult.Refused => EntryOutcome.Refused,
            _ => EntryOutcome.Pending,
        };
        Array.Fill(batch.Outcomes, outcome, 0, batch.Included);
    }

    /// <summary>
    /// The receiver took the request but refused some records without saying which. Sending each entry alone finds
    /// them: the others are then delivered (their second copy is dropped by id), the refused ones are refused for
    /// good. Should an answer fail on the way, the entries not yet settled stay queued.
    /// </summary>
    private async Task SettleRejectionsAsync(DeliveryBatch batch, Answer first)
    {
        if (batch.Included == 1)
        {
            batch.Outcomes[0] = EntryOutcome.Refused;
            return;
        }

        Array.Fill(batch.Outcomes, EntryOutcome.Pending, 0, batch.Included);
        long refused = 0;
        for (var i = 0; i < batch.Included; i++)
        {
            var (body, _) = Encode(batch.Service, [batch.Entries[i]]);
            var answer = await PostAsync(body).ConfigureAwait(false);
            if (answer.Result == BatchResult.Retry)
            {
                batch.Result = BatchResult.Retry;
                batch.StatusCode = answer.Status;
                batch.RetryAfter = answer.RetryAfter;
                batch.Message = answer.Message;
                batch.Detail = answer.Detail;
                batch.ConfigurationProblem = answer.ConfigurationProblem;
                break;
            }

            var wasRefused = answer.Result == BatchResult.Refused || answer.Rejected > 0;
            batch.Outcomes[i] = wasRefused ? EntryOutcome.Refused : EntryOutcome.Delivered;
            refused += wasRefused ? 1 : 0;
        }

        batch.Rejected = Math.Max(refused, 0);
        batch.RejectionMessage = Redaction.Excerpt(first.RejectionMessage, _secrets);
    }

    private async Task<Answer> PostAsync(byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _settings.LogsEndpoint);
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        content.Headers.ContentEncoding.Add("gzip");
        request.Content = content;
        foreach (var (name, value) in _settings.Headers)
        {
            if (!request.Headers.TryAddWithoutValidation(name, value))
            {
                content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        using var timeout = new CancellationTokenSource(_settings.Timeout);
        try
        {
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var (result, configuration) = Classify(status);
            var retryAfter = status is 429 or 503 ? RetryAfterOf(response, DateTimeOffset.UtcNow) : null;
            var answer = new Answer(result, status, retryAfter, configuration);
            if (result == BatchResult.Accepted)
            {
                var (rejected, message) = await ReadPartialSuccessAsync(response, timeout.Token).ConfigureAwait(false);
                return answer with { Rejected = rejected, RejectionMessage = message };
            }

            var said = await ReadTextAsync(response, timeout.Token).ConfigureAwait(false);
            var reason = string.Create(CultureInfo.InvariantCulture, $"the receiver answered {status} {response.ReasonPhrase}");
            return answer with { Message = reason, Detail = said.Length > 0 ? Redaction.Excerpt(said, _secrets) : string.Empty };
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return new Answer(BatchResult.Retry, 0, null, false) { Message = "no answer within " + Describe(_settings.Timeout) };
        }
        catch (HttpRequestException ex)
        {
            var why = ex.InnerException is SocketException socket ? socket.SocketErrorCode.ToString() : Redaction.Excerpt(ex.Message, _secrets);
            return new Answer(BatchResult.Retry, 0, null, false) { Message = "the receiver could not be reached (" + why + ")" };
        }
    }

    /// <summary>A span as the log shows it: whole milliseconds under a second, else seconds to a tenth.</summary>
    internal static string Describe(TimeSpan span) => span < TimeSpan.FromSeconds(1)
        ? string.Create(CultureInfo.InvariantCulture, $"{Math.Round(span.TotalMilliseconds)} ms")
        : string.Create(CultureInfo.InvariantCulture, $"{span.TotalSeconds:0.#} s");

    /// <summary>The wait a 429 or 503 asks for, in seconds or as a date; bounded, never negative.</summary>
    private static TimeSpan? RetryAfterOf(HttpResponseMessage response, DateTimeOffset now) =>
        response.Headers.TryGetValues("Retry-After", out var values) ? RetryAfterOf(values.FirstOrDefault(), now) : null;

    /// <summary>
    /// Reads a Retry-After value: whole seconds (any number of digits; more than <see cref="LongestRetryAfter"/> is
    /// that long) or an HTTP date. Null when it is neither, so that the usual backoff applies.
    /// </summary>
    internal static TimeSpan? RetryAfterOf(string? value, DateTimeOffset now)
    {
        var text = value?.Trim();
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        TimeSpan wait;
        if (text.All(char.IsAsciiDigit))
        {
            // The header parser gives up past int.MaxValue seconds; a number that long is a wait past the bound.
            wait = text.TrimStart('0').Length > 9 ? LongestRetryAfter : TimeSpan.FromSeconds(long.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture));
        }
        else if (DateTimeOffset.TryParseExact(text, "r", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date))
        {
            wait = date - now;
        }
        else
        {
            return null;
        }

        return wait < TimeSpan.Zero ? TimeSpan.Zero : wait > LongestRetryAfter ? LongestRetryAfter : wait;
    }

    private static async Task<(long Rejected, string Message)> ReadPartialSuccessAsync(HttpResponseMessage response, CancellationToken token)
    {
        var text = await ReadTextAsync(response, token).ConfigureAwait(false);
        if (text.Length == 0)
        {
            return (0, string.Empty);
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("partialSuccess", out var partial) || partial.ValueKind != JsonValueKind.Object)
            {
                return (0, string.Empty);
            }

            long rejected = 0;
            if (partial.TryGetProperty("rejectedLogRecords", out var count))
            {
                // An int64, so written as a string by the JSON mapping; some receivers write a number.
                _ = count.ValueKind == JsonValueKind.String
                    ? long.TryParse(count.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out rejected)
                    : count.ValueKind == JsonValueKind.Number && count.TryGetInt64(out rejected);
            }

            var message = partial.TryGetProperty("errorMessage", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() ?? string.Empty : string.Empty;
            return (Math.Max(rejected, 0), message);
        }
        catch (JsonException)
        {
            // Not JSON: a 2xx is an acceptance all the same.
            return (0, string.Empty);
        }
    }

    /// <summary>The answer's body as text, at most a bounded length of it, on one line.</summary>
    private static async Task<string> ReadTextAsync(HttpResponseMessage response, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[LongestAnswerBytes];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false)) > 0)
        {
            length += read;
        }

        var text = System.Text.Encoding.UTF8.GetString(buffer, 0, length).Trim();
        return text.ReplaceLineEndings(" ");
    }

    private sealed record Answer(BatchResult Result, int Status, TimeSpan? RetryAfter, bool ConfigurationProblem)
    {
        public string Message { get; init; } = string.Empty;

        public string Detail { get; init; } = string.Empty;

        public long Rejected { get; init; }

        public string RejectionMessage { get; init; } = string.Empty;
    }
}
