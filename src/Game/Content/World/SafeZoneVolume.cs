using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>A round trigger on the safe-zone layer where the wolf is left in peace.</summary>
public sealed class SafeZoneVolume : Behaviour
{
    public float Radius { get; set; }

    /// <summary>Whether a point lies within the zone's radius on the ground plane.</summary>
    public bool Contains(Vector3 point)
    {
        Vector3 center = Transform.Position;
        float dx = point.X - center.X;
        float dz = point.Z - center.Z;
        return (dx * dx) + (dz * dz) <= Radius * Radius;
    }
}
