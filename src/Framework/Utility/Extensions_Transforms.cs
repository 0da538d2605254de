/*
 * Changes a transform by one axis, by a fraction of the way to a target, or back to the origin.
 * The MoveLocal methods compute the new coordinate with MoveTowardsZero and write it through the
 * SetLocalPos ones; position and scale blends share Lerp, while rotations go through
 * Quaternion.Slerp. No progress is stored here: each call starts from the transform's present
 * value.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Common.Utility;

public static partial class Extensions
{
    /// <summary>
    /// Vector3 is a value type, so the changed copy must be assigned back to reach the transform; Y
    /// and Z keep their values.
    /// </summary>
    public static void SetLocalPosX(this Transform transform, float value) => transform.LocalPosition = transform.LocalPosition.WithX(value);

    public static void SetLocalPosY(this Transform transform, float value) => transform.LocalPosition = transform.LocalPosition.WithY(value);

    public static void SetLocalPosZ(this Transform transform, float value) => transform.LocalPosition = transform.LocalPosition.WithZ(value);

    public static void SetWorldPosX(this Transform transform, float value) => transform.Position = transform.Position.WithX(value);

    public static void SetWorldPosY(this Transform transform, float value) => transform.Position = transform.Position.WithY(value);

    public static void SetWorldPosZ(this Transform transform, float value) => transform.Position = transform.Position.WithZ(value);

    /// <summary>
    /// The step stops at zero: with X at -0.3, a delta of 0.5 is cut to 0.3 and X becomes 0, not
    /// 0.2.
    /// </summary>
    public static void MoveLocalXTowardsZero(this Transform transform, float delta) => transform.SetLocalPosX(MoveTowardsZero(transform.LocalPosition.X, delta));

    public static void MoveLocalYTowardsZero(this Transform transform, float delta) => transform.SetLocalPosY(MoveTowardsZero(transform.LocalPosition.Y, delta));

    public static void MoveLocalZTowardsZero(this Transform transform, float delta) => transform.SetLocalPosZ(MoveTowardsZero(transform.LocalPosition.Z, delta));

    /// <summary>Moves the world position towards <paramref name="target"/> by the fraction <paramref name="t"/> (clamped to [0, 1]); returns the new position.</summary>
    public static Vector3 LerpPosition(this Transform transform, Vector3 target, float t) => transform.Position = Lerp(transform.Position, target, t);

    /// <summary>
    /// Repeated calls with the same t slow down: from 8 towards 0 with t = 0.5, X becomes 4, then
    /// 2, then 1.
    /// </summary>
    public static Vector3 LerpLocalPosition(this Transform transform, Vector3 target, float t) => transform.LocalPosition = Lerp(transform.LocalPosition, target, t);

    public static Vector3 LerpLocalScale(this Transform transform, Vector3 target, float t) => transform.LocalScale = Lerp(transform.LocalScale, target, t);

    /// <summary>
    /// Quaternion.Slerp does not limit its amount, so without the clamp a t above 1 would turn past
    /// the target.
    /// </summary>
    public static Quaternion SlerpRotation(this Transform transform, Quaternion target, float t) =>
        transform.Rotation = Quaternion.Slerp(transform.Rotation, target, Math.Clamp(t, 0f, 1f));

    public static Quaternion SlerpLocalRotation(this Transform transform, Quaternion target, float t) =>
        transform.LocalRotation = Quaternion.Slerp(transform.LocalRotation, target, Math.Clamp(t, 0f, 1f));

    public static void ResetWorldPosRot(this Transform transform)
    {
        transform.Position = Vector3.Zero;
        transform.Rotation = Quaternion.Identity;
    }

    /// <summary>
    /// Aligns the object with its parent's origin and axes; its scale stays as it is.
    /// </summary>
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
