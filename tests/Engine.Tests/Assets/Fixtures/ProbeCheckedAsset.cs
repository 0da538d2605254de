using Tinmarsh.Engine.Assets;

namespace Tinmarsh.Engine.Tests.Assets.Fixtures;

/// <summary>An asset that checks its values once loaded, as a level layout does.</summary>
public sealed class ProbeCheckedAsset : Asset
{
    public int count;

    protected internal override void OnLoaded()
    {
        if (count < 0)
        {
            throw new InvalidDataException("count is negative");
        }
    }
}
