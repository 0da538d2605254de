using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;

namespace Scoopfall.WindowTest;

/// <summary>Turns its object steadily, in degrees per second about each axis.</summary>
public sealed class Spinner : Component
{
    public Vector3 DegreesPerSecond = new(0f, 45f, 0f);

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
