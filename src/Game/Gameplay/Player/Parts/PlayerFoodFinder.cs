/*
 * Tracks the food around the wolf and answers which of it the wolf may eat and which the pack may
 * be fed with. Events from the item finder, the food source finder, the holders and the food
 * sources drive two sets: the near food, and the food that last passed the pack's mask. The wolf's
 * queries test the near set against a mask at the moment of the call, while the pack's queries
 * read the stored result. Update looks for the wolf's nearest food each frame and signals a
 * change. Initialize must run before the finders report food, because the sets fill only from
 * those events.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The food near the wolf (the near items that are food and the food sources), tested against a mask of properties: the
/// nearest food the wolf may eat, and the food the pack may be fed with.
/// </summary>
public class PlayerFoodFinder : Behaviour, IInitializable
{
    public const FoodProperty availableFoodMask = FoodProperty.Free | FoodProperty.NotEaten | FoodProperty.Near;
    public const FoodProperty availableHealthyFoodMask = availableFoodMask | FoodProperty.Healthy;
    /// <summary>
    /// The masks build on each other: 7 for available, 15 with Healthy, 31 with FreeForFlock.
    /// Dropping Free gives 30 for the pack, and dropping Near as well gives 26 for its own feeding
    /// test.
    /// </summary>
    public const FoodProperty flockFoodMask = availableHealthyFoodMask | FoodProperty.FreeForFlock;

    /// <summary>Food the pack may be fed with.</summary>
    public const FoodProperty availableForFlockMask = flockFoodMask & ~FoodProperty.Free;

    /// <summary>The pack's own feeding test, near or not.</summary>
    public const FoodProperty flockAutoFeedMask = availableForFlockMask & ~FoodProperty.Near;

    private readonly HashSet<IFood> nearFood = new();
    /// <summary>
    /// Holds the outcome of each food's last test in UpdateFlockAvailability. A change in a food's
    /// state shows here only after an event has led to a new test.
    /// </summary>
    private readonly HashSet<IFood> availableForFlockFood = new();
    /// <summary>
    /// The delegates are created once, so AddHandlers and RemoveHandlers pass the same instances.
    /// </summary>
    private readonly PlayerItemFinder.NearItemHandler onNearItemAdded;
    private readonly PlayerItemFinder.NearItemHandler onNearItemRemoved;
    private readonly Holder.HoldHandler onHoldChanged;
    private readonly PlayerFoodSourceFinder.FoodSourceEventHandler onNearSourceAdded;
    private readonly PlayerFoodSourceFinder.FoodSourceEventHandler onNearSourceRemoved;
    private readonly FoodSource.FoodSourceHandler onSourceCountChanged;
    private readonly Action onNearSourcesUpdated;
    private Player? player;

    static PlayerFoodFinder()
    {
        // The events are static and outlive any one player, so the registered callback drops their
        // subscribers when static state is reset.
        StaticStateReset.Register(() =>
        {
            NearFoodUpdated = null;
            NearFlockFoodUpdated = null;
            NearestFoodForPlayerChanged = null;
        });
    }

    public PlayerFoodFinder()
    {
        onNearItemAdded = OnNearItemAdded;
        onNearItemRemoved = OnNearItemRemoved;
        onHoldChanged = OnHoldChanged;
        onNearSourceAdded = OnNearFoodAdded;
        onNearSourceRemoved = OnNearFoodRemoved;
        onSourceCountChanged = UpdateFlockAvailability;
        onNearSourcesUpdated = OnNearSourcesUpdated;
    }

    [Flags]
    public enum FoodProperty
    {
        /// <summary>
        /// Each flag is its own bit, and a check runs only when its bit is in the mask, so None
        /// lets everything pass.
        /// </summary>
        None = 0,
        Free = 1,
        NotEaten = 2,
        Near = 4,
        Healthy = 8,
        FreeForFlock = 16,
    }

    /// <summary>
    /// Raised when the near set changes, but also when a near food is held or released and when the
    /// sources are refreshed, so the set may be the same as before.
    /// </summary>
    public static event Action? NearFoodUpdated;

    public static event Action? NearFlockFoodUpdated;

    public static event EventHandler? NearestFoodForPlayerChanged;

    /// <summary>
    /// Holds the result of the last Update, so it can lag behind the near set within a frame;
    /// GetNearestFoodForPlayer searches afresh.
    /// </summary>
    public IFood? NearestFoodForPlayer { get; private set; }

    public IReadOnlyCollection<IFood> NearFood => nearFood;

    public bool HasAvailableFood => HasNearFood(availableFoodMask);

    public bool HasAvailableHealthyFood => HasNearFood(availableHealthyFoodMask);

    /// <summary>Food for the pack is near, or the wolf carries food the pack may have while it is not eating.</summary>
    public bool HasAvailableFlockFood
    {
        get
        {
            if (availableForFlockFood.Count > 0)
            {
                return true;
            }

            Player? owner = Owner;
            return owner?.Picker?.PickedItem is Food carried
                && CheckFood(carried, availableForFlockMask)
                && !(owner.Eater?.IsEating ?? false);
        }
    }

    private Player? Owner => player ? player : player = GetComponent<Player>();

    private Holder? PlayerHolder => Owner?.Holder;

    /// <summary>
    /// Falls back to this object's own position when there is no player or no pick slot.
    /// </summary>
    private Vector3 PickSlotPosition => Owner?.PickSlot?.Position ?? Transform.Position;

    public void Initialize()
    {
        player = GetComponent<Player>();
        // A second call stops here; subscribing twice would run every handler twice per event.
        if (IsSubscribed(RemoveHandlers))
        {
            return;
        }

        Subscribe(AddHandlers, RemoveHandlers);
    }

    /// <summary>Whether the food has every property of the mask; no food, and anything not food, passes.</summary>
    public bool CheckFood(IFood? food, FoodProperty mask)
    {
        if (food is Food item)
        {
            return CheckItem(item, mask);
        }

        if (food is FoodSource source)
        {
            return CheckSource(source, mask);
        }

        return true;
    }

    /// <summary>The wolf may eat the food now: it is available to it and the wolf stands on the ground.</summary>
    public bool CanBeEaten(IFood food) => CheckFood(food, availableFoodMask) && (Owner?.Movement?.IsGrounded ?? false);

    /// <summary>The near food passing the mask nearest the mouth, or none.</summary>
    public IFood? GetNearestFood(FoodProperty mask)
    {
        Vector3 slot = PickSlotPosition;
        IFood? nearest = null;
        float best = float.MaxValue;
        foreach (IFood food in nearFood)
        {
            if (!CheckFood(food, mask))
            {
                continue;
            }

            float distance = Vector3.DistanceSquared(food.Position, slot);
            // Squared distances order the same way as real ones and save the root. The strict
            // comparison keeps the first food found when two are equally near.
            if (distance < best)
            {
                best = distance;
                nearest = food;
            }
        }

        return nearest;
    }

    /// <summary>The nearest food free, uneaten and near enough for the wolf, or null.</summary>
    public virtual IFood? GetNearestFoodForPlayer() => GetNearestFood(availableFoodMask);

    /// <summary>The food for the pack nearest the mouth, or none.</summary>
    public IFood? GetFoodForFlock()
    {
        Vector3 slot = PickSlotPosition;
        IFood? nearest = null;
        float best = float.MaxValue;
        // No mask is tested here, since foods enter this set only by passing
        // availableForFlockMask.
        foreach (IFood food in availableForFlockFood)
        {
            float distance = Vector3.DistanceSquared(food.Position, slot);
            if (distance < best)
            {
                best = distance;
                nearest = food;
            }
        }

        return nearest;
    }

    public bool CheckAvailableForFlock(IFood? food) => food != null && CheckFood(food, availableForFlockMask);

    /// <summary>
    /// Null passes here, unlike in CheckAvailableForFlock, so a caller must rule it out itself.
    /// </summary>
    public bool CheckForFlockAutoFeed(IFood? food) => CheckFood(food, flockAutoFeedMask);

    /// <summary>
    /// Measures nothing: an item is within reach as long as the item finder has reported it near
    /// and not yet removed it.
    /// </summary>
    public bool CheckEatDistance(Food food) => nearFood.Contains(food);

    protected override void Update()
    {
        IFood? nearest = GetNearestFood(availableFoodMask);
        if (!ReferenceEquals(nearest, NearestFoodForPlayer))
        {
            // Stored before the event is raised, so handlers already read the new value.
            NearestFoodForPlayer = nearest;
            NearestFoodForPlayerChanged?.Invoke(this, EventArgs.Empty);
        }
    }

    private bool HasNearFood(FoodProperty mask)
    {
        foreach (IFood food in nearFood)
        {
            if (CheckFood(food, mask))
            {
                return true;
            }
        }

        return false;
    }

    private bool CheckItem(Food food, FoodProperty mask)
    {
        if ((mask & FoodProperty.Near) != 0 && !nearFood.Contains(food))
        {
            return false;
        }

        if ((mask & FoodProperty.NotEaten) != 0 && food.IsEaten)
        {
            return false;
        }

        // An item the wolf itself holds still counts as free for it; only another holder blocks
        // it.
        if ((mask & FoodProperty.Free) != 0 && food.IsHeld && !ReferenceEquals(food.Holder, PlayerHolder))
        {
            return false;
        }

        // Stricter than Free: any holder blocks the item, the wolf included, and so does a delayed
        // hold of a family member.
        if ((mask & FoodProperty.FreeForFlock) != 0 && (food.IsHeld || FamilyMemberEatState.IsDelayedHold(food)))
        {
            return false;
        }

        return (mask & FoodProperty.Healthy) == 0 || food.IsEdible;
    }

    private bool CheckSource(FoodSource source, FoodProperty mask)
    {
        if ((mask & FoodProperty.NotEaten) != 0 && source.CurFoodAmount == 0)
        {
            return false;
        }

        // A source with 0 slots left still passes when the wolf is among those holding it, because
        // its own hold took one of the slots.
        if ((mask & FoodProperty.Free) != 0 && source.HoldSlotsAvailable <= 0 && !(PlayerHolder?.HeldLocally.ContainsKey(source) ?? false))
        {
            return false;
        }

        if ((mask & FoodProperty.FreeForFlock) != 0 && (source.HoldSlotsAvailable < 1 || FamilyMemberEatState.IsDelayedHold(source)))
        {
            return false;
        }

        // A source has no edibility of its own, so its template food answers for it.
        return (mask & FoodProperty.Healthy) == 0 || source.TemplateFood.IsEdible;
    }

    private void OnNearItemAdded(Item? item)
    {
        if (item is Food food)
        {
            OnNearFoodAdded(food);
        }
    }

    private void OnNearItemRemoved(Item? item)
    {
        if (item is Food food)
        {
            OnNearFoodRemoved(food);
        }
    }

    private void OnNearFoodAdded(IFood food)
    {
        // Add returns false for a food already in the set, so a repeated report raises no event.
        // The set must change before the pack test below, which reads it for Near.
        if (nearFood.Add(food))
        {
            NearFoodUpdated?.Invoke();
        }

        UpdateFlockAvailability(food);
    }

    private void OnNearFoodRemoved(IFood food)
    {
        if (nearFood.Remove(food))
        {
            NearFoodUpdated?.Invoke();
        }

        UpdateFlockAvailability(food);
    }

    private void OnNearSourcesUpdated()
    {
        NearFoodUpdated?.Invoke();
        NearFlockFoodUpdated?.Invoke();
    }

    private void OnHoldChanged(Holder holder, IHoldable holdable)
    {
        if (holdable is IFood food)
        {
            // Holding leaves the near set as it is but can change who may eat the food, so
            // listeners are told to look again.
            if (nearFood.Contains(food))
            {
                NearFoodUpdated?.Invoke();
            }

            UpdateFlockAvailability(food);
        }
    }

    private void UpdateFlockAvailability(IFood food)
    {
        // Add and Remove both return whether the set really changed. When a listed item becomes
        // held, it fails FreeForFlock, Remove returns true and the event fires; a second failing
        // test gets false and stays silent.
        bool isChanged = CheckFood(food, availableForFlockMask) ? availableForFlockFood.Add(food) : availableForFlockFood.Remove(food);
        if (isChanged)
        {
            NearFlockFoodUpdated?.Invoke();
        }
    }

    private void AddHandlers()
    {
        PlayerItemFinder.NearItemAdded += onNearItemAdded;
        PlayerItemFinder.NearItemRemoved += onNearItemRemoved;
        Holder.holdEvent += onHoldChanged;
        Holder.unholdEvent += onHoldChanged;
        PlayerFoodSourceFinder.addNearFoodSourceEvent += onNearSourceAdded;
        PlayerFoodSourceFinder.removeNearFoodSourceEvent += onNearSourceRemoved;
        PlayerFoodSourceFinder.updateNearFoodSourcesEvent += onNearSourcesUpdated;
        FoodSource.changedFoodCountEvent += onSourceCountChanged;
    }

    /// <summary>
    /// Must mirror AddHandlers line by line, since a handler left on a static event would keep this
    /// object alive and still reacting.
    /// </summary>
    private void RemoveHandlers()
    {
        PlayerItemFinder.NearItemAdded -= onNearItemAdded;
        PlayerItemFinder.NearItemRemoved -= onNearItemRemoved;
        Holder.holdEvent -= onHoldChanged;
        Holder.unholdEvent -= onHoldChanged;
        PlayerFoodSourceFinder.addNearFoodSourceEvent -= onNearSourceAdded;
        PlayerFoodSourceFinder.removeNearFoodSourceEvent -= onNearSourceRemoved;
        PlayerFoodSourceFinder.updateNearFoodSourcesEvent -= onNearSourcesUpdated;
        FoodSource.changedFoodCountEvent -= onSourceCountChanged;
    }
}
