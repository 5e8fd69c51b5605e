namespace Howlwood.Game;

/// <summary>Placeholder until the combat core lands.</summary>
public class NPCDamageTaker : DamageTaker
{
}
