namespace Howlwood.Game.Tests.Content;

/// <summary>Creatures of the real main scene that the tests fight.</summary>
internal static class InPlayFoes
{
    /// <summary>The first living enemy in the world that is not in a skirmish, or null.</summary>
    public static NPC? FirstEnemy()
    {
        if (!EnemySpawner.Exists)
        {
            return null;
        }

        foreach (NPC npc in EnemySpawner.Instance!.SpawnedNPCs)
        {
            if (npc.Squad is { IsEnemy: true, IsInSkirmish: false } && npc.DamageTaker is { CurLifeState: DamageTaker.LifeState.Alive })
            {
                return npc;
            }
        }

        return null;
    }
}
