namespace Howlwood.Engine.Core;

/// <summary>A component that can be switched on and off, and can run coroutines.</summary>
public abstract class Behaviour : Component
{
    private bool isEnabled = true;
    private SubscriptionLedger? untilDestroy;
    private SubscriptionLedger? whileEnabled;

    public bool Enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value)
            {
                return;
            }

            isEnabled = value;
            Runtime.OnEnabledChanged(this);
        }
    }

    internal override bool IsSelfEnabled => isEnabled;

    /// <summary>Starts a coroutine; its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => Coroutines.Stop(coroutine);

    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>
    /// Subscribes now and undoes it when this component is destroyed; a repeated call with the same
    /// undo (the same lambda) subscribes once.
    /// </summary>
    protected void Subscribe(Action subscribe, Action unsubscribe)
        => (untilDestroy ??= new SubscriptionLedger()).Add(subscribe, unsubscribe);

    /// <summary>Subscribes now and undoes it when this component is disabled or destroyed.</summary>
    protected void SubscribeWhileEnabled(Action subscribe, Action unsubscribe)
        => (whileEnabled ??= new SubscriptionLedger()).Add(subscribe, unsubscribe);

    /// <summary>Undoes a recorded pair before its time; nothing when it is not recorded.</summary>
    protected void Unsubscribe(Action unsubscribe)
    {
        untilDestroy?.Remove(unsubscribe);
        whileEnabled?.Remove(unsubscribe);
    }

    /// <summary>True while a pair with this undo is recorded.</summary>
    protected bool IsSubscribed(Action unsubscribe)
        => (untilDestroy != null && untilDestroy.Contains(unsubscribe)) || (whileEnabled != null && whileEnabled.Contains(unsubscribe));

    /// <summary>Run by the runtime after OnDisable, whatever the derived hook did.</summary>
    internal void EndEnabledSubscriptions() => whileEnabled?.UndoAll();

    /// <summary>Run by the runtime after OnDestroy, whatever the derived hook did.</summary>
    internal void EndAllSubscriptions()
    {
        whileEnabled?.UndoAll();
        untilDestroy?.UndoAll();
    }
}
