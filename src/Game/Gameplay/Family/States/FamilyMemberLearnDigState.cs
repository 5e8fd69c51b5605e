/*
 * Has the member watch the player's digging from a set distance. OnEnter sets up the agent and
 * picks the destination once, while Update does nothing until the agent has arrived, then stops it
 * and turns the member a step per call. Both read the heap anew from the player's digger, and
 * without one no destination is set and no turn is made. OnExit puts back only the avoidance
 * priority.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A young cub watches the wolf dig: it walks to a point the teaching distance short of the heap,
/// or stays where it is when already that near, and then turns to face the heap.
/// </summary>
public sealed class FamilyMemberLearnDigState : FamilyMemberState
{
    public const int defaultAvoidancePriority = 50;
    public const int moveAvoidancePriority = 49;

    private const float StoppedSpeedSquared = 1e-6f;

    public float Speed => Manager<PlayerManager>.InstanceOrNull?.speedMaximum.CurValue ?? 8f;

    public Heap? DiggingHeap => PlayerSpawner.Player?.Digger?.CurrentHeap;

    public float ChildTeachTargetDistance => Manager<FamilyManager>.InstanceOrNull?.childTeachTargetDistance ?? 5f;

    public int GroundNavArea => Manager<NPCManager>.InstanceOrNull?.GroundNavArea ?? NavMesh.AllAreas;

    public override Id GetId() => Id.LearnDig;

    public override void OnEnter()
    {
        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        if (agent == null)
        {
            return;
        }

        agent.StoppingDistance = 0.1f;
        agent.AutoBraking = true;
        agent.AreaMask = NavMesh.AllAreas;
        agent.AvoidancePriority = moveAvoidancePriority;
        agent.Speed = Speed;
        Heap? heap = DiggingHeap;
        if (heap == null)
        {
            return;
        }

        Vector3 position = FamilyMember.Transform.Position;
        Vector3 heapPosition = heap.Transform.Position;
        float distance = ChildTeachTargetDistance;
        // Height is left out: with a distance of 5, a heap 3 away on X and 3 on Z is about 4.24
        // off, so the member stays, however high the heap lies.
        if (new Vector2(heapPosition.X - position.X, heapPosition.Z - position.Z).Length() < distance)
        {
            Stop(agent);
            return;
        }

        Vector3 toHeap = heapPosition - position;
        Vector3 direction = toHeap.LengthSquared() > 1e-10f ? Vector3.Normalize(toHeap) : Vector3.Zero;
        // With the heap 12 away and a distance of 5, the point lies 7 along the line to the heap.
        // If sampling finds no ground nearby, this raw point is the destination.
        Vector3 point = heapPosition - (direction * distance);
        if (NavMeshUtils.SamplePositionIterative(point, out NavMeshHit hit, 1f, 5f, 3, GroundNavArea))
        {
            point = hit.Position;
        }

        agent.IsStopped = false;
        agent.SetDestination(point);
    }

    public override void OnExit()
    {
        if (FamilyMember.NavMeshAgent is { } agent)
        {
            agent.AvoidancePriority = defaultAvoidancePriority;
        }
    }

    public override void Update(float deltaTime)
    {
        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        Heap? heap = DiggingHeap;
        if (agent == null || heap == null || !NavMeshAgentUtils.HasReachedDestination(agent))
        {
            return;
        }

        Stop(agent);
        // Turning waits until the agent has slowed below 0.001 units per second, the root of the
        // threshold.
        if (agent.Velocity.LengthSquared() >= StoppedSpeedSquared)
        {
            return;
        }

        Transform transform = FamilyMember.Transform;
        Vector3 toHeap = heap.Transform.Position - transform.Position;
        // Flattened so that the member only turns about the vertical axis and doesn't tilt towards
        // a higher or lower heap.
        toHeap.Y = 0f;
        if (toHeap.LengthSquared() < 1e-10f)
        {
            return;
        }

        Vector3 forward = transform.Forward;
        Quaternion turn = QuaternionUtils.GetRotation(new Vector3(forward.X, 0f, forward.Z), toHeap, agent.AngularSpeed * deltaTime, Vector3.UnitY);
        // The turn is multiplied on the left, so it applies in world space; normalizing keeps
        // rounding errors from building up over many frames.
        transform.Rotation = Quaternion.Normalize(turn * transform.Rotation);
    }

    private static void Stop(NavMeshAgent agent)
    {
        if (agent.HasPath)
        {
            agent.ResetPath();
        }

        agent.IsStopped = true;
    }
}
