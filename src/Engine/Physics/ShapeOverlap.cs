/*
 * Decides whether two world shapes, each a sphere or an oriented box, overlap, answering only yes
 * or no with no depth or contact point. Test looks at the kind of both shapes and passes them to
 * the one routine for that pairing. Sphere pairings compare squared distances, while two boxes are
 * searched for an axis that separates them. No state is kept between calls, and the box routines
 * rely on the box axes being unit length and perpendicular.
 */
using System.Numerics;

namespace Tinmarsh.Engine.Physics;

/// <summary>Exact overlap tests between world shapes. Touching counts as overlapping.</summary>
internal static class ShapeOverlap
{
    // Keeps the cross-product axes of nearly parallel edges from reporting a separation that is only rounding.
    private const float ParallelEpsilon = 1e-6f;

    public static bool Test(in WorldShape a, in WorldShape b)
    {
        if (a.IsSphere)
        {
            // BoxSphere takes the box first, so the arguments are swapped here; overlap is
            // symmetric, so the answer is unaffected.
            return b.IsSphere ? Spheres(a, b) : BoxSphere(b, a);
        }

        return b.IsSphere ? BoxSphere(a, b) : Boxes(a, b);
    }

    public static bool Spheres(in WorldShape a, in WorldShape b)
    {
        // Squaring the sum avoids a square root: radii 1 and 2 with centres 3 apart give 9 <= 9, a
        // touch.
        var r = a.Radius + b.Radius;
        return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
    }

    /// <summary>The sphere's centre is clamped into the box's frame; the closest point decides.</summary>
    public static bool BoxSphere(in WorldShape box, in WorldShape sphere)
    {
        var d = sphere.Center - box.Center;
        var h = box.HalfExtents;
        // Projecting onto the unit axes gives the centre's signed distance along each, comparable
        // directly with the half extents.
        var x = Vector3.Dot(d, box.AxisX);
        var y = Vector3.Dot(d, box.AxisY);
        var z = Vector3.Dot(d, box.AxisZ);
        // What clamping cuts off is the distance outside the box on this axis: x = 3 with half
        // extent 2 leaves 1, and x = 1 leaves 0. Half extents must not be negative, or Math.Clamp
        // throws.
        var ox = x - Math.Clamp(x, -h.X, h.X);
        var oy = y - Math.Clamp(y, -h.Y, h.Y);
        var oz = z - Math.Clamp(z, -h.Z, h.Z);
        // A centre inside the box leaves three zeros, so it overlaps whatever the radius.
        return (ox * ox) + (oy * oy) + (oz * oz) <= sphere.Radius * sphere.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes: the 3 + 3 face axes and the 9 edge cross products.</summary>
    public static bool Boxes(in WorldShape a, in WorldShape b)
    {
        var a0 = a.HalfExtents.X;
        var a1 = a.HalfExtents.Y;
        var a2 = a.HalfExtents.Z;
        var b0 = b.HalfExtents.X;
        var b1 = b.HalfExtents.Y;
        var b2 = b.HalfExtents.Z;

        // b's axes expressed in a's frame.
        var r00 = Vector3.Dot(a.AxisX, b.AxisX);
        var r01 = Vector3.Dot(a.AxisX, b.AxisY);
        var r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        var r10 = Vector3.Dot(a.AxisY, b.AxisX);
        var r11 = Vector3.Dot(a.AxisY, b.AxisY);
        var r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        var r20 = Vector3.Dot(a.AxisZ, b.AxisX);
        var r21 = Vector3.Dot(a.AxisZ, b.AxisY);
        var r22 = Vector3.Dot(a.AxisZ, b.AxisZ);

        var d = b.Center - a.Center;
        var t0 = Vector3.Dot(d, a.AxisX);
        var t1 = Vector3.Dot(d, a.AxisY);
        var t2 = Vector3.Dot(d, a.AxisZ);

        // The q values measure how far extents reach along an axis, so they drop the sign; the
        // signed r values still project the centre offset.
        var q00 = MathF.Abs(r00) + ParallelEpsilon;
        var q01 = MathF.Abs(r01) + ParallelEpsilon;
        var q02 = MathF.Abs(r02) + ParallelEpsilon;
        var q10 = MathF.Abs(r10) + ParallelEpsilon;
        var q11 = MathF.Abs(r11) + ParallelEpsilon;
        var q12 = MathF.Abs(r12) + ParallelEpsilon;
        var q20 = MathF.Abs(r20) + ParallelEpsilon;
        var q21 = MathF.Abs(r21) + ParallelEpsilon;
        var q22 = MathF.Abs(r22) + ParallelEpsilon;

        // a's face axes.
        if (MathF.Abs(t0) > a0 + (b0 * q00) + (b1 * q01) + (b2 * q02)
            || MathF.Abs(t1) > a1 + (b0 * q10) + (b1 * q11) + (b2 * q12)
            || MathF.Abs(t2) > a2 + (b0 * q20) + (b1 * q21) + (b2 * q22))
        {
            // One separating axis settles it. Aligned boxes of half extent 1 with centres 3 apart
            // on X stop here, as 3 exceeds about 2.
            return false;
        }

        // b's face axes.
        if (MathF.Abs((t0 * r00) + (t1 * r10) + (t2 * r20)) > (a0 * q00) + (a1 * q10) + (a2 * q20) + b0
            || MathF.Abs((t0 * r01) + (t1 * r11) + (t2 * r21)) > (a0 * q01) + (a1 * q11) + (a2 * q21) + b1
            || MathF.Abs((t0 * r02) + (t1 * r12) + (t2 * r22)) > (a0 * q02) + (a1 * q12) + (a2 * q22) + b2)
        {
            // The offset was projected on b's axes through the columns of r, so d is not needed
            // again.
            return false;
        }

        // Edge cross products: a's axis i crossed with b's axis j.
        return !(MathF.Abs((t2 * r10) - (t1 * r20)) > (a1 * q20) + (a2 * q10) + (b1 * q02) + (b2 * q01)
            || MathF.Abs((t2 * r11) - (t1 * r21)) > (a1 * q21) + (a2 * q11) + (b0 * q02) + (b2 * q00)
            || MathF.Abs((t2 * r12) - (t1 * r22)) > (a1 * q22) + (a2 * q12) + (b0 * q01) + (b1 * q00)
            || MathF.Abs((t0 * r20) - (t2 * r00)) > (a0 * q20) + (a2 * q00) + (b1 * q12) + (b2 * q11)
            || MathF.Abs((t0 * r21) - (t2 * r01)) > (a0 * q21) + (a2 * q01) + (b0 * q12) + (b2 * q10)
            || MathF.Abs((t0 * r22) - (t2 * r02)) > (a0 * q22) + (a2 * q02) + (b0 * q11) + (b1 * q10)
            || MathF.Abs((t1 * r00) - (t0 * r10)) > (a0 * q10) + (a1 * q00) + (b1 * q22) + (b2 * q21)
            || MathF.Abs((t1 * r01) - (t0 * r11)) > (a0 * q11) + (a1 * q01) + (b0 * q22) + (b2 * q20)
            || MathF.Abs((t1 * r02) - (t0 * r12)) > (a0 * q12) + (a1 * q02) + (b0 * q21) + (b1 * q20));
    }
}
