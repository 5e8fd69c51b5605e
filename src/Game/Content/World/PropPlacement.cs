using System.Numerics;

namespace Howlwood.Game.Content;

/// <summary>One placed tree, bush, rock, log or tuft: which shape, where, turned and scaled how.</summary>
public readonly struct PropPlacement
{
    public PropPlacement(PropKind kind, int variant, Vector3 position, float yawDegrees, Vector3 scale)
    {
        Kind = kind;
        Variant = variant;
        Position = position;
        YawDegrees = yawDegrees;
        Scale = scale;
    }

    public PropKind Kind { get; }

    /// <summary>Which of the kind's shared meshes it uses.</summary>
    public int Variant { get; }

    /// <summary>Foot of the prop on the ground.</summary>
    public Vector3 Position { get; }

    public float YawDegrees { get; }

    public Vector3 Scale { get; }

    /// <summary>Whether an animal has to go round it (trunks, rocks, logs).</summary>
    public bool IsObstacle => Kind is PropKind.Conifer or PropKind.Broadleaf or PropKind.DeadTree or PropKind.Rock or PropKind.Log;
}
