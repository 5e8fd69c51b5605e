using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A creature's spawn and release protocol over its parts, the agent's radius and braking, and the
/// scripted crossing of navigation links: turn in place toward the far end, then a ballistic jump.
/// </summary>
public class NPCController : Behaviour
{
    private const float MinDirectionLength = 1e-5f;
    private const float LinkEndSampleMin = 1f;
    private const float LinkEndSampleMax = 4f;
    private const int LinkEndSampleTries = 3;
    private const float MinJumpExtraHeight = 0.0001f;
    private const float DefaultStopDeceleration = 3f;
    private const float DefaultJumpExtraHeight = 0.2f;
    private const float DefaultGravity = 130f;

    private readonly List<IInitializable> initializables = new();
    private readonly List<IReleasable> releasables = new();
    private bool isInitializablesGathered;
    private bool isReleasablesGathered;
    private bool isStartRadiusRecorded;
    private float startNavAgentRadius;
    private EnemySpawner.SpawnHandler? unspawnCallback;
    private NPCGraphic? subscribedGraphic;
    private bool isSubscribedToCompanions;
    private NPC? npc;

    private TraversePhase phase;
    private Vector3 jumpStart;
    private Vector3 jumpEnd;
    private Vector3 targetFacing;
    private float jumpDuration;
    private float jumpAltitude;
    private float jumpNormalizedTime;

    private enum TraversePhase
    {
        None,
        Turning,
        Jumping,
    }

    public NPC? Npc => npc ? npc : npc = GetComponent<NPC>();

    /// <summary>The vertical speed of the running jump.</summary>
    public float CurVerticalSpeed { get; private set; }

    /// <summary>The jump of a link crossing is in the air.</summary>
    public bool IsJumping { get; private set; }

    /// <summary>A link crossing runs (turning or jumping).</summary>
    public bool IsTraversingNavLink => phase != TraversePhase.None;

    public float ScaledNavAgentRadius => NavAgent != null ? NavAgent.Radius * LargerFlatScale : 0f;

    public float StartScaledNavAgentRadius => startNavAgentRadius * LargerFlatScale;

    /// <summary>The agent radius of the template, once recorded.</summary>
    public float StartNavAgentRadius => startNavAgentRadius;

    public bool IsStartRadiusRecorded => isStartRadiusRecorded;

    public float Acceleration => Manager<NPCManager>.InstanceOrNull?.GetAcceleration(Npc?.Level ?? 1) ?? 8f;

    public float CompanionMaxRadius => 0.6f;

    public float JumpExtraHeight => Manager<NPCManager>.InstanceOrNull?.JumpExtraHeight ?? DefaultJumpExtraHeight;

    public float StopDeceleration => Manager<FamilyManager>.InstanceOrNull?.stopDeceleration ?? DefaultStopDeceleration;

    private NavMeshAgent? NavAgent => Npc?.NavMeshAgent;

    private float LargerFlatScale
    {
        get
        {
            Vector3 scale = Transform.LossyScale;
            return MathF.Max(scale.X, scale.Z);
        }
    }

    /// <summary>Takes the creature into the world: parts initialised, links crossed by script from now on.</summary>
    public void Spawn(EnemySpawner.SpawnHandler? unspawnCallback)
    {
        NavMeshAgent? agent = NavAgent;
        if (agent != null && agent.AutoTraverseOffMeshLink)
        {
            agent.AutoTraverseOffMeshLink = false;
        }

        subscribedGraphic = Npc?.Graphic;
        if (subscribedGraphic != null)
        {
            subscribedGraphic.Initialized += RecalculateNavAgentRadius;
        }

        RecalculateNavAgentRadius();
        if (!isSubscribedToCompanions)
        {
            AllySpawner.CompanionJoined += OnCompanionJoined;
            AllySpawner.CompanionLeft += OnCompanionLeft;
            isSubscribedToCompanions = true;
        }

        this.unspawnCallback = unspawnCallback;
        if (agent != null)
        {
            agent.Acceleration = Acceleration;
        }

        if (!isInitializablesGathered)
        {
            GameObject.GetComponentsInChildren(true, initializables);
            isInitializablesGathered = true;
        }

        for (int i = 0; i < initializables.Count; i++)
        {
            initializables[i].Initialize();
        }
    }

