namespace Howlwood.Engine.Core;

/// <summary>
/// The subscribers of an event, kept without allocating: a multicast delegate builds a new
/// invocation list at every += and -= once it has two subscribers, and spawning and pooling
/// subscribe and unsubscribe many times a second. An event declares its add and remove over one of
/// these and raises it with <see cref="Raise{TArgs}"/>. As with a multicast delegate, a raise calls
/// the handlers subscribed when it began, in order, whatever they subscribe or unsubscribe meanwhile,
/// and a handler that throws ends the raise.
/// </summary>
public sealed class HandlerList<T>
    where T : Delegate
{
    private readonly Stack<T[]> spareSnapshots = new(2);
    private T[] handlers;
    private int count;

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
            if (handlers[i].Equals(handler))
            {
                count--;
                Array.Copy(handlers, i + 1, handlers, i, count - i);
                handlers[count] = null!;
                return true;
            }
        }

        return false;
    }

    public bool Contains(T handler) => Array.IndexOf(handlers, handler, 0, count) >= 0;

    public void Clear()
    {
        Array.Clear(handlers, 0, count);
        count = 0;
    }

    /// <summary>
    /// Calls <paramref name="invoke"/> with each handler subscribed now and the arguments; a static
    /// lambda for <paramref name="invoke"/> keeps the raise free of allocation.
    /// </summary>
    public void Raise<TArgs>(TArgs args, Action<T, TArgs> invoke)
    {
        if (count == 0)
        {
            return;
        }

        if (count == 1)
        {
            invoke(handlers[0], args);
            return;
        }

        int called = count;
        T[] snapshot = TakeSnapshot(called);
        try
        {
            for (int i = 0; i < called; i++)
            {
                invoke(snapshot[i], args);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, called);
            spareSnapshots.Push(snapshot);
        }
    }

    // A raise inside a raise takes a snapshot of its own; the spares outlive the raises, so a warm list allocates nothing.
    private T[] TakeSnapshot(int size)
    {
        T[] snapshot = spareSnapshots.Count > 0 ? spareSnapshots.Pop() : new T[handlers.Length];
        if (snapshot.Length < size)
        {
            snapshot = new T[handlers.Length];
        }

        Array.Copy(handlers, snapshot, size);
        return snapshot;
    }
}
