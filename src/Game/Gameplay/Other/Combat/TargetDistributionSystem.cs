/*
 * Keeps a register of fighters and turns spawns, blows, injuries and deaths into aggro, which
 * DistributeTargets then reads. Initialisation registers whoever is already present and then hands
 * the spawner handlers to Subscribe for later arrivals. AddAggressor enters a fighter in several
 * collections and hooks its taker's events, and RemoveAggressor undoes both, so the collections
 * must always change together. A blow runs from the taker's event through OnDamageTaken to
 * AddAggro and waits for the next pass to take effect. A death or a family member's injury instead
 * strips the aggro toward the victim and runs a pass at once.
 */
using System.Numerics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Decides who fights whom. Every fighter (the player, spawned creatures and family members) is an
/// <see cref="Aggressor"/> with a weight, the weight of those attacking it, a target and a table of
/// aggro. Blows raise aggro, death and injury remove it, and every frame of a combat the pass gives
/// each fighter a target: the most hated one, else the nearest of the least-loaded opponents.
/// </summary>
public partial class TargetDistributionSystem : Singleton<TargetDistributionSystem>
{
    private readonly EventHandler<DamageTaker.DamageTakenEventArgs> onDamageTaken;
    private readonly DamageTaker.ChangeLifeStateHandler onChangeLifeState;
    private readonly DamageTaker.EventHandler onCompanionInjured;
    private readonly DamageTaker.EventHandler onPlayerInjured;

    // Handlers made once: a method group converted at each subscription allocates a delegate.
    public TargetDistributionSystem()
    {
        onDamageTaken = OnDamageTaken;
        onChangeLifeState = OnChangeLifeState;
        onCompanionInjured = OnCompanionInjured;
        onPlayerInjured = OnPlayerInjured;
    }

    /// <summary>The cap of every aggro value; a value at the cap marks a fighter held by a distraction.</summary>
    public const float maxAggro = 10_000_000f;

    private const float WaterSampleDistanceForFamily = 0.1f;
    private const float WaterSampleDistanceForPlayer = 2f;

    /// <summary>
    /// The weights are read when a fighter registers, so a changed value reaches only later
    /// registrations.
    /// </summary>
    public float playerWeight = 2f;
    public float spouseWeight = 1f;
    public float childWeight = 1f;
    public float simpleWeight = 1f;
    public float miniBossWeight = 2f;
    public float bossWeight = 3f;

    /// <summary>Aggro given in both directions when one fighter is set on another.</summary>
    public int motive = 2;

    /// <summary>Aggro toward the player a boss gets when a combat starts.</summary>
    public int bossStartAggro = 5;

    /// <summary>
    /// Aggro a victim gains per blow from the player, where a blow from anyone else gives 1. At 3,
    /// one player blow counts with a boss as much as three blows from a companion.
    /// </summary>
    public float playerToSimpleAggroMult = 1f;
    public float playerToMiniBossAggroMult = 3f;
    public float playerToBossAggroMult = 3f;

    /// <summary>A boss gains no aggro from blows while the player is stunned.</summary>
    public bool pauseBossAggroInPlayerStun = true;

    /// <summary>In a boss fight the boss itself becomes the player's opponent.</summary>
    public bool convoyAvoidPlayer = true;

    private readonly List<Aggressor> aggressors = new();
    private readonly List<Aggressor> enemyAggressors = new();
    private readonly HashSet<DamageDealer> damageDealers = new();
    /// <summary>
    /// Both lookups are needed because a damage event names the victim by its taker and the
    /// attacker by its dealer.
    /// </summary>
    private readonly Dictionary<DamageDealer, Aggressor> damageDealerToAggressor = new();
    private readonly Dictionary<DamageTaker, Aggressor> damageTakerToAggressor = new();
    private readonly Dictionary<DamageDealer, bool> damageDealerToCombatState = new();

