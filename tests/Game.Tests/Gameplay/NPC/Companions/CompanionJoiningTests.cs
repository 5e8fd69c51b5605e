/*
 * Follows a companion from joining to leaving. Ally builds a squad that is registered as an ally,
 * AddCompanion moves it to the companions and gives it a timer, and TickCompanionTimers or
 * ReleaseCompanion makes that timer expire. The squad then leaves through its own state changes
 * once no fight holds it. Spawner events and the state changes of squads made by Ally go into one
 * list of strings, so tests compare their order across both sources, and some clear the list first
 * to look only at the last part.
 */
using System.Numerics;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>Who may join, the companion time, sending a companion away, and leaving once the time is up and the fight over.</summary>
public sealed class CompanionJoiningTests : IDisposable
{
    private readonly CompanionRig rig = new();
    private readonly AllyScheme fox = CompanionRig.Kind("Fox");
    private readonly AllyScheme hare = CompanionRig.Kind("Hare");
    private readonly List<string> events = new();

    public CompanionJoiningTests()
    {
        // Both kinds have to be known to the allies before a test looks them up by id in
        // IdToScheme.
        rig.Allies.SetSchemes([fox, hare]);
        AllySpawner.CompanionJoined += (_, e) => events.Add("joined " + e.squad.Name);
        // The time left is written with at most one decimal, so a full minute reads "60" and a
        // spent timer "0".
        AllySpawner.CompanionLeft += (_, e) => events.Add($"left {e.squad.Name} {e.timer.TimeLeft:0.#}");
        AllySpawner.CompanionTimerExpired += (_, e) => events.Add("expired " + e.squad.Name);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Makes a squad that AddCompanion can accept: spawned from a record marked as ally and listed
    /// in AllySquads. Without that listing a squad is turned away, as the stranger test shows.
    /// </summary>
    private Squad Ally(AllyScheme kind, bool forSkirmish = false)
    {
        Squad squad = rig.Squad(kind, CompanionRig.WolfStart + new Vector3(4f, 0f, 0f));
        var record = new SquadSpawnData { isAlly = true, isSpawnedForSkirmish = forSkirmish };
        squad.Spawn(record, new List<NPC>(squad.AliveMembers), null, _ => { });
        rig.Spawner.AllySquads.Add(squad);
        // Subscribed last, so state changes during the setup above stay out of the list.
        squad.changeStateEvent += (_, _, to) => events.Add("state " + to);
        return squad;
    }

    // The maximum, the kind already with the wolf (none for ""), the helped ally's kind, whether it was made for a skirmish, whether skirmish allies may join, and the answer.
    [Theory]
    [InlineData(1, "", "Fox", false, false, true)]
    [InlineData(1, "Hare", "Fox", false, false, false)]
    [InlineData(1.9f, "Hare", "Fox", false, false, false)]
    [InlineData(2, "Hare", "Fox", false, false, true)]
    [InlineData(3, "Fox", "Fox", false, false, false)]
    [InlineData(2, "", "Fox", true, false, false)]
    [InlineData(2, "", "Fox", true, true, true)]
    public void AHelpedAllyJoinsOnlyWithRoomNoCompanionOfItsKindAndNotFromASkirmishUnlessAllowed(float maximum, string present, string kind, bool forSkirmish, bool skirmishCompanion, bool joins)
    {
        // The maximum is a float but only whole places count: with one companion present, 1.9
        // refuses a second just as 1 does, while 2 admits it.
        rig.Allies.companionsMaximum.StartValue = maximum;
        rig.Allies.skirmishCompanion = skirmishCompanion;
        if (present.Length > 0)
        {
            rig.Spawner.AddCompanion(Ally(rig.Allies.IdToScheme[present]));
            Assert.True(rig.Spawner.PlayerHasCompanions);
        }

        Squad helped = Ally(rig.Allies.IdToScheme[kind], forSkirmish);

        // The question and the act must agree. A refused squad stays an ally, and an admitted one
        // stops being an ally when it becomes a companion.
        Assert.Equal(joins, rig.Spawner.CanAddCompanion(helped));
        rig.Spawner.AddCompanion(helped);
        Assert.Equal(joins, helped.IsCompanion);
        Assert.Equal(!joins, helped.IsAlly);
    }

    [Fact]
    public void ACompanionCreatureUnspawnedWithoutLeavingFreesItsFollowCell()
    {
        Squad squad = rig.Companion(fox, CompanionRig.WolfStart + new Vector3(3f, 0f, 0f));
        NPC member = CompanionRig.Leader(squad);
        EnemySpawner spawner = EnemySpawner.Instance!;
        spawner.AddSpawned(member);
        Assert.True(rig.Grid.TryGetOwnerId(member.NavMeshAgent!, out int owner));
        // A row of zero or more proves that the creature really holds a cell; otherwise the check
        // after the removal would show nothing.
        Assert.True(rig.Grid.GetOwnerPosition(owner).row >= 0);

        spawner.RemoveSpawned(member);

        Assert.False(rig.Grid.TryGetOwnerId(member.NavMeshAgent!, out _));
        // The agent no longer leads to an owner id, so the grid is searched for the id remembered
        // from before the removal.
        Assert.DoesNotContain(rig.Grid.Map.Cast<FollowPositionDistributor.Cell>(), cell => cell.ownerId == owner);
    }

    [Fact]
    public void ASquadThatIsNoRegisteredAllyNeverJoins()
    {
        // This squad has the right kind and place but was never put in AllySquads, so AddCompanion
        // leaves it alone and raises no event.
        Squad stranger = rig.Squad(fox, CompanionRig.WolfStart + new Vector3(4f, 0f, 0f));

        rig.Spawner.AddCompanion(stranger);

        Assert.False(stranger.IsCompanion);
        Assert.Empty(events);
    }

    [Fact]
    public void AJoinedAllyLeavesTheAllySetsWithAFullCompanionTimeItsNameAndOneMoreJoinOfItsKind()
    {
        rig.Allies.companionTime.StartValue = 90f;
        // Starting from two earlier joins tells an increment, giving three, from a count that
        // starts afresh at one.
        rig.Allies.allyIdToJoinCount[fox.Id] = 2;
        Squad squad = Ally(fox);

        rig.Spawner.AddCompanion(squad);

        Assert.DoesNotContain(squad, rig.Spawner.AllySquads);
        Timer timer = rig.Spawner.CompanionSquadTimers[squad];
        Assert.Equal(90f, timer.Interval);
        Assert.False(timer.Expired);
        Assert.Equal("Companion Fox", squad.Name);
        Assert.Equal(3, rig.Allies.allyIdToJoinCount[fox.Id]);
        // Ally also records state changes, so a single entry shows that joining does not change
        // the squad's state by itself.
        Assert.Equal(new[] { "joined Companion Fox" }, events);
    }

    [Fact]
    public void ReleasingEndsTheTimeOnceAndACompanionWhoseTimeRanOutRaisesNothing()
    {
        Squad squad = Ally(fox);
        rig.Spawner.AddCompanion(squad);

        rig.Spawner.ReleaseCompanion(squad);
        // Neither a second release nor a later tick may raise the expiry again.
        rig.Spawner.ReleaseCompanion(squad);
        rig.Spawner.TickCompanionTimers(1f);

        Assert.True(rig.Spawner.CompanionSquadTimers[squad].Expired);
        Assert.Equal(new[] { "joined Companion Fox", "expired Companion Fox" }, events);
        // Releasing only ends the time. The squad remains a companion until its own state changes
        // carry it away.
        Assert.True(squad.IsCompanion);
    }

    [Fact]
    public void TheTimeRunsOutOnceAndTheCompanionStaysThroughItsFightThenLeavesWithTheTimerSpent()
    {
        rig.Allies.companionTime.StartValue = 10f;
        Squad squad = Ally(fox);
        rig.Spawner.AddCompanion(squad);

        // Of 10 seconds, 9.9 leave the timer running; the next 0.2 pass the end and raise the
        // event, and the 0.2 after that must not raise it again.
        rig.Spawner.TickCompanionTimers(9.9f);
        Assert.Equal(new[] { "joined Companion Fox" }, events);
        rig.Spawner.TickCompanionTimers(0.2f);
        rig.Spawner.TickCompanionTimers(0.2f);
        Assert.Equal(new[] { "joined Companion Fox", "expired Companion Fox" }, events);

        CombatRig.SetInCombat(squad, true);
        events.Clear();
        // The time is already up here, so the fight alone keeps the companion. Changing to
        // FollowPlayer takes it out of the fight and the need to leave appears.
        Assert.False(squad.NeedToDisappear);

        squad.ChangeState(SquadState.Id.FollowPlayer);
        Assert.True(squad.NeedToDisappear);
        rig.Host.Step(2);

        Assert.Equal(new[] { "state FollowPlayer", "state Disappear", "left Companion Fox 0" }, events.Take(3));
        Assert.False(squad.IsCompanion);
    }

    [Fact]
    public void ACompanionAtItsSurrenderHealthLeavesEarlyWithItsTimeLeft()
    {
        rig.Allies.companionTime.StartValue = 60f;
        Squad squad = Ally(fox);
        rig.Spawner.AddCompanion(squad);
        // Puts the squad into its first state now, so that this change is cleared with the earlier
        // events and only the departure remains to be seen.
        squad.ChangeStateIfNeeded();
        events.Clear();
        NPCDamageTaker taker = CompanionRig.Leader(squad).DamageTaker!;
        taker.MaxHealth = 100f;
        taker.Respawn();

        // The hit is 99 against a maximum of 100: enough to bring the companion to its surrender
        // health, yet it must still be alive at the end.
        taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 99f, null);
        rig.Host.Step(2);

        // States whose name begins with W, such as WalkAroundPlayer, are dropped, so a stroll
        // before the departure does not upset the expected order.
        Assert.Equal(new[] { "state Disappear", "left Companion Fox 60" }, events.Where(e => !e.StartsWith("state W", StringComparison.Ordinal)).Take(2));
        Assert.Equal(DamageTaker.LifeState.Alive, taker.CurLifeState);
    }

