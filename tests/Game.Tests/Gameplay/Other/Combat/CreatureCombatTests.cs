/*
 * Checks how creatures take damage, get stunned, gain stamina and drop blows as their squad enters
 * or leaves combat. The constructor seeds the random source and builds a FightRig, and each test
 * spawns its creatures through the rig into squads it owns. Combat is switched by hand with
 * CombatRig.SetInCombat, so a test decides when a squad starts or stops fighting. Where time
 * matters, the headless host is stepped and the state is read afterwards.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Combat;

public sealed class CreatureCombatTests : IDisposable
{
    /// <summary>
    /// The field initializer creates the host before the constructor body runs, so the engine side
    /// exists when the rig starts adding managers and objects.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly FightRig rig;

    public CreatureCombatTests()
    {
        GameRandom.Seed(5141);
        rig = new FightRig();
        // Regeneration is zeroed for creatures and for the wolf's flock, so the exact health
        // values asserted below don't drift while the host steps.
        rig.Creatures.healthRegen = 0f;
        rig.Creatures.playerFlockHealthRegen.StartValue = 0f;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(-3f, 5f)]
    [InlineData(20f, 20f)]
    public void ACompanionStopsJustBelowItsSurrenderThresholdAndSaysSoOnce(float overridePerc, float threshold)
    {
        var pack = new Squad();
        NPC companion = rig.Creature("Companion", pack, new Vector3(0f, 0f, -5f), maxHealth: 200f);
        var scheme = new AllyScheme();
        companion.AllyScheme = scheme;
        // The override is keyed by the companion's scheme and is a percentage of maximum health. A
        // value of 0 or below gives way to 5 percent, while 20 is used as given.
        rig.Allies.companionSurrenderHealthOverrides[scheme] = overridePerc;
        AllySpawner.Instance!.AddCompanion(pack, new Timer(600f, Timer.StartState.Full));
        int surrenders = 0;
        NPCDamageTaker.SurrenderHealthReached += (_, args) =>
        {
            Assert.Same(companion, args.npc);
            surrenders++;
        };
        NPCDamageTaker taker = companion.DamageTaker!;

        taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, null);
        // The second blow lands on a companion already at its floor. It must neither kill it nor
        // raise the surrender event again.
        taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, null);

        Assert.Equal(DamageTaker.LifeState.Alive, taker.CurLifeState);
        // The floor sits a hair under the threshold: for 5 percent of 200 that is 4.9999 / 100 *
        // 200 = 9.9998 health.
        Assert.Equal((threshold - 0.0001f) / 100f * 200f, taker.CurHealth, 3);
        Assert.True(taker.HasReachedSurrenderHealth);
        Assert.Equal(1, surrenders);
    }

    [Fact]
    public void AnOrdinaryCreatureHasNoFloorAndDies()
    {
        NPC boar = rig.Creature("Boar", new Squad(), new Vector3(0f, 0f, 5f));

        boar.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, null);

        Assert.NotEqual(DamageTaker.LifeState.Alive, boar.DamageTaker.CurLifeState);
        Assert.False(boar.DamageTaker.CanBeInjured);
    }

    [Theory]
    [InlineData(EnemyRank.Simple, 1f)]
    [InlineData(EnemyRank.MiniBoss, 0.5f)]
    [InlineData(EnemyRank.Boss, 0f)]
    public void StunsLastShorterForMinibossesAndNotAtAllForBosses(EnemyRank rank, float factor)
    {
        NPC creature = rig.Creature("Creature", new Squad(), new Vector3(0f, 0f, 5f), rank: rank);
        TestFighter stunner = CombatRig.Fighter("Stunner", new Vector3(3f, 0f, 5f));

        stunner.Stun.Stun(creature.DamageTaker!, false, 2f);

        Assert.Equal(factor > 0f, creature.StunController!.IsStunned);
        if (factor > 0f)
        {
            // A 2 s stun stays 2 s on a simple creature and shrinks to 1 s on a miniboss. Bosses
            // skip this check because they are not stunned at all.
            Assert.Equal(2f * factor, creature.StunController.StunTimer.TimeLeft, 3);
        }
    }

    [Fact]
    public void TheStunFollowsTheSquadOfEachSpawnAndLeavesTheOldOneAtRelease()
    {
        var first = new Squad();
        var second = new Squad();
        NPC boar = rig.Creature("Boar", first, new Vector3(0f, 0f, 5f));
        rig.Creature("Other", second, new Vector3(0f, 0f, 15f));
        CombatRig.SetInCombat(first, true);
        CombatRig.SetInCombat(second, true);

        // Back to the pool, then spawned into the second squad.
        foreach (IReleasable part in boar.GameObject.GetComponentsInChildren<IReleasable>(true))
        {
            part.Release();
        }

        first.RemoveMember(boar);
        second.AddMember(boar);
        // The parts are initialized only after the boar has joined the second squad, so whatever
        // they take from their squad at spawn comes from the new one.
        foreach (IInitializable part in boar.GameObject.GetComponentsInChildren<IInitializable>(true))
        {
            part.Initialize();
        }

        TestFighter stunner = CombatRig.Fighter("Stunner", new Vector3(3f, 0f, 5f));
        stunner.Stun.Stun(boar.DamageTaker!, false, 5f);
        // The old squad leaving combat must not touch the stun. Only the second squad's exit,
        // below, ends it, long before its 5 s are over.
        CombatRig.SetInCombat(first, false);
        Assert.True(boar.StunController!.IsStunned);

        CombatRig.SetInCombat(second, false);
        Assert.False(boar.StunController.IsStunned);
    }

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, 2.5f)]
    public void AFightStartsWithBreathByHealthAndStandingStillKeepsIt(float healthPart, float stamina)
    {
        var squad = new Squad();
        NPC boar = rig.Creature("Boar", squad, new Vector3(0f, 0f, 20f));
        NPCStaminaController breath = boar.GetComponent<NPCStaminaController>()!;
        // Health is set before combat starts because the starting stamina follows it: 50 of 100
        // health gives 2.5 where full health gives 5.
        boar.DamageTaker!.SetupCurHealth(healthPart * 100f);
        var situations = new List<NPCStaminaController.ChangeStaminaSituation>();
        breath.changeStaminaEvent += situations.Add;

        CombatRig.SetInCombat(squad, true);
        host.StepSeconds(1f);

        Assert.Equal(stamina, breath.CurStamina, 3);
        // One notification is expected for the entry and the whole second of standing still
        // together, so a repeated report would fail here as well.
        Assert.Equal(new[] { NPCStaminaController.ChangeStaminaSituation.Regeneration }, situations);
    }

    [Fact]
    public void LeavingCombatCancelsTheCreaturesPendingBlow()
    {
        var squad = new Squad();
        NPC boar = rig.Creature("Boar", squad, new Vector3(0f, 0f, 1.5f));
        CombatRig.SetInCombat(squad, true);
        boar.DamageDealer!.Attack(rig.Taker, DamageTaker.DamageTypes.Physical);
        Assert.NotNull(boar.DamageDealer.DelayedHitData);

        CombatRig.SetInCombat(squad, false);
        // The wait gives a blow that was still scheduled time to land, which would show as lost
        // health on the wolf.
        host.StepSeconds(1.5f);

        Assert.Null(boar.DamageDealer.DelayedHitData);
        Assert.Equal(100f, rig.Taker.CurHealth, 3);
    }
}
