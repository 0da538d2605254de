using System.Numerics;
using System.Runtime.CompilerServices;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Engine.Tweening;

/// <summary>Reading start values and writing the tweened value, per kind of tween.</summary>
/// <remarks>
/// Accessors are stored as plain delegates and cast back to the type their kind was created with, so a mismatch
/// throws; only the target accessors are called as their object-typed form (see <see cref="TargetSetter"/>).
/// </remarks>
internal static partial class TweenEngine
{
    /// <summary>Reads the start value from what the tween drives; runs once, when the tween first starts.</summary>
    private static void Capture(int s)
    {
        var transform = s_refs[s].Transform;
        var kind = s_slots[s].Kind;
        switch (kind)
        {
            case TweenKind.Float:
                {
                    var start = ((Func<float>)s_refs[s].Getter!).Invoke();
                    s_slots[s].Start = start;
                    break;
                }

            case TweenKind.TargetFloat:
                {
                    var start = TargetGetter(s_refs[s].Getter!).Invoke(s_slots[s].State!);
                    s_slots[s].Start = start;
                    break;
                }

            case TweenKind.Vector2:
                {
                    var v = ((Func<Vector2>)s_refs[s].Getter!).Invoke();
                    s_values[s].From = new Vector4(v, 0f, 0f);
                    break;
                }

            case TweenKind.Vector3:
                {
                    var v = ((Func<Vector3>)s_refs[s].Getter!).Invoke();
                    s_values[s].From = new Vector4(v, 0f);
                    break;
                }

            case TweenKind.Color:
                {
                    var v = ((Func<Color>)s_refs[s].Getter!).Invoke();
                    s_values[s].From = v.ToVector4();
                    break;
                }

            case TweenKind.Position:
                s_values[s].From = new Vector4(transform!.Position, 0f);
                break;
            case TweenKind.LocalPosition:
                s_values[s].From = new Vector4(transform!.LocalPosition, 0f);
                break;
            case TweenKind.PositionAxis:
                s_values[s].From.X = Component(transform!.Position, s_values[s].Variant);
                break;
            case TweenKind.LocalPositionAxis:
                s_values[s].From.X = Component(transform!.LocalPosition, s_values[s].Variant);
                break;
            case TweenKind.LocalScale:
                s_values[s].From = new Vector4(transform!.LocalScale, 0f);
                break;
            case TweenKind.Rotation:
                s_values[s].From = ToVector4(transform!.Rotation);
                break;
            case TweenKind.LocalRotation:
                s_values[s].From = ToVector4(transform!.LocalRotation);
                break;
            case TweenKind.EulerRotation:
            case TweenKind.LocalEulerRotation:
                CaptureEuler(ref s_values[s], kind == TweenKind.EulerRotation ? transform!.Rotation : transform!.LocalRotation);
                break;
            case TweenKind.Jump:
            case TweenKind.LocalJump:
                {
                    // W holds the hop count, set when the jump was created.
                    var start = kind == TweenKind.Jump ? transform!.Position : transform!.LocalPosition;
                    ref var v = ref s_values[s];
                    v.From = new Vector4(start, v.From.W);
                    break;
                }
        }

        s_slots[s].Flags |= TweenFlags.Started;
    }

    private static void CaptureEuler(ref TweenValues n, Quaternion current)
    {
        var target = new Vector3(n.To.X, n.To.Y, n.To.Z);
        if ((RotateMode)n.Variant == RotateMode.ShortestPath)
        {
            n.From = ToVector4(current);
            n.To = ToVector4(EulerAngles.ToQuaternion(target));
            return;
        }

        var from = EulerAngles.FromQuaternion(current);
        n.From = new Vector4(from, 0f);
        n.To = new Vector4(
            from.X + DeltaAngle(from.X, target.X),
            from.Y + DeltaAngle(from.Y, target.Y),
            from.Z + DeltaAngle(from.Z, target.Z),
            0f);
    }

