namespace Tinmarsh.Engine.Routines;

/// <summary>A wait that a routine may yield: it resumes, no earlier than the next frame, once <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    /// <summary>Asked once per frame in the routine phase while the routine waits; false lets it resume.</summary>
    bool KeepWaiting { get; }
}