    [Fact]
    public void ACompanionGivenATargetJoinsTheWolfsFightFinishingItsMealAndFollowsAgainOnceTheFightIsOver()
    {
        TargetDistributionSystem targets = CombatRig.Singleton<TargetDistributionSystem>();
        Squad squad = Ally(fox);
        rig.Spawner.AddCompanion(squad);
        squad.ChangeStateIfNeeded();
        NPC companion = CompanionRig.Leader(squad);
        var meal = new TestFood("meal", CompanionRig.WolfStart + new Vector3(8f, 0f, 0f));
        // Null means that the callback has not come, and Assert.True fails on null too, so a meal
        // dropped without a report is caught.
        bool? eaten = null;
        squad.Eat(meal, (isEaten, _) => eaten = isEaten);
        rig.Host.Step();
        Assert.Equal(SquadState.Id.Eat, squad.CurrentStateId);

        var boars = new Squad();
        NPC boar = CombatRig.Creature("Boar", boars, CompanionRig.WolfStart + new Vector3(0f, 0f, 8f));
        CombatRig.SetInCombat(boars, true);
        // The wolf's combat state is refreshed after the boars' has been set, both here and when
        // the fight ends, and only then is the companion asked to change state.
        rig.Player.DamageDealer!.UpdateInCombatState();
        TargetDistributionSystem.Aggressor mine = targets.AddAggressor(companion.DamageDealer, companion.DamageTaker, 1f)!;
        // The companion gets the boar's own aggressor entry as its target; with that, the next
        // ChangeStateIfNeeded takes it from eating into combat.
        mine.target = targets.Aggressors.Single(a => a.Npc == boar);
        squad.ChangeStateIfNeeded();

        Assert.Equal(SquadState.Id.Combat, squad.CurrentStateId);
        Assert.True(eaten);

        CombatRig.SetInCombat(boars, false);
        rig.Player.DamageDealer.UpdateInCombatState();
        squad.ChangeStateIfNeeded();
        // Which of the two follows depends on the room to stroll around the wolf, so either is
        // accepted.
        Assert.Contains(squad.CurrentStateId, new[] { SquadState.Id.FollowPlayer, SquadState.Id.WalkAroundPlayer });
    }

