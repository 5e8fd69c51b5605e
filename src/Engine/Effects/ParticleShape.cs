namespace Howlwood.Engine.Effects;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the emitter, in random directions.</summary>
    Sphere,

    /// <summary>From a disc around the emitter, upward within the cone angle.</summary>
    Cone,

    /// <summary>From a flat ring around the emitter, outward along the ground.</summary>
    Ring,
}
