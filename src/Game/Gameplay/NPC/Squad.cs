using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// A group of creatures that acts together: the pooled scene object that shows one squad record while
/// it is near the camera, steps its members' senses and its state machine once per frame, and hands
/// itself back to the spawner's pool when it is done. What kind of squad it is (enemy, ally,
/// companion, boss, convoy) is read from the spawners and the record, never stored.
/// </summary>
public partial class Squad : Behaviour
{
    private readonly Action addSpawnerHandlers;
    private readonly Action removeSpawnerHandlers;
    private readonly List<NPC> squadMembers = new();
    private readonly List<NPC> aliveMembers = new();
    private readonly List<NPC> dyingMembers = new();
    private readonly DamageTaker.ChangeLifeStateHandler onMemberLifeStateChanged;
    private readonly EventHandler<DamageTaker.DamageTakenEventArgs> onMemberDamageTaken;
    private readonly DamageTaker.ChangeLifeStateHandler onPlayerLifeStateChanged;
    private readonly EnemySpawner.SpawnHandler onNpcUnspawned;
    private readonly EventHandler<SquadEventArgs> onSquadSpawned;
    private readonly EventHandler<SquadEventArgs> onSquadUnspawned;
    private readonly ChangeStateHandler onPartnerChangedState;
    private readonly EventHandler<NPCDamageTaker.SurrenderHealthReachedArgs> onSurrenderHealthReached;
    private readonly Func<float> getVisibilityRange = GetVisibilityRange;
    private readonly Func<Vector3> getClosestMemberPosition;
    private Action<Squad>? unspawnCallback;
    private PlayerDamageTaker? subscribedPlayerTaker;
    private Squad? partner;
    private Vector3 lastCenterPosition;
    private SquadEventArgs? eventArgs;

    public Squad()
    {
        addSpawnerHandlers = AddSpawnerHandlers;
        removeSpawnerHandlers = RemoveSpawnerHandlers;
        onMemberLifeStateChanged = OnMemberLifeStateChanged;
        onMemberDamageTaken = OnMemberDamageTaken;
        onPlayerLifeStateChanged = OnPlayerLifeStateChanged;
        onNpcUnspawned = OnNpcUnspawned;
        onSquadSpawned = OnSquadSpawned;
        onSquadUnspawned = OnSquadUnspawned;
        onPartnerChangedState = OnPartnerChangedState;
        onSurrenderHealthReached = OnSurrenderHealthReached;
        onWasKilled = OnWasKilled;
        getClosestMemberPosition = GetClosestMemberPositionToCamera;
    }

    public delegate void ChangeStateHandler(Squad squad, SquadState.Id prevState, SquadState.Id nextState);

    public delegate void RemoveSquadMemberHandler(NPC removedSquadMember);

    public delegate void WasKilledHandler(Squad squad, int fightsCount);

    public delegate void SquadHandler(Squad squad);

    /// <summary>Raised on every state change of this squad.</summary>
    // Each member's parts listen to their squad's state: spawning and pooling must not allocate here.
    private readonly HandlerList<ChangeStateHandler> stateHandlers = new(8);

    public event ChangeStateHandler? changeStateEvent
    {
        add => stateHandlers.Add(value);
        remove => stateHandlers.Remove(value);
    }

    /// <summary>Raised when a member leaves the squad.</summary>
    public event RemoveSquadMemberHandler? removeSquadMemberEvent;

    /// <summary>The record the squad shows; null while pooled.</summary>
    public SquadSpawnData? SquadSpawnData { get; private set; }

    /// <summary>Every creature handed to the squad at spawn, until the spawner removes it.</summary>
    public List<NPC> SquadMembers => squadMembers;

    /// <summary>The living creatures in the squad's order; the first is the leader. May be empty.</summary>
    public List<NPC> AliveMembers => aliveMembers;

    /// <summary>Members that have started to die and are not yet removed.</summary>
    public List<NPC> DyingMembers => dyingMembers;

    /// <summary>The habitat the record occupies; null for boss, convoy and some skirmish squads.</summary>
    public HabitatArea? Habitat { get; private set; }

    /// <summary>The visibility switch, made anew at every spawn.</summary>
    public SquadGraphicSwitcher? GraphicSwitcher { get; private set; }

