namespace Howlwood.Game;

/// <summary>A miniboss or the boss on the map.</summary>
public class EnemyMapIcon : MapIconGuideIds
{
}
