namespace Howlwood.Engine.Core;

/// <summary>
/// Subscriptions recorded with their undo, so that undoing them all later needs no flag per event.
/// A pair is known by its undo: a repeated <see cref="Add"/> with an equal undo (the same lambda on
/// the same object) subscribes once. Subscriptions happen at set-up, never per frame.
/// </summary>
public sealed class SubscriptionLedger
{
    private readonly List<Action> undos = new();

    public bool IsEmpty => undos.Count == 0;

    /// <summary>True while a pair with this undo is recorded.</summary>
    public bool Contains(Action unsubscribe) => undos.Contains(unsubscribe);

    /// <summary>Subscribes and records the undo; nothing when a pair with an equal undo is recorded.</summary>
    public void Add(Action subscribe, Action unsubscribe)
    {
        if (undos.Contains(unsubscribe))
        {
            return;
        }

        subscribe();
        undos.Add(unsubscribe);
    }

    /// <summary>Undoes one recorded pair now; nothing when it is not recorded.</summary>
    public void Remove(Action unsubscribe)
    {
        int index = undos.IndexOf(unsubscribe);
        if (index < 0)
        {
            return;
        }

        undos.RemoveAt(index);
        unsubscribe();
    }

    /// <summary>Undoes every recorded pair, the latest first; an undo that throws does not stop the others.</summary>
    public void UndoAll()
    {
        while (undos.Count > 0)
        {
            Action undo = undos[^1];
            undos.RemoveAt(undos.Count - 1);
            try
            {
                undo();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
