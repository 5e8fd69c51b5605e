using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// When the wolf starts drinking, the spawned family drinks with it: places are proposed along the
/// shore line on both sides of the wolf (2, -2, 4, -4 m ...), each turned into a spot at shallow
/// water over drinkable ground, kept clear of the wolf and of the spots already given. A member
/// whose spot is too close, or that gets none, does not drink this time. Companions never drink.
/// </summary>
public class PlayerFlockDrinking : Behaviour, IInitializable
{
    public const float SampleMinDistance = 5f;
    public const float SampleMaxDistance = 20f;
    public const int SampleTries = 3;
    public const float ProposalSpacing = 2f;

    private readonly List<Vector3> proposals = new();
    private readonly List<Vector3> occupied = new();
    private readonly Action onDrinking;
    private Player? player;
    private bool isInitialized;

    public PlayerFlockDrinking() => onDrinking = MakeFlockDrink;

    /// <summary>The places proposed at the last drink, in member order.</summary>
    public IReadOnlyList<Vector3> Proposals => proposals;

    private Player? Player => player ? player : player = GetComponent<Player>();

    private static int GroundArea => Manager<NPCManager>.InstanceOrNull?.GroundNavArea ?? NavMesh.AllAreas;

    private static int WaterArea => Manager<NPCManager>.InstanceOrNull?.WaterNavArea ?? NavMesh.AllAreas;

    private static int ColliderLayers => Manager<PlayerManager>.InstanceOrNull?.ColliderLayerMask ?? Physics.DefaultRaycastLayers;

    private static int WaterLayers => Manager<PlayerManager>.InstanceOrNull?.WaterLayerMask ?? 0;

    /// <summary>
    /// The horizontal direction along the shore at <paramref name="position"/>: across the shore is
    /// toward the ground sample, or toward the water sample when the ground one failed or lies nearer;
    /// the shore runs at right angles to that. Zero when no direction can be told.
    /// </summary>
    public static Vector3 ShoreLineDirection(Vector3 position, bool hasGround, Vector3 ground, bool hasWater, Vector3 water)
    {
        Vector3 toGround = Horizontal(ground - position);
        Vector3 toWater = Horizontal(water - position);
        Vector3 across = toGround;
        if (!hasGround || (hasWater && toGround.LengthSquared() < toWater.LengthSquared()))
        {
            across = toWater;
        }

        if (!hasGround && !hasWater)
        {
            return Vector3.Zero;
        }

        Vector3 line = new(across.Z, 0f, -across.X);
        return line.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(line);
    }

    /// <summary>Proposals for <paramref name="memberCount"/> members: the wolf's position plus and minus 2 i times the line, i from 1 up to half the members rounded up.</summary>
    public static void Propose(Vector3 position, Vector3 line, int memberCount, List<Vector3> result)
    {
        result.Clear();
        int pairs = (memberCount + 1) / 2;
        for (int i = 1; i <= pairs; i++)
        {
            result.Add(position + (ProposalSpacing * i * line));
            result.Add(position - (ProposalSpacing * i * line));
        }
    }

