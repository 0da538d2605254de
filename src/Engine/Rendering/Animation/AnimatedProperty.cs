namespace Tinmarsh.Engine.Rendering.Animation;

/// <summary>The transform value a track drives.</summary>
public enum AnimatedProperty
{
    /// <summary>Keys are positions in the parent's space.</summary>
    LocalPosition = 0,

    /// <summary>Keys are Euler degrees (applied Z, X, Y); between keys the rotation turns the short way.</summary>
    LocalRotation = 1,

    /// <summary>Keys are scales per axis, 1 for the original size.</summary>
    LocalScale = 2,
}
