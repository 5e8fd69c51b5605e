using System.Numerics;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Keeps a companion on its follow cell behind the travelling wolf at the wolf's pace, and puts it
/// behind the wolf's view when it has fallen too far behind.
/// </summary>
public sealed class CompanionFollowState : SquadState
{
    private readonly FollowPath followPath = new();
    private float startAngularAcceleration;

    public FollowPath FollowPath => followPath;

    /// <summary>The wolf's top speed, or its pace plus a little when it runs faster.</summary>
    public static float FollowSpeedMaximum
        => MathF.Max(PlayerManager.InstanceOrNull?.SpeedMaximum ?? 8f, (Squad.Player?.Movement?.CurForwardMoveSpeed ?? 0f) + 2f);

    /// <summary>The wolf neither moves forward nor is asked to.</summary>
    public static bool IsPlayerStopped
        => (Squad.Player?.Movement?.CurForwardMoveSpeed ?? 0f).NearlyEqual(0f) && Input.VertAxis.NearlyEqual(0f);

    /// <summary>Where the companion should be: its cell of the follow grid (its own place when it holds none).</summary>
    public static Vector3 FollowPosition(NavMeshAgent agent)
        => FollowPositionDistributor.Exists ? FollowPositionDistributor.Instance!.GetFollowPosition(agent) : agent.Transform.Position;

    public override Id GetId() => Id.FollowPlayer;

    public override void Update(float deltaTime, double time)
    {
        NPC? companion = Companion;
        NavMeshAgent? agent = companion?.NavMeshAgent;
        if (companion == null || agent == null)
        {
            return;
        }

        UpdatePath(companion, agent, deltaTime);
        FollowPath.ApplyStopping(agent, IsPlayerStopped, companion.NavAgentScaledRadius);
        float speedMaximum = FollowSpeedMaximum;
        agent.Acceleration = Squad.CompanionAngularAcceleration;
        float acceleration = FamilyManager.InstanceOrNull?.Acceleration ?? 4f;
        NavMeshAgentUtils.UpdateSpeedCustom(agent, speedMaximum, acceleration, speedMaximum / FollowPath.preferredBrakeTime, deltaTime);
    }

    protected override void OnEnter(StateEnterArgs enterArgs)
    {
        if (Companion?.NavMeshAgent is { } agent)
        {
            agent.AreaMask = Squad.MoveNavAreaMask;
            startAngularAcceleration = agent.Acceleration;
        }
    }

    protected override void OnExit()
    {
        if (Companion?.NavMeshAgent is { } agent)
        {
            agent.Acceleration = startAngularAcceleration;
            agent.AutoBraking = true;
            agent.StoppingDistance = 0f;
        }
    }

    private NPC? Companion => Squad.AliveMembers.Count > 0 ? Squad.AliveMembers[0] : null;

    private void UpdatePath(NPC companion, NavMeshAgent agent, float deltaTime)
    {
        if (!companion.IsSetPathAndWarpAllowed)
        {
            return;
        }

        NPCManager? tuning = NPCManager.InstanceOrNull;
        Vector3 followPos = FollowPosition(agent);
        Vector3 position = agent.Transform.Position;
        int mask = Squad.MoveNavAreaMask;
        if (Vector3.Distance(followPos, position) >= (tuning?.teleportDistance ?? 50f))
        {
            followPath.TeleportBehindPlayer(agent, tuning?.teleportBackOffset ?? 7f, mask);
            return;
        }

        bool isFound = FollowPath.SampleAbove(followPos, mask, out NavMeshHit hit);
        followPath.PathRecalcTime += deltaTime;
        if (!isFound)
        {
            return;
        }

        followPath.UpdateInterval(FollowSpeedMaximum, position, hit.Position);
        if (followPath.PathRecalcTime > followPath.PathRecalcFrequency)
        {
            followPath.SetPath(agent, position, hit.Position, mask);
        }
    }
}
