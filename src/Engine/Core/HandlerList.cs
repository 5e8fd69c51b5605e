namespace Howlwood.Engine.Core;

/// <summary>
/// The subscribers of an event, kept without allocating: a multicast delegate builds a new
/// invocation list at every += and -= once it has two subscribers, and spawning and pooling
/// subscribe and unsubscribe many times a second. An event declares its add and remove over one of
/// these and raises it with <see cref="Raise{TArgs}"/>. As with a multicast delegate, a raise calls
/// the handlers subscribed when it began, in order, whatever they subscribe or unsubscribe meanwhile,
/// and a handler that throws ends the raise. Only a removal during a raise allocates (a copy of the
/// handlers, so the raise goes on over the ones it began with).
/// </summary>
public sealed class HandlerList<T>
    where T : Delegate
{
    private T[] handlers;
    private int count;

    // Raises under way: while one runs, a removal copies the array instead of shifting the one it walks.
    private int raising;

    public HandlerList(int capacity = 4)
    {
        handlers = new T[Math.Max(1, capacity)];
    }

    public int Count => count;

    /// <summary>Adds a handler at the end; null is ignored and a repeated handler is called twice, as with +=.</summary>
    public void Add(T? handler)
    {
        if (handler == null)
        {
            return;
        }

        // A raise walks only the handlers it began with, so writing past them is safe; a grown array is a new one.
        if (count == handlers.Length)
        {
            Array.Resize(ref handlers, handlers.Length * 2);
        }

        handlers[count++] = handler;
    }

    /// <summary>Removes the last subscription equal to the handler, as -= does; false when there was none.</summary>
    public bool Remove(T? handler)
    {
        if (handler == null)
        {
            return false;
        }

        for (int i = count - 1; i >= 0; i--)
        {
            if (!handlers[i].Equals(handler))
            {
                continue;
            }

            if (raising > 0)
            {
                var copy = new T[handlers.Length];
                Array.Copy(handlers, copy, i);
                Array.Copy(handlers, i + 1, copy, i, count - i - 1);
                handlers = copy;
                count--;
                return true;
            }

            count--;
            Array.Copy(handlers, i + 1, handlers, i, count - i);
            handlers[count] = null!;
            return true;
        }

        return false;
    }

    public bool Contains(T handler) => Array.IndexOf(handlers, handler, 0, count) >= 0;

    public void Clear()
    {
        if (raising > 0)
        {
            handlers = new T[handlers.Length];
        }
        else
        {
            Array.Clear(handlers, 0, count);
        }

        count = 0;
    }

    /// <summary>
    /// Calls <paramref name="invoke"/> with each handler subscribed now and the arguments; a static
    /// lambda for <paramref name="invoke"/> keeps the raise free of allocation.
    /// </summary>
    public void Raise<TArgs>(TArgs args, Action<T, TArgs> invoke)
    {
        T[] called = handlers;
        int calledCount = count;
        if (calledCount == 0)
        {
            return;
        }

        raising++;
        try
        {
            for (int i = 0; i < calledCount; i++)
            {
                invoke(called[i], args);
            }
        }
        finally
        {
            raising--;
        }
    }
}
