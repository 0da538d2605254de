namespace Tinmarsh.Orrery.Common.Core;

/// <summary>Base of the exceptions our frameworks raise for configuration mistakes.</summary>
public abstract class OrreryException : Exception
{
    /// <summary>A configuration error described by <paramref name="message"/>, which should say what to fix.</summary>
    protected OrreryException(string message)
        : base(message)
    {
    }

    /// <summary>
    /// A configuration error described by <paramref name="message"/>, caused by <paramref name="innerException"/>.
    /// </summary>
    protected OrreryException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