    /// <summary>How far a member's spot must stay from the wolf and from the other spots.</summary>
    public static float ClearanceOf(float memberRadius, float wolfObstacleRadius) => MathF.Max(2f * memberRadius, memberRadius + wolfObstacleRadius);

    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        Subscribe(() => PlayerDrinker.drinkingEvent += onDrinking, () => PlayerDrinker.drinkingEvent -= onDrinking);
    }

    /// <summary>Sends the spawned family to drink along the shore at the wolf.</summary>
    public void MakeFlockDrink()
    {
        Player? owner = Player;
        if (owner == null || !(owner.Drinker?.CanDrink ?? false) || !FamilySpawner.Exists || FamilySpawner.Instance is not { } family)
        {
            return;
        }

        List<FamilyMember> members = family.SpawnedFamily;
        Vector3 position = owner.Transform.Position;
        bool hasGround = Sample(position, GroundArea, out Vector3 ground);
        bool hasWater = Sample(position, WaterArea, out Vector3 water);
        Vector3 line = ShoreLineDirection(position, hasGround, ground, hasWater, water);
        Propose(position, line, members.Count, proposals);
        occupied.Clear();
        occupied.Add(position);
        float wolfRadius = owner.NavObstacleScaledRadius;
        for (int k = 0; k < members.Count && k < proposals.Count; k++)
        {
            FamilyMember member = members[k];
            if (!FindDrinkPoint(proposals[k], member, out Vector3 spot))
            {
                // A member without a spot still keeps the others off the point it sampled.
                occupied.Add(spot);
                continue;
            }

            float clearance = ClearanceOf(member.NavAgentScaledRadius, wolfRadius);
            if (IsCrowded(spot, clearance))
            {
                continue;
            }

            occupied.Add(spot);
            member.ThirstController?.Drink(spot);
        }
    }

    /// <summary>
    /// A drinking spot near <paramref name="sourcePoint"/>: the mesh point itself when it stands in
    /// water shallow enough to stand in over drinkable ground, else the water point nearest the
    /// nearest ground. False (with the point sampled, or the proposal) when there is none.
    /// </summary>
    public bool FindDrinkPoint(Vector3 sourcePoint, FamilyMember member, out Vector3 spot)
    {
        spot = sourcePoint;
        if (!Sample(sourcePoint, GroundArea | WaterArea, out Vector3 p))
        {
            return false;
        }

        spot = p;
        float s = member.WaterFinder?.SwimDepth ?? 0.5f;
        if (!(s > 0f))
        {
            return false;
        }

        Vector3 from = p + new Vector3(0f, 2f * s, 0f);
        bool hasGround = Physics.Raycast(from, -VectorMath.Up, out RaycastHit groundHit, 4f * s, ColliderLayers, QueryTriggerInteraction.Ignore);
        RaycastHit waterHit = default;
        bool hasWater = WaterLayers != 0 && Physics.Raycast(from, -VectorMath.Up, out waterHit, 4f * s, WaterLayers, QueryTriggerInteraction.Collide);
        bool isWaterAtPoint = hasWater && (!hasGround || waterHit.Distance < groundHit.Distance);
        if (isWaterAtPoint)
        {
            if (hasGround && Vector3.Distance(groundHit.Point, waterHit.Point) < s)
            {
                return IsDrinkGround(groundHit.Collider);
            }

            return Sample(p, GroundArea, out Vector3 g) && Sample(g, WaterArea, out Vector3 w) && IsDrinkGroundUnder(w, s, out spot, p);
        }

        return Sample(p, WaterArea, out Vector3 near) && IsDrinkGroundUnder(near, s, out spot, p);
    }

    private static Vector3 Horizontal(Vector3 value) => new(value.X, 0f, value.Z);

    private static bool Sample(Vector3 position, int areaMask, out Vector3 point)
    {
        bool found = NavMeshUtils.SamplePositionIterative(position, out NavMeshHit hit, SampleMinDistance, SampleMaxDistance, SampleTries, areaMask);
        point = hit.Position;
        return found;
    }

    private static bool IsDrinkGround(Collider? collider)
    {
        if (collider == null)
        {
            return false;
        }

        List<string>? tags = Manager<FamilyManager>.InstanceOrNull?.drinkGroundTags;
        if (tags == null)
        {
            return collider.CompareTag("Terrain") || collider.CompareTag("Sand");
        }

        for (int i = 0; i < tags.Count; i++)
        {
            if (collider.CompareTag(tags[i]))
            {
                return true;
            }
        }

        return false;
    }

    // A water point counts when the ground under it, within 4 s, is of a drinkable kind.
    private static bool IsDrinkGroundUnder(Vector3 water, float s, out Vector3 spot, Vector3 fallback)
    {
        if (Physics.Raycast(water, -VectorMath.Up, out RaycastHit hit, 4f * s, ColliderLayers, QueryTriggerInteraction.Ignore) && IsDrinkGround(hit.Collider))
        {
            spot = water;
            return true;
        }

        spot = fallback;
        return false;
    }

    private bool IsCrowded(Vector3 spot, float clearance)
    {
        for (int i = 0; i < occupied.Count; i++)
        {
            if (Vector3.Distance(occupied[i], spot) < clearance)
            {
                return true;
            }
        }

        return false;
    }
}