    public bool IsSpawnedForSkirmish { get; private set; }

    /// <summary>The other squad of a skirmish pair; null outside a skirmish.</summary>
    public Squad? SkirmishTarget { get; private set; }

    /// <summary>A gratitude bag of this squad is on its way to the player.</summary>
    public bool IsTransferingGratitude { get; set; }

    /// <summary>One of the ally spawner's allied squads.</summary>
    public bool IsAlly => AllySpawner.Exists && AllySpawner.Instance!.AllySquads.Contains(this);

    /// <summary>One of the ally spawner's companion squads.</summary>
    public bool IsCompanion => AllySpawner.Exists && AllySpawner.Instance!.CompanionSquadTimers.ContainsKey(this);

    public bool IsEnemy => !IsAlly && !IsCompanion;

    public bool IsBoss => SquadSpawnData != null && SquadSpawnData.IsBossSquad;

    public bool IsConvoy => SquadSpawnData != null && SquadSpawnData.IsConvoySquad;

    public bool IsLastBoss => IsBoss && EnemySpawner.Exists && EnemySpawner.Instance!.Population is { IsLastBossNumber: true };

    /// <summary>The level at which the squad's level-scaled values are read: the one frozen at the last full respawn.</summary>
    public int Level => EnemySpawner.Exists ? EnemySpawner.Instance!.FixedPBILevel : 1;

    public int FightsCount
    {
        get => SquadSpawnData?.fightsCount ?? 0;
        set
        {
            if (SquadSpawnData != null)
            {
                SquadSpawnData.fightsCount = value;
            }
        }
    }

    /// <summary>The switch's visibility; a squad object that was never spawned counts as shown.</summary>
    public bool IsVisible => GraphicSwitcher?.CurIsVisible ?? true;

    /// <summary>The mean position of the living members; the last one computed when none is alive.</summary>
    public Vector3 Center
    {
        get
        {
            if (aliveMembers.Count == 0)
            {
                return lastCenterPosition;
            }

            Vector3 sum = Vector3.Zero;
            for (int i = 0; i < aliveMembers.Count; i++)
            {
                sum += aliveMembers[i].Transform.Position;
            }

            lastCenterPosition = sum / aliveMembers.Count;
            return lastCenterPosition;
        }
    }

    /// <summary>The navigation areas the members may use in the current state.</summary>
    public int MoveNavAreaMask
    {
        get
        {
            NPCManager? tuning = NPCManager.InstanceOrNull;
            int ground = tuning?.GroundNavArea ?? (1 << NavMesh.WalkableArea);
            SquadState.Id id = CurrentStateId;
            if (IsEnemy)
            {
                return id == SquadState.Id.Combat ? ground | (tuning?.JumpNavArea ?? (1 << NavMesh.JumpArea)) : ground;
            }

            if (id is SquadState.Id.Combat or SquadState.Id.FollowPlayer or SquadState.Id.WalkAroundPlayer)
            {
                return NavMesh.AllAreas;
            }

            return ground | (tuning?.WaterNavArea ?? (1 << NavMesh.WaterArea));
        }
    }

    public static Player? Player => PlayerSpawner.Player;

    /// <summary>No member alive or dying is left while a state is set: the squad is done.</summary>
    public bool NeedUnspawn => CurrentState != null && aliveMembers.Count == 0 && dyingMembers.Count == 0;

    /// <summary>The argument record of the spawner's squad events, one per squad object.</summary>
    internal SquadEventArgs EventArgs => eventArgs ??= new SquadEventArgs(this);

    /// <summary>Takes a living creature in, at the end of the squad's order (rigs built outside the spawner's pools).</summary>
    public void AddMember(NPC npc)
    {
        if (!aliveMembers.Contains(npc))
        {
            aliveMembers.Add(npc);
            squadMembers.Add(npc);
            npc.Squad = this;
        }
    }

