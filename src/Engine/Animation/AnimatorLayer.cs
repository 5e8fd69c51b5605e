/*
 * Holds the states of one layer in the order they were added, along with the transitions that have
 * no source state. AddState passes the layer's name to each state, which hashes it into the full
 * path that FindState can match.
 */
namespace Howlwood.Engine.Animation;

/// <summary>One state machine of a controller.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyStateTransitions = new();

    internal AnimatorLayer(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public AnimatorState? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    public AnimatorState AddState(string name, float length = 1f, bool isLooping = true)
    {
        var state = new AnimatorState(name, Name, length, isLooping);
        states.Add(state);
        // Only the first state becomes the default by itself; a default that is already set stays.
        DefaultState ??= state;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        // The null source gives a name such as "AnyState -> Run".
        var transition = new AnimatorTransition(null, destination);
        anyStateTransitions.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(int nameHash)
    {
        for (int i = 0; i < states.Count; i++)
        {
            // Either hash will do: "Run" or "Base Layer.Run". The earliest added match wins.
            if (states[i].NameHash == nameHash || states[i].FullPathHash == nameHash)
            {
                return states[i];
            }
        }

        return null;
    }

    internal int IndexOf(AnimatorState state) => states.IndexOf(state);
}
