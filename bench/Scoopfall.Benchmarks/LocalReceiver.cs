using System.Net;
using System.Net.Sockets;

namespace Scoopfall.Benchmarks;

/// <summary>
/// The least an OTLP/HTTP logs receiver does: reads each POST to its end and answers 200 with an empty object, so
/// that a delivery figure measures the sending side. Also run alone (<c>--receiver PORT</c>) as the endpoint of the
/// executable's figures.
/// </summary>
public sealed class LocalReceiver : IDisposable
{
    private readonly HttpListener _listener = new();
    private long _requests;

    public LocalReceiver(int port = 0)
    {
        Port = port > 0 ? port : FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public long Requests => Interlocked.Read(ref _requests);

    public void Dispose() => _listener.Close();

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task Serve()
    {
        var buffer = new byte[64 * 1024];
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            try
            {
                while (await context.Request.InputStream.ReadAsync(buffer) > 0)
                {
                }

                context.Response.StatusCode = 200;
                context.Response.ContentType = "application/json";
                await context.Response.OutputStream.WriteAsync("{}"u8.ToArray());
                context.Response.Close();
                Interlocked.Increment(ref _requests);
            }
            catch (Exception ex) when (ex is HttpListenerException or IOException)
            {
                // The sender gave up on this request; the next one is served all the same.
            }
        }
    }
}
