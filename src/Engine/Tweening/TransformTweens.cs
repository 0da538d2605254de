using System.Numerics;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Tweening;

/// <summary>
/// Tweens of a transform, written as calls on it: <c>transform.TweenLocalMove(end, 0.2f)</c>. Each targets the
/// transform (destroying its object kills the tween; <see cref="Tween.KillTarget"/> with the transform finds it),
/// reads its start value when it starts, and returns the playing tween for further settings.
/// </summary>
public static class TransformTweens
{
    /// <summary>World position to <paramref name="end"/>.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        Tween.Create(TweenKind.Position, transform, new Vector4(end, 0f), duration).SetSnapping(snapping);

    /// <summary>Local position to <paramref name="end"/>.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        Tween.Create(TweenKind.LocalPosition, transform, new Vector4(end, 0f), duration).SetSnapping(snapping);

    /// <summary>World x to <paramref name="end"/>; the other axes stay free for other tweens.</summary>
    public static Tween TweenMoveX(this Transform transform, float end, float duration, bool snapping = false) =>
        Axis(TweenKind.PositionAxis, transform, 0, end, duration, snapping);

    /// <summary>World y to <paramref name="end"/>; the other axes stay free for other tweens.</summary>
    public static Tween TweenMoveY(this Transform transform, float end, float duration, bool snapping = false) =>
        Axis(TweenKind.PositionAxis, transform, 1, end, duration, snapping);

    /// <summary>World z to <paramref name="end"/>; the other axes stay free for other tweens.</summary>
    public static Tween TweenMoveZ(this Transform transform, float end, float duration, bool snapping = false) =>
        Axis(TweenKind.PositionAxis, transform, 2, end, duration, snapping);

    /// <summary>Local x to <paramref name="end"/>; the other axes stay free for other tweens.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float end, float duration, bool snapping = false) =>
        Axis(TweenKind.LocalPositionAxis, transform, 0, end, duration, snapping);

    /// <summary>Local y to <paramref name="end"/>; the other axes stay free for other tweens.</summary>
    public static Tween TweenLocalMoveY(this Transform transform, float end, float duration, bool snapping = false) =>
        Axis(TweenKind.LocalPositionAxis, transform, 1, end, duration, snapping);

    /// <summary>Local z to <paramref name="end"/>; the other axes stay free for other tweens.</summary>
    public static Tween TweenLocalMoveZ(this Transform transform, float end, float duration, bool snapping = false) =>
        Axis(TweenKind.LocalPositionAxis, transform, 2, end, duration, snapping);

    /// <summary>Local scale to <paramref name="end"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tween.Create(TweenKind.LocalScale, transform, new Vector4(end, 0f), duration);

    /// <summary>Local scale to (<paramref name="end"/>, <paramref name="end"/>, <paramref name="end"/>).</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        TweenScale(transform, new Vector3(end), duration);

    /// <summary>World rotation to <paramref name="end"/>, along the shortest arc.</summary>
    public static Tween TweenRotateQuaternion(this Transform transform, Quaternion end, float duration) =>
        Tween.Create(TweenKind.Rotation, transform, Normalised(end), duration);

    /// <summary>Local rotation to <paramref name="end"/>, along the shortest arc.</summary>
    public static Tween TweenLocalRotateQuaternion(this Transform transform, Quaternion end, float duration) =>
        Tween.Create(TweenKind.LocalRotation, transform, Normalised(end), duration);

    /// <summary>World rotation to the Euler angles <paramref name="endDegrees"/> (applied Z, X, Y), the way <paramref name="mode"/> says.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 endDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Tween.Create(TweenKind.EulerRotation, transform, new Vector4(endDegrees, 0f), duration, (byte)mode);

    /// <summary>Local rotation to the Euler angles <paramref name="endDegrees"/>, the way <paramref name="mode"/> says.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 endDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Tween.Create(TweenKind.LocalEulerRotation, transform, new Vector4(endDegrees, 0f), duration, (byte)mode);

    /// <summary>
    /// Jumps to the world position <paramref name="end"/>: the position moves there along the ease while the height
    /// adds <paramref name="hops"/> equal hops, each rising <paramref name="power"/> above the line at its middle.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 end, float power, int hops, float duration, bool snapping = false) =>
        Jump(TweenKind.Jump, transform, end, power, hops, duration, snapping);

    /// <summary>The jump of <see cref="TweenJump"/> in local space.</summary>
    public static Tween TweenLocalJump(this Transform transform, Vector3 end, float power, int hops, float duration, bool snapping = false) =>
        Jump(TweenKind.LocalJump, transform, end, power, hops, duration, snapping);

    private static Tween Axis(TweenKind kind, Transform transform, byte axis, float end, float duration, bool snapping) =>
        Tween.Create(kind, transform, new Vector4(end, 0f, 0f, 0f), duration, axis).SetSnapping(snapping);

    private static Tween Jump(TweenKind kind, Transform transform, Vector3 end, float power, int hops, float duration, bool snapping)
    {
        var tween = Tween.Create(kind, transform, new Vector4(end, power), duration).SetSnapping(snapping);
        TweenEngine.Values(tween.Slot).From.W = Math.Max(0, hops);
        return tween;
    }

    private static Vector4 Normalised(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
