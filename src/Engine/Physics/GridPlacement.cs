namespace Tinmarsh.Engine.Physics;

/// <summary>Where the broadphase keeps a collider.</summary>
internal enum GridPlacement
{
    /// <summary>Not in the grid (not registered yet, or the pass is small enough to test everything).</summary>
    None,

    /// <summary>Entered in every grid cell its bounds touch.</summary>
    Cells,

    /// <summary>Too big for the cells; kept in a list that every body collider checks.</summary>
    Large,
}
