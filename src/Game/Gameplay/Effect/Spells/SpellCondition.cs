namespace Howlwood.Game;

/// <summary>What must hold for a spell to act; every set flag must hold.</summary>
[Flags]
public enum SpellCondition
{
    None = 0,
    InCombat = 1,
    OutOfCombat = 2,
    PlayerSquadInjured = 4,
    Running = 8,
    OutOfWater = 16,
}
