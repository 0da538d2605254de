using System.Reflection;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Integrations;
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Scoopfall;

/// <summary>Turns <c>--analytics-endpoint</c> and the OTEL_EXPORTER_OTLP_* variables into the analytics delivery, if any.</summary>
internal static class AnalyticsEndpoint
{
    internal const string ServiceName = "scoopfall";

    /// <summary>Called once the data folder is known; with no endpoint anywhere, the analytics stay on this machine.</summary>
    public static void Configure(string? commandLineEndpoint)
    {
        var problems = new List<string>();
        var settings = OtlpSettings.Resolve(commandLineEndpoint, Environment.GetEnvironmentVariable, problems);
        foreach (var problem in problems)
        {
            Log.Warning("Analytics: " + problem);
        }

        if (settings is not null)
        {
            AnalyticsSettings.ConfigureDelivery(settings, ServiceName, Version());
        }
    }

    private static string Version()
    {
        var assembly = typeof(AnalyticsEndpoint).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? assembly.GetName().Version?.ToString() ?? "0";

        // The build appends the commit after a '+'; the version proper is what comes before it.
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? version[..plus] : version;
    }
}
