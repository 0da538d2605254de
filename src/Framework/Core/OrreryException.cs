namespace Tinmarsh.Orrery.Common.Core;

/// <summary>Base of the exceptions our frameworks raise for configuration mistakes.</summary>
public abstract class OrreryException : Exception
{
    protected OrreryException(string message)
        : base(message)
    {
    }

    protected OrreryException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