    /// <summary>
    /// A squad has an entry only if it joined while an enemy squad was fighting, and loses it on
    /// leaving.
    /// </summary>
    private readonly Dictionary<Squad, int> companionSquadToDistractedCount = new();
    private readonly List<Aggressor> potentialNewcomers = new();

    // A pooled creature comes back with the same dealer and taker: its aggressor, cleared when it left, serves again.
    private readonly Dictionary<DamageDealer, Aggressor> retiredCreatures = new();
    private readonly List<Aggressor> potentialOpponents = new();
    private readonly List<Aggressor> freeTargets = new();
    private readonly List<TargetLoad> potentialTargetDiffs = new();
    private readonly List<Aggressor> distractTargets = new();
    private readonly List<Aggressor> tempAggressors = new();
    private readonly List<NPC> tempNPCs = new();

    /// <summary>
    /// Null until the player is registered and again after RemoveAggressor drops it;
    /// OnPlayerSpawned relies on this to tell whether there is anything to do.
    /// </summary>
    private Aggressor? playerAggressor;
    private bool prevCombatState;

    // Within one pass nothing the eligibility rules read changes, so they are evaluated once per
    // fighter at its start rather than once per pair.
    private bool isInPass;
    private float passRadiusSqr;
    private Vector3 passPlayerPosition;

    public enum PlayerOpponent
    {
        Strongest = 0,
        Closest = 1,
        Random = 2,
        AttackPriority = 3,
    }

    /// <summary>All fighters in registration order.</summary>
    public IReadOnlyList<Aggressor> Aggressors => aggressors;

    /// <summary>The fighters that were enemies when registered.</summary>
    public IReadOnlyList<Aggressor> EnemyAggressors => enemyAggressors;

    public IReadOnlyCollection<DamageDealer> DamageDealers => damageDealers;

    public Aggressor? PlayerAggressor => playerAggressor;

    /// <summary>Fighters recorded at the combat start that were not yet eligible as targets.</summary>
    public IReadOnlyList<Aggressor> PotentialNewcomers => potentialNewcomers;

    /// <summary>Per companion squad, its distraction count for the present combat.</summary>
    public IReadOnlyDictionary<Squad, int> CompanionSquadToDistractedCount => companionSquadToDistractedCount;

    /// <summary>A combat is on: an enemy squad fights, and so does the living player or an uninjured friend.</summary>
    public bool CurCombatState => IsAnyEnemySquadInCombat() && (IsAnyUninjuredFriendlyNpcInCombat() || IsPlayerInCombat());

    public bool IsDistributionActive => CurCombatState;

    // Lifecycle.

    protected override void Update() => DistributeTargets();

    /// <summary>
    /// Picks up fighters that spawned before the handlers were in place, since their spawn events
    /// will not come again. The order of family, creatures, player also becomes their order in the
    /// aggressor list.
    /// </summary>
    protected override void OnSingletonInitialize()
    {
        if (FamilySpawner.Exists && FamilySpawner.Instance != null)
        {
            List<FamilyMember> family = FamilySpawner.Instance.SpawnedFamily;
            for (int i = 0; i < family.Count; i++)
            {
                OnFamilyMemberSpawned(family[i]);
            }
        }

        if (EnemySpawner.Exists && EnemySpawner.Instance != null)
        {
            foreach (NPC npc in EnemySpawner.Instance.SpawnedNPCs)
            {
                OnNpcSpawned(npc);
            }
        }

        if (PlayerSpawner.IsPlayerSpawned)
        {
            OnPlayerSpawned();
        }

        // A fighter met both above and through an event is still entered once: AddAggressor
        // refuses a known dealer or taker.
        Subscribe(AddHandlers, RemoveHandlers);
    }

    protected override void OnSingletonDestroy()
    {
    }

    // Registration.

