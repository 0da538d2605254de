/*
 * Checks ray casts against boxes and spheres, by surface point, normal, distance and order of
 * hits. Each table case holds a delegate that builds one collider, and the theory runs it, casts
 * the same ray through the single and the collecting form, and compares both with the expected
 * answer. A separate test puts several colliders along one ray to check sorting, filtering and the
 * distance limit. No test steps the host, so colliders must be found as soon as they are created
 * or moved.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Physics;

namespace Tinmarsh.Engine.Tests.Physics;

public sealed class RayCastTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test object for each case, so each one runs with its own host, in place
    /// before the test body builds any collider.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Boxes are triggers while balls keep the default setting, so the mixed scene below expects a
    /// cast to report triggers too.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        // A plain default quaternion is all zeros, which is no rotation at all, so an omitted
        // rotation arrives as null and becomes the identity here.
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    private static SphereCollider Ball(string name, Vector3 position, float radius)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// Build is a delegate because the table is produced outside the test body; the collider must
    /// come into being only once that case's host exists. A null Point means a miss is expected,
    /// and Normal is then ignored.
    /// </summary>
    public sealed record Case(string Name, Func<Collider> Build, Vector3 Origin, Vector3 Direction, float MaxDistance, Vector3? Point, Vector3 Normal)
    {
        /// <summary>
        /// The generated record text would spell out the delegate and every vector; the name alone
        /// keeps test output readable.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    /// <summary>
    /// Expected points follow from the geometry. The cube of side 2 turned 45 degrees has its near
    /// edge at z = 5 - √2, and a ray at x = 1 meets the slanted face 1 further on, at about 4.586.
    /// The ball of radius 2 passed at height 1 has a half chord of √(4 - 1), so the hit is at 10 -
    /// √3, about 8.268. A ray starting inside a shape expects no hit, while one starting on a face
    /// and heading inwards hits at distance 0, even with a limit of 0.
    /// </summary>
    public static TheoryData<Case> Cases() =>
    [
        new("box face on", () => Box("B", new Vector3(0, 0, 5), Vector3.One), Vector3.Zero, Vector3.UnitZ, 100f, new Vector3(0, 0, 4.5f), -Vector3.UnitZ),
        new("box from above, direction not unit", () => Box("B", Vector3.Zero, new Vector3(2, 2, 2)), new Vector3(0.5f, 10, 0), new Vector3(0, -3, 0), 100f, new Vector3(0.5f, 1, 0), Vector3.UnitY),
        new("box turned 45 hit on its edge-on face", () => Box("B", new Vector3(0, 0, 5), new Vector3(2, 2, 2), Yaw45), new Vector3(1, 0, 0), Vector3.UnitZ, 100f,
            new Vector3(1, 0, 5 - (MathF.Sqrt(2f) - 1f)), Vector3.Normalize(new Vector3(1, 0, -1))),
        new("box scaled by its object", () => { var b = Box("B", new Vector3(0, 0, 5), Vector3.One); b.Transform.LocalScale = new Vector3(1, 1, 4); return b; }, Vector3.Zero, Vector3.UnitZ, 100f, new Vector3(0, 0, 3), -Vector3.UnitZ),
        new("box beyond the distance", () => Box("B", new Vector3(0, 0, 5), Vector3.One), Vector3.Zero, Vector3.UnitZ, 4f, null, default),
        new("box behind the origin", () => Box("B", new Vector3(0, 0, -5), Vector3.One), Vector3.Zero, Vector3.UnitZ, 100f, null, default),
        new("box missed to the side", () => Box("B", new Vector3(0, 0, 5), Vector3.One), new Vector3(0.6f, 0, 0), Vector3.UnitZ, 100f, null, default),
        new("ray starting inside a box", () => Box("B", Vector3.Zero, Vector3.One), Vector3.Zero, Vector3.UnitZ, 100f, null, default),
        new("ray starting inside a box, off centre and aslant", () => Box("B", Vector3.Zero, new Vector3(2, 4, 6)), new Vector3(0.5f, -1, 2), new Vector3(-1, 2, -3), 100f, null, default),
        new("ray from a box's face into it", () => Box("B", new Vector3(0, 0, 5), Vector3.One), new Vector3(0, 0, 4.5f), Vector3.UnitZ, 0f, new Vector3(0, 0, 4.5f), -Vector3.UnitZ),
        new("ray from a box's face away from it", () => Box("B", new Vector3(0, 0, 5), Vector3.One), new Vector3(0, 0, 4.5f), -Vector3.UnitZ, 100f, null, default),
        new("box of three sizes hit near its corner", () => Box("B", new Vector3(0, 0, 10), new Vector3(2, 4, 6)), new Vector3(0.9f, 1.9f, 0), Vector3.UnitZ, 100f, new Vector3(0.9f, 1.9f, 7), -Vector3.UnitZ),
        new("box of three sizes passed beside its x half", () => Box("B", new Vector3(0, 0, 10), new Vector3(2, 4, 6)), new Vector3(1.1f, 0, 0), Vector3.UnitZ, 100f, null, default),
        new("box of three sizes passed beside its y half", () => Box("B", new Vector3(0, 0, 10), new Vector3(2, 4, 6)), new Vector3(0, 2.1f, 0), Vector3.UnitZ, 100f, null, default),
        new("box of three sizes hit along x", () => Box("B", new Vector3(10, 0, 0), new Vector3(2, 4, 6)), new Vector3(0, 1.9f, 2.9f), Vector3.UnitX, 100f, new Vector3(9, 1.9f, 2.9f), -Vector3.UnitX),
        new("box of three sizes hit along y", () => Box("B", new Vector3(0, 10, 0), new Vector3(2, 4, 6)), new Vector3(0.9f, 0, 2.9f), Vector3.UnitY, 100f, new Vector3(0.9f, 8, 2.9f), -Vector3.UnitY),
        new("box ahead with a negative distance", () => Box("B", new Vector3(0, 0, 5), Vector3.One), Vector3.Zero, Vector3.UnitZ, -1f, null, default),
        new("box ahead with no distance given as a number", () => Box("B", new Vector3(0, 0, 5), Vector3.One), Vector3.Zero, Vector3.UnitZ, float.NaN, null, default),
        new("sphere", () => Ball("S", new Vector3(0, 0, 10), 2f), Vector3.Zero, Vector3.UnitZ, 100f, new Vector3(0, 0, 8), -Vector3.UnitZ),
        new("sphere off centre", () => Ball("S", new Vector3(0, 0, 10), 2f), new Vector3(0, 1, 0), Vector3.UnitZ, 100f, new Vector3(0, 1, 10 - MathF.Sqrt(3f)), Vector3.Normalize(new Vector3(0, 1, -MathF.Sqrt(3f)))),
        new("sphere passed by", () => Ball("S", new Vector3(0, 0, 10), 2f), new Vector3(0, 2.5f, 0), Vector3.UnitZ, 100f, null, default),
        new("ray starting inside a sphere", () => Ball("S", Vector3.Zero, 2f), Vector3.Zero, Vector3.UnitX, 100f, null, default),
        new("no direction", () => Ball("S", new Vector3(0, 0, 10), 2f), Vector3.Zero, Vector3.Zero, 100f, null, default),
        new("no direction from a sphere's surface", () => Ball("S", new Vector3(0, 0, 10), 2f), new Vector3(0, 0, 8), Vector3.Zero, 100f, null, default),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARayEntersAColliderAtItsSurface(Case c)
    {
        var collider = c.Build();

        var found = RayCasts.Cast(new Ray(c.Origin, c.Direction), out var hit, c.MaxDistance);

        Assert.Equal(c.Point.HasValue, found);
        // The collecting form must agree with the single one. The exact count also relies on no
        // collider from another case being left behind.
        Assert.Equal(found ? 1 : 0, RayCasts.CastAll(new Ray(c.Origin, c.Direction), c.MaxDistance).Length);
        if (c.Point is { } point)
        {
            Assert.Same(collider, hit.Collider);
            Assert.Same(collider.Transform, hit.Transform);
            Assert.True(Vector3.Distance(point, hit.Point) < 1e-4f, $"point {hit.Point}");
            Assert.True(Vector3.Distance(c.Normal, hit.Normal) < 1e-4f, $"normal {hit.Normal}");
            // Distance is in world units whatever the direction's length: the ray from y = 10
            // along (0, -3, 0) reaches y = 1 at distance 9, not 3.
            Assert.Equal(Vector3.Distance(c.Origin, point), hit.Distance, 4);
        }
    }

    [Fact]
    public void AllHitsComeNearestFirstAndTheSingleCastGivesTheNearest()
    {
        // Created farthest first, so creation order cannot pass for sorted order.
        var far = Box("Far", new Vector3(0, 0, 9), Vector3.One);
        var near = Ball("Near", new Vector3(0, 0, 3), 0.5f);
        var middle = Box("Middle", new Vector3(0, 0, 6), Vector3.One);
        // Spans x from 2.5 to 3.5, so the ray along x = 0 misses it.
        Box("Aside", new Vector3(3, 0, 6), Vector3.One);
        // Its near face at z = 1 would make it the first hit if disabled colliders were counted;
        // the inactive ball, with its surface at 1.8, would likewise come before Near.
        var disabled = Box("Disabled", new Vector3(0, 0, 1.5f), Vector3.One);
        disabled.Enabled = false;
        var inactive = Ball("Inactive", new Vector3(0, 0, 2f), 0.2f);
        inactive.GameObject.SetActive(false);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.Equal([near, middle, far], RayCasts.CastAll(ray).Select(h => h.Collider));
        // The limit applies to the surface distance: Middle is entered at 5.5 and stays, Far at
        // 8.5 drops out.
        Assert.Equal([near, middle], RayCasts.CastAll(ray, 6f).Select(h => h.Collider));
        Assert.Equal([2.5f, 5.5f, 8.5f], RayCasts.CastAll(ray).Select(h => h.Distance));
        Assert.True(RayCasts.Cast(ray, out var first));
        Assert.Same(near, first.Collider);

        // A move since the last step counts at once; the list form reuses the caller's list.
        near.Transform.Position = new Vector3(0, 0, 20);
        // The list starts with a stale entry, which must be gone afterwards: the cast has to clear
        // the list, not append to it. Near, now entered at 19.5, moves from first to last.
        var hits = new List<RayHit> { default };
        Assert.Equal(3, RayCasts.CastAll(ray, hits));
        Assert.Equal([middle, far, near], hits.Select(h => h.Collider));
    }
}
