using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The nature spirits' settings: healing of the wolf and its flock while the spell acts.</summary>
public class NatureSpiritsData : SpellData
{
    /// <summary>Percent of a member's maximum health healed over one whole spell duration, by level.</summary>
    public FloatPBI healthRegen = new(150f, 400f);
    public FloatPBI particlesCount = new(8f, 16f);
    public FloatPBI scaleMult = new(1f, 1.4f);
    public bool appearSFXOnScrollOnly = true;
    public bool appearSFXForFlock = true;
    public float appearSFXFlockDelay = 0.5f;
    public Prefab? spiritsEffectTemplate;
    public Prefab? prayerEffectTemplate;
    public Prefab? appearSoundTemplate;
    public float flockVolumeMult = 0.2f;

    public float HealthRegen => AtCurrentLevel(healthRegen);

    public float ParticlesCount => AtCurrentLevel(particlesCount);

    public float ScaleMultiplier => AtCurrentLevel(scaleMult);

    protected override ModChar? BonusChar => SpellManager.InstanceOrNull?.natureSpiritsBonusLevel;
}
