using System.Numerics;
using CsCheck;
using Tinmarsh.Engine.Physics;
using static Tinmarsh.Engine.Tests.Physics.PlainGeometry;

namespace Tinmarsh.Engine.Tests.Physics;

/// <summary>The overlap tests against <see cref="PlainGeometry"/>, over generated pairs of boxes and spheres.</summary>
public sealed class OverlapPropertyTests
{
    // Half turns about an axis are exact in floats, so shapes turned by them still touch exactly.
    private static readonly Quaternion[] ExactTurns =
        [Quaternion.Identity, new(1, 0, 0, 0), new(0, 1, 0, 0), new(0, 0, 1, 0)];

    private static readonly Gen<Quaternion> AnyTurn =
        Gen.Select(Gen.Float[-1, 1], Gen.Float[-1, 1], Gen.Float[-1, 1], Gen.Float[-1, 1])
            .Where((x, y, z, w) => (x * x) + (y * y) + (z * z) + (w * w) > 0.01f)
            .Select((x, y, z, w) => Quaternion.Normalize(new Quaternion(x, y, z, w)));

    private static readonly Gen<Quaternion> Turn = Gen.Frequency((1, Gen.OneOf(ExactTurns)), (2, AnyTurn));

    // Sizes reach zero now and then: flat boxes, lines, points, spheres of no radius. A negative size counts as its length.
    private static readonly Gen<float> Extent = Gen.Frequency((1, Gen.Const(0f)), (1, Gen.Float[-2f, 0f]), (6, Gen.Float[0f, 2f]));

    private static readonly Gen<Vector3> Place = Gen.Select(Gen.Float[-3, 3], Gen.Float[-3, 3], Gen.Float[-3, 3], (x, y, z) => new Vector3(x, y, z));

    private static Gen<Solid> ShapeNear(Gen<Vector3> center, Gen<float> extent) =>
        Gen.Select(Gen.Bool, center, Turn, Gen.Select(extent, extent, extent, (x, y, z) => new Vector3(x, y, z)), extent)
            .Select((sphere, c, q, h, r) => new Solid(sphere, c, sphere ? Quaternion.Identity : q, h, r));

    private static readonly Gen<Vector3> HalfSizes = Gen.Select(Gen.Float[0.2f, 2f], Gen.Float[0.2f, 2f], Gen.Float[0.2f, 2f], (x, y, z) => new Vector3(x, y, z));

    private static readonly Gen<Vector3> Direction =
        Gen.Select(Gen.Float[-1, 1], Gen.Float[-1, 1], Gen.Float[-1, 1], (x, y, z) => new Vector3(x, y, z))
            .Where(v => v.LengthSquared() > 0.01f)
            .Select(Vector3.Normalize);

    /// <summary>
    /// Any two shapes a few sizes apart at most; the second small and near the first's centre (nested); or the
    /// second at the edge of the first's reach, where turned boxes are told apart by the axes across their edges.
    /// </summary>
    private static readonly Gen<(Solid A, Solid B)> FreePairs =
        Gen.Frequency(
            (4, Gen.Select(ShapeNear(Place, Extent), ShapeNear(Place, Extent))),
            (1, ShapeNear(Place, Extent).SelectMany(a => ShapeNear(Gen.Const(a.Center), Gen.Float[0f, 0.3f]).Select(b => (a, b)))),
            (4, Gen.Select(ShapeNear(Place, Extent), ShapeNear(Gen.Const(Vector3.Zero), Extent), Direction, Gen.Float[0.4f, 1f])
                .Select((a, b, dir, f) => (a, b with { Center = a.Center + (dir * f * (Reach(a) + Reach(b))) }))));

    /// <summary>
    /// Shapes on a quarter grid, turned by half turns only, so that every figure is exact: the second shape is
    /// often placed so that it touches a face of the first, or misses it by one quarter.
    /// </summary>
    private static readonly Gen<(Solid A, Solid B, bool Touching)> GridPairs =
        Gen.Select(Gen.Bool, Gen.Bool, Gen.Int[-8, 8].Array[3], Gen.Int[0, 8].Array[3], Gen.Int[0, 8].Array[3], Gen.Int[0, 3], Gen.Int[0, 3])
            .SelectMany((sa, sb, ca, ha, hb, qa, qb) =>
                Gen.Select(Gen.Int[0, 2], Gen.OneOf(-1, 1), Gen.Int[0, 2], Gen.Int[-10, 10].Array[3])
                    .Select((axis, sign, how, free) =>
                    {
                        var a = new Solid(sa, Quarters(ca), sa ? Quaternion.Identity : ExactTurns[qa], Quarters(ha), ha[0] / 4f);
                        var offset = Quarters(free);
                        var touching = how < 2;
                        if (touching)
                        {
                            // Centre to centre along one axis: the two reaches, plus a quarter when it is to miss.
                            var reach = (sa ? ha[0] : ha[axis]) + (sb ? hb[0] : hb[axis]) + (how == 1 ? 1 : 0);
                            var along = new int[3];
                            along[axis] = sign * reach;
                            offset = Quarters(along);
                        }

                        var b = new Solid(sb, a.Center + offset, sb ? Quaternion.Identity : ExactTurns[qb], Quarters(hb), hb[0] / 4f);
                        return (a, b, how == 0);
                    }));

