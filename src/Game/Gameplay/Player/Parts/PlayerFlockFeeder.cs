using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Feeds the wolf's pack: the spawned family and one creature of each companion squad. A press hands
/// the pack's nearest food (or the food carried in the mouth) to one member chosen by the family's
/// priority; the growing cub's demanded food always goes to it. Once eaten, the food's health is
/// spread over the pack by the share of health each member misses.
/// </summary>
public class PlayerFlockFeeder : Behaviour, IInitializable
{
    private readonly List<IEater> eaters = new();
    private readonly HashSet<IEater> alreadyAteList = new();
    private readonly List<IEater> tempEaters = new();
    private readonly Dictionary<Squad, IEater> companionEaters = new();
    private readonly FamilySpawner.SpawnHandler onFamilySpawned;
    private readonly FamilySpawner.SpawnHandler onFamilyUnspawned;
    private readonly EventHandler<SquadEventArgs> onCompanionJoined;
    private readonly EventHandler<CompanionLeftEventArgs> onCompanionLeft;
    private Player? player;
    private bool prevAbilityToFeed;
    private bool prevNeedToFeedChild;

    static PlayerFlockFeeder()
    {
        StaticStateReset.Register(() =>
        {
            Fed = null;
            FeedingStarted = null;
            FeedAbilityChanged = null;
            NeedToFeedChildChanged = null;
        });
    }

    public PlayerFlockFeeder()
    {
        onFamilySpawned = OnFamilySpawned;
        onFamilyUnspawned = OnFamilyUnspawned;
        onCompanionJoined = OnCompanionJoined;
        onCompanionLeft = OnCompanionLeft;
    }

    /// <summary>Who of the candidates gets a food that no demand claims.</summary>
    public enum FeedingPriority
    {
        Closest = 0,
        Random = 1,
        OneByOne = 2,
        LowestHealthPart = 3,
    }

    /// <summary>Raised after a pack member ate a food to the end and the pack was healed.</summary>
    public static event Action<IFood>? Fed;

    /// <summary>Raised when a pack member was chosen for a food, before it is told to eat.</summary>
    public static event EventHandler<FeedingStartedArgs>? FeedingStarted;

    /// <summary>Raised when <see cref="CanFeedFlock"/> changed.</summary>
    public static event EventHandler? FeedAbilityChanged;

    /// <summary>Raised when <see cref="NeedToFeedChild"/> changed.</summary>
    public static event EventHandler? NeedToFeedChildChanged;

    /// <summary>The pack: spawned family members and one creature per companion squad.</summary>
    public IReadOnlyList<IEater> Eaters => eaters;

    /// <summary>The growing cub's record: the first record at the start or middle stage.</summary>
    public static FamilyManager.FamilyMemberData? GrowingChildData => Manager<FamilyManager>.InstanceOrNull?.GrowingChild;

    /// <summary>The spawned member of the growing cub's record, or none.</summary>
    public static FamilyMember? GrowingChild
        => GrowingChildData is { } data && FamilySpawner.Exists && FamilySpawner.Instance is { } spawner
            && spawner.SaveDataToFamilyMember.TryGetValue(data, out FamilyMember? member) && member
            ? member
            : null;

    public static bool HasGrowingChild => GrowingChild != null;

    /// <summary>Pack food lies near or the carried food can be given, the wolf neither swims nor fights, and the pack wants food.</summary>
    public virtual bool CanFeedFlock
    {
        get
        {
            Player? owner = Owner;
            if (owner == null)
            {
                return false;
            }

            bool hasFood = HasPackFood || CanFeedWithPickedItem;
            return hasFood && !(owner.WaterFinder?.IsSwimming ?? false) && FlockNeedsFood && !(owner.DamageDealer?.IsInCombat ?? false);
        }
    }

    /// <summary>The growing cub wants the pack food found or the carried food, and has not queued it.</summary>
    public bool NeedToFeedChild => HasGrowingChild && (IsChildDemand(PackFood) || PickedFoodIsChildDemand);

    /// <summary>The pack misses health that its queued food will not bring back, or the cub waits for its demanded food.</summary>
    public bool FlockNeedsFood
    {
        get
        {
            NPCManager? creatures = Manager<NPCManager>.InstanceOrNull;
            float max = creatures?.PlayerFlockMaxHealth ?? 100f;
            float cur = creatures?.PlayerFlockCurHealth ?? 100f;
            float potential = creatures?.PlayerFlockPotentialHealth ?? 100f;
            if (cur < max && potential < max && !cur.NearlyEqual(max) && !potential.NearlyEqual(max))
            {
                return true;
            }

            return HasGrowingChild && (IsChildDemand(PackFood) || PickedFoodIsChildDemand);
        }
    }

