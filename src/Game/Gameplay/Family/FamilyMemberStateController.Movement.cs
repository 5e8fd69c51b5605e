using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The member's movement services, run every frame whatever the state: shedding speed the agent
/// gains above what the state allows, measuring the walk space around the player, and jumping
/// across navigation links on a ballistic arc (the agent's own link traversal is off).
/// </summary>
public partial class FamilyMemberStateController
{
    private const int MaxMySpeedMeasurements = 10;

    private readonly Timer speedMeasureTimer = new(0.5f, Timer.StartState.Expired);

    // Fixed rings instead of queues: the samples are few and taken every half second.
    private readonly float[] playerSpeedTimes = new float[16];
    private readonly float[] playerSpeeds = new float[16];
    private readonly float[] mySpeeds = new float[MaxMySpeedMeasurements + 1];
    private readonly Vector3[] myPositions = new Vector3[MaxMySpeedMeasurements + 1];
    private int playerSpeedStart;
    private int playerSpeedCount;
    private int mySpeedStart;
    private int mySpeedCount;
    private float playerAverageSpeed;
    private float curSpeed;
    private float timeInWalkSpace;
    private JumpPhase jumpPhase;
    private NavMeshAgent? jumpAgent;
    private Vector3 jumpStart;
    private Vector3 jumpEnd;
    private Vector3 jumpTargetForward;
    private float jumpGravity;
    private float jumpDuration;
    private float jumpNormalizedTime;
    private float jumpAltitude;

    private enum JumpPhase
    {
        None,
        Turn,
        Flight,
    }

    public float CurSpeed => curSpeed;

    public float AngularAcceleration
    {
        get
        {
            FamilyManager? family = Manager<FamilyManager>.InstanceOrNull;
            switch (CurStateId)
            {
                case FamilyMemberState.Id.Follow:
                    return family?.FollowAngularAcceleration ?? 6f;
                case FamilyMemberState.Id.Combat:
                    return Manager<NPCManager>.InstanceOrNull?.GetAcceleration(Manager<PlayerManager>.InstanceOrNull?.level ?? 1) ?? 13f;
                default:
                    return family?.CommonAngularAcceleration ?? 6f;
            }
        }
    }

    public float StopDeceleration => Manager<FamilyManager>.InstanceOrNull?.stopDeceleration ?? 3f;

    public float FollowAverageSpeed => Manager<FamilyManager>.InstanceOrNull?.followAverageSpeed ?? 0.1f;

    /// <summary>The widest walk space: the adult maximum for a grown member, the child maximum otherwise.</summary>
    public float WalkSpaceMaximum
    {
        get
        {
            FamilyManager? family = Manager<FamilyManager>.InstanceOrNull;
            bool isAdult = FamilyMember?.SaveData?.IsAdult ?? true;
            return isAdult ? family?.walkSpaceMaximum ?? 10f : family?.childWalkSpaceMaximum ?? 8f;
        }
    }

    public float JumpExtraHeight => Manager<NPCManager>.InstanceOrNull?.JumpExtraHeight ?? 0.2f;

    public bool IsTraversingNavLink => jumpPhase != JumpPhase.None;

    public float MyAverageSpeed { get; private set; }

    /// <summary>Where the member stood about ten measurements (5 s) ago.</summary>
    public Vector3 StartSpeedMeasurementPos { get; private set; }

    /// <summary>Metres around the player inside which the member may roam.</summary>
    public float CurWalkSpace { get; private set; }

    public float TimeInWalkSpace => timeInWalkSpace;

    public float CurVerticalSpeed { get; private set; }

    public bool IsJumping { get; private set; }

    /// <summary>The length of one jump across a link from <paramref name="startY"/> to <paramref name="endY"/>.</summary>
    public static float JumpDuration(float startY, float endY, float extraHeight, float gravity)
    {
        float g = MathF.Abs(gravity);
        float apex = MathF.Max(startY, endY) + MathF.Max(extraHeight, 0.0001f);
        return MathF.Sqrt(2f * (apex - startY) / g) + MathF.Sqrt(2f * (apex - endY) / g);
    }

    public bool IsInWalkSpace()
    {
        Vector3 player = PlayerPosition;
        NavMeshAgent? agent = NavMeshAgent;
        if (CurStateId == FamilyMemberState.Id.Walk && agent != null && !NavMeshAgentUtils.HasReachedDestination(agent))
        {
            return Vector3.Distance(agent.Destination, player) < CurWalkSpace;
        }

        return Vector3.Distance(Transform.Position, player) < CurWalkSpace;
    }