    /// <summary>Writes the value at normalised time <paramref name="t"/>, eased to <paramref name="e"/>.</summary>
    private static void Apply(int s, float t, float e)
    {
        ref var n = ref s_slots[s];
        if ((n.Flags & TweenFlags.Started) == 0)
        {
            Capture(s);
            n = ref s_slots[s];
        }

        ref var values = ref s_values[s];

        var snap = (n.Flags & TweenFlags.Snapping) != 0;
        var transform = s_refs[s].Transform;
        switch (n.Kind)
        {
            case TweenKind.Float:
            case TweenKind.TargetFloat:
                WriteFloat(ref n, e, snap);
                break;

            case TweenKind.Vector2:
                {
                    var v = Lerp(values, e, snap);
                    ((Action<Vector2>)n.Setter!).Invoke(new Vector2(v.X, v.Y));
                    break;
                }

            case TweenKind.Vector3:
                ((Action<Vector3>)n.Setter!).Invoke(Xyz(Lerp(values, e, snap)));
                break;
            case TweenKind.Color:
                {
                    var v = Lerp(values, e, snap);
                    ((Action<Color>)n.Setter!).Invoke(new Color(v.X, v.Y, v.Z, v.W));
                    break;
                }

            case TweenKind.Position:
                transform!.Position = Xyz(Lerp(values, e, snap));
                break;
            case TweenKind.LocalPosition:
                transform!.LocalPosition = Xyz(Lerp(values, e, snap));
                break;
            case TweenKind.PositionAxis:
                transform!.Position = WithComponent(transform.Position, values.Variant, Scalar(values, e, snap));
                break;
            case TweenKind.LocalPositionAxis:
                transform!.LocalPosition = WithComponent(transform.LocalPosition, values.Variant, Scalar(values, e, snap));
                break;
            case TweenKind.LocalScale:
                transform!.LocalScale = Xyz(Lerp(values, e, snap));
                break;
            case TweenKind.Rotation:
                transform!.Rotation = Slerp(values, e);
                break;
            case TweenKind.LocalRotation:
                transform!.LocalRotation = Slerp(values, e);
                break;
            case TweenKind.EulerRotation:
            case TweenKind.LocalEulerRotation:
                {
                    var q = (RotateMode)values.Variant == RotateMode.ShortestPath ? Slerp(values, e) : EulerAngles.ToQuaternion(Xyz(Lerp(values, e, false)));
                    if (n.Kind == TweenKind.EulerRotation)
                    {
                        transform!.Rotation = q;
                    }
                    else
                    {
                        transform!.LocalRotation = q;
                    }

                    break;
                }

            case TweenKind.Jump:
            case TweenKind.LocalJump:
                {
                    var p = Vector3.Lerp(Xyz(values.From), Xyz(values.To), e);
                    p.Y += values.To.W * Hop(t, values.From.W);
                    if (snap)
                    {
                        p = Vector3.Round(p);
                    }

                    if (n.Kind == TweenKind.Jump)
                    {
                        transform!.Position = p;
                    }
                    else
                    {
                        transform!.LocalPosition = p;
                    }

                    break;
                }
        }
    }

    /// <summary>
    /// Writes a float tween's value at eased progress <paramref name="e"/>; the advance's fast path and
    /// <see cref="Apply"/> both come here, so they cannot compute it differently.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteFloat(ref TweenSlot n, float e, bool snap)
    {
        // At the end of the curve the end itself: start + (end - start) rounds to a hair beside it.
        var v = e == 1f ? n.End : n.Start + ((n.End - n.Start) * e);
        if (snap)
        {
            v = MathF.Round(v);
        }

        if (n.Kind == TweenKind.TargetFloat)
        {
            TargetSetter(n.Setter!).Invoke(n.State!, v);
        }
        else
        {
            ((Action<float>)n.Setter!).Invoke(v);
        }
    }

    /// <summary>
    /// The setter of a <see cref="TweenKind.TargetFloat"/> tween, an <c>Action&lt;T, float&gt;</c> with T a reference
    /// type, called as the object-typed delegate: the two share a calling convention, but no cast between them
    /// exists (a delegate's parameters only widen the other way). <see cref="SetTargetAccessors{T}"/> is the only
    /// place that stores such a pair, with its target, so the types agree by construction.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Action<object, float> TargetSetter(Delegate setter) => Unsafe.As<Action<object, float>>(setter);

    /// <summary>The getter of a <see cref="TweenKind.TargetFloat"/> tween; see <see cref="TargetSetter"/>.</summary>
    private static Func<object, float> TargetGetter(Delegate getter) => Unsafe.As<Func<object, float>>(getter);

    /// <summary>Sets the end value of every tween below <paramref name="s"/>, in timeline order, without running callbacks.</summary>
    private static void ForceEnd(int s)
    {
        ref var n = ref s_slots[s];
        if (n.Kind == TweenKind.Sequence)
        {
            for (var c = s_links[s].FirstChild; c >= 0; c = s_links[c].Next)
            {
                ForceEnd(c);
            }
        }
        else if (n.Kind != TweenKind.Callback && !IsGone(s))
        {
            Apply(s, 1f, 1f);
        }
    }

    /// <summary>Height of the hop at normalised time <paramref name="t"/>: <paramref name="hops"/> parabolas of peak 1.</summary>
    internal static float Hop(float t, float hops)
    {
        if (hops <= 0f || t <= 0f || t >= 1f)
        {
            return 0f;
        }

        var u = t * hops;
        var phase = u - MathF.Floor(u);
        return 4f * phase * (1f - phase);
    }

    /// <summary>The signed shorter turn from <paramref name="from"/> to <paramref name="to"/>, in (−180, 180] degrees.</summary>
    internal static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }

        return d;
    }

    private static Vector4 Lerp(in TweenValues n, float e, bool snap)
    {
        // At the end of the curve the end itself: start + (end - start) rounds to a hair beside it.
        var v = e == 1f ? n.To : n.From + ((n.To - n.From) * e);
        return snap ? Vector4.Round(v) : v;
    }

    private static float Scalar(in TweenValues n, float e, bool snap)
    {
        var v = e == 1f ? n.To.X : n.From.X + ((n.To.X - n.From.X) * e);
        return snap ? MathF.Round(v) : v;
    }

    private static Quaternion Slerp(in TweenValues n, float e) =>
        Quaternion.Slerp(new Quaternion(n.From.X, n.From.Y, n.From.Z, n.From.W), new Quaternion(n.To.X, n.To.Y, n.To.Z, n.To.W), e);

    private static Vector4 ToVector4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private static float Component(Vector3 v, byte axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static Vector3 WithComponent(Vector3 v, byte axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }

        return v;
    }
}
