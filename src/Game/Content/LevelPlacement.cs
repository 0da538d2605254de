namespace Tinmarsh.Game.Content;

/// <summary>One piece of a level layout: what, in which lane, how far from the start.</summary>
[Serializable]
public sealed class LevelPlacement
{
    public PlacementKind kind;

    /// <summary>Lane from −1 (left) through 0 to +1 (right); halves place between lanes.</summary>
    public float lane;

    /// <summary>Distance from the start along the track, in world units.</summary>
    public float distance;

    /// <summary>For cones: how many, one behind the other.</summary>
    public int count = 1;

    /// <summary>For cones in a row: spacing along the track.</summary>
    public float spacing = 1.6f;
}