    // The combat regeneration, whether the companion fights, and the health it has after 2 s from 50.
    [Theory]
    [InlineData(2f, true, 54f)]
    [InlineData(0f, true, 50f)]
    [InlineData(2f, false, 52f)]
    public void ACompanionHealsInAFightOnlyAtAPositiveCombatRateAndOutOfItAtTheFlockRate(float combatRegen, bool isFighting, float health)
    {
        // Over 2 seconds from 50 health, a combat rate of 2 gives 54 and the flock rate of 1 gives
        // 52. A combat rate of 0 gives 50, so a fighting companion does not fall back to the flock
        // rate.
        rig.Creatures.playerFlockCombatHealthRegen.StartValue = combatRegen;
        rig.Creatures.playerFlockHealthRegen.StartValue = 1f;
        Squad squad = Ally(fox);
        rig.Spawner.AddCompanion(squad);
        NPCDamageTaker taker = CompanionRig.Leader(squad).DamageTaker!;
        taker.MaxHealth = 100f;
        taker.Respawn();
        taker.SetupCurHealth(50f);
        if (isFighting)
        {
            // A companion fights while the wolf and some enemy squad do.
            var boars = new Squad();
            CombatRig.Creature("Boar", boars, CompanionRig.WolfStart + new Vector3(0f, 0f, 40f));
            CombatRig.SetInCombat(boars, true);
            rig.Player.DamageDealer!.UpdateInCombatState();
        }

        // The companion's own combat state is never set here; it has to follow from the wolf and
        // the boars.
        Assert.Equal(isFighting, CompanionRig.Leader(squad).DamageDealer!.IsInCombat);
        rig.Host.StepSeconds(2f);

        Assert.False(taker.IsInjured);
        Assert.Equal(health, taker.CurHealth, 1);
    }
}
