using System.Numerics;

namespace Howlwood.Game.Quorvin;

/// <summary>A point that the point distributors can hand out.</summary>
public interface IDistributablePoint
{
    Vector3 Position { get; }
}
