namespace Tinmarsh.Engine.Physics;

/// <summary>The trigger pass that follows each fixed step. Colliders and bodies register themselves here.</summary>
internal static class TriggerWorld
{
    /// <summary>Called after every FixedUpdate pass.</summary>
    public static void Step()
    {
    }

    internal static void Reset()
    {
    }
}
