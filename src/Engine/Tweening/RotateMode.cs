namespace Howlwood.Engine.Tweening;

/// <summary>How a rotation tween gets from the current rotation to the end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way, never more than 180 degrees.</summary>
    Fast,

    /// <summary>Through the Euler angles as given, so 360 makes a full turn.</summary>
    FastBeyond360,
}
