/*
 * Puts an ally squad and an enemy squad together by hand and drives their states one frame at a
 * time. Start sends both squads into the skirmish and hands back their states; Step then runs a
 * host frame and updates both, the ally's first. StepGratitude does the same for the ally's
 * thanks. Some tests call neither step, because what they check is already settled on entering or
 * leaving the state.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>
/// The staged fight and the ally's thanks on hand-built squads beside the wolf at the origin: strikes
/// that land nothing, who strikes and who waits, whom each side goes for, and the thankful ally's wait.
/// </summary>
public sealed class SkirmishStateTests : IDisposable
{
    private static readonly Vector3 Spot = new(30f, 0f, 0f);

    private readonly HeadlessHost host = new();
    private readonly FightRig rig;
    private readonly Squad ally = new();
    private readonly Squad enemy = new();

    public SkirmishStateTests()
    {
        // A fixed seed makes the random choices, and with them the strike counts, repeatable.
        GameRandom.Seed(41);
        rig = new FightRig();
        // With healing off, lost health stays lost until the test looks at it.
        rig.Creatures.healthRegen = 0f;
        AllySpawner.Instance!.AllySquads.Add(ally);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void StagedStrikesNeverHurtEitherSideHoweverLongTheFightLasts()
    {
        NPC deer = rig.Creature("Deer", ally, Spot);
        NPC boar = rig.Creature("Boar", enemy, Spot + new Vector3(1.4f, 0f, 0f));
        NPC fox = rig.Creature("Fox", enemy, Spot + new Vector3(0f, 0f, 1.4f));
        var strikes = new Dictionary<NPC, int> { [deer] = 0, [boar] = 0, [fox] = 0 };
        foreach (NPC npc in strikes.Keys.ToList())
        {
            // Each handler captures its own npc, so the strikes are counted per creature.
            npc.DamageDealer!.AttackStarted += (_, _, _, _) => strikes[npc]++;
        }

        (SquadSkirmishState allyState, SquadSkirmishState enemyState) = Start();
        for (int i = 0; i < HeadlessHost.FramesIn(60f); i++)
        {
            Step(allyState, enemyState);
        }

        // Without this the untouched health below would prove little, as a fight in which nobody
        // strikes hurts nobody either. 20 in a minute is one strike every 3 s.
        Assert.All(strikes.Values, count => Assert.True(count >= 20, $"only {count} strikes in a minute"));
        Assert.All(strikes.Keys, npc => Assert.Equal(100f, npc.DamageTaker!.CurHealth, 3));
        Assert.Equal(100f, rig.Taker.CurHealth, 3);
    }

    /// <summary>
    /// Names instead of setups, because the two are made differently: swimming is a component added
    /// once, while a stun may have to be renewed during the run.
    /// </summary>
    public static TheoryData<string> Disabled => new() { "swimming", "stunned" };

    [Theory]
    [MemberData(nameof(Disabled))]
    public void AMemberInWaterOrStunnedDoesNotStrike(string how)
    {
        rig.Creature("Deer", ally, Spot);
        NPC boar = rig.Creature("Boar", enemy, Spot + new Vector3(1.4f, 0f, 0f));
        if (how == "swimming")
        {
            boar.GameObject.AddComponent<AlwaysSwimming>();
        }

        int strikes = 0;
        boar.DamageDealer!.AttackStarted += (_, _, _, _) => strikes++;
        (SquadSkirmishState allyState, SquadSkirmishState enemyState) = Start();
        for (int i = 0; i < HeadlessHost.FramesIn(5f); i++)
        {
            // Stunned before the first step and again whenever the stun has run out, so that the
            // boar is held for the whole 5 s.
            if (how == "stunned" && !boar.StunController!.IsStunned)
            {
                CombatRig.Fighter("Stunner", new Vector3(5f, 0f, 5f)).Stun.Stun(boar.DamageTaker!, false, 10f);
            }

            Step(allyState, enemyState);
        }

        Assert.Equal(0, strikes);
    }

    [Fact]
    public void OfTwoMembersOnOneTargetTheOneThatStruckLastYieldsTheWay()
    {
        rig.Creature("Deer", ally, Spot);
        NPC near = rig.Creature("Boar", enemy, Spot + new Vector3(1.4f, 0f, 0f));

        // Without a mesh to walk on, the far one waits where it stands.
        NPC far = rig.Creature("Fox", enemy, Spot + new Vector3(0f, 0f, 12f));
        float lastStrike = -1f;
        near.DamageDealer!.AttackStarted += (_, _, _, _) => lastStrike = (float)Time.GameTime;
        (SquadSkirmishState allyState, SquadSkirmishState enemyState) = Start();
        // Runs for at least 6 s, then goes on until the last strike is at most half a second old
        // or 20 s are over. The priorities are thus read shortly after the near one has struck.
        for (int i = 0; i < HeadlessHost.FramesIn(20f) && (i < HeadlessHost.FramesIn(6f) || Time.GameTime - lastStrike > 0.5f); i++)
        {
            Step(allyState, enemyState);
        }

        // The lower number has the right of way: the one that struck stays at the default, and the
        // waiting one gets a number at least 4 below it.
        Assert.Equal(SquadSkirmishState.defaultAvoidancePriority, near.NavMeshAgent!.AvoidancePriority);
        Assert.InRange(far.NavMeshAgent!.AvoidancePriority, SquadSkirmishState.minAvoidancePriority, SquadSkirmishState.defaultAvoidancePriority - 4);
    }

    [Fact]
    public void TheAllyFacesTheMiddleOfTheEnemiesAndEachEnemyGoesForTheAlly()
    {
        NPC deer = rig.Creature("Deer", ally, Spot);

        // Listed first and last: the two flanks; the middle one is second.
        rig.Creature("Left", enemy, Spot + new Vector3(-2f, 0f, 2f));
        // About 3.01 m from the deer, while the flanks stand at 2.83 m, so a choice of the nearest
        // enemy would not pick this one.
        NPC middle = rig.Creature("Middle", enemy, Spot + new Vector3(0.3f, 0f, 3f));
        rig.Creature("Right", enemy, Spot + new Vector3(2f, 0f, 2f));

        (SquadSkirmishState allyState, SquadSkirmishState enemyState) = Start();

        Assert.Same(middle.DamageTaker, allyState.SkirmishTarget);
        Assert.Same(deer.DamageTaker, enemyState.SkirmishTarget);
        Assert.Same(ally, enemyState.AllySquad);
        Assert.Same(enemy, allyState.EnemySquad);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(5f, false)]
    [InlineData(-25f, true)]
    public void WhileTheWolfBacksAwayTheFightersRunFasterToKeepUp(float wolfSpeed, bool isFaster)
    {
        NPC deer = rig.Creature("Deer", ally, Spot);
        rig.Creature("Boar", enemy, Spot + new Vector3(1.4f, 0f, 0f));
        // The speed is checked right after Start, without a step, so the wolf must already be
        // moving when the state is entered.
        rig.Move(wolfSpeed);

        Start();

        float own = deer.SpeedMaximum;
        Assert.True(own > 0f);
        // 26 is 1 above the 25 at which the wolf backs away; a wolf standing still or moving at 5
        // leaves the deer its own maximum.
        Assert.Equal(isFaster ? 26f : own, deer.NavMeshAgent!.Speed, 3);
        Assert.Equal(isFaster ? 26f : own, SquadSkirmishState.GetNeededSpeed(deer), 3);
    }

    [Fact]
    public void TheAllyTurnsRealAsSoonAsItsEnemyFights()
    {
        rig.Creature("Deer", ally, Spot);
        rig.Creature("Boar", enemy, Spot + new Vector3(1.4f, 0f, 0f));
        (SquadSkirmishState allyState, SquadSkirmishState enemyState) = Start();
        Assert.False(allyState.NeedCombat);
        Assert.False(enemyState.NeedCombat);

        // No state is updated in between: NeedCombat answers for the enemy's condition at once,
        // while the change itself waits for ChangeStateIfNeeded.
        CombatRig.SetInCombat(enemy, true);

        Assert.True(allyState.NeedCombat);
        ally.ChangeStateIfNeeded();
        Assert.Equal(SquadState.Id.Combat, ally.CurrentStateId);
        Assert.Same(enemy, ally.SkirmishTarget);
    }

    [Fact]
    public void LeavingTheSkirmishGivesTheMembersTheirBrakesAndPriorityBack()
    {
        NPC deer = rig.Creature("Deer", ally, Spot);
        rig.Creature("Boar", enemy, Spot + new Vector3(0f, 0f, 12f));
        Start();
        // Both settings are moved off the values checked below, so that leaving the state has to
        // put them back.
        deer.NavMeshAgent!.AutoBraking = false;
        deer.NavMeshAgent.AvoidancePriority = 41;
        ally.ChangeState(null, SquadState.StateEnterArgs.Empty);

        Assert.True(deer.NavMeshAgent.AutoBraking);
        Assert.Equal(50, deer.NavMeshAgent.AvoidancePriority);
    }

    [Fact]
    public void AThankfulAllyFacesTheWolfUntilItsBagHasArrivedAndLeavesAMomentLater()
    {
        NPC deer = rig.Creature("Deer", ally, new Vector3(10f, 0f, 0f));
        ally.IsTransferingGratitude = true;
        ally.ChangeState(SquadState.Id.ExpressGratitudeState);
        var state = Assert.IsType<ExpressGratitudeState>(ally.CurrentState);
        Assert.True(deer.NavMeshAgent!.IsStopped);

        // However long the bag takes, the ally waits facing the wolf at the origin.
        for (int i = 0; i < HeadlessHost.FramesIn(8f); i++)
        {
            StepGratitude(state);
        }

        Assert.False(state.IsGratitudeExpressed);
        // The ally stands at X 10 and the wolf at the origin, so facing it means looking along -X;
        // 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(deer.Transform.Forward, -Vector3.UnitX) > 0.99f);
        // Asking for a change must not end the thanks while the bag is still on its way.
        ally.ChangeStateIfNeeded();
        Assert.Same(state, ally.CurrentState);

        // The closing wait starts when this flag falls. It is not over after 0.28 s but is over
        // 0.04 s later, so it ends between 0.28 and 0.32 s.
        ally.IsTransferingGratitude = false;
        for (int i = 0; i < HeadlessHost.FramesIn(0.28f); i++)
        {
            StepGratitude(state);
        }

        Assert.False(state.IsGratitudeExpressed);
        for (int i = 0; i < HeadlessHost.FramesIn(0.04f); i++)
        {
            StepGratitude(state);
        }

        Assert.True(state.IsGratitudeExpressed);
        ally.ChangeStateIfNeeded();
        Assert.Equal(SquadState.Id.Disappear, ally.CurrentStateId);
    }

    private (SquadSkirmishState Ally, SquadSkirmishState Enemy) Start()
    {
        // Both calls name the enemy first and the ally second, whichever squad is called, so a
        // squad has to work out its own side.
        ally.StartSkirmish(enemy, ally);
        enemy.StartSkirmish(enemy, ally);
        return (Assert.IsType<SquadSkirmishState>(ally.CurrentState), Assert.IsType<SquadSkirmishState>(enemy.CurrentState));
    }

    private void Step(SquadSkirmishState allyState, SquadSkirmishState enemyState)
    {
        // The host goes first, so that GameTime already stands at the new frame when the states
        // read it.
        host.Step();
        allyState.Update(HeadlessHost.FrameLength, Time.GameTime);
        enemyState.Update(HeadlessHost.FrameLength, Time.GameTime);
    }

    private void StepGratitude(ExpressGratitudeState state)
    {
        host.Step();
        state.Update(HeadlessHost.FrameLength, Time.GameTime);
    }
}
