using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Assets;

namespace Tinmarsh.Orrery.Integrations.Facebook.Sdk;

/// <summary>The application settings the Facebook layer reads for itself, from the resource path <see cref="ResourcePathName"/>.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
public sealed class FacebookSettings : Asset
{
    /// <summary>The class's name, and the default name of its asset file.</summary>
    public const string TypeName = "FacebookSettings";
    /// <summary>The entry of this asset in the editor's creation menu.</summary>
    public const string MenuName = "Tinmarsh/" + TypeName;

    /// <summary>Where the layer looks for its settings: <c>Assets/Resources/FacebookSettings.json</c>.</summary>
    public const string ResourcePathName = TypeName;

    /// <summary>The application's id; initialisation fails without one.</summary>
    public string appId = string.Empty;
}
