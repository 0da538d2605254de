using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>Engine-wide settings applied at start-up by the <see cref="StartupConfigurator"/>.</summary>
public sealed class StartupConfigurationPreset : Asset
{
    /// <summary>The class's name as data files write it in "$type", and as the log names it.</summary>
    public const string TypeName = "StartupConfigurationPreset";
    /// <summary>Where the class is listed among the studio's assets: "Tinmarsh/" and its type name.</summary>
    public const string MenuName = Constants.Tinmarsh + "/" + TypeName;

    // Internal rather than public: authored in data, read-only to game code.
    [SerializeField]
    internal int targetFrameRate;

    /// <summary>Frames per second to request from the engine, passed on unchanged.</summary>
    public int TargetFrameRate => targetFrameRate;
}
