/*
 * Runs one routine as a stack of nested enumerators, moved on from outside one Step at a time.
 * Step first asks IsWaiting whether the wait recorded by SetWait still holds, and only then
 * advances the innermost enumerator until it yields something to wait for. Coroutines calls Step
 * once inside the starting call and then from each StepAll pass, and drops the routine once IsDone
 * is true. That state is set only by Finish, which the routine's end, an exception or a stop from
 * outside leads to.
 */
using System.Collections;

namespace Howlwood.Engine.Core;

/// <summary>
/// A running routine owned by a behaviour. It waits on what it yields: null (one frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, a
/// <see cref="CustomYieldInstruction"/>, a <see cref="SceneOperation"/>, another
/// <see cref="Coroutine"/>, or a nested <see cref="IEnumerator"/> run in place.
/// </summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> stack = new(2);
    private WaitKind wait;
    /// <summary>
    /// A time on the clock that wait names: GameTime for ScaledTime, RealtimeSinceStartup for
    /// RealTime. Other kinds leave an old value here unread.
    /// </summary>
    private double resumeAt;
    private object? waitTarget;

    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    private enum WaitKind
    {
        None,
        ScaledTime,
        RealTime,
        Custom,
        Operation,
        Routine,
    }

    public Behaviour? Owner { get; }

    public bool IsDone { get; private set; }

    internal void Finish()
    {
        IsDone = true;
        stack.Clear();
        waitTarget = null;
    }

    /// <summary>Runs the routine up to its next wait; false once it has ended.</summary>
    internal bool Step()
    {
        if (IsDone)
        {
            return false;
        }

        if (IsWaiting())
        {
            return true;
        }

        wait = WaitKind.None;
        waitTarget = null;
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            bool hasMore;
            try
            {
                hasMore = top.MoveNext();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
                Finish();
                return false;
            }

            // Finish has emptied the stack by now, so Pop below would throw, and SetWait would
            // record a wait for an ended routine.
            if (IsDone)
            {
                // Stopped from inside its own step.
                return false;
            }

            if (!hasMore)
            {
                // The parent goes on in this same step, so the end of a nested routine costs no
                // extra frame.
                stack.Pop();
                continue;
            }

            object? current = top.Current;
            if (current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }

            SetWait(current);
            return true;
        }

        Finish();
        return false;
    }

    private void SetWait(object? yielded)
    {
        switch (yielded)
        {
            case null:
                wait = WaitKind.None;
                break;
            case WaitForSeconds seconds:
                wait = WaitKind.ScaledTime;
                resumeAt = Time.GameTime + seconds.Seconds;
                break;
            case WaitForSecondsRealtime real:
                wait = WaitKind.RealTime;
                resumeAt = Time.RealtimeSinceStartup + real.Seconds;
                break;
            case CustomYieldInstruction custom:
                wait = WaitKind.Custom;
                waitTarget = custom;
                break;
            case SceneOperation operation:
                wait = WaitKind.Operation;
                waitTarget = operation;
                break;
            case Coroutine routine:
                wait = WaitKind.Routine;
                waitTarget = routine;
                break;
            // Any other value, such as a yielded number, waits one frame like null.
            default:
                wait = WaitKind.None;
                break;
        }
    }

    private bool IsWaiting()
    {
        switch (wait)
        {
            case WaitKind.ScaledTime:
                // The margin absorbs rounding in the clock: with resumeAt 10.5, a time of
                // 10.4999995 counts as reached instead of costing another frame.
                return Time.GameTime < resumeAt - 1e-6;
            case WaitKind.RealTime:
                return Time.RealtimeSinceStartup < resumeAt - 1e-9;
            case WaitKind.Custom:
                try
                {
                    return ((CustomYieldInstruction)waitTarget!).KeepWaiting;
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                    // With the stack cleared, the false below takes Step past its loop, so it
                    // reports the end as well.
                    Finish();
                    return false;
                }

            case WaitKind.Operation:
                return !((SceneOperation)waitTarget!).IsDone;
            case WaitKind.Routine:
                // A stopped or failed routine also counts as done, so its waiter resumes.
                return !((Coroutine)waitTarget!).IsDone;
            default:
                return false;
        }
    }
}
