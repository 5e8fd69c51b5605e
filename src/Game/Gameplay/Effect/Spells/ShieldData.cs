using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

public class ShieldData : SpellData
{
    protected override ModChar? BonusChar => SpellManager.InstanceOrNull?.iceShieldBonusLevel;
}
