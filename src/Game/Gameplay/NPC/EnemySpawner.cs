using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Spawns the world's creature population, the bosses and convoys.</summary>
public class EnemySpawner : Singleton<EnemySpawner>
{
    public delegate void SpawnHandler(NPC npc);

#pragma warning disable CS0067 // raised by the spawning, which comes with the creatures
    /// <summary>Raised after a creature was spawned.</summary>
    public static event SpawnHandler? NpcSpawned;

    /// <summary>Raised when a creature is unspawned.</summary>
    public static event SpawnHandler? NpcUnspawned;
#pragma warning restore CS0067

    public HashSet<NPC> SpawnedNPCs { get; } = new();

    public HashSet<Squad> SpawnedSquads { get; } = new();

    public Dictionary<GameObject, NPC> GOToNPC { get; } = new();

    /// <summary>A boss squad record exists.</summary>
    public bool IsBossSpawned { get; private set; }

    /// <summary>The spawned boss squad, or null.</summary>
    public Squad? BossSquad { get; private set; }

    /// <summary>The first member of the spawned boss squad, or null.</summary>
    public NPC? Boss => BossSquad != null && BossSquad.AliveMembers.Count > 0 ? BossSquad.AliveMembers[0] : null;

    /// <summary>Makes the next boss current and spawns it; nothing to do before bosses are configured.</summary>
    public void NextBoss()
    {
    }

    /// <summary>Makes the previous boss current and spawns it; nothing to do before bosses are configured.</summary>
    public void PrevBoss()
    {
    }

    /// <summary>Unspawns every squad but the boss and convoy and repopulates the world; nothing to do before habitats exist.</summary>
    public void FullRespawn(bool withCompanions)
    {
    }

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}
