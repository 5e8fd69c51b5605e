/*
 * Checks which visual effects the manager plays for hits, stuns, gems, companions and actor
 * states, and when it stops them. Manager() gives each effect slot a differently named effect from
 * the log, so a recorded name tells which slot was used. Tests then drive the real combat, stun,
 * resource and spawner code, step the host and read the log's names, targets and senders. The
 * fight rig supplies the player, called the wolf here, and Creature() adds the other actors.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.EventEffects;

public sealed class VFXManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly EffectLog log = new();
    private readonly FightRig rig;

    public VFXManagerTests()
    {
        // Seeding before the rig is built makes the random draws from GameRandom repeat from run
        // to run, including those made while the rig is being set up.
        GameRandom.Seed(77);
        rig = new FightRig();
    }

    /// <summary>
    /// Wolf selects the rig's player as the dealer; Creature selects the one creature the test
    /// spawns.
    /// </summary>
    public enum Attacker
    {
        Creature,
        Wolf,
    }

    public enum Victim
    {
        Wolf,
        Enemy,
        Ally,
    }

    private VFXTarget Wolf => rig.Player.VfxTarget!;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The columns are attacker, victim, critical, stealth, the slot to clear and the expected
    /// effect. A critical creature blow on the wolf shows CreatureCrit, but with that slot cleared
    /// it shows OtherHit, the same as a plain blow. A stealth flag changes nothing on a plain hit,
    /// yet together with a critical it leaves no effect at all.
    /// </summary>
    [Theory]
    [InlineData(Attacker.Creature, Victim.Wolf, false, false, "", "OtherHit")]
    [InlineData(Attacker.Creature, Victim.Wolf, true, false, "", "CreatureCrit")]
    [InlineData(Attacker.Creature, Victim.Wolf, true, false, "CreatureCrit", "OtherHit")]
    [InlineData(Attacker.Wolf, Victim.Enemy, false, false, "", "CreatureHit")]
    [InlineData(Attacker.Wolf, Victim.Enemy, false, true, "", "CreatureHit")]
    [InlineData(Attacker.Wolf, Victim.Enemy, true, true, "", null)]
    [InlineData(Attacker.Wolf, Victim.Enemy, true, false, "", "OtherCrit")]
    [InlineData(Attacker.Wolf, Victim.Enemy, false, false, "CreatureHit", "OtherHit")]
    [InlineData(Attacker.Wolf, Victim.Ally, false, false, "", "OtherHit")]
    public void ALandedBlowShowsOneEffectChosenByWhoHitsWhomAndHow(Attacker attacker, Victim victim, bool isCritical, bool isStealth, string emptied, string? expected)
    {
        VFXManager manager = Manager();
        Empty(manager, emptied);
        // One creature serves every row, as either the attacker or the victim, and it is an enemy
        // unless the row needs an ally to be hit.
        NPC creature = Creature("Boar", isEnemy: victim != Victim.Ally);
        host.Step();

        DamageDealer dealer = attacker == Attacker.Wolf ? rig.Dealer : creature.DamageDealer!;
        DamageTaker taker = victim == Victim.Wolf ? rig.Taker : creature.DamageTaker!;
        // The handler overwrites the critical flag and the damage while the blow is being worked
        // out, so the row decides the outcome. The stealth flag is or-ed in, which keeps Physical
        // set as well.
        dealer.Hitting += (_, e) =>
        {
            e.isCritical = isCritical;
            e.damage = 1f;
            if (isStealth)
            {
                e.damageTypes |= DamageTaker.DamageTypes.StealthCrit;
            }
        };
        dealer.Attack(taker, DamageTaker.DamageTypes.Physical);
        host.StepSeconds(1.5f);

        VFXTarget hitTarget = victim == Victim.Wolf ? Wolf : creature.VfxTarget!;
        VFXTarget from = attacker == Attacker.Wolf ? Wolf : creature.VfxTarget!;
        if (expected == null)
        {
            Assert.Empty(log.Plays);
            return;
        }

        // Assert.Single also fails on a second effect, so a blow that showed both a hit and a
        // critical effect would be caught here.
        EffectLog.Entry play = Assert.Single(log.Plays);
        Assert.Equal(expected, play.Name);
        Assert.Same(hitTarget, play.Target);
        Assert.Same(from, play.Sender);
    }

    [Fact]
    public void AShownBlowOfASkirmishShowsTheHitEffect()
    {
        Manager();
        NPC ally = Creature("Deer", isEnemy: false);
        NPC enemy = Creature("Boar", isEnemy: true);
        host.Step();

        ally.DamageDealer!.FakeAttack(enemy.DamageTaker, DamageTaker.DamageTypes.Physical);
        host.StepSeconds(1.5f);

        EffectLog.Entry play = Assert.Single(log.Plays);
        Assert.Equal("CreatureHit", play.Name);
        Assert.Same(enemy.VfxTarget, play.Target);
        // FakeAttack shows the blow without dealing it: the effect plays on the enemy while its
        // health stays at 100.
        Assert.Equal(100f, enemy.DamageTaker!.CurHealth);
    }

    [Fact]
    public void ASecondStunReplacesTheFirstStunEffectAndTheStunsEndStopsIt()
    {
        VFXManager manager = Manager();
        NPC creature = Creature("Boar", isEnemy: true);
        host.Step();

        rig.Player.StunController!.Stun(creature.DamageTaker!, false, 3f);
        VFXEffect first = log.Plays[^1].Effect;
        rig.Player.StunController.Stun(creature.DamageTaker!, false, 4f);
        VFXEffect second = log.Plays[^1].Effect;
        // The pool count and the playing flag are read before the wolf is stunned, since that stun
        // takes another effect out, and before time runs, since the stun's end stops this one.
        int outOfThePool = VFXSpawner.Pool.SpawnedCount;
        bool secondPlays = second.IsPlaying;
        creature.StunController!.Stun(rig.Taker, true, 1f);
        // 4.5 seconds outlast the longest stun, the second one of 4 seconds, so all stun effects
        // should be over.
        host.StepSeconds(4.5f);

        Assert.Equal(new[] { "CreatureStun", "CreatureStun" }, log.On(creature.VfxTarget!));
        Assert.Equal(new[] { "MiniStun" }, log.On(Wolf));
        // The first effect went back to the pool when the second stun began and was handed out
        // again at once, so both variables hold the same object and only one is out.
        Assert.Same(first, second);
        Assert.Equal(1, outOfThePool);
        Assert.True(secondPlays);
        Assert.False(second.IsPlaying);
        Assert.Equal(0, manager.StunEffectCount);
    }

    [Fact]
    public void AStunEffectThatEndedByItselfIsForgottenSoItsReuseIsNotStoppedByTheOldStunsEnd()
    {
        VFXManager manager = Manager();
        // A one-shot replaces the lasting stun effect, so it finishes by itself while the 5 second
        // stun is still running.
        manager.creatureStunEffect = log.OneShot("BriefStun");
        NPC first = Creature("Boar", isEnemy: true);
        NPC second = Creature("Wolfhound", isEnemy: true, x: 3f);
        host.Step();

        rig.Player.StunController!.Stun(first.DamageTaker!, false, 5f);
        VFXEffect burst = log.Plays[^1].Effect;
        host.StepSeconds(1f);
        int recordedAfterItEnded = manager.StunEffectCount;
        rig.Player.StunController.Stun(second.DamageTaker!, false, 5f);
        VFXEffect reused = log.Plays[^1].Effect;
        // This ends the older stun. Were its effect still recorded, ending it would stop the
        // pooled object that now plays on the second creature.
        first.StunController!.RemoveStun();

        Assert.Same(burst, reused);
        Assert.Equal(0, recordedAfterItEnded);
        Assert.True(reused.IsPlaying);
        Assert.Same(second.VfxTarget, reused.Target);
    }

    [Theory]
    [InlineData(ResourceType.Gem, ResourceOrigin.Quest, 5)]
    [InlineData(ResourceType.Gem, ResourceOrigin.Cheat, 0)]
    [InlineData(ResourceType.Key, ResourceOrigin.Quest, 0)]
    public void GemsGainedShowOneEffectEachTenthOfASecondOnTheWolfButNotForCheats(ResourceType type, ResourceOrigin origin, int expected)
    {
        Manager();
        ResourceManager wallet = CombatRig.Manager<ResourceManager>();
        host.Step();

        wallet.AddResource(type, 5, origin);
        // Five gems give plays at about 0, 0.1, 0.2, 0.3 and 0.4 seconds. That makes 1 right after
        // the call, 4 after 0.3 seconds and 5 after 0.42.
        int now = log.Plays.Count;
        host.StepSeconds(0.3f);
        int afterThree = log.Plays.Count;
        host.StepSeconds(0.12f);
        int afterFour = log.Plays.Count;
        // The extra second gives any surplus effect time to appear before the total is compared.
        host.StepSeconds(1f);

        Assert.Equal(expected, log.On(Wolf).Count);
        Assert.Equal(expected, log.Plays.Count);
        if (expected > 0)
        {
            Assert.Equal((1, 4, 5), (now, afterThree, afterFour));
        }
    }

    [Fact]
    public void ACreaturesLifetimeEffectPlaysFromSpawnUntilItStartsDying()
    {
        Manager();
        // The creature is left out of the spawner so that its lifetime effect can be attached
        // first; AddSpawned then starts an effect that is already there.
        NPC creature = Creature("Boar", isEnemy: true, spawn: false);
        VFXEffect lifetime = VFXCatalogueLike(creature, VFXManager.lifetimeVfxTag);
        EnemySpawner.Instance!.AddSpawned(creature);
        bool playsOnSpawn = lifetime.IsPlaying;
        host.Step();

        creature.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 1000f, rig.Dealer);
        host.Step();

        Assert.True(playsOnSpawn);
        Assert.False(lifetime.IsPlaying);
        Assert.NotEqual(DamageTaker.LifeState.Alive, creature.DamageTaker.CurLifeState);
    }

    [Fact]
    public void TheWolfShowsItsSurrenderWhileInjured()
    {
        Manager();
        VFXEffect surrender = VFXCatalogueLike(Wolf, VFXManager.surrenderVfxTag);
        host.Step();

        rig.Taker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, rig.Taker.MaxHealth * 2f, null);
        host.Step();
        // Both states are captured before healing, because the heal on the next line ends the
        // injury and with it the effect.
        bool playsWhileInjured = surrender.IsPlaying && rig.Taker.IsInjured;
        rig.Taker.Heal(rig.Taker.MaxHealth);
        host.Step();

        Assert.True(playsWhileInjured);
        Assert.False(surrender.IsPlaying);
    }

    [Fact]
    public void ACompanionJoinShowsOnItsFirstLivingMemberAndNothingForASquadWithoutOne()
    {
        Manager();
        var squad = new Squad();
        NPC fallen = Creature("Deer", isEnemy: false, squad: squad);
        NPC standing = Creature("Doe", isEnemy: false, squad: squad, x: 3f);
        host.Step();
        // The first member of the squad is killed, so the join effect has to pass over it and land
        // on the second.
        fallen.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 1000f, null);

        AllySpawner.Instance!.AddCompanion(squad, new Howlwood.Game.Quorvin.Timer(30f));
        // A squad without members adds no play, which is why the log below may hold just the one
        // entry.
        AllySpawner.Instance.AddCompanion(new Squad(), new Howlwood.Game.Quorvin.Timer(30f));

        EffectLog.Entry play = Assert.Single(log.Plays);
        Assert.Equal("CompanionJoin", play.Name);
        Assert.Same(standing.VfxTarget, play.Target);
    }

    [Fact]
    public void AManagerMadeAfterTheActorsStillSeesTheirHitsAndStopsListeningWhenDestroyed()
    {
        NPC creature = Creature("Boar", isEnemy: true);
        host.Step();
        VFXManager manager = Manager();

        rig.Player.StunController!.Stun(creature.DamageTaker!, false, 1f);
        GameObject.Destroy(manager.GameObject);
        host.Step();
        rig.Player.StunController.Stun(creature.DamageTaker!, false, 3f);

        // Two stuns but one entry: the first shows that the late manager hears an actor made
        // before it, and the second that the destroyed manager no longer does.
        Assert.Equal(new[] { "CreatureStun" }, log.On(creature.VfxTarget!));
    }

    /// <summary>A static effect under the tag, on the actor.</summary>
    private VFXEffect VFXCatalogueLike(NPC creature, string tag) => VFXCatalogueLike(creature.VfxTarget!, tag);

    /// <summary>
    /// Copies a lasting effect under the target and marks it with both the suffixed name and a
    /// VFXTag, so it belongs to the actor instead of being spawned for an event.
    /// </summary>
    private VFXEffect VFXCatalogueLike(VFXTarget target, string tag)
    {
        GameObject effect = log.Lasting(tag).Instantiate(target.Transform);
        effect.Name = tag + VFXTarget.StaticEffectSuffix;
        effect.AddComponent<VFXTag>().tag = tag;
        return effect.GetComponent<VFXEffect>()!;
    }

    private VFXManager Manager()
    {
        var go = new GameObject(nameof(VFXManager));
        VFXManager manager = go.AddComponent<VFXManager>();
        manager.creatureHitEffect = log.OneShot("CreatureHit");
        manager.otherHitEffect = log.OneShot("OtherHit");
        manager.creatureCriticalEffect = log.OneShot("CreatureCrit");
        manager.otherCriticalEffect = log.OneShot("OtherCrit");
        manager.creatureStunEffect = log.Lasting("CreatureStun");
        manager.otherStunEffect = log.Lasting("OtherStun");
        manager.miniStunEffect = log.Lasting("MiniStun");
        manager.gemCollectEffect = log.OneShot("Gem");
        manager.companionJoinEffect = log.OneShot("CompanionJoin");
        // Init runs by hand once the slots are filled; tests that need a different effect change
        // the slot afterwards.
        manager.Init();
        return manager;
    }

    /// <summary>
    /// Clears one hit slot to test the fallback; a name without a case leaves the manager as it
    /// was.
    /// </summary>
    private static void Empty(VFXManager manager, string emptied)
    {
        switch (emptied)
        {
            case "CreatureCrit":
                manager.creatureCriticalEffect = null;
                break;
            case "CreatureHit":
                manager.creatureHitEffect = null;
                break;
        }
    }

    /// <summary>
    /// Adds a VFXTarget to a rig creature so that effects have something to play on. With spawn
    /// false it is taken out of EnemySpawner again, and the test can add it when ready.
    /// </summary>
    private NPC Creature(string name, bool isEnemy, float x = 1.5f, Squad? squad = null, bool spawn = true)
    {
        NPC npc = rig.Creature(name, squad ?? new Squad(), new Vector3(x, 0f, 1f));
        npc.IsEnemy = isEnemy;
        npc.GameObject.AddComponent<VFXTarget>();
        if (!spawn)
        {
            EnemySpawner.Instance!.RemoveSpawned(npc);
        }

        return npc;
    }
}
