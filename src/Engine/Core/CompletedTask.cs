namespace Howlwood.Engine.Core;

/// <summary>
/// Reads a task's result once a coroutine has waited for it to finish. The one place where reading
/// a result is allowed: it throws instead of blocking the frame when the task is still running.
/// </summary>
public static class CompletedTask
{
    public static T ResultOf<T>(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!task.IsCompleted)
        {
            throw new InvalidOperationException("The task is still running; reading its result would block the frame.");
        }

#pragma warning disable RS0030 // Completed above, so Result returns at once (or rethrows the task's fault).
        return task.Result;
#pragma warning restore RS0030
    }
}
