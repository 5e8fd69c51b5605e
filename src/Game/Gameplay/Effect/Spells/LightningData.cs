using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The lightning's settings: strikes on enemies fighting near the wolf.</summary>
public class LightningData : SpellData
{
    public FloatPBI damage = new(25f, 50f);
    public FloatPBI hitCooldown = new(5f, 2.5f);

    /// <summary>The size of the strike effect, by level.</summary>
    public FloatPBI radius = new(2f, 4f);

    /// <summary>How far from the wolf a target may be.</summary>
    public float hitRadius = 20f;
    public FloatRange demoOffsetRange = new(4f, 6f);
    public float demoSectorAngle = 90f;
    public Prefab? lightningEffectTemplate;

    public float Damage => AtCurrentLevel(damage);

    public float HitCooldown => AtCurrentLevel(hitCooldown);

    public float Radius => AtCurrentLevel(radius);

    protected override ModChar? BonusChar => SpellManager.InstanceOrNull?.lightningBonusLevel;
}
