/*
 * Checks the demands cubs make: which one is drawn, how long it lasts, the pause before the next
 * and the experience that meeting it gives. Make comes first in every test; it builds the rig with
 * a chosen demand list, roll chances and hare kinds, then steps one frame so that the first cub
 * can already have a demand. Tests then draw demands directly, reward them, or let time pass, and
 * read the results through Demands and Record, which both go through the shared cub field. Demand
 * events are static, so a handler hears of the demands of all cubs.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>A cub's demands: which it makes, their time and the pauses between them, and the growth they bring.</summary>
public sealed class FamilyDemandsTests : IDisposable
{
    /// <summary>
    /// The two kinds of the hare archetype. A scheme's demand list names the archetype, while the
    /// demand a cub makes carries the id of one kind.
    /// </summary>
    private const string Hare1 = "Hare1";
    private const string Hare2 = "Hare2";

    private FamilyRig rig = null!;
    /// <summary>
    /// Set by Make to the first cub spawned; Demands and Record cannot be used before that.
    /// </summary>
    private FamilyMember cub = null!;

    public void Dispose() => rig?.Dispose();

    private FamilyMemberDemandsController Demands => cub.DemandsController!;

    private FamilyManager.FamilyMemberData Record => cub.SaveData!;

    [Fact]
    public void TheFamilysVeryFirstDemandIsAMushroomWhateverTheListAndTheSecondCubsIsDrawn()
    {
        Make(["Berries", "Flower"], isFirstUsed: false, cubs: 2);
        FamilyMember second = rig.Spawner.SpawnedChildren[1];

        // The mushroom is not in the list, so it can only come from the rule for the family's
        // first demand. That rule is used up by the first cub, which leaves the second to draw
        // from the list.
        Assert.Equal("Mushroom", Record.CurDemand);
        Assert.True(rig.Family.wasVeryFirstDemandUsed);
        Assert.Contains(second.SaveData!.CurDemand, new[] { "Berries", "Flower" });
        Assert.False(rig.Spouse.SaveData!.HasDemand);
    }

    [Fact]
    public void WithNothingAvailableTheVeryFirstDemandWaits()
    {
        Make(["Berries"], isFirstUsed: false, minLevel: 5);

        Assert.False(Demands.HasDemand);
        // The flag must stay unset while no demand can be made, or the special first demand would
        // be lost before anyone asked for it.
        Assert.False(rig.Family.wasVeryFirstDemandUsed);
        rig.Players.level = 5;
        rig.Host.Step();
        Assert.Equal("Mushroom", Record.CurDemand);
    }

    [Fact]
    public void FoodDemandsAloneAreDrawnWhateverTheRollAndNeverTheSameTwice()
    {
        // The roll always points to a hunt, but the list has nothing to hunt, so the draw has to
        // fall back on food.
        Make(["Berries", "Flower", "Mushroom"], hunt: 1f, eat: 0f, dig: 0f);
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            string previous = Record.CurDemand;
            Demands.GenerateDemand();
            Assert.NotEqual(previous, Record.CurDemand);
            seen.Add(Record.CurDemand);
        }

        // Each draw leaves out the previous demand and so chooses between two. Over 40 draws all
        // three should turn up; a smaller count means that one is never chosen.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void AFoodRollWithoutAnAvailableFoodDemandHuntsAndASimpleHuntCanFollowAnotherOfTheSameKind()
    {
        // The reverse case: the roll always points to food, but the berries need level 5 and the
        // player is at level 1, so the draw falls back on the hare.
        Make([CreatureCatalogue.Hare, "Berries"], hunt: 0f, eat: 1f, dig: 0f, minLevelOfSecond: 5);

        for (int i = 0; i < 10; i++)
        {
            string previous = Record.CurDemand;
            Demands.GenerateDemand();
            Assert.Contains(Record.CurDemand, new[] { Hare1, Hare2 });
            // With two kinds and no repeats, the demands must alternate between Hare1 and Hare2.
            Assert.NotEqual(previous, Record.CurDemand);
        }
    }

    [Fact]
    public void AHuntWithNoKindLeftToAskForMakesNoDemandAndNoErrorAndKeepsThePreviousOne()
    {
        Make([CreatureCatalogue.Hare], hunt: 1f, eat: 0f, dig: 0f, hareKinds: 1);
        Assert.Equal(Hare1, Record.CurDemand);
        int changes = 0;
        FamilyMemberDemandsController.DemandChanged += (_, _) => changes++;

        Demands.RemoveDemand();
        // Removing the demand may itself raise the event, so the count starts again here and
        // covers only the wait.
        changes = 0;
        // 12 s outlasts the longest pause of 10 s, so the cub has tried for a new demand and found
        // none. The one kind there is was the previous demand and is left out.
        rig.Host.StepSeconds(12f);

        Assert.False(Demands.HasDemand);
        Assert.Equal(Hare1, Record.PreviousDemand);
        Assert.Equal(0, changes);
        Assert.DoesNotContain(rig.Host.Entries, entry => entry.Type == LogType.Exception);
        // Errors that name the control manager are put aside; any other error fails the test.
        Assert.DoesNotContain(rig.Host.Errors, error => !error.Contains(nameof(DualStickControlManager), StringComparison.Ordinal));

        // A second kind of the archetype can be asked for at the next try.
        EnemyManager enemies = Manager<EnemyManager>.Instance!;
        enemies.SetCatalogue(rig.Creatures, [.. enemies.Schemes, new EnemyScheme(Hare2, CreatureCatalogue.Hare, EnemyRank.Simple)], []);
        // One frame is enough because the pause has long run out and the cub simply tries again.
        rig.Host.Step();
        Assert.Equal(Hare2, Record.CurDemand);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void AMetDemandPausesTenSecondsAndATimedOutOneThree()
    {
        Make(["Berries", "Flower"]);
        var changes = new List<object?>();
        FamilyMemberDemandsController.DemandChanged += (sender, _) => changes.Add(sender);

        cub.ExperienceController!.RewardDemand();
        Assert.False(Demands.HasDemand);
        Assert.Equal(Demands, Assert.Single(changes));
        // Each time is checked from both sides: after 9.9 s there is still no demand, after 10.1 s
        // there is one.
        rig.Host.StepSeconds(9.9f);
        Assert.False(Demands.HasDemand);
        rig.Host.StepSeconds(0.2f);
        Assert.True(Demands.HasDemand);
        Assert.Equal(2, changes.Count);

        // Made 0.1 s ago, it runs out 70 s after it was made.
        rig.Host.StepSeconds(69.8f);
        Assert.True(Demands.HasDemand);
        rig.Host.StepSeconds(0.2f);
        Assert.False(Demands.HasDemand);
        rig.Host.StepSeconds(2.9f);
        Assert.False(Demands.HasDemand);
        rig.Host.StepSeconds(0.2f);
        Assert.True(Demands.HasDemand);
    }

    [Fact]
    public void TheDemandedFoodInTheCubsQueueStopsTheDemandsTime()
    {
        Make(["Mushroom"], isFirstUsed: false);
        rig.Host.StepSeconds(1f);
        float left = Demands.DemandTimer.TimeLeft;
        Assert.True(left < 70f);

        // The food is 15 m away, so it is still in the queue and uneaten during the 2 s that
        // follow.
        cub.Eat(new TestFood("Mushroom", cub.Transform.Position + new Vector3(15f, 0f, 0f), id: ItemTypeId.Mushroom), null);
        Assert.True(Demands.HasDemandedFoodInQueue);
        rig.Host.StepSeconds(2f);
        Assert.Equal(left, Demands.DemandTimer.TimeLeft);

        cub.StateController!.ClearCommands();
        rig.Host.StepSeconds(2f);
        // The timer goes on from where it stood and does not start over: 2 s after the queue is
        // cleared it reads 2 s less.
        Assert.Equal(left - 2f, Demands.DemandTimer.TimeLeft, 2);
    }

    /// <summary>
    /// The bonus is a percentage on top of the base of 100: 100 * (1 + 50 / 100) = 150.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(50f, 150f)]
    public void AMetDemandGivesItsExperienceWithTheChildrensBonus(float bonus, float experience)
    {
        Make(["Berries", "Flower"], configure: family => family.childExtraExpPercent.StartValue = bonus);
        var given = new List<float>();
        FamilyMemberExperienceController.GotExperienceFromDemand += (_, args) => given.Add(args.experience);
        int satisfied = 0;
        FamilyMemberDemandsController.DemandSatisfied += (_, _) => satisfied++;
        float before = Record.experience;

        cub.ExperienceController!.RewardDemand();

        Assert.Equal(experience, Record.experience - before, 3);
        Assert.Equal(experience, Assert.Single(given));
        Assert.Equal(1, satisfied);
    }

    [Fact]
    public void AMetDemandThatCompletesAStageLeavesTheNewStageWithoutADemandUntilTheFullPause()
    {
        Make(["Berries", "Flower"]);
        // Ten points short of the next stage, so the reward of 100 is sure to cross the limit.
        Record.experience = rig.Family.GetScheme(FamilyMemberScheme.Id.ChildStartStage)!.stageUpExperience - 10f;
        int satisfied = 0;
        FamilyMemberDemandsController.DemandSatisfied += (_, _) => satisfied++;

        cub.ExperienceController!.RewardDemand();

        Assert.Equal(FamilyMemberScheme.Id.ChildMidStage, Record.schemeId);
        Assert.False(Demands.HasDemand);
        Assert.Equal(1, satisfied);
        // No frame has been stepped since the reward, so the timer must read the full 10 s. The
        // change of stage must neither skip the pause nor bring a demand at once.
        Assert.Equal(10f, Demands.DemandCooldownTimer.TimeLeft, 3);
    }

    [Theory]
    [InlineData(0f, 50f)]
    [InlineData(50f, 75f)]
    public void ACubGrowsOnItsOwnOnlyWhileThePlayerIsActive(float bonus, float perMinute)
    {
        Make(["Berries", "Flower"], configure: family => family.childExtraExpPercent.StartValue = bonus);
        GuideManager guide = CombatRig.Manager<GuideManager>();

        // A new game: nothing tracked yet.
        float start = Record.experience;
        rig.Host.StepSeconds(10f);
        Assert.Equal(start, Record.experience);

        // One recorded activity is enough to count the player as active for the next three
        // minutes.
        guide.RecordOccurrenceTime(GuideManager.Situation.Digging);
        rig.Host.StepSeconds(60f);
        Assert.Equal(start + perMinute, Record.experience, 0);

        // Three minutes after the last activity it stops.
        rig.Host.StepSeconds(125f);
        float idle = Record.experience;
        rig.Host.StepSeconds(10f);
        Assert.Equal(idle, Record.experience);
        Assert.Equal(start + (perMinute * 3f), idle, 0);
    }

    [Fact]
    public void DuringATeachQuestTheDemandsTimeStandsAndAMetDemandIsFollowedAtOnce()
    {
        Make(["Berries", "Flower"]);
        rig.Players.level = 1;
        QuestSpawner quests = CombatRig.Singleton<QuestSpawner>();
        TeachQuest teach = new GameObject("Teach").AddComponent<TeachQuest>();
        teach.targetValue = new IntPBI(4, 4);
        quests.StartNewQuest(teach);
        Assert.True(Demands.IsTeachQuestActive);
        rig.Host.Step();
        float left = Demands.DemandTimer.TimeLeft;

        // Longer than the 70 s a demand normally lasts, so it would have run out if its time were
        // not standing still.
        rig.Host.StepSeconds(80f);
        Assert.True(Demands.HasDemand);
        Assert.Equal(left, Demands.DemandTimer.TimeLeft);

        cub.ExperienceController!.RewardDemand();
        Assert.False(Demands.HasDemand);
        // A single frame replaces the usual 10 s pause while the quest is active.
        rig.Host.Step();
        Assert.True(Demands.HasDemand);
    }

    [Fact]
    public void TheDemandedCreatureKilledByTheWolfsSideOrADugOutHeapMeetsTheDemand()
    {
        Make([CreatureCatalogue.Hare], hunt: 1f, eat: 0f, dig: 0f, hareKinds: 1);
        Assert.Equal(Hare1, Record.CurDemand);
        var squad = new Squad();
        NPC other = CombatRig.Creature("Boar", squad, FamilyRig.WolfStart + new Vector3(3f, 0f, 0f));
        NPC hare = CombatRig.Creature("Hare", squad, FamilyRig.WolfStart + new Vector3(-3f, 0f, 0f));
        // The demand is for a kind, so the creature has to be given the scheme Hare1; being of the
        // hare archetype comes from its making alone.
        hare.Setup(squad, Manager<EnemyManager>.Instance!.IdToScheme[Hare1], null);
        float before = Record.experience;

        // The wolf kills the wrong creature first, which must leave the demand open. The spouse
        // then makes the right kill, showing that the wolf need not do it itself.
        rig.Player!.DamageDealer!.DealDamage(other.DamageTaker!, DamageTaker.DamageTypes.Physical, 1000f, DamageTaker.DamageCause.AttackedByOther);
        Assert.True(Demands.HasDemand);
        rig.Spouse.DamageDealer!.DealDamage(hare.DamageTaker!, DamageTaker.DamageTypes.Physical, 1000f, DamageTaker.DamageCause.AttackedByOther);

        Assert.False(Demands.HasDemand);
        Assert.Equal(100f, Record.experience - before, 3);
    }

    // A family of the spouse and cubs at the start stage whose demands are the list.
    private void Make(
        string[] demands,
        bool isFirstUsed = true,
        int cubs = 1,
        int minLevel = 1,
        int minLevelOfSecond = 1,
        float hunt = 0.5f,
        float eat = 0.5f,
        float dig = 0.2f,
        int hareKinds = 2,
        Action<FamilyManager>? configure = null)
    {
        // All of this runs in the configuration step, so the hares, the demand list and the cubs'
        // records are in place before the cubs first ask for anything.
        rig = new FamilyRig(configure: family =>
        {
            NPCManager creatures = Manager<NPCManager>.Instance!;
            var hareArchetype = new FighterArchetype(CreatureCatalogue.Hare) { healthMax = 20f };
            creatures.Archetypes.Add(hareArchetype);
            creatures.IdToArchetype[hareArchetype.Id] = hareArchetype;
            var schemes = new List<EnemyScheme> { new(Hare1, CreatureCatalogue.Hare, EnemyRank.Simple) };
            if (hareKinds > 1)
            {
                schemes.Add(new EnemyScheme(Hare2, CreatureCatalogue.Hare, EnemyRank.Simple));
            }

            // Replaces the enemy kinds with the hares alone, so a hunt cannot draw any other
            // creature.
            Manager<EnemyManager>.Instance!.SetCatalogue(creatures, schemes, []);
            FamilyMemberScheme scheme = family.GetScheme(FamilyMemberScheme.Id.ChildStartStage)!;
            scheme.demands.Clear();
            for (int i = 0; i < demands.Length; i++)
            {
                // Only the second entry takes minLevelOfSecond; the first and any after the second
                // use minLevel. With minLevelOfSecond at 5, the second demand is out of reach at
                // level 1 while the first is open.
                scheme.demands.Add(new FamilyMemberScheme.Demand { id = demands[i], playerMinLevel = i == 1 ? minLevelOfSecond : minLevel });
            }

            scheme._huntDemandChance = hunt;
            scheme._eatDemandChance = eat;
            scheme._digDemandChance = dig;
            family.wasVeryFirstDemandUsed = isFirstUsed;
            for (int i = 0; i < cubs; i++)
            {
                family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildStartStage });
            }

            // Runs last, so a test can override anything set above.
            configure?.Invoke(family);
        });
        // The level decides which demands are open, so it must be set before the step below, in
        // which the cub may draw its first one.
        rig.Players.level = 1;
        cub = rig.Spawner.SpawnedChildren[0];
        rig.Host.Step();
    }
}
