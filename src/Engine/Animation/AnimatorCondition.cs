/*
 * Describes one parameter test that a transition requires, immutable once built, with the name
 * hashed up front.
 */
namespace Howlwood.Engine.Animation;

public readonly struct AnimatorCondition
{
    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Mode = mode;
        Parameter = parameter;
        // A null name throws here, because hashing reads its length.
        ParameterHash = AnimatorHashing.StringToHash(parameter);
        Threshold = threshold;
    }

    public AnimatorConditionMode Mode { get; }

    public string Parameter { get; }

    public int ParameterHash { get; }

    public float Threshold { get; }
}
