namespace Tinmarsh.Orrery.Common.Core;

/// <summary>A configuration error found by the common framework; the message says what to fix.</summary>
public class OrreryCommonException : OrreryException
{
    /// <summary>A configuration error described by <paramref name="message"/>, which should say what to fix.</summary>
    public OrreryCommonException(string message)
        : base(message)
    {
    }

    /// <summary>
    /// A configuration error described by <paramref name="message"/>, caused by <paramref name="innerException"/>.
    /// </summary>
    public OrreryCommonException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
