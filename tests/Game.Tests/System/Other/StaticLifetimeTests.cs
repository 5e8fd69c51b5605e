/*
 * Looks for static state of the engine and game assemblies that is still filled after
 * Runtime.Reset. The test resets once, puts a marker into the events and collections it can fill,
 * resets again and reads the same fields back. TryFill, Sample and NoOp make the markers, Contains
 * and HoldsHandler look for them, and TakeOut removes those left in a collection. A null marker in
 * the list stands for an event, a non-null one for a collection entry. Fields named in Survivors
 * are neither filled nor checked.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Frame;

/// <summary>
/// Nothing static outlives a runtime reset: every static event of the engine and the game is given a
/// listener and every static collection an entry, and after the reset each must be empty again.
/// Reflection is used here only, to find them all without a list that would fall behind.
/// </summary>
public sealed class StaticLifetimeTests
{
    /// <summary>Static state that is meant to outlive a reset, each with why.</summary>
    private static readonly Dictionary<string, string> Survivors = new()
    {
        ["Howlwood.Engine.Core.Log.MessageReceived"] = "the log's listeners (the desktop's log file, a test's capture) belong to the process, not to a run",
        ["Howlwood.Engine.Rendering.Screen.ResolutionRequested"] = "the desktop window listens for the whole process; a reset must not cut it off",
        ["Howlwood.Engine.Localization.LocalizationManager.languages"] = "the term tables are loaded once per process and are the same for every run",
        ["Howlwood.Engine.Localization.LocalizationManager.texts"] = "the term tables are loaded once per process and are the same for every run",
        ["Howlwood.Game.SaveFileWriter.jobs"] = "the save writer's queue: a reset first waits until the writer has emptied it",
        ["Howlwood.Engine.Core.Runtime.walkBuffer"] = "scratch buffer, emptied by each use",
        ["Howlwood.Game.FamilyMember.colliderBuffer"] = "scratch buffer, emptied by each use",
        ["Howlwood.Game.FamilyMember.rendererBuffer"] = "scratch buffer, emptied by each use",
        ["Howlwood.Game.NPC.colliderBuffer"] = "scratch buffer, emptied by each use",
        ["Howlwood.Game.Quorvin.TransformExtension.tempParents"] = "scratch buffer, emptied by each use",
        ["Howlwood.Game.Quorvin.TransformExtension.tempChildren"] = "scratch buffer, emptied by each use",
        ["Howlwood.Game.Quorvin.Pathfinding.allNodes"] = "scratch buffer, emptied by each search",
        ["Howlwood.Game.Content.Corpse.renderers"] = "scratch buffer, emptied by each use",
        ["Howlwood.Game.RemoteSettingsApplier.Limits"] = "a fixed table of bounds, never written",
        ["Howlwood.Game.RemoteSettingsLoader.NoAttributes"] = "a fixed empty table, never written",
        ["Howlwood.Game.Content.CreaturePoser.motions"] = "a fixed table of motions, never written",
        ["Howlwood.Game.Content.AnimatorControllers.creatureControllers"] = "built once from fixed inputs; the same for every run, and costly to build",
        ["Howlwood.Game.Content.CreatureMeshSet.cache"] = "built once from fixed inputs; the same for every run, and costly to build",
        ["Howlwood.Game.Content.TerrainMeshes.trianglesByShape"] = "built once from fixed inputs; the same for every run",
    };

    [Fact]
    public void ResetClearsEveryStaticEventAndCollection()
    {
        // Starts from a reset state, so that what earlier tests left behind does not mix with the
        // markers.
        Runtime.Reset();
        Log.Echo = null;
        var filled = new List<(FieldInfo Field, object? Marker, string Name)>();
        foreach (Type type in Types())
        {
            foreach (EventInfo ev in type.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // An event declared without its own accessors has a private static field of the
                // same name that holds its listeners. One with custom accessors has no such field
                // and is skipped here; if it keeps its handlers in a HandlerList, the field loop
                // below finds that instead.
                FieldInfo? field = type.GetField(ev.Name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                // The key is the type's FullName, a dot and the member's name, the form Survivors
                // has to use; renaming or moving a listed member means changing its key.
                if (field == null || ev.EventHandlerType == null || Survivors.ContainsKey(type.FullName + "." + ev.Name))
                {
                    continue;
                }

                // The true asks for accessors that are not public too, so private and internal
                // events are covered.
                ev.GetAddMethod(true)!.Invoke(null, new object[] { NoOp(ev.EventHandlerType) });
                filled.Add((field, null, type.FullName + "." + ev.Name));
            }

            foreach (FieldInfo field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The survivors are left as they are: filling a fixed table would spoil it for later tests.
                if (field.IsLiteral || typeof(Delegate).IsAssignableFrom(field.FieldType) || field.FieldType.IsArray
                    || Survivors.ContainsKey(type.FullName + "." + field.Name))
                {
                    // Besides the survivors this passes over constants, which cannot change,
                    // delegate fields, which include those the event loop has dealt with, and
                    // arrays, whose length is fixed so that no entry can be added.
                    continue;
                }

                object? marker = TryFill(field);
                if (marker != null)
                {
                    filled.Add((field, marker, type.FullName + "." + field.Name));
                }
            }
        }

        Runtime.Reset();

        var survived = new List<string>();
        foreach ((FieldInfo field, object? marker, string name) in filled)
        {
            // Reads the field again instead of keeping the old object, so a reset that assigns a
            // new collection passes just as one that clears the old one.
            object? value = field.GetValue(null);
            // An event without listeners is a null field, so a value there means that the listener
            // stayed. For a collection only the marker counts: entries the reset itself puts in
            // are no failure.
            bool isLeft = marker == null ? value != null : (value is IEnumerable items && Contains(items, marker)) || HoldsHandler(value, marker);
            if (isLeft && !Survivors.ContainsKey(name))
            {
                survived.Add(name);
            }

            if (isLeft && marker != null)
            {
                // A made-up entry left behind would reach the code that owns the collection in later tests.
                TakeOut(value!, marker);
            }
        }

        // Guards against a hollow pass: if the reflection stopped finding fields, nothing could
        // survive and the next check would succeed without having tested anything.
        Assert.True(filled.Count > 50, "the search found too little to be trusted: " + filled.Count);
        Assert.True(survived.Count == 0, "survive a reset:\n" + string.Join("\n", survived));
    }

    /// <summary>
    /// Walks the types of two assemblies, each found through a type it contains; a further assembly
    /// with static state has to be added to this array to be searched.
    /// </summary>
    private static IEnumerable<Type> Types()
    {
        foreach (Assembly assembly in new[] { typeof(Runtime).Assembly, typeof(Howlwood.Game.Quorvin.StaticStateReset).Assembly })
        {
            foreach (Type type in assembly.GetTypes())
            {
                // Open generic types have no statics of their own; compiler-made types hold no state of ours.
                if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false))
                {
                    continue;
                }

                yield return type;
            }
        }
    }

    /// <summary>
    /// Compiles an empty handler with the exact signature of the delegate type, since the event's
    /// add accessor accepts nothing else. For EventHandler it amounts to (sender, e) =&gt; { }; a
    /// delegate that returns a value gets the default of its return type.
    /// </summary>
    private static Delegate NoOp(Type handlerType)
    {
        MethodInfo invoke = handlerType.GetMethod("Invoke")!;
        ParameterExpression[] parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
        return Expression.Lambda(handlerType, body, parameters).Compile();
    }

    /// <summary>Adds one made-up entry to a mutable static collection; null when the field holds none.</summary>
    private static object? TryFill(FieldInfo field)
    {
        object? value = field.GetValue(null);
        if (value == null)
        {
            return null;
        }

        // Goes by the object's runtime type and not the field's declared one, so a List held in an
        // interface-typed field is still recognised.
        Type type = value.GetType();
        if (!type.IsGenericType)
        {
            return null;
        }

        Type definition = type.GetGenericTypeDefinition();
        Type[] arguments = type.GetGenericArguments();
        if (definition == typeof(List<>) || definition == typeof(HashSet<>) || definition == typeof(Queue<>) || definition == typeof(Stack<>))
        {
            object? item = Sample(arguments[0]);
            if (item == null)
            {
                return null;
            }

            string add = definition == typeof(Queue<>) ? "Enqueue" : definition == typeof(Stack<>) ? "Push" : "Add";
            type.GetMethod(add)!.Invoke(value, new[] { item });
            return item;
        }

        // An event kept in a handler list: a made-up handler stands for a subscriber.
        if (definition == typeof(HandlerList<>))
        {
            Delegate handler = NoOp(arguments[0]);
            type.GetMethod("Add")!.Invoke(value, new object[] { handler });
            return handler;
        }

        if (definition == typeof(Dictionary<,>))
        {
            object? key = Sample(arguments[0]);
            if (key == null)
            {
                return null;
            }

            // The entry's value does not matter, as only the key is looked for later. If the key
            // is already present TryAdd returns false and null is returned, so a real entry is not
            // taken for the marker.
            object? entry = arguments[1].IsValueType ? Activator.CreateInstance(arguments[1]) : null;
            return (bool)type.GetMethod("TryAdd")!.Invoke(value, new[] { key, entry })! ? key : null;
        }

        return null;
    }

    /// <summary>A value of the type that no real run would hold; null when none can be made.</summary>
    private static object? Sample(Type type)
    {
        if (type == typeof(string))
        {
            return "static-lifetime-probe";
        }

        if (type.IsValueType)
        {
            if (type.IsEnum)
            {
                // Enum.ToObject accepts a number that has no named member, which keeps the sample
                // apart from the enum's real values.
                return Enum.ToObject(type, 123456);
            }

            // Primitives get 123 converted to their type, which for a bool means true; other
            // structs get their default value.
            return type.IsPrimitive ? Convert.ChangeType(123, type, global::System.Globalization.CultureInfo.InvariantCulture) : Activator.CreateInstance(type);
        }

        // An abstract type or interface cannot be created, so the first concrete type of the two
        // assemblies that fits stands in; without one there is no sample and the collection is
        // left unfilled.
        Type? concrete = type.IsAbstract || type.IsInterface
            ? Types().FirstOrDefault(t => !t.IsAbstract && !t.IsInterface && type.IsAssignableFrom(t))
            : type;
        if (concrete == null || concrete.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(concrete))
        {
            return null;
        }

        // Creates the object without running a constructor, which could need arguments or register
        // the object somewhere. Its fields are all zero or null, so it serves for identity only
        // and its members should not be called.
        return RuntimeHelpers.GetUninitializedObject(concrete);
    }

    /// <summary>
    /// Removes the marker and keeps the other entries in order. Queue and Stack have no Remove, so
    /// they are emptied and refilled without it.
    /// </summary>
    private static void TakeOut(object collection, object marker)
    {
        Type type = collection.GetType();
        Type definition = type.GetGenericTypeDefinition();
        if (definition == typeof(Queue<>) || definition == typeof(Stack<>))
        {
            var kept = ((IEnumerable)collection).Cast<object?>().Where(item => !ReferenceEquals(item, marker) && !Equals(item, marker)).ToList();
            type.GetMethod("Clear")!.Invoke(collection, null);
            if (definition == typeof(Stack<>))
            {
                // A stack lists its top first: after pushing 1, 2, 3 it yields 3, 2, 1. Reversed
                // and pushed again, 3 ends on top as before.
                kept.Reverse();
            }

            MethodInfo add = type.GetMethod(definition == typeof(Queue<>) ? "Enqueue" : "Push")!;
            foreach (object? item in kept)
            {
                add.Invoke(collection, new[] { item });
            }

            return;
        }

        // Names the parameter type because Dictionary has more than one Remove; the first type
        // argument is the item, the key or, for a HandlerList, the handler type.
        type.GetMethod("Remove", new[] { type.GetGenericArguments()[0] })!.Invoke(collection, new[] { marker });
    }

    /// <summary>
    /// Asks the HandlerList's own Contains, since the search by enumeration covers only values that
    /// are IEnumerable.
    /// </summary>
    private static bool HoldsHandler(object? value, object marker)
        => value != null && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(HandlerList<>)
            && (bool)value.GetType().GetMethod("Contains")!.Invoke(value, new[] { marker })!;

    private static bool Contains(IEnumerable items, object marker)
    {
        foreach (object? item in items)
        {
            object? key = item;
            if (item != null && item.GetType().IsGenericType && item.GetType().GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
            {
                // TryFill marks a dictionary by its key, so the pair is reduced to its key before
                // comparing.
                key = item.GetType().GetProperty("Key")!.GetValue(item);
            }

            // Value types come out of the collection as new boxes, so they and strings are
            // compared by Equals. Other objects are compared by reference only, which avoids
            // running a game type's Equals on a marker that was never constructed.
            if (ReferenceEquals(key, marker) || ((key is ValueType || key is string) && key.Equals(marker)))
            {
                return true;
            }
        }

        return false;
    }
}
