using Howlwood.Engine.Core;

namespace Howlwood.Engine.Animation;

/// <summary>A state of a layer: a named, tagged clip of a given length, with its transitions and hooks.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<Func<StateMachineBehaviour>> hookFactories = new();
    private readonly List<(int ParameterHash, AnimationCurve Curve)> curves = new();

    internal AnimatorState(string name, string layerName, float length, bool isLooping)
    {
        Name = name;
        NameHash = AnimatorHashing.StringToHash(name);
        FullPathHash = AnimatorHashing.StringToHash(layerName + "." + name);
        Length = length > 0f ? length : 1f;
        IsLooping = isLooping;
        ClipName = name;
    }

    public string Name { get; }

    public int NameHash { get; }

    public int FullPathHash { get; }

    public string Tag { get; private set; } = string.Empty;

    public int TagHash { get; private set; } = AnimatorHashing.StringToHash(string.Empty);

    /// <summary>Clip length in seconds at speed 1.</summary>
    public float Length { get; }

    public bool IsLooping { get; }

    public string ClipName { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>; 0 when unset.</summary>
    public int SpeedParameterHash { get; private set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    internal IReadOnlyList<Func<StateMachineBehaviour>> HookFactories => hookFactories;

    internal IReadOnlyList<(int ParameterHash, AnimationCurve Curve)> Curves => curves;

    public AnimatorState WithTag(string tag)
    {
        Tag = tag;
        TagHash = AnimatorHashing.StringToHash(tag);
        return this;
    }

    public AnimatorState WithSpeed(float speed, string? multiplierParameter = null)
    {
        Speed = speed;
        SpeedParameterHash = multiplierParameter == null ? 0 : AnimatorHashing.StringToHash(multiplierParameter);
        return this;
    }

    /// <summary>Adds a hook; each animator that plays this controller makes its own instance.</summary>
    public AnimatorState WithHook(Func<StateMachineBehaviour> factory)
    {
        hookFactories.Add(factory);
        return this;
    }

    /// <summary>Drives a float parameter from a curve over the state's normalised time (0..1 per play).</summary>
    public AnimatorState WithCurve(string parameter, AnimationCurve curve)
    {
        curves.Add((AnimatorHashing.StringToHash(parameter), curve));
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var transition = new AnimatorTransition(this, destination);
        transitions.Add(transition);
        return transition;
    }

    public override string ToString() => Name;
}
