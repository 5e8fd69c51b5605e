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
    private readonly Action recalculateNavAgentRadius;
    private readonly Action addCompanionHandlers;
    private readonly Action removeCompanionHandlers;
    private readonly EventHandler<SquadEventArgs> onCompanionJoined;
    private readonly EventHandler<CompanionLeftEventArgs> onCompanionLeft;

    // Handlers made once: a method group converted at each subscription allocates a delegate.
    public NPCController()
    {
        recalculateNavAgentRadius = RecalculateNavAgentRadius;
        addCompanionHandlers = AddCompanionHandlers;
        removeCompanionHandlers = RemoveCompanionHandlers;
        onCompanionJoined = OnCompanionJoined;
        onCompanionLeft = OnCompanionLeft;
    }

    private const float DefaultStopDeceleration = 3f;
    private const float DefaultJumpExtraHeight = 0.2f;

    private readonly List<IInitializable> initializables = new();
    private readonly List<IReleasable> releasables = new();
    private bool isInitializablesGathered;
    private bool isReleasablesGathered;
    private bool isStartRadiusRecorded;
    private float startNavAgentRadius;
    private EnemySpawner.SpawnHandler? unspawnCallback;
    private NPCGraphic? subscribedGraphic;

    private NPC? npc;

    private readonly NavLinkJump linkJump = new();

    public NPC? Npc => npc ? npc : npc = GetComponent<NPC>();

    /// <summary>The vertical speed of the running jump.</summary>
    public float CurVerticalSpeed => linkJump.CurVerticalSpeed;

    /// <summary>The jump of a link crossing is in the air.</summary>
    public bool IsJumping => linkJump.IsJumping;

    /// <summary>A link crossing runs (turning or jumping).</summary>
    public bool IsTraversingNavLink => linkJump.IsTraversing;

    public float ScaledNavAgentRadius => NavAgent != null ? NavAgent.Radius * LargerFlatScale : 0f;

    public float StartScaledNavAgentRadius => startNavAgentRadius * LargerFlatScale;

    /// <summary>The agent radius of the template, once recorded.</summary>
    public float StartNavAgentRadius => startNavAgentRadius;

    public bool IsStartRadiusRecorded => isStartRadiusRecorded;

    public float Acceleration => Manager<NPCManager>.InstanceOrNull?.GetAcceleration(Npc?.Level ?? 1) ?? 8f;

    public float CompanionMaxRadius => AllyManager.InstanceOrNull?.CompanionMaxRadius ?? 0.6f;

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
            subscribedGraphic.Initialized += recalculateNavAgentRadius;
        }

        RecalculateNavAgentRadius();
        Subscribe(addCompanionHandlers, removeCompanionHandlers);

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
        Unsubscribe(removeCompanionHandlers);
        if (subscribedGraphic != null)
        {
            subscribedGraphic.Initialized -= recalculateNavAgentRadius;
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
    public void StopTraverseNavLink() => linkJump.Stop();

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
        if (!linkJump.IsTraversing && agent.IsOnOffMeshLink)
        {
            linkJump.Begin(agent, Transform, Npc?.Squad?.MoveNavAreaMask ?? agent.AreaMask);
        }

        // A paused game neither turns nor jumps.
        if (linkJump.IsTraversing && deltaTime > 0f)
        {
            linkJump.Step(deltaTime, JumpExtraHeight);
        }

        NavMeshAgentUtils.ShedExcessSpeed(agent, StopDeceleration, deltaTime);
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

    private void AddCompanionHandlers()
    {
        AllySpawner.CompanionJoined += onCompanionJoined;
        AllySpawner.CompanionLeft += onCompanionLeft;
    }

    private void RemoveCompanionHandlers()
    {
        AllySpawner.CompanionJoined -= onCompanionJoined;
        AllySpawner.CompanionLeft -= onCompanionLeft;
    }

}
