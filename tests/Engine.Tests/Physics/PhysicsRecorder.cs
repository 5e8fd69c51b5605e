/*
 * Records physics callbacks so that tests can assert on them after stepping the world. The lists
 * are static and shared by all instances, so one test sees the events of all its objects in the
 * order they arrived. Tests must call Clear before they start, and must not use the recorder at
 * the same time as each other.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Engine.Tests.Physics;

/// <summary>Writes "object:Event:other" for every physics callback into a list shared by the test.</summary>
internal sealed class PhysicsRecorder : Behaviour
{
    public static readonly List<string> Calls = new();

    public static readonly List<Collision> Collisions = new();

    public static readonly List<ControllerColliderHit> ControllerHits = new();

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add($"{Name}:TriggerEnter:{other.Name}");

    protected internal override void OnTriggerStay(Collider other) => Calls.Add($"{Name}:TriggerStay:{other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Calls.Add($"{Name}:TriggerExit:{other.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Calls.Add($"{Name}:CollisionEnter:{collision.Collider.Name}");
        // Stores a new object built from the values, so reuse of the engine's contact record
        // cannot change what was recorded.
        Collisions.Add(new Collision(collision.Collider, collision.Point, collision.Normal, collision.RelativeVelocity));
    }

    protected internal override void OnCollisionStay(Collision collision) => Calls.Add($"{Name}:CollisionStay:{collision.Collider.Name}");

    protected internal override void OnCollisionExit(Collision collision) => Calls.Add($"{Name}:CollisionExit:{collision.Collider.Name}");

    protected internal override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        Calls.Add($"{Name}:ControllerHit:{hit.Collider.Name}");
        // Copied for the same reason, as a controller reuses its hit record.
        ControllerHits.Add(new ControllerColliderHit(hit.Collider, hit.Point, hit.Normal, hit.MoveDirection, hit.MoveLength));
    }

    public static void Clear()
    {
        Calls.Clear();
        Collisions.Clear();
        ControllerHits.Clear();
    }

    /// <summary>The calls of one object with one event, as "other" names.</summary>
    public static List<string> Of(string objectName, string kind)
    {
        var result = new List<string>();
        // The closing colon makes names match in full: "wolf" does not pick up "wolf2". From
        // "wolf:ControllerHit:wall" the result keeps "wall", with repeats kept in order.
        string prefix = objectName + ":" + kind + ":";
        foreach (string call in Calls)
        {
            if (call.StartsWith(prefix, StringComparison.Ordinal))
            {
                result.Add(call.Substring(prefix.Length));
            }
        }

        return result;
    }
}
