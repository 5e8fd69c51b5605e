using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A cave of the map: where the wolf may appear, and where bosses escape to.</summary>
public class Cave : Behaviour
{
    private static readonly List<Cave> simpleCaves = new();
    private static readonly List<Cave> bossCaves = new();

    /// <summary>The lowest player level at which the wolf may be placed in this cave.</summary>
    public int minPlayerLevel = 1;

    public bool isBossCave;

    public PlayerSpawnPoint? playerSpawnPoint;
    public Transform? npcEscapeStartPoint;
    public Transform? npcEscapeEndPoint;

    private bool isListed;

    static Cave()
    {
        StaticStateReset.Register(() =>
        {
            simpleCaves.Clear();
            bossCaves.Clear();
        });
    }

    /// <summary>The caves that are not boss caves, in order of creation.</summary>
    public static IReadOnlyList<Cave> SimpleCaves => simpleCaves;

    public static IReadOnlyList<Cave> BossCaves => bossCaves;

    public System.Numerics.Vector3 Position => Transform.Position;

    public int MinPlayerLevel => minPlayerLevel;

    public bool ForBoss => isBossCave;

    public PlayerSpawnPoint? PlayerSpawnPoint => playerSpawnPoint;

    public Transform? NPCEscapeStartPoint => npcEscapeStartPoint;

    public Transform? NPCEscapeEndPoint => npcEscapeEndPoint;

    protected override void Awake()
    {
        (isBossCave ? bossCaves : simpleCaves).Add(this);
        isListed = true;
    }

    protected override void OnDestroy()
    {
        if (isListed)
        {
            (isBossCave ? bossCaves : simpleCaves).Remove(this);
            isListed = false;
        }
    }
}