    /// <summary>Releases the parts, stops a crossing and hands the creature back to its pool.</summary>
    public void Unspawn()
    {
        UnsubscribeCompanions();
        if (subscribedGraphic != null)
        {
            subscribedGraphic.Initialized -= RecalculateNavAgentRadius;
            subscribedGraphic = null;
        }

        if (!isReleasablesGathered)
        {
            GameObject.GetComponents(releasables);
            isReleasablesGathered = true;
        }

        for (int i = 0; i < releasables.Count; i++)
        {
            releasables[i].Release();
        }

        if (IsTraversingNavLink)
        {
            StopTraverseNavLink();
        }

        EnemySpawner.SpawnHandler? callback = unspawnCallback;
        unspawnCallback = null;
        NPC? self = Npc;
        if (callback != null && self != null)
        {
            callback(self);
        }
    }

    /// <summary>Cancels a running crossing; the link stays uncompleted.</summary>
    public void StopTraverseNavLink()
    {
        phase = TraversePhase.None;
        IsJumping = false;
        NavMeshAgent? agent = NavAgent;
        if (agent != null)
        {
            agent.UpdateRotation = true;
        }
    }

    /// <summary>Companion squads take a radius scaled with the creature but within the companion limit; others the template's.</summary>
    public void RecalculateNavAgentRadius()
    {
        NavMeshAgent? agent = NavAgent;
        if (agent == null)
        {
            return;
        }

        if (!isStartRadiusRecorded)
        {
            NPCGraphic? graphic = Npc?.Graphic;
            if (graphic == null || !graphic.IsInitialized)
            {
                return;
            }

            startNavAgentRadius = agent.Radius;
            isStartRadiusRecorded = true;
        }

        Squad? squad = Npc?.Squad;
        float scaleX = Transform.LossyScale.X;
        if (squad != null && squad.IsCompanion && scaleX > 0f)
        {
            agent.Radius = Math.Clamp(startNavAgentRadius * scaleX, 0f, CompanionMaxRadius / scaleX);
        }
        else
        {
            agent.Radius = startNavAgentRadius;
        }
    }

    protected override void Update()
    {
        NavMeshAgent? agent = NavAgent;
        if (agent == null || !agent.IsActiveAndEnabled)
        {
            return;
        }

        float deltaTime = Time.DeltaTime;
        if (phase == TraversePhase.None && agent.IsOnOffMeshLink)
        {
            BeginTraverse(agent);
        }

        // A paused game neither turns nor jumps.
        if (phase != TraversePhase.None && deltaTime > 0f)
        {
            StepTraverse(agent, deltaTime);
        }

        Brake(agent, deltaTime);
    }

    protected override void OnDestroy()
    {
        if (!Application.IsQuitting)
        {
            UnsubscribeCompanions();
        }
    }

    private void Brake(NavMeshAgent agent, float deltaTime)
    {
        if (deltaTime <= 0f || !NavMeshAgentUtils.CheckForCustomSpeedControl(agent))
        {
            return;
        }

        Vector3 velocity = agent.Velocity;
        float v = velocity.Length();
        float s = agent.Speed;
        if (!(v > s))
        {
            return;
        }

        float damped = MathUtils.Damp(v, s, StopDeceleration, deltaTime);
        float accelerationStep = agent.Acceleration * deltaTime;
        if (MathF.Abs((damped - v) / deltaTime) < agent.Acceleration)
        {
            damped = Mathf.MoveTowards(v, s, accelerationStep);
        }

        agent.Velocity = v <= MinDirectionLength ? Vector3.Zero : velocity / v * damped;
    }

