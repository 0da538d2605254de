/*
 * Gives the loader a plain struct whose two floats are filled by name.
 */
namespace Tinmarsh.Engine.Tests.Assets.Fixtures;

public struct ProbeRange
{
    public float min;
    public float max;
}
