using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Gives the carried food to a hungry ally: every frame it finds the creatures in reach that would
/// take the item, picks the one the gift goes to, and on giving flies the item from the wolf's mouth
/// to it; on arrival the ally's squad rewards the wolf and the gift is counted.
/// </summary>
public class PlayerGiftGiver : Behaviour, IInitializable
{
    /// <summary>Plays on the wolf when an ally's gratitude bag reaches it; none without one.</summary>
    public VFXEffect? gratitudeReceiveVfx;

    private readonly HashSet<NPC> potentialGiftReceivers = new();
    private readonly List<NPC> leavingReceivers = new();
    private readonly Func<Vector3> getTransferDestination;
    private readonly Action onTransferEnded;
    private readonly ActorPicker.ChangePickedItemHandler onPickedItemChanged;
    private readonly EnemySpawner.SpawnHandler onNpcUnspawned;
    private readonly EventHandler onGratitudeTransfered;
    private Player? player;
    private NPC? transferTarget;
    private Item? transferItem;
    private SquadSpawnData? transferRecord;
    private bool canGiveGift;
    private bool isInitialized;

    static PlayerGiftGiver()
    {
        StaticStateReset.Register(() =>
        {
            GiftAbilityChanged = null;
            GivingGift = null;
            GaveGift = null;
        });
    }

    public PlayerGiftGiver()
    {
        getTransferDestination = GetTransferDestination;
        onTransferEnded = OnTransferEnded;
        onPickedItemChanged = OnPickedItemChanged;
        onNpcUnspawned = OnNpcUnspawned;
        onGratitudeTransfered = OnGratitudeTransfered;
    }

    /// <summary>Raised when <see cref="CanGiveGift"/> changes.</summary>
    public static event Action? GiftAbilityChanged;

    /// <summary>Raised when a gift starts flying to its receiver; the arguments are a <see cref="GiftEventArgs"/>.</summary>
    public static event EventHandler? GivingGift;

    /// <summary>Raised when a gift has arrived and the receiving squad has thanked the wolf; the sender is that squad.</summary>
    public static event EventHandler<GiftEventArgs>? GaveGift;

    /// <summary>A gift can be given now: something is carried and a creature in reach would take it.</summary>
    public virtual bool CanGiveGift => canGiveGift;

    /// <summary>A gift is flying to its receiver.</summary>
    public virtual bool IsTransferingGift => transferTarget != null;

    /// <summary>The wolf carries an item in its mouth.</summary>
    public bool HasGift => Picker?.HasPickedItem ?? false;

    /// <summary>The creatures that would take the carried item now; read-only for others.</summary>
    public HashSet<NPC> PotentialGiftReceivers => potentialGiftReceivers;

    /// <summary>
    /// The creature the gift goes (or is going) to: while one flies, its receiver; otherwise the
    /// potential receiver the wolf targets first, the first of equals; none without one.
    /// </summary>
    public NPC? GiftReceiver
    {
        get
        {
            if (transferTarget != null)
            {
                return transferTarget;
            }

            NPC? best = null;
            float bestPriority = float.MinValue;
            IReadOnlyDictionary<NPC, PlayerDamageDealer.TargetInfo>? infos = player?.DamageDealer?.NPCToTargetInfo;
            foreach (NPC npc in potentialGiftReceivers)
            {
                float priority = infos != null && infos.TryGetValue(npc, out PlayerDamageDealer.TargetInfo? info) ? info.Priority : float.MinValue / 2f;
                if (best == null || priority > bestPriority)
                {
                    best = npc;
                    bestPriority = priority;
                }
            }

            return best;
        }
    }

    /// <summary>Gifts given so far; the ally manager keeps the saved count.</summary>
    public static int GiftsCount
    {
        get => AllyManager.InstanceOrNull?.playerGiftsCount ?? 0;
        set
        {
            if (AllyManager.InstanceOrNull is { } allies)
            {
                allies.playerGiftsCount = value;
            }
        }
    }

    private PlayerItemPicker? Picker => player?.Picker;

    private static float GiftRange => AllyManager.InstanceOrNull?.GiftRange ?? 10f;

    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        player = GetComponent<Player>();

        // The undo takes the handler off the very picker it was put on.
        PlayerItemPicker? picker = Picker;
        if (picker != null)
        {
            Subscribe(() => picker.changePickedItemEvent += onPickedItemChanged, () => picker.changePickedItemEvent -= onPickedItemChanged);
        }

