namespace Tinmarsh.Engine.Routines;

/// <summary>Waits until the condition holds; it is asked once per frame, in the routine phase.</summary>
public sealed class WaitUntil : IYieldInstruction
{
    private readonly Func<bool> _condition;

    /// <summary>
    /// A wait that ends in the first routine phase in which <paramref name="condition"/> returns true.
    /// </summary>
    public WaitUntil(Func<bool> condition) => _condition = condition;

    /// <inheritdoc/>
    public bool KeepWaiting => !_condition();
}
