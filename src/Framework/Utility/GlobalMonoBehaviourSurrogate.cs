using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Orrery.Common.Utility;

/// <summary>Hosts routines for code that is no component, such as modules; lives for the whole run, across scene loads.</summary>
public sealed class GlobalMonoBehaviourSurrogate : GlobalSingletonComponent<GlobalMonoBehaviourSurrogate>
{
}
