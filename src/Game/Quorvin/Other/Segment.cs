/*
 * Holds two endpoints fixed at construction; a default value has both at the origin, giving zero
 * length.
 */
using System.Numerics;

namespace Howlwood.Game.Quorvin;

/// <summary>A straight segment between two points.</summary>
public readonly struct Segment
{
    public readonly Vector3 startPoint;
    public readonly Vector3 endPoint;

    public Segment(Vector3 startPoint, Vector3 endPoint)
    {
        this.startPoint = startPoint;
        this.endPoint = endPoint;
    }
}
