namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>How a request ended, which decides what happens to its entries.</summary>
internal enum BatchResult
{
    /// <summary>A 2xx answer: the entries are delivered, but for any the answer counts as rejected.</summary>
    Accepted,

    /// <summary>No answer, or one that may change (429, 5xx, a timeout, a refused connection): try again later.</summary>
    Retry,

    /// <summary>A 4xx that will never succeed for these entries: they are dropped.</summary>
    Refused,
}