    public Aggressor? AddAggressor(DamageDealer? dealer, DamageTaker? taker, float weight)
    {
        // Null tells the caller that nothing was registered. Letting a known taker through would
        // attach the handlers to it a second time, and each blow would then raise aggro twice.
        if (dealer == null || taker == null || damageDealers.Contains(dealer) || damageTakerToAggressor.ContainsKey(taker))
        {
            return null;
        }

        // The retired entry is taken out even when it turns out not to fit. Reuse needs the same
        // taker and exactly the same weight: a creature retired at weight 1 that returns as a boss
        // at weight 3 gets a new aggressor.
        Aggressor aggressor = retiredCreatures.Remove(dealer, out Aggressor? retired) && retired.damageTaker == taker && retired.weight.Equals(weight)
            ? retired
            : new Aggressor(dealer, taker, weight);
        aggressors.Add(aggressor);
        if (aggressor.IsEnemy)
        {
            enemyAggressors.Add(aggressor);
        }

        damageDealers.Add(dealer);
        damageDealerToAggressor[dealer] = aggressor;
        damageTakerToAggressor[taker] = aggressor;
        damageDealerToCombatState[dealer] = dealer.IsInCombat;

        taker.DamageTaken += onDamageTaken;
        taker.changeLifeStateEvent += onChangeLifeState;
        // Other creatures get no Injured handler; aggro toward them goes when they start dying,
        // which OnChangeLifeState handles for every fighter.
        if (aggressor.FamilyMember != null)
        {
            taker.Injured += onCompanionInjured;
        }
        else if (aggressor.IsPlayer)
        {
            taker.Injured += onPlayerInjured;
        }

        return aggressor;
    }

    public void RemoveAggressor(Aggressor aggressor)
    {
        // Acts only if this very object is the one registered for its dealer, so a second call, or
        // a call with an outdated aggressor, changes nothing.
        if (!damageDealerToAggressor.TryGetValue(aggressor.damageDealer, out Aggressor? registered) || registered != aggressor)
        {
            return;
        }

        // A creature's aggressor may be handed out again by AddAggressor, so aggro left in it
        // would follow the creature into its next life.
        ClearAggro(aggressor);
        aggressors.Remove(aggressor);
        enemyAggressors.Remove(aggressor);
        potentialNewcomers.Remove(aggressor);
        damageDealers.Remove(aggressor.damageDealer);
        damageDealerToAggressor.Remove(aggressor.damageDealer);
        damageTakerToAggressor.Remove(aggressor.damageTaker);
        damageDealerToCombatState.Remove(aggressor.damageDealer);

        DamageTaker taker = aggressor.damageTaker;
        taker.DamageTaken -= onDamageTaken;
        taker.changeLifeStateEvent -= onChangeLifeState;
        // Both handlers are taken off without asking which one was added, as removing a handler
        // that is not attached does nothing.
        taker.Injured -= onCompanionInjured;
        taker.Injured -= onPlayerInjured;
        if (aggressor == playerAggressor)
        {
            playerAggressor = null;
        }

        // Only a fighter with an Npc is kept for reuse, stored under its dealer until AddAggressor
        // takes it out.
        if (aggressor.Npc != null)
        {
            retiredCreatures[aggressor.damageDealer] = aggressor;
        }
    }

    // Event handlers.

    private void OnPlayerSpawned()
    {
        Player? player = PlayerSpawner.Player;
        // Without the second test, a repeated event for a registered player would overwrite the
        // field with the null that AddAggressor returns for a known dealer.
        if (player == null || playerAggressor != null)
        {
            return;
        }

        playerAggressor = AddAggressor(player.DamageDealer, player.DamageTaker, playerWeight);
    }

    private void OnFamilyMemberSpawned(FamilyMember member)
    {
        FamilySpawner? spawner = FamilySpawner.Exists ? FamilySpawner.Instance : null;
        // The child weight is also the fallback when there is no spawner to say who the spouse is.
        float weight = spawner != null && spawner.SpawnedSpouse == member ? spouseWeight : childWeight;
        AddAggressor(member.DamageDealer, member.DamageTaker, weight);
    }

