using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Assets;

/// <summary>
/// Base of configuration assets: objects whose serialised fields are restored from a data file when loaded.
/// An asset lives from its first load to the end of the run, unless released while unreferenced.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>An asset made in code has no name and no resource path until the store loads one into it.</summary>
    protected Asset()
        : base(string.Empty)
    {
    }

    /// <summary>The resource path the asset was loaded from ("Modules/GameConfig"), or empty for one made in code.</summary>
    public string ResourcePath { get; internal set; } = string.Empty;

    /// <summary>
    /// Called once, after every serialised field has been filled from the file. An exception thrown here refuses
    /// the file: the store reports it as an <see cref="AssetLoadException"/> naming the file, with this message.
    /// </summary>
    protected internal virtual void OnLoaded()
    {
    }
}
