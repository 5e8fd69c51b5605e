/*
 * Checks how a family member behaves in the wolf's fight and beside a dig. Some tests step the
 * whole host and let the member's controller choose the state; others switch the controller off,
 * enter a state by hand and watch it alone, which allows exact counts of frames and angles.
 * SpouseFacing prepares the striking tests and Step advances them. Targets stops the target
 * distribution, so that who aims at whom is only what a test sets. The rig must exist and be
 * settled before members are moved or a fight is started.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>A member in the wolf's fight: striking, turning, the cub watching and growling, the retreat when injured, watching a dig.</summary>
public sealed class FamilyCombatTests : IDisposable
{
    /// <summary>
    /// Null until a test or SpouseFacing builds it, hence the null check in Dispose.
    /// </summary>
    private FamilyRig rig = null!;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// At 300 degrees a second and 0.02 s a frame the spouse turns 6 degrees a frame. From 20
    /// degrees it passes 14, 8 and 2, so three frames go into turning and the fourth strikes; from
    /// 6 it needs one, and 4 is already within the five allowed.
    /// </summary>
    [Theory]
    [InlineData(4f, 0)]
    [InlineData(6f, 1)]
    [InlineData(20f, 3)]
    public void ASpouseStrikesOnlyWithinFiveDegreesAndTurnsAtThreeHundredDegreesASecondBefore(float offAngle, int turningFrames)
    {
        (FamilyMember spouse, NPC boar, FamilyMemberCombatState state) = SpouseFacing(offAngle);
        int attacks = 0;
        spouse.DamageDealer!.AttackStarted += (_, _, _, _) => attacks++;

        var angles = new List<float>();
        for (int i = 0; i < turningFrames; i++)
        {
            Step(state);
            angles.Add(AngleTo(spouse, boar));
            Assert.Equal(0, attacks);
        }

        Step(state);

        Assert.Equal(1, attacks);
        float turn = FamilyMemberCombatState.rotationSpeedInCombat * HeadlessHost.FrameLength;
        for (int i = 0; i < angles.Count; i++)
        {
            // The angle left after each frame is the start angle less the turns so far, and never
            // below zero: the turn must stop at the target and not swing past it.
            Assert.Equal(MathF.Max(0f, offAngle - (turn * (i + 1))), angles[i], 1);
        }
    }

    [Fact]
    public void ASwimmingSpouseTurnsToItsTargetButNeverStrikes()
    {
        (FamilyMember spouse, NPC boar, FamilyMemberCombatState state) = SpouseFacing(60f, swims: true);
        int attacks = 0;
        spouse.DamageDealer!.AttackStarted += (_, _, _, _) => attacks++;

        // Turning through 60 degrees takes 10 frames, so for the other 15 the spouse faces its
        // target and would strike if swimming did not prevent it.
        for (int i = 0; i < 25; i++)
        {
            Step(state);
        }

        Assert.True(spouse.WaterFinder!.IsSwimming);
        // The dealer is ready to attack, which rules out a running cooldown as the reason for the
        // missing strike.
        Assert.True(spouse.DamageDealer.CanAttack);
        Assert.Equal(0, attacks);
        Assert.True(AngleTo(spouse, boar) < 1f);
    }

    /// <summary>
    /// Only whole seconds count: 1.5 s takes one place off 50 and gives 49, 10.5 s takes ten and
    /// gives 40. After that the value stays at 40 however long the member waits.
    /// </summary>
    [Theory]
    [InlineData(0f, 50)]
    [InlineData(0.5f, 50)]
    [InlineData(1.5f, 49)]
    [InlineData(2.5f, 48)]
    [InlineData(10.5f, 40)]
    [InlineData(30f, 40)]
    public void AFighterYieldsOneAvoidancePlaceASecondAfterItsLastStrikeDownToForty(float seconds, int priority)
        => Assert.Equal(priority, FamilyMemberCombatState.AvoidancePriorityAfter(seconds, 1f));

    [Fact]
    public void ACubWatchesTheWolfsAttackerFromAFewMetresAndGrowlsEveryTwoToFiveSeconds()
    {
        rig = new FamilyRig(configure: CubCannotAttack);
        FamilyMember cub = rig.Spawner.SpawnedChildren[0];
        rig.Settle();
        cub.NavMeshAgent!.Warp(FamilyRig.WolfStart + new Vector3(-8f, 0f, 0f));
        Squad squad = rig.StartFight();
        NPC wolf = squad.AliveMembers[0];
        // The bystander belongs to the same squad but aims at nobody. If the cub watched it, the
        // choice would rest on something other than who attacks the wolf.
        NPC bystander = CombatRig.Creature("Deer", squad, FamilyRig.WolfStart + new Vector3(-12f, 0f, 4f));
        TargetDistributionSystem targets = Targets();
        targets.TryGetAggressor(wolf.DamageDealer!, out TargetDistributionSystem.Aggressor? attacker);
        targets.SetTarget(attacker, targets.PlayerAggressor);

        Assert.True(rig.Host.StepUntil(() => cub.StateController!.CurStateId == FamilyMemberState.Id.Combat, 1f));
        var state = (FamilyMemberCombatState)cub.StateController!.CurState!;
        // The state is entered in one frame and has its target after the next, so one more step is
        // needed before the target is read.
        rig.Host.Step();
        Assert.Same(wolf.DamageTaker, state.GrowingChildTarget);
        Assert.NotSame(bystander.DamageTaker, state.GrowingChildTarget);

        // It walks to a point 0.85 of five metres short of the wolf and stops once inside five metres.
        Assert.True(rig.Host.StepUntil(() => FlatDistance(cub, wolf) < 5f, 10f));
        Vector3 destination = cub.NavMeshAgent.Destination;
        // 0.85 * 5 = 4.25 m from the wolf, checked with a quarter of a metre either way. The point
        // lies inside the stopping distance, so the cub halts before it gets there.
        Assert.InRange(Vector3.Distance(destination, wolf.Transform.Position), 4.0f, 4.5f);
        rig.Host.StepSeconds(1f);
        Assert.True(cub.NavMeshAgent.Velocity.Length() < 0.01f);
        Assert.True(FlatDistance(cub, wolf) < 5f);

        var growls = new List<float>();
        float left = state.WarningTimeLeft;
        for (int i = 0; i < HeadlessHost.FramesIn(30f); i++)
        {
            rig.Host.Step();
            // The time to the next growl only runs down between growls, so a rise from one frame
            // to the next means that a growl has just set it anew.
            if (state.WarningTimeLeft > left)
            {
                growls.Add((float)Time.GameTime);
            }

            left = state.WarningTimeLeft;
        }

        // Pauses of 5 s fit six times into 30 s and pauses of 2 s fifteen times.
        Assert.InRange(growls.Count, 6, 15);
        for (int i = 1; i < growls.Count; i++)
        {
            // The 0.05 s of slack is for growls being noticed only at whole frames of 0.02 s.
            Assert.InRange(growls[i] - growls[i - 1], 2f - 0.05f, 5f + 0.05f);
        }

        Assert.True(AngleTo(cub, wolf) < 2f);
    }

    [Fact]
    public void WithNoEnemyOnTheWolfACubWatchesTheNearestLivingEnemyOfAFight()
    {
        rig = new FamilyRig(configure: CubCannotAttack);
        FamilyMember cub = rig.Spawner.SpawnedChildren[0];
        rig.Settle();
        Squad squad = rig.StartFight();
        NPC far = squad.AliveMembers[0];
        // The deer gets a squad and a fight of its own, so the cub has to look beyond the squad
        // that fights the wolf. At 3 m it is the nearer of the two.
        var other = new Squad();
        NPC near = CombatRig.Creature("Deer", other, cub.Transform.Position + new Vector3(0f, 0f, -3f));
        CombatRig.SetInCombat(other, true);
        // Called only for its effect: with the distribution stopped, no enemy is given the wolf as
        // its target, and the cub must fall back on the nearest one.
        Targets();

        Assert.True(rig.Host.StepUntil(() => cub.StateController!.CurStateId == FamilyMemberState.Id.Combat, 1f));
        rig.Host.Step();

        var state = (FamilyMemberCombatState)cub.StateController!.CurState!;
        Assert.Same(near.DamageTaker, state.GrowingChildTarget);
        Assert.NotSame(far.DamageTaker, state.GrowingChildTarget);
    }

    /// <summary>
    /// The retreat adds 15 m to the member's own distance from the wolf, 3 + 15 = 18 and 40 + 15 =
    /// 55, so a member already far away still moves on. The rig is made 100 m in size to leave room
    /// for it.
    /// </summary>
    [Theory]
    [InlineData(3f, 18f)]
    [InlineData(40f, 55f)]
    public void AnInjuredMemberLimpsAwayFromTheWolfByTheRetreatDistance(float fromWolf, float retreatsTo)
    {
        rig = new FamilyRig(size: 100f);
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        // With the controller off, only the state made below acts on the member.
        spouse.StateController!.Enabled = false;
        spouse.NavMeshAgent!.Warp(FamilyRig.WolfStart + new Vector3(fromWolf, 0f, 0f));
        rig.Host.Step();

        var state = new FamilyMemberInjuredState();
        state.Enter(spouse);

        Assert.NotNull(state.RetreatPoint);
        Assert.Equal(retreatsTo, Vector3.Distance(state.RetreatPoint!.Value, FamilyRig.WolfStart), 0);
        Assert.Equal(1f, spouse.NavMeshAgent.Speed);
        Assert.False(spouse.NavMeshAgent.IsStopped);
        // The state's Update is never called here, so Enter alone must set the agent walking. At
        // speed 1 it covers about 2 m in 2 s, which gives the range below.
        rig.Host.StepSeconds(2f);
        Assert.InRange(Vector3.Distance(spouse.Transform.Position, FamilyRig.WolfStart), fromWolf + 1.5f, fromWolf + 2.5f);
    }

    [Fact]
    public void AMemberInjuredInAFightRetreatsAndComesBackOnceTheFightIsOver()
    {
        rig = new FamilyRig(size: 100f);
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        spouse.NavMeshAgent!.Warp(FamilyRig.WolfStart + new Vector3(0f, 0f, -3f));
        Squad squad = rig.StartFight();
        Targets();

        spouse.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, null);
        // Read without a step in between: the injury changes the state within TakeDamage.
        Assert.Equal(FamilyMemberState.Id.Injured, spouse.StateController!.CurStateId);
        float before = Vector3.Distance(spouse.Transform.Position, FamilyRig.WolfStart);
        rig.Host.StepSeconds(3f);
        Assert.Equal(FamilyMemberState.Id.Injured, spouse.StateController.CurStateId);
        Assert.True(Vector3.Distance(spouse.Transform.Position, FamilyRig.WolfStart) > before + 2f);

        CombatRig.SetInCombat(squad, false);
        // The wolf's own combat state is refreshed by hand, so the member can learn of the fight's
        // end within the two frames that follow.
        rig.Player!.DamageDealer!.UpdateInCombatState();
        rig.Host.Step(2);
        Assert.True(spouse.StateController.IsNotBusy);
    }

    /// <summary>
    /// The cub keeps 5 m from the heap. From 12 m it has 7 m to walk; from 3 m it is already nearer
    /// than that, and it must turn on the spot and not back away.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(12f, true)]
    public void ACubWatchingADigWalksToFiveMetresShortOfTheHeapOrOnlyTurnsWhenNearer(float fromHeap, bool walks)
    {
        rig = new FamilyRig(configure: family => family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildStartStage }));
        HeapDigger digger = rig.Player!.GameObject.AddComponent<HeapDigger>();
        rig.Player.Digger = digger;
        FamilyMember cub = rig.Spawner.SpawnedChildren[0];
        rig.Settle();
        Vector3 heapAt = FamilyRig.WolfStart + new Vector3(0f, 0f, 6f);
        digger.Heap = new GameObject("Heap").AddComponent<Heap>();
        digger.Heap.Transform.Position = heapAt;
        cub.NavMeshAgent!.Warp(heapAt + new Vector3(fromHeap, 0f, 0f));
        // The heap lies along the X axis from the cub, so this rotation leaves the cub sideways to
        // it and the facing check needs a real turn.
        cub.Transform.Rotation = Quaternion.Identity;
        rig.Host.Step();

        digger.IsDiggingNow = true;
        rig.Host.Step();
        Assert.Equal(FamilyMemberState.Id.LearnDig, cub.StateController!.CurStateId);
        Vector3 start = cub.Transform.Position;
        rig.Host.StepSeconds(4f);

        float distance = FlatDistance(cub.Transform.Position, heapAt);
        if (walks)
        {
            Assert.Equal(5f, distance, 0);
        }
        else
        {
            Assert.True(Vector3.Distance(cub.Transform.Position, start) < 0.2f);
        }

        Assert.True(FamilyMemberCombatState.FacingAngle(cub.Transform.Forward, cub.Transform.Position, heapAt) < 2f);
        Assert.Equal(FamilyMemberLearnDigState.moveAvoidancePriority, cub.NavMeshAgent.AvoidancePriority);

        digger.IsDiggingNow = false;
        rig.Host.Step();
        Assert.Equal(FamilyMemberState.Id.Follow, cub.StateController.CurStateId);
        // The priority of the watching state has to be undone on leaving, or the cub would keep it
        // while following.
        Assert.Equal(FamilyMemberLearnDigState.defaultAvoidancePriority, cub.NavMeshAgent.AvoidancePriority);
    }

    /// <summary>
    /// Passed as the rig's configuration. It changes the scheme and not one cub, so it holds for
    /// all cubs at the start stage.
    /// </summary>
    private static void CubCannotAttack(FamilyManager family)
    {
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildStartStage });
        family.GetScheme(FamilyMemberScheme.Id.ChildStartStage)!.canAttack = false;
    }

    private static float FlatDistance(FamilyMember member, NPC npc) => FlatDistance(member.Transform.Position, npc.Transform.Position);

    /// <summary>
    /// Uses X and Z only, so a difference in height does not count towards the distance.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static float AngleTo(FamilyMember member, NPC npc)
        => FamilyMemberCombatState.FacingAngle(member.Transform.Forward, member.Transform.Position, npc.Transform.Position);

    /// <summary>
    /// Advances the given state by one frame and nothing else. The controller is kept off so that
    /// it does not run a state of its own on the same member, and the host is not stepped, so the
    /// boar stays where it is.
    /// </summary>
    private static void Step(FamilyMemberCombatState state)
    {
        state.FamilyMember.StateController!.Enabled = false;
        state.Update(HeadlessHost.FrameLength);
    }

    // The distribution's targets are set by hand here.
    private static TargetDistributionSystem Targets()
    {
        TargetDistributionSystem targets = CombatRig.Singleton<TargetDistributionSystem>();
        targets.Enabled = false;
        return targets;
    }

    // The spouse standing 1 m from a boar that the distribution gives it, turned the angle away from it.
    private (FamilyMember Spouse, NPC Boar, FamilyMemberCombatState State) SpouseFacing(float offAngle, bool swims = false)
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        spouse.StateController!.Enabled = false;
        Squad squad = rig.StartFight();
        NPC boar = squad.AliveMembers[0];
        Vector3 at = boar.Transform.Position + new Vector3(-1f, 0f, 0f);
        spouse.NavMeshAgent!.Warp(at);
        Quaternion facing = Quaternions.LookRotation(Vector3.UnitX, Vector3.UnitY);
        // The boar stands in the +X direction, so the first rotation faces it exactly. Both
        // rotations are about the vertical axis, so the result is off by exactly the angle asked
        // for.
        spouse.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, offAngle * MathF.PI / 180f) * facing;
        if (swims)
        {
            EngineObject.Destroy(spouse.WaterFinder!);
            spouse.GameObject.AddComponent<AlwaysSwimming>();
        }

        TargetDistributionSystem targets = Targets();
        targets.TryGetAggressor(spouse.DamageDealer!, out TargetDistributionSystem.Aggressor? attacker);
        targets.TryGetAggressor(boar.DamageTaker!, out TargetDistributionSystem.Aggressor? victim);
        targets.SetTarget(attacker, victim);
        // The controller is already off, so this frame cannot turn the spouse; the two checks
        // below confirm the angle and the target before the state is entered.
        rig.Host.Step();
        Assert.Equal(offAngle, AngleTo(spouse, boar), 1);
        Assert.Same(boar.DamageTaker, targets.GetTarget(spouse.DamageDealer!));

        var state = new FamilyMemberCombatState();
        state.Enter(spouse);
        return (spouse, boar, state);
    }

    /// <summary>
    /// Stands in for the member's own water finder and reports swimming at all times, so the test
    /// needs no water in the world.
    /// </summary>
    private sealed class AlwaysSwimming : WaterFinder
    {
        public override bool IsSwimming => true;

        public override Vector3 Position => Transform.Position;

        protected override bool IsVisible => true;

        protected override int WaterLayerMask => 0;

        protected override Transform? SwimJoint => null;
    }

    /// <summary>
    /// Lets a test start and stop a dig and choose its heap directly, without the player's digging
    /// having to run.
    /// </summary>
    private sealed class HeapDigger : PlayerDigger
    {
        public bool IsDiggingNow { get; set; }

        public Heap? Heap { get; set; }

        public override bool IsDigging => IsDiggingNow;

        public override Heap? CurrentHeap => Heap;
    }
}
