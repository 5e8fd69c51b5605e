using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Base of most custom actions: playing and stopping states, and a soft stop that lasts
/// <see cref="StopDuration"/> seconds of game time before the action reports it is done.
/// </summary>
public abstract class VFXSimpleAction : Behaviour, IVFXAction
{
    public bool isHierarchyOwner = true;

    private readonly Timer stopTimer = new(1f, Timer.StartState.Expired);

    /// <summary>Raised when a play ends.</summary>
    public event EventHandler? Stopped;

    public virtual bool IsPlaying { get; private set; }

    public bool IsStopping { get; private set; }

    public VFXEffect? ParentEffect { get; private set; }

    public VFXTarget? Sender { get; private set; }

    public VFXTarget? Target { get; private set; }

    /// <summary>Seconds a soft stop lasts.</summary>
    public abstract float StopDuration { get; }

    /// <summary>Whether the action's output should show now.</summary>
    protected abstract bool TargetActiveState { get; }

    public virtual void Initialize(VFXEffect parentEffect)
    {
        ParentEffect = parentEffect;
        OnInitialize(parentEffect);
    }

    public virtual void Play(VFXTarget? sender, VFXTarget? target, VFXEffect effect)
    {
        IsPlaying = true;
        IsStopping = false;
        stopTimer.SetToZero();
        Sender = sender;
        Target = target;
        OnPlay(sender, target, effect);
    }

    public virtual void Stop(VFXEffect effect, bool force)
    {
        if (!IsPlaying && !force)
        {
            return;
        }

        IsStopping = true;
        OnStartStopping(effect);
        float stopDuration = StopDuration;
        if (!force && !stopDuration.NearlyEqual(0f))
        {
            stopTimer.Restart(stopDuration);
            return;
        }

        FinishStopping();
    }

    public virtual bool IsHierarchyOwner() => isHierarchyOwner;

    protected abstract void OnInitialize(VFXEffect parentEffect);

    protected abstract void OnPlay(VFXTarget? sender, VFXTarget? target, VFXEffect effect);

    protected abstract void OnStartStopping(VFXEffect effect);

    protected abstract void OnFinishStopping();

    /// <summary>Every frame while playing, stopping included.</summary>
    protected abstract void OnUpdate();

    /// <summary>A hook subclasses may use; the base never calls it.</summary>
    protected virtual void OnStoppingUpdate()
    {
    }

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        if (IsStopping && !stopTimer.Expired)
        {
            stopTimer.Tick(Time.DeltaTime);
            if (stopTimer.Expired)
            {
                FinishStopping();
            }
        }

        if (IsPlaying)
        {
            OnUpdate();
        }
    }

    private void FinishStopping()
    {
        bool wasPlaying = IsPlaying;
        IsPlaying = false;
        IsStopping = false;
        stopTimer.SetToZero();
        OnFinishStopping();
        if (wasPlaying)
        {
            Stopped?.Invoke(this, EventArgs.Empty);
        }
    }
}
