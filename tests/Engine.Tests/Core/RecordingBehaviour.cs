/*
 * Logs lifecycle hooks into one static list, so a test can check which ran and in what order,
 * across several objects. The list outlives each test, so it has to be cleared before a new one
 * relies on it; CallsOf then picks out one object's entries in their logged order.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

/// <summary>Writes "objectName.Hook" into a list shared by the whole test for every lifecycle call.</summary>
internal class RecordingBehaviour : Behaviour
{
    public static readonly List<string> Calls = new();

    /// <summary>The calls of one object, without its name prefix.</summary>
    public static List<string> CallsOf(string objectName)
    {
        var own = new List<string>();
        // The dot belongs to the prefix so that "first" does not also match an object named
        // "first2".
        string prefix = objectName + ".";
        foreach (string call in Calls)
        {
            if (call.StartsWith(prefix, StringComparison.Ordinal))
            {
                own.Add(call.Substring(prefix.Length));
            }
        }

        return own;
    }

    protected internal override void Awake() => Record(nameof(Awake));

    protected internal override void OnEnable() => Record(nameof(OnEnable));

    protected internal override void Start() => Record(nameof(Start));

    protected internal override void Update() => Record(nameof(Update));

    protected internal override void LateUpdate() => Record(nameof(LateUpdate));

    protected internal override void OnDisable() => Record(nameof(OnDisable));

    protected internal override void OnDestroy() => Record(nameof(OnDestroy));

    private void Record(string hook) => Calls.Add(Name + "." + hook);
}
