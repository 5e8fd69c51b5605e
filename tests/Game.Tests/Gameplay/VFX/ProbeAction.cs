/*
 * Stands in for a real action in the effect tests, reporting through its counters how often the
 * effect started it, began stopping it or forced it to stop.
 */
namespace Howlwood.Game.Tests.Gameplay.VFX;

/// <summary>An action that counts its calls and plays until stopped; with <see cref="neverStops"/> it ignores every stop but a forced one.</summary>
public sealed class ProbeAction : VFXSimpleAction
{
    public float stopDuration;
    public bool neverStops;

    public int Plays { get; private set; }

    public int Stops { get; private set; }

    public int ForcedStops { get; private set; }

    public override bool IsPlaying => neverStops ? Plays > 0 : base.IsPlaying;

    public override float StopDuration => stopDuration;

    protected override bool TargetActiveState => true;

    public override void Stop(VFXEffect effect, bool force)
    {
        // The flag must be cleared before the base call: IsPlaying then falls back to the base
        // state, so a stubborn action can end. A forced stop before the first play leaves both the
        // counter and the flag alone.
        if (force && Plays > 0)
        {
            ForcedStops++;
            neverStops = false;
        }

        base.Stop(effect, force);
    }

    protected override void OnInitialize(VFXEffect parentEffect)
    {
    }

    protected override void OnPlay(VFXTarget? sender, VFXTarget? target, VFXEffect effect) => Plays++;

    protected override void OnStartStopping(VFXEffect effect) => Stops++;

    protected override void OnFinishStopping()
    {
    }

    protected override void OnUpdate()
    {
    }
}
