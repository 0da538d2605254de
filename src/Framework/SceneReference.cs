using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Common;

/// <summary>A reference to a scene of the build list, kept in configuration data; only its path is used.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
[SuppressMessage("Style", "IDE0044:Add readonly modifier", Justification = "Serialised fields are filled from data files after construction.")]
public struct SceneReference : IEquatable<SceneReference>
{
    [SerializeField]
    private string scenePath;

    /// <summary>A reference to the scene at <paramref name="scenePath"/> in the build list.</summary>
    public SceneReference(string scenePath) => this.scenePath = scenePath;

    /// <summary>The scene's path in the build list ("Scenes/Level_0"); empty when unset.</summary>
    public readonly string ScenePath => scenePath ?? string.Empty;

    /// <summary>True when both references name exactly the same path.</summary>
    public static bool operator ==(SceneReference left, SceneReference right) => left.Equals(right);

    /// <summary>True when the references name different paths.</summary>
    public static bool operator !=(SceneReference left, SceneReference right) => !left.Equals(right);

    /// <summary>
    /// True when both references name exactly the same path (ordinal); an unset path equals an empty one.
    /// </summary>
    public readonly bool Equals(SceneReference other) => string.Equals(ScenePath, other.ScenePath, StringComparison.Ordinal);

    /// <summary>True for a <see cref="SceneReference"/> naming exactly the same path.</summary>
    public override readonly bool Equals(object? obj) => obj is SceneReference other && Equals(other);

    /// <summary>A hash of the path, consistent with <see cref="Equals(SceneReference)"/>.</summary>
    public override readonly int GetHashCode() => StringComparer.Ordinal.GetHashCode(ScenePath);

    /// <summary>The path, empty when unset.</summary>
    public override readonly string ToString() => ScenePath;
}
