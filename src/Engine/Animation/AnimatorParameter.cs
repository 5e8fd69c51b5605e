namespace Howlwood.Engine.Animation;

/// <summary>A parameter of an animator controller with its default value.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Name = name;
        Hash = AnimatorHashing.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }

    public int Hash { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>Floats as they are; ints rounded; bools and triggers as 0 or 1.</summary>
    public float DefaultValue { get; }
}
