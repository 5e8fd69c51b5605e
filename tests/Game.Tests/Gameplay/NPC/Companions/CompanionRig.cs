using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>
/// A flat 60 m navigation square with the creature, family and ally managers, the follow grid, the
/// wolf in the middle, and companions made of bare creatures in squads of their own.
/// </summary>
internal sealed class CompanionRig : IDisposable
{
    public static readonly Vector3 WolfStart = new(30f, 0f, 30f);

    private readonly HeadlessHost host = new();

    public CompanionRig(NavMeshBuildSources? world = null, float size = 60f)
    {
        GameRandom.Seed(31);
        CreatureWorld.Bake(world ?? new NavMeshBuildSources { HeightField = new NavMeshHeightField((x, z) => 0f) }, size);
        Players = CombatRig.Manager<PlayerManager>();
        Creatures = CombatRig.Manager<NPCManager>();
        CombatRig.Manager<EnemyManager>();
        Allies = CombatRig.Manager<AllyManager>();
        Family = CombatRig.Manager<FamilyManager>();
        CombatRig.Singleton<EnemySpawner>();
        Spawner = CombatRig.Singleton<AllySpawner>();
        Grid = CombatRig.Singleton<FollowPositionDistributor>();
        Player = CombatRig.Player(WolfStart);
    }

    public HeadlessHost Host => host;

    public PlayerManager Players { get; }

    public NPCManager Creatures { get; }

    public AllyManager Allies { get; }

    public FamilyManager Family { get; }

    public AllySpawner Spawner { get; }

    public FollowPositionDistributor Grid { get; }

    public Player Player { get; }

    public static AllyScheme Kind(string id) => new(id, "Canine");

    /// <summary>A squad of one bare creature of the kind, on the mesh at the point, with no state yet.</summary>
    public Squad Squad(AllyScheme kind, Vector3 position)
    {
        NPC npc = CreatureWorld.BareCreature(position, root =>
        {
            root.AddComponent<NPCDamageTaker>();
            root.AddComponent<NPCDamageDealer>();
            root.AddComponent<Holder>();
        });
        Squad squad = new GameObject("Squad " + kind.Id).AddComponent<Squad>();
        npc.Setup(squad, null, kind);
        npc.NavMeshAgent!.Warp(position);
        npc.NavMeshAgent.AngularSpeed = 360f;
        squad.AddMember(npc);
        return squad;
    }

    /// <summary>A companion with the given time, spawned so that its rules choose its first state.</summary>
    public Squad Companion(AllyScheme kind, Vector3 position, float seconds = 120f)
    {
        Squad squad = Squad(kind, position);
        Spawner.AddCompanion(squad, new Timer(seconds, Timer.StartState.Full));
        squad.Spawn(new SquadSpawnData(), new List<NPC>(squad.AliveMembers), null, _ => { });
        return squad;
    }

    public static NPC Leader(Squad squad) => squad.AliveMembers[0];

    /// <summary>The wolf walks along a direction at a speed for a while, one step a frame, and keeps its pace until it stands.</summary>
    public void Walk(Vector3 direction, float speed, float seconds)
    {
        Players.speedForwardCurrent = speed;
        Player.Movement!.Rotation = Quaternions.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        int frames = HeadlessHost.FramesIn(seconds);
        for (int i = 0; i < frames; i++)
        {
            Player.Transform.Position += Vector3.Normalize(direction) * speed * HeadlessHost.FrameLength;
            host.Step();
        }
    }

    public void Stand() => Players.speedForwardCurrent = 0f;

    public void Dispose() => host.Dispose();
}
