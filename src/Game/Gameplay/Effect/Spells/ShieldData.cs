using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The ice shield's settings: armour while owned, a visible shield and stun immunity while it acts.</summary>
public class ShieldData : SpellData
{
    public FloatPBI absorption = new(20f, 60f);
    public FloatPBI scale = new(1f, 1.5f);
    public float effectTime = 1f;
    public float blinkAlpha = 1f;
    public float blinkTime = 1f;

    /// <summary>The tag under which actors carry the shield effect.</summary>
    public string vFXTag = "Shield";
    public bool appearSFXOnScrollOnly = true;
    public Prefab? appearSoundTemplate;

    public float Absorption => AtCurrentLevel(absorption);

    public float Scale => AtCurrentLevel(scale);

    protected override ModChar? BonusChar => SpellManager.InstanceOrNull?.iceShieldBonusLevel;
}
