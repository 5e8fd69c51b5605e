/*
 * Exercises PlayerManager's experience, level and cheat arithmetic on a component living in a
 * headless host. The constructor hooks two recorders to static events and then creates the manager
 * at level 1; a test calls the manager and afterwards compares its fields with the recorded gains
 * and log entries. Unless a test replaces the curve, a level-up costs 800 at level 1 and 8000 at
 * the end level of 300, and the worked numbers start from there. Dispose unhooks the recorders
 * before the host goes, because static events outlive a single test.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public class PlayerManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<(string Message, LogType Type)> entries = new();
    private readonly List<PlayerManager.GotExperienceEventArgs> gains = new();
    private readonly PlayerManager manager;

    public PlayerManagerTests()
    {
        // Hooked before the manager exists, so whatever is logged while it is created lands in
        // entries too; a test expecting an empty or one-element list covers creation as well.
        Log.MessageReceived += OnMessageReceived;
        PlayerManager.GotExperience += OnGotExperience;
        manager = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        // Set through the field, because the Level property also clamps the value and shifts the
        // level time into prevLevelTime.
        manager.level = 1;
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnMessageReceived;
        PlayerManager.GotExperience -= OnGotExperience;
        host.Dispose();
    }

    [Fact]
    public void LevelUpExperienceRisesFromEightHundredToEightThousandAtTheEndLevel()
    {
        manager.endLevel = 300;
        Assert.Equal(800f, manager.LevelUpExperience);

        manager.level = 300;
        Assert.Equal(8000f, manager.LevelUpExperience);
        Assert.Equal(0.3f, manager.HitRegistrationAnimNormalizedTime, 6);
    }

    [Fact]
    public void GainIsRoundedUp()
    {
        // 0.3 becomes one whole point, and the event carries the rounded 1 instead of the 0.3
        // passed in.
        manager.AddExperience(0.3f, false, PlayerManager.ExperienceOrigin.Other);

        Assert.Equal(1f, manager.curExperience);
        PlayerManager.GotExperienceEventArgs gain = Assert.Single(gains);
        Assert.Equal((1f, 0f, 0, PlayerManager.ExperienceOrigin.Other), (gain.experience, gain.bonusExperience, gain.levelUps, gain.origin));
    }

    [Fact]
    public void NegativeGainLogsAndChangesNothing()
    {
        manager.AddExperience(-5f, false, PlayerManager.ExperienceOrigin.Other);

        Assert.Equal(0f, manager.curExperience);
        Assert.Empty(gains);
        Assert.Equal(("negative experience", LogType.Error), Assert.Single(entries));
    }

    /// <summary>
    /// The bonus flag is on, so these inputs must drop out before the bonus is worked out as well.
    /// A NaN that reached curExperience would turn later sums into NaN. Unlike a negative gain,
    /// they leave no log entry.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(0f)]
    public void NonFiniteOrZeroGainIsIgnoredSilently(float experience)
    {
        manager.AddExperience(experience, true, PlayerManager.ExperienceOrigin.Other);

        Assert.Equal(0f, manager.curExperience);
        Assert.Empty(gains);
        Assert.Empty(entries);
    }

    [Fact]
    public void GainAtTheEndLevelDoesNothing()
    {
        manager.level = manager.endLevel;

        manager.AddExperience(500f, false, PlayerManager.ExperienceOrigin.Other);

        Assert.Equal(0f, manager.curExperience);
        Assert.Empty(gains);
    }

    [Fact]
    public void GainLevelsUpAsFarAsItReaches()
    {
        manager.curExperience = 700f;

        // 700 + 200 = 900 covers the 800 that level 1 asks for, so the level becomes 2 and the
        // remaining 100 carries over.
        manager.AddExperience(200f, false, PlayerManager.ExperienceOrigin.Chest);

        Assert.Equal(2, manager.level);
        Assert.Equal(100f, manager.curExperience, 3);
        Assert.Equal(1, Assert.Single(gains).levelUps);
    }

    [Fact]
    public void ReachingTheEndLevelClearsTheExperience()
    {
        manager.endLevel = 3;

        // Two level-ups lead from 1 to the end level 3 and cost far less than 100000. The surplus
        // is thrown away, not kept as experience towards a level that can't come.
        manager.AddExperience(100000f, false, PlayerManager.ExperienceOrigin.Other);

        Assert.Equal(3, manager.level);
        Assert.Equal(0f, manager.curExperience);
        Assert.Equal(2, Assert.Single(gains).levelUps);
    }

    /// <summary>
    /// The bonus rate is 100%, so a gain of 50 asks for a bonus of 50, and each bonus point costs
    /// spendSpeed from the pool. A pool of 30 at speed 1 pays 30, at speed 2 pays 30 / 2 = 15, and
    /// both end empty; a pool of 100 pays the full 50 and keeps 50. The totals stay below 800, so
    /// no level-up disturbs them.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f, 80f, 30f, 0f)]
    [InlineData(30f, 2f, 65f, 15f, 0f)]
    [InlineData(100f, 1f, 100f, 50f, 50f)]
    public void BonusIsPaidFromTheCheerfulnessPool(float pool, float spendSpeed, float expectedExperience, float expectedBonus, float poolLeft)
    {
        manager.experienceBonusPerc.StartValue = 100f;
        manager.cheerfulSpendSpeed.StartValue = spendSpeed;
        manager.curCheerful = pool;

        manager.AddExperience(50f, true, PlayerManager.ExperienceOrigin.Other);

        Assert.Equal(expectedExperience, manager.curExperience);
        Assert.Equal(expectedBonus, Assert.Single(gains).bonusExperience);
        Assert.Equal(poolLeft, manager.curCheerful, 4);
    }

    [Fact]
    public void CheatSpeedSetsHasteOnTheFourSpeedsAndMultipliesTheLimit()
    {
        manager.speedMedium.StartValue = 10f;
        manager.speedSwim.StartValue = 4f;
        manager.jumpPower.StartValue = 5f;

        manager.SetCheatSpeed(2f);
        Assert.Equal(20f, manager.speedMedium.CurValue);
        Assert.Equal(8f, manager.speedSwim.CurValue);
        // Jump power has to stay at 5: the cheat touches running and swimming speeds, not the
        // jump.
        Assert.Equal(5f, manager.jumpPower.CurValue);
        Assert.Equal(2f, manager.speedCheatMult);

        // A factor of 1 is the way to switch the cheat off: the Haste modifier is removed, not
        // left in place with a neutral value.
        manager.SetCheatSpeed(1f);
        Assert.Equal(10f, manager.speedMedium.CurValue);
        Assert.False(manager.speedMaximum.HasModifier("Haste", ModChar.ModLevel.Base));
    }

    [Fact]
    public void CheatAttackPowerIsACurrentLevelPercentage()
    {
        manager.attackPower.StartValue = 10f;

        // A factor of 3 turns 10 into 30 through a modifier named OneBlow on the Cur level,
        // whereas the speed cheat puts its Haste on the Base level.
        manager.SetCheatAttackPower(3f);
        Assert.Equal(30f, manager.attackPower.CurValue);
        Assert.True(manager.attackPower.HasModifier("OneBlow", ModChar.ModLevel.Cur));

        manager.SetCheatAttackPower(1f);
        Assert.Equal(10f, manager.attackPower.CurValue);
    }

    [Fact]
    public void ALevelUpRaisesTheLevelEventsBeforeTheGainEvent()
    {
        var heard = new List<string>();
        // Reads manager.level inside the handler, so the recorded 2 shows that the level is
        // already updated when LevelChanged is raised.
        PlayerManager.LevelChanged += (_, _) => heard.Add("LevelChanged " + manager.level);
        PlayerManager.LevelUpOccurred += (_, e) => heard.Add("LevelUpOccurred " + e.OldLevel + " " + e.NewLevel);
        PlayerManager.GotExperience += (_, e) => heard.Add("GotExperience " + e.experience + " " + e.bonusExperience + " " + e.levelUps);
        manager.curExperience = 700f;

        manager.AddExperience(200f, false, PlayerManager.ExperienceOrigin.Other);

        Assert.Equal(new[] { "LevelChanged 2", "LevelUpOccurred 1 2", "GotExperience 200 0 1" }, heard);
        Assert.Equal(100f, manager.curExperience, 3);
    }

    [Fact]
    public void ThreeLevelsAtOnceHealTheWolfThreeTimes()
    {
        // Equal ends make the curve flat at 100 a level, so 350 buys exactly three levels, from 1
        // to 4, with 50 left; endLevel 10 keeps the cap out of the way.
        manager.levelUpExperience = new FloatPBI(100f, 100f);
        manager.endLevel = 10;
        Player wolf = new GameObject("Wolf").AddComponent<Player>();
        PlayerDamageTaker taker = wolf.GameObject.AddComponent<PlayerDamageTaker>();
        wolf.Initialize();
        PlayerSpawner.SetSpawned(wolf);
        int heals = 0;
        int levelUps = 0;
        taker.healEvent += (_, _) => heals++;
        PlayerManager.LevelUpOccurred += (_, _) =>
        {
            levelUps++;
            // Hurting the wolf inside the level-up event gives each heal something to restore.
            // Full health at the end then shows that a heal follows the event of its own level,
            // the last one included.
            taker.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.None, 30f, null);
        };

        manager.AddExperience(350f, false, PlayerManager.ExperienceOrigin.Other);

        Assert.Equal((4, 3, 3), (manager.level, levelUps, heals));
        Assert.Equal(1f, taker.CurHealthPart, 4);
        Assert.Equal(3, Assert.Single(gains).levelUps);
    }

    [Fact]
    public void ASmallGainSpendsItsShareOfThePoolAndReportsARoundedBonus()
    {
        manager.experienceBonusPerc.StartValue = 10f;
        manager.cheerfulSpendSpeed.StartValue = 2f;
        manager.curCheerful = 100f;

        // 10% of 5 is a bonus of 0.5, which costs 0.5 * 2 = 1 from the pool. The pool is charged
        // for the unrounded half point, while the reported bonus is rounded up to 1, giving 5 + 1
        // = 6.
        manager.AddExperience(5f, true, PlayerManager.ExperienceOrigin.Other);

        Assert.Equal(99f, manager.curCheerful, 4);
        Assert.Equal(1f, Assert.Single(gains).bonusExperience);
        Assert.Equal(6f, manager.curExperience);
    }

    [Fact]
    public void APercentGainRunsOnIntoTheNextLevelsRequirement()
    {
        manager.endLevel = 3;
        manager.levelUpExperience = new FloatPBI(1000f, 2000f);
        manager.curExperience = 900f;

        // At 900 of 1000, the first 10% of the requested 50% finishes level 1 for 100 points. The
        // other 40% is measured against level 2's requirement of 1500, halfway between 1000 and
        // 2000, and gives 600; hence a gain of 700 with 600 left at level 2.
        manager.AddExperiencePercent(50f, PlayerManager.ExperienceOrigin.Quest, false);

        Assert.Equal(700f, Assert.Single(gains).experience);
        Assert.Equal((2, 600f), (manager.level, manager.curExperience));
    }

    [Theory]
    [InlineData(0f, 8000f)]
    [InlineData(800f, -1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(float.NaN, 8000f)]
    public void ALevelRequirementBelowOneIsRefusedAndTheLastGoodOneKept(float minimum, float maximum)
    {
        Assert.False(manager.SetLevelUpExperience(minimum, maximum, "a test"));
        Assert.Equal((800f, 8000f), (manager.levelUpExperience.minimum, manager.levelUpExperience.maximum));
        Assert.Contains(entries, e => e.Type == LogType.Warning && e.Message.StartsWith("levelUpExperience (", StringComparison.Ordinal));

        // Written behind the check, the requirement still never lets one gain run to the end level.
        manager.levelUpExperience.minimum = minimum;
        manager.levelUpExperience.maximum = maximum;
        // Bad limits written straight to the fields are put back to 800 and 8000 during the gain,
        // so 900 buys one level and not a run of free ones.
        manager.AddExperience(900f, false, PlayerManager.ExperienceOrigin.Other);
        Assert.Equal(2, manager.level);
        Assert.Equal((800f, 8000f), (manager.levelUpExperience.minimum, manager.levelUpExperience.maximum));
    }

    [Fact]
    public void EveryLevelAssignmentCopiesTheLevelTimeAndClampsTheLevel()
    {
        manager.curLevelTime = 42f;

        // 500 is clamped to the end level 300. The same assignment moves the running 42 seconds
        // into prevLevelTime and restarts curLevelTime at 0; the lower clamp is 0, not 1.
        manager.Level = 500;

        Assert.Equal((300, 1, 42f, 0f), (manager.level, manager.prevLevel, manager.prevLevelTime, manager.curLevelTime));
        manager.Level = -3;
        Assert.Equal(0, manager.level);
    }

    private void OnGotExperience(object? sender, PlayerManager.GotExperienceEventArgs args)
    {
        Assert.Same(manager, sender);
        gains.Add(args);
    }

    private void OnMessageReceived(string message, string stackTrace, LogType type) => entries.Add((message, type));
}