    /// <summary>
    /// Shows a record with creatures the spawner has taken from its pools and set up; the spawner
    /// announces the squad only after this returns.
    /// </summary>
    public void Spawn(SquadSpawnData squadSpawnData, List<NPC> members, HabitatArea? habitatArea, Action<Squad> unspawnCallback)
    {
        SquadSpawnData = squadSpawnData;
        aliveMembers.Clear();
        dyingMembers.Clear();
        squadMembers.Clear();
        aliveMembers.AddRange(members);
        squadMembers.AddRange(members);
        Habitat = habitatArea;
        this.unspawnCallback = unspawnCallback;
        SkirmishTarget = null;
        IsSpawnedForSkirmish = squadSpawnData.isSpawnedForSkirmish;
        HearsPlayer = false;
        SeesPlayer = false;
        SqrDistanceToPlayer = float.MaxValue;
        useCombatExitHearingDistance = false;
        EnemyManager? enemies = EnemyManager.InstanceOrNull;
        // A pooled squad keeps its timers and its switcher: a respawn sets them as new ones start.
        combatExitTimer.Reset(enemies?.combatExitTime ?? 2f, Timer.StartState.Full);
        vigilanceTimer.Reset(enemies?.vigilanceDuration ?? 6f, Timer.StartState.Expired);
        LinkPartner();
        SubscribeAll();

        float switchTime = GetSwitchTime();
        if (GraphicSwitcher == null || !GraphicSwitcher.SwitchTime.Equals(switchTime))
        {
            GraphicSwitcher = new SquadGraphicSwitcher(new SquadGraphicSwitcher.InitializeArgs(getVisibilityRange, switchTime, 0f, getClosestMemberPosition, this));
        }

        GraphicSwitcher.SetStateInstantly(false);
        GraphicSwitcher.Update(0f, true, false);

        UpdateHearing(0f);
        UpdatePlayerVisbility();
        UpdateIsInSkirmishRadius();
        ChangeStateIfNeeded();
    }

    /// <summary>Hands the squad back: no state, every subscription undone, then the spawner's return handler.</summary>
    public void Unspawn()
    {
        IsTransferingGratitude = false;
        IsSpawnedForSkirmish = false;
        ChangeState(null, SquadState.StateEnterArgs.Empty);
        DropQueuedMeals();
        UnsubscribeAll();
        UnlinkPartner();
        Action<Squad>? callback = unspawnCallback;
        unspawnCallback = null;
        callback?.Invoke(this);
    }

    /// <summary>Takes one creature out of the squad; a squad left empty with a state unspawns itself.</summary>
    public void RemoveMember(NPC npc)
    {
        bool wasMember = squadMembers.Remove(npc);
        aliveMembers.Remove(npc);
        dyingMembers.Remove(npc);
        UnsubscribeMember(npc);
        if (!wasMember)
        {
            return;
        }

        removeSquadMemberEvent?.Invoke(npc);
        NavMeshAgent? agent = npc.NavMeshAgent;
        if (agent != null)
        {
            agent.UpdateRotation = true;
        }

        if (NeedUnspawn)
        {
            Unspawn();
        }
    }

    /// <summary>Where the member nearest to the main camera stands (the squad's position for its visibility switch).</summary>
    public Vector3 GetClosestMemberPositionToCamera()
    {
        Vector3 best;
        if (aliveMembers.Count > 0)
        {
            best = aliveMembers[0].Transform.Position;
        }
        else if (dyingMembers.Count > 0)
        {
            best = dyingMembers[0].Transform.Position;
        }
        else
        {
            return lastCenterPosition;
        }

        Camera? camera = CameraUtils.MainCamera;
        if (camera == null)
        {
            return best;
        }

        Vector3 cameraPosition = camera.Transform.Position;
        float bestDistance = Vector3.DistanceSquared(best, cameraPosition);
        for (int i = 0; i < aliveMembers.Count; i++)
        {
            Vector3 position = aliveMembers[i].Transform.Position;
            float distance = Vector3.DistanceSquared(position, cameraPosition);
            if (distance < bestDistance)
            {
                best = position;
                bestDistance = distance;
            }
        }

        return best;
    }

    protected override void Update() => Step(Time.DeltaTime, Time.GameTime);

