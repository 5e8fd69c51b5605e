using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

public class NatureSpiritsData : SpellData
{
    protected override ModChar? BonusChar => SpellManager.InstanceOrNull?.natureSpiritsBonusLevel;
}
