namespace Tinmarsh.Engine.Physics;

/// <summary>The trigger pass that follows each fixed step. Colliders and bodies register themselves here.</summary>
internal static class TriggerWorld
{
    private static TriggerPass s_current = new();

    /// <summary>The pass of the running engine; a reset starts a new one, so colliders of an old run cannot reach it.</summary>
    public static TriggerPass Current => s_current;

    /// <summary>Called after every FixedUpdate pass.</summary>
    public static void Step() => s_current.Step();

    internal static void Reset() => s_current = new TriggerPass();
}