    /// <summary>Stops a jump under way at once; the teleport calls it before it warps the member.</summary>
    public void StopTraverseNavLink()
    {
        if (jumpPhase == JumpPhase.None)
        {
            return;
        }

        jumpPhase = JumpPhase.None;
        IsJumping = false;
        if (jumpAgent != null)
        {
            jumpAgent.UpdateRotation = true;
        }

        jumpAgent = null;
    }

    /// <summary>The walk space: <see cref="FollowAverageSpeed"/> over the player's average speed, times the adult maximum, clamped to the member's own maximum.</summary>
    public static float WalkSpaceFor(float followAverageSpeed, float playerAverageSpeed, float adultMaximum, float ownMaximum)
    {
        float speed = MathF.Abs(playerAverageSpeed);

        // A standing player gives the whole space; dividing by its zero speed would not.
        if (speed < 1e-4f)
        {
            return Math.Clamp(adultMaximum, 0f, ownMaximum);
        }

        return Math.Clamp(followAverageSpeed / speed * adultMaximum, 0f, ownMaximum);
    }

    private void UpdateSpeed(float deltaTime)
    {
        NavMeshAgent? agent = NavMeshAgent;
        if (agent == null)
        {
            return;
        }

        Vector3 velocity = agent.Velocity;
        curSpeed = velocity.Length();
        agent.Acceleration = AngularAcceleration;
        float s = agent.Speed;
        if (!NavMeshAgentUtils.CheckForCustomSpeedControl(agent) || !(curSpeed > s))
        {
            return;
        }

        float v = MathUtils.Damp(curSpeed, s, StopDeceleration, deltaTime);
        float a = agent.Acceleration;
        if (MathF.Abs(v - curSpeed) / deltaTime < a)
        {
            v = Mathf.MoveTowards(curSpeed, s, a * deltaTime);
        }

        agent.Velocity = curSpeed < 0.00001f ? Vector3.Zero : velocity / curSpeed * v;
    }

    private void UpdateWalkSpace(float deltaTime)
    {
        speedMeasureTimer.Tick(deltaTime);
        if (speedMeasureTimer.Expired)
        {
            MeasureSpeeds();
            speedMeasureTimer.Restart();
        }

        timeInWalkSpace = IsInWalkSpace() ? timeInWalkSpace + deltaTime : 0f;
    }

    private void MeasureSpeeds()
    {
        float now = Time.GameTime;
        float window = Manager<FamilyManager>.InstanceOrNull?.followTimer ?? 1f;
        PushPlayerSpeed(now, CurPlayerMoveSpeed);
        while (playerSpeedCount > 0 && window < now - playerSpeedTimes[playerSpeedStart])
        {
            playerSpeedStart = (playerSpeedStart + 1) % playerSpeeds.Length;
            playerSpeedCount--;
        }

        float sum = 0f;
        for (int i = 0; i < playerSpeedCount; i++)
        {
            sum += playerSpeeds[(playerSpeedStart + i) % playerSpeeds.Length];
        }

        playerAverageSpeed = playerSpeedCount > 0 ? sum / playerSpeedCount : 0f;

        NavMeshAgent? agent = NavMeshAgent;
        if (agent != null && !agent.IsOnOffMeshLink)
        {
            int at = (mySpeedStart + mySpeedCount) % mySpeeds.Length;
            mySpeeds[at] = agent.Velocity.Length();
            myPositions[at] = Transform.Position;
            mySpeedCount++;
            while (mySpeedCount > MaxMySpeedMeasurements)
            {
                StartSpeedMeasurementPos = myPositions[mySpeedStart];
                mySpeedStart = (mySpeedStart + 1) % mySpeeds.Length;
                mySpeedCount--;
            }

            float mine = 0f;
            for (int i = 0; i < mySpeedCount; i++)
            {
                mine += mySpeeds[(mySpeedStart + i) % mySpeeds.Length];
            }

            MyAverageSpeed = mine / mySpeedCount;
        }

        float adultMaximum = Manager<FamilyManager>.InstanceOrNull?.walkSpaceMaximum ?? 10f;
        CurWalkSpace = WalkSpaceFor(FollowAverageSpeed, playerAverageSpeed, adultMaximum, WalkSpaceMaximum);
    }

    private void PushPlayerSpeed(float time, float speed)
    {
        if (playerSpeedCount == playerSpeeds.Length)
        {
            playerSpeedStart = (playerSpeedStart + 1) % playerSpeeds.Length;
            playerSpeedCount--;
        }

        int at = (playerSpeedStart + playerSpeedCount) % playerSpeeds.Length;
        playerSpeedTimes[at] = time;
        playerSpeeds[at] = speed;
        playerSpeedCount++;
    }

