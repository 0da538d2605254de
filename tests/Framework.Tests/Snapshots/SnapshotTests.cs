/*
 * Checks a value that holds a position, rotation and scale: its two kinds of equality, its hash
 * and text, its interpolation, and how it is read from and written to transforms. The pure value
 * tests work on the shared snapshots A and B, while the others build game objects inside a
 * headless host that is created for each test and disposed after it. Operators and ApproxEquals
 * allow a small tolerance, Equals does not, and later tests pick one or the other depending on
 * whether rounding is acceptable.
 */
using System.Globalization;
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Orrery.Common.Snapshots;

namespace Tinmarsh.Orrery.Common.Tests.Snapshots;

public sealed class SnapshotTests : IDisposable
{
    private static readonly Snapshot A = new(new Vector3(0, 0, 0), Quaternion.Identity, Vector3.One);
    /// <summary>
    /// B differs from A in each component and has a different scale on each axis, so mixed-up
    /// components or axes would show in the results.
    /// </summary>
    private static readonly Snapshot B = new(new Vector3(10, -4, 2), Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f), new Vector3(2, 3, 4));

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The last two columns are the expected results of the tolerant and the exact comparison. A
    /// difference of 5e-6 is within the tolerance and 1e-4 is outside it. A negated quaternion
    /// describes the same rotation, yet both comparisons must call it different.
    /// </summary>
    public static TheoryData<string, Snapshot, Snapshot, bool, bool> Comparisons => new()
    {
        { "identical", A, A, true, true },
        { "position 5e-6 apart", A, A.WithPosition(new Vector3(0.000005f, 0, 0)), true, false },
        { "position 1e-4 apart", A, A.WithPosition(new Vector3(0.0001f, 0, 0)), false, false },
        { "scale 5e-6 apart", A, A.WithScale(new Vector3(1.000005f, 1, 1)), true, false },
        { "negated quaternion", B, B.WithRotation(Quaternion.Negate(B.Rotation)), false, false },
        { "rotation a degree apart", A, A.WithRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 180f)), false, false },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void OperatorsAreTolerantAndEqualsIsExact(string name, Snapshot left, Snapshot right, bool tolerantEqual, bool exactEqual)
    {
        Assert.True(tolerantEqual == (left == right), name);
        Assert.True(tolerantEqual != (left != right), name);
        Assert.Equal(tolerantEqual, left.ApproxEquals(right));
        Assert.Equal(tolerantEqual, left.ApproxEquals((object)right));
        Assert.Equal(exactEqual, left.Equals(right));
        Assert.Equal(exactEqual, left.Equals((object)right));
        // Hashes are compared only for exactly equal pairs. Two snapshots that are merely within
        // tolerance, such as positions 5e-6 apart, may be equal by operator and still hash
        // differently.
        if (exactEqual)
        {
            Assert.Equal(left.GetHashCode(), right.GetHashCode());
        }
    }

    [Fact]
    public void ComparisonWithAnotherTypeIsFalse()
    {
        Assert.False(A.Equals("Snapshot"));
        // The cast picks the overload that takes an object, which must answer false for a foreign
        // type instead of throwing.
        Assert.False(A.ApproxEquals((object)Vector3.Zero));
        Assert.False(A.Equals(null));
    }

    [Fact]
    public void HashCodeCombinesTheComponentsWith397()
    {
        // The multiplications overflow an int and have to wrap, hence unchecked. The order
        // position, rotation, scale is part of the expected value.
        var expected = unchecked((((B.Position.GetHashCode() * 397) ^ B.Rotation.GetHashCode()) * 397) ^ B.Scale.GetHashCode());
        Assert.Equal(expected, B.GetHashCode());
    }

    [Theory]
    [InlineData(null, "Snapshot[ P: (1.0, 2.0, 3.0) | R: (0.0, 0.0, 0.0, 1.0) | S: (1.0, 1.0, 1.0) ]")]
    [InlineData("", "Snapshot[ P: (1.0, 2.0, 3.0) | R: (0.0, 0.0, 0.0, 1.0) | S: (1.0, 1.0, 1.0) ]")]
    [InlineData("F3", "Snapshot[ P: (1.000, 2.000, 3.000) | R: (0.000, 0.000, 0.000, 1.000) | S: (1.000, 1.000, 1.000) ]")]
    public void PrintsWithOneDecimalUnlessFormatted(string? format, string expected)
    {
        var snapshot = new Snapshot(new Vector3(1, 2, 3), Quaternion.Identity, Vector3.One);
        Assert.Equal(expected, snapshot.ToString(format));
        // Only the null row is compared with the parameterless ToString, since that overload takes
        // no format and must match the default of one decimal.
        if (format is null)
        {
            Assert.Equal(expected, snapshot.ToString());
        }
    }

    [Fact]
    public void PrintingUsesTheGivenProvider()
    {
        // A hand-made format with a comma as decimal separator avoids depending on the machine's
        // culture. The text between the components stays ", ", so 1.5 prints as "1,5" followed by
        // the usual comma and space.
        var comma = new NumberFormatInfo { NumberDecimalSeparator = "," };
        var snapshot = new Snapshot(new Vector3(1.5f, 0, 0), Quaternion.Identity, Vector3.One);
        Assert.StartsWith("Snapshot[ P: (1,5, 0,0, 0,0)", snapshot.ToString(null, comma), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    public void LerpClampsPastBothEnds(float t, float expectedFraction)
    {
        var result = Snapshot.Lerp(A, B, t);
        // The fraction is clamped to the range 0 to 1, so t = 2 must give B and t = -1 must give
        // A.
        var expected = expectedFraction == 1f ? B : A;
        Assert.Equal(expected.Position, result.Position);
        Assert.Equal(expected.Scale, result.Scale);
        // Rotations are compared by dot product because interpolation may round. The sign counts
        // here: the negated rotation would give about -1 and fail.
        Assert.True(Quaternion.Dot(expected.Rotation, result.Rotation) > 0.999999f, $"rotation {result.Rotation}");
        Assert.True(result == A.LerpTowards(B, t));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void LerpToTheEndIsTheTargetEvenMoreThanHalfATurnAway(float t)
    {
        // Slerp between rotations with a negative dot product travels to the negated target.
        var a = new Snapshot(new Vector3(1e8f, 0.1f, -7.3f), Quaternion.Identity, Vector3.One);
        // A turn of 3.5 radians has w = cos(1.75), about -0.18, so its dot product with the
        // identity is negative. The positions are chosen for rounding: in floats 1 - 1e8 becomes
        // -1e8, so computing a + (b - a) * 1 would give x = 0 instead of 1. An exact result
        // therefore needs the target itself at the end.
        var b = new Snapshot(new Vector3(1f, 0.3f, 0.001f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 3.5f), new Vector3(2f));

        var result = Snapshot.Lerp(a, b, t);

        Assert.True(result.Equals(b), result.ToString("R"));
        Assert.True(result == b);
    }

    [Fact]
    public void LerpHalfwayIsTheMidpoint()
    {
        var half = Snapshot.Lerp(A, B, 0.5f);
        Assert.Equal(new Vector3(5, -2, 1), half.Position);
        // Starting at (2, 2, -2) instead of the origin proves that the start value counts: halfway
        // to (10, -4, 2) is (6, -1, 0).
        Assert.Equal(new Vector3(6, -1, 0), Snapshot.Lerp(B.WithPosition(new Vector3(2, 2, -2)), B, 0.5f).Position);
        Assert.Equal(new Vector3(1.5f, 2, 2.5f), half.Scale);
        Assert.True(Quaternion.Dot(Quaternion.Slerp(A.Rotation, B.Rotation, 0.5f), half.Rotation) > 0.999999f);
    }

    [Fact]
    public void WithAndCloneLeaveTheOriginal()
    {
        var copy = B.Clone();
        // WithPosition returns a changed snapshot. The check that copy still equals B comes after
        // this call on purpose, to show that copy was not altered.
        var moved = copy.WithPosition(Vector3.Zero);
        Assert.True(copy.Equals(B));
        Assert.Equal(Vector3.Zero, moved.Position);
        Assert.Equal(B.Rotation, moved.Rotation);
        Assert.True(new Snapshot(B).Equals(B));
    }

    [Fact]
    public void ReadsEachComponentInItsOwnSpace()
    {
        // The parent is moved, turned and scaled so that local and world readings differ for each
        // component. Under an identity parent, reading from the wrong space would go unnoticed.
        var parent = new GameObject("Parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new GameObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        child.LocalScale = new Vector3(3, 3, 3);

        var worldWithLocalScale = child.TakeSnapshot(TransformSpace.World, getLocalScale: true);
        Assert.Equal(child.Position, worldWithLocalScale.Position);
        Assert.Equal(child.Rotation, worldWithLocalScale.Rotation);
        Assert.Equal(new Vector3(3, 3, 3), worldWithLocalScale.Scale);

        // With getLocalScale off, the scale is taken from LossyScale, which includes the parent's
        // scale, instead of the child's own (3, 3, 3).
        var world = child.TakeSnapshot(TransformSpace.World, getLocalScale: false);
        Assert.Equal(child.LossyScale, world.Scale);

        var mixed = child.TakeSnapshot(TransformSpace.Local, TransformSpace.World, TransformSpace.Local);
        Assert.Equal(new Vector3(0, 0, 1), mixed.Position);
        Assert.Equal(child.Rotation, mixed.Rotation);
    }

    [Theory]
    [InlineData(0, "positionGetSpace")]
    [InlineData(1, "rotationGetSpace")]
    [InlineData(2, "scaleGetSpace")]
    public void ABadReadSpaceNamesItsParameter(int badArgument, string parameterName)
    {
        var transform = new GameObject("T").Transform;
        var spaces = new[] { TransformSpace.Local, TransformSpace.Local, TransformSpace.Local };
        // Only one of the three spaces is made invalid at a time, so the reported parameter name
        // shows which check raised the error.
        spaces[badArgument] = (TransformSpace)7;
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new Snapshot(transform, spaces[0], spaces[1], spaces[2]));
        Assert.Equal(parameterName, error.ParamName);
        Assert.Equal((TransformSpace)7, error.ActualValue);
    }

    [Fact]
    public void SetTransformWritesOnlyWhatItIsAskedTo()
    {
        var transform = new GameObject("T").Transform;
        transform.LocalPosition = new Vector3(5, 5, 5);
        // With all three flags off the call must leave the transform as it was: the position set
        // above and the default rotation and scale.
        B.SetTransform(transform, TransformSpace.Local, setPosition: false, setRotation: false, setLocalScale: false);
        Assert.Equal(new Vector3(5, 5, 5), transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, transform.LocalRotation);
        Assert.Equal(Vector3.One, transform.LocalScale);

        transform.SetFromSnapshot(B, TransformSpace.World, setPosition: true, setRotation: true, setLocalScale: true);
        // The object has no parent, so its world pose and local pose coincide. The tolerant
        // operator is used so that rounding on the way through the transform does not matter.
        Assert.True(transform.TakeSnapshot(TransformSpace.World, getLocalScale: true) == B);
    }

    [Fact]
    public void ABadWriteSpaceFailsWithoutAParameterNameAfterEarlierComponents()
    {
        var transform = new GameObject("T").Transform;
        // Position is written first, then the invalid rotation space throws, and the scale is
        // never reached. A failed call therefore leaves the transform partly changed, and the
        // error has no parameter name, unlike the one raised when reading.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => B.SetTransform(transform, true, TransformSpace.Local, true, (TransformSpace)5, true));
        Assert.Null(error.ParamName);
        Assert.Equal(B.Position, transform.LocalPosition);
        Assert.Equal(Vector3.One, transform.LocalScale);
    }

    [Fact]
    public void TransformLerpMovesPartOfTheWayInTheChosenSpace()
    {
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(100, 0, 0);
        var child = new GameObject("Child", parent).Transform;
        var target = new Snapshot(new Vector3(10, 0, 0), Quaternion.Identity, new Vector3(3, 3, 3));

        // LerpPosition also moves the child, so the later numbers build on this step: local x goes
        // from 0 to 5.
        Assert.Equal(new Vector3(5, 0, 0), child.LerpPosition(target, 0.5f, TransformSpace.Local));
        // The child now stands at world x 105, so halfway to 10 is 57.5. Without the previous move
        // it would be 55.
        Assert.Equal(new Vector3(57.5f, 0, 0), child.LerpPosition(target, 0.5f, TransformSpace.World));
        // A fraction of 2 is clamped to 1, so the scale lands on the target. Position and rotation
        // are switched off, which leaves local x at 57.5 - 100 = -42.5.
        child.Lerp(target, 2f, TransformSpace.Local, lerpPosition: false, slerpRotation: false, lerpLocalScale: true);
        Assert.Equal(new Vector3(3, 3, 3), child.LocalScale);

        // Position and rotation, each in its own space, and the scale left alone.
        var turn = new Snapshot(new Vector3(20, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), Vector3.One);
        child.Lerp(turn, 0.5f, lerpPosition: true, positionSpace: TransformSpace.Local, slerpRotation: true, rotationSpace: TransformSpace.World, lerpLocalScale: false);
        // Halfway from local x -42.5 to 20 is -11.25.
        Assert.Equal(-11.25f, child.LocalPosition.X, 3);
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), child.Rotation) > 0.99999f);
        Assert.Equal(new Vector3(3, 3, 3), child.LocalScale);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => child.SlerpRotation(target, 0.5f, (TransformSpace)3));
        Assert.Equal("space", error.ParamName);
    }
}
