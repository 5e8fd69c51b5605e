/*
 * Turns one surface's raw numbers into movement effects, where aligning, sliding and slowing each
 * count as on only when a number behind them is above zero.
 */
namespace Howlwood.Game;

/// <summary>What a surface (the colliders of one engine tag) does to the wolf's movement.</summary>
public sealed class SurfaceTag
{
    public string _tag = string.Empty;
    public float _alignMaxAngle;
    public float _slideAngleMinimum = 180f;
    public float _slideSpeed;
    public float _movementSlowing;
    public float _rotationSlowing;

    public string Tag => _tag;

    public bool Align => _alignMaxAngle > 0f;

    public bool Slide => _slideSpeed > 0f;

    public float SlideSpeed => MathF.Max(_slideSpeed, 0f);

    /// <summary>
    /// With no slide speed this gives 360, steeper than any slope, whatever the field holds: swamp
    /// keeps 180 there but reports 360.
    /// </summary>
    public float SlideAngleMinimum => Slide ? _slideAngleMinimum : 360f;

    public bool Slowing => _movementSlowing > 0f || _rotationSlowing > 0f;

    public float AlignMaxAngle => _alignMaxAngle;

    public float MovementSlowingPercent => _movementSlowing;

    public float RotationSlowingPercent => _rotationSlowing;
}
