using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;

namespace Howlwood.Game.Content;

/// <summary>Stand-in wolf control until the real one exists: Horizontal turns (positive to the right), Vertical walks.</summary>
public sealed class PlaceholderWolfMover : Behaviour
{
    /// <summary>Walking speed in metres per second.</summary>
    public float Speed { get; set; } = 6f;

    /// <summary>Turning speed in degrees per second at full input.</summary>
    public float TurnSpeed { get; set; } = 120f;

    /// <summary>How far from the origin the wolf may wander along x and z.</summary>
    public float AreaHalfSize { get; set; } = 95f;

    /// <summary>Ground height at a world (x, z); the wolf keeps its feet on it when set.</summary>
    public Func<float, float, float>? GroundHeight { get; set; }

    protected override void Update()
    {
        float turn = InputDevices.GetAxis("Horizontal");
        float walk = InputDevices.GetAxis("Vertical");
        float deltaTime = Time.DeltaTime;
        if (turn != 0f)
        {
            Transform.Rotate(new Vector3(0f, turn * TurnSpeed * deltaTime, 0f), true);
        }

        Vector3 position = Transform.Position + (Transform.Forward * (walk * Speed * deltaTime));
        position.X = Math.Clamp(position.X, -AreaHalfSize, AreaHalfSize);
        position.Z = Math.Clamp(position.Z, -AreaHalfSize, AreaHalfSize);
        if (GroundHeight != null)
        {
            position.Y = GroundHeight(position.X, position.Z);
        }

        Transform.Position = position;
    }
}
