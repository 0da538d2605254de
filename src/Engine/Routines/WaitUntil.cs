namespace Tinmarsh.Engine.Routines;

/// <summary>Waits until the condition holds; it is asked once per frame, in the routine phase.</summary>
public sealed class WaitUntil : IYieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    public bool KeepWaiting => !_condition();
}
