using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The path of a follower of the player (a family member or a companion): recomputed more often the
/// nearer the follower is to its point, braking short of it while the player stands, and the jump
/// behind the player's view when the follower has fallen too far behind.
/// </summary>
public sealed class FollowPath
{
    public const float pathRecalcMinFrequency = 0.5f;
    public const float distanceToMinRecalcFrequency = 20f;
    public const float preferredBrakeTime = 0.34f;
    public const float yOffsetForSample = 2f;

    private readonly NavMeshPath path = new();

    public NavMeshPath Path => path;

    /// <summary>Seconds between recalculations, from the last sampled point.</summary>
    public float PathRecalcFrequency { get; private set; }

    /// <summary>Seconds since the last recalculation.</summary>
    public float PathRecalcTime { get; set; }

    /// <summary>Every frame near the point, every half second at 20 m and beyond.</summary>
    public static float RecalcInterval(float speedMaximum, float distance)
    {
        float reach = speedMaximum * preferredBrakeTime * 0.5f;
        float span = distanceToMinRecalcFrequency - reach;
        return span == 0f ? 0f : pathRecalcMinFrequency * Mathf.Clamp01((distance - reach) / span);
    }

    /// <summary>The follower stops two body radii short of its point while the player stands, and runs through otherwise.</summary>
    public static void ApplyStopping(NavMeshAgent agent, bool isPlayerStopped, float scaledRadius)
    {
        agent.AutoBraking = isPlayerStopped;
        agent.StoppingDistance = isPlayerStopped ? 2f * scaledRadius : 0f;
    }

    /// <summary>The point of the navigation mesh nearest the follow point, searched from just above it.</summary>
    public static bool SampleAbove(Vector3 point, int areaMask, out NavMeshHit hit)
        => NavMeshUtils.SamplePositionIterative(point + new Vector3(0f, yOffsetForSample, 0f), out hit, 4f, 20f, 4, areaMask);

    public void UpdateInterval(float speedMaximum, Vector3 position, Vector3 point)
        => PathRecalcFrequency = RecalcInterval(speedMaximum, Vector3.Distance(position, point));

    /// <summary>Sends the agent to the point; one already within its stopping distance just stops.</summary>
    public void SetPath(NavMeshAgent agent, Vector3 position, Vector3 point, int areaMask)
    {
        PathRecalcTime = 0f;
        if (Vector3.Distance(position, point) < agent.StoppingDistance)
        {
            agent.IsStopped = true;
            agent.ResetPath();
            return;
        }

        if (agent.CalculatePath(point, path))
        {
            agent.IsStopped = false;
            agent.AreaMask = areaMask;
            agent.SetPath(path);
        }
    }

    /// <summary>
    /// Warps the agent behind the player, opposite the camera's flat forward, where a complete path
    /// leads from there to the player; returns whether it moved.
    /// </summary>
    public bool TeleportBehindPlayer(NavMeshAgent agent, float backOffset, int areaMask)
    {
        Player? player = PlayerSpawner.Player;
        if (player == null)
        {
            return false;
        }

        Vector3 forward = player.PersonCamera is { } camera ? camera.Transform.Forward : player.Transform.Forward;
        forward.Y = 0f;
        Vector3 target = player.Transform.Position;
        if (SampleAbove(target - (forward * backOffset), areaMask, out NavMeshHit hit)
            && NavMesh.CalculatePath(hit.Position, target, areaMask, path)
            && path.Status == NavMeshPathStatus.Complete)
        {
            agent.AreaMask = areaMask;
            agent.Warp(hit.Position);
            return true;
        }

        return false;
    }
}
