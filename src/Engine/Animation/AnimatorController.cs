/*
 * Builds a state machine through chained calls: the Add methods for parameters return the
 * controller, while AddLayer returns the new layer so that states can be added to it. Parameters
 * are keyed by name hash, and one private Add registers them all. The constructor creates the
 * first layer, so BaseLayer can be read straight away.
 */
namespace Howlwood.Engine.Animation;

/// <summary>
/// A state machine declared in code: parameters and layers of states with transitions. Shared by
/// every animator that plays it; each animator keeps its own parameter values and hooks.
/// </summary>
public sealed class AnimatorController
{
    public const string AnyStateName = "AnyState";

    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name)
    {
        Name = name;
        layers.Add(new AnimatorLayer("Base Layer"));
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorLayer BaseLayer => layers[0];

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        layers.Add(layer);
        return layer;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => Add(name, AnimatorParameterType.Float, defaultValue);

    /// <summary>
    /// The default is stored as a float, so whole numbers beyond 16777216 may be rounded: 16777217
    /// becomes 16777216.
    /// </summary>
    public AnimatorController AddInt(string name, int defaultValue = 0) => Add(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => Add(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string name) => Add(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>
    /// Returns the position in the order of declaration, or -1 when no parameter has the hash.
    /// </summary>
    public int IndexOfParameter(int hash)
    {
        for (int i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].Hash == hash)
            {
                return i;
            }
        }

        return -1;
    }

    private AnimatorController Add(string name, AnimatorParameterType type, float defaultValue)
    {
        int hash = AnimatorHashing.StringToHash(name);
        // Compares hashes, not names, so two names with the same hash also count as duplicates.
        // The first declaration keeps its type and default; the call logs an error and the chain
        // goes on.
        if (IndexOfParameter(hash) >= 0)
        {
            Core.Log.Error($"Animator controller '{Name}' already has a parameter '{name}'.");
            return this;
        }

        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }
}
