using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Tinmarsh.Orrery.Integrations.Tests.Delivery;

/// <summary>
/// A real HTTP receiver on 127.0.0.1 for the test's lifetime: it takes POSTs, keeps each request (decompressed and
/// parsed) and answers as <see cref="Answer"/> says, 200 with an empty JSON object unless told otherwise. It can be
/// stopped and started again on the same port.
/// </summary>
public sealed class OtlpReceiver : IDisposable
{
    private readonly object _gate = new();
    private readonly List<Request> _requests = [];
    private HttpListener? _listener;

    public OtlpReceiver(int? port = null)
    {
        Port = port ?? FreePort();
        Start();
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Chooses the answer to the request with the given 0-based number; called on the receiver's thread.</summary>
    public Func<int, Request, Reply> Answer { get; set; } = static (_, _) => Reply.Ok;

    public IReadOnlyList<Request> Requests
    {
        get
        {
            lock (_gate)
            {
                return [.. _requests];
            }
        }
    }

    /// <summary>Every record received, in arrival order, across requests.</summary>
    public List<JsonElement> Records => [.. Requests.SelectMany(r => r.Records)];

    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Start()
    {
        var listener = new HttpListener();
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        _listener = listener;
        _ = Task.Run(() => Serve(listener));
    }

    public void Stop()
    {
        var listener = _listener;
        _listener = null;
        listener?.Stop();
        listener?.Close();
    }

    public void Dispose() => Stop();

    private async Task Serve(HttpListener listener)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        try
        {
            var request = Read(context.Request);
            int number;
            lock (_gate)
            {
                number = _requests.Count;
                _requests.Add(request);
            }

            var reply = Answer(number, request);
            if (reply.Delay > TimeSpan.Zero)
            {
                await Task.Delay(reply.Delay);
            }

            context.Response.StatusCode = reply.Status;
            if (reply.RetryAfter is { } after)
            {
                context.Response.AddHeader("Retry-After", after);
            }

            if (reply.Location is { } location)
            {
                context.Response.AddHeader("Location", location);
            }

            context.Response.ContentType = "application/json";
            var output = context.Response.OutputStream;
            if (reply.PieceGap > TimeSpan.Zero)
            {
                // The first half goes out on its own, so that the client's first read sees only that.
                var half = reply.Body.Length / 2;
                context.Response.SendChunked = true;
                await output.WriteAsync(Encoding.UTF8.GetBytes(reply.Body[..half]));
                await output.FlushAsync();
                await Task.Delay(reply.PieceGap);
                await output.WriteAsync(Encoding.UTF8.GetBytes(reply.Body[half..]));
            }
            else
            {
                await output.WriteAsync(Encoding.UTF8.GetBytes(reply.Body));
            }

            context.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client gave up (a timeout) or the receiver was stopped meanwhile.
        }
    }

    private static Request Read(HttpListenerRequest http)
    {
        using var raw = new MemoryStream();
        http.InputStream.CopyTo(raw);
        var bytes = raw.ToArray();
        var gzip = string.Equals(http.Headers["Content-Encoding"], "gzip", StringComparison.OrdinalIgnoreCase);
        if (gzip)
        {
            using var unzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var plain = new MemoryStream();
            unzip.CopyTo(plain);
            bytes = plain.ToArray();
        }

        var headers = http.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => http.Headers[k]!, StringComparer.OrdinalIgnoreCase);
        return new Request(http.HttpMethod, http.Url!.AbsolutePath, headers, JsonDocument.Parse(bytes).RootElement.Clone(), DateTime.UtcNow);
    }

    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, JsonElement Body, DateTime Arrived)
    {
        public List<JsonElement> Records =>
        [
            .. Body.GetProperty("resourceLogs").EnumerateArray()
                .SelectMany(r => r.GetProperty("scopeLogs").EnumerateArray())
                .SelectMany(s => s.GetProperty("logRecords").EnumerateArray()),
        ];

        /// <summary>The value of the record attribute <paramref name="key"/>, as the protocol's JSON writes it.</summary>
        public static JsonElement? Attribute(JsonElement owner, string key)
        {
            foreach (var attribute in owner.GetProperty("attributes").EnumerateArray())
            {
                if (attribute.GetProperty("key").GetString() == key)
                {
                    return attribute.GetProperty("value");
                }
            }

            return null;
        }
    }

    /// <summary>An answer: its status and body, a Retry-After or Location header, a delay before it, and a gap between the halves of its body.</summary>
    public sealed record Reply(int Status, string Body = "{}", string? RetryAfter = null, TimeSpan Delay = default, string? Location = null, TimeSpan PieceGap = default)
    {
        public static readonly Reply Ok = new(200);
    }
}
