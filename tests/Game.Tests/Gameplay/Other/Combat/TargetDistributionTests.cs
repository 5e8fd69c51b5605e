/*
 * Checks how TargetDistributionSystem decides who fights whom. Each fighter is represented by an
 * Aggressor that holds its target, its aggro towards others, its own weight and the weight of
 * those attacking it (weightTaken). The tests create the fighters first and the system after them,
 * then set targets directly or call StartCombat, and look the results up through the Aggressor
 * helpers. Positions matter, because distance settles several of the choices.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Combat;

public class TargetDistributionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Kept in a field because the opponent mode is set on it before combat starts.
    /// </summary>
    private readonly NPCManager npcManager;
    private readonly Squad enemies = new();
    /// <summary>
    /// Set by each test, and needed by StartCombat and Hit, which use it without a null check.
    /// </summary>
    private Player? player;

    public TargetDistributionTests()
    {
        GameRandom.Seed(2024);
        // The managers and spawners are in place before any test adds a fighter or the system
        // itself.
        CombatRig.Manager<PlayerManager>();
        npcManager = CombatRig.Manager<NPCManager>();
        CombatRig.Manager<AllyManager>();
        CombatRig.Singleton<EnemySpawner>();
        CombatRig.Singleton<FamilySpawner>();
        CombatRig.Singleton<AllySpawner>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Usable only after a test has created the system. In expressions within this class, System
    /// means this property and not the namespace.
    /// </summary>
    private TargetDistributionSystem System => TargetDistributionSystem.Instance!;

    [Fact]
    public void CombatWithABossStartsWithTheBossOnThePlayer()
    {
        player = CombatRig.Player(Vector3.Zero);
        NPC boss = CombatRig.Creature("Boss", enemies, new Vector3(6f, 0f, 0f), rank: EnemyRank.Boss);
        CombatRig.Singleton<TargetDistributionSystem>();

        StartCombat();

        TargetDistributionSystem.Aggressor bossAggressor = Aggressor(boss);
        TargetDistributionSystem.Aggressor playerAggressor = System.PlayerAggressor!;
        Assert.Same(playerAggressor, bossAggressor.target);
        // Aggro is directional: this is what the boss holds against the player. The boss is the
        // only attacker, so the load of 3 on the player comes from it alone.
        Assert.Equal(7f, bossAggressor.Aggro[playerAggressor]);
        Assert.Equal(3f, playerAggressor.weightTaken);
        Assert.True(System.CurCombatState);
    }

    /// <summary>
    /// Near stands at 3 with might 10 and Far at 6 with might 20, so distance and might point to
    /// different enemies and the row shows which one the mode follows.
    /// </summary>
    [Theory]
    [InlineData(TargetDistributionSystem.PlayerOpponent.AttackPriority, "Near")]
    [InlineData(TargetDistributionSystem.PlayerOpponent.Closest, "Near")]
    [InlineData(TargetDistributionSystem.PlayerOpponent.Strongest, "Far")]
    public void PlayerOpponentIsChosenByTheMode(TargetDistributionSystem.PlayerOpponent mode, string expected)
    {
        npcManager.playerOpponent = mode;
        player = CombatRig.Player(Vector3.Zero);
        NPC far = CombatRig.Creature("Far", enemies, new Vector3(6f, 0f, 0f));
        NPC near = CombatRig.Creature("Near", enemies, new Vector3(3f, 0f, 0f));
        far.Might = 20f;
        near.Might = 10f;

        // A free spouse draws the enemy that was not chosen.
        FamilyMember spouse = CombatRig.Member("Spouse", CombatRig.Scheme(FamilyMemberScheme.Id.Spouse), new Vector3(0f, 0f, -5f));
        CombatRig.Singleton<TargetDistributionSystem>();

        StartCombat();

        // Exactly one enemy may be on the player; two attackers would fail here even if the
        // expected one were among them.
        DamageDealer opponent = Assert.Single(PlayerAttackers());
        Assert.Equal(expected, opponent.Name);
    }

    /// <summary>
    /// With no might set, no enemy counts as strongest and the lookup gives null. Giving the wolf a
    /// might of 5 is enough for it to be found. The combat flags are set without stepping the host,
    /// so the lookup is tested on its own.
    /// </summary>
    [Fact]
    public void StrongestModeWithoutMightAssignsNoOpponentAtTheStart()
    {
        npcManager.playerOpponent = TargetDistributionSystem.PlayerOpponent.Strongest;
        player = CombatRig.Player(Vector3.Zero);
        NPC wolf = CombatRig.Creature("Wolf", enemies, new Vector3(3f, 0f, 0f));
        CombatRig.Singleton<TargetDistributionSystem>();
        CombatRig.SetInCombat(enemies, true);
        player.DamageDealer!.UpdateInCombatState();

        Assert.Null(System.GetStrongestEnemy());
        wolf.Might = 5f;
        Assert.Same(wolf, System.GetStrongestEnemy());
    }

    [Fact]
    public void SettingAnIdleFighterOnAnotherPairsThemBothWays()
    {
        player = CombatRig.Player(Vector3.Zero);
        NPC wolf = CombatRig.Creature("Wolf", enemies, new Vector3(3f, 0f, 0f));
        FamilyMember spouse = CombatRig.Member("Spouse", CombatRig.Scheme(FamilyMemberScheme.Id.Spouse), new Vector3(-3f, 0f, 0f));
        CombatRig.Singleton<TargetDistributionSystem>();
        TargetDistributionSystem.Aggressor a = Aggressor(wolf);
        TargetDistributionSystem.Aggressor s = Aggressor(spouse);

        // Only one direction is requested. The spouse has no target yet, so it is turned on the
        // wolf as well, with aggro 2 each way and each side's weight counted as load on the other.
        System.SetTarget(a, s);

        Assert.Same(s, a.target);
        Assert.Same(a, s.target);
        Assert.Equal(2f, a.Aggro[s]);
        Assert.Equal(2f, s.Aggro[a]);
        Assert.Equal(a.weight, s.weightTaken);
        Assert.Equal(s.weight, a.weightTaken);

        // Changing target must move the load: the wolf's weight leaves the spouse and is added to
        // the player. Unlike the spouse, the player is not given a target in return.
        System.SetTarget(a, System.PlayerAggressor);
        Assert.Equal(0f, s.weightTaken);
        Assert.Equal(1f, System.PlayerAggressor!.weightTaken);
        Assert.Null(System.PlayerAggressor.target);

        // Clearing the target takes the weight off the player again, so loads do not build up over
        // repeated changes.
        System.SetTarget(a, null);
        Assert.Null(a.target);
        Assert.Equal(0f, System.PlayerAggressor.weightTaken);
    }

    /// <summary>
    /// Third stands 2 away from the player and 8 from the spouse. The player already has two
    /// attackers, so the free spouse wins despite the distance and is paired back with Third.
    /// </summary>
    [Fact]
    public void EnemyWithoutAggroTakesAFreeTargetBeforeANearerLoadedOne()
    {
        player = CombatRig.Player(Vector3.Zero);
        NPC first = CombatRig.Creature("First", enemies, new Vector3(2f, 0f, 0f));
        NPC second = CombatRig.Creature("Second", enemies, new Vector3(-2f, 0f, 0f));
        NPC third = CombatRig.Creature("Third", enemies, new Vector3(0f, 0f, 2f));
        FamilyMember spouse = CombatRig.Member("Spouse", CombatRig.Scheme(FamilyMemberScheme.Id.Spouse), new Vector3(0f, 0f, -6f));
        CombatRig.Singleton<TargetDistributionSystem>();
        System.SetTarget(Aggressor(first), System.PlayerAggressor);
        System.SetTarget(Aggressor(second), System.PlayerAggressor);

        StartCombat();

        Assert.Same(Aggressor(spouse), Aggressor(third).target);
        Assert.Same(Aggressor(third), Aggressor(spouse).target);
    }

    /// <summary>
    /// With the loads equal, distance decides. At z = 1 Third is 1 from the player and 7 from the
    /// spouse; at z = -5 it is 5 from the player and 1 from the spouse.
    /// </summary>
    [Theory]
    [InlineData(1f, "Player")]
    [InlineData(-5f, "Spouse")]
    public void EqualLoadsGoToTheNearerTarget(float thirdZ, string expected)
    {
        player = CombatRig.Player(Vector3.Zero);
        NPC first = CombatRig.Creature("First", enemies, new Vector3(2f, 0f, 0f));
        NPC second = CombatRig.Creature("Second", enemies, new Vector3(-2f, 0f, 0f));
        NPC fourth = CombatRig.Creature("Fourth", enemies, new Vector3(3f, 0f, -6f));
        NPC third = CombatRig.Creature("Third", enemies, new Vector3(0f, 0f, thirdZ));
        FamilyMember spouse = CombatRig.Member("Spouse", CombatRig.Scheme(FamilyMemberScheme.Id.Spouse), new Vector3(0f, 0f, -6f));
        CombatRig.Singleton<TargetDistributionSystem>();
        System.SetTarget(Aggressor(first), System.PlayerAggressor);
        System.SetTarget(Aggressor(second), System.PlayerAggressor);
        System.SetTarget(Aggressor(fourth), Aggressor(spouse));
        // These two calls repeat the start of StartCombat without its step, so the free targets
        // can be read before Third has been given one.
        CombatRig.SetInCombat(enemies, true);
        player.DamageDealer!.UpdateInCombatState();

        // Player 2 - 2 and spouse 1 - 1: nobody is free and both loads are 0.
        List<TargetDistributionSystem.Aggressor> free = System.GetFreeTargets(Aggressor(third));
        Assert.Equal(2, free.Count);

        StartCombat();

        Assert.Equal(expected, Aggressor(third).target!.damageDealer.Name);
    }

    [Fact]
    public void CombatEndClearsAllAggroTargetsAndLoads()
    {
        player = CombatRig.Player(Vector3.Zero);
        NPC first = CombatRig.Creature("First", enemies, new Vector3(2f, 0f, 0f));
        CombatRig.Creature("Second", enemies, new Vector3(-2f, 0f, 0f));
        FamilyMember spouse = CombatRig.Member("Spouse", CombatRig.Scheme(FamilyMemberScheme.Id.Spouse), new Vector3(0f, 0f, -4f));
        CombatRig.Singleton<TargetDistributionSystem>();
        StartCombat();
        host.Step();
        // Guards the test: without a target assigned beforehand, the cleared state below would
        // prove nothing.
        Assert.Contains(System.Aggressors, a => a.HasTarget);
        // A blow from the player adds aggro outside the pairing, so the clean-up has that to
        // remove too.
        first.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 1f, player.DamageDealer);

        CombatRig.SetInCombat(enemies, false);
        host.Step();

        Assert.False(System.CurCombatState);
        Assert.All(System.Aggressors, a =>
        {
            Assert.Null(a.target);
            Assert.Equal(0, a.Aggro.Count);
            Assert.Equal(0f, a.weightTaken);
        });
    }

    /// <summary>
    /// Two blows on the wolf give 2. The boss reaches 3 after two blows, the second struck while
    /// the player is stunned; only the sum is checked, not what each blow added.
    /// </summary>
    [Fact]
    public void PlayerBlowsAddAggroByTheVictimsRank()
    {
        player = CombatRig.Player(Vector3.Zero);
        NPC wolf = CombatRig.Creature("Wolf", enemies, new Vector3(2f, 0f, 0f));
        NPC boss = CombatRig.Creature("Boss", enemies, new Vector3(4f, 0f, 0f), rank: EnemyRank.Boss);
        CombatRig.Singleton<TargetDistributionSystem>();

        Hit(wolf);
        Hit(wolf);
        Hit(boss);
        // The player's own controller is passed as the source, so no further fighter has to join
        // the scene.
        player.StunController!.ReceiveStun(player.StunController, false, 3f);
        Hit(boss);

        TargetDistributionSystem.Aggressor p = System.PlayerAggressor!;
        Assert.Equal(2f, Aggressor(wolf).Aggro[p]);
        Assert.Equal(3f, Aggressor(boss).Aggro[p]);
    }

    /// <summary>
    /// Deals 1 damage with the player as the dealer, which is what lets the aggro be credited to
    /// the player. The damage is small so that repeated hits do not kill the victim.
    /// </summary>
    private void Hit(NPC npc)
        => npc.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 1f, player!.DamageDealer);

    /// <summary>
    /// Order matters: the squad's flag is set first, the player then refreshes its own combat state
    /// from the new situation, and the step lets the system react to both. Callers must have set
    /// player and created the system.
    /// </summary>
    private void StartCombat()
    {
        CombatRig.SetInCombat(enemies, true);
        player!.DamageDealer!.UpdateInCombatState();
        host.Step();
    }

    private List<DamageDealer> PlayerAttackers()
    {
        var attackers = new List<DamageDealer>();
        // The system fills the list it is handed, so a fresh one is passed for each call.
        System.GetPlayerAttackers(attackers);
        return attackers;
    }

    /// <summary>
    /// Looks the creature up by its damage dealer. A fighter unknown to the system fails the test
    /// here, instead of causing a null error later on.
    /// </summary>
    private TargetDistributionSystem.Aggressor Aggressor(NPC npc)
    {
        Assert.True(System.TryGetAggressor(npc.DamageDealer!, out TargetDistributionSystem.Aggressor? aggressor));
        return aggressor!;
    }

    private TargetDistributionSystem.Aggressor Aggressor(FamilyMember member)
    {
        Assert.True(System.TryGetAggressor(member.DamageDealer!, out TargetDistributionSystem.Aggressor? aggressor));
        return aggressor!;
    }
}
