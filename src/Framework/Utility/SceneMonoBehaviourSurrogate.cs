using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Orrery.Common.Utility;

/// <summary>Hosts routines that belong to the active scene; they stop when that scene is unloaded.</summary>
public sealed class SceneMonoBehaviourSurrogate : SceneSingletonComponent<SceneMonoBehaviourSurrogate>
{
}
