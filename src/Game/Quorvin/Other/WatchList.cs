namespace Howlwood.Game.Quorvin;

/// <summary>
/// The objects of one kind that an owner listens to while they live: each is hooked once when
/// watched and unhooked when it goes or when the owner stops watching them all. The hooks are made
/// once, so watching allocates nothing but the set's growth.
/// </summary>
public sealed class WatchList<T> where T : class
{
    private readonly HashSet<T> items = new();
    private readonly Action<T> hook;
    private readonly Action<T> unhook;

    public WatchList(Action<T> hook, Action<T> unhook)
    {
        this.hook = hook;
        this.unhook = unhook;
    }

    public int Count => items.Count;

    public bool Contains(T item) => items.Contains(item);

    /// <summary>Hooks the item unless it is watched already; true when it was not.</summary>
    public bool Watch(T item)
    {
        if (!items.Add(item))
        {
            return false;
        }

        hook(item);
        return true;
    }

    /// <summary>Unhooks the item when it is watched; true when it was.</summary>
    public bool Unwatch(T item)
    {
        if (!items.Remove(item))
        {
            return false;
        }

        unhook(item);
        return true;
    }

    /// <summary>Watches this one item alone (none for null); nothing changes when it is the one watched.</summary>
    public void WatchOnly(T? item)
    {
        if (item != null && items.Count == 1 && items.Contains(item))
        {
            return;
        }

        UnwatchAll();
        if (item != null)
        {
            Watch(item);
        }
    }

    /// <summary>For a spawn event raised by the object itself.</summary>
    public void WatchSender(object? sender, EventArgs e)
    {
        if (sender is T item)
        {
            Watch(item);
        }
    }

    /// <summary>For an unspawn event raised by the object itself.</summary>
    public void UnwatchSender(object? sender, EventArgs e)
    {
        if (sender is T item)
        {
            Unwatch(item);
        }
    }

    public void UnwatchAll()
    {
        foreach (T item in items)
        {
            unhook(item);
        }

        items.Clear();
    }
}
