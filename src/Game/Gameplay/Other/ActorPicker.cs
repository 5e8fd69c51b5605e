using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Game;

/// <summary>
/// Carries one item in the actor's mouth: picks an item the actor's holder has reserved and drops
/// it on the ground in front of the actor, never lower than the lowest drop position allows.
/// </summary>
public abstract class ActorPicker : Behaviour
{
    private const float DropRayLength = 100f;
    private const float DropForwardPush = 0.1f;

    private Item? pickedItem;

    public delegate void ChangePickedItemHandler(bool hasPickedItem);

    public delegate void PickEventHandler(Item item);

    public delegate void DropEventHandler(Item item);

    public event ChangePickedItemHandler? changePickedItemEvent;

    public event PickEventHandler? pickEvent;

    public event DropEventHandler? dropEvent;

    public Item? PickedItem => pickedItem;

    public bool HasPickedItem => pickedItem != null;

    /// <summary>The mouth joint.</summary>
    protected abstract Transform PickSlot { get; }

    protected abstract Holder ItemHolder { get; }

    protected abstract Quaternion Rotation { get; }

    protected abstract Vector3 Forward { get; }

    protected abstract Vector3 DropSourcePosition { get; }

    protected abstract Vector3 DropDirection { get; }

    protected abstract Vector3 LowestDropPosition { get; }

    protected abstract int DropSurfaceLayerMask { get; }

    public virtual bool CanPick() => !HasPickedItem;

    public virtual bool CanDrop() => HasPickedItem;

    /// <summary>Picks an item this actor has reserved; callers check <see cref="CanPick"/>.</summary>
    public void Pick(Item item)
    {
        if (!ReferenceEquals(item.Holder, ItemHolder))
        {
            Log.Info("Попытка подобрать предмет не заняв его");
            return;
        }

        pickedItem = item;
        item.Pick(PickSlot);
        OnPick();
        changePickedItemEvent?.Invoke(true);
        pickEvent?.Invoke(item);
    }

    /// <summary>Drops the carried item; the reservation stays. Null when nothing is carried.</summary>
    public Item? Drop()
    {
        Item? item = pickedItem;
        if (item == null)
        {
            return null;
        }

        (Vector3 position, Quaternion rotation) = GetDropTransform();
        item.Drop(position, rotation);
        pickedItem = null;
        changePickedItemEvent?.Invoke(false);
        dropEvent?.Invoke(item);
        OnDrop(item);
        return item;
    }

    /// <summary>Where a dropped item lands and how it is turned.</summary>
    public (Vector3 Position, Quaternion Rotation) GetDropTransform()
    {
        Vector3 source = DropSourcePosition;
        Vector3 lowest = LowestDropPosition;
        if (!Physics.Raycast(source, DropDirection, out RaycastHit hit, DropRayLength, DropSurfaceLayerMask, QueryTriggerInteraction.Ignore))
        {
            return (lowest, Quaternion.Identity);
        }

        float maxDistanceSqr = (lowest - source).LengthSquared();
        Vector3 toHit = hit.Point - source;
        if (toHit.LengthSquared() > maxDistanceSqr)
        {
            // Over a cliff or water: stop at the lowest allowed distance, a little forward.
            Vector3 direction = toHit.LengthSquared() > 1e-10f ? Vector3.Normalize(toHit) : Vector3.Zero;
            return (source + (direction * MathF.Sqrt(maxDistanceSqr)) + (Forward * DropForwardPush), Rotation);
        }

        return (hit.Point, Rotation);
    }

    protected abstract void OnPick();

    protected abstract void OnDrop(Item droppedItem);
}
