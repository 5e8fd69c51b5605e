using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>Stand-in chase camera: stays behind and above its target and eases after it.</summary>
public sealed class PlaceholderFollowCamera : Behaviour
{
    public Transform? Target { get; set; }

    public float Distance { get; set; } = 7f;

    public float Height { get; set; } = 3.8f;

    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float LookHeight { get; set; } = 1f;

    /// <summary>How quickly the camera closes the gap (per second); higher is stiffer.</summary>
    public float Sharpness { get; set; } = 5f;

    /// <summary>Ground height at a world (x, z); the camera stays above it when set.</summary>
    public Func<float, float, float>? GroundHeight { get; set; }

    /// <summary>Least height above the ground the camera keeps.</summary>
    public float GroundClearance { get; set; } = 1.2f;

    protected override void Start() => Snap();

    /// <summary>Jumps straight to the resting pose behind the target.</summary>
    public void Snap()
    {
        if (Target is null || !Target)
        {
            return;
        }

        Transform.Position = AboveGround(DesiredPosition(Target));
        Transform.LookAt(LookPoint(Target));
    }

    protected override void LateUpdate()
    {
        if (Target is null || !Target)
        {
            return;
        }

        // Frame-rate independent easing: the same share of the gap closes per second at any frame rate.
        float blend = 1f - MathF.Exp(-Sharpness * Time.DeltaTime);
        Transform.Position = AboveGround(Vector3.Lerp(Transform.Position, DesiredPosition(Target), blend));
        Transform.LookAt(LookPoint(Target));
    }

    private Vector3 DesiredPosition(Transform target)
    {
        Vector3 back = target.Forward;
        back.Y = 0f;
        back = VectorMath.SafeNormalize(back);
        return target.Position - (back * Distance) + new Vector3(0f, Height, 0f);
    }

    private Vector3 AboveGround(Vector3 position)
    {
        if (GroundHeight != null)
        {
            position.Y = MathF.Max(position.Y, GroundHeight(position.X, position.Z) + GroundClearance);
        }

        return position;
    }

    private Vector3 LookPoint(Transform target) => target.Position + new Vector3(0f, LookHeight, 0f);
}
