using System.Diagnostics.CodeAnalysis;

namespace Tinmarsh.Engine.Core;

/// <summary>The one existence test of engine objects.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
