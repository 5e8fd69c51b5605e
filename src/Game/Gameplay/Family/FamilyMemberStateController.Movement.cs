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
    private readonly double[] playerSpeedTimes = new double[16];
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
    private readonly NavLinkJump linkJump = new();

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

    public bool IsTraversingNavLink => linkJump.IsTraversing;

    public float MyAverageSpeed { get; private set; }

    /// <summary>Where the member stood about ten measurements (5 s) ago.</summary>
    public Vector3 StartSpeedMeasurementPos { get; private set; }

    /// <summary>Metres around the player inside which the member may roam.</summary>
    public float CurWalkSpace { get; private set; }

    public float TimeInWalkSpace => timeInWalkSpace;

    public float CurVerticalSpeed => linkJump.CurVerticalSpeed;

    public bool IsJumping => linkJump.IsJumping;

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
    public void StopTraverseNavLink() => linkJump.Stop();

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

        curSpeed = agent.Velocity.Length();
        agent.Acceleration = AngularAcceleration;
        NavMeshAgentUtils.ShedExcessSpeed(agent, StopDeceleration, deltaTime);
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
        double now = Time.GameTime;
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

    private void PushPlayerSpeed(double time, float speed)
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

    // Starts a jump when the agent stands on a link and none runs; the jump's first part runs in the frame it starts.
    private void TraverseNavLink(float deltaTime)
    {
        NavMeshAgent? agent = NavMeshAgent;
        if (agent != null && agent.IsOnOffMeshLink && !linkJump.IsTraversing)
        {
            linkJump.Begin(agent, Transform, NavMesh.AllAreas);
        }

        if (linkJump.IsTraversing && linkJump.Step(deltaTime, JumpExtraHeight) == NavLinkJump.StepResult.JumpStarted)
        {
            FamilyMember?.AnimatorController?.PlayJumpAnimation();
        }
    }
}