    private void OnFamilyMemberUnspawned(FamilyMember member)
    {
        if (member.DamageDealer != null && damageDealerToAggressor.TryGetValue(member.DamageDealer, out Aggressor? aggressor))
        {
            RemoveAggressor(aggressor);
        }
    }

    private void OnNpcSpawned(NPC npc)
    {
        // Rank counts only for enemies, so a friendly creature of boss rank still gets the simple
        // weight.
        float weight = simpleWeight;
        if (npc.IsEnemy && npc.Rank == EnemyRank.Boss)
        {
            weight = bossWeight;
        }
        else if (npc.IsEnemy && npc.Rank == EnemyRank.MiniBoss)
        {
            weight = miniBossWeight;
        }

        AddAggressor(npc.DamageDealer, npc.DamageTaker, weight);
    }

    private void OnNpcUnspawned(NPC npc)
    {
        if (npc.DamageDealer != null && damageDealerToAggressor.TryGetValue(npc.DamageDealer, out Aggressor? aggressor))
        {
            RemoveAggressor(aggressor);
        }
    }

    private void OnPriorityTargetChanged(object? sender, PlayerDamageDealer.TargetChangedArgs args) => UpdatePlayerTarget();

    private void OnDamageTaken(object? sender, DamageTaker.DamageTakenEventArgs args)
    {
        // Only an attack between two registered fighters changes aggro; any other damage ends
        // here.
        if (args.damageCause != DamageTaker.DamageCause.AttackedByOther
            || args.damageDealer == null
            || !damageTakerToAggressor.TryGetValue(args.damageTaker, out Aggressor? victim)
            || !damageDealerToAggressor.TryGetValue(args.damageDealer, out Aggressor? producer))
        {
            return;
        }

        // Stands before both ways of gaining aggro, so during the stun a boss ignores blows from
        // companions as well as from the player.
        if (victim.IsBoss && pauseBossAggroInPlayerStun && IsPlayerStunned())
        {
            return;
        }

        Aggressor? player = playerAggressor;
        // A taunt replaces the usual gain. If the victim's highest aggro is 9 and it holds 4
        // toward the player, 9 - 4 + 2 = 7 is added, which makes 11.
        if (player != null && producer == player && IsTaunted(victim, player))
        {
            // The victim now hates the player 2 more than anyone and turns to it at the next pass.
            AddAggro(victim, player, victim.Aggro.MaxValue - victim.Aggro[player] + 2f);
            return;
        }

        // A blow counts by who struck it, not by how much damage it did.
        float delta = 1f;
        if (producer == player)
        {
            delta = victim.IsBoss ? playerToBossAggroMult : victim.IsMiniboss ? playerToMiniBossAggroMult : playerToSimpleAggroMult;
        }

        AddAggro(victim, producer, delta);
    }

    /// <summary>
    /// Tells whether a player's blow should pull the victim off another target. Every condition
    /// must hold, and a victim without a target, or already on the player, cannot be taunted.
    /// </summary>
    private bool IsTaunted(Aggressor victim, Aggressor player)
    {
        Aggressor? victimTarget = victim.target;
        if (victimTarget == null || victimTarget == player || IsPlayerTargeted() || IsDistractedTarget(victim))
        {
            return false;
        }

        Player? playerRoot = PlayerSpawner.Player;
        bool isShieldOn = playerRoot?.SpellController?.Shield?.IsEnabled ?? false;
        float threshold = Manager<NPCManager>.Instance?.PlayerHealthPercToDistract ?? 30f;
        // The player's health must lie strictly above the threshold, so exactly 30 percent fails
        // against the fallback of 30. An active shield waives this test but not the comparison
        // below.
        if (!(player.damageTaker.CurHealthPerc > threshold) && !isShieldOn)
        {
            return false;
        }

        // Compares health points, not percentages: a player at 50 of 100 does not taunt a victim
        // away from a target at 60 of 200.
        return player.damageTaker.CurHealth > victimTarget.damageTaker.CurHealth;
    }

