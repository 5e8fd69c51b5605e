namespace Howlwood.Engine.Core;

/// <summary>
/// An engine service stepped by the runtime at fixed points of the frame (physics, tweens,
/// animation, audio). Systems run in ascending <see cref="Order"/>.
/// </summary>
public abstract class RuntimeSystem
{
    internal int ProfileEntry;
    internal int ProfileEpoch;

    public virtual int Order => 0;

    /// <summary>Once per fixed step, before the behaviours' FixedUpdate.</summary>
    public virtual void FixedStep(float fixedDeltaTime) { }

    /// <summary>Before the behaviours' Update.</summary>
    public virtual void BeforeUpdate() { }

    /// <summary>After Update and the coroutines, before LateUpdate.</summary>
    public virtual void AfterUpdate() { }

    /// <summary>After LateUpdate, before deferred destruction.</summary>
    public virtual void AfterLateUpdate() { }

    /// <summary>The runtime was reset (tests): drop all state.</summary>
    public virtual void OnReset() { }
}
