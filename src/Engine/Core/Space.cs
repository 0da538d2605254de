namespace Tinmarsh.Engine.Core;

/// <summary>The frame a translation or rotation is expressed in.</summary>
public enum Space
{
    /// <summary>World axes: x right, y up, z forward.</summary>
    World = 0,
    /// <summary>The object's own axes, turned by its world rotation.</summary>
    Self = 1,
}
