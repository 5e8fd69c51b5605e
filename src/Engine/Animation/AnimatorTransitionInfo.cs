namespace Howlwood.Engine.Animation;

/// <summary>The transition a layer is in: its name hash (0 when none), progress and length.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(AnimatorTransition? transition, float normalizedTime, float duration)
    {
        Transition = transition;
        NormalizedTime = normalizedTime;
        Duration = duration;
    }

    public AnimatorTransition? Transition { get; }

    public int NameHash => Transition?.NameHash ?? 0;

    public float NormalizedTime { get; }

    public float Duration { get; }

    public bool IsName(string name) => Transition != null && Transition.NameHash == AnimatorHashing.StringToHash(name);
}