    [Fact]
    public void GeneratedPairsOverlapExactlyWhenThePlainTestSaysSo() =>
        FreePairs.Check(
            pair =>
            {
                var (a, b) = pair;
                var (shapeA, shapeB) = (ToWorld(a), ToWorld(b));
                var gap = Gap(a, b);

                // Within rounding of touching either answer is right.
                var tolerance = 1e-4 * (1 + Reach(a) + Reach(b) + (a.Center - b.Center).Length());
                if (Math.Abs(gap) <= tolerance)
                {
                    return;
                }

                var expected = gap < 0;
                Assert.True(expected == ShapeOverlap.Test(shapeA, shapeB), $"gap {gap}: a then b");
                Assert.True(expected == ShapeOverlap.Test(shapeB, shapeA), $"gap {gap}: b then a");

                // Bounds are what the broadphase sees: they never miss an overlap, and they are the box itself when axis-aligned.
                if (expected)
                {
                    Assert.True(shapeA.BoundsOverlap(shapeB), "bounds miss an overlap");
                }

                if (!a.IsSphere && !b.IsSphere && shapeA.BoundsExact && shapeB.BoundsExact)
                {
                    Assert.Equal(expected, shapeA.BoundsOverlap(shapeB));
                }
            },
            small: 20_000,
            full: 2_000_000,
            print: p => $"{p.A} | {p.B} | gap {Gap(p.A, p.B)}");

    /// <summary>
    /// Turned boxes whose faces' shadows all overlap, parted only across a pair of edges: every one of the nine
    /// edge axes has to do its part, and in random pairs few of them ever decide.
    /// </summary>
    private static readonly Gen<(Solid A, Solid B)> EdgeParted =
        Gen.Select(AnyTurn, AnyTurn, HalfSizes, HalfSizes, Gen.Int[0, 8], Gen.Float[0.01f, 0.2f])
            .Select((qa, qb, ha, hb, edges, margin) =>
            {
                // b is moved along the axis across edge i of a and edge j of b until their shadows on it are margin apart.
                var a = new Solid(false, Vector3.Zero, qa, ha, 0);
                var b = new Solid(false, Vector3.Zero, qb, hb, 0);
                var (axesA, axesB) = (Axes(a), Axes(b));
                var n = D3.Cross(axesA[edges / 3], axesB[edges % 3]);
                n *= 1 / Math.Max(n.Length, 1e-9);
                double ReachAlong(D3[] axes, Vector3 h) => (h.X * Math.Abs(D3.Dot(axes[0], n))) + (h.Y * Math.Abs(D3.Dot(axes[1], n))) + (h.Z * Math.Abs(D3.Dot(axes[2], n)));
                var d = n * (ReachAlong(axesA, ha) + ReachAlong(axesB, hb) + margin);
                return (a, b with { Center = new Vector3((float)d.X, (float)d.Y, (float)d.Z) });
            })
            .Where(p =>
            {
                var (faces, edges) = BoxGaps(p.Item1, p.Item2);
                return faces < -1e-3 && edges > 1e-3;
            });

    [Fact]
    public void BoxesPartedOnlyAcrossTheirEdgesDoNotOverlap() =>
        EdgeParted.Check(
            pair =>
            {
                Assert.False(ShapeOverlap.Test(ToWorld(pair.A), ToWorld(pair.B)), "a then b");
                Assert.False(ShapeOverlap.Test(ToWorld(pair.B), ToWorld(pair.A)), "b then a");
            },
            small: 3000,
            full: 300_000,
            print: p => $"{p.A} | {p.B} | gaps {BoxGaps(p.A, p.B)}");

    [Fact]
    public void TouchingCountsAsOverlapAndAQuarterApartDoesNot() =>
        GridPairs.Check(
            pair =>
            {
                var (a, b, touching) = pair;
                var expected = Gap(a, b) <= 0;
                if (touching)
                {
                    Assert.True(expected, "the reference itself must see the contact");
                }

                Assert.Equal(expected, ShapeOverlap.Test(ToWorld(a), ToWorld(b)));
                Assert.Equal(expected, ShapeOverlap.Test(ToWorld(b), ToWorld(a)));
            },
            small: 3000,
            full: 300_000,
            print: p => $"{p.A} | {p.B} | touching {p.Touching} | gap {Gap(p.A, p.B)}");

    private static WorldShape ToWorld(Solid s) =>
        s.IsSphere ? WorldShape.Sphere(s.Center, s.Radius) : WorldShape.Box(s.Center, s.Rotation, s.HalfSize);

    private static float Reach(Solid s) => s.IsSphere ? MathF.Abs(s.Radius) : Vector3.Abs(s.HalfSize).Length();

    private static Vector3 Quarters(int[] v) => new(v[0] / 4f, v[1] / 4f, v[2] / 4f);
}
