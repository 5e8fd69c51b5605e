using System.Collections;

namespace Howlwood.Engine.Core;

/// <summary>The scheduler of every running coroutine; stepped once a frame after Update.</summary>
public static class Coroutines
{
    private static readonly List<Coroutine> running = new();

    public static int RunningCount => running.Count;

    /// <summary>Starts a routine with no owner; only <see cref="Stop"/> or its end stops it.</summary>
    public static Coroutine StartUnowned(IEnumerator routine) => Start(null, routine);

    internal static Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);
        if (owner != null && !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Coroutine could not be started: '{owner.Name}' is inactive.");
            coroutine.Finish();
            return coroutine;
        }

        // The first step runs inside the starting call.
        if (coroutine.Step())
        {
            running.Add(coroutine);
        }

        return coroutine;
    }

    public static void Stop(Coroutine? coroutine) => coroutine?.Finish();

    internal static void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (ReferenceEquals(running[i].Owner, owner))
            {
                running[i].Finish();
            }
        }
    }

    internal static void StopAllOn(GameObject gameObject)
    {
        for (int i = 0; i < running.Count; i++)
        {
            Behaviour? owner = running[i].Owner;
            if (owner != null && ReferenceEquals(owner.GameObject, gameObject))
            {
                running[i].Finish();
            }
        }
    }

    internal static void StepAll()
    {
        // Routines started during this pass wait for the next frame; they already ran their first step.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            running[i].Step();
        }

        running.RemoveAll(static c => c.IsDone);
    }

    internal static void Reset() => running.Clear();
}
