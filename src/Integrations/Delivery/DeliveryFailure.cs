namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>Why an entry was not delivered, and whether it stays queued for another attempt.</summary>
public readonly record struct DeliveryFailure(string Reason, bool WillRetry);
