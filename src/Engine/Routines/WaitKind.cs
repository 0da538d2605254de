/*
 * Selects the test that ends a routine's wait.
 */
namespace Tinmarsh.Engine.Routines;

internal enum WaitKind
{
    /// <summary>
    /// Also covers unrecognised yielded values.
    /// </summary>
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Routine,
    AsyncOperation,
    Instruction,
}
