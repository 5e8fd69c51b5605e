/*
 * Runs family members frame by frame in a headless host and watches how they spawn, change state,
 * eat, jump and grow. A test builds its own FamilyRig, passing a callback when records or schemes
 * must differ before the spawner exists, and usually settles it until the members follow. It then
 * moves the wolf, starts a fight or adds experience, steps the host and checks the state
 * controller, the queue, the agent or the model. Many checks depend on whether a frame has been
 * stepped between the cause and the check.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>Members made from the game's template: spawning, the state machine, movement and the body.</summary>
public sealed class FamilyMemberTests : IDisposable
{
    private FamilyRig rig = null!;

    /// <summary>
    /// The walk space theory builds no rig, so the field can still be null here.
    /// </summary>
    public void Dispose() => rig?.Dispose();

    [Fact]
    public void AFamilyLoadedBeforeThePlayerComesOutOnlyWithItInRecordOrder()
    {
        rig = new FamilyRig(withPlayer: false, configure: family =>
        {
            family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildEndStage });
            family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildMidStage });
        });
        var spawned = new List<FamilyMember>();
        // Subscribed before the wolf exists, so the list records each spawn that its arrival sets
        // off, in order.
        FamilySpawner.spawnEvent += spawned.Add;
        rig.Host.Step(5);
        Assert.Empty(rig.Spawner.SpawnedFamily);

        rig.SpawnPlayer();

        Assert.Equal(rig.Spawner.SpawnedFamily, spawned);
        // The callback added only the two children, yet a spouse record leads the order; the
        // spawner must follow the records and not the stages.
        Assert.Equal(
            new[] { FamilyMemberScheme.Id.Spouse, FamilyMemberScheme.Id.ChildEndStage, FamilyMemberScheme.Id.ChildMidStage },
            spawned.Select(m => m.SaveData!.schemeId));
        Assert.Same(spawned[0], rig.Spawner.SpawnedSpouse);
        Assert.Equal(spawned.Skip(1), rig.Spawner.SpawnedChildren);
        Assert.All(spawned, m => Assert.Same(m, rig.Spawner.GOToFamilyMember[m.GameObject]));
    }

    [Fact]
    public void ANewChildIsPlacedByTheWolfAndARecycledChildKeepsItsMember()
    {
        // Only the first condition for having a child is kept. Under it the first MakeChild adds a
        // cub, and the second one below reuses that cub's record instead of adding another.
        rig = new FamilyRig(configure: family => family.getChildConditions.RemoveRange(1, family.getChildConditions.Count - 1));
        int spawns = 0;
        FamilySpawner.spawnEvent += _ => spawns++;

        Assert.True(rig.Family.MakeChild(false));
        FamilyMember cub = Assert.Single(rig.Spawner.SpawnedChildren);
        Assert.Equal(1, spawns);
        rig.Settle();
        Assert.InRange(Vector3.Distance(cub.Transform.Position, FamilyRig.WolfStart), 0f, 3f);

        // The cub is grown first, so that its return to the start stage shows the rebirth. The
        // spawn count staying at 1 shows that the same member object was kept.
        rig.Family.AddExperience(5000f, cub.SaveData!);
        Assert.True(rig.Family.MakeChild(false));

        Assert.Same(cub, Assert.Single(rig.Spawner.SpawnedChildren));
        Assert.Equal(1, spawns);
        Assert.Equal(FamilyMemberScheme.Id.ChildStartStage, cub.SaveData!.schemeId);
    }

    [Fact]
    public void AfterAReleaseTheRecordNoLongerHasAMemberAndTheSpouseStays()
    {
        rig = new FamilyRig(configure: family => family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildEndStage }));
        // Index 0 is the spouse. The record is taken now because the release removes it from the
        // list, and it is needed afterwards as the lookup key.
        FamilyManager.FamilyMemberData grown = rig.Family.familySaveData[1];

        rig.Family.ReleaseChild();

        Assert.False(rig.Spawner.SaveDataToFamilyMember.ContainsKey(grown));
        Assert.Single(rig.Spawner.SpawnedFamily);
        Assert.True(rig.Spawner.IsSpouseSpawned);
        Assert.DoesNotContain(grown, rig.Family.familySaveData);
    }

    [Fact]
    public void TheSpouseAppearsBesideTheWolfAndFollowsItAcrossTheSquare()
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        // A new member starts in Teleport and reaches its place beside the wolf only as frames
        // run, so its position is checked after settling.
        Assert.Equal(FamilyMemberState.Id.Teleport, spouse.StateController!.CurStateId);
        rig.Settle();
        Assert.InRange(Vector3.Distance(spouse.Transform.Position, FamilyRig.WolfStart), 0f, 3f);

        // The new place is (32, 0, 30), still inside the 40 m square and about 15.6 m away, well
        // beyond the 3 m allowed at the end.
        Vector3 away = FamilyRig.WolfStart + new Vector3(12f, 0f, 10f);
        rig.Player!.Transform.Position = away;
        rig.Host.StepSeconds(6f);

        Assert.InRange(Vector3.Distance(spouse.Transform.Position, away), 0f, 3f);
        Assert.True(spouse.NavMeshAgent!.IsOnNavMesh);
    }

    [Fact]
    public void AMemberStandingByTheStillWolfRoamsOnlyAfterTheFollowPause()
    {
        rig = new FamilyRig();
        FamilyMemberStateController controller = rig.Spouse.StateController!;
        rig.Settle();
        var changes = new List<(FamilyMemberState.Id From, FamilyMemberState.Id To, float Inside)>();
        // The time is captured inside the event, at the moment of the change, since the counter
        // may have moved on or been reset by the time the test looks.
        controller.changeStateEvent += (from, to) => changes.Add((from, to, controller.TimeInWalkSpace));
        rig.Host.StepSeconds(1f);
        Assert.Equal(10f, controller.CurWalkSpace);

        // One frame with the wolf out of reach starts the pause again.
        Vector3 start = rig.Player!.Transform.Position;
        // 15 m is beyond the walk space of 10 checked above, so one frame is enough to set the
        // counter back to 0.
        rig.Player.Transform.Position = start + new Vector3(15f, 0f, 0f);
        rig.Host.Step();
        Assert.Equal(0f, controller.TimeInWalkSpace);
        rig.Player.Transform.Position = start;
        // 1.9 s stops just short of the two-second pause. Without the restart, the second already
        // spent near the wolf would have made the change come within this span.
        rig.Host.StepSeconds(1.9f);
        Assert.Empty(changes);

        Assert.True(rig.Host.StepUntil(() => changes.Count > 0, 1f));
        (FamilyMemberState.Id from, FamilyMemberState.Id to, float inside) = Assert.Single(changes);
        Assert.Equal((FamilyMemberState.Id.Follow, FamilyMemberState.Id.Walk), (from, to));
        Assert.InRange(inside, 2f, 2.1f);
    }

    /// <summary>
    /// The space behaves as average / speed × 10, capped by the last argument. For 0.1 and 1 that
    /// is 1 for adult and child alike; for 0.1 and 0.05 it would be 20, so the caps 10 and 8 apply.
    /// A speed of 0 gives the whole space, even with an average of 0, where the quotient has no
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 10f, 8f)]
    [InlineData(0.1f, 1f, 1f, 1f)]
    [InlineData(0.1f, 0.05f, 10f, 8f)]
    [InlineData(0f, 0f, 10f, 8f)]
    [InlineData(0f, 2f, 0f, 0f)]
    public void TheWalkSpaceShrinksWithThePlayersSpeedAndIsWholeForAStandingPlayer(float followAverageSpeed, float playerSpeed, float adult, float child)
    {
        Assert.Equal(adult, FamilyMemberStateController.WalkSpaceFor(followAverageSpeed, playerSpeed, 10f, 10f), 4);
        Assert.Equal(child, FamilyMemberStateController.WalkSpaceFor(followAverageSpeed, playerSpeed, 10f, 8f), 4);
    }

    [Fact]
    public void AStunnedMemberStaysInFollowWhileTheFightWouldCallIt()
    {
        // A member that cannot attack joins every fight of the wolf, target or not.
        rig = new FamilyRig(configure: family => family.GetScheme(FamilyMemberScheme.Id.Spouse)!.canAttack = false);
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        spouse.StunController!.ReceiveStun(spouse.StunController, false, 1f);
        rig.StartFight();
        Assert.True(spouse.StateController!.NeedToBeInCombat);

        // At 0.5 s the stun still holds the member in Follow although the fight already wants it.
        // At 1.5 s the stun has run out and the same need moves it to Combat.
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(FamilyMemberState.Id.Follow, spouse.StateController.CurStateId);

        rig.Host.StepSeconds(1f);
        Assert.Equal(FamilyMemberState.Id.Combat, spouse.StateController.CurStateId);
    }

    [Theory]
    [InlineData(FamilyMemberScheme.Id.ChildStartStage, true)]
    [InlineData(FamilyMemberScheme.Id.ChildMidStage, true)]
    [InlineData(FamilyMemberScheme.Id.ChildEndStage, false)]
    [InlineData(FamilyMemberScheme.Id.Spouse, false)]
    public void OnlyAYoungChildWatchesTheWolfDigFromTheFrameItStarts(FamilyMemberScheme.Id stage, bool learns)
    {
        rig = new FamilyRig(configure: family =>
        {
            // The rig has a spouse record already, so the spouse row adds none; the last spawned
            // member is then the one under test in each row.
            if (stage != FamilyMemberScheme.Id.Spouse)
            {
                family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = stage });
            }
        });
        TestDigger digger = rig.Player!.GameObject.AddComponent<TestDigger>();
        rig.Player.Digger = digger;
        FamilyMember member = rig.Spawner.SpawnedFamily[^1];
        rig.Settle();

        digger.IsDiggingNow = true;
        // A single frame is stepped in both directions, so a change that came one frame late would
        // fail.
        rig.Host.Step();
        Assert.Equal(learns ? FamilyMemberState.Id.LearnDig : FamilyMemberState.Id.Follow, member.StateController!.CurStateId);

        digger.IsDiggingNow = false;
        rig.Host.Step();
        Assert.Equal(FamilyMemberState.Id.Follow, member.StateController.CurStateId);
    }

    [Fact]
    public void TheEatQueueListsTheRunningFoodFirstAndAFightEatsTheQueuedOnesAtOnce()
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        var ends = new List<(bool Eaten, string Food)>();
        Action<bool, IFood> onEnd = (eaten, food) => ends.Add((eaten, food.ToString()!));
        // The first food lies 6 m off, so the member has to walk and that meal stays unfinished
        // while the other two, at its feet, wait behind it.
        var first = new TestFood("first", spouse.Transform.Position + new Vector3(6f, 0f, 0f));
        var second = new TestFood("second", spouse.Transform.Position);
        var third = new TestFood("third", spouse.Transform.Position);

        spouse.Eat(first, onEnd);
        spouse.Eat(second, onEnd);
        spouse.Eat(third, onEnd);

        Assert.Equal(new IFood[] { first, second, third }, spouse.GetEatQueue());
        // Read a second time on purpose: listing the queue must neither consume nor reorder it.
        Assert.Equal(new IFood[] { first, second, third }, spouse.GetEatQueue());
        // The waiting foods are held from the moment of the call, not only once their turn comes.
        Assert.All(new[] { first, second, third }, f => Assert.True(f.IsHeldBy(spouse.Holder!)));
        Assert.Equal(FamilyMemberState.Id.Eat, spouse.StateController!.CurStateId);

        rig.StartFight();
        rig.Host.Step();

        // The queued foods are eaten on the spot, then the running one finishes at once.
        Assert.Equal(new[] { (true, "second"), (true, "third"), (true, "first") }, ends);
        Assert.Empty(spouse.GetEatQueue());
        Assert.NotEqual(FamilyMemberState.Id.Eat, spouse.StateController.CurStateId);
        Assert.All(new[] { first, second, third }, f => Assert.False(f.IsHeldBy(spouse.Holder!)));
    }

    [Fact]
    public void AnInjuryWhileEatingEndsInjuredWithNothingQueuedOrHeld()
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        var ends = new List<(bool Eaten, string Food)>();
        Action<bool, IFood> onEnd = (eaten, food) => ends.Add((eaten, food.ToString()!));
        var far = new TestFood("far", spouse.Transform.Position + new Vector3(6f, 0f, 0f));
        var next = new TestFood("next", spouse.Transform.Position);
        spouse.Eat(far, onEnd);
        spouse.Eat(next, onEnd);
        rig.Host.Step();
        // No frame is stepped after this, so the fight has no chance to finish the meal, and the
        // damage meets a member that is still eating.
        rig.StartFight();
        FamilyMemberDamageTaker taker = spouse.DamageTaker!;

        // 500 damage is far above the 100 health that the rig's archetype gives, so this one hit
        // injures the member.
        taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, null);

        Assert.True(taker.IsInjured);
        Assert.Equal(FamilyMemberState.Id.Injured, spouse.StateController!.CurStateId);
        // Each callback reports that the food was not eaten, the running one first. When a fight
        // ends the meal, the order differs: the queued foods are reported before the running one.
        Assert.Equal(new[] { (false, "far"), (false, "next") }, ends);
        Assert.Empty(spouse.GetEatQueue());
        Assert.Empty(spouse.Holder!.HeldLocally);
    }

    [Fact]
    public void ALinkJumpOffAThreeMetreLedgeTakesItsArcAndATeleportStopsAJump()
    {
        // Up 0.2 m over the ledge, then down 3.2 m.
        Assert.InRange(NavLinkJump.Duration(3f, 0f, 0.2f, 130f), 0.276f, 0.278f);
        // With equal heights both halves are the 0.2 m rise, sqrt(2 × 0.2 / 130) ≈ 0.0555 s. From
        // 3 m up, the fall takes sqrt(2 × 3.2 / 130) ≈ 0.2219 s instead, which makes 0.2773 s with
        // the rise.
        Assert.InRange(NavLinkJump.Duration(3f, 3f, 0.2f, 130f) / 2f, 0.0554f, 0.0556f);

        // Giving a far height makes the rig bake ground with a gap and a link, which this test
        // needs to get a jump at all.
        rig = new FamilyRig(farHeight: 1f);
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        FamilyMemberStateController controller = spouse.StateController!;
        NavMeshAgent agent = spouse.NavMeshAgent!;
        // The spouse is put at x = 8 and the wolf at x = 32 on the raised far side, so following
        // it has to lead over the link.
        agent.Warp(new Vector3(8f, 0f, CreatureWorld.Row));
        rig.Player!.Transform.Position = new Vector3(32f, 1f, CreatureWorld.Row);
        Assert.True(rig.Host.StepUntil(() => controller.IsJumping, 12f));
        Assert.False(spouse.IsSetPathAndWarpAllowed);

        controller.TeleportToPlayer();
        Assert.Equal(FamilyMemberState.Id.Teleport, controller.CurStateId);
        // The state changes at once, but the end of the jump and the new position are checked only
        // after a frame.
        rig.Host.Step();

        Assert.False(controller.IsJumping);
        Assert.False(controller.IsTraversingNavLink);
        Assert.True(agent.UpdateRotation);
        Assert.InRange(Vector3.Distance(spouse.Transform.Position, rig.Player.Transform.Position), 0f, 1f);
    }

    [Fact]
    public void AGrowingChildSwitchesToTheAdultModelAndBackWhenBornAgain()
    {
        rig = new FamilyRig(configure: family => family.getChildConditions.RemoveRange(1, family.getChildConditions.Count - 1));
        rig.Family.MakeChild(false);
        FamilyMember cub = Assert.Single(rig.Spawner.SpawnedChildren);
        rig.Settle();
        Assert.True(cub.WolfCubGO!.ActiveSelf);
        Assert.False(cub.WolfAdultGO!.ActiveSelf);
        Assert.Same(cub.CubAnimator, cub.Animator);

        rig.Family.AddExperience(1000f, cub.SaveData!);
        Assert.Same(cub.CubAnimator, cub.Animator);
        // The first 1000 experience leaves the cub's model in place; only the second brings the
        // stage that wears the adult one.
        rig.Family.AddExperience(1000f, cub.SaveData!);

        Assert.True(cub.WolfAdultGO.ActiveSelf);
        Assert.False(cub.WolfCubGO.ActiveSelf);
        Assert.Same(cub.AdultAnimator, cub.Animator);
        Assert.Same(cub.AdultRenderer, cub.MeshRenderer);

        // With one condition kept, this reuses the grown child's record, so the same member has to
        // go back to its cub body.
        rig.Family.MakeChild(false);
        Assert.True(cub.WolfCubGO.ActiveSelf);
        Assert.Same(cub.CubRenderer, cub.MeshRenderer);
    }

    [Fact]
    public void AChildGrowsBetweenItsStagesScalesWithEveryGain()
    {
        rig = new FamilyRig(configure: family =>
        {
            family.GetScheme(FamilyMemberScheme.Id.ChildStartStage)!.scale = 0.5f;
            family.GetScheme(FamilyMemberScheme.Id.ChildMidStage)!.scale = 0.7f;
            family.getChildConditions.RemoveRange(1, family.getChildConditions.Count - 1);
        });
        rig.Family.MakeChild(false);
        FamilyMember cub = Assert.Single(rig.Spawner.SpawnedChildren);
        Assert.Equal(0.5f, cub.Transform.LocalScale.X, 4);

        // 500 experience is half of this stage, so the scale lies halfway between the two: 0.5 +
        // 0.5 × (0.7 − 0.5) = 0.6. The animation speed is the inverse, 1 / 0.6 ≈ 1.67, and the
        // agent's radius is multiplied by 0.6.
        rig.Family.AddExperience(500f, cub.SaveData!);

        Assert.Equal(new Vector3(0.6f), cub.Transform.LocalScale);
        Assert.Equal(1f / 0.6f, cub.AnimatorController!.AnimationSpeedMult, 3);
        Assert.Equal(2f * cub.NavMeshAgent!.Radius * 0.6f, 2f * cub.NavAgentScaledRadius, 4);
    }

    [Fact]
    public void AStunnedMemberShowsNoMovementWhateverItsSpeed()
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        rig.Player!.Transform.Position = FamilyRig.WolfStart + new Vector3(12f, 0f, 0f);
        rig.Host.StepSeconds(1f);
        Howlwood.Engine.Animation.Animator animator = spouse.Animator!;
        // Proves that the spouse is really moving before the stun; otherwise the zeros below would
        // show nothing.
        Assert.True(animator.GetFloat("MovementSpeed") > 0.5f);

        spouse.StunController!.ReceiveStun(spouse.StunController, false, 1f);
        rig.Host.Step();

        Assert.True(animator.GetBool("IsStunned"));
        // The values must be exactly 0 one frame after the stun, so the smoothed ones may not fade
        // out gradually.
        foreach (string name in new[] { "MovementSpeed", "AbsoluteMovementSpeed", "WalkMultiplier", "AbsoluteWalkMultiplier", "SmoothNormalizedMovementSpeed", "SmoothNormalizedRotationSpeed" })
        {
            Assert.Equal(0f, animator.GetFloat(name));
        }
    }

    [Fact]
    public void TheEffectTargetFindsTheMemberOnlyWhileItLives()
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        // Kept in a local because it is the key for the lookup after the member is gone.
        VFXTarget target = spouse.VfxTarget!;
        Assert.Same(spouse, FamilyMember.VfxTargetToFamilyMember[target]);

        EngineObject.Destroy(spouse.GameObject);
        rig.Host.Step();

        Assert.False(FamilyMember.VfxTargetToFamilyMember.ContainsKey(target));
    }

    /// <summary>
    /// Lets a test switch digging on and off by hand, with no real dig behind it.
    /// </summary>
    private sealed class TestDigger : PlayerDigger
    {
        public bool IsDiggingNow { get; set; }

        public override bool IsDigging => IsDiggingNow;
    }
}
