/*
 * Checks that companion talents and buffs work while a companion of the right scheme is with the
 * player, and that they take back what they changed once it leaves or its time runs out. xUnit
 * makes a new instance, and so a new rig, for each test case. A test sets up a talent through
 * Talent or a buff by hand, brings a companion in with Join and takes it away with
 * RemoveCompanion. Attacks are not fought out: the talents' handlers are called directly with
 * arguments from Hit. Changes of health need a frame of the rig before a talent reacts to them.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class CompanionTalentsAndBuffsTests : IDisposable
{
    private readonly SpellRig rig = new();
    private readonly AllyManager allies;
    private readonly TalentManager talents;
    /// <summary>
    /// The link between the two sides: companions carry this scheme, while talents and buffs are
    /// given its id.
    /// </summary>
    private readonly AllyScheme fox = new("Fox", "Canine");

    public CompanionTalentsAndBuffsTests()
    {
        allies = CombatRig.Manager<AllyManager>();
        talents = CombatRig.Manager<TalentManager>();
        allies.Schemes.Add(fox);
    }

    public void Dispose() => rig.Dispose();

    private PlayerManager Players => rig.Players;

    /// <summary>
    /// Adds a new squad of one fox and returns the squad, for removing it, and its timer, for
    /// letting it run out. The timer starts full, so the default of 600 seconds outlasts the tests.
    /// The hash code in the name tells several foxes apart.
    /// </summary>
    private (Squad Squad, Timer Timer) Join(float seconds = 600f)
    {
        var squad = new Squad();
        NPC companion = rig.Creature("Fox" + squad.GetHashCode(), new Vector3(3f, 0f, 0f), false, squad, false);
        companion.AllyScheme = fox;
        var timer = new Timer(seconds, Timer.StartState.Full);
        rig.Allies.AddCompanion(squad, timer);
        return (squad, timer);
    }

    /// <summary>
    /// The companion's id and the level are in place before watching starts, so the talent never
    /// watches for an unset id. A stat the talent depends on is set by the tests before they call
    /// this.
    /// </summary>
    private T Talent<T>(int level = 1)
        where T : CompanionTalent, new()
    {
        T talent = new GameObject(typeof(T).Name, talents.Transform).AddComponent<T>();
        talent.requiredCompanionId = fox.Id;
        talent.priorityCount = 5;
        for (int i = 0; i < level; i++)
        {
            talent.LevelUp(Game.Talent.LevelUpCause.Other);
        }

        talent.StartWatching();
        return talent;
    }

    private DamageDealer.HitEventArgs Hit(DamageTaker target, bool isCritical = false)
        => new(rig.Player.DamageDealer!, target) { isCritical = isCritical };

    [Fact]
    public void ADistractBuffHoldsWhileAnyCompanionOfItsKindStaysAndLeavesNothingBehind()
    {
        // The buff is told which companion it belongs to only through the name of its object.
        DistractCompanionBuff buff = new GameObject(fox.Id, allies.Transform).AddComponent<DistractCompanionBuff>();
        buff.modifiers.Add(new CompanionBuff.Modifier(nameof(PlayerManager.armor), 5f));
        buff.StartWatching();
        // Read before anyone joins, so the buff's 5 is not yet part of it.
        float armour = Players.armor.CurValue;

        (Squad first, _) = Join();
        (Squad second, _) = Join();

        Assert.True(buff.IsActive);
        // Two foxes are present, yet the count is 1 and armour rises by 5, not 10: the effect is
        // applied per kind, not per squad.
        Assert.Equal(1f, allies.allySchemeToDistractCount[fox].CurValue);
        Assert.Equal(20f, allies.companionSurrenderHealthOverrides[fox]);
        Assert.Equal(armour + 5f, Players.armor.CurValue);

        rig.Allies.RemoveCompanion(first);
        Assert.True(buff.IsActive);
        rig.Allies.RemoveCompanion(second);

        Assert.False(buff.IsActive);
        Assert.Equal(0f, allies.allySchemeToDistractCount[fox].CurValue);
        // The entry itself must go, not just fall back to some value.
        Assert.False(allies.companionSurrenderHealthOverrides.ContainsKey(fox));
        Assert.Equal(armour, Players.armor.CurValue);
    }

    [Fact]
    public void TurningABuffOnTwiceWritesItOnceAndTurningAnIdleBuffOffDoesNothing()
    {
        CompanionBuff buff = new GameObject(fox.Id, allies.Transform).AddComponent<CompanionBuff>();
        buff.modifiers.Add(new CompanionBuff.Modifier(nameof(PlayerManager.armor), 5f));
        // No stat has this name; turning the buff on must get past it without throwing and still
        // apply the armour.
        buff.modifiers.Add(new CompanionBuff.Modifier("noSuchCharacteristic", 5f));
        int changes = 0;
        CompanionBuff.StateChanged += (_, _) => changes++;

        // Turning off an idle buff raises nothing, the first turn on raises one change, and the
        // second finds the buff active and adds neither armour nor an event.
        buff.TurnOff();
        buff.TurnOn();
        buff.TurnOn();

        Assert.Equal(5f, Players.armor.CurValue);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void ACompanionWhoseTimeRanOutNoLongerCounts()
    {
        (_, Timer timer) = Join(1f);
        var watcher = new RequiredCompanion(fox.Id);
        watcher.Initialize();
        Assert.True(watcher.IsJoined);

        // Two seconds on a one second timer. The squad is never removed, so the watcher has to
        // react to the timer alone.
        timer.Tick(2f);

        Assert.False(watcher.IsJoined);
        watcher.Release();
    }

    /// <summary>
    /// The bonus is the stat's 50 times the missing part of health: at 0.4 that is 50 × 0.6 = 30
    /// percent, and at full health nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 25f)]
    [InlineData(0.4f, 30f)]
    public void AttackSpeedRisesByAWholePercentageAsHealthFallsWhileTheCompanionStays(float health, float percent)
    {
        talents.attackSpeedByHealth.StartValue = 50f;
        Players._healthCurrent = health * Players.healthMaximum.CurValue;
        AttackSpeedByHealthTalent talent = Talent<AttackSpeedByHealthTalent>();
        // The talent is already watching, but without a companion it must not have touched the
        // speed yet.
        float baseSpeed = Players.attackSpeed.CurValue;
        (Squad squad, _) = Join();
        rig.Run(SpellRig.Frame);

        Assert.Equal(baseSpeed * (1f + (percent / 100f)), Players.attackSpeed.CurValue, 4);

        // No frame is run from here on: leaving and joining must change the speed at once.
        rig.Allies.RemoveCompanion(squad);
        Assert.Equal(baseSpeed, Players.attackSpeed.CurValue, 4);
        Join();
        Assert.Equal(baseSpeed * (1f + (percent / 100f)), Players.attackSpeed.CurValue, 4);
        Assert.True(talent.CurActiveState);
    }

    /// <summary>
    /// With 3, hits one to three make the fourth attack certain. That attack's own hit already
    /// counts towards the next round, so hits four to six make the seventh certain. With 0 it never
    /// happens.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { false, false, false, true, false, false, true })]
    [InlineData(0, new[] { false, false, false, false, false })]
    public void EverySoManyHitsTheNextAttackIsCertainToBeCritical(int hitsForCrit, bool[] certainBeforeAttack)
    {
        Players.hitsForCrit.StartValue = hitsForCrit;
        HitsForCritTalent talent = Talent<HitsForCritTalent>();
        Join();
        NPC enemy = rig.Creature("Enemy", new Vector3(2f, 0f, 0f));

        for (int attack = 0; attack < certainBeforeAttack.Length; attack++)
        {
            // The chance is read before the hit is reported, as it would stand when the attack
            // begins; 100 or more is certain.
            Assert.Equal(certainBeforeAttack[attack], Players.critChance.CurValue >= 100f);
            talent.OnHit(rig.Player.DamageDealer, Hit(enemy.DamageTaker!));
        }
    }

    [Fact]
    public void OnlyOneWeakMemberOfASquadRecordIsKilledOutrightAndNeverABoss()
    {
        allies.instantKillHealthThreshold.StartValue = 30f;
        InstantKillTalent talent = Talent<InstantKillTalent>();
        Join();
        var squad = new Squad();
        NPC first = rig.Creature("First", new Vector3(2f, 0f, 0f), squad: squad);
        NPC second = rig.Creature("Second", new Vector3(2.5f, 0f, 0f), squad: squad);
        NPC boss = rig.Creature("Boss", new Vector3(3f, 0f, 0f));
        boss.Rank = EnemyRank.Boss;
        var record = new SquadSpawnData();
        // Ties both members to one record, which is what the talent's limit goes by. The boss
        // stays outside it.
        squad.Spawn(record, new List<NPC>(squad.SquadMembers), null, _ => { });
        foreach (NPC npc in new[] { first, second, boss })
        {
            // All three get the same low health, so any difference in outcome comes from the
            // record or the rank.
            npc.DamageTaker!.CurHealthPart = 0.2f;
        }

        // Reports the start of an attack and then its hit, in that order. The helper deals no
        // damage of its own, so a target that is no longer alive was killed by the talent.
        bool KilledOutright(NPC npc)
        {
            DamageTaker taker = npc.DamageTaker!;
            talent.OnAttackStarted(rig.Player.DamageDealer!, taker, true, Hit(taker));
            talent.OnHit(rig.Player.DamageDealer, Hit(taker));
            return taker.CurLifeState != DamageTaker.LifeState.Alive;
        }

        Assert.True(KilledOutright(first));
        Assert.False(KilledOutright(second));
        Assert.False(KilledOutright(boss));

        // Once the record is released and made anew, one member may fall outright again.
        talent.OnSquadDataUnspawned(rig.Enemies, new SquadSpawnDataEventArgs(record));
        // The same creature at the same health was spared before, which shows that only the
        // used-up record had protected it.
        Assert.True(KilledOutright(second));
    }

    [Fact]
    public void LowHealthStatsApplyOnlyBelowTheThresholdNotAtIt()
    {
        StatsByLowHealthTalent talent = Talent<StatsByLowHealthTalent>();
        // Added after watching began but before the fox joins and health drops, so it is there
        // when the talent first becomes active.
        talent.modifiers.Add(new Game.Talent.Modifier(nameof(PlayerManager.armor), 10f));
        Join();
        float max = Players.healthMaximum.CurValue;

        // Sets health as a part of the maximum, then runs a frame so that the talent sees it.
        bool ActiveAt(float part)
        {
            Players._healthCurrent = part * max;
            rig.Run(SpellRig.Frame);
            return talent.CurActiveState;
        }

        Assert.False(ActiveAt(0.35f));
        Assert.False(ActiveAt(0.30f));
        Assert.True(ActiveAt(0.25f));
        Assert.Equal(10f, Players.armor.CurValue);
        Assert.False(ActiveAt(0.30f));
        Assert.Equal(0f, Players.armor.CurValue);
    }

    [Fact]
    public void TheFirstHitStunsEachCreatureOncePerStayOfTheCompanion()
    {
        Players.stunByFirstHitDuration.StartValue = 2f;
        StunByFirstHitTalent talent = Talent<StunByFirstHitTalent>();
        (Squad companions, _) = Join();
        NPC enemy = rig.Creature("Enemy", new Vector3(2f, 0f, 0f));
        rig.Enemies.NPCToGuid[enemy] = Guid.NewGuid();
        StunController stun = enemy.StunController!;

        talent.OnHit(rig.Player.DamageDealer, Hit(enemy.DamageTaker!));
        Assert.True(stun.IsStunned);
        // Outlasts the 2 second stun, so a stun seen after the next hit could only be a new one.
        rig.Run(2.5f);
        Assert.False(stun.IsStunned);

        talent.OnHit(rig.Player.DamageDealer, Hit(enemy.DamageTaker!));
        Assert.False(stun.IsStunned);

        // Leaving and rejoining starts a new stay, in which the same creature can be stunned
        // again.
        rig.Allies.RemoveCompanion(companions);
        Join();
        talent.OnHit(rig.Player.DamageDealer, Hit(enemy.DamageTaker!));
        Assert.True(stun.IsStunned);
    }

    /// <summary>
    /// The first row meets all three conditions; each of the others takes away exactly one.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0, true)]
    [InlineData(false, true, 0, false)]
    [InlineData(true, false, 0, false)]
    [InlineData(true, true, 100, false)]
    public void AKillByCritStunNeedsACritAStunnedTargetAndTheRoll(bool isCritical, bool isStunned, int seedOffset, bool expected)
    {
        // This talent is neither given a companion nor told to watch; one level and its chance are
        // enough for the handlers called below.
        KillByCritStunTalent talent = new GameObject("Executioner", talents.Transform).AddComponent<KillByCritStunTalent>();
        talent.LevelUp(Game.Talent.LevelUpCause.Other);
        // The offset only selects the chance: 0 gives 100 to 100, a sure success, and anything
        // else gives 0 to 0, a sure failure. No luck is left in the roll.
        talent.chance = new FloatPBI(seedOffset == 0 ? 100f : 0f, seedOffset == 0 ? 100f : 0f);
        NPC enemy = rig.Creature("Enemy", new Vector3(2f, 0f, 0f));
        if (isStunned)
        {
            // No time passes between this and the attack, so the 5 seconds cannot run out first.
            rig.Player.StunController!.Stun(enemy.DamageTaker!, true, 5f);
        }

        talent.OnAttackStarted(rig.Player.DamageDealer!, enemy.DamageTaker, true, Hit(enemy.DamageTaker!, isCritical));
        talent.OnHit(rig.Player.DamageDealer, Hit(enemy.DamageTaker!, isCritical));

        Assert.Equal(expected, enemy.DamageTaker!.CurLifeState != DamageTaker.LifeState.Alive);
    }
}
