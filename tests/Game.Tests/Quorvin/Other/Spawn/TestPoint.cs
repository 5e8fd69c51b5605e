/*
 * Gives tests a distributable point with a fixed position; the two-number constructor places it at
 * height zero, with z second.
 */
using System.Numerics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin.Spawn;

public sealed class TestPoint : IDistributablePoint
{
    public TestPoint(float x, float z)
    {
        Position = new Vector3(x, 0f, z);
    }

    public TestPoint(Vector3 position)
    {
        Position = position;
    }

    public Vector3 Position { get; }

    public override string ToString() => Position.ToString();
}
