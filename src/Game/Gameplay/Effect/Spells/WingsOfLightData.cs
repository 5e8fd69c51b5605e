using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

public class WingsOfLightData : SpellData
{
    public const float DefaultTurnOnThreshold = 0.8f;

    /// <summary>How far the stick must be pushed for the wolf to count as running.</summary>
    public float turnOnThreshold = DefaultTurnOnThreshold;

    protected override ModChar? BonusChar => SpellManager.InstanceOrNull?.wingsOfLightBonusLevel;
}
