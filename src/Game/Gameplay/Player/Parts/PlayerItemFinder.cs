/*
 * Maintains a list of items inside the player's trigger and works out from it, on demand, which
 * are free to pick up. Trigger events add and remove entries, and an item that unspawns is removed
 * through its state event. Update polls the list each frame, announces when free items appear or
 * run out, and refreshes the type id of the nearest one. Static events carry the changes to
 * listeners. Initialize has to be called to attach the handlers; this class does not call it
 * itself.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The items lying inside the wolf's trigger, in the order they came, and the nearest of them that
/// the wolf may pick up now.
/// </summary>
public class PlayerItemFinder : Behaviour, IInitializable
{
    /// <summary>Layers whose colliders count as items.</summary>
    public int pickableItemsMask = 1 << WorldLayers.Item;

    /// <summary>
    /// Holds an item at most once, since entering checks for it first; arrival order decides ties
    /// in the nearest search.
    /// </summary>
    private readonly List<Item> nearItems = new();
    /// <summary>
    /// Buffer reused by FreeNearItems to avoid a new list per call. Each read refills it, so a
    /// caller must copy the result to keep it, and must not read the property again while looping
    /// over it.
    /// </summary>
    private readonly List<Item> freeNearItems = new();
    private readonly Item.ItemEventHandler onPickableStateChanged;
    private readonly Action onNearFoodSourcesUpdated;
    private Player? player;
    private TriggerEvents? triggerEvents;
    /// <summary>
    /// The answer from the last Update, compared with the current one so that NearItemsUpdated is
    /// raised on a change and not every frame.
    /// </summary>
    private bool prevHasFreePickableItemsState;

    static PlayerItemFinder()
    {
        StaticStateReset.Register(() =>
        {
            NearItemAdded = null;
            NearItemRemoved = null;
            NearItemsUpdated = null;
            NearestItemChanged = null;
        });
    }

    public PlayerItemFinder()
    {
        onPickableStateChanged = OnPickableStateChanged;
        onNearFoodSourcesUpdated = RaiseNearItemsUpdated;
    }

    /// <summary>A handler of one near item; the item is none for a collider on an item layer without one.</summary>
    public delegate void NearItemHandler(Item? item);

    public static event NearItemHandler? NearItemAdded;

    public static event NearItemHandler? NearItemRemoved;

    public static event Action? NearItemsUpdated;

    public static event EventHandler? NearestItemChanged;

    public IReadOnlyList<Item> NearItems => nearItems;

    /// <summary>
    /// The type of the nearest free item as of the last Update, or None when there is none. Two
    /// items of the same type cannot be told apart by it.
    /// </summary>
    public ItemTypeId NearestItemId { get; private set; }

    public bool HasFreePickableItems
    {
        get
        {
            for (int i = 0; i < nearItems.Count; i++)
            {
                if (IsFreeNearItem(nearItems[i]))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The free near items, in the order they came (the same list each call).</summary>
    public IReadOnlyList<Item> FreeNearItems
    {
        get
        {
            freeNearItems.Clear();
            for (int i = 0; i < nearItems.Count; i++)
            {
                if (IsFreeNearItem(nearItems[i]))
                {
                    freeNearItems.Add(nearItems[i]);
                }
            }

            return freeNearItems;
        }
    }

    /// <summary>
    /// Fetched again while the cached player tests false, so free-item checks also work before
    /// Initialize has run.
    /// </summary>
    private Player? Owner => player ? player : player = GetComponent<Player>();

    public void Initialize()
    {
        // Must come before Subscribe, because AddHandlers reads the trigger events from this
        // field.
        player = GetComponent<Player>();
        if (IsSubscribed(RemoveHandlers))
        {
            return;
        }

        Subscribe(AddHandlers, RemoveHandlers);
    }

    public bool IsNearItem(Item item) => nearItems.Contains(item);

    /// <summary>Free for the wolf: lying at its place or dropped, and reserved by nobody else.</summary>
    public bool IsFreeNearItem(Item item)
        => item && item.CanBePicked(Owner?.Holder) && item.CurState is Item.ItemState.OnStartPosition or Item.ItemState.Dropped;

    /// <summary>The free near item nearest the mouth; the earlier one of equals.</summary>
    public Item? FindNearestPickableItem()
    {
        Vector3 slot = PickSlotPosition;
        Item? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < nearItems.Count; i++)
        {
            Item item = nearItems[i];
            if (!IsFreeNearItem(item))
            {
                continue;
            }

            // Squared distance orders items the same way without a square root: items 2 and 3 away
            // compare as 4 and 9. The strict comparison below keeps the earlier item on a tie.
            float distance = Vector3.DistanceSquared(item.Transform.Position, slot);
            if (distance < best)
            {
                best = distance;
                nearest = item;
            }
        }

        return nearest;
    }

    /// <summary>The nearest item the wolf may pick up now, or null.</summary>
    public virtual Item? GetNearestPickableItem() => FindNearestPickableItem();

    protected override void Update()
    {
        // Whether an item is free depends on its state and on the holder, not only on trigger
        // events, so it is checked every frame.
        bool hasFree = HasFreePickableItems;
        if (hasFree != prevHasFreePickableItemsState)
        {
            prevHasFreePickableItemsState = hasFree;
            RaiseNearItemsUpdated();
        }

        ItemTypeId previous = NearestItemId;
        NearestItemId = ItemTypeId.None;
        Item? nearest = FindNearestPickableItem();
        if (nearest != null)
        {
            NearestItemId = nearest.Id;
            // Compares types, not items: moving from one item to another of the same type raises
            // nothing. Losing the last free item resets the id to None without this event;
            // NearItemsUpdated above reports that case. If the same type then returns, the event
            // is raised, as the previous id was None.
            if (NearestItemId != previous)
            {
                NearestItemChanged?.Invoke(this, EventArgs.Empty);
            }
        }
    }

    private static void RaiseNearItemsUpdated() => NearItemsUpdated?.Invoke();

    /// <summary>
    /// Distances are measured from the pick slot, or from this object's own position when there is
    /// no player or slot.
    /// </summary>
    private Vector3 PickSlotPosition => Owner?.PickSlot?.Position ?? Transform.Position;

    private bool IsOnItemLayer(Collider collider) => ((pickableItemsMask >> collider.GameObject.Layer) & 1) != 0;

    private void OnTriggerEntered(object? sender, TriggerEvents.TriggerEventArgs args)
    {
        Collider other = args.OtherCollider;
        if (!IsOnItemLayer(other))
        {
            return;
        }

        Item? item = other.GameObject.GetComponent<Item>();
        // A second collider or repeated entry does not list the item twice, yet the events below
        // are still raised, with null if the object has no Item.
        if (item != null && !nearItems.Contains(item))
        {
            nearItems.Add(item);
        }

        NearItemAdded?.Invoke(item);
        RaiseNearItemsUpdated();
    }

    private void OnTriggerExited(object? sender, TriggerEvents.TriggerEventArgs args)
    {
        Collider other = args.OtherCollider;
        if (IsOnItemLayer(other))
        {
            Remove(other.GameObject.GetComponent<Item>());
        }
    }

    /// <summary>
    /// Shared by trigger exit and unspawning. Removing an item that is no longer listed does
    /// nothing, but both events still go out, so listeners must tolerate a repeated or null item.
    /// </summary>
    private void Remove(Item? item)
    {
        if (item != null)
        {
            nearItems.Remove(item);
        }

        NearItemRemoved?.Invoke(item);
        RaiseNearItemsUpdated();
    }

    private void OnPickableStateChanged(Item item)
    {
        // The state event is static and covers items anywhere, so those outside the trigger are
        // dropped here.
        if (!nearItems.Contains(item))
        {
            return;
        }

        // An item that left the world leaves the near list at once.
        if (item.CurState == Item.ItemState.Unspawned)
        {
            Remove(item);
            return;
        }

        RaiseNearItemsUpdated();
    }

    private void AddHandlers()
    {
        Item.updatePickableStateEvent += onPickableStateChanged;
        // Passes food source changes on as NearItemsUpdated, so a listener to that one event hears
        // of both.
        PlayerFoodSourceFinder.updateNearFoodSourcesEvent += onNearFoodSourcesUpdated;
        triggerEvents = player != null ? player.TriggerEvents : null;
        if (triggerEvents != null)
        {
            triggerEvents.TriggerEntered += OnTriggerEntered;
            triggerEvents.TriggerExited += OnTriggerExited;
        }
    }

    private void RemoveHandlers()
    {
        Item.updatePickableStateEvent -= onPickableStateChanged;
        PlayerFoodSourceFinder.updateNearFoodSourcesEvent -= onNearFoodSourcesUpdated;
        if (triggerEvents != null)
        {
            // Delegates made from the same method and instance compare equal, so this removes the
            // handler added earlier without a stored delegate.
            triggerEvents.TriggerEntered -= OnTriggerEntered;
            triggerEvents.TriggerExited -= OnTriggerExited;
            triggerEvents = null;
        }
    }
}
