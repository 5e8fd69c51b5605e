using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The resting state: keeps the member on its follow position near the player, at the player's pace,
/// and puts it back behind the player when it falls too far behind.
/// </summary>
public sealed class FamilyMemberFollowState : FamilyMemberState
{
    public const float pathRecalcMinFrequency = 0.5f;
    public const float distanceToMinRecalcFrequency = 20f;
    public const float preferredBrakeTime = 0.34f;
    public const float yOffsetForSample = 2f;

    private readonly NavMeshPath path = new();
    private float pathRecalcFrequency;
    private float pathRecalcTime;

    /// <summary>Where the member should be: its cell of the follow grid, else its follow point at the player.</summary>
    public Vector3 CurFollowPos
    {
        get
        {
            NavMeshAgent? agent = FamilyMember.NavMeshAgent;
            if (agent != null && FollowPositionDistributor.Exists && FollowPositionDistributor.Instance is { } grid && grid.TryGetOwnerId(agent, out _))
            {
                return grid.GetFollowPosition(agent);
            }

            return PlayerFollowerPositionDistributor.FollowPositionOf(FamilyMember);
        }
    }

    public float SpeedMaximum
        => MathF.Max(Manager<PlayerManager>.InstanceOrNull?.SpeedMedium ?? 6f, MathF.Abs(Controller.CurPlayerMoveSpeed) + 2f);

    public float Acceleration => Manager<FamilyManager>.InstanceOrNull?.Acceleration ?? 4f;

    public float TeleportDistance => Manager<NPCManager>.InstanceOrNull?.teleportDistance ?? 50f;

    public float TeleportBackOffset => Manager<NPCManager>.InstanceOrNull?.teleportBackOffset ?? 7f;

    public bool IsPlayerStopped => Controller.CurPlayerMoveSpeed.NearlyEqual(0f) && Quorvin.Input.VertAxis.NearlyEqual(0f);

    public override Id GetId() => Id.Follow;

    public override void OnEnter()
    {
        if (FamilyMember.NavMeshAgent is { } agent)
        {
            agent.AutoBraking = false;
            agent.AreaMask = NavMesh.AllAreas;
        }
    }

    public override void OnExit()
    {
        if (FamilyMember.NavMeshAgent is { } agent)
        {
            agent.AutoBraking = true;
        }
    }

    public override void Update(float deltaTime)
    {
        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        if (agent == null)
        {
            return;
        }

        UpdatePath(agent, deltaTime);
        float speedMaximum = SpeedMaximum;
        NavMeshAgentUtils.UpdateSpeedCustom(agent, speedMaximum, Acceleration, speedMaximum / preferredBrakeTime, deltaTime);
        bool isPlayerStopped = IsPlayerStopped;
        agent.AutoBraking = isPlayerStopped;
        agent.StoppingDistance = isPlayerStopped ? 2f * FamilyMember.NavAgentScaledRadius : 0f;
    }

    private void UpdatePath(NavMeshAgent agent, float deltaTime)
    {
        if (!FamilyMember.IsSetPathAndWarpAllowed)
        {
            return;
        }

        Vector3 followPos = CurFollowPos;
        Vector3 position = FamilyMember.Transform.Position;
        if (!(Vector3.Distance(followPos, position) < TeleportDistance))
        {
            TeleportBehindPlayer(agent);
            return;
        }

        if (!NavMeshUtils.SamplePositionIterative(followPos + new Vector3(0f, yOffsetForSample, 0f), out NavMeshHit hit, 4f, 20f, 4, NavMesh.AllAreas))
        {
            return;
        }

        float reach = SpeedMaximum * preferredBrakeTime * 0.5f;
        float span = distanceToMinRecalcFrequency - reach;
        pathRecalcFrequency = span == 0f ? 0f : pathRecalcMinFrequency * Mathf.Clamp01((Vector3.Distance(position, hit.Position) - reach) / span);
        pathRecalcTime += deltaTime;
        if (pathRecalcTime > pathRecalcFrequency)
        {
            SetPath(agent, hit.Position);
        }
    }

    private void SetPath(NavMeshAgent agent, Vector3 point)
    {
        pathRecalcTime = 0f;
        if (Vector3.Distance(FamilyMember.Transform.Position, point) < agent.StoppingDistance)
        {
            agent.ResetPath();
            return;
        }

        if (agent.CalculatePath(point, path))
        {
            agent.IsStopped = false;
            agent.AreaMask = NavMesh.AllAreas;
            agent.SetPath(path);
        }
    }

    private void TeleportBehindPlayer(NavMeshAgent agent)
    {
        Player? player = PlayerSpawner.Player;
        if (player == null)
        {
            return;
        }

        Vector3 forward = player.PersonCamera is { } camera ? camera.Transform.Forward : player.Transform.Forward;
        forward.Y = 0f;
        Vector3 behind = player.Transform.Position - (forward * TeleportBackOffset) + new Vector3(0f, yOffsetForSample, 0f);
        if (NavMeshUtils.SamplePositionIterative(behind, out NavMeshHit hit, 4f, 20f, 4, NavMesh.AllAreas)
            && NavMesh.CalculatePath(hit.Position, player.Transform.Position, NavMesh.AllAreas, path)
            && path.Status == NavMeshPathStatus.Complete)
        {
            agent.AreaMask = NavMesh.AllAreas;
            agent.Warp(hit.Position);
        }
    }
}
