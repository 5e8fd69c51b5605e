using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Gives each follower of the wolf (family members and companion creatures) a place around it,
/// redistributed every frame by nearest pair. Only as many places are in use as the wolf has
/// followers, the first markers first: one follower gets the first marker, two get it and its mirror.
/// A family member counts from its record on, spawned or not.
/// </summary>
public class PlayerFollowerPositionDistributor : Behaviour, IInitializable
{
    private readonly NearestPlaceAssignment places = new();
    private readonly NearestPlaceAssignment.PlaceRule canBeUsed;
    private readonly FamilySpawner.SpawnHandler onFamilySpawned;
    private readonly FamilySpawner.SpawnHandler onFamilyUnspawned;
    private readonly EventHandler<SquadEventArgs> onCompanionJoined;
    private readonly EventHandler<CompanionLeftEventArgs> onCompanionLeft;
    private readonly EnemySpawner.SpawnHandler onNpcUnspawned;
    private Player? player;
    private bool isInitialized;

    public PlayerFollowerPositionDistributor()
    {
        canBeUsed = (index, _) => index < FollowersCount;
        onFamilySpawned = member => AddAndDistribute(member.Transform);
        onFamilyUnspawned = member => places.Remove(member.Transform);
        onCompanionJoined = (_, args) => AddSquad(args.squad);
        onCompanionLeft = (_, args) => RemoveSquad(args.squad);
        onNpcUnspawned = OnNpcUnspawned;
    }

    /// <summary>Every member of the family's records plus the living members of every companion squad.</summary>
    public static int FollowersCount
    {
        get
        {
            int count = Manager<FamilyManager>.InstanceOrNull?.FamilyMembersCount ?? 0;
            if (AllySpawner.Exists && AllySpawner.Instance is { } allies)
            {
                foreach (Squad squad in allies.CompanionSquadTimers.Keys)
                {
                    count += squad.AliveMembers.Count;
                }
            }

            return count;
        }
    }

    public NearestPlaceAssignment Places => places;

    private Player? Player => player ? player : player = GetComponent<Player>();

    /// <summary>The follower's follow position for the player that is spawned now; the player's position without a distributor.</summary>
    public static Vector3 FollowPositionOf(Behaviour follower)
    {
        Player? current = PlayerSpawner.Player;
        if (current == null)
        {
            return follower.Transform.Position;
        }

        return current.FollowerPositionDistributor is { } distributor ? distributor.GetFollowPosition(follower.Transform) : current.Transform.Position;
    }

    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        Player? owner = Player;
        if (owner != null)
        {
            places.AddPlaces(owner.FollowerPositions, owner.Transform.LocalScale);
        }

        if (FamilySpawner.Exists && FamilySpawner.Instance is { } family)
        {
            for (int i = 0; i < family.SpawnedFamily.Count; i++)
            {
                places.Add(family.SpawnedFamily[i].Transform);
            }
        }

        Distribute();
        Subscribe(
            () =>
            {
                FamilySpawner.spawnEvent += onFamilySpawned;
                FamilySpawner.unspawnEvent += onFamilyUnspawned;
                AllySpawner.CompanionJoined += onCompanionJoined;
                AllySpawner.CompanionLeft += onCompanionLeft;
                EnemySpawner.NpcUnspawned += onNpcUnspawned;
            },
            () =>
            {
                FamilySpawner.spawnEvent -= onFamilySpawned;
                FamilySpawner.unspawnEvent -= onFamilyUnspawned;
                AllySpawner.CompanionJoined -= onCompanionJoined;
                AllySpawner.CompanionLeft -= onCompanionLeft;
                EnemySpawner.NpcUnspawned -= onNpcUnspawned;
            });
    }

    /// <summary>The wolf's position plus the offset of the follower's place; the wolf's own position when it owns none.</summary>
    public Vector3 GetFollowPosition(Transform follower)
    {
        Player? owner = Player;
        return owner == null ? Transform.Position : places.PositionOf(follower, owner.Transform.Position, WolfRotation(owner));
    }

    public void Distribute()
    {
        Player? owner = Player;
        if (owner != null)
        {
            places.Distribute(owner.Transform.Position, WolfRotation(owner), canBeUsed);
        }
    }

    protected override void Awake() => Initialize();

    protected override void Update() => Distribute();

    private static Quaternion WolfRotation(Player owner) => owner.Movement != null ? owner.Movement.Rotation : owner.Transform.Rotation;

    private void AddAndDistribute(Transform follower)
    {
        places.Add(follower);
        Distribute();
    }

    private void AddSquad(Squad squad)
    {
        for (int i = 0; i < squad.AliveMembers.Count; i++)
        {
            places.Add(squad.AliveMembers[i].Transform);
        }

        Distribute();
    }

    private void RemoveSquad(Squad squad)
    {
        for (int i = 0; i < squad.SquadMembers.Count; i++)
        {
            places.Remove(squad.SquadMembers[i].Transform);
        }

        Distribute();
    }

    private void OnNpcUnspawned(NPC npc)
    {
        if (npc.Squad is { } squad && AllySpawner.Exists && AllySpawner.Instance!.CompanionSquadTimers.ContainsKey(squad))
        {
            places.Remove(npc.Transform);
            Distribute();
        }
    }
}
