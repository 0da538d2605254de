namespace Tinmarsh.Game.Worlds;

/// <summary>
/// A kind of scenery beside the track (a tree, a stall, a lollipop), built from primitive shapes and scattered
/// along both sides of every level of the world.
/// </summary>
[Serializable]
public sealed class WorldProp
{
    public string name = string.Empty;

    /// <summary>How many stand along every 100 units of track, both sides together.</summary>
    public float density = 10f;

    /// <summary>Nearest and farthest gap between the prop's side and the track's edge.</summary>
    public float minDistance = 1f;

    public float maxDistance = 12f;

    /// <summary>Each copy is scaled by a draw between these two.</summary>
    public float minScale = 1f;

    public float maxScale = 1f;

    public List<WorldPropPart> parts = [];
}
