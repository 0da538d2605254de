namespace Tinmarsh.Engine.Core;

/// <summary>Where a component stands in its lifecycle; each flag is set from exactly one place in <see cref="Lifecycle"/>.</summary>
[Flags]
internal enum ComponentState
{
    None = 0,

    /// <summary>Awake has run.</summary>
    Awoken = 1,

    /// <summary>OnEnable has run and OnDisable has not run since: the component is in the frame loop.</summary>
    Live = 2,

    /// <summary>Start has run.</summary>
    Started = 4,

    /// <summary>Waiting in the start queue.</summary>
    StartQueued = 8,

    /// <summary>Destruction has been requested for the end of the frame.</summary>
    DestroyPending = 16,
}
