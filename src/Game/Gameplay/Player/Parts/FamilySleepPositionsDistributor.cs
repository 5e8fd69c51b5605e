using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Decides where each spawned family member lies down when the wolf sleeps: the sleep markers
/// around the wolf and their mirrors, handed out by nearest pair. A lone member or a pair only use
/// the two places of the first marker, close to the wolf; three or more members use them all.
/// </summary>
public class FamilySleepPositionsDistributor : Behaviour, IInitializable
{
    private readonly NearestPlaceAssignment places = new();
    private readonly NearestPlaceAssignment.PlaceRule isEligible = (index, pairCount) => pairCount >= 3 || index < 2;
    private readonly Dictionary<FamilyMember, Vector3> distribution = new();
    private readonly FamilySpawner.SpawnHandler onFamilySpawned;
    private readonly FamilySpawner.SpawnHandler onFamilyUnspawned;
    private Player? player;
    private bool isInitialized;

    public FamilySleepPositionsDistributor()
    {
        onFamilySpawned = member => places.Add(member.Transform);
        onFamilyUnspawned = member => places.Remove(member.Transform);
    }

    public NearestPlaceAssignment Places => places;

    private Player? Player => player ? player : player = GetComponent<Player>();

    public static Vector3 MirrorPointByForward(Vector3 position) => NearestPlaceAssignment.MirrorPointByForward(position);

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
            places.AddPlaces(owner.SleepPositions, owner.Transform.LocalScale);
        }

        if (FamilySpawner.Exists && FamilySpawner.Instance is { } family)
        {
            for (int i = 0; i < family.SpawnedFamily.Count; i++)
            {
                places.Add(family.SpawnedFamily[i].Transform);
            }
        }

        Subscribe(
            () =>
            {
                FamilySpawner.spawnEvent += onFamilySpawned;
                FamilySpawner.unspawnEvent += onFamilyUnspawned;
            },
            () =>
            {
                FamilySpawner.spawnEvent -= onFamilySpawned;
                FamilySpawner.unspawnEvent -= onFamilyUnspawned;
            });
    }

    /// <summary>A place for every spawned family member; the map is reused by the next call.</summary>
    public IReadOnlyDictionary<FamilyMember, Vector3> DistributeSleepPositions()
    {
        distribution.Clear();
        Player? owner = Player;
        if (owner == null || !FamilySpawner.Exists || FamilySpawner.Instance is not { } family)
        {
            return distribution;
        }

        places.Distribute(owner.Transform.Position, WolfRotation(owner), isEligible);
        for (int i = 0; i < family.SpawnedFamily.Count; i++)
        {
            FamilyMember member = family.SpawnedFamily[i];
            distribution[member] = GetSleepPosition(member);
        }

        return distribution;
    }

    /// <summary>The wolf's position plus the offset of the member's place; the wolf's own position when it has none.</summary>
    public Vector3 GetSleepPosition(FamilyMember member)
    {
        Player? owner = Player;
        return owner == null ? member.Transform.Position : places.PositionOf(member.Transform, owner.Transform.Position, WolfRotation(owner));
    }

    protected override void Awake() => Initialize();

    private static Quaternion WolfRotation(Player owner) => owner.Movement != null ? owner.Movement.Rotation : owner.Transform.Rotation;
}
