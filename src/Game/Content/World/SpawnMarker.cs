using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>A place in the world set aside for a spawner; its object's position and heading are the spot.</summary>
public sealed class SpawnMarker : Behaviour
{
    private static readonly List<SpawnMarker> all = new();

    static SpawnMarker()
    {
        // Objects dropped by a runtime reset never see OnDisable.
        StaticStateReset.Register(all.Clear);
    }

    /// <summary>Every enabled marker, in the order they were enabled.</summary>
    public static IReadOnlyList<SpawnMarker> All => all;

    public SpawnMarkerKind Kind { get; set; }

    /// <summary>For habitats: the surroundings.</summary>
    public HabitatKind Habitat { get; set; }

    /// <summary>The ground the marker stands on.</summary>
    public GroundKind Ground { get; set; }

    /// <summary>For waypoints: the route; -1 otherwise.</summary>
    public int Route { get; set; } = -1;

    /// <summary>For waypoints: the place along the route; -1 otherwise.</summary>
    public int Order { get; set; } = -1;

    /// <summary>Fills <paramref name="results"/> with the enabled markers of one kind.</summary>
    public static void Collect(SpawnMarkerKind kind, List<SpawnMarker> results)
    {
        results.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Kind == kind)
            {
                results.Add(all[i]);
            }
        }
    }

    /// <summary>The first enabled marker of a kind, or null.</summary>
    public static SpawnMarker? First(SpawnMarkerKind kind)
    {
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Kind == kind)
            {
                return all[i];
            }
        }

        return null;
    }

    protected override void OnEnable() => all.Add(this);

    protected override void OnDisable() => all.Remove(this);
}
