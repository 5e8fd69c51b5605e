using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

public class LightningData : SpellData
{
    protected override ModChar? BonusChar => SpellManager.InstanceOrNull?.lightningBonusLevel;
}
