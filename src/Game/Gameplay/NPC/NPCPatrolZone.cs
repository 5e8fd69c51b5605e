using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A box in the world in which a squad strolls: a position, a turn and a size.</summary>
public sealed class NPCPatrolZone
{
    public NPCPatrolZone(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    /// <summary>The box's full size along its own axes.</summary>
    public Vector3 Scale { get; }

    public Vector3 GetRandomPoint(RandomSource random)
    {
        var local = new Vector3(
            random.Range(-0.5f, 0.5f) * Scale.X,
            random.Range(-0.5f, 0.5f) * Scale.Y,
            random.Range(-0.5f, 0.5f) * Scale.Z);
        return Position + Vector3.Transform(local, Rotation);
    }
}
