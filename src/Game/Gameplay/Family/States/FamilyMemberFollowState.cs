/*
 * Each Update first lets UpdatePath choose between warping the agent, requesting a new route and
 * leaving the current one alone, then sets the agent's speed and applies the stopping rule. Those
 * last two steps run even when no route was set, so a member barred from new paths still adjusts
 * its pace. The one FollowPath instance carries the recalculation timer and interval from frame to
 * frame.
 */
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
    private readonly FollowPath followPath = new();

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

    /// <summary>
    /// Staying 2 above the player's current speed lets a lagging member catch up: at player speed 7
    /// and medium speed 6 the result is 9, while a standing player gives 6.
    /// </summary>
    public float SpeedMaximum
        => MathF.Max(Manager<PlayerManager>.InstanceOrNull?.SpeedMedium ?? 6f, MathF.Abs(Controller.CurPlayerMoveSpeed) + 2f);

    public float Acceleration => Manager<FamilyManager>.InstanceOrNull?.Acceleration ?? 4f;

    public float TeleportDistance => Manager<NPCManager>.InstanceOrNull?.teleportDistance ?? 50f;

    public float TeleportBackOffset => Manager<NPCManager>.InstanceOrNull?.teleportBackOffset ?? 7f;

    /// <summary>
    /// Both must be near zero, so a player already pressing forward but not yet moving does not
    /// count as stopped.
    /// </summary>
    public bool IsPlayerStopped => Controller.CurPlayerMoveSpeed.NearlyEqual(0f) && Quorvin.Input.VertAxis.NearlyEqual(0f);

    public override Id GetId() => Id.Follow;

    public override void OnEnter()
    {
        if (FamilyMember.NavMeshAgent is { } agent)
        {
            // Slowing down is left to the speed and stopping calls in Update; OnExit hands braking
            // back to the agent.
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
        // Deceleration scales with top speed, so braking from full speed takes preferredBrakeTime
        // whatever that speed is.
        NavMeshAgentUtils.UpdateSpeedCustom(agent, speedMaximum, Acceleration, speedMaximum / FollowPath.preferredBrakeTime, deltaTime);
        FollowPath.ApplyStopping(agent, IsPlayerStopped, FamilyMember.NavAgentScaledRadius);
    }

    private void UpdatePath(NavMeshAgent agent, float deltaTime)
    {
        if (!FamilyMember.IsSetPathAndWarpAllowed)
        {
            return;
        }

        Vector3 followPos = CurFollowPos;
        Vector3 position = FamilyMember.Transform.Position;
        // The negated test also sends a NaN distance to the teleport.
        if (!(Vector3.Distance(followPos, position) < TeleportDistance))
        {
            followPath.TeleportBehindPlayer(agent, TeleportBackOffset, NavMesh.AllAreas);
            return;
        }

        // Without ground at the follow position the agent keeps its current path, and the
        // recalculation timer does not advance.
        if (!FollowPath.SampleAbove(followPos, NavMesh.AllAreas, out NavMeshHit hit))
        {
            return;
        }

        followPath.UpdateInterval(SpeedMaximum, position, hit.Position);
        followPath.PathRecalcTime += deltaTime;
        if (followPath.PathRecalcTime > followPath.PathRecalcFrequency)
        {
            followPath.SetPath(agent, position, hit.Position, NavMesh.AllAreas);
        }
    }
}
