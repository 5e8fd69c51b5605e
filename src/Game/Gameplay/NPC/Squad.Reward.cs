using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game;

/// <summary>A helped ally pays the wolf back: it joins the pack, or it sends a gratitude bag and leaves.</summary>
public partial class Squad
{
    /// <summary>
    /// The food kind a hungry ally asks for: its record's demand while it is an ally that was not made
    /// for a skirmish and has a living member; none otherwise.
    /// </summary>
    public ItemTypeId Demand
    {
        get
        {
            if (IsSpawnedForSkirmish || aliveMembers.Count == 0 || !AllyDemandGenerator.Exists || !IsAlly)
            {
                return ItemTypeId.None;
            }

            return AllyDemandGenerator.Instance!.GetDemand(SquadSpawnData);
        }
    }

    /// <summary>The item is of the kind this ally asks for.</summary>
    public bool IsGiftMatchesDemand(Item? item)
    {
        if (item == null)
        {
            return false;
        }

        ItemTypeId demand = Demand;
        return demand != ItemTypeId.None && item.Id == demand;
    }

    /// <summary>A living member of an ally that patrols, watches or fights takes the item it asks for.</summary>
    public bool CanReceiveGift(NPC squadMember, Item? gift)
        => IsAlly
        && CurrentStateId is SquadState.Id.Patrol or SquadState.Id.Watch or SquadState.Id.Combat
        && squadMember.CurLifeState == DamageTaker.LifeState.Alive
        && IsGiftMatchesDemand(gift);

    /// <summary>
    /// The wolf helped this ally: it joins the pack when the companions have room for it (with a bag
    /// too when joiners give one), else it sends its gratitude bag and stands thankful until it leaves.
    /// </summary>
    public void RewardPlayer()
    {
        AllySpawner? spawner = AllySpawner.Exists ? AllySpawner.Instance : null;
        RaiseAllyHelped(this, spawner != null && spawner.CanAddCompanion(this));
        AllyManager? allies = Manager<AllyManager>.InstanceOrNull;
        if (spawner != null && spawner.CanAddCompanion(this))
        {
            spawner.AddCompanion(this);
            if (allies != null && allies.giftWhenJoin.CurValue > 0f)
            {
                TransferGratitude();
            }

            if (allies == null || allies.CompanionApproachesWhenJoin)
            {
                ChangeState(SquadState.Id.ApproachPlayerOnJoin);
            }

            return;
        }

        TransferGratitude();
        ChangeState(SquadState.Id.ExpressGratitudeState);
    }

    /// <summary>Rolls the bag's contents and sends it from above the ally to the wolf; false when no bag could be had.</summary>
    public bool TransferGratitude()
    {
        IsTransferingGratitude = true;
        NPC? ally = squadMembers.Count > 0 ? squadMembers[0] : null;
        Player? player = Player;
        GratitudeSpawner? spawner = GratitudeSpawner.Exists ? GratitudeSpawner.Instance : null;
        AllyManager? allies = Manager<AllyManager>.InstanceOrNull;
        ResourceManager? resources = Manager<ResourceManager>.InstanceOrNull;
        Dictionary<ResourceType, int> contents = RollGratitude(allies, resources);
        if (ally == null || player == null || spawner == null)
        {
            // Nothing can fly: the thanks are paid at once.
            UnpackGratitudeBag(null, contents);
            return false;
        }

        Vector3 start = ally.Transform.Position + (Vector3.UnitY * ally.NavAgentScaledHeight);
        Vector3 toPlayer = player.Transform.Position - ally.Transform.Position;
        toPlayer.Y = 0f;
        Quaternion rotation = toPlayer.LengthSquared() > 1e-10f ? Quaternions.LookRotation(Vector3.Normalize(toPlayer)) : Quaternion.Identity;
        GameObject? bag = spawner.Spawn(start, rotation);
        if (bag == null)
        {
            UnpackGratitudeBag(null, contents);
            return false;
        }

        GratitudeBagFlight flight = bag.GetComponent<GratitudeBagFlight>() ?? bag.AddComponent<GratitudeBagFlight>();
        float hover = IsSpawnedForSkirmish ? allies?.GratitudeDelaySkirmish ?? 1.5f : allies?.GratitudeDelayHungry ?? 0.5f;
        flight.Begin(this, ally, contents, start, rotation, spawner.BagScale, hover);
        return true;
    }

    /// <summary>The bag reached the wolf: it goes back, its contents are paid, and the squad's thanks are over.</summary>
    public void UnpackGratitudeBag(GameObject? bag, Dictionary<ResourceType, int> gratitudeResources)
    {
        if (bag != null && GratitudeSpawner.Exists)
        {
            GratitudeSpawner.Instance!.Unspawn(bag);
        }

        Manager<ResourceManager>.InstanceOrNull?.AddResources(gratitudeResources, ResourceOrigin.Gratitude);
        IsTransferingGratitude = false;
        RaiseGratitudeTransfered(this);
    }

    private static Dictionary<ResourceType, int> RollGratitude(AllyManager? allies, ResourceManager? resources)
    {
        if (allies == null || resources == null)
        {
            return new Dictionary<ResourceType, int>();
        }

        Dictionary<ResourceType, int> contents = resources.CalculateAmount(allies.GratitudeResources);
        if (allies.ExtraGratitude.Count > 0)
        {
            foreach (KeyValuePair<ResourceType, int> extra in resources.CalculateAmount(allies.ExtraGratitude))
            {
                contents[extra.Key] = contents.GetValueOrDefault(extra.Key) + extra.Value;
            }
        }

        return contents;
    }
}