    // Starts a jump when the agent stands on a link and none runs; true when it started one.
    private bool TraverseNavLink()
    {
        NavMeshAgent? agent = NavMeshAgent;
        if (agent == null || !agent.IsOnOffMeshLink || jumpPhase != JumpPhase.None)
        {
            return false;
        }

        jumpAgent = agent;
        jumpStart = Transform.Position;
        jumpEnd = agent.CurrentOffMeshLinkData.EndPosition + new Vector3(0f, agent.BaseOffset, 0f);
        if (NavMeshUtils.SamplePositionIterative(jumpEnd, out NavMeshHit hit, 1f, 4f, 3, NavMesh.AllAreas))
        {
            jumpEnd = hit.Position;
        }

        Vector3 horizontal = jumpEnd - jumpStart;
        horizontal.Y = 0f;
        jumpTargetForward = horizontal.LengthSquared() > 1e-10f ? Vector3.Normalize(horizontal) : Vector3.Zero;
        agent.UpdateRotation = false;
        agent.Velocity = Vector3.Zero;
        jumpPhase = JumpPhase.Turn;

        // The routine's first part runs in the frame it starts.
        StepNavLinkJump(Time.DeltaTime);
        return true;
    }

    private void StepNavLinkJump(float deltaTime)
    {
        if (jumpPhase == JumpPhase.Turn && !TurnTowardLink(deltaTime))
        {
            return;
        }

        if (jumpPhase == JumpPhase.Flight)
        {
            StepFlight(deltaTime);
        }
    }

    // True once the member faces the link; then the arc is set up.
    private bool TurnTowardLink(float deltaTime)
    {
        Vector3 forward = Transform.Forward;
        if (jumpTargetForward != Vector3.Zero && Vector3.DistanceSquared(forward, jumpTargetForward) > 1e-10f)
        {
            float step = (jumpAgent?.AngularSpeed ?? 120f) * deltaTime;
            Quaternion turn = QuaternionUtils.GetRotation(forward, jumpTargetForward, step, Vector3.UnitY);
            if (Quaternion.Dot(turn, Quaternion.Identity) <= 0.999999f)
            {
                Transform.Rotation = turn * Transform.Rotation;
                return false;
            }
        }

        jumpGravity = MathF.Abs(Manager<PlayerManager>.InstanceOrNull?.Gravity ?? 130f);
        float apex = MathF.Max(jumpStart.Y, jumpEnd.Y) + MathF.Max(JumpExtraHeight, 0.0001f);
        float tUp = MathF.Sqrt(2f * (apex - jumpStart.Y) / jumpGravity);
        jumpDuration = tUp + MathF.Sqrt(2f * (apex - jumpEnd.Y) / jumpGravity);
        CurVerticalSpeed = (apex - jumpStart.Y + (jumpGravity * tUp * tUp / 2f)) / tUp;
        jumpAltitude = jumpStart.Y;
        jumpNormalizedTime = 0f;
        FamilyMember?.AnimatorController?.PlayJumpAnimation();
        IsJumping = true;
        jumpPhase = JumpPhase.Flight;
        return true;
    }

    private void StepFlight(float deltaTime)
    {
        float newTime = Mathf.Clamp01(jumpNormalizedTime + (deltaTime / jumpDuration));
        float step = newTime.NearlyEqual(1f) || newTime >= 1f ? (newTime - jumpNormalizedTime) * jumpDuration : deltaTime;
        CurVerticalSpeed -= jumpGravity * step / 2f;
        jumpAltitude += step * CurVerticalSpeed;
        CurVerticalSpeed -= jumpGravity * step / 2f;
        jumpNormalizedTime = newTime;
        Vector3 flat = Vector3.Lerp(jumpStart, jumpEnd, newTime);
        Transform.Position = new Vector3(flat.X, jumpAltitude, flat.Z);
        if (newTime < 1f)
        {
            return;
        }

        NavMeshAgent? agent = jumpAgent;
        IsJumping = false;
        jumpPhase = JumpPhase.None;
        jumpAgent = null;
        if (agent != null)
        {
            agent.UpdateRotation = true;
            agent.CompleteOffMeshLink();
            agent.NextPosition = jumpEnd - new Vector3(0f, agent.BaseOffset, 0f);
        }

        Transform.Position = jumpEnd;
    }
}
