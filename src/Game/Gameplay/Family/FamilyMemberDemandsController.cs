using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// A growing cub's wishes: a kind of food, a creature killed, or a heap dug out. It makes one, gives
/// it its time, and pauses between wishes (shorter after one that ran out). The wish itself lives in
/// the member's saved record, so everything else reads it there.
/// </summary>
public class FamilyMemberDemandsController : Behaviour, IInitializable
{
    private readonly Dictionary<string, FighterArchetype> demandToFighterArchetype = new();
    private readonly Dictionary<FighterArchetype, string> fighterArchetypeToDemand = new();
    private readonly Dictionary<FighterArchetype, EnemyRank> archetypeToRank = new();
    private readonly Dictionary<string, ItemTypeId> demandToItemTypeId = new();
    private readonly Dictionary<ItemTypeId, string> itemTypeIdToDemand = new();
    private readonly List<string> candidates = new();
    private readonly List<EnemyScheme> huntSchemes = new();
    private readonly FamilyManager.FamilyMemberEventHandler onStageChanged;
    private FamilyMember? familyMember;

    static FamilyMemberDemandsController()
    {
        StaticStateReset.Register(() =>
        {
            DemandSatisfied = null;
            DemandChanged = null;
        });
    }

    public FamilyMemberDemandsController() => onStageChanged = OnStageChanged;

    /// <summary>Raised when the member's current demand was met and removed; the sender is the member's controller.</summary>
    public static event EventHandler? DemandSatisfied;

    /// <summary>Raised when a member's current demand was made, changed or dropped; the sender is the member's controller.</summary>
    public static event EventHandler? DemandChanged;

    /// <summary>Tells every listener that the sender's demand changed.</summary>
    public static void RaiseDemandChanged(object? sender) => DemandChanged?.Invoke(sender, EventArgs.Empty);

    /// <summary>The lifetime of the current demand.</summary>
    public Timer DemandTimer { get; } = new(70f, Timer.StartState.Expired);

    /// <summary>The pause before the next demand.</summary>
    public Timer DemandCooldownTimer { get; } = new(10f, Timer.StartState.Expired);

    public FamilyMember? FamilyMember => familyMember ? familyMember : familyMember = GetComponent<FamilyMember>();

    public FamilyManager.FamilyMemberData? Record => FamilyMember?.SaveData;

    /// <summary>The record's demand; empty with none. Writing moves the old one to the previous demand.</summary>
    public string? CurrentDemand
    {
        get => Record?.CurDemand;
        set
        {
            if (Record is { } record)
            {
                record.CurDemand = value ?? string.Empty;
            }
        }
    }

    public string? PreviousDemand => Record?.PreviousDemand;

    public bool HasDemand => !string.IsNullOrEmpty(CurrentDemand);

    public IReadOnlyList<FamilyMemberScheme.Demand> Demands => (IReadOnlyList<FamilyMemberScheme.Demand>?)Record?.Scheme?.demands ?? Array.Empty<FamilyMemberScheme.Demand>();

    public bool IsTeachQuestActive => QuestSpawner.Exists && QuestSpawner.Instance is { HasActiveQuest: true, ActiveQuest: TeachQuest };

    public bool IsDemandTimerActive => HasDemand && (Family?.DemandHasDuration ?? true) && !IsTeachQuestActive;

    /// <summary>The demand is a food kind the member is eating or has queued.</summary>
    public bool HasDemandedFoodInQueue
    {
        get
        {
            string? demand = CurrentDemand;
            return demand != null && demandToItemTypeId.TryGetValue(demand, out ItemTypeId food)
                && FamilyMember?.StateController is { } controller && controller.HasFoodInEatQueue(food);
        }
    }

    private static FamilyManager? Family => Manager<FamilyManager>.InstanceOrNull;

    public bool CanHaveDemand()
    {
        FamilyManager.FamilyMemberData? record = Record;
        bool isAllowed = (Family?._demandWithoutQuest ?? true) || IsTeachQuestActive;
        return isAllowed && record != null && !(record.Scheme?.IsAdult ?? record.IsAdult);
    }

    public bool IsFoodDemand(string? id) => id != null && demandToItemTypeId.ContainsKey(id);

    public bool IsHuntDemand(string? id) => id != null && demandToFighterArchetype.ContainsKey(id);

    /// <summary>The food kind a food demand names.</summary>
    public bool TryGetDemandedFood(string? id, out ItemTypeId food)
    {
        food = ItemTypeId.None;
        return id != null && demandToItemTypeId.TryGetValue(id, out food);
    }