    /// <summary>The wolf carries a healthy food it may put down now and is not eating.</summary>
    public bool CanFeedWithPickedItem
    {
        get
        {
            Player? owner = Owner;
            return owner?.Picker is { PickedItem: Food carried } picker
                && (owner.FoodFinder?.CheckFood(carried, PlayerFoodFinder.FoodProperty.Healthy) ?? true)
                && !(owner.Eater?.IsEating ?? false)
                && picker.CanDrop();
        }
    }

    /// <summary>The wolf carries a food the growing cub demands and has not queued.</summary>
    public bool PickedFoodIsChildDemand => Owner?.Picker?.PickedItem is Food carried && HasGrowingChild && IsChildDemand(carried);

    private Player? Owner => player ? player : player = GetComponent<Player>();

    /// <summary>The pack's food nearest the wolf's mouth, or none.</summary>
    protected virtual IFood? PackFood => Owner?.FoodFinder?.GetFoodForFlock();

    /// <summary>Food for the pack lies near, or the wolf carries food the pack may have.</summary>
    protected virtual bool HasPackFood => Owner?.FoodFinder?.HasAvailableFlockFood ?? false;

    /// <summary>The cub demands the food's kind and has no food of that kind queued.</summary>
    public static bool IsChildDemand(IFood? food)
    {
        FamilyMember? child = GrowingChild;
        return food != null && child != null && child.DemandsController is { } demands && demands.IsDemandedFood(food.Id)
            && !(child.StateController?.HasFoodInEatQueue(food.Id) ?? false);
    }

    public void Initialize()
    {
        player = GetComponent<Player>();
        if (IsSubscribed(RemoveHandlers))
        {
            return;
        }

        Subscribe(AddHandlers, RemoveHandlers);
        if (FamilySpawner.Exists && FamilySpawner.Instance is { } spawner)
        {
            for (int i = 0; i < spawner.SpawnedFamily.Count; i++)
            {
                AddEater(spawner.SpawnedFamily[i]);
            }
        }
    }

    /// <summary>Adds a pack member; one already in the pack is not added twice.</summary>
    public void AddEater(IEater eater)
    {
        if (!eaters.Contains(eater))
        {
            eaters.Add(eater);
        }
    }

    public void RemoveEater(IEater eater)
    {
        eaters.Remove(eater);
        alreadyAteList.Remove(eater);
    }

    /// <summary>Feeds one pack member, when feeding is possible.</summary>
    public virtual void FeedFlock()
    {
        if (!CanFeedFlock)
        {
            return;
        }

        IFood? food = PackFood;
        bool isCarriedUsed = (food == null && CanFeedWithPickedItem) || (PickedFoodIsChildDemand && !IsChildDemand(food));
        if (isCarriedUsed && Owner is { Picker: { } picker } owner && picker.Drop() is Food carried)
        {
            owner.Holder?.Unhold(carried);
            food = carried;
        }

        if (food == null)
        {
            return;
        }

        IEater? eater = ChooseEater(food);
        if (eater == null)
        {
            return;
        }

        FeedingStarted?.Invoke(this, new FeedingStartedArgs(eater, food));
        eater.Eat(food, (isSuccess, eaten) => OnEndEating(isSuccess, eaten));
    }

    /// <summary>The growing cub for its demanded food; otherwise one member by the family's priority (the cub only eats what it demands).</summary>
    public IEater? ChooseEater(IFood food)
    {
        FamilyMember? child = GrowingChild;
        if (child != null && IsChildDemand(food))
        {
            return child;
        }

        tempEaters.Clear();
        tempEaters.AddRange(eaters);
        if (child != null && (Manager<FamilyManager>.InstanceOrNull?._feedOnlyByDemand ?? true))
        {
            tempEaters.Remove(child);
        }

        FeedingPriority priority = Manager<FamilyManager>.InstanceOrNull?.feedPriority ?? FeedingPriority.Closest;
        IEater? chosen = ChooseByPriority(priority, food);
        if (chosen == null && tempEaters.Count > 0)
        {
            chosen = tempEaters[GameRandom.Range(0, tempEaters.Count)];
        }

        tempEaters.Clear();
        return chosen;
    }

    /// <summary>Spreads a food's health over the pack by each member's missing share: nothing when nobody misses any.</summary>
    public void SpreadHealth(IFood food)
    {
        float missingSum = 0f;
        for (int i = 0; i < eaters.Count; i++)
        {
            missingSum += 1f - eaters[i].HealthPart;
        }

        if (!(missingSum > 0f))
        {
            return;
        }

        float foodHealthPart = food.Health / 100f * (Manager<FoodManager>.InstanceOrNull?.NPCSatietyMult ?? 2f);
        for (int i = 0; i < eaters.Count; i++)
        {
            IEater eater = eaters[i];
            eater.RestoreHealthByFood(foodHealthPart * (1f - eater.HealthPart) / missingSum);
        }
    }

    protected static void RaiseFed(IFood food) => Fed?.Invoke(food);

