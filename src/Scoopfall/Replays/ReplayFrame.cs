using System.Numerics;

namespace Scoopfall.Replays;

/// <summary>One pointer sample of a recorded step, as the pointer model received it.</summary>
public readonly record struct ReplaySample(bool WentDown, bool WentUp, bool Held, Vector2 Position);
