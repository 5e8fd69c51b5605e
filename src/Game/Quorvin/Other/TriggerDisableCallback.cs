using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Announces that its collider is going away when it is switched off, so that listeners can treat
/// it as having left whatever trigger it was in.
/// </summary>
public sealed class TriggerDisableCallback : Behaviour
{
    private Collider? trigger;
    private bool isTriggerSearched;

    static TriggerDisableCallback()
    {
        StaticStateReset.Register(() => triggerDisableEvent = null);
    }

    public delegate void TriggerExitHandler(Collider trigger);

    public static event TriggerExitHandler? triggerDisableEvent;

    /// <summary>The first collider of this object or its children, inactive ones included; looked up once.</summary>
    public Collider? Trigger
    {
        get
        {
            if (!isTriggerSearched)
            {
                trigger = GetComponentInChildren<Collider>(true);
                isTriggerSearched = true;
            }

            return trigger;
        }
    }

    protected override void OnDisable()
    {
        // During the quit path the listeners are being torn down too.
        if (ApplicationQuittingChecker.IsQuitting)
        {
            return;
        }

        // Not the engine's null test: on destruction the collider may already count as destroyed.
        Collider? collider = Trigger;
        if (collider is not null)
        {
            triggerDisableEvent?.Invoke(collider);
        }
    }
}
