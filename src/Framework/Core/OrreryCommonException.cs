namespace Tinmarsh.Orrery.Common.Core;

/// <summary>A configuration error found by the common framework; the message says what to fix.</summary>
public class OrreryCommonException : OrreryException
{
    public OrreryCommonException(string message)
        : base(message)
    {
    }

    public OrreryCommonException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
