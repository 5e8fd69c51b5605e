using System.Numerics;
using Howlwood.Engine.Rendering;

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

    /// <summary>An ally's skin, chosen when its record was made.</summary>
    public Material? material;
}
