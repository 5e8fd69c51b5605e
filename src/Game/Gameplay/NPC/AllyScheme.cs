namespace Howlwood.Game;

/// <summary>The configuration of an allied creature kind.</summary>
public sealed class AllyScheme
{
}