    protected override void Update()
    {
        bool canFeed = CanFeedFlock;
        if (canFeed != prevAbilityToFeed)
        {
            prevAbilityToFeed = canFeed;
            FeedAbilityChanged?.Invoke(this, EventArgs.Empty);
        }

        bool needToFeedChild = NeedToFeedChild;
        if (needToFeedChild != prevNeedToFeedChild)
        {
            prevNeedToFeedChild = needToFeedChild;
            NeedToFeedChildChanged?.Invoke(this, EventArgs.Empty);
        }
    }


    private IEater? ChooseByPriority(FeedingPriority priority, IFood food)
    {
        if (tempEaters.Count == 0)
        {
            return null;
        }

        switch (priority)
        {
            case FeedingPriority.Closest:
                IEater? closest = null;
                float best = float.MaxValue;
                for (int i = 0; i < tempEaters.Count; i++)
                {
                    float distance = System.Numerics.Vector3.DistanceSquared(tempEaters[i].Position, food.Position);
                    if (distance < best)
                    {
                        best = distance;
                        closest = tempEaters[i];
                    }
                }

                return closest;
            case FeedingPriority.Random:
                return tempEaters[GameRandom.Range(0, tempEaters.Count)];
            case FeedingPriority.OneByOne:
                return ChooseOneByOne();
            case FeedingPriority.LowestHealthPart:
                return ChooseLowestHealthPart();
            default:
                return null;
        }
    }

    private IEater ChooseOneByOne()
    {
        int left = 0;
        for (int i = 0; i < tempEaters.Count; i++)
        {
            if (!alreadyAteList.Contains(tempEaters[i]))
            {
                left++;
            }
        }

        IEater chosen;
        if (left == 0)
        {
            alreadyAteList.Clear();
            chosen = tempEaters[GameRandom.Range(0, tempEaters.Count)];
        }
        else
        {
            int pick = GameRandom.Range(0, left);
            chosen = tempEaters[0];
            for (int i = 0; i < tempEaters.Count; i++)
            {
                if (!alreadyAteList.Contains(tempEaters[i]) && pick-- == 0)
                {
                    chosen = tempEaters[i];
                    break;
                }
            }
        }

        alreadyAteList.Add(chosen);
        return chosen;
    }

    // One at random among those whose health part is within 0.1 of the lowest.
    private IEater ChooseLowestHealthPart()
    {
        float lowest = float.MaxValue;
        for (int i = 0; i < tempEaters.Count; i++)
        {
            lowest = MathF.Min(lowest, tempEaters[i].HealthPart);
        }

        int near = 0;
        for (int i = 0; i < tempEaters.Count; i++)
        {
            if (tempEaters[i].HealthPart - lowest < 0.1f)
            {
                near++;
            }
        }

        int pick = GameRandom.Range(0, near);
        for (int i = 0; i < tempEaters.Count; i++)
        {
            if (tempEaters[i].HealthPart - lowest < 0.1f && pick-- == 0)
            {
                return tempEaters[i];
            }
        }

        return tempEaters[0];
    }

    private void OnEndEating(bool isSuccess, IFood food)
    {
        if (!isSuccess)
        {
            return;
        }

        SpreadHealth(food);
        RaiseFed(food);
    }

    private void OnFamilySpawned(FamilyMember member) => AddEater(member);

    private void OnFamilyUnspawned(FamilyMember member) => RemoveEater(member);

    private void OnCompanionJoined(object? sender, SquadEventArgs args)
    {
        Squad? squad = args.squad;
        if (squad == null || squad.AliveMembers.Count == 0 || squad.AliveMembers[0] is not IEater eater || companionEaters.ContainsKey(squad))
        {
            return;
        }

        companionEaters[squad] = eater;
        AddEater(eater);
        alreadyAteList.Add(eater);
    }

    private void OnCompanionLeft(object? sender, CompanionLeftEventArgs args)
    {
        Squad? squad = args.squad;
        if (squad != null && companionEaters.Remove(squad, out IEater? eater))
        {
            RemoveEater(eater);
        }
    }

    /// <summary>The pack member chosen for a food, and the food.</summary>
    public sealed class FeedingStartedArgs : EventArgs
    {
        public readonly IEater eater;
        public readonly IFood food;

        public FeedingStartedArgs(IEater eater, IFood food)
        {
            this.eater = eater;
            this.food = food;
        }
    }

    private void AddHandlers()
    {
        FamilySpawner.spawnEvent += onFamilySpawned;
        FamilySpawner.unspawnEvent += onFamilyUnspawned;
        AllySpawner.CompanionJoined += onCompanionJoined;
        AllySpawner.CompanionLeft += onCompanionLeft;
    }

    private void RemoveHandlers()
    {
        FamilySpawner.spawnEvent -= onFamilySpawned;
        FamilySpawner.unspawnEvent -= onFamilyUnspawned;
        AllySpawner.CompanionJoined -= onCompanionJoined;
        AllySpawner.CompanionLeft -= onCompanionLeft;
    }

}
