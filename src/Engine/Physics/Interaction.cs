using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>Which colliders meet: layer matrix, excluded layers, shared objects and bodies.</summary>
internal static class Interaction
{
    /// <summary>Whether a query with this mask and trigger choice sees the collider.</summary>
    public static bool Accepts(Collider collider, int layerMask, bool isHittingTriggers)
        => ((layerMask >> collider.Layer) & 1) != 0 && (isHittingTriggers || !collider.IsTrigger);

    /// <summary>
    /// Whether two colliders may collide or trigger at all: not on the same object or body, not a
    /// controller and its own children, their layers meet and neither excludes the other's layer.
    /// </summary>
    public static bool CanInteract(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b) || (a.Body != null && ReferenceEquals(a.Body, b.Body)))
        {
            return false;
        }

        GameObject objectA = a.GameObject;
        GameObject objectB = b.GameObject;
        if (ReferenceEquals(objectA, objectB))
        {
            return false;
        }

        int layerA = objectA.Layer;
        int layerB = objectB.Layer;
        if (!Physics.LayersCollide(layerA, layerB) || a.ExcludeLayers.Contains(layerB) || b.ExcludeLayers.Contains(layerA))
        {
            return false;
        }

        if (a is CharacterController && b.CachedTransform.IsChildOf(a.CachedTransform))
        {
            return false;
        }

        return b is not CharacterController || !a.CachedTransform.IsChildOf(b.CachedTransform);
    }

    public static bool IsTriggerPair(Collider a, Collider b) => (a.IsTrigger || b.IsTrigger) && CanInteract(a, b);

    /// <summary>Whether <paramref name="other"/> stops a rigid body's collider.</summary>
    public static bool BlocksBody(Collider mover, Collider other) => !other.IsTrigger && CanInteract(mover, other);

    /// <summary>Whether <paramref name="other"/> stops a controller; its extra layers count even for triggers.</summary>
    public static bool BlocksController(CharacterController controller, Collider other, int extraLayers)
    {
        if (ReferenceEquals(controller, other) || other.CachedTransform.IsChildOf(controller.CachedTransform))
        {
            return false;
        }

        if (((extraLayers >> other.Layer) & 1) != 0)
        {
            return true;
        }

        return !other.IsTrigger && CanInteract(controller, other);
    }
}
