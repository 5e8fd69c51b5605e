using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Spins its object about the chosen axes; the guide rings switch it on and off.</summary>
public sealed class Rotator_XYZ : Behaviour
{
    public bool XRotation;
    public bool YRotation;
    public bool ZRotation = true;

    /// <summary>Degrees per second about each axis.</summary>
    public float XAngularSpeed = 360f;
    public float YAngularSpeed = 360f;
    public float ZAngularSpeed = 360f;

    /// <summary>Turn about the world axes instead of the object's own.</summary>
    public bool worldRotation;

    /// <summary>Keep spinning while the game is paused.</summary>
    public bool useUnscaledDeltaTime;

    protected override void Update()
    {
        float t = useUnscaledDeltaTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var euler = new Vector3(
            XRotation ? XAngularSpeed * t : 0f,
            YRotation ? YAngularSpeed * t : 0f,
            ZRotation ? ZAngularSpeed * t : 0f);
        Transform.Rotate(euler, worldRotation);
    }
}
