namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>What one attempt did with one entry.</summary>
internal enum EntryOutcome
{
    /// <summary>Not settled: it stays queued and goes again.</summary>
    Pending,

    /// <summary>The receiver took it.</summary>
    Delivered,

    /// <summary>The receiver refused it for good; sending it again would not help.</summary>
    Refused,
}
