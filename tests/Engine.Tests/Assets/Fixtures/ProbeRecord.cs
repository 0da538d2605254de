/*
 * Gives the loader a nested object whose unmentioned fields keep their initial values.
 */
using System.Numerics;

namespace Tinmarsh.Engine.Tests.Assets.Fixtures;

[Serializable]
public sealed class ProbeRecord
{
    public string label = "none";
    public int weight;
    public Vector3 offset;
}
