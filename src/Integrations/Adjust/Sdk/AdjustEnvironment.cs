namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>Which side of the service receives the traffic: test traffic goes to the sandbox.</summary>
public enum AdjustEnvironment
{
    Sandbox = 0,
    Production = 1,
}
