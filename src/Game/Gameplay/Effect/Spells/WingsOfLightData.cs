using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The wings' settings: faster running and swimming, higher jumps and a wider view while they act.</summary>
public class WingsOfLightData : SpellData
{
    public const float DefaultTurnOnThreshold = 0.8f;

    /// <summary>How far the stick must be pushed for the wolf to count as running.</summary>
    public float turnOnThreshold = DefaultTurnOnThreshold;
    public FloatPBI moveSpeedMod = new(25f, 75f);
    public FloatPBI jumpPowerMod = new(10f, 15f);
    public FloatPBI scaleMult = new(1f, 1.5f);
    public float scaleTime = 0.2f;
    public FloatPBI fieldOfView = new(65f, 80f);
    public float changeFoVTime = 0.5f;
    public Ease foVInEase = Ease.OutSine;
    public Ease foVOutEase = Ease.OutSine;
    public bool appearSFXOnScrollOnly = true;
    public Prefab? wingsEffectTemplate;
    public Prefab? appearSoundTemplate;

    public float MoveSpeedMod => AtCurrentLevel(moveSpeedMod);

    public float JumpPowerMod => AtCurrentLevel(jumpPowerMod);

    public float ScaleMultiplier => AtCurrentLevel(scaleMult);

    public float FieldOfView => AtCurrentLevel(fieldOfView);

    protected override ModChar? BonusChar => SpellManager.InstanceOrNull?.wingsOfLightBonusLevel;
}
