using Tinmarsh.Engine.Core;
using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Orrery.Common.Events;

/// <summary>What the event buses write to the log; read by every bus operation, so a change applies at once.</summary>
public sealed class EventBusConfigModule : SingletonModule<EventBusConfigModule>
{
    public const string TypeName = "EventBusConfigModule";
    public const string MenuName = Constants.Tinmarsh + "/" + TypeName;

    // Authored in data; game code only reads the flags.
    [SerializeField]
    internal bool logEmit = true;

    [SerializeField]
    internal bool logArguments;

    [SerializeField]
    internal bool logAddListener;

    [SerializeField]
    internal bool logRemoveListener;

    /// <summary>Every emit writes one information entry.</summary>
    public bool LogEmit => logEmit;

    /// <summary>The emit entry also lists the event's members (only while <see cref="LogEmit"/> is on).</summary>
    public bool LogArguments => logArguments;

    public bool LogAddListener => logAddListener;

    public bool LogRemoveListener => logRemoveListener;
}
