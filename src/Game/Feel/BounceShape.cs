namespace Tinmarsh.Game.Feel;

/// <summary>How a <see cref="BounceEffect"/> moves its object; template files name it.</summary>
public enum BounceShape
{
    /// <summary>Squashed flat at once, then springing tall and flat again, ever less, with a sideways wobble.</summary>
    Squash,

    /// <summary>Falls from <see cref="BounceEffect.amplitude"/> above its place and bounces to rest on it.</summary>
    Drop,

    /// <summary>Shaken sideways and up and down in its own plane, ever less.</summary>
    Shake,
}
