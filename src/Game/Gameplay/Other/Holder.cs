using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Reserves holdable objects (food items, multi-portion food sources) for its actor, so that two
/// actors never go for the same piece of food.
/// </summary>
public class Holder : Behaviour, IInitializable, IReleasable
{
    private readonly Action listenForFood;
    private readonly Action stopListeningForFood;
    private readonly FoodSpawner.ItemSpawnHandler onFoodUnspawned;

    // Handlers made once: a method group converted at each subscription allocates a delegate.
    public Holder()
    {
        listenForFood = ListenForFood;
        stopListeningForFood = StopListeningForFood;
        onFoodUnspawned = OnFoodUnspawned;
    }

    private static readonly Dictionary<IHoldable, int> heldTotal = new();

    private readonly Dictionary<IHoldable, int> heldLocally = new();

    static Holder()
    {
        StaticStateReset.Register(() =>
        {
            heldTotal.Clear();
            holdEvent = null;
            unholdEvent = null;
        });
    }

    public delegate void HoldHandler(Holder holder, IHoldable holdable);

    /// <summary>Raised after a reservation is made.</summary>
    public static event HoldHandler? holdEvent;

    /// <summary>Raised after a reservation is released.</summary>
    public static event HoldHandler? unholdEvent;

    /// <summary>Reservations of all holders together.</summary>
    public static IReadOnlyDictionary<IHoldable, int> HeldTotal => heldTotal;

    /// <summary>This holder's reservations; an entry exists only while its count is at least 1.</summary>
    public IReadOnlyDictionary<IHoldable, int> HeldLocally => heldLocally;

    public void Initialize() => Subscribe(listenForFood, stopListeningForFood);

    public void Release() => Unsubscribe(stopListeningForFood);

    public bool CanHold(IHoldable holdable) => holdable.HoldSlotsAvailable > 0;

    public bool Hold(IHoldable holdable)
    {
        int slots = holdable.HoldSlotsAvailable;
        if (slots <= 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Ошибка занятия предмета {0}. Количество свободных слотов {1}", holdable, slots));
            return false;
        }

        // Counted first, so the object already sees itself reserved when it reacts.
        heldTotal[holdable] = heldTotal.GetValueOrDefault(holdable) + 1;
        heldLocally[holdable] = heldLocally.GetValueOrDefault(holdable) + 1;
        holdable.Hold(this);
        holdEvent?.Invoke(this, holdable);
        return true;
    }

    public bool CheckIsHeld(IHoldable holdable) => heldLocally.TryGetValue(holdable, out int count) && count >= 1;

    public bool Unhold(IHoldable holdable)
    {
        if (!CheckIsHeld(holdable))
        {
            return false;
        }

        holdable.Unhold(this);
        Decrement(heldTotal, holdable);
        Decrement(heldLocally, holdable);
        unholdEvent?.Invoke(this, holdable);
        return true;
    }

    public void UnholdAll()
    {
        while (heldLocally.Count > 0)
        {
            IHoldable? first = null;
            foreach (KeyValuePair<IHoldable, int> entry in heldLocally)
            {
                first = entry.Key;
                break;
            }

            if (first == null || !Unhold(first))
            {
                // A broken entry would loop for ever; drop it.
                if (first != null)
                {
                    heldLocally.Remove(first);
                }
            }
        }
    }

    private static void Decrement(Dictionary<IHoldable, int> table, IHoldable holdable)
    {
        int count = table.GetValueOrDefault(holdable) - 1;
        if (count <= 0)
        {
            table.Remove(holdable);
        }
        else
        {
            table[holdable] = count;
        }
    }

    private void ListenForFood() => FoodSpawner.Unspawned += onFoodUnspawned;

    private void StopListeningForFood() => FoodSpawner.Unspawned -= onFoodUnspawned;

    private void OnFoodUnspawned(Item item)
    {
        if (CheckIsHeld(item))
        {
            Unhold(item);
        }
    }
}
