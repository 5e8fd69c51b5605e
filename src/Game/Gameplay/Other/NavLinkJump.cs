using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The scripted crossing of a navigation link that creatures and family members share: turn in place
/// toward the far end, then a ballistic jump over the higher end plus an extra height, landing on
/// the far end with the link completed (so the agent keeps its path). The agent's own crossing is off.
/// </summary>
public sealed class NavLinkJump
{
    private const float MinDirectionLength = 1e-5f;
    private const float LinkEndSampleMin = 1f;
    private const float LinkEndSampleMax = 4f;
    private const int LinkEndSampleTries = 3;
    private const float MinJumpExtraHeight = 0.0001f;
    private const float DefaultGravity = 130f;

    private Phase phase;
    private NavMeshAgent? agent;
    private Transform? body;
    private Vector3 jumpStart;
    private Vector3 jumpEnd;
    private Vector3 targetFacing;
    private float jumpDuration;
    private float jumpAltitude;
    private float jumpNormalizedTime;

    /// <summary>What a step of the crossing did.</summary>
    public enum StepResult
    {
        Turning,
        JumpStarted,
        Flying,
        Landed,
    }

    private enum Phase
    {
        None,
        Turning,
        Jumping,
    }

    /// <summary>A crossing runs (turning or jumping).</summary>
    public bool IsTraversing => phase != Phase.None;

    /// <summary>The crossing is in the air.</summary>
    public bool IsJumping => phase == Phase.Jumping;

    public float CurVerticalSpeed { get; private set; }

    /// <summary>The flight time of a jump from one height to another.</summary>
    public static float Duration(float startY, float endY, float extraHeight, float gravity)
    {
        float g = MathF.Abs(gravity);
        float apex = MathF.Max(startY, endY) + MathF.Max(extraHeight, MinJumpExtraHeight);
        return MathF.Sqrt(2f * (apex - startY) / g) + MathF.Sqrt(MathF.Abs(2f * (apex - endY) / g));
    }

    /// <summary>Starts crossing the link the agent stands on; the far end is moved onto the mesh of <paramref name="endAreaMask"/> when it is near.</summary>
    public void Begin(NavMeshAgent navAgent, Transform mover, int endAreaMask)
    {
        agent = navAgent;
        body = mover;
        OffMeshLinkData link = navAgent.CurrentOffMeshLinkData;
        jumpStart = mover.Position;
        jumpEnd = link.EndPosition + (VectorMath.Up * navAgent.BaseOffset);
        if (NavMeshUtils.SamplePositionIterative(jumpEnd, out NavMeshHit hit, LinkEndSampleMin, LinkEndSampleMax, LinkEndSampleTries, endAreaMask))
        {
            jumpEnd = hit.Position;
        }

        Vector3 flat = jumpEnd - jumpStart;
        flat.Y = 0f;
        float length = flat.Length();
        targetFacing = length <= MinDirectionLength ? Vector3.Zero : flat / length;
        navAgent.UpdateRotation = false;
        navAgent.Velocity = Vector3.Zero;
        phase = Phase.Turning;
    }

    /// <summary>One frame of the crossing: the turn, then the arc; a crossing that is not running lands at once.</summary>
    public StepResult Step(float deltaTime, float extraHeight)
    {
        if (agent == null || body == null || phase == Phase.None)
        {
            return StepResult.Landed;
        }

        if (phase == Phase.Turning && !Turn(agent, body, deltaTime))
        {
            return StepResult.Turning;
        }

        float g = MathF.Abs(Manager<PlayerManager>.InstanceOrNull?.Gravity ?? DefaultGravity);
        bool isStart = phase == Phase.Turning;
        if (isStart)
        {
            PlanJump(g, extraHeight);
        }

        StepJump(body, g, deltaTime);
        if (jumpNormalizedTime < 1f)
        {
            return isStart ? StepResult.JumpStarted : StepResult.Flying;
        }

        // Land. Completing the link first keeps the agent's path (a warp would drop it).
        NavMeshAgent landing = agent;
        Stop();
        landing.CompleteOffMeshLink();
        body.Position = jumpEnd;
        return StepResult.Landed;
    }

    /// <summary>Ends the crossing where it is; the link stays uncompleted.</summary>
    public void Stop()
    {
        phase = Phase.None;
        if (agent != null)
        {
            agent.UpdateRotation = true;
        }

        agent = null;
        body = null;
    }

    // True once the mover faces the far end.
    private bool Turn(NavMeshAgent navAgent, Transform mover, float deltaTime)
    {
        Vector3 forward = mover.Forward;
        if ((forward - targetFacing).LengthSquared() < 1e-10f || targetFacing == Vector3.Zero)
        {
            return true;
        }

        Quaternion rotation = QuaternionUtils.GetRotation(forward, targetFacing, navAgent.AngularSpeed * deltaTime, VectorMath.Up);
        if (MathF.Abs(Quaternion.Dot(rotation, Quaternion.Identity)) > 0.999999f)
        {
            return true;
        }

        mover.Rotation = Quaternion.Normalize(rotation * mover.Rotation);
        return false;
    }

    private void PlanJump(float g, float extraHeight)
    {
        float apex = MathF.Max(jumpStart.Y, jumpEnd.Y) + MathF.Max(extraHeight, MinJumpExtraHeight);
        float rise = MathF.Sqrt(2f * (apex - jumpStart.Y) / g);
        jumpDuration = Duration(jumpStart.Y, jumpEnd.Y, extraHeight, g);
        CurVerticalSpeed = ((apex - jumpStart.Y) + (g * rise * rise / 2f)) / rise;
        jumpAltitude = jumpStart.Y;
        jumpNormalizedTime = 0f;
        phase = Phase.Jumping;
    }

    private void StepJump(Transform mover, float g, float deltaTime)
    {
        float time = Mathf.Clamp01(jumpNormalizedTime + (deltaTime / jumpDuration));
        float step = MathF.Abs(time - 1f) < 0.000001f * MathF.Max(time, 1f) ? (time - jumpNormalizedTime) * jumpDuration : deltaTime;
        CurVerticalSpeed -= g * step / 2f;
        jumpAltitude += CurVerticalSpeed * step;
        CurVerticalSpeed -= g * step / 2f;
        jumpNormalizedTime = time;
        mover.Position = new Vector3(
            jumpStart.X + ((jumpEnd.X - jumpStart.X) * time),
            jumpAltitude,
            jumpStart.Z + ((jumpEnd.Z - jumpStart.Z) * time));
    }
}
