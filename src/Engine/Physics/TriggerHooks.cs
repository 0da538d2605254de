namespace Tinmarsh.Engine.Physics;

/// <summary>Which trigger hooks a component type overrides; worked out once per type.</summary>
[Flags]
internal enum TriggerHooks
{
    None = 0,
    Enter = 1,
    Stay = 2,
    Exit = 4,

    /// <summary>Any of the three hooks.</summary>
    Any = Enter | Stay | Exit,

    /// <summary>Set once the mask has been worked out, so that a type with no hooks is not looked up again.</summary>
    Known = 8,
}
