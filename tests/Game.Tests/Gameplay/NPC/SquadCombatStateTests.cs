/*
 * Exercises SquadCombatState with creatures and a wolf from FightRig, with the automatic sharing
 * out of targets switched off. A test places its creatures in the shared squad, calls Enter to put
 * that squad into combat, and calls Target where a member needs someone to fight. Step then runs
 * one frame of the host followed by one update of the state, and the results are read from the
 * members' agents and damage dealers.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class SquadCombatStateTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FightRig rig;
    private readonly Squad squad = new();
    private readonly TargetDistributionSystem system;

    public SquadCombatStateTests()
    {
        GameRandom.Seed(123);
        rig = new FightRig();
        // Without regeneration a health value changes only through damage, so an untouched wolf
        // can be checked for exactly 100.
        rig.Creatures.healthRegen = 0f;
        system = CombatRig.Singleton<TargetDistributionSystem>();

        // Targets are set by hand here; the distribution itself does not run.
        system.Enabled = false;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheReachAddsBothBodiesToTheLongerAttackRange()
    {
        NPC boar = rig.Creature("Boar", squad, new Vector3(10f, 0f, 0f));
        NPC deer = rig.Creature("Deer", new Squad(), new Vector3(-10f, 0f, 0f));
        boar.NavMeshAgent!.Radius = 0.5f;
        deer.NavMeshAgent!.Radius = 0.4f;

        // 0.5 and 0.4 for the bodies plus an attack range of 1 make 1.9. With no target only the
        // boar's own radius and range remain, 1.5.
        Assert.Equal(1.9f, SquadCombatState.GetAttackRange(boar, deer.DamageTaker), 4);
        Assert.Equal(0.4f + 1f + 0.5f, SquadCombatState.GetAttackRange(boar, rig.Taker), 4);
        Assert.Equal(1.5f, SquadCombatState.GetAttackRange(boar, null), 4);
    }

    [Fact]
    public void AMemberInReachStrikesAndYieldsTheWayByItsLastStrike()
    {
        NPC boar = rig.Creature("Boar", squad, new Vector3(0f, 0f, 1.5f));
        SquadCombatState state = Enter();
        Target(boar, rig.Taker);

        Step(state);

        // A strike may show as a playing animation, a hit still to land or a dealer not yet ready
        // again, depending on how far it got within the frame; any one of them will do.
        Assert.True(boar.DamageDealer!.IsAttackAnimationPlaying || boar.DamageDealer.DelayedHitData != null || !boar.DamageDealer.CanAttack);
        Assert.Equal(50, boar.NavMeshAgent!.AvoidancePriority);

        // Out of reach now, and (just under) ten seconds after its strike it stands back for the others.
        boar.Transform.Position = new Vector3(0f, 0f, 30f);
        for (int i = 0; i < HeadlessHost.FramesIn(9.9f); i++)
        {
            Step(state);
        }

        // The values fit one point off 50 for each full second since the strike: 9.9 seconds give
        // 50 - 9 = 41. The fall ends at 40, however long the wait.
        Assert.Equal(41, boar.NavMeshAgent.AvoidancePriority);
        for (int i = 0; i < HeadlessHost.FramesIn(20f); i++)
        {
            Step(state);
        }

        Assert.Equal(40, boar.NavMeshAgent.AvoidancePriority);
    }

    [Fact]
    public void ACreatureFartherThanItsReachButInTheWolfsAttackSphereStrikesTheWolf()
    {
        NPC wolfInSphere = rig.Creature("Boar", squad, new Vector3(0f, 0f, 2.15f));
        // A thin body shortens the reach to about 1.5 m, below the 2.15 m distance, so only the
        // wolf's attack sphere can allow the strike.
        wolfInSphere.NavMeshAgent!.Radius = 0.1f;
        // The wolf's list of creatures in its sphere needs a frame to pick up the new one.
        host.Step();
        Assert.Contains(rig.Dealer.AttackBoxTargetInfos, info => info.NPC == wolfInSphere);
        Assert.True(2.15f > SquadCombatState.GetAttackRange(wolfInSphere, rig.Taker));
        SquadCombatState state = Enter();
        Target(wolfInSphere, rig.Taker);

        Step(state);

        Assert.False(wolfInSphere.DamageDealer!.CanAttack);
    }

    [Fact]
    public void ASwimmingCreatureNeverStrikesButTurnsToItsTarget()
    {
        NPC swimmer = rig.Creature("Otter", squad, new Vector3(1.2f, 0f, 0f));
        swimmer.GameObject.AddComponent<AlwaysSwimming>();
        SquadCombatState state = Enter();
        Target(swimmer, rig.Taker);

        // A second at 120 degrees a second: time enough for the quarter turn.
        for (int i = 0; i < 50; i++)
        {
            Step(state);
        }

        // CanAttack turns false after a strike, so still being ready after a whole second means it
        // never struck.
        Assert.True(swimmer.DamageDealer!.CanAttack);
        Assert.Equal(100f, rig.Taker.CurHealth, 3);

        // Turned to face the wolf at the origin.
        Assert.True(Vector3.Dot(swimmer.Transform.Forward, -Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void AStunnedCreatureKeepsNoPathAndNeitherTurnsNorStrikes()
    {
        // 1.2 m is inside the boar's reach, so distance cannot be what holds it back.
        NPC boar = rig.Creature("Boar", squad, new Vector3(0f, 0f, 1.2f));
        SquadCombatState state = Enter();
        Target(boar, rig.Taker);
        // A value set by hand, differing from the 50 of a fresh strike, shows whether the state
        // writes the priority during the stun.
        boar.NavMeshAgent!.AvoidancePriority = 45;
        Quaternion before = boar.Transform.Rotation;
        CombatRig.Fighter("Stunner", new Vector3(5f, 0f, 5f)).Stun.Stun(boar.DamageTaker!, false, 5f);
        Assert.True(boar.StunController!.IsStunned);

        for (int i = 0; i < 10; i++)
        {
            Step(state);
        }

        Assert.False(boar.NavMeshAgent.HasPath);
        Assert.True(boar.DamageDealer!.CanAttack);
        Assert.Equal(before, boar.Transform.Rotation);
        Assert.Equal(45, boar.NavMeshAgent.AvoidancePriority);
    }

    [Fact]
    public void LeavingCombatGivesTheMembersTheirBrakesAndPriorityBack()
    {
        NPC boar = rig.Creature("Boar", squad, new Vector3(0f, 0f, 10f));
        SquadCombatState state = Enter();
        Assert.False(boar.NavMeshAgent!.AutoBraking);
        // Moved off 50 so that the check after leaving proves a reset and not an untouched value.
        boar.NavMeshAgent.AvoidancePriority = 42;

        CombatRig.SetInCombat(squad, false);

        Assert.True(boar.NavMeshAgent.AutoBraking);
        Assert.Equal(50, boar.NavMeshAgent.AvoidancePriority);
        // The state object from before the change is read again: entries may stay, but none may
        // still name a target.
        Assert.DoesNotContain(state.Targets, t => t.Value != null);
    }

    private SquadCombatState Enter()
    {
        CombatRig.SetInCombat(squad, true);
        return Assert.IsType<SquadCombatState>(squad.CurrentState);
    }

    private void Target(NPC member, DamageTaker target)
    {
        // Wolf and creature are both looked up as aggressors, one by its taker and the other by
        // its dealer. Both must already be known to the system, and the tests here call Enter
        // first.
        Assert.True(system.TryGetAggressor(member.DamageDealer!, out TargetDistributionSystem.Aggressor? attacker));
        Assert.True(system.TryGetAggressor(target, out TargetDistributionSystem.Aggressor? victim));
        system.SetTarget(attacker, victim);
    }

    private void Step(SquadCombatState state)
    {
        // The host goes first so that the state is updated with the new frame's time.
        host.Step();
        state.Update(HeadlessHost.FrameLength, Time.GameTime);
    }
}
