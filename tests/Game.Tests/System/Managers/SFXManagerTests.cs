/*
 * Checks which sound SFXManager plays for kills, fights, greetings, spells, chests and a child's
 * demands, and how long it then stays quiet. EffectLog supplies effects that record their name and
 * target when played, and the Manager helper puts one with a distinct name in each field the tests
 * listen for. A test builds creatures through FightRig, raises the game event, moves time with the
 * host and compares Names with the expected list. The catalogue test is the exception: it skips
 * the helper and inspects the sounds the game builds for itself.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.EventEffects;

public sealed class SFXManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly EffectLog log = new();
    private readonly FightRig rig;

    public SFXManagerTests()
    {
        // Seeded before the rig is built, so random draws made during its construction are
        // repeatable too.
        GameRandom.Seed(31);
        rig = new FightRig();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An ordinary enemy earns the victory sound when no squad member is left alive, so the second
    /// row is silent. Minibosses and bosses have sounds of their own that play even with a
    /// companion living. Convoy kills and kills of creatures that aren't enemies stay silent.
    /// </summary>
    [Theory]
    [InlineData(EnemyRank.Simple, false, true, "Victory")]
    [InlineData(EnemyRank.Simple, true, true, null)]
    [InlineData(EnemyRank.Convoy, false, true, null)]
    [InlineData(EnemyRank.MiniBoss, true, true, "Miniboss")]
    [InlineData(EnemyRank.Boss, true, true, "Boss")]
    [InlineData(EnemyRank.Simple, false, false, null)]
    public void AKillOfAnEnemyPlaysTheVictoryOfItsRank(EnemyRank rank, bool withAnotherLiving, bool isEnemy, string? expected)
    {
        Manager();
        var squad = new Squad();
        NPC victim = Creature("Boar", squad, 1.5f, rank, isEnemy);
        if (withAnotherLiving)
        {
            Creature("Sow", squad, 3f, rank, isEnemy);
        }

        // Spawn receives a copy of the member list, so the squad isn't handed its own collection
        // to walk while it may be changing it.
        squad.Spawn(new SquadSpawnData(), new List<NPC>(squad.SquadMembers), null, _ => { });
        host.Step();
        rig.Dealer.DealDamage(victim.DamageTaker!, DamageTaker.DamageTypes.Physical, 1000f, DamageTaker.DamageCause.AttackedByOther);
        host.Step();

        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, Names());
    }

    [Fact]
    public void ABossGivingUpInjuredPlaysTheBossVictory()
    {
        Manager();
        NPC boss = Creature("Bear", new Squad(), 2f, EnemyRank.Boss, isEnemy: true);
        host.Step();

        // Raised directly, with no kill: a boss that gives up must sound the same as one that
        // dies.
        Squad.RaiseBossInjured(boss.Squad!);

        Assert.Equal(new[] { "Boss" }, Names());
    }

    [Fact]
    public void AlliesCryOncePerTheirCooldownAdultFamilyOncePerTheirsChildrenAndEnemiesNever()
    {
        SFXManager manager = Manager();
        var allies = new Squad();
        NPC first = Creature("Deer", allies, 1.5f, EnemyRank.Simple, isEnemy: false);
        NPC second = Creature("Doe", allies, 3f, EnemyRank.Simple, isEnemy: false);
        NPC enemy = Creature("Boar", new Squad(), 5f, EnemyRank.Simple, isEnemy: true);
        foreach (NPC npc in new[] { first, second, enemy })
        {
            npc.AttackSfx = log.Lasting("Cry " + npc.GameObject.Name);
        }

        first.AllyScheme = new AllyScheme("deer", "prey");
        second.AllyScheme = new AllyScheme("deer", "prey");
        // Both sides are put in combat by hand, so the cries are tested without the fight having
        // to start by itself.
        CombatRig.SetInCombat(allies, true);
        CombatRig.SetInCombat(enemy.Squad!, true);
        FamilyMember spouse = Member("Spouse", FamilyMemberScheme.Id.Spouse, 2f);
        FamilyMember child = Member("Cub", FamilyMemberScheme.Id.ChildMidStage, 2.5f);
        host.Step();

        // Four attacks at the same moment. The deer and the spouse both cry, which shows that
        // allies and family don't share one cooldown; the cub and the enemy stay silent though
        // they have a cry assigned.
        first.DamageDealer!.Attack(enemy.DamageTaker, DamageTaker.DamageTypes.Physical);
        spouse.DamageDealer!.Attack(enemy.DamageTaker, DamageTaker.DamageTypes.Physical);
        child.DamageDealer!.Attack(enemy.DamageTaker, DamageTaker.DamageTypes.Physical);
        enemy.DamageDealer!.Attack(rig.Taker, DamageTaker.DamageTypes.Physical);
        host.StepSeconds(1f);
        // One second later the doe is silent although she hasn't cried yet, because the deer's cry
        // started a cooldown that holds for her too.
        second.DamageDealer!.Attack(enemy.DamageTaker, DamageTaker.DamageTypes.Physical);
        // 1 + 3.1 = 4.1 seconds after the first cries both cooldowns have run out, so the deer and
        // the spouse are heard again.
        host.StepSeconds(3.1f);
        first.DamageDealer.Attack(enemy.DamageTaker, DamageTaker.DamageTypes.Physical);
        spouse.DamageDealer.Attack(enemy.DamageTaker, DamageTaker.DamageTypes.Physical);

        // Filtered to cries, since entering combat may add fight sounds to the same log.
        Assert.Equal(new[] { "Cry Deer", "Cry Spouse", "Cry Deer", "Cry Spouse" }, Names().FindAll(n => n.StartsWith("Cry", StringComparison.Ordinal)));
        Assert.NotNull(manager);
    }

    [Fact]
    public void EnteringAFightPlaysItsSoundAndTheSirenAtTheNearestEnemyInCombat()
    {
        Manager();
        var pack = new Squad();
        Creature("Far", pack, 9f, EnemyRank.Simple, isEnemy: true);
        NPC nearest = Creature("Near", pack, 4f, EnemyRank.Simple, isEnemy: true);
        Creature("Farther", pack, 12f, EnemyRank.Simple, isEnemy: true);
        // Stands nearer than the others, at x 2, but its squad isn't fighting, so the siren must
        // pass over it and pick Near at x 4.
        Creature("Idle", new Squad(), 2f, EnemyRank.Simple, isEnemy: true);
        host.Step();

        CombatRig.SetInCombat(pack, true);
        host.Step();

        Assert.True(rig.Dealer.IsInCombat);
        Assert.Equal(new[] { "FightEnter", "Siren" }, Names());
        // The siren is the last play recorded, after the fight sound, and its target is the
        // enemy's effect target.
        Assert.Same(nearest.VfxTarget, log.Plays[^1].Target);
    }

    [Fact]
    public void AnAllySquadGreetsOncePerCooldown()
    {
        SFXManager manager = Manager();
        var squad = new Squad();
        NPC deer = Creature("Deer", squad, 2f, EnemyRank.Simple, isEnemy: false);
        deer.GreetNPCVoiceSFX = log.Lasting("Greet");
        squad.Spawn(new SquadSpawnData(), new List<NPC> { deer }, null, _ => { });
        var patrol = new SquadPatrolState();
        // The state has to be entered with the squad first, as it is passed as the sender and the
        // manager has to reach the squad through it.
        patrol.Enter(squad, SquadState.StateEnterArgs.Empty);
        host.Step();

        manager.OnAllyStartedLookingAtPlayer(patrol, EventArgs.Empty);
        // The second look comes after 20 seconds and is ignored; the third, after 20 + 21 = 41
        // seconds, greets again. The cooldown therefore lies between those two times.
        host.StepSeconds(20f);
        manager.OnAllyStartedLookingAtPlayer(patrol, EventArgs.Empty);
        int withinCooldown = log.Plays.Count;
        host.StepSeconds(21f);
        manager.OnAllyStartedLookingAtPlayer(patrol, EventArgs.Empty);

        Assert.Equal(1, withinCooldown);
        Assert.Equal(2, log.Plays.Count);
        // Still one timer after two greetings: the squad's timer is reused, so the collection
        // doesn't grow with each greeting.
        Assert.Equal(1, manager.GreetingTimerCount);
        Assert.Same(deer.VfxTarget, log.Plays[0].Target);
    }

    [Fact]
    public void ASpellPlaysItsEndOnlyWhenItsLevelFallsToNothing()
    {
        Manager();
        var spells = new GameObject("SpellManager").AddComponent<SpellManager>();
        SpellCatalogue.Populate(spells);
        var spell = new EndingSpell();
        spell.Initialize(spells.SpellDatas[0]);

        // Rising from nothing to level 2 must be silent. The first Stop takes the level to nothing
        // and sounds; the second finds it there already and adds no sound.
        spell.LevelUp(2, ResourceOrigin.Forest);
        int afterRising = log.Plays.Count;
        spell.Stop();
        spell.Stop();

        Assert.Equal(0, afterRising);
        Assert.Equal(new[] { "SpellEnd" }, Names());
    }

    [Fact]
    public void EveryLootTheChestWindowShowsPlaysTheChestSoundOnceAndTheLootingItselfNone()
    {
        Manager();
        ChestSource chest = new GameObject("Chest").AddComponent<ChestSource>();
        ChestWindow window = new GameObject("ChestWindow").AddComponent<ChestWindow>();

        chest.Raise(1);
        window.ShowLoot(new ChestManager.Reward(Quality.Simple, ChestRewardType.Gem, 5, null), false);
        // A looting whose loot is not shown (the window was left) makes no sound.
        chest.Raise(2);
        Assert.Equal(new[] { "ChestOpen" }, Names());

        // The end-game talent is shown without any chest.
        window.ShowLoot(new ChestManager.Reward(Quality.Hero, ChestRewardType.TalentHero, 1, null), true);

        Assert.Equal(new[] { "ChestOpen", "ChestOpen" }, Names());
    }

    /// <summary>
    /// The wait between two demands is 60 seconds, or 40 while a teaching quest runs.
    /// </summary>
    [Theory]
    [InlineData(false, 60f)]
    [InlineData(true, 40f)]
    public void TheChildsDemandSoundsAtOnceAndAgainEveryCooldownWhileItLasts(bool withTeachQuest, float interval)
    {
        Manager();
        var record = new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildStartStage, _currentDemand = "Eat" };
        rig.Family.familySaveData.Add(record);
        FamilyMember cub = Member("Cub", FamilyMemberScheme.Id.ChildStartStage, 2f);
        // Links the saved record to the cub in the scene. The demand lives in the record while the
        // sound needs the cub's effect target, so the manager has to get from one to the other.
        FamilySpawner.Instance!.SaveDataToFamilyMember[record] = cub;
        if (withTeachQuest)
        {
            rig.Players.level = 1;
            QuestSpawner quests = CombatRig.Singleton<QuestSpawner>();
            TeachQuest teach = new GameObject("Teach").AddComponent<TeachQuest>();
            teach.targetValue = new IntPBI(4, 4);
            quests.StartNewQuest(teach);
            // Guards the setup: if the quest weren't recognised, the 40-second row would fail for
            // a misleading reason.
            Assert.True(SFXManager.HasChildQuest);
        }

        host.Step();
        FamilyMemberDemandsController.RaiseDemandChanged(null);
        int atOnce = Demands();
        // With an interval of 60 the counts are read at 59 seconds, still one sound, and at 60.5
        // seconds, when the second has played. Clearing the demand then keeps 121 more seconds
        // silent, long enough for two further sounds.
        host.StepSeconds(interval - 1f);
        int beforeCooldown = Demands();
        host.StepSeconds(1.5f);
        int afterCooldown = Demands();
        record._currentDemand = string.Empty;
        host.StepSeconds((interval * 2f) + 1f);

        Assert.Equal(1, atOnce);
        Assert.Equal(1, beforeCooldown);
        Assert.Equal(2, afterCooldown);
        Assert.Equal(2, Demands());
        Assert.Same(cub.GetComponent<VFXTarget>(), log.Plays[0].Target);

        int Demands() => Names().FindAll(n => n == "Demand").Count;
    }

    [Fact]
    public void TheGameBuildsAnEventSoundForEveryField()
    {
        // Bypasses the Manager helper, because the catalogue's own sounds are under test here, not
        // the recording ones.
        var manager = new GameObject(nameof(SFXManager)).AddComponent<SFXManager>();
        EventSoundsCatalogue.Populate(manager);

        Assert.All(
            new[]
            {
                manager.fightEnterSFX, manager.sirenSFX, manager.fightVictorySFX, manager.bossVictorySFX, manager.gameOverSFX, manager.spellEndSFX,
                manager.questReceiveSFX, manager.chestOpenSFX, manager.puppyDemandSFX,
            },
            sound => Assert.True(sound!.GetComponentInChildren<SoundVFXA>()!.sounds[0].clip!.Length > 0.2f));
        Assert.True(manager.fightVictorySFX!.Transform.Parent == manager.Transform);
    }

    private List<string> Names() => log.Plays.ConvertAll(p => p.Name);

    /// <summary>
    /// Fills the fields first and calls Init last, so the manager starts listening with its sounds
    /// in place. The names given here are the strings that Names returns.
    /// </summary>
    private SFXManager Manager()
    {
        var go = new GameObject(nameof(SFXManager));
        SFXManager manager = go.AddComponent<SFXManager>();
        manager.fightEnterSFX = Sound(manager, "FightEnter");
        manager.sirenSFX = Sound(manager, "Siren");
        manager.fightVictorySFX = Sound(manager, "Victory");
        manager.minibossVictorySFX = Sound(manager, "Miniboss");
        manager.bossVictorySFX = Sound(manager, "Boss");
        manager.spellEndSFX = Sound(manager, "SpellEnd");
        manager.chestOpenSFX = Sound(manager, "ChestOpen");
        manager.puppyDemandSFX = Sound(manager, "Demand");
        manager.Init();
        return manager;
    }

    /// <summary>
    /// Makes an instance under the manager's transform, matching how the catalogue parents its
    /// sounds.
    /// </summary>
    private VFXEffect Sound(SFXManager manager, string name)
        => log.Lasting(name).Instantiate(manager.Transform).GetComponent<VFXEffect>()!;

    private NPC Creature(string name, Squad squad, float x, EnemyRank rank, bool isEnemy)
    {
        NPC npc = rig.Creature(name, squad, new Vector3(x, 0f, 1f), rank: rank);
        npc.IsEnemy = isEnemy;
        // The tests compare this component with the target recorded for a play, so a creature
        // without it couldn't be identified in the log.
        npc.GameObject.AddComponent<VFXTarget>();
        return npc;
    }

    private FamilyMember Member(string name, FamilyMemberScheme.Id id, float x)
    {
        FamilyMember member = CombatRig.Member(name, CombatRig.Scheme(id), new Vector3(x, 0f, -1f));
        member.GameObject.AddComponent<VFXTarget>();
        // An attack is started through an animator trigger, so the member gets a controller and a
        // selector for the Attack trigger before it is told to strike.
        member.GameObject.AddComponent<Howlwood.Engine.Animation.Animator>().Controller = CombatRig.Controller(AttackAnimationController.AnimatorType.NPC);
        member.DamageDealer!.attackTriggerSelector = new AnimatorTriggerSelector("Attack");
        member.AttackSfx = log.Lasting("Cry " + name);
        return member;
    }

    /// <summary>
    /// Lets a test raise the looted event directly, without a player opening a chest.
    /// </summary>
    private sealed class ChestSource : PlayerChestController
    {
        public void Raise(int count) => RaiseChestLooted(count);
    }

    /// <summary>
    /// The smallest concrete spell: no talent level and never in combat, so level changes alone
    /// decide whether the end sound plays.
    /// </summary>
    private sealed class EndingSpell : Spell
    {
        public override int SpellTalentLevel => 0;

        public override bool IsInCombat => false;
    }
}