    private static bool IsPlayerStunned()
    {
        // With no player or no stun controller the answer is false, and bosses gain aggro as
        // usual.
        StunController? stun = PlayerSpawner.Player?.StunController;
        return stun != null && (stun.IsStunned || stun.IsMiniStunned);
    }

    private void OnChangeLifeState(DamageTaker taker, DamageTaker.LifeState lifeState)
    {
        // Reacts to the start of dying only. The fighter stays registered here, and its own aggro
        // table is left as it is.
        if (lifeState != DamageTaker.LifeState.Dying || !damageTakerToAggressor.TryGetValue(taker, out Aggressor? dying))
        {
            return;
        }

        // Goes before the pass, so that targets are chosen from tables that no longer hold the
        // dying fighter.
        RemoveAggroToward(dying);
        DistributeTargets();
    }

    private void OnCompanionInjured(DamageTaker taker) => ResetAggroForInjured(taker);

    private void OnPlayerInjured(DamageTaker taker)
    {
    }

    private void ResetAggroForInjured(DamageTaker taker)
    {
        // The taker must report itself injured at this moment; otherwise the event leaves aggro
        // and targets alone.
        if (!taker.IsInjured || !damageTakerToAggressor.TryGetValue(taker, out Aggressor? injured))
        {
            return;
        }

        RemoveAggroToward(injured);
        DistributeTargets();
    }

    /// <summary>
    /// Works in one direction: others forget this fighter, while its own aggro toward them stays.
    /// ClearAggro is the call used when a fighter leaves.
    /// </summary>
    private void RemoveAggroToward(Aggressor aggressor)
    {
        for (int i = 0; i < aggressors.Count; i++)
        {
            aggressors[i].Aggro.Remove(aggressor);
        }
    }

    private void OnCompanionJoined(object? sender, SquadEventArgs args)
    {
        if (IsAnyEnemySquadInCombat())
        {
            // Assigning through the indexer lets a squad that already has an entry start again
            // from 0, where Add would throw.
            companionSquadToDistractedCount[args.squad] = 0;
        }
    }

    private void OnCompanionLeft(object? sender, CompanionLeftEventArgs args)
    {
        Squad squad = args.squad;
        if (squad.AliveMembers.Count > 0)
        {
            NPCDamageTaker? taker = squad.AliveMembers[0].DamageTaker;
            if (taker != null && damageTakerToAggressor.TryGetValue(taker, out Aggressor? aggressor))
            {
                ClearAggro(aggressor);
            }
        }

        // Runs even when the squad has no living member, and does nothing for a squad that joined
        // outside a combat and so has no entry.
        companionSquadToDistractedCount.Remove(squad);
    }

    /// <summary>
    /// Each subscription needs its mirror in RemoveHandlers. These events belong to the types, not
    /// to instances, so a handler left behind would keep this object alive and still being called.
    /// </summary>
    private void AddHandlers()
    {
        PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
        FamilySpawner.spawnEvent += OnFamilyMemberSpawned;
        FamilySpawner.unspawnEvent += OnFamilyMemberUnspawned;
        EnemySpawner.NpcSpawned += OnNpcSpawned;
        EnemySpawner.NpcUnspawned += OnNpcUnspawned;
        PlayerDamageDealer.PriorityTargetChanged += OnPriorityTargetChanged;
        AllySpawner.CompanionJoined += OnCompanionJoined;
        AllySpawner.CompanionLeft += OnCompanionLeft;
    }

    private void RemoveHandlers()
    {
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        FamilySpawner.spawnEvent -= OnFamilyMemberSpawned;
        FamilySpawner.unspawnEvent -= OnFamilyMemberUnspawned;
        EnemySpawner.NpcSpawned -= OnNpcSpawned;
        EnemySpawner.NpcUnspawned -= OnNpcUnspawned;
        PlayerDamageDealer.PriorityTargetChanged -= OnPriorityTargetChanged;
        AllySpawner.CompanionJoined -= OnCompanionJoined;
        AllySpawner.CompanionLeft -= OnCompanionLeft;
    }
}
