using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Decides who fights whom. Every fighter (the player, spawned creatures and family members) is an
/// <see cref="Aggressor"/> with a weight, the weight of those attacking it, a target and a table of
/// aggro. Blows raise aggro, death and injury remove it, and every frame of a combat the pass gives
/// each fighter a target: the most hated one, else the nearest of the least-loaded opponents.
/// </summary>
public class TargetDistributionSystem : Singleton<TargetDistributionSystem>
{
    /// <summary>The cap of every aggro value; a value at the cap marks a fighter held by a distraction.</summary>
    public const float maxAggro = 10_000_000f;

    private const float WaterSampleDistanceForFamily = 0.1f;
    private const float WaterSampleDistanceForPlayer = 2f;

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
    private readonly Dictionary<DamageDealer, Aggressor> damageDealerToAggressor = new();
    private readonly Dictionary<DamageTaker, Aggressor> damageTakerToAggressor = new();
    private readonly Dictionary<DamageDealer, bool> damageDealerToCombatState = new();

    private readonly Dictionary<Squad, int> companionSquadToDistractedCount = new();
    private readonly List<Aggressor> potentialNewcomers = new();
    private readonly List<Aggressor> potentialOpponents = new();
    private readonly List<Aggressor> freeTargets = new();
    private readonly List<TargetLoad> potentialTargetDiffs = new();
    private readonly List<Aggressor> distractTargets = new();
    private readonly List<Aggressor> tempAggressors = new();
    private readonly List<NPC> tempNPCs = new();

    private Aggressor? playerAggressor;
    private bool prevCombatState;
    private bool isSubscribed;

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

    // Queries.

    public DamageTaker? GetTarget(DamageDealer dealer)
    {
        if (!damageDealerToAggressor.TryGetValue(dealer, out Aggressor? aggressor))
        {
            return null;
        }

        if (!damageDealerToCombatState.TryGetValue(dealer, out bool recorded) || recorded != dealer.IsInCombat)
        {
            DistributeTargets();
        }

        return aggressor.target?.damageTaker;
    }

    public bool HasTarget(DamageDealer dealer)
        => damageDealerToAggressor.TryGetValue(dealer, out Aggressor? aggressor) && aggressor.HasTarget;

    public bool TryGetAggressor(DamageDealer dealer, out Aggressor? aggressor) => damageDealerToAggressor.TryGetValue(dealer, out aggressor);

    public bool TryGetAggressor(DamageTaker taker, out Aggressor? aggressor) => damageTakerToAggressor.TryGetValue(taker, out aggressor);