        Subscribe(AddHandlers, RemoveHandlers);
    }

    /// <summary>Gives the carried item to the chosen receiver; nothing unless a gift can be given.</summary>
    public virtual void GiveGift()
    {
        if (!CanGiveGift)
        {
            return;
        }

        PlayerItemPicker? picker = Picker;
        NPC? receiver = GiftReceiver;
        Item? item = picker?.Drop();
        if (item == null || receiver == null)
        {
            UpdateAbility();
            return;
        }

        transferTarget = receiver;
        transferItem = item;
        transferRecord = receiver.Squad?.SquadSpawnData;
        Holder? wolf = player?.Holder;
        if (wolf != null && wolf.CheckIsHeld(item))
        {
            wolf.Unhold(item);
        }

        receiver.Holder?.Hold(item);
        GivingGift?.Invoke(this, new GiftEventArgs(receiver, item));
        item.Transfer(getTransferDestination, onTransferEnded);
        UpdateAbility();
    }

    protected void RaiseGivingGift() => GivingGift?.Invoke(this, EventArgs.Empty);

    protected override void Start() => Initialize();

    protected override void Update()
    {
        if (isInitialized && Time.DeltaTime > 0f)
        {
            UpdateReceivers();
            UpdateAbility();
        }
    }

    protected override void OnDestroy() => isInitialized = false;

    private void AddHandlers()
    {
        EnemySpawner.NpcUnspawned += onNpcUnspawned;
        Squad.GratitudeTransfered += onGratitudeTransfered;
    }

    private void RemoveHandlers()
    {
        EnemySpawner.NpcUnspawned -= onNpcUnspawned;
        Squad.GratitudeTransfered -= onGratitudeTransfered;
    }

    /// <summary>The visible creatures in reach whose squad would take the carried item from them.</summary>
    private void UpdateReceivers()
    {
        Item? item = Picker?.PickedItem;
        if (item == null || !EnemySpawner.Exists)
        {
            potentialGiftReceivers.Clear();
            return;
        }

        Vector3 position = Transform.Position;
        float range = GiftRange;
        float rangeSquared = range * range;
        foreach (NPC npc in EnemySpawner.Instance!.SpawnedNPCs)
        {
            Squad? squad = npc.Squad;
            bool accepts = npc.IsVisible
                && squad != null
                && Vector3.DistanceSquared(npc.Transform.Position, position) < rangeSquared
                && squad.CanReceiveGift(npc, item);
            if (accepts)
            {
                potentialGiftReceivers.Add(npc);
            }
            else
            {
                potentialGiftReceivers.Remove(npc);
            }
        }

        // Creatures that left the spawner without an unspawn event are dropped too.
        foreach (NPC npc in potentialGiftReceivers)
        {
            if (!EnemySpawner.Instance.SpawnedNPCs.Contains(npc))
            {
                leavingReceivers.Add(npc);
            }
        }

        for (int i = 0; i < leavingReceivers.Count; i++)
        {
            potentialGiftReceivers.Remove(leavingReceivers[i]);
        }

        leavingReceivers.Clear();
    }

    private void UpdateAbility()
    {
        bool value = potentialGiftReceivers.Count > 0 && HasGift;
        if (value != canGiveGift)
        {
            canGiveGift = value;
            GiftAbilityChanged?.Invoke();
        }
    }

    private Vector3 GetTransferDestination() => transferTarget != null ? transferTarget.Transform.Position : Transform.Position;

    private void OnTransferEnded()
    {
        NPC? receiver = transferTarget;
        Item? item = transferItem;
        SquadSpawnData? record = transferRecord;
        transferTarget = null;
        transferItem = null;
        transferRecord = null;
        if (receiver == null || item == null)
        {
            return;
        }

        Holder? holder = receiver.Holder;
        if (holder != null && holder.CheckIsHeld(item))
        {
            holder.Unhold(item);
        }

        Squad? squad = record?.SpawnedObject;
        if (squad != null && squad.SquadMembers.Contains(receiver))
        {
            squad.RewardPlayer();
            GaveGift?.Invoke(squad, new GiftEventArgs(receiver, item));
            item.Unspawn();
            GiftsCount++;
        }
        else
        {
            item.Unspawn();
        }

        UpdateAbility();
    }

    private void OnPickedItemChanged(bool hasPickedItem)
    {
        UpdateReceivers();
        UpdateAbility();
    }

    private void OnNpcUnspawned(NPC npc)
    {
        if (potentialGiftReceivers.Remove(npc))
        {
            UpdateAbility();
        }
    }

    private void OnGratitudeTransfered(object? sender, EventArgs args)
    {
        if (gratitudeReceiveVfx != null && player != null)
        {
            gratitudeReceiveVfx.Play();
        }
    }

    /// <summary>The receiving creature and the gift.</summary>
    public sealed class GiftEventArgs : EventArgs
    {
        public readonly NPC npc;
        public readonly Item gift;

        public GiftEventArgs(NPC npc, Item gift)
        {
            this.npc = npc;
            this.gift = gift;
        }
    }
}
