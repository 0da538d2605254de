using System.Numerics;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Common.Utility;

public static partial class Extensions
{
    /// <summary>Sets the local x, keeping y and z.</summary>
    public static void SetLocalPosX(this Transform transform, float value) => transform.LocalPosition = transform.LocalPosition.WithX(value);

    /// <summary>Sets the local y, keeping x and z.</summary>
    public static void SetLocalPosY(this Transform transform, float value) => transform.LocalPosition = transform.LocalPosition.WithY(value);

    /// <summary>Sets the local z, keeping x and y.</summary>
    public static void SetLocalPosZ(this Transform transform, float value) => transform.LocalPosition = transform.LocalPosition.WithZ(value);

    /// <summary>Sets the world x, keeping the world y and z.</summary>
    public static void SetWorldPosX(this Transform transform, float value) => transform.Position = transform.Position.WithX(value);

    /// <summary>Sets the world y, keeping the world x and z.</summary>
    public static void SetWorldPosY(this Transform transform, float value) => transform.Position = transform.Position.WithY(value);

    /// <summary>Sets the world z, keeping the world x and y.</summary>
    public static void SetWorldPosZ(this Transform transform, float value) => transform.Position = transform.Position.WithZ(value);

    /// <summary>
    /// Moves the local x towards zero by <paramref name="delta"/>, never past it (see <see cref="MoveTowardsZero"/>).
    /// </summary>
    public static void MoveLocalXTowardsZero(this Transform transform, float delta) => transform.SetLocalPosX(MoveTowardsZero(transform.LocalPosition.X, delta));

    /// <summary>
    /// Moves the local y towards zero by <paramref name="delta"/>, never past it (see <see cref="MoveTowardsZero"/>).
    /// </summary>
    public static void MoveLocalYTowardsZero(this Transform transform, float delta) => transform.SetLocalPosY(MoveTowardsZero(transform.LocalPosition.Y, delta));

    /// <summary>
    /// Moves the local z towards zero by <paramref name="delta"/>, never past it (see <see cref="MoveTowardsZero"/>).
    /// </summary>
    public static void MoveLocalZTowardsZero(this Transform transform, float delta) => transform.SetLocalPosZ(MoveTowardsZero(transform.LocalPosition.Z, delta));

    /// <summary>Moves the world position towards <paramref name="target"/> by the fraction <paramref name="t"/> (clamped to [0, 1]); returns the new position.</summary>
    public static Vector3 LerpPosition(this Transform transform, Vector3 target, float t) => transform.Position = Lerp(transform.Position, target, t);

    /// <summary>
    /// Moves the local position towards <paramref name="target"/> by the fraction <paramref name="t"/> (clamped to [0,
    /// 1]); returns the new position.
    /// </summary>
    public static Vector3 LerpLocalPosition(this Transform transform, Vector3 target, float t) => transform.LocalPosition = Lerp(transform.LocalPosition, target, t);

    /// <summary>
    /// Moves the local scale towards <paramref name="target"/> by the fraction <paramref name="t"/> (clamped to [0,
    /// 1]); returns the new scale.
    /// </summary>
    public static Vector3 LerpLocalScale(this Transform transform, Vector3 target, float t) => transform.LocalScale = Lerp(transform.LocalScale, target, t);

    /// <summary>
    /// Turns the world rotation towards <paramref name="target"/> by the fraction <paramref name="t"/> (clamped to [0,
    /// 1]), spherically; returns the new rotation.
    /// </summary>
    public static Quaternion SlerpRotation(this Transform transform, Quaternion target, float t) =>
        transform.Rotation = Quaternion.Slerp(transform.Rotation, target, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Turns the local rotation towards <paramref name="target"/> by the fraction <paramref name="t"/> (clamped to [0,
    /// 1]), spherically; returns the new rotation.
    /// </summary>
    public static Quaternion SlerpLocalRotation(this Transform transform, Quaternion target, float t) =>
        transform.LocalRotation = Quaternion.Slerp(transform.LocalRotation, target, Math.Clamp(t, 0f, 1f));

    /// <summary>Puts the transform at the world origin with no world rotation; the scale stays.</summary>
    public static void ResetWorldPosRot(this Transform transform)
    {
        transform.Position = Vector3.Zero;
        transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Puts the transform at its parent's origin with no local rotation; the scale stays.</summary>
    public static void ResetLocalPosRot(this Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
    }

    private static Vector3 Lerp(Vector3 current, Vector3 target, float t)
    {
        var clamped = Math.Clamp(t, 0f, 1f);

        // c + (target - c) rounds twice and can miss the target by far when c is large, so the end is the target itself.
        return clamped >= 1f ? target : current + (clamped * (target - current));
    }
}
