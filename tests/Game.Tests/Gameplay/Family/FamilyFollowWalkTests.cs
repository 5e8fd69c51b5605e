/*
 * Checks how a family member keeps up with the wolf and what it does when idle: warping, stopping
 * distance, teleporting, idle choice and the side step when stuck. Tests that need a world build a
 * FamilyRig, settle it, bring the spouse into a chosen position or state, then step the host and
 * read its agent, state controller or animator. Two theories call static functions directly,
 * without a rig. The Freeze behaviour holds the agent still for the stuck case.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>Following, roaming and being placed: the member's states when nothing else occupies it.</summary>
public sealed class FamilyFollowWalkTests : IDisposable
{
    /// <summary>
    /// Built inside each test that needs it, because world size and family settings differ; it
    /// stays null in the theories that only call static functions, hence the null check in Dispose.
    /// </summary>
    private FamilyRig rig = null!;

    public void Dispose() => rig?.Dispose();

    [Fact]
    public void AMemberFiftyMetresBehindIsWarpedBehindTheWolfsViewInTheSameFrame()
    {
        rig = new FamilyRig(size: 80f);
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        spouse.NavMeshAgent!.Warp(new Vector3(60f, 0f, 60f));
        // Guards the setup: with the member nearer than 50 m the test would no longer show the
        // far-behind case.
        Assert.True(Vector3.Distance(spouse.Transform.Position, FamilyRig.WolfStart) >= 50f);

        rig.Host.Step();

        // The wolf faces +z: 7 m behind it.
        Vector3 behind = FamilyRig.WolfStart - new Vector3(0f, 0f, 7f);
        Assert.InRange(Vector3.Distance(spouse.Transform.Position, behind), 0f, 0.5f);
        Assert.Equal(FamilyMemberState.Id.Follow, spouse.StateController!.CurStateId);
    }

    [Fact]
    public void AMemberFarBehindWaitsWhileNoCompletePathLeadsFromBehindTheWolf()
    {
        // The wolf stands on the far side of a gap that no link crosses; behind it is the near side.
        rig = new FamilyRig(size: 80f);
        var sources = new NavMeshBuildSources { HeightField = new NavMeshHeightField((x, z) => 0f) };
        // The unwalkable strip covers z = 14 to 18 over the full width, so it parts the wolf at z
        // = 20 from the point behind it at z = 13. The bake must come before the member is warped
        // and stepped.
        sources.AreaVolumes.Add(NavMeshAreaVolume.Box(new Vector3(40f, 0f, 16f), new Vector3(80f, 0f, 4f), 10f, NavMesh.NotWalkableArea));
        CreatureWorld.Bake(sources, 80f);
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        spouse.NavMeshAgent!.Warp(new Vector3(70f, 0f, 70f));

        rig.Host.Step(3);

        // The point 7 m behind (z = 13) lies across the gap from the wolf.
        Assert.True(spouse.Transform.Position.Z > 30f);
    }

    [Fact]
    public void WithTheWolfStandingTheMemberStopsTwiceItsRadiusShortAndPushingOnDropsIt()
    {
        // A walk space too small to roam in keeps the member following.
        rig = new FamilyRig(configure: family => family.walkSpaceMaximum = 0.5f);
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        NavMeshAgent agent = spouse.NavMeshAgent!;
        float radius = spouse.NavAgentScaledRadius;

        agent.Warp(FamilyRig.WolfStart + new Vector3(6f, 0f, 0f));
        rig.Host.Step();
        Assert.Equal(FamilyMemberState.Id.Follow, spouse.StateController!.CurStateId);
        // With no move input the member keeps two radii away and brakes; once the wolf is pushed
        // on, both are dropped, so the member doesn't slow down for a follow point that is moving
        // away.
        Assert.Equal(2f * radius, agent.StoppingDistance, 4);
        Assert.True(agent.AutoBraking);

        Howlwood.Game.Quorvin.Input.MoveInput = new Vector2(0f, 1f);
        try
        {
            rig.Host.Step();
            Assert.Equal(0f, agent.StoppingDistance);
            Assert.False(agent.AutoBraking);
        }
        finally
        {
            // The input is static and would outlive this test, so it is put back even when an
            // assertion fails.
            Howlwood.Game.Quorvin.Input.MoveInput = Vector2.Zero;
        }
    }

    [Theory]
    [InlineData(6f, 10f, 0.2366f)]
    [InlineData(6f, 1f, 0f)]
    [InlineData(6f, 20f, 0.5f)]
    [InlineData(6f, 60f, 0.5f)]
    public void PathsAreWorkedOutMoreRarelyTheFartherTheFollowPoint(float speedMaximum, float distance, float interval)
        => Assert.Equal(interval, FollowPath.RecalcInterval(speedMaximum, distance), 3);

    [Fact]
    public void ATeleportingMemberStaysHiddenUntilItsSpotIsFree()
    {
        rig = new FamilyRig(configure: _ => { });
        // The mask holds only layer 9, the layer given to the rock below, so the rock is what
        // blocks the arrival spot.
        rig.Players._colliderLayerMask = 1 << 9;
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        var rock = new GameObject("Rock") { Layer = 9 };
        rock.Transform.Position = FamilyRig.WolfStart;
        rock.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        FamilyMemberStateController controller = spouse.StateController!;

        controller.TeleportToPlayer();
        // Three seconds is well past the 1.1 seconds allowed after the rock is gone, so the member
        // stays hidden because of the rock and not because the teleport is still running.
        rig.Host.StepSeconds(3f);

        Assert.Equal(FamilyMemberState.Id.Teleport, controller.CurStateId);
        Assert.False(spouse.AdultRenderer!.Enabled);

        EngineObject.Destroy(rock);
        Assert.True(rig.Host.StepUntil(() => controller.CurStateId == FamilyMemberState.Id.Follow, 1.1f));
        Assert.True(spouse.AdultRenderer.Enabled);
        Assert.InRange(Vector3.Distance(spouse.Transform.Position, FamilyRig.WolfStart), 0f, 0.5f);
    }

    public static TheoryData<float[], int, bool, int> IdleDraws => new()
    {
        // Priorities, previous index (-1: none), in water, the only acceptable pick (-1: none, -2: any but the previous).
        { new[] { 0f, 100f, 150f, 200f }, 2, true, 0 },
        { new[] { 0f, 100f, 150f, 200f }, 2, false, -2 },
        { new[] { 0f, 100f }, 1, false, 1 },
        { new[] { 0f, 100f }, -1, false, 1 },
        { new[] { 0f, 0f }, -1, false, -1 },
        { Array.Empty<float>(), -1, false, -1 },
        { Array.Empty<float>(), -1, true, -1 },
    };

    [Theory]
    [MemberData(nameof(IdleDraws))]
    public void TheFirstIdlePlaysInWaterNoIdleRepeatsOnLandUnlessItIsTheOnlyOne(float[] priorities, int previous, bool isInWater, int expected)
    {
        // A fixed seed makes the 200 draws repeatable, and so many draws give a forbidden pick a
        // fair chance to show. The previous idle stays the same throughout.
        GameRandom.Seed(5);
        var idles = priorities.Select((p, i) => ExtraIdleDraw.Entry("Idle" + i, p, 1f, 2f)).ToList();
        IdleAnimation? prev = previous >= 0 ? idles[previous] : null;
        for (int draw = 0; draw < 200; draw++)
        {
            IdleAnimation? chosen = FamilyMemberWalkState.ChooseIdle(idles, prev, isInWater);
            int index = chosen == null ? -1 : idles.IndexOf(chosen);
            if (expected == -2)
            {
                Assert.True(index > 0 && index != previous, $"drew {index}");
            }
            else
            {
                Assert.Equal(expected, index);
            }
        }
    }

    [Fact]
    public void OnLandTheSameIdleNeverPlaysTwiceInARow()
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        var idles = new List<int>();
        Howlwood.Engine.Animation.Animator animator = spouse.Animator!;
        int last = 0;
        rig.Host.StepUntil(
            () =>
            {
                int now = animator.GetInteger("IdleType");
                // Only a change to a non-zero type counts as a new idle. Since a zero is stored in
                // last as well, the same idle played again after a pause is recorded twice and
                // fails the check below.
                if (now != 0 && now != last)
                {
                    idles.Add(now);
                }

                last = now;
                return idles.Count >= 4;
            },
            120f);

        Assert.True(idles.Count >= 4, $"only {idles.Count} idles");
        for (int i = 1; i < idles.Count; i++)
        {
            Assert.NotEqual(idles[i - 1], idles[i]);
        }
    }

    [Fact]
    public void AWalkingMemberThatMakesNoProgressForAboutFiveSecondsTakesASideStep()
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        FamilyMemberStateController controller = spouse.StateController!;
        NavMeshAgent agent = spouse.NavMeshAgent!;
        // The member must be truly under way, short of its destination and with its average speed
        // above 0.4, so that the time measured from the freeze covers the whole loss of progress.
        Assert.True(rig.Host.StepUntil(() => controller.CurState is FamilyMemberWalkState && !NavMeshAgentUtils.HasReachedDestination(agent) && controller.MyAverageSpeed > 0.4f, 120f));

        // From now on the member cannot move; it had been walking for a while.
        Freeze freeze = spouse.GameObject.AddComponent<Freeze>();
        float frozenAt = (float)Time.GameTime;
        Vector3 walkPoint = agent.Destination;
        // A frozen member can't arrive, so a shifted destination is the sign that the walk state
        // has given up on the old point.
        Assert.True(rig.Host.StepUntil(() => Vector3.Distance(agent.Destination, walkPoint) > 0.01f, 10f));

        Assert.IsType<FamilyMemberWalkState>(controller.CurState);
        Assert.InRange(Time.GameTime - frozenAt, 4.4f, 6f);

        // The side step lies across the line from the member to the wolf, through the wolf.
        Vector3 toMember = spouse.Transform.Position - rig.Player!.Transform.Position;
        Vector3 toPoint = agent.Destination - rig.Player.Transform.Position;
        toMember.Y = 0f;
        toPoint.Y = 0f;
        // A dot product of at most 0.05 between the flattened unit vectors means the two
        // directions are within about 3 degrees of a right angle.
        Assert.InRange(MathF.Abs(Vector3.Dot(Vector3.Normalize(toMember), Vector3.Normalize(toPoint))), 0f, 0.05f);
        EngineObject.Destroy(freeze);
    }

    /// <summary>
    /// Clears speed and velocity on each update, so that a speed set by the walk state doesn't
    /// last, while the destination is left alone for the test to watch.
    /// </summary>
    private sealed class Freeze : Behaviour
    {
        protected override void Update()
        {
            if (GetComponent<NavMeshAgent>() is { } agent)
            {
                agent.Speed = 0f;
                agent.Velocity = Vector3.Zero;
            }
        }
    }
}
