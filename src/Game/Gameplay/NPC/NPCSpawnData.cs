using System.Numerics;

namespace Howlwood.Game;

/// <summary>One member of a squad record: who it is, where it stands and how much health it has.</summary>
public struct NPCSpawnData
{
    public Guid guid;
    public EnemyScheme? enemyScheme;
    public AllyScheme? allyScheme;
    public int reinforce;
    public Vector3 position;
    public Quaternion rotation;
    public float curHealth;
}