    /// <summary>Fills the list with the dealers of unfriendly fighters that target the player, in registration order.</summary>
    public void GetPlayerAttackers(List<DamageDealer> result)
    {
        result.Clear();
        if (playerAggressor == null)
        {
            return;
        }

        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (!a.IsFriendly && a.target == playerAggressor)
            {
                result.Add(a.damageDealer);
            }
        }
    }

    /// <summary>Fills the list with the dealers of the fighters that target the taker's fighter.</summary>
    public void GetAttackers(DamageTaker taker, List<DamageDealer> result)
    {
        result.Clear();
        if (!damageTakerToAggressor.TryGetValue(taker, out Aggressor? victim))
        {
            return;
        }

        for (int i = 0; i < aggressors.Count; i++)
        {
            if (aggressors[i].target == victim)
            {
                result.Add(aggressors[i].damageDealer);
            }
        }
    }

    /// <summary>The mean position of the fighting unfriendly creatures; zero while there are none.</summary>
    public Vector3 GetEnemiesCenter()
    {
        Vector3 sum = Vector3.Zero;
        int count = 0;
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            NPC? npc = a.Npc;
            if (npc != null && !a.IsFriendly && a.IsInCombat && npc.Squad != null && npc.Squad.IsInCombat)
            {
                sum += npc.Transform.Position;
                count++;
            }
        }

        return count > 0 ? sum / count : Vector3.Zero;
    }

    // Registration.

    public Aggressor? AddAggressor(DamageDealer? dealer, DamageTaker? taker, float weight)
    {
        if (dealer == null || taker == null || damageDealers.Contains(dealer) || damageTakerToAggressor.ContainsKey(taker))
        {
            return null;
        }

        var aggressor = new Aggressor(dealer, taker, weight);
        aggressors.Add(aggressor);
        if (aggressor.IsEnemy)
        {
            enemyAggressors.Add(aggressor);
        }

        damageDealers.Add(dealer);
        damageDealerToAggressor[dealer] = aggressor;
        damageTakerToAggressor[taker] = aggressor;
        damageDealerToCombatState[dealer] = dealer.IsInCombat;

        taker.DamageTaken += OnDamageTaken;
        taker.changeLifeStateEvent += OnChangeLifeState;
        if (aggressor.FamilyMember != null)
        {
            taker.Injured += OnCompanionInjured;
        }
        else if (aggressor.IsPlayer)
        {
            taker.Injured += OnPlayerInjured;
        }

        return aggressor;
    }

    public void RemoveAggressor(Aggressor aggressor)
    {
        if (!damageDealerToAggressor.TryGetValue(aggressor.damageDealer, out Aggressor? registered) || registered != aggressor)
        {
            return;
        }

        ClearAggro(aggressor);
        aggressors.Remove(aggressor);
        enemyAggressors.Remove(aggressor);
        potentialNewcomers.Remove(aggressor);
        damageDealers.Remove(aggressor.damageDealer);
        damageDealerToAggressor.Remove(aggressor.damageDealer);
        damageTakerToAggressor.Remove(aggressor.damageTaker);
        damageDealerToCombatState.Remove(aggressor.damageDealer);

        DamageTaker taker = aggressor.damageTaker;
        taker.DamageTaken -= OnDamageTaken;
        taker.changeLifeStateEvent -= OnChangeLifeState;
        taker.Injured -= OnCompanionInjured;
        taker.Injured -= OnPlayerInjured;
        if (aggressor == playerAggressor)
        {
            playerAggressor = null;
        }
    }

    // Aggro and targets.

    /// <summary>The accumulator's aggro toward the producer moves by delta, within [0, maxAggro].</summary>
    public void AddAggro(Aggressor accumulator, Aggressor producer, float delta)
    {
        float value = accumulator.Aggro[producer];
        accumulator.Aggro.Set(producer, Mathf.Clamp(value + delta, 0f, maxAggro));
    }

    /// <summary>
    /// Sets the attacker on the target (none releases it), moving the weights; an idle target answers
    /// its attacker at once. The player's own target is never set here.
    /// </summary>
    public void SetTarget(Aggressor? attacker, Aggressor? target)
    {
        if (attacker == null)
        {
            return;
        }

        bool isPlayerAttacker = attacker == playerAggressor;
        if (attacker.target != null)
        {
            if (attacker.target == target)
            {
                return;
            }

            if (!isPlayerAttacker)
            {
                attacker.target.weightTaken -= attacker.weight;
                attacker.target = target;
            }
        }
        else if (!isPlayerAttacker)
        {
            attacker.target = target;
        }

        if (target == null)
        {
            return;
        }

        AddAggro(attacker, target, motive);
        target.weightTaken += attacker.weight;

        if (!isPlayerAttacker && target != playerAggressor && target.target == null)
        {
            target.target = attacker;
            attacker.weightTaken += target.weight;
            AddAggro(target, attacker, motive);
        }
    }

    /// <summary>Forgets everything toward and from the aggressor, releasing whoever targeted it.</summary>
    public void ClearAggro(Aggressor aggressor)
    {
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            a.Aggro.Remove(aggressor);
            if (a.target == aggressor)
            {
                a.target = null;
            }
        }

        aggressor.weightTaken = 0f;
        aggressor.Aggro.Clear();
        if (aggressor.target != null)
        {
            aggressor.target.weightTaken -= aggressor.weight;
            aggressor.target = null;
        }
    }

    /// <summary>The victim drops everything and hates the distractor at the cap.</summary>
    public void Distract(Aggressor distractor, Aggressor victim)
    {
        ClearAggro(victim);
        SetTarget(victim, distractor);
        AddAggro(victim, distractor, maxAggro);
    }

    public bool IsDistractedTarget(Aggressor aggressor)
        => aggressor.target != null && aggressor.Aggro[aggressor.target] >= maxAggro;

    /// <summary>Some enemy targets the player.</summary>
    public bool IsPlayerTargeted()
    {
        if (playerAggressor == null)
        {
            return false;
        }

        for (int i = 0; i < enemyAggressors.Count; i++)
        {
            if (enemyAggressors[i].target == playerAggressor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The player's attack box holds the taker.</summary>
    public bool CheckPlayerAttackRange(DamageTaker? taker)
    {
        if (taker == null)
        {
            return false;
        }

        PlayerDamageDealer? dealer = PlayerSpawner.Player?.DamageDealer;
        if (dealer == null)
        {
            return false;
        }

        List<PlayerDamageDealer.TargetInfo> infos = dealer.AttackBoxTargetInfos;
        for (int i = 0; i < infos.Count; i++)
        {
            if (infos[i].DamageTaker == taker)
            {
                return true;
            }
        }

        return false;
    }

    // Eligibility.

    /// <summary>The fighter may have a target: visible, uninjured (the player excepted), alive, fighting and willing.</summary>
    public bool CanHaveTarget(Aggressor aggressor)
    {
        DamageTaker taker = aggressor.damageTaker;
        if (!taker || !aggressor.damageDealer || !aggressor.IsVisible)
        {
            return false;
        }

        if (!aggressor.IsPlayer && taker.IsInjured)
        {
            return false;
        }

        if (taker.CurLifeState != DamageTaker.LifeState.Alive || !aggressor.IsInCombat)
        {
            return false;
        }

        NPC? npc = aggressor.Npc;
        if (npc != null)
        {
            if (aggressor.NpcTaker != null && aggressor.NpcTaker.HasReachedSurrenderHealth)
            {
                return false;
            }

            if (npc.Squad != null && npc.Squad.CurrentStateId == SquadState.Id.Disappear)
            {
                return false;
            }
        }

        FamilyMember? member = aggressor.FamilyMember;
        if (member != null && (member.Scheme == null || !member.Scheme.canAttack))
        {
            return false;
        }

        return true;
    }

    /// <summary>The fighter may be the attacker's target (attacker null: anyone's).</summary>
    public bool CanBeTarget(Aggressor target, Aggressor? attacker)
    {
        if (!CanHaveTarget(target))
        {
            return false;
        }

        ReadRadius(out float radiusSqr, out Vector3 playerPosition);
        if (!IsEligibleForAnyone(target, radiusSqr, playerPosition))
        {
            return false;
        }

        return PassesAttackerRules(target, attacker, target.IsPlayer && IsPlayerHeldByWater());
    }

    // The pass.

    /// <summary>
    /// Watches for the start of a combat, seeds it, gives every fighter a target while it lasts and
    /// clears all aggro and targets when it ends.
    /// </summary>
    public void DistributeTargets()
    {
        if (!PlayerSpawner.IsPlayerSpawned || playerAggressor == null)
        {
            return;
        }

        bool isAnyEnemySquadInCombat = IsAnyEnemySquadInCombat();
        bool cur = isAnyEnemySquadInCombat && (IsAnyUninjuredFriendlyNpcInCombat() || IsPlayerInCombat());
        bool prev = prevCombatState;
        prevCombatState = cur;

        if (!cur && prev)
        {
            for (int i = 0; i < aggressors.Count; i++)
            {
                ClearAggro(aggressors[i]);
            }

            companionSquadToDistractedCount.Clear();
            return;
        }

        if (!isAnyEnemySquadInCombat)
        {
            return;
        }

        for (int i = 0; i < aggressors.Count; i++)
        {
            DamageDealer dealer = aggressors[i].damageDealer;
            damageDealerToCombatState[dealer] = dealer.IsInCombat;
        }

        if (!cur)
        {
            return;
        }

        BeginPass();
        try
        {
            if (!prev)
            {
                AddBossStartAggro();
                AssingPlayerOpponent();
                RecordPotentialNewcomers();
                InitializeDistracting();
            }

            ClearUnsuitableTargets();
            DistributeNewcomers();
            DistributeForEnemies();
            DistributeForFriends();
            DistractByCompanions();
            UpdatePlayerTarget();
        }
        finally
        {
            isInPass = false;
        }
    }

    /// <summary>The player's target follows its priority target while that is eligible; none without one.</summary>
    public void UpdatePlayerTarget()
    {
        if (playerAggressor == null)
        {
            return;
        }

        PlayerDamageDealer? dealer = playerAggressor.damageDealer as PlayerDamageDealer;
        DamageTaker? priority = dealer?.PriorityTarget;
        if (priority != null && damageTakerToAggressor.TryGetValue(priority, out Aggressor? chosen))
        {
            if (BeTarget(chosen, playerAggressor))
            {
                playerAggressor.target = chosen;
            }

            return;
        }

        playerAggressor.target = null;
    }

    /// <summary>
    /// The attacker's free opponents (no weight on them), else those of least load; the list is
    /// reused and valid until the next call.
    /// </summary>
    public List<Aggressor> GetFreeTargets(Aggressor attacker)
    {
        freeTargets.Clear();
        bool isAttackerFriendly = Friendly(attacker);
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (Friendly(a) != isAttackerFriendly && a.weightTaken.NearlyEqual(0f) && BeTarget(a, attacker))
            {
                freeTargets.Add(a);
            }
        }

        if (freeTargets.Count > 0)
        {
            return freeTargets;
        }

        potentialTargetDiffs.Clear();
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (Friendly(a) != isAttackerFriendly && BeTarget(a, attacker))
            {
                potentialTargetDiffs.Add(new TargetLoad(a, a.weightTaken - a.weight));
            }
        }

        float best = float.MaxValue;
        for (int i = 0; i < potentialTargetDiffs.Count; i++)
        {
            TargetLoad entry = potentialTargetDiffs[i];
            if (entry.Load < best)
            {
                freeTargets.Clear();
                freeTargets.Add(entry.Aggressor);
                best = entry.Load;
            }
            else if (entry.Load.NearlyEqual(best))
            {
                freeTargets.Add(entry.Aggressor);
            }
        }

        potentialTargetDiffs.Clear();
        return freeTargets;
    }

    /// <summary>Of the enemies that may fight, the one angriest with the player.</summary>
    public NPC? GetAngriestEnemy()
    {
        if (playerAggressor == null)
        {
            return null;
        }

        NPC? best = null;
        float bestAggro = 0f;
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (!IsPickCandidate(a) || !a.HasAggro || !a.Aggro.TryGetValue(playerAggressor, out float aggro))
            {
                continue;
            }

            if (best == null || aggro > bestAggro)
            {
                best = a.Npc;
                bestAggro = aggro;
            }
        }

        return best;
    }

    public NPC? GetClosestEnemy()
    {
        Vector3 playerPosition = PlayerPosition;
        NPC? best = null;
        float bestDistanceSqr = float.MaxValue;
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (!IsPickCandidate(a))
            {
                continue;
            }

            float distanceSqr = (a.Npc!.Transform.Position - playerPosition).LengthSquared();
            if (distanceSqr < bestDistanceSqr)
            {
                best = a.Npc;
                bestDistanceSqr = distanceSqr;
            }
        }

        return best;
    }

    /// <summary>The creature of greatest might; none when no might exceeds 0.</summary>
    public NPC? GetStrongestEnemy()
    {
        NPC? best = null;
        float bestMight = 0f;
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (IsPickCandidate(a) && a.Npc!.Might > bestMight)
            {
                best = a.Npc;
                bestMight = a.Npc.Might;
            }
        }

        return best;
    }

    public NPC? GetRandomEnemy()
    {
        tempNPCs.Clear();
        for (int i = 0; i < aggressors.Count; i++)
        {
            if (IsPickCandidate(aggressors[i]))
            {
                tempNPCs.Add(aggressors[i].Npc!);
            }
        }

        NPC? chosen = tempNPCs.Count > 0 ? tempNPCs[GameRandom.Range(0, tempNPCs.Count)] : null;
        tempNPCs.Clear();
        return chosen;
    }

    protected override void Update() => DistributeTargets();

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

        PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
        FamilySpawner.spawnEvent += OnFamilyMemberSpawned;
        FamilySpawner.unspawnEvent += OnFamilyMemberUnspawned;
        EnemySpawner.NpcSpawned += OnNpcSpawned;
        EnemySpawner.NpcUnspawned += OnNpcUnspawned;
        PlayerDamageDealer.PriorityTargetChanged += OnPriorityTargetChanged;
        AllySpawner.CompanionJoined += OnCompanionJoined;
        AllySpawner.CompanionLeft += OnCompanionLeft;
        isSubscribed = true;
    }

    protected override void OnSingletonDestroy()
    {
        if (!isSubscribed)
        {
            return;
        }

        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        FamilySpawner.spawnEvent -= OnFamilyMemberSpawned;
        FamilySpawner.unspawnEvent -= OnFamilyMemberUnspawned;
        EnemySpawner.NpcSpawned -= OnNpcSpawned;
        EnemySpawner.NpcUnspawned -= OnNpcUnspawned;
        PlayerDamageDealer.PriorityTargetChanged -= OnPriorityTargetChanged;
        AllySpawner.CompanionJoined -= OnCompanionJoined;
        AllySpawner.CompanionLeft -= OnCompanionLeft;
        isSubscribed = false;
    }

    // Seeding a combat.

    private void AddBossStartAggro()
    {
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (Enemy(a) && a.IsBoss)
            {
                AddAggro(a, playerAggressor!, bossStartAggro);
                SetTarget(a, playerAggressor);
                return;
            }
        }
    }

    private void AssingPlayerOpponent()
    {
        Aggressor player = playerAggressor!;
        NPC? chosen = null;
        bool isAnyoneAngry = false;
        for (int i = 0; i < aggressors.Count && !isAnyoneAngry; i++)
        {
            Aggressor a = aggressors[i];
            isAnyoneAngry = Enemy(a) && a.HasAggro && a.Aggro.ContainsKey(player);
        }

        PlayerDamageDealer? playerDealer = player.damageDealer as PlayerDamageDealer;
        EnemySpawner? enemySpawner = EnemySpawner.Exists ? EnemySpawner.Instance : null;
        if (isAnyoneAngry)
        {
            chosen = GetAngriestEnemy();
        }
        else if (playerDealer != null
            && playerDealer.IsBossFight()
            && convoyAvoidPlayer
            && enemySpawner != null
            && enemySpawner.IsBossSpawned
            && enemySpawner.BossSquad != null)
        {
            chosen = enemySpawner.Boss;
        }
        else
        {
            switch (Manager<NPCManager>.Instance?.PlayerOpponent ?? PlayerOpponent.AttackPriority)
            {
                case PlayerOpponent.Closest:
                    chosen = GetClosestEnemy();
                    break;
                case PlayerOpponent.Strongest:
                    chosen = GetStrongestEnemy();
                    break;
                case PlayerOpponent.Random:
                    chosen = GetRandomEnemy();
                    break;
                default:
                    DamageTaker? priority = playerDealer?.PriorityTarget;
                    if (priority != null
                        && damageTakerToAggressor.TryGetValue(priority, out Aggressor? priorityAggressor)
                        && HaveTarget(priorityAggressor))
                    {
                        chosen = priorityAggressor.Npc;
                    }

                    chosen ??= GetClosestEnemy();
                    break;
            }
        }

        if (chosen != null
            && chosen.DamageDealer != null
            && damageDealerToAggressor.TryGetValue(chosen.DamageDealer, out Aggressor? opponent))
        {
            SetTarget(opponent, player);
        }

        UpdatePlayerTarget();
    }

    private void RecordPotentialNewcomers()
    {
        potentialNewcomers.Clear();
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (!a.IsBoss && HaveTarget(a) && !BeTarget(a, null))
            {
                potentialNewcomers.Add(a);
            }
        }
    }

    private void InitializeDistracting()
    {
        Dictionary<Squad, Timer>? companions = CompanionSquads;
        if (companions == null)
        {
            return;
        }

        foreach (KeyValuePair<Squad, Timer> entry in companions)
        {
            companionSquadToDistractedCount[entry.Key] = 0;
        }
    }

    // Every pass of a combat.

    private void ClearUnsuitableTargets()
    {
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            AggroTable table = a.Aggro;
            for (int e = table.Count - 1; e >= 0; e--)
            {
                if (!BeTarget(table.KeyAt(e), a))
                {
                    table.RemoveAt(e);
                }
            }
        }

        Aggressor player = playerAggressor!;
        if (player.target != null)
        {
            PlayerDamageDealer? dealer = player.damageDealer as PlayerDamageDealer;
            if (dealer == null || !dealer.HasPriorityTarget || !BeTarget(player.target, player))
            {
                player.target = null;
            }
        }
    }

    private void DistributeNewcomers()
    {
        Aggressor player = playerAggressor!;
        int i = 0;
        while (i < potentialNewcomers.Count)
        {
            Aggressor n = potentialNewcomers[i];
            if (!HaveTarget(n) || !BeTarget(n, null))
            {
                i++;
                continue;
            }

            bool isNewcomerFriendly = Friendly(n);
            potentialOpponents.Clear();
            for (int k = 0; k < aggressors.Count; k++)
            {
                Aggressor a = aggressors[k];
                if (Friendly(a) != isNewcomerFriendly && !a.IsBoss && !a.HasOpponent && HaveTarget(a) && BeTarget(a, n))
                {
                    potentialOpponents.Add(a);
                }
            }

            // A friend leaves a lone enemy to the player unless the player is locked in a fight with another one.
            if (isNewcomerFriendly
                && potentialOpponents.Count == 1
                && !(player.target != null && player.target != potentialOpponents[0] && player.HasOpponent))
            {
                potentialOpponents.Clear();
                i++;
                continue;
            }

            if (potentialOpponents.Count == 0)
            {
                i++;
                continue;
            }

            Aggressor o = potentialOpponents[GameRandom.Range(0, potentialOpponents.Count)];
            ClearAggro(o);
            ClearAggro(n);
            SetTarget(o, n);
            potentialNewcomers.RemoveAt(i);
            potentialOpponents.Clear();
        }
    }

    private void DistributeForEnemies()
    {
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (!Enemy(a) || !InCombat(a))
            {
                continue;
            }

            Aggressor? choice = null;
            if (HaveTarget(a))
            {
                choice = a.HasAggro ? MostHated(a) : NearestFreeTarget(a, a.Position);
            }

            SetTarget(a, choice);
        }
    }

    private void DistributeForFriends()
    {
        Aggressor player = playerAggressor!;
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            if (a == player || !Friendly(a) || !InCombat(a))
            {
                continue;
            }

            Aggressor? choice = null;
            if (HaveTarget(a))
            {
                FamilyMemberScheme? scheme = a.FamilyMember?.Scheme;
                if (scheme != null && scheme.canAttack && !scheme.canBeTarget && player.target != null)
                {
                    choice = player.target;
                }
                else if (a.HasAggro)
                {
                    choice = MostHated(a);
                }
                else
                {
                    choice = NearestFreeTarget(a, a.damageDealer.Transform.Position);
                }
            }

            SetTarget(a, choice);
        }
    }

    private void DistractByCompanions()
    {
        Dictionary<Squad, Timer>? companions = CompanionSquads;
        if (companions == null || companions.Count == 0)
        {
            return;
        }

        foreach (KeyValuePair<Squad, Timer> entry in companions)
        {
            Squad squad = entry.Key;
            if (squad.AliveMembers.Count > 0 && DistractedCount(squad) >= DistractCount(squad))
            {
                return;
            }
        }

        Aggressor player = playerAggressor!;
        bool isAnyEnemyToPull = false;
        for (int i = 0; i < enemyAggressors.Count && !isAnyEnemyToPull; i++)
        {
            Aggressor e = enemyAggressors[i];
            isAnyEnemyToPull = !e.IsBoss && (e.target == player || potentialNewcomers.Contains(e));
        }

        if (!isAnyEnemyToPull)
        {
            // Nothing to pull off the player: the distraction phase of this combat is over.
            foreach (KeyValuePair<Squad, Timer> entry in companions)
            {
                Squad squad = entry.Key;
                if (squad.AliveMembers.Count > 0)
                {
                    companionSquadToDistractedCount[squad] = DistractCount(squad);
                }
            }

            return;
        }

        distractTargets.Clear();
        for (int i = 0; i < enemyAggressors.Count; i++)
        {
            Aggressor e = enemyAggressors[i];
            if (e.target == player && !e.IsBoss)
            {
                distractTargets.Add(e);
            }
        }

        if (distractTargets.Count == 0)
        {
            return;
        }

        foreach (KeyValuePair<Squad, Timer> entry in companions)
        {
            Squad squad = entry.Key;
            if (squad.AliveMembers.Count == 0)
            {
                continue;
            }

            NPCDamageTaker? taker = squad.AliveMembers[0].DamageTaker;
            if (taker == null || !damageTakerToAggressor.TryGetValue(taker, out Aggressor? c))
            {
                continue;
            }

            if (!HaveTarget(c) || !BeTarget(c, null) || DistractedCount(squad) >= DistractCount(squad))
            {
                continue;
            }

            Aggressor? opponent = player.Opponent;
            Aggressor? victim = null;
            for (int i = 0; i < distractTargets.Count && victim == null; i++)
            {
                if (distractTargets[i] != opponent)
                {
                    victim = distractTargets[i];
                }
            }

            victim ??= distractTargets[GameRandom.Range(0, distractTargets.Count)];
            Distract(c, victim);
            distractTargets.Remove(victim);
            if (distractTargets.Count == 0)
            {
                break;
            }
        }

        distractTargets.Clear();
    }

    private Aggressor? MostHated(Aggressor a)
    {
        AggroTable table = a.Aggro;
        Aggressor? chosen = null;
        float best = 0f;
        for (int i = 0; i < table.Count; i++)
        {
            float value = table.ValueAt(i);
            if (value > best)
            {
                best = value;
                chosen = table.KeyAt(i);
            }
        }

        return chosen;
    }

    private Aggressor? NearestFreeTarget(Aggressor attacker, Vector3 from)
    {
        List<Aggressor> candidates = GetFreeTargets(attacker);
        Aggressor? nearest = null;
        float nearestDistanceSqr = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            float distanceSqr = (candidates[i].Position - from).LengthSquared();
            if (distanceSqr < nearestDistanceSqr)
            {
                nearest = candidates[i];
                nearestDistanceSqr = distanceSqr;
            }
        }

        return nearest;
    }

    // Eligibility, cached for the pass.

    private void BeginPass()
    {
        ReadRadius(out passRadiusSqr, out passPlayerPosition);
        bool isPlayerHeldByWater = IsPlayerHeldByWater();
        for (int i = 0; i < aggressors.Count; i++)
        {
            Aggressor a = aggressors[i];
            a.passIsFriendly = a.IsFriendly;
            a.passIsEnemy = a.IsEnemy;
            a.passIsInCombat = a.IsInCombat;
            a.passCanHaveTarget = CanHaveTarget(a);
            a.passIsEligible = a.passCanHaveTarget && IsEligibleForAnyone(a, passRadiusSqr, passPlayerPosition);
            a.passIsHeldByWater = a.IsPlayer && isPlayerHeldByWater;
        }

        isInPass = true;
    }

    private bool HaveTarget(Aggressor a) => isInPass ? a.passCanHaveTarget : CanHaveTarget(a);

    private bool BeTarget(Aggressor target, Aggressor? attacker)
        => isInPass ? target.passIsEligible && PassesAttackerRules(target, attacker, target.passIsHeldByWater) : CanBeTarget(target, attacker);

    private bool Friendly(Aggressor a) => isInPass ? a.passIsFriendly : a.IsFriendly;

    private bool Enemy(Aggressor a) => isInPass ? a.passIsEnemy : a.IsEnemy;

    private bool InCombat(Aggressor a) => isInPass ? a.passIsInCombat : a.IsInCombat;

    private bool IsPickCandidate(Aggressor a) => a.Npc != null && !Friendly(a) && HaveTarget(a);

    /// <summary>The rules that do not depend on the attacker: side, scheme, radius, swimming, shores.</summary>
    private static bool IsEligibleForAnyone(Aggressor target, float radiusSqr, Vector3 playerPosition)
    {
        NPC? npc = target.Npc;
        if (npc != null)
        {
            Squad? squad = npc.Squad;
            if (squad != null && squad.IsAlly && !squad.IsCompanion)
            {
                return false;
            }
        }

        FamilyMember? member = target.FamilyMember;
        if (member != null && (member.Scheme == null || !member.Scheme.canBeTarget))
        {
            return false;
        }

        if ((target.Position - playerPosition).LengthSquared() > radiusSqr)
        {
            return false;
        }

        if (IsSwimming(target))
        {
            return false;
        }

        return member == null || IsOnShoreGround(member.Transform.Position);
    }

    private bool PassesAttackerRules(Aggressor target, Aggressor? attacker, bool isPlayerHeldByWater)
    {
        if (isPlayerHeldByWater && (attacker == null || !CheckPlayerAttackRange(attacker.damageTaker)))
        {
            return false;
        }

        if (attacker != null && (attacker.IsBoss || attacker.IsConvoy))
        {
            Collider? trigger = target.Trigger;
            if (trigger != null && BossZone.Exists && BossZone.Instance != null && !BossZone.Instance.CollidersInside.Contains(trigger))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsSwimming(Aggressor target)
    {
        if (target.Npc != null)
        {
            return target.Npc.WaterFinder != null && target.Npc.WaterFinder.IsSwimming;
        }

        if (target.FamilyMember != null)
        {
            return target.FamilyMember.WaterFinder != null && target.FamilyMember.WaterFinder.IsSwimming;
        }

        if (target.IsPlayer)
        {
            PlayerWaterFinder? finder = PlayerSpawner.Player?.WaterFinder;
            return finder != null && finder.IsSwimming;
        }

        return false;
    }

    /// <summary>A member standing at water needs ground under it at least as near as the water.</summary>
    private static bool IsOnShoreGround(Vector3 position)
    {
        NPCManager? npcManager = Manager<NPCManager>.Instance;
        if (npcManager == null
            || !NavMesh.SamplePosition(position, out NavMeshHit water, WaterSampleDistanceForFamily, npcManager.WaterNavArea))
        {
            return true;
        }

        return NavMesh.SamplePosition(position, out NavMeshHit ground, WaterSampleDistanceForFamily, npcManager.GroundNavArea)
            && !(ground.Distance > water.Distance);
    }

    /// <summary>The player in water with water nearer than any ground: only what its attack box holds may fight it.</summary>
    private static bool IsPlayerHeldByWater()
    {
        Player? player = PlayerSpawner.Player;
        if (player == null || player.WaterFinder == null || !player.WaterFinder.IsInWater)
        {
            return false;
        }

        NPCManager? npcManager = Manager<NPCManager>.Instance;
        Vector3 position = player.Transform.Position;
        if (npcManager == null
            || !NavMesh.SamplePosition(position, out NavMeshHit water, WaterSampleDistanceForPlayer, npcManager.WaterNavArea))
        {
            return false;
        }

        return !NavMesh.SamplePosition(position, out NavMeshHit ground, WaterSampleDistanceForPlayer, npcManager.GroundNavArea)
            || ground.Distance > water.Distance;
    }

    private void ReadRadius(out float radiusSqr, out Vector3 playerPosition)
    {
        float radius = Manager<NPCManager>.Instance?.TargetDistributionRadius ?? 1f;
        radiusSqr = radius * radius;
        playerPosition = PlayerPosition;
    }

    private Vector3 PlayerPosition
    {
        get
        {
            Player? player = PlayerSpawner.Player;
            return player != null ? player.Transform.Position : Vector3.Zero;
        }
    }

    // Combat state.

    private static bool IsAnyEnemySquadInCombat()
    {
        if (!EnemySpawner.Exists || EnemySpawner.Instance == null)
        {
            return false;
        }

        foreach (Squad squad in EnemySpawner.Instance.SpawnedSquads)
        {
            if (squad.IsInCombat && !squad.IsFriendly)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsAnyUninjuredFriendlyNpcInCombat()
    {
        if (FamilySpawner.Exists && FamilySpawner.Instance != null)
        {
            List<FamilyMember> family = FamilySpawner.Instance.SpawnedFamily;
            for (int i = 0; i < family.Count; i++)
            {
                FamilyMember member = family[i];
                if (member
                    && member.DamageDealer != null && member.DamageDealer.IsInCombat
                    && member.DamageTaker != null && !member.DamageTaker.IsInjured)
                {
                    return true;
                }
            }
        }

        if (AllySpawner.Exists && AllySpawner.Instance != null)
        {
            foreach (Squad squad in AllySpawner.Instance.AllySquads)
            {
                if (!squad.IsInCombat)
                {
                    continue;
                }

                List<NPC> members = squad.AliveMembers;
                for (int i = 0; i < members.Count; i++)
                {
                    NPC npc = members[i];
                    NPCDamageTaker? taker = npc.DamageTaker;
                    if (npc && taker != null && taker.CurLifeState == DamageTaker.LifeState.Alive && !taker.IsInjured
                        && npc.DamageDealer != null && npc.DamageDealer.IsInCombat)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private bool IsPlayerInCombat()
        => playerAggressor != null
            && playerAggressor.damageDealer.IsInCombat
            && playerAggressor.damageTaker.CurLifeState == DamageTaker.LifeState.Alive;

    private static Dictionary<Squad, Timer>? CompanionSquads
        => AllySpawner.Exists && AllySpawner.Instance != null ? AllySpawner.Instance.CompanionSquadTimers : null;

    private int DistractedCount(Squad squad) => companionSquadToDistractedCount.GetValueOrDefault(squad);

    /// <summary>The ally manager's distract count of the squad's scheme, through its first living member.</summary>
    private static int DistractCount(Squad squad)
    {
        if (squad.AliveMembers.Count == 0)
        {
            return 0;
        }

        AllyScheme? scheme = squad.AliveMembers[0].AllyScheme;
        AllyManager? allyManager = Manager<AllyManager>.Instance;
        if (scheme == null || allyManager == null || !allyManager.allySchemeToDistractCount.TryGetValue(scheme, out ModChar? count))
        {
            return 0;
        }

        return (int)count;
    }

    // Event handlers.

    private void OnPlayerSpawned()
    {
        Player? player = PlayerSpawner.Player;
        if (player == null || playerAggressor != null)
        {
            return;
        }

        playerAggressor = AddAggressor(player.DamageDealer, player.DamageTaker, playerWeight);
    }

    private void OnFamilyMemberSpawned(FamilyMember member)
    {
        FamilySpawner? spawner = FamilySpawner.Exists ? FamilySpawner.Instance : null;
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
        if (args.damageCause != DamageTaker.DamageCause.AttackedByOther
            || args.damageDealer == null
            || !damageTakerToAggressor.TryGetValue(args.damageTaker, out Aggressor? victim)
            || !damageDealerToAggressor.TryGetValue(args.damageDealer, out Aggressor? producer))
        {
            return;
        }

        if (victim.IsBoss && pauseBossAggroInPlayerStun && IsPlayerStunned())
        {
            return;
        }

        Aggressor? player = playerAggressor;
        if (player != null && producer == player && IsTaunted(victim, player))
        {
            // The victim now hates the player 2 more than anyone and turns to it at the next pass.
            AddAggro(victim, player, victim.Aggro.MaxValue - victim.Aggro[player] + 2f);
            return;
        }

        float delta = 1f;
        if (producer == player)
        {
            delta = victim.IsBoss ? playerToBossAggroMult : victim.IsMiniboss ? playerToMiniBossAggroMult : playerToSimpleAggroMult;
        }

        AddAggro(victim, producer, delta);
    }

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
        if (!(player.damageTaker.CurHealthPerc > threshold) && !isShieldOn)
        {
            return false;
        }

        return player.damageTaker.CurHealth > victimTarget.damageTaker.CurHealth;
    }

    private static bool IsPlayerStunned()
    {
        StunController? stun = PlayerSpawner.Player?.StunController;
        return stun != null && (stun.IsStunned || stun.IsMiniStunned);
    }

    private void OnChangeLifeState(DamageTaker taker, DamageTaker.LifeState lifeState)
    {
        if (lifeState != DamageTaker.LifeState.Dying || !damageTakerToAggressor.TryGetValue(taker, out Aggressor? dying))
        {
            return;
        }

        RemoveAggroToward(dying);
        DistributeTargets();
    }

    private void OnCompanionInjured(DamageTaker taker) => ResetAggroForInjured(taker);

    private void OnPlayerInjured(DamageTaker taker)
    {
    }

    private void ResetAggroForInjured(DamageTaker taker)
    {
        if (!taker.IsInjured || !damageTakerToAggressor.TryGetValue(taker, out Aggressor? injured))
        {
            return;
        }

        RemoveAggroToward(injured);
        DistributeTargets();
    }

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

        companionSquadToDistractedCount.Remove(squad);
    }

    private readonly struct TargetLoad
    {
        public TargetLoad(Aggressor aggressor, float load)
        {
            Aggressor = aggressor;
            Load = load;
        }

        public Aggressor Aggressor { get; }

        public float Load { get; }
    }

    /// <summary>One registered fighter.</summary>
    public sealed class Aggressor
    {
        /// <summary>The fighter's attacking side; its key.</summary>
        public readonly DamageDealer damageDealer;

        public readonly DamageTaker damageTaker;

        /// <summary>Capacity as a target.</summary>
        public readonly float weight;

        /// <summary>Sum of the weights of those set on this one.</summary>
        public float weightTaken;

        public Aggressor? target;

        internal bool passIsFriendly;
        internal bool passIsEnemy;
        internal bool passIsInCombat;
        internal bool passCanHaveTarget;
        internal bool passIsEligible;
        internal bool passIsHeldByWater;

        internal Aggressor(DamageDealer damageDealer, DamageTaker damageTaker, float weight)
        {
            this.damageDealer = damageDealer;
            this.damageTaker = damageTaker;
            this.weight = weight;
            IsPlayer = damageDealer is PlayerDamageDealer;
            Npc = (damageDealer as NPCDamageDealer)?.Npc;
            NpcTaker = damageTaker as NPCDamageTaker;
            FamilyMember = (damageDealer as FamilyMemberDamageDealer)?.FamilyMember;
        }

        /// <summary>Aggro toward others, in insertion order; a missing entry reads as 0.</summary>
        public AggroTable Aggro { get; } = new();

        public bool IsPlayer { get; }

        /// <summary>The creature behind a creature's dealer, else null.</summary>
        public NPC? Npc { get; }

        public FamilyMember? FamilyMember { get; }

        public bool HasAggro => Aggro.HasPositive;

        public bool HasTarget => target != null;

        /// <summary>The target when it targets this one back.</summary>
        public Aggressor? Opponent => target != null && target.target == this ? target : null;

        public bool HasOpponent => Opponent != null;

        public bool IsInCombat => damageDealer && damageDealer.IsInCombat;

        public Vector3 Position => damageTaker.Transform.Position;

        public bool IsBoss => Npc != null && Npc.Rank == EnemyRank.Boss;

        public bool IsMiniboss => Npc != null && Npc.Rank == EnemyRank.MiniBoss;

        public bool IsConvoy => Npc != null && Npc.Rank == EnemyRank.Convoy;

        public bool IsFriendly => IsPlayer || FamilyMember != null || (Npc?.Squad != null && Npc.Squad.IsFriendly);

        public bool IsEnemy => Npc != null && (Npc.Squad == null || (!Npc.Squad.IsAlly && !Npc.Squad.IsCompanion));

        public bool IsVisible => Npc == null || Npc.IsVisible;

        internal NPCDamageTaker? NpcTaker { get; }

        internal Collider? Trigger
        {
            get
            {
                if (Npc != null)
                {
                    return Npc.Trigger;
                }

                if (FamilyMember != null)
                {
                    return FamilyMember.Trigger;
                }

                return IsPlayer ? PlayerSpawner.Player?.Trigger : null;
            }
        }

        public override string ToString() => damageDealer ? damageDealer.Name : "(destroyed)";
    }

    /// <summary>An aggressor's aggro table: insertion-ordered, allocation-free once grown.</summary>
    public sealed class AggroTable
    {
        private readonly List<Aggressor> keys = new();
        private readonly List<float> values = new();

        public int Count => keys.Count;

        /// <summary>The largest value; 0 for an empty table.</summary>
        public float MaxValue
        {
            get
            {
                float max = 0f;
                for (int i = 0; i < values.Count; i++)
                {
                    max = MathF.Max(max, values[i]);
                }

                return max;
            }
        }

        public bool HasPositive
        {
            get
            {
                for (int i = 0; i < values.Count; i++)
                {
                    if (values[i] > 0f)
                    {
                        return true;
                    }
                }

                return false;
            }
        }

        /// <summary>The aggro toward the other fighter; 0 without an entry.</summary>
        public float this[Aggressor other]
        {
            get
            {
                int index = keys.IndexOf(other);
                return index >= 0 ? values[index] : 0f;
            }
        }

        public Aggressor KeyAt(int index) => keys[index];

        public float ValueAt(int index) => values[index];

        public bool ContainsKey(Aggressor other) => keys.IndexOf(other) >= 0;

        public bool TryGetValue(Aggressor other, out float value)
        {
            int index = keys.IndexOf(other);
            value = index >= 0 ? values[index] : 0f;
            return index >= 0;
        }

        internal void Set(Aggressor other, float value)
        {
            int index = keys.IndexOf(other);
            if (index >= 0)
            {
                values[index] = value;
                return;
            }

            keys.Add(other);
            values.Add(value);
        }

        internal bool Remove(Aggressor other)
        {
            int index = keys.IndexOf(other);
            if (index < 0)
            {
                return false;
            }

            RemoveAt(index);
            return true;
        }

        internal void RemoveAt(int index)
        {
            keys.RemoveAt(index);
            values.RemoveAt(index);
        }

        internal void Clear()
        {
            keys.Clear();
            values.Clear();
        }
    }
}
