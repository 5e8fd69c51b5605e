namespace Howlwood.Engine.Effects;

/// <summary>Where live particles are kept.</summary>
public enum ParticleSpace
{
    /// <summary>Relative to the emitter: they move with it.</summary>
    Local,

    /// <summary>Left behind where they were emitted.</summary>
    World,

    /// <summary>Screen pixels, y down, drawn over the interface.</summary>
    Screen,
}