    /// <summary>The demand's player level is reached and what it asks for can be had in the world now.</summary>
    public bool IsDemandAvailable(FamilyMemberScheme.Demand demand)
    {
        int level = Manager<PlayerManager>.InstanceOrNull?.level ?? 1;
        if (level < demand.playerMinLevel)
        {
            return false;
        }

        if (IsFoodDemand(demand.id))
        {
            return true;
        }

        if (!demandToFighterArchetype.TryGetValue(demand.id, out FighterArchetype? archetype))
        {
            return demand.id == FamilyMemberScheme.digDemandId && HeapSpawner.Exists && HeapSpawner.Instance is { } heaps && heaps.SpawnDatas.Count > 0;
        }

        bool isMiniboss = archetypeToRank.TryGetValue(archetype, out EnemyRank rank) && rank == EnemyRank.MiniBoss;
        return !isMiniboss || LiveMinibossCount > 0;
    }

    public bool IsDemandedFood(ItemTypeId foodId)
        => itemTypeIdToDemand.TryGetValue(foodId, out string? name) && name == CurrentDemand;

    public bool IsDemandedEnemy(EnemyScheme? enemyScheme)
    {
        string? demand = CurrentDemand;
        return enemyScheme != null && !string.IsNullOrEmpty(demand) && (enemyScheme.Id == demand || enemyScheme.ArchetypeId == demand);
    }

    public void Initialize()
    {
        BuildMaps();
        Subscribe(AddHandlers, RemoveHandlers);

        if (!HasDemand)
        {
            GenerateDemand();
        }
    }

    /// <summary>
    /// Makes a new demand: the family's very first one is fixed, later ones are rolled between hunting,
    /// food and digging over the available demands other than the previous one. When nothing can be
    /// picked the member simply has no demand this time; the next frame tries again.
    /// </summary>
    public void GenerateDemand()
    {
        RemoveDemand();
        FamilyManager? family = Family;
        FamilyMemberScheme? scheme = Record?.Scheme;
        if (!CanHaveDemand() || scheme == null)
        {
            return;
        }

        string previous = PreviousDemand ?? string.Empty;
        candidates.Clear();
        for (int i = 0; i < scheme.demands.Count; i++)
        {
            FamilyMemberScheme.Demand demand = scheme.demands[i];
            if (demand.id != previous && IsDemandAvailable(demand))
            {
                candidates.Add(demand.id);
            }
        }

        if (candidates.Count == 0)
        {
            return;
        }

        string chosen;
        if (family != null && !family.wasVeryFirstDemandUsed)
        {
            family.wasVeryFirstDemandUsed = true;
            chosen = family.veryFirstDemand;
        }
        else
        {
            chosen = RollDemand(scheme);
        }

        candidates.Clear();

        // An empty pick is no demand at all: writing it would also wipe the previous demand.
        if (string.IsNullOrEmpty(chosen))
        {
            return;
        }

        CurrentDemand = chosen;
        DemandTimer.Restart(family?.DemandDuration ?? 70f);
        RaiseDemandChanged(this);
    }

    /// <summary>A hunt of the archetype: any of its minibosses, or one of its simple kinds other than the previous demand; empty otherwise.</summary>
    public string GenerateHuntDemand(string archetypeId)
    {
        if (!demandToFighterArchetype.TryGetValue(archetypeId, out FighterArchetype? archetype) || !archetypeToRank.TryGetValue(archetype, out EnemyRank rank))
        {
            return string.Empty;
        }

        if (rank == EnemyRank.MiniBoss)
        {
            return archetypeId;
        }

        if (rank != EnemyRank.Simple || Manager<EnemyManager>.InstanceOrNull is not { } enemies)
        {
            return string.Empty;
        }

        string previous = PreviousDemand ?? string.Empty;
        huntSchemes.Clear();
        List<EnemyScheme> schemes = enemies.Schemes;
        for (int i = 0; i < schemes.Count; i++)
        {
            EnemyScheme scheme = schemes[i];
            if (ReferenceEquals(scheme.Archetype, archetype) && scheme.Rank == EnemyRank.Simple && scheme.Id != previous)
            {
                huntSchemes.Add(scheme);
            }
        }

        string id = huntSchemes.Count > 0 ? huntSchemes[GameRandom.Range(0, huntSchemes.Count)].Id : string.Empty;
        huntSchemes.Clear();
        return id;
    }

    /// <summary>Drops the demand, counting it failed when its time ran out, and starts the pause before the next.</summary>
    public void RemoveDemand()
    {
        if (!HasDemand)
        {
            return;
        }

        FamilyManager? family = Family;
        bool hasFailed = (family?.DemandHasDuration ?? true) && DemandTimer.Expired;
        CurrentDemand = null;
        DemandTimer.SetToZero();
        float cooldown = family?._demandCooldown ?? 10f;
        if (hasFailed)
        {
            cooldown *= (family?._demandCooldownFailMod ?? 30f) / 100f;
        }

        DemandCooldownTimer.Restart(cooldown);
        RaiseDemandChanged(this);
    }

