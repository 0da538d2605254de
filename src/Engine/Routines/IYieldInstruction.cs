namespace Tinmarsh.Engine.Routines;

/// <summary>A wait that a routine may yield: it resumes, no earlier than the next frame, once <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
