namespace Tinmarsh.Engine.Tweening;

/// <summary>What a pooled tween slot drives; decides how start values are read and values written.</summary>
internal enum TweenKind : byte
{
    None,
    Float,

    /// <summary>A float read and written through accessors that take the target object as their argument.</summary>
    TargetFloat,
    Vector2,
    Vector3,
    Color,
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    LocalScale,
    Rotation,
    LocalRotation,
    EulerRotation,
    LocalEulerRotation,
    Jump,
    LocalJump,
    Sequence,
    Callback,
}