    private void BeginTraverse(NavMeshAgent agent)
    {
        OffMeshLinkData link = agent.CurrentOffMeshLinkData;
        jumpStart = Transform.Position;
        jumpEnd = link.EndPosition + (VectorMath.Up * agent.BaseOffset);
        int mask = Npc?.Squad?.MoveNavAreaMask ?? agent.AreaMask;
        if (NavMeshUtils.SamplePositionIterative(jumpEnd, out NavMeshHit hit, LinkEndSampleMin, LinkEndSampleMax, LinkEndSampleTries, mask))
        {
            jumpEnd = hit.Position;
        }

        Vector3 flat = jumpEnd - jumpStart;
        flat.Y = 0f;
        float length = flat.Length();
        targetFacing = length <= MinDirectionLength ? Vector3.Zero : flat / length;
        agent.UpdateRotation = false;
        agent.Velocity = Vector3.Zero;
        phase = TraversePhase.Turning;
    }

    private void StepTraverse(NavMeshAgent agent, float deltaTime)
    {
        if (phase == TraversePhase.Turning && !Turn(agent, deltaTime))
        {
            return;
        }

        float g = MathF.Abs(Manager<PlayerManager>.InstanceOrNull?.Gravity ?? DefaultGravity);
        if (phase == TraversePhase.Turning)
        {
            PlanJump(g);
        }

        StepJump(g, deltaTime);
        if (jumpNormalizedTime < 1f)
        {
            return;
        }

        // Land. Completing the link first keeps the agent's path (a warp would drop it).
        IsJumping = false;
        phase = TraversePhase.None;
        agent.UpdateRotation = true;
        agent.CompleteOffMeshLink();
        Transform.Position = jumpEnd;
    }

    // True once the creature faces the far end.
    private bool Turn(NavMeshAgent agent, float deltaTime)
    {
        Vector3 forward = Transform.Forward;
        if ((forward - targetFacing).LengthSquared() < 1e-10f || targetFacing == Vector3.Zero)
        {
            return true;
        }

        Quaternion rotation = QuaternionUtils.GetRotation(forward, targetFacing, agent.AngularSpeed * deltaTime, VectorMath.Up);
        if (MathF.Abs(Quaternion.Dot(rotation, Quaternion.Identity)) > 0.999999f)
        {
            return true;
        }

        Transform.Rotation = Quaternion.Normalize(rotation * Transform.Rotation);
        return false;
    }

    private void PlanJump(float g)
    {
        float apex = MathF.Max(jumpStart.Y, jumpEnd.Y) + MathF.Max(JumpExtraHeight, MinJumpExtraHeight);
        float rise = MathF.Sqrt(2f * (apex - jumpStart.Y) / g);
        jumpDuration = rise + MathF.Sqrt(MathF.Abs(2f * (apex - jumpEnd.Y) / g));
        CurVerticalSpeed = ((apex - jumpStart.Y) + (g * rise * rise / 2f)) / rise;
        jumpAltitude = jumpStart.Y;
        jumpNormalizedTime = 0f;
        IsJumping = true;
        phase = TraversePhase.Jumping;
    }

    private void StepJump(float g, float deltaTime)
    {
        float time = Mathf.Clamp01(jumpNormalizedTime + (deltaTime / jumpDuration));
        float step = MathF.Abs(time - 1f) < 0.000001f * MathF.Max(time, 1f) ? (time - jumpNormalizedTime) * jumpDuration : deltaTime;
        CurVerticalSpeed -= g * step / 2f;
        jumpAltitude += CurVerticalSpeed * step;
        CurVerticalSpeed -= g * step / 2f;
        jumpNormalizedTime = time;
        Transform.Position = new Vector3(
            jumpStart.X + ((jumpEnd.X - jumpStart.X) * time),
            jumpAltitude,
            jumpStart.Z + ((jumpEnd.Z - jumpStart.Z) * time));
    }

    private void OnCompanionJoined(object? sender, SquadEventArgs args)
    {
        if (args.squad == Npc?.Squad)
        {
            RecalculateNavAgentRadius();
        }
    }

    private void OnCompanionLeft(object? sender, CompanionLeftEventArgs args)
    {
        if (args.squad == Npc?.Squad)
        {
            RecalculateNavAgentRadius();
        }
    }

    private void UnsubscribeCompanions()
    {
        if (isSubscribedToCompanions)
        {
            AllySpawner.CompanionJoined -= OnCompanionJoined;
            AllySpawner.CompanionLeft -= OnCompanionLeft;
            isSubscribedToCompanions = false;
        }
    }
}
