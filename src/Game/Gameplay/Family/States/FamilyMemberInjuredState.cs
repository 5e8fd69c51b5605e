using System.Numerics;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A member hurt down to its injury floor limps away from the wolf's fight, to a point the retreat
/// distance farther from the wolf, and stays there until it heals or the fight ends.
/// </summary>
public sealed class FamilyMemberInjuredState : FamilyMemberState
{
    public Vector3 ThreatCenter => Controller.PlayerPosition;

    public float RetreatDistance => Manager<FamilyManager>.InstanceOrNull?._retreatDistance ?? 15f;

    public float MoveSpeed => Manager<FamilyManager>.InstanceOrNull?.LameSpeed ?? 1f;

    public int EscapeNavArea => Manager<NPCManager>.InstanceOrNull?.GroundNavArea ?? NavMesh.AllAreas;

    public int MoveAreaMask
        => Manager<NPCManager>.InstanceOrNull is { } creatures ? creatures.GroundNavArea | creatures.WaterNavArea : NavMesh.AllAreas;

    /// <summary>Where the member limps to; none when no ground was found near its retreat point.</summary>
    public Vector3? RetreatPoint { get; private set; }

    public override Id GetId() => Id.Injured;

    public override void OnEnter()
    {
        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        Vector3 position = FamilyMember.Transform.Position;
        Vector3 away = position - ThreatCenter;
        Vector3 direction = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.Zero;
        if (agent == null || !(direction.Length() < RetreatDistance))
        {
            return;
        }

        if (!NavMeshUtils.SamplePositionIterative(position + (direction * RetreatDistance), out NavMeshHit hit, 5f, 20f, 5, EscapeNavArea))
        {
            return;
        }

        agent.AreaMask = MoveAreaMask;
        agent.IsStopped = false;
        agent.Speed = MoveSpeed;
        agent.SetDestination(hit.Position);
        RetreatPoint = hit.Position;
    }

    public override void OnExit()
    {
        if (FamilyMember.NavMeshAgent is { } agent)
        {
            agent.Enabled = true;
        }
    }

    public override void Update(float deltaTime)
    {
    }
}
