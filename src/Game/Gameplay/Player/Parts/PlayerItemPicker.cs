using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Carries one item in the wolf's mouth and puts it down in front of it. The wolf picks and drops
/// only on the ground or in water, never while it eats; a dead wolf lets go of what it carries.
/// </summary>
public class PlayerItemPicker : ActorPicker, IInitializable
{
    private const float WaterSurfaceLift = 0.01f;

    private readonly Action updateAbilities;
    private readonly Action updatePickAbility;
    private readonly EventHandler onInWaterStateChanged;
    private readonly EventHandler<PlayerEater.EatingEventArgs> onEating;
    private readonly EventHandler onEatingCanceled;
    private readonly PlayerEater.AteHandler onAte;
    private readonly Action onRespawn;
    private Player? player;
    private DamageTaker? subscribedTaker;
    private bool prevCanPick;
    private bool prevCanDrop;

    public PlayerItemPicker()
    {
        updateAbilities = UpdateAbilities;
        updatePickAbility = UpdatePickAbility;
        onInWaterStateChanged = (_, _) => UpdateAbilities();
        onEating = (_, _) => UpdatePickAbility();
        onEatingCanceled = (_, _) => UpdatePickAbility();
        onAte = (_, _, _, _) => UpdatePickAbility();
        onRespawn = OnRespawn;
    }

    /// <summary>Raised when <see cref="CanPick"/> changed; the pick button listens.</summary>
    public event Action? updatePickAbilityEvent;

    /// <summary>Raised when <see cref="CanDrop"/> changed; the drop button listens.</summary>
    public event Action? updateDropAbilityEvent;

    protected override Transform PickSlot => Owner?.PickSlot ?? Transform;

    protected override Holder ItemHolder => Owner?.Holder ?? GetComponent<Holder>()!;

    protected override Quaternion Rotation => Owner?.GraphicGO?.Transform.Rotation ?? Owner?.Movement?.Rotation ?? Transform.Rotation;

    protected override Vector3 Forward => Owner?.Movement?.Forward ?? Transform.Forward;

    /// <summary>The mouth; in water no lower than the surface, so that a dropped item floats where the wolf swims.</summary>
    protected override Vector3 DropSourcePosition
    {
        get
        {
            Vector3 source = PickSlot.Position;
            PlayerWaterFinder? water = Owner?.WaterFinder;
            if (water != null && water.IsInWater)
            {
                source.Y = MathF.Max(source.Y, water.WaterSurfaceY + WaterSurfaceLift);
            }

            return source;
        }
    }

    protected override Vector3 DropDirection => Owner?.Movement is { } movement ? -movement.Up : -Vector3.UnitY;

    protected override Vector3 LowestDropPosition => Owner?.LowestDropPosition?.Position ?? (Transform.Position - Vector3.UnitY);

    protected override int DropSurfaceLayerMask => PlayerManager.InstanceOrNull is { } manager ? manager.ColliderLayerMask | manager.WaterLayerMask : 0;

    private Player? Owner => player ? player : player = GetComponent<Player>();

    private bool IsGroundedOrInWater
    {
        get
        {
            Player? owner = Owner;
            return (owner?.Movement is not { } movement || movement.IsGrounded) || (owner?.WaterFinder?.IsInWater ?? false);
        }
    }

    private bool IsDead => Owner?.DamageTaker is { CurLifeState: DamageTaker.LifeState.Dead };

    public void Initialize()
    {
        player = GetComponent<Player>();
        if (IsSubscribed(RemoveHandlers))
        {
            return;
        }

        Subscribe(AddHandlers, RemoveHandlers);
        prevCanPick = CanPick();
        prevCanDrop = CanDrop();
    }

    /// <summary>The mouth is free, a free item lies near, the wolf is on the ground or in water and it is not eating.</summary>
    public override bool CanPick()
    {
        Player? owner = Owner;
        return base.CanPick()
            && (owner?.ItemFinder?.HasFreePickableItems ?? false)
            && IsGroundedOrInWater
            && !(owner?.Eater?.IsEating ?? false);
    }

    /// <summary>Something is carried and the wolf is dead, or on the ground, or in water.</summary>
    public override bool CanDrop() => HasPickedItem && (IsDead || IsGroundedOrInWater);

    /// <summary>Drops the carried item and gives up its reservation; none when nothing was carried.</summary>
    public Item? DropAndRelease()
    {
        Item? item = Drop();
        Holder? holder = Owner?.Holder;
        if (item != null && holder != null && holder.CheckIsHeld(item))
        {
            holder.Unhold(item);
        }

        return item;
    }

    protected override void Start() => Initialize();

    protected override void OnPick() => UpdateAbilities();

    protected override void OnDrop(Item droppedItem) => UpdateAbilities();

    private void UpdateAbilities()
    {
        UpdatePickAbility();
        UpdateDropAbility();
    }

    private void UpdatePickAbility()
    {
        bool canPick = CanPick();
        if (canPick != prevCanPick)
        {
            prevCanPick = canPick;
            updatePickAbilityEvent?.Invoke();
        }
    }

    private void UpdateDropAbility()
    {
        bool canDrop = CanDrop();
        if (canDrop != prevCanDrop)
        {
            prevCanDrop = canDrop;
            updateDropAbilityEvent?.Invoke();
        }
    }

    // A wolf that comes back to life does not come back with the food it died holding.
    private void OnRespawn()
    {
        if (CanDrop())
        {
            DropAndRelease();
        }

        UpdateAbilities();
    }

    private void AddHandlers()
    {
        PlayerItemFinder.NearItemsUpdated += updateAbilities;
        PlayerMovement.updateGroundedEvent += updateAbilities;
        PlayerWaterFinder.InWaterStateChanged += onInWaterStateChanged;
        PlayerEater.eating += onEating;
        PlayerEater.eatingCanceled += onEatingCanceled;
        PlayerEater.ateEvent += onAte;
        subscribedTaker = player != null ? player.DamageTaker : null;
        if (subscribedTaker != null)
        {
            subscribedTaker.respawnEvent += onRespawn;
        }
    }

    private void RemoveHandlers()
    {
        PlayerItemFinder.NearItemsUpdated -= updateAbilities;
        PlayerMovement.updateGroundedEvent -= updateAbilities;
        PlayerWaterFinder.InWaterStateChanged -= onInWaterStateChanged;
        PlayerEater.eating -= onEating;
        PlayerEater.eatingCanceled -= onEatingCanceled;
        PlayerEater.ateEvent -= onAte;
        if (subscribedTaker != null)
        {
            subscribedTaker.respawnEvent -= onRespawn;
            subscribedTaker = null;
        }
    }
}
