namespace Howlwood.Game;

/// <summary>
/// Reused records of the combat events, so blows and stuns cost no allocation in a fight.
/// The raiser rents a record, fills it, raises its events and returns it afterwards (a pending hit
/// is returned once it has landed or was dropped). A raise nested inside a handler rents another
/// record, so no handler sees its record change during its own call. The rule for handlers: read
/// the record during the call only and copy what must be kept; after the call returns, the same
/// object may carry the next event.
/// </summary>
public sealed class EventRecordPool<T>
    where T : class, new()
{
    private readonly List<T> free = new();

    /// <summary>Records waiting for their next event.</summary>
    public int FreeCount => free.Count;

    public T Rent()
    {
        int last = free.Count - 1;
        if (last < 0)
        {
            return new T();
        }

        T record = free[last];
        free.RemoveAt(last);
        return record;
    }

    /// <summary>A record returned twice is kept once, so two raisers never share it.</summary>
    public void Return(T record)
    {
        for (int i = 0; i < free.Count; i++)
        {
            if (ReferenceEquals(free[i], record))
            {
                return;
            }
        }

        free.Add(record);
    }
}
