using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Tinmarsh.Orrery.Integrations;

/// <summary>
/// Where the analytics layers keep their outboxes, whether their uploads succeed and where they go. The executable
/// sets these once the host exists (creating a host resets them) and before the first scene loads.
/// </summary>
public static class AnalyticsSettings
{
    private static string? s_dataDirectory;

    static AnalyticsSettings() => EngineState.RegisterReset(static () =>
    {
        s_dataDirectory = null;
        Offline = false;
        Exporter?.Dispose();
        Exporter = null;
    });

    /// <summary>
    /// The data folder: outboxes are written to its <c>analytics</c> subfolder. Until set, a fresh folder under the
    /// system's temporary folder, chosen at the first read after each engine reset, so that tests never share files.
    /// </summary>
    public static string DataDirectory
    {
        get => s_dataDirectory ??= Path.Combine(Path.GetTempPath(), "scoopfall-analytics-" + Guid.NewGuid().ToString("N"));
        set => s_dataDirectory = Path.GetFullPath(value);
    }

    /// <summary>The folder that holds one <c>&lt;service&gt;.jsonl</c> outbox per analytics layer.</summary>
    public static string OutboxDirectory => Path.Combine(DataDirectory, "analytics");

    /// <summary>When true every simulated upload fails, so the layers report failures and retry later.</summary>
    public static bool Offline { get; set; }

    /// <summary>
    /// Sends the outboxes' entries to an OTLP/HTTP receiver; none (the default) keeps them on this machine and the
    /// upload is simulated.
    /// </summary>
    public static OtlpExporter? Exporter { get; private set; }

    /// <summary>
    /// Called by the executable after <see cref="Configure"/> when an endpoint is set: from then on the layers' uploads
    /// go to it, as records of the game <paramref name="serviceName"/> at <paramref name="serviceVersion"/> from this
    /// installation (its anonymous id is kept in the data folder).
    /// </summary>
    public static void ConfigureDelivery(OtlpSettings settings, string serviceName, string serviceVersion)
    {
        Exporter?.Dispose();
        var resource = new OtlpResource(serviceName, serviceVersion, InstallId.Get(DataDirectory));
        Exporter = new OtlpExporter(settings, resource);

        // The headers are credentials: only how many there are is written down.
        Log.Info($"Analytics: entries go to {settings.Describe()} with {settings.Headers.Count} header(s), a timeout of {settings.Timeout.TotalSeconds:0.#} s{(Offline ? ", but --offline keeps every upload from leaving" : string.Empty)}.");
        if (settings.Headers.Count > 0 && settings.LogsEndpoint.Scheme == Uri.UriSchemeHttp && !settings.LogsEndpoint.IsLoopback)
        {
            Log.Warning($"Analytics: {settings.Describe()} is plain http to another machine, so the headers (credentials) cross the network readable by anyone on the way. Make sure the endpoint is https.");
        }
    }

    /// <summary>
    /// Called by the executable once the last frame has run: the entries still queued are sent, within
    /// <paramref name="budget"/>; what does not make it stays in the outboxes for the next start.
    /// </summary>
    public static void FlushDelivery(TimeSpan budget) => Uploader.FlushAll(budget);

    /// <summary>Called by the executable at start, after creating its host: the data folder and the offline switch.</summary>
    public static void Configure(string dataDirectory, bool offline)
    {
        DataDirectory = dataDirectory;
        Offline = offline;
    }
}
