namespace Howlwood.Engine.Effects;

/// <summary>How particles, trails and lines mix with what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Blended by alpha (dust, splashes, smoke).</summary>
    Alpha,

    /// <summary>Added on top (sparks, glows, magic).</summary>
    Additive,
}
