namespace Tinmarsh.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides; worked out once per type.</summary>
[Flags]
internal enum CallbackKinds
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
