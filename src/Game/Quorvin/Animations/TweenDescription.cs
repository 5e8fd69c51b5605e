using System.Numerics;
using Howlwood.Engine.Tweening;

namespace Howlwood.Game.Quorvin;

/// <summary>One tween of a <see cref="TweenAnimation"/>, as the scene data sets it.</summary>
public sealed class TweenDescription
{
    public TweenProperty property;

    /// <summary>The value to reach; a single-value property reads x.</summary>
    public Vector3 endValue;

    public float duration = 1f;
    public float delay;
    public Ease ease = Ease.OutQuad;
}