    /// <summary>One frame of the squad: its visibility, its senses, the transition rules, then the state's step.</summary>
    public void Step(float deltaTime, double time)
    {
        if (CurrentState == null || deltaTime == 0f)
        {
            return;
        }

        if (NeedUnspawn)
        {
            if (SquadSpawnData != null)
            {
                SquadSpawnData.needDestroy = true;
            }

            Unspawn();
            return;
        }

        GraphicSwitcher?.Update(deltaTime, false, false);
        if (aliveMembers.Count == 0)
        {
            return;
        }

        UpdateHearing(deltaTime);
        UpdatePlayerVisbility();
        UpdateIsInSkirmishRadius();
        UpdateCombatExitTimer(deltaTime);
        if (NeedToDisappear)
        {
            if (CurrentStateId != SquadState.Id.Disappear)
            {
                ChangeToDisappear();
            }
        }
        else
        {
            ChangeStateIfNeeded();
        }

        CurrentState?.Update(deltaTime, time);
    }

    protected override void OnDestroy()
    {
        if (ApplicationQuittingChecker.IsQuitting)
        {
            return;
        }

        UnsubscribeAll();
        UnlinkPartner();
    }

    private static float GetVisibilityRange() => NPCManager.InstanceOrNull?.GraphicRange ?? 90f;

    private static float GetSwitchTime() => NPCManager.InstanceOrNull?.ScaleEffectDuration ?? 0f;

    private void AddSpawnerHandlers()
    {
        EnemySpawner.NpcUnspawned += onNpcUnspawned;
        EnemySpawner.spawnSquadEvent += onSquadSpawned;
        EnemySpawner.unspawnSquadEvent += onSquadUnspawned;
        NPCDamageTaker.SurrenderHealthReached += onSurrenderHealthReached;
    }

    private void RemoveSpawnerHandlers()
    {
        EnemySpawner.NpcUnspawned -= onNpcUnspawned;
        EnemySpawner.spawnSquadEvent -= onSquadSpawned;
        EnemySpawner.unspawnSquadEvent -= onSquadUnspawned;
        NPCDamageTaker.SurrenderHealthReached -= onSurrenderHealthReached;
    }

    private void SubscribeAll()
    {

        Subscribe(addSpawnerHandlers, removeSpawnerHandlers);

        for (int i = 0; i < aliveMembers.Count; i++)
        {
            SubscribeMember(aliveMembers[i]);
        }

        PlayerDamageTaker? playerTaker = Player?.DamageTaker;
        if (playerTaker != null && subscribedPlayerTaker == null)
        {
            playerTaker.changeLifeStateEvent += onPlayerLifeStateChanged;
            subscribedPlayerTaker = playerTaker;
        }
    }

    private void UnsubscribeAll()
    {
        Unsubscribe(removeSpawnerHandlers);

        for (int i = 0; i < aliveMembers.Count; i++)
        {
            UnsubscribeMember(aliveMembers[i]);
        }

        for (int i = 0; i < dyingMembers.Count; i++)
        {
            UnsubscribeMember(dyingMembers[i]);
        }

        if (subscribedPlayerTaker != null)
        {
            subscribedPlayerTaker.changeLifeStateEvent -= onPlayerLifeStateChanged;
            subscribedPlayerTaker = null;
        }

        if (isListeningToKills)
        {
            wasKilledEvent -= onWasKilled;
            isListeningToKills = false;
        }
    }

    private void SubscribeMember(NPC npc)
    {
        DamageTaker? taker = npc.DamageTaker;
        if (taker == null)
        {
            return;
        }

        // Removing first keeps one subscription however often a member is subscribed.
        taker.changeLifeStateEvent -= onMemberLifeStateChanged;
        taker.DamageTaken -= onMemberDamageTaken;
        taker.changeLifeStateEvent += onMemberLifeStateChanged;
        taker.DamageTaken += onMemberDamageTaken;
    }

    private void UnsubscribeMember(NPC npc)
    {
        DamageTaker? taker = npc.DamageTaker;
        if (taker == null)
        {
            return;
        }

        taker.changeLifeStateEvent -= onMemberLifeStateChanged;
        taker.DamageTaken -= onMemberDamageTaken;
    }

