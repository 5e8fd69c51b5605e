using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Relays the trigger overlaps of the collider on this object as events and remembers who is
/// inside, so that switching it off tells every listener that they left.
/// </summary>
public sealed class TriggerEvents : Behaviour
{
    private readonly List<Collider> enteredTriggers = new();

    // One record serves every event: listeners read it during the call. A nested event gets its own.
    private readonly TriggerEventArgs sharedArgs = new(null!);
    private int raiseDepth;

    public event EventHandler<TriggerEventArgs>? TriggerEntered;

    public event EventHandler<TriggerEventArgs>? TriggerExited;

    /// <summary>Colliders inside now, in order of entry, each once.</summary>
    public IReadOnlyList<Collider> EnteredTriggers => enteredTriggers;

    protected override void OnTriggerEnter(Collider other)
    {
        Raise(TriggerEntered, other);
        if (IndexOf(other) < 0)
        {
            enteredTriggers.Add(other);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // The quit path destroys every object and the engine reports those as exits; nobody should act on them.
        if (ApplicationQuittingChecker.IsQuitting)
        {
            return;
        }

        Raise(TriggerExited, other);
        int index = IndexOf(other);
        if (index >= 0)
        {
            enteredTriggers.RemoveAt(index);
        }
    }

    protected override void OnDisable()
    {
        if (ApplicationQuittingChecker.IsQuitting)
        {
            return;
        }

        // The engine sends no exits to a switched-off component, so they are made up here.
        for (int i = 0; i < enteredTriggers.Count; i++)
        {
            Raise(TriggerExited, enteredTriggers[i]);
        }

        enteredTriggers.Clear();
    }

    private void Raise(EventHandler<TriggerEventArgs>? handler, Collider other)
    {
        if (handler == null)
        {
            return;
        }

        TriggerEventArgs args = raiseDepth == 0 ? sharedArgs : new TriggerEventArgs(other);
        args.OtherCollider = other;
        raiseDepth++;
        try
        {
            handler(this, args);
        }
        finally
        {
            raiseDepth--;
        }
    }

    // By reference: destroyed colliders all compare equal to each other.
    private int IndexOf(Collider collider)
    {
        for (int i = 0; i < enteredTriggers.Count; i++)
        {
            if (ReferenceEquals(enteredTriggers[i], collider))
            {
                return i;
            }
        }

        return -1;
    }

    public sealed class TriggerEventArgs : EventArgs
    {
        public TriggerEventArgs(Collider otherCollider)
        {
            OtherCollider = otherCollider;
        }

        public Collider OtherCollider { get; internal set; }
    }
}
