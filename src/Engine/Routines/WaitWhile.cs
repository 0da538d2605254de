namespace Tinmarsh.Engine.Routines;

/// <summary>Waits while the condition holds; it is asked once per frame, in the routine phase.</summary>
public sealed class WaitWhile : IYieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition;

    public bool KeepWaiting => _condition();
}