    private void OnMemberLifeStateChanged(DamageTaker damageTaker, DamageTaker.LifeState lifeState)
    {
        NPC? npc = (damageTaker as NPCDamageTaker)?.Npc;
        if (npc == null)
        {
            return;
        }

        if (lifeState == DamageTaker.LifeState.Dying)
        {
            NavMeshAgent? agent = npc.NavMeshAgent;
            if (agent != null)
            {
                agent.Enabled = false;
            }

            if (aliveMembers.Remove(npc))
            {
                dyingMembers.Add(npc);
            }

            if (aliveMembers.Count == 0)
            {
                if (SquadSpawnData != null)
                {
                    SquadSpawnData.needDestroy = true;
                }

                wasKilledHandlers.Raise((this, FightsCount), static (handler, killed) => handler(killed.Item1, killed.Item2));
            }
        }
        else if (lifeState == DamageTaker.LifeState.Dead)
        {
            UnsubscribeMember(npc);
        }
    }

    private void OnMemberDamageTaken(object? sender, DamageTaker.DamageTakenEventArgs args)
    {
        if (args.damageDealer == null || args.damageDealer != Player?.DamageDealer)
        {
            return;
        }

        HearsPlayer = true;
        if (IsEnemy && CurrentState != null
            && CurrentStateId is not (SquadState.Id.Combat or SquadState.Id.Disappear or SquadState.Id.BossPrepareEscape or SquadState.Id.BossDeath))
        {
            ChangeState(SquadState.Id.Combat);
        }
    }

    private void OnPlayerLifeStateChanged(DamageTaker damageTaker, DamageTaker.LifeState lifeState)
    {
        if (lifeState != DamageTaker.LifeState.Alive || CurrentStateId != SquadState.Id.Combat || IsCompanion)
        {
            return;
        }

        if (IsBoss || IsConvoy)
        {
            ChangeState(SquadState.Id.BossIdle);
        }
        else if (!IsSpawnedForSkirmish)
        {
            ChangeState(SquadState.Id.Patrol);
        }
    }

    private void OnNpcUnspawned(NPC npc)
    {
        if (EnemySpawner.Exists && EnemySpawner.Instance!.NPCToSquad.TryGetValue(npc, out Squad? squad) && squad == this)
        {
            RemoveMember(npc);
        }
    }

    private void OnSquadSpawned(object? sender, SquadEventArgs args)
    {
        if (partner == null && args.squad != this && IsPartner(args.squad))
        {
            partner = args.squad;
            partner.changeStateEvent += onPartnerChangedState;
        }
    }

    private void OnSquadUnspawned(object? sender, SquadEventArgs args)
    {
        if (args.squad == SkirmishTarget)
        {
            SkirmishTarget = null;
        }
    }

    private bool IsPartner(Squad other)
    {
        if (SquadSpawnData == null || other.SquadSpawnData == null)
        {
            return false;
        }

        return (SquadSpawnData.IsBossSquad && other.SquadSpawnData.IsConvoySquad)
            || (SquadSpawnData.IsConvoySquad && other.SquadSpawnData.IsBossSquad);
    }

    private void LinkPartner()
    {
        UnlinkPartner();
        if (!EnemySpawner.Exists || SquadSpawnData == null)
        {
            return;
        }

        EnemyPopulation? population = EnemySpawner.Instance!.Population;
        SquadSpawnData? other = SquadSpawnData.IsBossSquad ? population?.ConvoySquadSpawnData
            : SquadSpawnData.IsConvoySquad ? population?.BossSquadSpawnData
            : null;
        Squad? squad = other?.SpawnedObject;
        if (squad != null && squad != this)
        {
            partner = squad;
            partner.changeStateEvent += onPartnerChangedState;
        }
    }

    private void UnlinkPartner()
    {
        if (partner != null)
        {
            partner.changeStateEvent -= onPartnerChangedState;
            partner = null;
        }
    }

    private void OnPartnerChangedState(Squad squad, SquadState.Id prevState, SquadState.Id nextState)
    {
        if (nextState == SquadState.Id.Unspawned)
        {
            UnlinkPartner();
        }
        else if (nextState == SquadState.Id.Combat && CurrentStateId != SquadState.Id.Combat && CurrentState != null)
        {
            ChangeState(SquadState.Id.Combat);
        }
    }
}
