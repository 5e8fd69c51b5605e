/*
 * Keeps the counts of scrolls, keys and gems and raises a static event for each gain or payment
 * made through its methods, next to tuning values for pick-up, drop and transfer that are read
 * through properties. AddResource writes both the wallet and the all-time total, SpendResource
 * only the wallet, and the overloads for several resources loop over these two. Both dictionaries
 * are saved and can be replaced whole by the setters in ListSavedMembers. OnManagerInitialize
 * fills in missing types and hooks quest completion, which pays gem rewards, until
 * OnManagerDestroy unhooks it. CalculateAmount only rolls a drop and leaves the wallet alone.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The wallet of scrolls, keys and gems, and the tuning of resources in the world.</summary>
public class ResourceManager : Manager<ResourceManager>
{
    /// <summary>
    /// Seeding at initialization and ResourceTypes both read this array, so a new resource type has
    /// to be added here as well as to the enumeration.
    /// </summary>
    private static readonly ResourceType[] AllResourceTypes = [ResourceType.Scroll, ResourceType.Key, ResourceType.Gem];

    public float pickStartDistance = 5f;
    public ModChar resourcePickExtraDistance = new(0f);
    public float pickCompleteDistance = 1f;
    public float pickStartSpeed = 5f;
    public float pickAcceleration;
    public float pickEndScale = 1f;
    public float dropMinRadius = 1f;
    public float dropMaxRadius = 2f;
    public float dropMaxHeight = 1f;
    public float dropSectorAngle = 90f;
    public float dropTimeScale = 1f;
    public float dropScalingDuration = 0.6f;
    public float dropYOffset = 2f;
    public float dropGravity = -9.8f;
    public float droppedLifetime = 120f;
    public bool colliderWithWater = true;
    public bool hovering = true;
    public bool rotation = true;
    public float rotationSpeed = 90f;
    public float graphicRange = 50f;
    public bool appearDisappearScaleEffect;
    public float scaleEffectDuration = 0.5f;
    public float _transferHeight = 2f;
    public float _transferEndDistance = 1f;
    public float _transferTime = 0.65f;
    public float _transferEndScale = 30f;
    public float _transferScalingStartDistance = 50f;
    public ModChar forestGemExperience = new(0f);
    public ModChar forestScrollExperience = new(0f);
    public ModChar forestKeyExperience = new(0f);
    public ModChar forestGemAmount = new(1f);

    /// <summary>
    /// A missing type counts as 0 through GetResourceCount. The saved-member setter can swap the
    /// dictionary for another one, so a reference kept from AccumulatedResources can go stale.
    /// </summary>
    [Save]
    private Dictionary<ResourceType, int> accumulatedResources = new();

    /// <summary>
    /// The events are static and outlive any one manager; the registered reset drops handlers that
    /// would otherwise stay attached.
    /// </summary>
    static ResourceManager()
    {
        Quorvin.StaticStateReset.Register(() =>
        {
            ResourceAdded = null;
            ResourceSpent = null;
        });
    }

    /// <summary>Raised after every gain, with the manager as sender; the amount is never negative.</summary>
    public static event EventHandler<ResourceAddedArgs>? ResourceAdded;

    /// <summary>Raised after every payment, with the manager as sender; the amount is negative.</summary>
    public static event EventHandler<ResourceSpentArgs>? ResourceSpent;

    /// <summary>The wallet.</summary>
    public Dictionary<ResourceType, int> AccumulatedResources => accumulatedResources;

    /// <summary>All-time totals per resource type.</summary>
    [Save]
    public Dictionary<ResourceType, int> AcquiredResourcesTotally { get; set; } = new();

    /// <summary>The enumeration's values in declaration order.</summary>
    public IReadOnlyList<ResourceType> ResourceTypes => AllResourceTypes;

    public float PickEndScale => pickEndScale;

    public float PickStartDistance => pickStartDistance;

    public float PickCompleteDistance => pickCompleteDistance;

    public float PickStartSpeed => pickStartSpeed;

    public float PickAcceleration => pickAcceleration;

    public float DropScalingDuration => dropScalingDuration;

    /// <summary>
    /// The time scale is already multiplied in: -9.8 at scale 1, -4.9 at scale 0.5. A reader must
    /// not scale it again.
    /// </summary>
    public float DropGravity => dropGravity * dropTimeScale;

    public float DroppedResourceLifetime => droppedLifetime;

    public float DropTimeScale => dropTimeScale;

    public bool Hovering => hovering;

    public bool Rotation => rotation;

    public float RotationSpeed => rotationSpeed;

    public float GraphicRange => graphicRange;

    /// <summary>
    /// Gives 0 while the effect is switched off, so readers need no test of the switch; with the
    /// defaults here the result is 0, not 0.5.
    /// </summary>
    public float ScaleEffectDuration => appearDisappearScaleEffect ? scaleEffectDuration : 0f;

    public float DropMinRadius => dropMinRadius;

    public float DropMaxRadius => dropMaxRadius;

    public float DropMaxHeight => dropMaxHeight;

    public float DropSectorAngle => dropSectorAngle;

    public float DropYOffset => dropYOffset;

    public bool CollideWithWater => colliderWithWater;

    public float TransferHeight => _transferHeight;

    public float TransferEndDistance => _transferEndDistance;

    public float TransferTime => _transferTime;

    public float TransferEndScalePerc => _transferEndScale;

    public float TransferScalingStartDistancePerc => _transferScalingStartDistance;

    public int GetResourceCount(ResourceType resourceType)
        => accumulatedResources.TryGetValue(resourceType, out int count) ? count : 0;

    /// <summary>
    /// The names come from the fields, so renaming a field also changes the name that users of this
    /// list see.
    /// </summary>
    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(resourcePickExtraDistance), resourcePickExtraDistance),
            (nameof(forestGemExperience), forestGemExperience),
            (nameof(forestScrollExperience), forestScrollExperience),
            (nameof(forestKeyExperience), forestKeyExperience),
            (nameof(forestGemAmount), forestGemAmount),
        ];

    public override void ListSavedMembers(SavedMemberList members)
    {
        // The saved name is a literal that differs from the field's name, so renaming the field
        // leaves it unchanged; editing the literal changes the name used for saving.
        members.Add("_accumulatedResources", () => accumulatedResources, value => accumulatedResources = value);
        members.Add(nameof(AcquiredResourcesTotally), () => AcquiredResourcesTotally, value => AcquiredResourcesTotally = value);
    }

    /// <summary>
    /// Adds |amount| to the wallet and to the all-time total, then raises <see cref="ResourceAdded"/>:
    /// a negative amount never turns a gain into a payment.
    /// </summary>
    public void AddResource(ResourceType resourceType, int amount, ResourceOrigin origin, Resource? resource = null)
    {
        // Both 5 and -5 add 5. For int.MinValue, Math.Abs throws before anything is written.
        int gain = Math.Abs(amount);
        accumulatedResources[resourceType] = GetResourceCount(resourceType) + gain;
        AcquiredResourcesTotally[resourceType] = AcquiredResourcesTotally.GetValueOrDefault(resourceType) + gain;
        // Raised last, so handlers already see the new wallet and total.
        ResourceAdded?.Invoke(this, new ResourceAddedArgs(resourceType, gain, origin, resource));
    }

    /// <summary>
    /// Takes |amount| from the wallet without checking the balance (callers test
    /// <see cref="ChechHasResources"/> first) and raises <see cref="ResourceSpent"/> with the negative amount.
    /// </summary>
    public void SpendResource(ResourceType resourceType, int amount)
    {
        // A cost of 5 results from 5 as well as from -5, and the event then carries -5. The
        // all-time total stays as it is, because it counts gains only.
        int cost = Math.Abs(amount);
        accumulatedResources[resourceType] = GetResourceCount(resourceType) - cost;
        ResourceSpent?.Invoke(this, new ResourceSpentArgs(resourceType, -cost));
    }

    /// <summary>
    /// Each entry raises its own event, in list order, with no scene resource attached; a type
    /// listed twice is added twice.
    /// </summary>
    public void AddResources(List<ResourceAmount> amounts, ResourceOrigin origin)
    {
        foreach (ResourceAmount entry in amounts)
        {
            AddResource(entry.type, entry.amount, origin);
        }
    }

    public void AddResources(Dictionary<ResourceType, int> amounts, ResourceOrigin origin)
    {
        foreach (KeyValuePair<ResourceType, int> entry in amounts)
        {
            AddResource(entry.Key, entry.Value, origin);
        }
    }

    /// <summary>
    /// Pays entry by entry, so a handler of the first event sees a wallet that is only partly
    /// charged. A caller checking the balance has to sum repeated types: two entries of 3 gems cost
    /// 6.
    /// </summary>
    public void SpendResources(List<ResourceAmount> amounts)
    {
        foreach (ResourceAmount entry in amounts)
        {
            SpendResource(entry.type, entry.amount);
        }
    }

    /// <summary>
    /// Expects a non-negative amount: the value is compared as given, while SpendResource uses its
    /// magnitude.
    /// </summary>
    public bool ChechHasResources(ResourceType resourceType, int amount) => GetResourceCount(resourceType) >= amount;

    /// <summary>
    /// Rolls a drop table with the player's luck: each entry on its own, a draw in [0, 100] under
    /// the scaled chance succeeds. Only the types of successful entries are in the result.
    /// </summary>
    public Dictionary<ResourceType, int> CalculateAmount(List<DropResource> dropResources)
    {
        var result = new Dictionary<ResourceType, int>();
        PlayerManager? player = PlayerManager.Instance;
        foreach (DropResource entry in dropResources)
        {
            // Without a player there is no luck to apply, and the table's own chance counts.
            float chance = player is null ? entry.Chance : player.ApplyLuck(entry.Chance);
            float draw = GameRandom.Range(0f, 100f);
            // The comparison is strict, so a chance of 0 fails even on a draw of 0. A chance of 25
            // succeeds on a draw of 10 and fails on 25.
            if (chance > draw)
            {
                // Successful entries of one type add up: 2 gems and 3 gems give 5.
                result[entry.Type] = result.GetValueOrDefault(entry.Type) + entry.Amount;
            }
        }

        return result;
    }

    protected override void OnManagerInitialize()
    {
        foreach (ResourceType type in AllResourceTypes)
        {
            // TryAdd keeps a count that is already there and only fills gaps with 0.
            accumulatedResources.TryAdd(type, 0);
            AcquiredResourcesTotally.TryAdd(type, 0);
        }

        Quest.Completed += OnQuestCompleted;
    }

    /// <summary>
    /// Quest.Completed is static; without this step it would keep the destroyed manager alive and
    /// go on paying rewards into it.
    /// </summary>
    protected override void OnManagerDestroy() => Quest.Completed -= OnQuestCompleted;

    private void OnQuestCompleted(Quest quest)
    {
        // Skips quests without gems, so no event with a gain of 0 is raised. It also keeps out
        // negative rewards, which AddResource would turn into gains.
        if (quest.Reward.gems > 0)
        {
            AddResource(ResourceType.Gem, quest.Reward.gems, ResourceOrigin.Quest);
        }
    }

    public sealed class ResourceAddedArgs : EventArgs
    {
        public readonly ResourceType type;
        public readonly int amount;
        public readonly ResourceOrigin origin;

        /// <summary>The picked scene resource, or null.</summary>
        public readonly Resource? resource;

        public ResourceAddedArgs(ResourceType type, int amount, ResourceOrigin origin, Resource? resource)
        {
            this.type = type;
            this.amount = amount;
            this.origin = origin;
            this.resource = resource;
        }
    }

    public sealed class ResourceSpentArgs : EventArgs
    {
        public readonly ResourceType type;
        public readonly int amount;

        public ResourceSpentArgs(ResourceType type, int amount)
        {
            this.type = type;
            this.amount = amount;
        }
    }
}
