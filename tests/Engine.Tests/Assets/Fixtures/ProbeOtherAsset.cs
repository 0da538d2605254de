/*
 * Gives typed loads an asset that is not a ProbeAsset.
 */
using Tinmarsh.Engine.Assets;

namespace Tinmarsh.Engine.Tests.Assets.Fixtures;

public sealed class ProbeOtherAsset : Asset
{
    public int value;
}
