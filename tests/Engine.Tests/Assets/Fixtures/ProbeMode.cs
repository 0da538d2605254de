/*
 * Supplies enum values that asset files name or number, from Walk at 0.
 */
namespace Tinmarsh.Engine.Tests.Assets.Fixtures;

public enum ProbeMode
{
    Walk,
    Run,
    Fly,
}
