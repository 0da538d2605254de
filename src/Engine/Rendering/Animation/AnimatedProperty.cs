namespace Tinmarsh.Engine.Rendering.Animation;

/// <summary>The transform value a track drives.</summary>
public enum AnimatedProperty
{
    LocalPosition = 0,

    /// <summary>Keys are Euler degrees (applied Z, X, Y); between keys the rotation turns the short way.</summary>
    LocalRotation = 1,

    LocalScale = 2,
}
