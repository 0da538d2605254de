using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Tests.Assets.Fixtures;

/// <summary>A component only code can make: it has no constructor without parameters.</summary>
public sealed class ProbeNeedsArgs(int size) : Component
{
    public int Size { get; } = size;
}
