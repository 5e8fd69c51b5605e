namespace Howlwood.Game.Quorvin;

/// <summary>What a <see cref="TweenDescription"/> animates on its object.</summary>
public enum TweenProperty
{
    LocalPosition = 0,

    /// <summary>Euler degrees.</summary>
    LocalRotation = 1,

    LocalScale = 2,

    /// <summary>The canvas group's alpha, else the graphic's colour alpha; the end value's x.</summary>
    Alpha = 3,
}
