using Howlwood.Engine.Animation;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// An animator state, tag, parameter or transition name with its cached hash. Hashes made in code
/// are valid at once; a hash placed in the scene carries only its name and hashes it on first use.
/// </summary>
public sealed class AnimatorHash
{
    // Named as the scene data stores them.
    private string _name = string.Empty;
    private int _hash;
    private bool initialized;

    public AnimatorHash(string animationName)
    {
        _hash = Animator.StringToHash(animationName);
        initialized = true;
    }

    /// <summary>A transition, named the way the animator names it: "From -> To".</summary>
    public AnimatorHash(string transitionStartState, string transitionEndState)
        : this(transitionStartState + " -> " + transitionEndState)
    {
    }

    private AnimatorHash()
    {
    }

    /// <summary>Empty for a hash made by a constructor.</summary>
    public string Name => _name;

    public int Value
    {
        get
        {
            if (!initialized)
            {
                _hash = Animator.StringToHash(_name);
                initialized = true;
            }

            return _hash;
        }
    }

    /// <summary>Whether the hash has been computed for this run.</summary>
    public bool IsInitialized => initialized;

    public static implicit operator int(AnimatorHash hash) => hash.Value;

    /// <summary>A hash as the scene editor leaves it: a name, hashed on first use.</summary>
    public static AnimatorHash FromSceneName(string name) => new() { _name = name ?? string.Empty };

    public override string ToString() => _name.Length > 0 ? _name : _hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
