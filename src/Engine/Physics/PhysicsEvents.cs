/*
 * Delivers trigger, collision and character controller events to the behaviours of the objects
 * involved. Trigger and Collision notify one side only, self's object and then its rigid body's
 * object if that is a different one, so telling the other collider takes a second call with the
 * roles swapped. Both go through ToObject, which walks the components and picks the callback,
 * while ControllerHit runs a similar loop of its own. Handlers run synchronously and may change
 * the scene, so state is checked again as the calls proceed.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// Calls the physics callbacks on every behaviour of an object that is active and enabled (and
/// has not been told it is disabled); each call is guarded so one faulty handler cannot stop the rest.
/// </summary>
internal static class PhysicsEvents
{
    /// <summary>Whether a trigger callback on the collider's object or its rigid body's object could be heard.</summary>
    public static bool HearsTriggers(Collider collider)
        => collider.GameObject.HasTriggerListener || (collider.Body != null && collider.Body.GameObject.HasTriggerListener);

    /// <summary>Tells <paramref name="self"/>'s object, and its rigid body's object, about <paramref name="other"/>.</summary>
    public static void Trigger(Collider self, Collider other, ContactEvent kind)
    {
        GameObject owner = self.GameObject;
        // The listener counts skip the walk over the components when nothing on the object handles
        // this kind of event.
        if (Listens(owner, kind))
        {
            ToObject(owner, kind, other, null);
        }

        Rigidbody? body = self.Body;
        // A body on the collider's own object was already served above; without the reference
        // check its handlers would run twice.
        if (body != null && !ReferenceEquals(body.GameObject, owner) && Listens(body.GameObject, kind))
        {
            ToObject(body.GameObject, kind, other, null);
        }
    }

    /// <summary>
    /// Same order as Trigger, but without the listener counts: the components are walked for every
    /// event. The same record instance goes to both objects.
    /// </summary>
    public static void Collision(Collider self, Collision record, ContactEvent kind)
    {
        GameObject owner = self.GameObject;
        ToObject(owner, kind, null, record);
        Rigidbody? body = self.Body;
        if (body != null && !ReferenceEquals(body.GameObject, owner))
        {
            ToObject(body.GameObject, kind, null, record);
        }
    }

    /// <summary>
    /// Tells only the controller's own object.
    /// </summary>
    public static void ControllerHit(CharacterController controller, ControllerColliderHit hit)
    {
        GameObject owner = controller.GameObject;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.ComponentAt(i) is Behaviour behaviour && IsListening(behaviour))
            {
                try
                {
                    behaviour.OnControllerColliderHit(hit);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }
            }
        }
    }

    /// <summary>
    /// Any kind other than Enter and Stay counts as Exit, matching the default cases in ToObject.
    /// </summary>
    private static bool Listens(GameObject target, ContactEvent kind) => kind switch
    {
        ContactEvent.Enter => target.TriggerEnterListeners > 0,
        ContactEvent.Stay => target.TriggerStayListeners > 0,
        _ => target.TriggerExitListeners > 0,
    };

    private static bool IsListening(Behaviour behaviour) => behaviour.IsActiveAndEnabled && behaviour.IsEnableNotified;

    /// <summary>
    /// Exactly one of other and collision is set by the callers, and a non-null collision selects
    /// the collision callbacks. That is why other can be taken as non-null in the trigger branch.
    /// </summary>
    private static void ToObject(GameObject target, ContactEvent kind, Collider? other, Collision? collision)
    {
        // A handler on the collider's object may have destroyed this one just before, when it is
        // the body's object.
        if (target.IsDestroyed)
        {
            return;
        }

        // The count is read again on each pass because a handler may add or remove components.
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.ComponentAt(i) is not Behaviour behaviour || !IsListening(behaviour))
            {
                continue;
            }

            // The guard sits inside the loop, so after an exception is logged the next behaviour
            // still gets its call.
            try
            {
                if (collision != null)
                {
                    switch (kind)
                    {
                        case ContactEvent.Enter:
                            behaviour.OnCollisionEnter(collision);
                            break;
                        case ContactEvent.Stay:
                            behaviour.OnCollisionStay(collision);
                            break;
                        default:
                            behaviour.OnCollisionExit(collision);
                            break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case ContactEvent.Enter:
                            behaviour.OnTriggerEnter(other!);
                            break;
                        case ContactEvent.Stay:
                            behaviour.OnTriggerStay(other!);
                            break;
                        default:
                            behaviour.OnTriggerExit(other!);
                            break;
                    }
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
