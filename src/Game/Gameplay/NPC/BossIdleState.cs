/*
 * Sends each living squad member that has a nav agent to its place and then turns it to face the
 * right way. OnEnter chooses place and facing through PlaceOf, stores the facing in memberToFacing
 * and starts the walk. Update runs per frame and acts only on members that have arrived, reading
 * the stored facing. OnExit turns obstacle avoidance back on and empties the map, so TryGetFacing
 * gives false afterwards.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A boss, or the convoy that guards it, goes back to its place at the boss spawn point (the boss on
/// the point, each guard on its convoy point) and stands there facing the way the place faces.
/// </summary>
public class BossIdleState : SquadState
{
    public const string NoNavMeshPointError = "Позиция на навмеше не найдена";

    private readonly Dictionary<NPC, Quaternion> memberToFacing = new();

    public override Id GetId() => Id.BossIdle;

    /// <summary>The rotation the member turns to once at its place; false for a member without a place.</summary>
    public bool TryGetFacing(NPC member, out Quaternion facing) => memberToFacing.TryGetValue(member, out facing);

    public override void Update(float deltaTime, double time)
    {
        List<NPC> members = Squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            NPC member = members[i];
            NavMeshAgent? agent = member.NavMeshAgent;
            // Arrival needs no pending path, no distance left beyond the stopping distance and
            // zero velocity, so a member does not start turning while it still slides.
            if (agent == null || !agent.IsOnNavMesh || agent.PathPending || agent.RemainingDistance > agent.StoppingDistance
                || agent.Velocity != Vector3.Zero || !memberToFacing.TryGetValue(member, out Quaternion facing))
            {
                continue;
            }

            agent.IsStopped = true;
            agent.ResetPath();
            Vector3 forward = VectorMath.Rotate(facing, VectorMath.Forward);
            // Only the horizontal part of the facing counts, which keeps the member upright; a
            // facing that points straight up or down leaves no direction, so the member is not
            // turned.
            forward.Y = 0f;
            if (forward.LengthSquared() < 1e-8f)
            {
                continue;
            }

            Quaternion target = Quaternions.LookRotation(Vector3.Normalize(forward));
            // The turn is spread over frames: at an angular speed of 120 and a deltaTime of 0.02,
            // one update turns by at most 2.4 degrees.
            member.Transform.Rotation = Quaternions.RotateTowards(member.Transform.Rotation, target, agent.AngularSpeed * deltaTime);
        }
    }

    protected override void OnEnter(StateEnterArgs enterArgs)
    {
        memberToFacing.Clear();
        BossSpawnPoint? spawnPoint = BossSpawnPoint.First;
        EnemyPopulation? population = EnemySpawner.Exists ? EnemySpawner.Instance!.Population : null;
        int mask = Squad.MoveNavAreaMask;
        List<NPC> members = Squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            NPC member = members[i];
            NavMeshAgent? agent = member.NavMeshAgent;
            if (agent == null)
            {
                continue;
            }

            agent.StoppingDistance = 0f;
            agent.AreaMask = mask;
            agent.Speed = member.SpeedMaximum;
            agent.IsStopped = false;
            agent.ObstacleAvoidanceType = ObstacleAvoidanceType.None;
            (Vector3 place, Quaternion facing) = PlaceOf(member, i, spawnPoint, population);
            // Stored before the mesh check, so a member off the navmesh still has a facing for
            // TryGetFacing.
            memberToFacing[member] = facing;
            if (!agent.IsOnNavMesh)
            {
                continue;
            }

            if (NavMeshUtils.SamplePositionIterative(place, out NavMeshHit hit, 1f, 20f, 4, mask))
            {
                agent.SetDestination(hit.Position);
            }
            else
            {
                Log.Error(NoNavMeshPointError);
            }
        }
    }

    protected override void OnExit()
    {
        List<NPC> members = Squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            NavMeshAgent? agent = members[i].NavMeshAgent;
            if (agent != null)
            {
                agent.ObstacleAvoidanceType = ObstacleAvoidanceType.MediumQuality;
            }
        }

        memberToFacing.Clear();
    }

    /// <summary>
    /// The index is the member's position in AliveMembers, and a boss in that list uses up a number
    /// too. With two markers, which give four places, guard 5 gets ring 1, marker 0, mirrored side.
    /// </summary>
    private static (Vector3 Position, Quaternion Rotation) PlaceOf(NPC member, int index, BossSpawnPoint? spawnPoint, EnemyPopulation? population)
    {
        if (member.Rank == EnemyRank.Boss)
        {
            if (spawnPoint != null)
            {
                return (spawnPoint.Position, spawnPoint.Rotation);
            }

            // Without a spawn point the boss falls back to the population's stored position and
            // yaw, then to where it already stands.
            return population != null
                ? (population.bossSpawnPosition, Quaternions.Euler(0f, population.bossSpawnYawDegrees, 0f))
                : (member.Transform.Position, member.Transform.Rotation);
        }

        if (spawnPoint != null)
        {
            return spawnPoint.GetConvoyPoint(index);
        }

        // A guard has no population fallback; without a spawn point its place is where it stands.
        return (member.Transform.Position, member.Transform.Rotation);
    }
}