    public void SatisfyDemand()
    {
        RemoveDemand();
        DemandSatisfied?.Invoke(this, EventArgs.Empty);
    }

    protected override void Update() => StepDemand(Time.DeltaTime);

    private static int LiveMinibossCount
        => EnemySpawner.Exists && EnemySpawner.Instance?.Population is { } population ? population.LiveMinibossCount : 0;

    private void StepDemand(float deltaTime)
    {
        if (Record == null || !CanHaveDemand())
        {
            return;
        }

        if (!HasDemand)
        {
            DemandCooldownTimer.Tick(deltaTime);
            if (DemandCooldownTimer.Expired || IsTeachQuestActive)
            {
                GenerateDemand();
            }
        }
        else if (IsDemandTimerActive && !HasDemandedFoodInQueue)
        {
            DemandTimer.Tick(deltaTime);
            if (DemandTimer.Expired)
            {
                RemoveDemand();
            }
        }
    }

    // Hunting when r <= hunt, food up to hunt + eat, digging above; a food roll without a food candidate hunts.
    private string RollDemand(FamilyMemberScheme scheme)
    {
        float hunt = MathF.Max(0f, scheme._huntDemandChance);
        float eat = MathF.Max(0f, scheme._eatDemandChance);
        float dig = MathF.Max(0f, scheme._digDemandChance);
        float r = GameRandom.Range(0f, hunt + eat + dig);
        bool isFood = r > hunt && r <= hunt + eat;
        bool isHunt = r <= hunt;
        if (isFood)
        {
            int foods = CountCandidates(isFood: true);
            if (foods > 0)
            {
                return PickCandidate(isFood: true, GameRandom.Range(0, foods));
            }

            isHunt = true;
        }

        if (CountCandidates(isFood: true) == candidates.Count)
        {
            return candidates[GameRandom.Range(0, candidates.Count)];
        }

        if (isHunt)
        {
            int hunts = CountCandidates(isFood: false);
            return hunts > 0 ? GenerateHuntDemand(PickCandidate(isFood: false, GameRandom.Range(0, hunts))) : string.Empty;
        }

        return FamilyMemberScheme.digDemandId;
    }

    // Food candidates, or hunt candidates when isFood is false.
    private int CountCandidates(bool isFood)
    {
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (isFood ? IsFoodDemand(candidates[i]) : IsHuntDemand(candidates[i]))
            {
                count++;
            }
        }

        return count;
    }

    private string PickCandidate(bool isFood, int index)
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            if (isFood ? IsFoodDemand(candidates[i]) : IsHuntDemand(candidates[i]))
            {
                if (index == 0)
                {
                    return candidates[i];
                }

                index--;
            }
        }

        return string.Empty;
    }

    private void BuildMaps()
    {
        demandToFighterArchetype.Clear();
        fighterArchetypeToDemand.Clear();
        archetypeToRank.Clear();
        demandToItemTypeId.Clear();
        itemTypeIdToDemand.Clear();
        if (Manager<NPCManager>.InstanceOrNull is { } creatures)
        {
            for (int i = 0; i < creatures.Archetypes.Count; i++)
            {
                FighterArchetype archetype = creatures.Archetypes[i];
                demandToFighterArchetype[archetype.Id] = archetype;
                fighterArchetypeToDemand[archetype] = archetype.Id;
            }
        }

        // The rank of an archetype is that of its first enemy kind in catalogue order.
        if (Manager<EnemyManager>.InstanceOrNull is { } enemies)
        {
            for (int i = 0; i < enemies.Schemes.Count; i++)
            {
                if (enemies.Schemes[i].Archetype is { } archetype)
                {
                    archetypeToRank.TryAdd(archetype, enemies.Schemes[i].Rank);
                }
            }
        }

        foreach (ItemTypeId id in Enum.GetValues<ItemTypeId>())
        {
            if (id is ItemTypeId.None or ItemTypeId.AllMask)
            {
                continue;
            }

            string name = id.ToString();
            demandToItemTypeId[name] = id;
            itemTypeIdToDemand[id] = name;
        }

        DemandTimer.Interval = Family?.DemandDuration ?? 70f;
        DemandCooldownTimer.Interval = Family?._demandCooldown ?? 10f;
    }

    // A grown-up child is left without a demand; a child turned back into a newborn gets a new one.
    private void OnStageChanged(FamilyManager.FamilyMemberData data)
    {
        if (!ReferenceEquals(data, Record))
        {
            return;
        }

        RemoveDemand();
        GenerateDemand();
    }

    private void AddHandlers()
    {
        FamilyManager.StageChanged += onStageChanged;
    }

    private void RemoveHandlers()
    {
        FamilyManager.StageChanged -= onStageChanged;
    }
}
