using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The fireball's settings: balls circling the wolf that burn the enemies they touch.</summary>
public class FireballData : SpellData
{
    public int ballsCount = 3;
    public int ballsPerLevel = 1;
    public float damage = 3f;
    public float radius = 2f;
    public Distribution ballDistribution = Distribution.Angle;
    public float angle = 30f;

    /// <summary>Percent of a revolution during which one ball cannot hit the same enemy again.</summary>
    public float hitTurnover = 50f;

    /// <summary>Seconds per revolution, by level.</summary>
    public FloatPBI circleTime = new(0.5f, 0.15f);
    public float scaleTime = 0.5f;
    public OrbitSpace space = OrbitSpace.World;
    public bool appearSFXOnScrollOnly = true;
    public Prefab? ballTemplate;
    public Prefab? ballEffectTemplate;
    public Prefab? explosionEffectTemplate;
    public Prefab? appearSoundTemplate;

    public enum Distribution
    {
        Uniform = 0,
        Angle = 1,
    }

    public enum OrbitSpace
    {
        World = 0,
        Self = 1,
    }

    public int ExtraBallsCount => (int)(SpellManager.InstanceOrNull?.extraFireBallCount.CurValue ?? 0f);

    /// <summary>Balls the current level asks for; more than the pool holds are never shown.</summary>
    public int CurBallsCount => levelCurrent == 0 ? 0 : ballsCount + ((levelCurrent - 1) * ballsPerLevel) + ExtraBallsCount;

    /// <summary>Read at the last active level, so balls shrinking after the spell ended keep their pace.</summary>
    public float CircleTime => Math.Clamp(AtLevel(circleTime, lastActiveLevel), 0.001f, float.MaxValue);

    public float HitCooldown => CircleTime * hitTurnover / 100f;

    protected override ModChar? BonusChar => SpellManager.InstanceOrNull?.fireballBonusLevel;
}
