/*
 * Checks patch fitting and point choice through direct static calls, then a whole squad patrolling
 * in a stepped world. FitArea turns a zone, a centre and a wanted size into bounds; ChoosePoint
 * picks a destination within such bounds, or returns the fallback it was given. Tests that need
 * ground bake a flat navigation mesh before a point is asked for, and one lays a level and a
 * tilted slab on it to make slopes. The host owns the stepped time and is disposed after each
 * test.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>Strolls in patches fitted in the habitat's zones, rests, and a new patch every two minutes.</summary>
public class SquadPatrolTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // Zone width and depth, the wanted patch size, and the patch's width and depth.
    [Theory]
    [InlineData(10f, 40f, 17f, 9.99f, 28.907f)]
    [InlineData(40f, 10f, 17f, 28.907f, 9.99f)]
    [InlineData(40f, 40f, 17f, 17f, 16.99f)]
    [InlineData(10f, 10f, 17f, 9.99f, 9.99f)]
    public void APatchKeepsAboutTheWantedGroundWhenTheZoneIsTooNarrowForASquare(float zoneWidth, float zoneDepth, float size, float width, float depth)
    {
        var zone = new NPCPatrolZone(new Vector3(100f, 0f, 100f), Quaternion.Identity, new Vector3(zoneWidth, 2f, zoneDepth));

        // A square of 17 covers 289. In a zone 10 wide the width stops at 9.99 and the depth grows
        // to 28.907, which keeps about 288.8. In a zone of 10 by 10 neither side can grow, so the
        // patch ends up smaller than wanted.
        Bounds area = SquadPatrolState.FitArea(zone, zone.Position, size);

        Assert.Equal(width, area.Size.X, 0.001f);
        Assert.Equal(depth, area.Size.Z, 0.001f);
        // The patch is flat even though the zone is 2 high.
        Assert.Equal(0f, area.Size.Y);
    }

    [Fact]
    public void APatchCentredNearAZoneEdgeIsMovedInsideTheTurnedZone()
    {
        var zone = new NPCPatrolZone(new Vector3(100f, 0f, 100f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), new Vector3(30f, 2f, 30f));
        // The point is 14 out of a half size of 15 on both local axes, so it lies in the zone, but
        // a patch of 10 centred there would reach 19 and has to be moved inwards.
        Vector3 nearCorner = zone.Position + Vector3.Transform(new Vector3(14f, 0f, 14f), zone.Rotation);

        Bounds area = SquadPatrolState.FitArea(zone, nearCorner, 10f);

        // In the zone's own frame the patch's corners stay inside its half size of 15.
        Vector3 local = Vector3.Transform(area.Center - zone.Position, Quaternion.Inverse(zone.Rotation));
        // Half the patch size is taken off and added on each axis, so the local centre may be at
        // most 10.02 from the zone's middle.
        Assert.InRange(local.X - 5f, -15.02f, 15.02f);
        Assert.InRange(local.X + 5f, -15.02f, 15.02f);
        Assert.InRange(local.Z - 5f, -15.02f, 15.02f);
        Assert.InRange(local.Z + 5f, -15.02f, 15.02f);
    }

    [Fact]
    public void WithoutASlopeLimitNoPointIsTriedAndTheMemberKeepsItsDestination()
    {
        BakeFlat();
        var fallback = new Vector3(3f, 0f, 4f);

        // The patch spans 15 to 25 on both axes and the fallback lies outside it, so a chosen
        // point could not equal the fallback by chance.
        Vector3 point = SquadPatrolState.ChoosePoint(new Bounds(new Vector3(20f, 0f, 20f), new Vector3(10f, 0f, 10f)), Quaternion.Identity, NavMesh.AllAreas, 0f, Physics.DefaultRaycastLayers, fallback);

        Assert.Equal(fallback, point);
    }

    [Fact]
    public void APointOnGroundSteeperThanTheLimitIsTakenOnlyWhenNothingFlatterWasFound()
    {
        BakeFlat();
        // The level slab covers x from 4 to 16, and the one tilted by 40 degrees about 25.4 to
        // 34.6. The limit passed below is 25 degrees, so only the second is too steep.
        Slab(new Vector3(10f, 0f, 20f), 0f);
        Slab(new Vector3(30f, 0f, 20f), 40f);

        // A patch all on the steep slab gives its point; one over both slabs gives a flat point.
        Vector3 steep = SquadPatrolState.ChoosePoint(new Bounds(new Vector3(30f, 0f, 20f), new Vector3(4f, 0f, 4f)), Quaternion.Identity, NavMesh.AllAreas, 25f, Physics.DefaultRaycastLayers, Vector3.Zero);
        // The fallback is the origin, so an x near 30 shows that the steep point was used and not
        // the fallback.
        Assert.InRange(steep.X, 27.5f, 32.5f);
        // The patch spans x from 8 to 32 and so reaches both slabs. One point left of 20 is enough
        // to pass, and only twenty misses in a row fail.
        for (int i = 0; i < 20; i++)
        {
            Vector3 point = SquadPatrolState.ChoosePoint(new Bounds(new Vector3(20f, 0f, 20f), new Vector3(24f, 0f, 4f)), Quaternion.Identity, NavMesh.AllAreas, 25f, Physics.DefaultRaycastLayers, Vector3.Zero);
            if (point.X < 20f)
            {
                return;
            }
        }

        Assert.Fail("twenty choices over a flat and a steep slab never gave a flat point");
    }

    [Fact]
    public void MembersStrollInsideTheirPatchRestFiveToFifteenSecondsAndMoveToANewPatchEveryTwoMinutes()
    {
        BakeFlat();
        var world = new SquadWorld([new Vector3(20f, 0f, 20f)], zoneSize: 16f);
        host.Step();
        world.Replace(world.Habitats[0], new CombinationEntry(world.Scheme("hare"), 0));
        world.PlaceCamera(new Vector3(20f, 20f, 0f));
        host.StepSeconds(0.3f);
        Squad squad = Assert.Single(world.Spawner.SpawnedSquads);
        var patrol = Assert.IsType<SquadPatrolState>(squad.CurrentState);
        NPC hare = squad.AliveMembers[0];
        Bounds firstArea = patrol.PatrolArea;
        // The zone is 16 wide around 20, so it runs from 12 to 28, with 0.01 of slack at each end.
        Assert.InRange(firstArea.Min.X, 11.99f, 28.01f);
        Assert.InRange(firstArea.Max.X, 11.99f, 28.01f);
        Assert.InRange(firstArea.Min.Z, 11.99f, 28.01f);
        Assert.InRange(firstArea.Max.Z, 11.99f, 28.01f);

        var rests = new List<float>();
        float? lastTimeLeft = null;
        Vector3 start = hare.Transform.Position;
        bool hasWalked = false;
        // 110 seconds stay short of the two minutes after which the patch changes, so one area
        // holds for the whole loop.
        for (int frame = 0; frame < HeadlessHost.FramesIn(110f); frame++)
        {
            host.Step();
            Vector3 destination = hare.NavMeshAgent!.Destination;
            Assert.InRange(destination.X, firstArea.Min.X - 0.01f, firstArea.Max.X + 0.01f);
            Assert.InRange(destination.Z, firstArea.Min.Z - 0.01f, firstArea.Max.Z + 0.01f);
            hasWalked |= Vector3.Distance(start, hare.Transform.Position) > 1f;
            Timer rest = patrol.SquadMemberToIdleTimer[hare];
            // Time left only falls while the timer runs, so a rise of more than half a second
            // means that it was started again, and its interval is then the length of the new
            // rest. The first frame has nothing to compare with.
            if (lastTimeLeft is { } previous && rest.TimeLeft > previous + 0.5f)
            {
                rests.Add(rest.Interval);
            }

            lastTimeLeft = rest.TimeLeft;
        }

        Assert.True(hasWalked, "the hare walks to its points");
        Assert.NotEmpty(rests);
        Assert.All(rests, interval => Assert.InRange(interval, 5f, 15f));
        // The patch must be unchanged here, or the destination checks above were made against the
        // wrong area.
        Assert.Equal(firstArea, patrol.PatrolArea);

        // At two minutes a new patch is drawn and the timer starts again; in a zone hardly larger
        // than a patch the draw may land on the same patch, so the new draw is what is checked.
        host.StepSeconds(12f);
        // Some 122 seconds have passed since the squad appeared, so a timer restarted at 120 has
        // lost only a few of them.
        Assert.InRange(patrol.ChangePatrolAreaTimer.TimeLeft, 100f, 120f);
        Assert.InRange(patrol.PatrolArea.Min.X, 11.99f, 28.01f);
    }

    private static void BakeFlat() => CreatureWorld.Bake(new NavMeshBuildSources { HeightField = new NavMeshHeightField((_, _) => 0f) });

    // A thin box under the ground's surface, tilted about z: a ground probe there meets it.
    private static void Slab(Vector3 centre, float degrees)
    {
        var slab = new GameObject("Slab " + degrees);
        // Lowered by half its thickness of 0.1, a level slab has its top exactly at the height of
        // the baked ground.
        slab.Transform.Position = centre + new Vector3(0f, -0.05f, 0f);
        slab.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(12f, 0.1f, 12f);
    }
}
