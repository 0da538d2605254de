namespace Tinmarsh.Engine.Runtime;

/// <summary>
/// Marks a static, parameterless method that the host runs once per program start, after the engine is set up
/// and before the first scene loads.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class BeforeFirstSceneLoadAttribute : Attribute
{
    /// <summary>Hooks run in ascending order, then by type and method name.</summary>
    public int Order { get; init; }
}
