namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>Which side of the service receives the traffic: test traffic goes to the sandbox.</summary>
public enum AdjustEnvironment
{
    /// <summary>Test traffic, kept apart from the players' figures.</summary>
    Sandbox = 0,
    /// <summary>The players' traffic.</summary>
    Production = 1,
}
