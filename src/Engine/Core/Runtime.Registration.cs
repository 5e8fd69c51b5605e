/*
 * Decides which components the frame loop steps and in what order. MaskOf finds by reflection
 * which per-frame hooks a type overrides and remembers the answer, and OnComponentAdded uses it to
 * queue only components that need stepping. MergeRegistrations later moves the queue into the
 * update, late-update and fixed-update lists, which InsertOrdered keeps sorted by execution order.
 * Trigger callbacks get a similar per-type lookup, but feed no list.
 */
using System.Reflection;

namespace Howlwood.Engine.Core;

// The per-frame lists: which types are stepped, in what order they join.
public static partial class Runtime
{
    /// <summary>
    /// Called only between list walks: before and after the starts, and at the end of the frame.
    /// RunList relies on its list not growing under it.
    /// </summary>
    private static void MergeRegistrations()
    {
        if (pendingRegistration.Count == 0)
        {
            return;
        }

        for (int i = 0; i < pendingRegistration.Count; i++)
        {
            Component component = pendingRegistration[i];
            // Destroyed while waiting. The end-of-frame sweep runs before the merge, so adding it
            // now would leave it listed until some later destruction.
            if (component.IsDestroyed)
            {
                continue;
            }

            CallbackMask mask = MaskOf(component.GetType());
            int order = ExecutionOrder.Of(component.GetType());
            if ((mask & CallbackMask.Update) != 0)
            {
                InsertOrdered(updateList, component, order);
            }

            if ((mask & CallbackMask.LateUpdate) != 0)
            {
                InsertOrdered(lateUpdateList, component, order);
            }

            if ((mask & CallbackMask.FixedUpdate) != 0)
            {
                InsertOrdered(fixedUpdateList, component, order);
            }
        }

        pendingRegistration.Clear();
    }

    private static void InsertOrdered(List<Component> list, Component component, int order)
    {
        // After every entry of the same or a lower order: creation order breaks ties.
        int low = 0;
        int high = list.Count;
        while (low < high)
        {
            int mid = (low + high) >> 1;
            // Using <= moves the search past equal orders. With orders 0, 0, 5 and a new 0, mid 1
            // moves low to 2, mid 2 moves high to 2, and the component goes in at index 2.
            if (ExecutionOrder.Of(list[mid].GetType()) <= order)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        list.Insert(low, component);
    }

    private static CallbackMask MaskOf(Type type)
    {
        if (callbackMasks.TryGetValue(type, out CallbackMask mask))
        {
            return mask;
        }

        mask = CallbackMask.None;
        if (Overrides(type, nameof(Component.Update)))
        {
            mask |= CallbackMask.Update;
        }

        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            mask |= CallbackMask.LateUpdate;
        }

        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            mask |= CallbackMask.FixedUpdate;
        }

        // A mask of None is stored too, so types without per-frame hooks also pay for reflection
        // only once.
        callbackMasks[type] = mask;
        return mask;
    }

    /// <summary>The trigger callbacks a component type overrides (looked up once per type).</summary>
    internal static TriggerHooks TriggerHooksOf(Type type)
    {
        if (triggerHooks.TryGetValue(type, out TriggerHooks hooks))
        {
            return hooks;
        }

        hooks = TriggerHooks.None;
        if (OverridesHook(type, nameof(Component.OnTriggerEnter)))
        {
            hooks |= TriggerHooks.Enter;
        }

        if (OverridesHook(type, nameof(Component.OnTriggerStay)))
        {
            hooks |= TriggerHooks.Stay;
        }

        if (OverridesHook(type, nameof(Component.OnTriggerExit)))
        {
            hooks |= TriggerHooks.Exit;
        }

        triggerHooks[type] = hooks;
        return hooks;
    }

    private static bool OverridesHook(Type type, string method)
    {
        MethodInfo? info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(Physics.Collider) });
        // The base definition must be Component's own method, which rules out an unrelated method
        // that merely hides the name. The declaring type must lie below Component, so an override
        // inherited from an intermediate class counts.
        return info != null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }

    // Only types that override a per-frame hook are stepped, so static scenery costs nothing per frame.
    private static bool Overrides(Type type, string method)
    {
        // The empty parameter list selects the parameterless hook; an overload such as Update(int)
        // does not make a type stepped.
        MethodInfo? info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info != null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }
}
