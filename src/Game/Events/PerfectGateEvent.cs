using Tinmarsh.Engine.Core;

namespace Tinmarsh.Game.Events;

/// <summary>Every cone of the chain went through one gate; Gate is that gate's object.</summary>
public readonly record struct PerfectGateEvent(GameObject Gate);
