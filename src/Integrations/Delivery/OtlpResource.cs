namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>What every exported record comes from: the game, its version and this installation's anonymous id.</summary>
public sealed record OtlpResource(string ServiceName, string ServiceVersion, string InstallId);
