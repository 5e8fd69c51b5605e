/*
 * These tests check how much experience the wolf's actions pay and under which origin it is
 * booked. The constructor builds the managers and a wolf with an initialized
 * PlayerExperienceController, then records each GotExperience event in the gains list. Source and
 * its helper components raise the eating, feeding, looting, digging, drinking and gift events
 * without playing those actions out. Kills, quests and level-ups go through their own game classes
 * instead.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;
using Howlwood.Game.Tests.Gameplay.Quests;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class PlayerExperienceControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<(float Experience, PlayerManager.ExperienceOrigin Origin)> gains = new();
    private readonly PlayerManager manager;

    public PlayerExperienceControllerTests()
    {
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        manager = new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        // A known starting level keeps the level-up count below from depending on a saved or
        // default value.
        manager.level = 1;
        ChestManager chests = new GameObject("ChestManager", root.Transform).AddComponent<ChestManager>();
        // The tests set their own chest payment, so the expected 40 doesn't follow the game's
        // tuning.
        chests.chestOpenExp = 40f;
        var wolf = new GameObject("Wolf");
        wolf.AddComponent<PlayerExperienceController>().Initialize();
        wolf.AddComponent<Source>();
        // Subscribing last keeps anything raised during setup out of the gains.
        PlayerManager.GotExperience += (_, e) => gains.Add((e.experience, e.origin));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void AFoodGivesHalfItsExperienceEatenByTheWolfAndTheFactorOfItFedToThePack()
    {
        // Eating pays 30 * 0.5 = 15. Feeding the pack also comes to 15, as a second and separate
        // gain.
        var food = new Food(30f);

        Source.Ate(food);
        Source.Fed(food);

        Assert.Equal(new[] { (15f, PlayerManager.ExperienceOrigin.Other), (15f, PlayerManager.ExperienceOrigin.Other) }, gains);
    }

    [Fact]
    public void OnlyAChestsFirstLootAndOnlyAHeapDugOutPay()
    {
        Source source = GameObject.FindObjectOfType<Source>()!;

        source.Loot(1);
        source.Loot(2);
        source.Dig(false);

        // Three raises leave a single gain: loot number 1 pays 40, while loot number 2 and the
        // unfinished dig add nothing.
        Assert.Equal(new[] { (40f, PlayerManager.ExperienceOrigin.Other) }, gains);
    }

    [Fact]
    public void AGiftAndASaturationPayTheirTuning()
    {
        Source source = GameObject.FindObjectOfType<Source>()!;

        source.Give();
        source.Saturate(true);
        source.Saturate(false);

        // The gift is booked under its own origin, the saturation under Other, and the change back
        // to unsaturated pays nothing, so three calls give two gains.
        Assert.Equal(new[] { (150f, PlayerManager.ExperienceOrigin.Gift), (10f, PlayerManager.ExperienceOrigin.Other) }, gains);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AKilledEnemyPaysWhoeverKilledItAndAKilledAllyPaysNothing(bool isEnemy, int expectedGains)
    {
        var creature = new GameObject("Creature");
        NPC npc = creature.AddComponent<NPC>();
        npc.IsEnemy = isEnemy;
        npc.Experience = 24f;
        NPCDamageTaker taker = creature.AddComponent<NPCDamageTaker>();
        TestDealer companion = new GameObject("Companion").AddComponent<TestDealer>();

        // A dealer that isn't the player strikes the blow, so the payment can't depend on the wolf
        // being the killer. The huge damage is meant to end the creature's life in one hit, which
        // the next check confirms.
        companion.DealDamage(taker, DamageTaker.DamageTypes.Physical, 100000f, DamageTaker.DamageCause.AttackedByOther);

        Assert.NotEqual(DamageTaker.LifeState.Alive, taker.CurLifeState);
        // The count is checked on its own because Assert.All passes on an empty list and so proves
        // nothing in the ally case.
        Assert.Equal(expectedGains, gains.Count);
        Assert.All(gains, g => Assert.Equal((24f, PlayerManager.ExperienceOrigin.Other), g));
    }

    [Fact]
    public void ACompletedQuestPaysItsRewardAsQuestExperience()
    {
        TestQuest quest = new GameObject("Quest").AddComponent<TestQuest>();
        // The reward must be set before CompleteQuest, since completing is what pays it.
        quest.Reward.experience = 75f;

        quest.CompleteQuest();

        Assert.Equal(new[] { (75f, PlayerManager.ExperienceOrigin.Quest) }, gains);
    }

    [Fact]
    public void ThreeLevelsAtOncePlayTheLevelUpEffectThreeTimes()
    {
        var effect = new GameObject("LevelUp");
        effect.AddComponent<VFXEffect>();

        // A glow only: an effect with nothing that plays ends at once.
        new GameObject("Glow", effect.Transform).AddComponent<Howlwood.Engine.Rendering.MeshRenderer>();
        PlayerLevelUpEffectController controller = effect.AddComponent<PlayerLevelUpEffectController>();
        controller.Initialize();
        // At 100 experience a level, the 300 added below crosses three levels in one call: 300 /
        // 100 = 3.
        manager.levelUpExperience = new FloatPBI(100f, 100f);

        manager.AddExperience(300f, false, PlayerManager.ExperienceOrigin.Other);

        Assert.Equal(3, controller.PlayedCount);
        // PlayedCount reaches 3 with no step in between, so the plays are counted within
        // AddExperience and don't wait for the effect to end.
        Assert.True(effect.GetComponent<VFXEffect>()!.IsPlaying);
    }

    // One part of each kind that raises the events the experience controller hears.
    private sealed class Source : PlayerDrinker
    {
        public static void Ate(IFood food) => EaterSource.Raise(food);

        public static void Fed(IFood food) => FeederSource.Raise(food);

        public void Saturate(bool isSaturated) => RaiseSaturatedStateChanged(isSaturated);

        public void Loot(int count) => GameObject.AddComponent<ChestSource>().Raise(count);

        public void Dig(bool isDugOut) => GameObject.AddComponent<DiggerSource>().Raise(isDugOut);

        public void Give() => GameObject.AddComponent<GiverSource>().Raise();
    }

    private sealed class EaterSource : PlayerEater
    {
        public static void Raise(IFood food) => RaiseAte(food);
    }

    private sealed class FeederSource : PlayerFlockFeeder
    {
        public static void Raise(IFood food) => RaiseFed(food);
    }

    private sealed class ChestSource : PlayerChestController
    {
        public void Raise(int count) => RaiseChestLooted(count);
    }

    private sealed class DiggerSource : PlayerDigger
    {
        public void Raise(bool isDugOut) => RaiseDug(isDugOut);
    }

    private sealed class GiverSource : PlayerGiftGiver
    {
        public void Raise() => RaiseGivingGift();
    }

    /// <summary>
    /// Only Experience matters to the tests. The other values are neutral, and holding does nothing
    /// because no holder takes part.
    /// </summary>
    private sealed class Food : IFood
    {
        public Food(float experience) => Experience = experience;

        public ItemTypeId Id => ItemTypeId.None;

        public Vector3 Position => Vector3.Zero;

        public Vector3 Center => Vector3.Zero;

        public float Health => 0f;

        public float Experience { get; }

        public float Satiety => 0f;

        public int HoldSlotsAvailable => 1;

        public void Hold(Holder holder)
        {
        }

        public void Unhold(Holder holder)
        {
        }
    }
}
