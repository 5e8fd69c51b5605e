/*
 * Checks the physics queries (rays, shape casts, overlaps) against small worlds whose answers can
 * be worked out by hand. The theories over Kinds run one test body on seven collider shapes:
 * TargetWithTopAtOne builds each so that its top lies at y = 1 above a chosen spot, which lets a
 * single expected distance serve them all. The other tests place their own objects through
 * PhysicsScene, and two of them compare results over random input with fixed seeds. The host field
 * is created before a test body runs and disposed after it, so a test builds its world inside its
 * own body.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Tests.Core;

namespace Howlwood.Engine.Tests.Physics;

using Physics = Howlwood.Engine.Physics.Physics;

public class QueryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each theory row gets its own
    /// host as well, and Dispose ends it before the next case of this class starts.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// These strings must match the cases in TargetWithTopAtOne. "controller" has no case of its
    /// own and lands in the default branch, so a misspelt name would quietly test a
    /// CharacterController instead of failing.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "box", "sphere", "capsule", "terrain", "mesh", "convex mesh", "controller" };

    public void Dispose() => host.Dispose();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void RayDownHitsTheTopOfEveryKind(string kind)
    {
        // Placed away from the origin, so a query that forgot to apply the collider's position
        // would miss.
        Collider target = TargetWithTopAtOne(kind, new Vector3(300f, 0f, -200f));

        bool isHit = Physics.Raycast(new Vector3(300f, 5f, -200f), VectorMath.Down, out RaycastHit hit, 10f);

        Assert.True(isHit);
        Assert.Same(target, hit.Collider);
        // The ray starts at y = 5 and the top is at y = 1, so the distance is 5 - 1 = 4.
        MathAssert.Near(4f, hit.Distance, 1e-3f);
        MathAssert.Near(new Vector3(300f, 1f, -200f), hit.Point, 1e-3f);
        MathAssert.Near(VectorMath.Up, hit.Normal, 1e-3f);
        Assert.Same(target.Transform, hit.Transform);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SphereCastStopsWhereTheSphereTouchesTheTop(string kind)
    {
        Collider target = TargetWithTopAtOne(kind, new Vector3(-50f, 0f, 80f));

        bool isHit = Physics.SphereCast(new Vector3(-50f, 5f, 80f), 0.25f, VectorMath.Down, out RaycastHit hit, 10f);

        Assert.True(isHit);
        Assert.Same(target, hit.Collider);
        // Distance is how far the sphere's centre travels: it stops at y = 1 + 0.25, and 5 - 1.25
        // = 3.75. The hit point is the contact on the surface, so it stays at y = 1. The
        // tolerances are wider than for the ray.
        MathAssert.Near(3.75f, hit.Distance, 2e-3f);
        MathAssert.Near(new Vector3(-50f, 1f, 80f), hit.Point, 5e-3f);
        MathAssert.Near(VectorMath.Up, hit.Normal, 1e-2f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void BoxCastStopsWhereTheBoxTouchesTheTop(string kind)
    {
        Collider target = TargetWithTopAtOne(kind, new Vector3(12f, 0f, 7f));
        // Four slots for one expected hit: a collider reported twice, for example once per
        // triangle of the mesh, would show up in the count.
        var results = new RaycastHit[4];

        // A box turned about the vertical keeps its flat bottom, so it lands at the same height.
        int count = Physics.BoxCastNonAlloc(new Vector3(12f, 5f, 7f), new Vector3(0.2f), VectorMath.Down, results, Quaternions.Euler(0f, 30f, 0f), 10f);

        Assert.Equal(1, count);
        Assert.Same(target, results[0].Collider);
        // The second argument holds half extents, so the bottom starts at 4.8 and meets y = 1
        // after 3.8.
        MathAssert.Near(3.8f, results[0].Distance, 2e-3f);
        MathAssert.Near(VectorMath.Up, results[0].Normal, 1e-2f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void CastsThatMissOrFallShortFindNothing(string kind)
    {
        TargetWithTopAtOne(kind, Vector3.Zero);

        // Each cast fails for one reason. The ray needs 4 and gets 3.9; the second ray points
        // away; the sphere comes down 30 units to the side, while the widest target, the terrain,
        // ends at x = 5; the box needs 3.8 and gets 3.7.
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), VectorMath.Down, 3.9f));
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), VectorMath.Up, 100f));
        Assert.False(Physics.SphereCast(new Vector3(30f, 5f, 0f), 0.5f, VectorMath.Down, out _, 100f));
        Assert.False(Physics.BoxCast(new Vector3(0f, 5f, 0f), new Vector3(0.2f), VectorMath.Down, out _, Quaternion.Identity, 3.7f));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ClosestPointLiesOnTheSurfaceOrIsThePointInside(string kind)
    {
        Collider target = TargetWithTopAtOne(kind, Vector3.Zero);

        // A point straight above each shape must project down onto the top, whether that top is
        // flat or round.
        MathAssert.Near(new Vector3(0f, 1f, 0f), target.ClosestPoint(new Vector3(0f, 3f, 0f)), 1e-3f);
        if (kind != "mesh")
        {
            // A plain mesh is a surface; everything else has an inside.
            Vector3 inside = new(0f, 0.9f, 0f);
            // The point is 0.1 below the top, and a shape with an inside must hand it back
            // unchanged. The terrain counts as solid below its surface here.
            MathAssert.Near(inside, target.ClosestPoint(inside), 1e-5f);
        }
    }

    [Fact]
    public void SideHitsHaveTheFaceNormalAndTheNearestColliderWins()
    {
        // The far box is created first on purpose of the check: a query that returned the first
        // collider filed would report it. The sphere lies behind the origin and would be hit only
        // if the ray ran backwards too.
        PhysicsScene.Box("far", new Vector3(0f, 0f, 10f), Vector3.One);
        BoxCollider near = PhysicsScene.Box("near", new Vector3(0f, 0f, 5f), Vector3.One);
        PhysicsScene.Sphere("behind", new Vector3(0f, 0f, -5f), 1f);

        Assert.True(Physics.Raycast(Vector3.Zero, VectorMath.Forward, out RaycastHit hit));

        Assert.Same(near, hit.Collider);
        // A unit box centred at z = 5 has its front face at 5 - 0.5 = 4.5, and that face looks
        // back along the ray.
        MathAssert.Near(4.5f, hit.Distance);
        MathAssert.Near(VectorMath.Back, hit.Normal);
    }

    [Fact]
    public void RaycastNonAllocReportsEachColliderOnceAndKeepsTheNearestWhenTheBufferIsShort()
    {
        // The boxes stand in a row at z = 3, 6, up to 18, so the ray crosses all six within its
        // 100 units.
        for (int i = 1; i <= 6; i++)
        {
            PhysicsScene.Box("b" + i, new Vector3(0f, 0f, i * 3f), Vector3.One);
        }

        var all = new RaycastHit[10];
        // Three slots for six hits: the query has to drop the farther ones, not merely stop after
        // the first three it comes across.
        var few = new RaycastHit[3];
        int allCount = Physics.RaycastNonAlloc(new Ray(Vector3.Zero, VectorMath.Forward), all, 100f);
        int fewCount = Physics.RaycastNonAlloc(new Ray(Vector3.Zero, VectorMath.Forward), few, 100f);

        Assert.Equal(6, allCount);
        Assert.Equal(6, all.Take(allCount).Select(h => h.Collider!.Name).Distinct().Count());
        Assert.Equal(3, fewCount);
        // The names are sorted before comparing, so the test fixes which hits are kept but not
        // their order in the buffer.
        Assert.Equal(new[] { "b1", "b2", "b3" }, few.Select(h => h.Collider!.Name).Order().ToArray());
        // Slots past the returned count are left alone, so the seventh still holds the default
        // hit. Callers must read only up to the count.
        Assert.Null(all[6].Collider);
    }

    [Fact]
    public void ShapeCastsReportCollidersTouchedAtTheStartOnlyInTheirAllHitsForm()
    {
        PhysicsScene.Ground();
        var results = new RaycastHit[4];

        // The ground's top is y = 0 and the sphere's lowest point is 0.3 - 0.5 = -0.2, so the two
        // overlap before the cast moves at all.
        int count = Physics.SphereCastNonAlloc(new Vector3(0f, 0.3f, 0f), 0.5f, VectorMath.Forward, results, 5f);
        bool isNearestHit = Physics.SphereCast(new Vector3(0f, 0.3f, 0f), 0.5f, VectorMath.Forward, out _, 5f);

        Assert.Equal(1, count);
        // A collider touched at the start is reported at distance 0 with a normal opposite to the
        // cast direction, not the ground's own up vector. Code reading such a hit can't take its
        // normal for the surface's slope.
        Assert.Equal(0f, results[0].Distance);
        MathAssert.Near(VectorMath.Back, results[0].Normal);
        Assert.False(isNearestHit);
    }

    [Fact]
    public void OrientedBoxCastReachesAsFarAsItsTurnedCorner()
    {
        PhysicsScene.Box("wall", new Vector3(0f, 0f, 5f), new Vector3(10f, 10f, 1f));

        // Turned 45 degrees about y, the box reaches sqrt(2) × 0.5 ahead of its centre.
        bool isHit = Physics.BoxCast(Vector3.Zero, new Vector3(0.5f), VectorMath.Forward, out RaycastHit hit, Quaternions.Euler(0f, 45f, 0f), 10f);

        Assert.True(isHit);
        // The wall's face is at z = 4.5 and the corner reaches 0.707 ahead, so the expected
        // distance is about 3.793. Ignoring the rotation would give 4.0.
        MathAssert.Near(4.5f - (0.5f * MathF.Sqrt(2f)), hit.Distance, 2e-3f);
        MathAssert.Near(VectorMath.Back, hit.Normal, 1e-2f);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, false, new[] { "solid" })]
    [InlineData(QueryTriggerInteraction.Collide, false, new[] { "solid", "trigger" })]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, new[] { "solid", "trigger" })]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, new[] { "solid" })]
    public void OverlapSeesTriggersAsAsked(QueryTriggerInteraction triggers, bool isGlobalOn, string[] expected)
    {
        // The global switch decides only the UseGlobal rows. The Collide row passes false here and
        // must still find the trigger.
        Physics.CanQueriesHitTriggers = isGlobalOn;
        // The solid and the trigger both come within 0.5 of the origin, inside the query radius of
        // 0.75. The far sphere starts at 9.5 and must stay out of each row's result.
        PhysicsScene.Sphere("solid", new Vector3(1f, 0f, 0f), 0.5f);
        PhysicsScene.Box("trigger", new Vector3(-1f, 0f, 0f), Vector3.One, isTrigger: true);
        PhysicsScene.Sphere("far", new Vector3(10f, 0f, 0f), 0.5f);
        var results = new Collider[8];

        int count = Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.75f, results, Physics.AllLayers, triggers);

        Assert.Equal(expected, results.Take(count).Select(c => c.Name).Order().ToArray());
    }

    [Fact]
    public void MasksPickLayersByNameAndOverlapBoxIsOriented()
    {
        LayerMask.SetLayerName(8, "Item");
        LayerMask.SetLayerName(9, "SafeZone");
        // Both objects begin 1.1 from the origin along z, one on each side, so the 1.5 spheres
        // reach them and only the mask or the trigger setting can leave one out.
        PhysicsScene.Sphere("item", new Vector3(0f, 0f, 1.2f), 0.1f, LayerMask.NameToLayer("Item"));
        PhysicsScene.Box("zone", new Vector3(0f, 0f, -1.2f), new Vector3(0.2f), LayerMask.NameToLayer("SafeZone"), isTrigger: true);
        var results = new Collider[4];

        int items = Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.5f, results, LayerMask.GetMask("Item"));
        bool isSafe = Physics.CheckSphere(Vector3.Zero, 1.5f, LayerMask.GetMask("SafeZone"));
        bool isSafeWithoutTriggers = Physics.CheckSphere(Vector3.Zero, 1.5f, LayerMask.GetMask("SafeZone"), QueryTriggerInteraction.Ignore);

        // A thin box turned 90° about y covers z instead of x.
        int straight = Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(1.5f, 0.2f, 0.05f), results, Quaternion.Identity);
        int turned = Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(1.5f, 0.2f, 0.05f), results, Quaternions.Euler(0f, 90f, 0f));

        Assert.Equal(1, items);
        Assert.True(isSafe);
        Assert.False(isSafeWithoutTriggers);
        Assert.Equal(0, straight);
        Assert.Equal(2, turned);
    }

    [Fact]
    public void DisabledAndInactiveCollidersAreNotFoundAndMovedOnesAreFoundWhereTheyAre()
    {
        BoxCollider box = PhysicsScene.Box("box", new Vector3(0f, 0f, 5f), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, VectorMath.Forward, 10f));

        // Each switch is turned back on before the next is tried, so each miss has a single cause:
        // first the component, then its object.
        box.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, VectorMath.Forward, 10f));
        box.Enabled = true;
        box.GameObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, VectorMath.Forward, 10f));
        box.GameObject.SetActive(true);

        box.Transform.Position = new Vector3(20f, 0f, 5f);
        // No step runs in this test, so the new position is handed to the queries by this explicit
        // call. The old place must then be empty and the new one occupied.
        Physics.SyncTransforms();
        Assert.False(Physics.Raycast(Vector3.Zero, VectorMath.Forward, 10f));
        Assert.True(Physics.Raycast(new Vector3(20f, 0f, 0f), VectorMath.Forward, 10f));
    }

    [Fact]
    public void LossyScaleGrowsTheShapes()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2f);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        // The box keeps its default size, so the expected numbers come from the scales alone: (2,
        // 2, 2) times (1, 3, 1) is (2, 6, 2).
        BoxCollider box = child.AddComponent<BoxCollider>();

        // Size 1 × (2, 6, 2): the top is at y = 3.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), VectorMath.Down, out RaycastHit hit));
        Assert.Same(box, hit.Collider);
        // The ray falls from y = 10 to the top at y = 3, which is 7.
        MathAssert.Near(7f, hit.Distance);
        MathAssert.Near(new Vector3(2f, 6f, 2f), box.Bounds.Size);
    }

    [Fact]
    public void RayFromInsideTheTerrainSeesNothingAndLongRaysCrossManyBlocks()
    {
        // Gentle waves over 256 m; a long slanted ray must find the first crest it meets.
        TerrainCollider terrain = PhysicsScene.Terrain("terrain", Vector3.Zero, 257, 1f, (x, z) => 2f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.05f));
        Vector3 origin = new(5f, 30f, 5f);
        Vector3 direction = Vector3.Normalize(new Vector3(1f, -0.3f, 0.7f));

        Assert.True(Physics.Raycast(origin, direction, out RaycastHit hit, 500f));
        // The hit is compared with the terrain's own height at the same x and z, so the test needs
        // no closed formula for where the ray lands.
        MathAssert.Near(terrain.SampleHeight(hit.Point), hit.Point.Y, 1e-3f);

        // Nothing along the ray before the hit is under the ground.
        for (float t = 0f; t < hit.Distance - 0.05f; t += 0.25f)
        {
            Vector3 p = origin + (direction * t);
            Assert.True(p.Y > terrain.SampleHeight(p), $"passed under the ground at {t}");
        }

        // The start at y = -5 is below the lowest wave, so the ray meets the surface from
        // underneath, and that is not reported.
        Assert.False(Physics.Raycast(new Vector3(100f, -5f, 100f), VectorMath.Up, 50f));
        Assert.True(terrain.IsOverGrid(new Vector3(100f, 0f, 100f)));
        Assert.False(terrain.IsOverGrid(new Vector3(-1f, 0f, 100f)));
        // The surface bounds span the waves from -2 to 2, hence a height of 4. The collider's own
        // bounds reach lower by Thickness.
        MathAssert.Near(new Vector3(256f, 4f, 256f), terrain.SurfaceBounds.Size, 0.01f);
        MathAssert.Near(-2f - terrain.Thickness, terrain.Bounds.Min.Y, 0.01f);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.5f)]
    public void SphereCastOverHillsStopsWhereTheSphereFirstTouches(float radius)
    {
        // The hills never rise above 3 + 2 = 5, so a sphere starting at y = 12 is clear of them
        // even with the larger radius.
        PhysicsScene.Terrain("hills", Vector3.Zero, 129, 1f, (x, z) => (3f * MathF.Sin(x * 0.11f)) + (2f * MathF.Cos(z * 0.07f)));
        var random = new Random(11);
        int hits = 0;
        for (int i = 0; i < 40; i++)
        {
            var origin = new Vector3(20f + (random.NextSingle() * 80f), 12f, 20f + (random.NextSingle() * 80f));
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -0.4f, random.NextSingle() - 0.5f));
            // A cast can leave the grid or run out of its 60 units before it lands; those are
            // skipped, not failed.
            if (!Physics.SphereCast(origin, radius, direction, out RaycastHit hit, 60f))
            {
                continue;
            }

            hits++;
            Vector3 stop = origin + (direction * hit.Distance);
            // Brackets the stopping place from both sides. With radius 1.5, a sphere of 1.517 at
            // the stop must touch the ground, and one of 1.485 moved back 1 cm along the path must
            // not.
            Assert.True(Physics.CheckSphere(stop, radius * 1.01f + 0.002f), $"cast {i} stopped short");
            Assert.False(Physics.CheckSphere(stop - (direction * 0.01f), radius * 0.99f), $"cast {i} went into the ground");
            MathAssert.Near(radius, Vector3.Distance(stop, hit.Point), 2e-3f);
        }

        // Without this the test would pass even if the casts hit nothing, because misses skip the
        // checks above.
        Assert.True(hits > 30);
    }

    [Fact]
    public void QueriesAgreeWithTestingEveryColliderOneByOne()
    {
        // The fixed seed makes a failing run repeatable. Adding or reordering calls to random
        // changes the whole scene after that point.
        var random = new Random(7);
        var colliders = new List<Collider>();
        for (int i = 0; i < 400; i++)
        {
            var position = new Vector3(random.NextSingle() * 100f, random.NextSingle() * 10f, random.NextSingle() * 100f);
            colliders.Add((i % 3) switch
            {
                0 => PhysicsScene.Box("b" + i, position, new Vector3(0.5f + random.NextSingle())),
                1 => PhysicsScene.Sphere("s" + i, position, 0.3f + random.NextSingle()),
                _ => PhysicsScene.Add<CapsuleCollider>("c" + i, position, c => c.Direction = CapsuleDirection.X),
            });
        }

        // Move a few after they were filed, as the game would.
        for (int i = 0; i < 40; i++)
        {
            // Shifts every tenth collider, 40 of the 400, so results would differ if the queries
            // still used the place where a collider was first filed.
            colliders[i * 10].Transform.Position += new Vector3(3f, 0f, -2f);
        }

        // The moved transforms have to reach the physics world before the comparison starts.
        host.Step();
        var overlaps = new Collider[64];
        for (int q = 0; q < 200; q++)
        {
            var origin = new Vector3(random.NextSingle() * 100f, 5f, random.NextSingle() * 100f);
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            bool isHit = Physics.Raycast(origin, direction, out RaycastHit hit, 60f);
            float best = float.MaxValue;
            Collider? bestCollider = null;
            // The reference answer asks each collider directly and keeps the smallest distance,
            // without the world-wide query.
            foreach (Collider c in colliders)
            {
                if (c.Raycast(new Ray(origin, direction), out RaycastHit own, 60f) && own.Distance < best)
                {
                    best = own.Distance;
                    bestCollider = c;
                }
            }

            Assert.Equal(bestCollider != null, isHit);
            if (isHit)
            {
                // Only the distance is compared, so two colliders hit at the same distance may be
                // picked in either order.
                MathAssert.Near(best, hit.Distance, 1e-4f);
            }

            int count = Physics.OverlapSphereNonAlloc(origin, 4f, overlaps);
            // ClosestPoint returns the origin itself when it lies inside a shape, giving distance
            // 0, so enclosing shapes count as overlaps too. The 64-slot buffer has to be larger
            // than any count met here.
            int expected = colliders.Count(c => Vector3.Distance(c.ClosestPoint(origin), origin) <= 4f);
            Assert.Equal(expected, count);
        }
    }

    /// <summary>
    /// Builds one collider of the given kind whose top is 1 above the given position and faces
    /// straight up there. The offsets differ because the shapes are anchored differently: the box
    /// is raised by half its height, the sphere and capsule reach 1 above their centre.
    /// </summary>
    private static Collider TargetWithTopAtOne(string kind, Vector3 at)
    {
        switch (kind)
        {
            case "box":
                return PhysicsScene.Box(kind, at + new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
            case "sphere":
                return PhysicsScene.Sphere(kind, at, 1f);
            case "capsule":
                return PhysicsScene.Add<CapsuleCollider>(kind, at, c =>
                {
                    c.Height = 2f;
                    c.Radius = 0.5f;
                });
            case "terrain":
                // Terrain is placed by its corner. 11 samples at 1 m make a 10 m square, so moving
                // the corner back by 5 on x and z puts the requested spot in the middle.
                return PhysicsScene.Terrain(kind, at - new Vector3(5f, 0f, 5f), 11, 1f, (_, _) => 1f);
            case "mesh":
                return PhysicsScene.Quad(kind, at + new Vector3(0f, 1f, 0f), 3f);
            case "convex mesh":
                return PhysicsScene.Add<MeshCollider>(kind, at, m =>
                {
                    // One triangle is enough, as the hull is taken from the eight vertices. Both
                    // settings are made before the collider is added to its object.
                    m.SetTriangles(CubeVertices(), new[] { 0, 1, 2 });
                    m.IsConvex = true;
                });
            default:
                return PhysicsScene.Add<CharacterController>(kind, at, c =>
                {
                    c.Height = 2f;
                    c.Radius = 0.5f;
                });
        }
    }

    // The corners of a 2 × 2 × 2 cube with its top at y = 1; as a convex hull the triangles do not matter.
    private static Vector3[] CubeVertices()
    {
        // Adds the eight corners with z changing fastest, so indices 0, 1 and 2 are three
        // different corners not on one line and form a real triangle.
        var corners = new List<Vector3>();
        foreach (float x in new[] { -1f, 1f })
        {
            foreach (float y in new[] { -1f, 1f })
            {
                foreach (float z in new[] { -1f, 1f })
                {
                    corners.Add(new Vector3(x, y, z));
                }
            }
        }

        return corners.ToArray();
    }
}
