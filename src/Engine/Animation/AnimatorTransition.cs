namespace Howlwood.Engine.Animation;

/// <summary>
/// A transition to <see cref="Destination"/>: taken when every condition holds and, with an exit
/// time, once the source state's normalised time has passed it. Its name is "Source -> Target".
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState? source, AnimatorState destination)
    {
        Source = source;
        Destination = destination;
        Name = (source?.Name ?? AnimatorController.AnyStateName) + " -> " + destination.Name;
        NameHash = AnimatorHashing.StringToHash(Name);
    }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public string Name { get; }

    public int NameHash { get; }

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source at which the transition may start.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Blend length; seconds when <see cref="HasFixedDuration"/>, else a share of the source's length.</summary>
    public float Duration { get; set; } = 0.1f;

    public bool HasFixedDuration { get; set; } = true;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For any-state transitions: may it restart the state that is already playing?</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(AnimatorConditionMode.If, trigger);

    public AnimatorTransition WithExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = seconds;
        HasFixedDuration = true;
        return this;
    }
}
