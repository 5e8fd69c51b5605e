using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

public class FireballData : SpellData
{
    protected override ModChar? BonusChar => SpellManager.InstanceOrNull?.fireballBonusLevel;
}
