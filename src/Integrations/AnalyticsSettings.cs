using Tinmarsh.Engine.Hosting;

namespace Tinmarsh.Orrery.Integrations;

/// <summary>
/// Where the analytics layers keep their outboxes and whether their uploads succeed. The executable sets both once
/// the host exists (creating a host resets them) and before the first scene loads.
/// </summary>
public static class AnalyticsSettings
{
    private static string? s_dataDirectory;

    static AnalyticsSettings() => EngineState.RegisterReset(static () =>
    {
        s_dataDirectory = null;
        Offline = false;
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

    /// <summary>Called by the executable at start, after creating its host: the data folder and the offline switch.</summary>
    public static void Configure(string dataDirectory, bool offline)
    {
        DataDirectory = dataDirectory;
        Offline = offline;
    }
}
