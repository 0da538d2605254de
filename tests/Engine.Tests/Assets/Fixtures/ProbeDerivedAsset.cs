/*
 * Adds one field to ProbeAsset, so typed loads can meet a subclass.
 */
namespace Tinmarsh.Engine.Tests.Assets.Fixtures;

public sealed class ProbeDerivedAsset : ProbeAsset
{
    public string extra = string.Empty;
}
