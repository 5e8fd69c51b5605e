namespace Howlwood.Engine.Effects;

/// <summary>When an interface particle image starts by itself; effects want <see cref="None"/> and play it themselves.</summary>
public enum UIParticlePlayMode
{
    None,
    OnEnable,
}
