using System.Numerics;

namespace Howlwood.Game.Content;

/// <summary>A place the world sets aside for a spawner: what goes there, where, and what surrounds it.</summary>
public readonly struct SpawnMarkerData
{
    public SpawnMarkerData(SpawnMarkerKind kind, Vector3 position, float yawDegrees, HabitatKind habitat, GroundKind ground, int route = -1, int order = -1)
    {
        Kind = kind;
        Position = position;
        YawDegrees = yawDegrees;
        Habitat = habitat;
        Ground = ground;
        Route = route;
        Order = order;
    }

    public SpawnMarkerKind Kind { get; }

    /// <summary>On the ground (or the lowered water surface for shore habitats in the shallows).</summary>
    public Vector3 Position { get; }

    public float YawDegrees { get; }

    /// <summary>The surroundings; set for habitats, <see cref="HabitatKind.None"/> otherwise.</summary>
    public HabitatKind Habitat { get; }

    /// <summary>The ground under the marker (heaps take their kind from it).</summary>
    public GroundKind Ground { get; }

    /// <summary>For waypoints: which route; -1 otherwise.</summary>
    public int Route { get; }

    /// <summary>For waypoints: the place along the route; -1 otherwise.</summary>
    public int Order { get; }

    public SpawnMarkerData WithPosition(Vector3 position) => new(Kind, position, YawDegrees, Habitat, Ground, Route, Order);
}
