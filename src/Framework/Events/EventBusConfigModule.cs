using Tinmarsh.Engine.Core;
using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Orrery.Common.Events;

/// <summary>
/// What the event buses write to the log; read by every bus operation, so a change applies at once. A game need not
/// list one: when its registry has none, the bootstrap registers <see cref="Quiet"/> first, and the buses log nothing.
/// </summary>
public sealed class EventBusConfigModule : SingletonModule<EventBusConfigModule>
{
    /// <summary>The class's name as data files write it in "$type", and as the log names it.</summary>
    public const string TypeName = "EventBusConfigModule";
    /// <summary>Where the class is listed among the studio's assets: "Tinmarsh/" and its type name.</summary>
    public const string MenuName = Constants.Tinmarsh + "/" + TypeName;

    // Authored in data; code may switch them too, for a test or a trace of one run.
    [SerializeField]
    internal bool logEmit = true;

    [SerializeField]
    internal bool logArguments;

    [SerializeField]
    internal bool logAddListener;

    [SerializeField]
    internal bool logRemoveListener;

    /// <summary>Every emit writes one information entry (on in a new asset, off in <see cref="Quiet"/>).</summary>
    public bool LogEmit
    {
        get => logEmit;
        set => logEmit = value;
    }

    /// <summary>The emit entry also lists the event's members (only while <see cref="LogEmit"/> is on).</summary>
    public bool LogArguments
    {
        get => logArguments;
        set => logArguments = value;
    }

    /// <summary>Every <c>AddListener</c> writes one information entry.</summary>
    public bool LogAddListener
    {
        get => logAddListener;
        set => logAddListener = value;
    }

    /// <summary>Every <c>RemoveListener</c> writes one information entry.</summary>
    public bool LogRemoveListener
    {
        get => logRemoveListener;
        set => logRemoveListener = value;
    }

    /// <summary>A configuration with every log switch off: the one the bootstrap supplies when a registry lists none.</summary>
    public static EventBusConfigModule Quiet() => new() { logEmit = false };
}
