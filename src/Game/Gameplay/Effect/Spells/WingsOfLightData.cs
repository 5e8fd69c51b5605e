using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

public class WingsOfLightData : SpellData
{
    protected override ModChar? BonusChar => SpellManager.InstanceOrNull?.wingsOfLightBonusLevel;
}
