/*
 * Checks the rules of single quest kinds: when defeat, drink, teach and gift quests may start,
 * what moves them on and what ends them. QuestRig supplies the managers, the spawner and a record
 * of quest messages, which tests search for lines such as "Completed Drink". A test adds its quest
 * and settings first and only then wakes the rig or starts the spawner. The nested types stand in
 * for a world full of creatures and for the wolf's thirst, so a test can set these conditions
 * directly.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay.Quests;

public sealed class QuestKindsTests : IDisposable
{
    private readonly QuestRig rig = new(withSave: true);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ADefeatQuestCountsKillsOfListedEnemiesByAnyoneAndNeverAlliesOrOtherKinds()
    {
        NPCManager creatures = new GameObject("NPCManager", rig.Manager.Transform.Parent).AddComponent<NPCManager>();
        // Must come before Creature is called for an enemy, which looks its archetype up by id.
        creatures.SetArchetypes([new FighterArchetype("Hare"), new FighterArchetype("Fox")]);
        OpenDefeatQuest quest = rig.AddQuest<OpenDefeatQuest>("Hunt");
        quest.archetypes.Add(new FighterArchetypeRef("Hare"));
        quest.familyMembersCountMinimum = 0;
        // Both bounds are 5 and the spread is 0, so the target is fixed and a single counted kill
        // cannot complete the quest.
        quest.targetValue = new IntPBI(5, 5);
        quest.targetValueSpread = 0f;
        rig.Wake();
        quest.StartQuest();
        TestDealer companion = new GameObject("Companion").AddComponent<TestDealer>();

        Kill(companion, Creature(creatures, "Hare", isEnemy: true));
        Kill(companion, Creature(creatures, "Fox", isEnemy: true));
        Kill(companion, Creature(creatures, "Hare", isEnemy: false));

        // Three kills count as one: the fox is not on the list and the second hare is an ally. The
        // killer is a companion, so the wolf need not strike the blow itself.
        Assert.Equal(1f, quest.CurProgress);
    }

    [Fact]
    public void ADrinkQuestCannotStartSaturatedCompletesOnSaturationAndARespawnSkipsItWithTheCooldown()
    {
        QuestCategory category = rig.AddCategory("C");
        DrinkQuest quest = rig.AddQuest<DrinkQuest>("Drink", category.GameObject);
        quest.iterative = false;
        QuestSpawner spawner = rig.StartSpawner();
        TestDrinker drinker = PlayerSpawner.Player!.GameObject.AddComponent<TestDrinker>();
        PlayerSpawner.Player.Drinker = drinker;

        // Setting the field raises no event, so this tests only the starting condition; Saturate
        // below also tells the listeners.
        drinker.isSaturated = true;
        Assert.False(quest.CanBeStarted());
        drinker.isSaturated = false;
        // The quest is never started by hand here: the spawner has to do it within this time.
        rig.Host.StepSeconds(10.1f);
        Assert.True(quest.IsInProgress);

        drinker.Saturate(true);
        // No frame passes after Saturate, so the quest must complete in answer to the event.
        Assert.Contains("Completed Drink", rig.Heard);

        drinker.Saturate(false);
        rig.Host.StepSeconds(7f);
        // The wolf is thirsty again, so the spawner has started the quest a second time, ready for
        // the respawn to interrupt it.
        Assert.True(quest.IsInProgress);
        PlayerSpawner.Respawn();

        Assert.False(quest.IsInProgress);
        Assert.Contains("Skipped Drink", rig.Heard);
        // A timer that has not expired shows that the skip began the wait before another quest.
        Assert.False(spawner.SkipQuestTimer.Expired);
    }

    [Fact]
    public void ATeachQuestNeedsAGrowingChildAndIsCompletedWhenTheChildGrowsUp()
    {
        FamilyManager family = new GameObject("FamilyManager", rig.Manager.Transform.Parent).AddComponent<FamilyManager>();
        TeachQuest quest = rig.AddQuest<TeachQuest>("Teach");
        quest.targetValue = new IntPBI(4, 4);
        rig.Wake();
        // The family is still empty, so there is no one to teach.
        Assert.False(quest.CanBeStarted());

        var child = new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildStartStage };
        family.familySaveData.Add(child);
        Assert.True(quest.CanBeStarted());
        quest.StartQuest();
        // Enough experience to end the child's growth in one call, which must also complete the
        // quest.
        family.AddExperience(5000f, child);

        Assert.False(quest.IsInProgress);
        Assert.Contains("Completed Teach", rig.Heard);
    }

    [Fact]
    public void GiftQuestsCannotStartWhileACompanionFollowsOrTheirLinkedQuestIsBarred()
    {
        AllySpawner allies = new GameObject("AllySpawner").AddComponent<AllySpawner>();
        allies.InitializeSingleton();
        GiftQuest gift = rig.AddQuest<GiftQuest>("Gift");
        GiftQuest linked = rig.AddQuest<GiftQuest>("Linked");
        gift.iterative = false;
        gift.questToCheckExtraTimer = linked;
        rig.Wake();
        allies.HungryAllySpawnDatas.Add(new SquadSpawnData());
        // A passing start first, so that each refusal below can be put down to the one obstacle
        // just added.
        Assert.True(gift.CanBeStarted());

        rig.Manager.QuestToExtraTimer[linked] = new Howlwood.Game.Quorvin.Timer(60f, Howlwood.Game.Quorvin.Timer.StartState.Full);
        Assert.False(gift.CanBeStarted());
        // The first obstacle is removed, so the next refusal can come only from the companion
        // squad.
        rig.Manager.QuestToExtraTimer.Clear();

        allies.CompanionSquadTimers[new Squad()] = new Howlwood.Game.Quorvin.Timer(60f, Howlwood.Game.Quorvin.Timer.StartState.Full);
        Assert.False(gift.CanBeStarted());
    }

    /// <summary>
    /// Sets the NPC up as an enemy or an ally before adding the damage taker that tests strike.
    /// Both sides get the same id, so a hostile and a friendly hare differ in their scheme and not
    /// in their name.
    /// </summary>
    private static NPCDamageTaker Creature(NPCManager creatures, string archetypeId, bool isEnemy)
    {
        var creature = new GameObject(archetypeId);
        NPC npc = creature.AddComponent<NPC>();
        if (isEnemy)
        {
            var scheme = new EnemyScheme(archetypeId, archetypeId, EnemyRank.Simple) { Archetype = creatures.IdToArchetype[archetypeId] };
            npc.Setup(null, scheme, null);
        }
        else
        {
            npc.Setup(null, null, new AllyScheme(archetypeId, archetypeId));
        }

        return creature.AddComponent<NPCDamageTaker>();
    }

    private static void Kill(TestDealer killer, NPCDamageTaker target)
        => killer.DealDamage(target, DamageTaker.DamageTypes.Physical, 100000f, DamageTaker.DamageCause.AttackedByOther);

    /// <summary>A defeat quest whose world always offers enough creatures, so it can start without a population.</summary>
    public sealed class OpenDefeatQuest : DefeatQuest
    {
        public override int MaxTargetValueAvailable() => 100;
    }

    public sealed class TestDrinker : PlayerDrinker
    {
        public bool isSaturated;

        public override bool IsSaturated => isSaturated;

        public void Saturate(bool value)
        {
            // The state is stored before the event is raised, so a listener that reads IsSaturated
            // sees the new value.
            isSaturated = value;
            RaiseSaturatedStateChanged(value);
        }
    }
}
