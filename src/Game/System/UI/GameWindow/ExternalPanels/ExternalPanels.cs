/*
 * Turns spawner events into observed targets and lends each visible one a pooled panel.
 * OnInitializeUI has to run first: it fills the pools, takes in objects already in the world and
 * subscribes to the spawners. Update then decides a share of the targets each frame, applies the
 * results together when the half-second timer expires, and sorts the panels that are out. A panel
 * that has lost its reason to show fades by itself and reports through
 * ExternalPanel.ActiveStateChanged, which brings it back to its pool; a target that unspawns gives
 * its panel back at once.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Decides which world objects show a panel, hands panels out from per-kind pools, takes them back
/// once faded out and orders them on screen every frame. Decisions are spread over frames and
/// applied together every half second.
/// </summary>
public class ExternalPanels : Singleton<ExternalPanels>, IInitializableUI
{
    private readonly DamageTaker.ChangeLifeStateHandler onNpcChangeLifeState;

    // Handlers made once: a method group converted at each subscription allocates a delegate.
    public ExternalPanels()
    {
        onNpcChangeLifeState = OnNPCChangeLifeState;
    }

    /// <summary>
    /// A starting stock and not a limit: GetPanelFromPool makes another panel when a pool is empty.
    /// </summary>
    public const int PremadePanelsPerKind = 8;

    private const float DecisionPeriod = 0.5f;

    public NPCPanelsData nPCPanelsData = new();
    public ItemPanelsData itemPanelsData = new();
    public FamilyPanelsData familyPanelsData = new();
    public CompanionPanelsData companionPanelsData = new();
    public AllyPanelsData allyPanelsData = new();
    public DefendPanelsData defendPanelsData = new();
    public ChestPanelsData chestPanelsData = new();
    public HeapPanelsData heapPanelsData = new();

    /// <summary>
    /// Starts expired, so the first Update after initialization decides and applies everything
    /// instead of waiting half a second.
    /// </summary>
    private readonly Timer spawnTimer = new(DecisionPeriod, Timer.StartState.Expired);
    private readonly List<ExternalPanelsData> allPanelsData = new();
    /// <summary>
    /// Targets of all kinds in one list; a target's index here picks the frame in which it is
    /// decided.
    /// </summary>
    private readonly List<PanelObservedTarget> allTargets = new();
    /// <summary>
    /// Holds an entry for each target in allTargets. The update loops read it without a check, so
    /// the two must be added to and removed from together.
    /// </summary>
    private readonly Dictionary<PanelObservedTarget, (bool IsDecided, bool IsVisible, float SqrDistance)> targetToNextShowState = new();

    // Targets of objects that left the world: the spawners' objects are pooled, so the same object comes back and takes its target again.
    private readonly Dictionary<(ExternalPanelsData Data, GameObject Target), PanelObservedTarget> retiredTargets = new();
    /// <summary>
    /// Kept in sorted order from frame to frame, which leaves SortPanels little to move.
    /// </summary>
    private readonly List<Panel> allActivePanels = new();
    private bool isInitialized;

    public HashSet<GameObject> TargetsWithPanels { get; } = new();

    /// <summary>
    /// One panel per object. If an object is observed under two kinds, the panel handed out last is
    /// the one found here.
    /// </summary>
    public Dictionary<GameObject, ExternalPanel> TargetGOToPanel { get; } = new();

    public NPCPanelsData NPCPanelsDataProperty => nPCPanelsData;

    public IReadOnlyList<Panel> AllActivePanels => allActivePanels;

    public IReadOnlyList<PanelObservedTarget> AllTargets => allTargets;

    public static PlayerDamageDealer? PlayerDamageDealer => PlayerSpawner.Player?.DamageDealer;

    public void OnInitializeUI()
    {
        // A second run would subscribe the handlers twice and fill the pools again.
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        allPanelsData.Clear();
        allPanelsData.Add(nPCPanelsData);
        allPanelsData.Add(itemPanelsData);
        allPanelsData.Add(familyPanelsData);
        allPanelsData.Add(companionPanelsData);
        allPanelsData.Add(defendPanelsData);
        allPanelsData.Add(allyPanelsData);
        allPanelsData.Add(chestPanelsData);
        allPanelsData.Add(heapPanelsData);
        // Needs the list of kinds above to be complete, since it walks that list.
        FillPool();

        if (EnemySpawner.Exists && EnemySpawner.Instance != null)
        {
            // Objects spawned before the subscriptions raised their events unheard, so they are
            // taken in by hand. An object met twice does no harm, as OnSpawnTarget ignores one it
            // already knows.
            foreach (NPC npc in EnemySpawner.Instance.SpawnedNPCs)
            {
                OnSpawnNPC(npc);
            }

            foreach (GameObject marker in EnemySpawner.Instance.NPCFakeGOToGuid.Keys)
            {
                OnSpawnTarget(marker, nPCPanelsData);
            }
        }

        EnemySpawner.NpcSpawned += OnSpawnNPC;
        EnemySpawner.NpcUnspawned += OnUnspawnNPC;
        EnemySpawner.NPCFakeGOSpawned += OnNPCFakeGOSpawned;
        EnemySpawner.NPCFakeGOUnspawned += OnNPCFakeGOUnspawned;
        if (FoodSpawner.Exists && FoodSpawner.Instance != null)
        {
            foreach (Item item in FoodSpawner.Instance.SpawnedItems)
            {
                OnSpawnTarget(item.GameObject, itemPanelsData);
            }
        }

        EnemySpawner.spawnSquadEvent += OnSquadSpawned;
        EnemySpawner.unspawnSquadEvent += OnSquadUnspawned;
        AllySpawner.CompanionJoined += OnCompanionJoined;
        AllySpawner.CompanionLeft += OnCompanionLeft;
        AllySpawner.AllyFakeGOSpawned += OnAllyFakeGOSpawned;
        AllySpawner.AllyFakeGOUnspawned += OnAllyFakeGOUnspawned;
        Squad.ExitedSkirmish += OnExitedSkirmish;
        if (AllySpawner.Exists && AllySpawner.Instance != null)
        {
            foreach (GameObject marker in AllySpawner.Instance.AllyFakeGOToSpawnData.Keys)
            {
                OnSpawnTarget(marker, allyPanelsData);
            }
        }

        FoodSpawner.Spawned += OnItemSpawn;
        FoodSpawner.Unspawned += OnItemUnspawn;
        if (FamilySpawner.Exists && FamilySpawner.Instance != null)
        {
            foreach (FamilyMember member in FamilySpawner.Instance.SpawnedFamily)
            {
                OnSpawnTarget(member.GameObject, familyPanelsData);
            }
        }

        FamilySpawner.spawnEvent += OnFamilyMemberSpawn;
        FamilySpawner.unspawnEvent += OnFamilyMemberUnspawn;
        ChestSpawner.chestSpawned += OnChestSpawned;
        ChestSpawner.chestUnspawned += OnChestUnspawned;
        HeapSpawner.heapSpawned += OnHeapSpawned;
        HeapSpawner.heapUnspawned += OnHeapUnspawned;
        // Without this subscription faded panels would never return to their pools.
        ExternalPanel.ActiveStateChanged += OnPanelActiveStateChanged;
    }

    public void OnSpawnTarget(GameObject targetGO, ExternalPanelsData panelsData) => OnSpawnTarget(targetGO, panelsData, null);

    public void OnUnspawnTarget(GameObject targetGO, ExternalPanelsData panelsData)
    {
        // An unknown object is passed over quietly, which lets callers try several kinds without
        // knowing which one holds it.
        if (!panelsData.goToTarget.TryGetValue(targetGO, out PanelObservedTarget? target) || target.panelsData != panelsData)
        {
            return;
        }

        // The target has to leave all these collections together; one left in allTargets without
        // its show state would make the next update throw.
        panelsData.targets.Remove(target);
        allTargets.Remove(target);
        targetToNextShowState.Remove(target);
        panelsData.goToTarget.Remove(targetGO);
        // A destroyed object cannot come back from a spawner's pool, so its target is not kept.
        if (!targetGO.IsDestroyed)
        {
            retiredTargets[(panelsData, targetGO)] = target;
        }
        if (target.panel != null)
        {
            // The panel goes at once, without a fade, because its object has left the world.
            PushPanelToPool(target.panel, panelsData);
        }
    }

    public Panel GetPanelFromPool(ExternalPanelsData panelsData, PanelObservedTarget target)
    {
        Panel panel;
        if (panelsData.pool.Count > 0)
        {
            // Taken from the front and returned to the end, so the panel that has rested longest
            // is used first.
            panel = panelsData.pool[0];
            panelsData.pool.RemoveAt(0);
        }
        else
        {
            panel = MakePanel(panelsData);
        }

        // Panel and target point at each other while the panel is out; PushPanelToPool undoes both
        // links.
        panel.target = target;
        target.panel = panel;
        panelsData.activePanels.Add(panel);
        allActivePanels.Add(panel);
        TargetsWithPanels.Add(target.gameObject);
        // Activated before the setup: OnEnable resets the panel's state, and the Spawn called by
        // the setup then decides on top of it.
        panel.externalPanel.GameObject.SetActive(true);
        panelsData.SetupExternalPanel(panel, target);
        return panel;
    }

    public void PushPanelToPool(Panel panel, ExternalPanelsData panelsData)
    {
        // Callers must pass the kind the panel came from, or it lands in the wrong pool and stays
        // in its own kind's active list.
        PanelObservedTarget? target = panel.target;
        // Removes the entry only if it still names this panel, since another kind may have put its
        // own panel there for the same object.
        if (target != null && TargetGOToPanel.TryGetValue(target.gameObject, out ExternalPanel? shown) && shown == panel.externalPanel)
        {
            TargetGOToPanel.Remove(target.gameObject);
        }

        panel.externalPanel.Transform.SetAsFirstSibling();
        panel.externalPanel.Unspawn();
        // Switching the object off directly raises no ActiveStateChanged, so this does not call
        // itself again through the event.
        panel.externalPanel.GameObject.SetActive(false);
        panelsData.pool.Add(panel);
        panelsData.activePanels.Remove(panel);
        allActivePanels.Remove(panel);
        if (target != null)
        {
            TargetsWithPanels.Remove(target.gameObject);
            target.panel = null;
        }

        // Cleared last, since the steps above still need the target.
        panel.target = null;
    }

    public void UpdateTargetImmediately(PanelObservedTarget target)
    {
        (bool isVisible, float sqrDistance) = target.panelsData.GetTargetState(target, target.panelsData);
        // Bypasses the half-second rhythm for one target. It can only hand a panel out; a target
        // that turned invisible keeps its panel until that has faded.
        target.isVisible = isVisible;
        target.sqrDistance = sqrDistance;
        if (isVisible && target.panel == null)
        {
            HandOut(target);
        }
    }

    public void FillPool()
    {
        for (int i = 0; i < allPanelsData.Count; i++)
        {
            ExternalPanelsData panelsData = allPanelsData[i];
            // A kind without a template is still observed but gets no panels; HandOut makes the
            // same check.
            if (panelsData.template == null)
            {
                continue;
            }

            // The panel that decides for the kind's targets is made here too, not on the first sight of one.
            _ = panelsData.TemplatePanel;
            for (int j = 0; j < PremadePanelsPerKind; j++)
            {
                Panel panel = MakePanel(panelsData);
                // Stock panels wait switched off; GetPanelFromPool turns them on.
                panel.externalPanel.GameObject.SetActive(false);
                panelsData.pool.Add(panel);
            }
        }
    }

    /// <summary>
    /// Orders the handed-out panels, most prominent first, and draws that one last. An insertion sort,
    /// since the comparison is not transitive and a stock sort may throw on it.
    /// </summary>
    public void SortPanels()
    {
        for (int i = 1; i < allActivePanels.Count; i++)
        {
            Panel moving = allActivePanels[i];
            int j = i - 1;
            // The strict comparison leaves equal panels in their earlier order, so they do not
            // swap places from frame to frame.
            while (j >= 0 && Compare(moving, allActivePanels[j]) < 0)
            {
                allActivePanels[j + 1] = allActivePanels[j];
                j--;
            }

            allActivePanels[j + 1] = moving;
        }

        int count = allActivePanels.Count;
        for (int i = 0; i < count; i++)
        {
            // Reverses the list into sibling order: with three panels, the first gets index 2, the
            // second 1 and the last 0.
            allActivePanels[i].externalPanel.Transform.SetSiblingIndex(count - 1 - i);
        }
    }

    public int Compare(Panel first, Panel second)
    {
        if (ReferenceEquals(first, second))
        {
            return 0;
        }

        PlayerDamageDealer? player = PlayerDamageDealer;
        // Outside combat nearness alone decides; the enemy rules below apply only while the player
        // fights.
        if (player == null || !player.IsInCombat)
        {
            return ByDistance(first, second);
        }

        bool isFirstEnemy = IsEnemyPanel(first);
        bool isSecondEnemy = IsEnemyPanel(second);
        DamageTaker? priority = player.PriorityTarget;
        // Only an enemy panel can be the priority one, so neither flag is ever set without its
        // enemy flag.
        bool isFirstPriority = isFirstEnemy && IsPriority(first, priority);
        bool isSecondPriority = isSecondEnemy && IsPriority(second, priority);
        if (isFirstEnemy && isSecondEnemy)
        {
            // Between two enemies the player's priority target comes first; if neither or both
            // match it, the nearer one does.
            return isFirstPriority != isSecondPriority ? (isFirstPriority ? -1 : 1) : ByDistance(first, second);
        }

        if (isFirstEnemy || isSecondEnemy)
        {
            // The priority enemy goes ahead of any other panel, even a nearer family member's.
            if (isFirstPriority || isSecondPriority)
            {
                return isFirstPriority ? -1 : 1;
            }

            Panel other = isFirstEnemy ? second : first;
            // Enemies precede other kinds, but meet family by distance. Take squared distances
            // enemy 10, family 5, item 3: the enemy precedes the item, the item the family and the
            // family the enemy, a circle a stock sort cannot handle.
            return other.target?.panelsData == familyPanelsData ? ByDistance(first, second) : (isFirstEnemy ? -1 : 1);
        }

        return ByDistance(first, second);
    }

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
        // Undoes each subscription of OnInitializeUI. The events are static and would otherwise
        // keep this object alive and go on calling it, so a subscription added there needs its
        // counterpart here.
        retiredTargets.Clear();
        EnemySpawner.NpcSpawned -= OnSpawnNPC;
        EnemySpawner.NpcUnspawned -= OnUnspawnNPC;
        EnemySpawner.NPCFakeGOSpawned -= OnNPCFakeGOSpawned;
        EnemySpawner.NPCFakeGOUnspawned -= OnNPCFakeGOUnspawned;
        EnemySpawner.spawnSquadEvent -= OnSquadSpawned;
        EnemySpawner.unspawnSquadEvent -= OnSquadUnspawned;
        AllySpawner.CompanionJoined -= OnCompanionJoined;
        AllySpawner.CompanionLeft -= OnCompanionLeft;
        AllySpawner.AllyFakeGOSpawned -= OnAllyFakeGOSpawned;
        AllySpawner.AllyFakeGOUnspawned -= OnAllyFakeGOUnspawned;
        Squad.ExitedSkirmish -= OnExitedSkirmish;
        FoodSpawner.Spawned -= OnItemSpawn;
        FoodSpawner.Unspawned -= OnItemUnspawn;
        FamilySpawner.spawnEvent -= OnFamilyMemberSpawn;
        FamilySpawner.unspawnEvent -= OnFamilyMemberUnspawn;
        ChestSpawner.chestSpawned -= OnChestSpawned;
        ChestSpawner.chestUnspawned -= OnChestUnspawned;
        HeapSpawner.heapSpawned -= OnHeapSpawned;
        HeapSpawner.heapUnspawned -= OnHeapUnspawned;
        ExternalPanel.ActiveStateChanged -= OnPanelActiveStateChanged;
        foreach (PanelObservedTarget target in nPCPanelsData.targets)
        {
            // Only targets made for an NPC carry a life-state handler; markers are plain targets
            // and fall through the pattern.
            if (target is NPCTarget { NPC.DamageTaker: { } taker })
            {
                taker.changeLifeStateEvent -= onNpcChangeLifeState;
            }
        }
    }

    protected override void Update()
    {
        if (!isInitialized)
        {
            return;
        }

        // Runs before the sort, so panels handed out in this frame are already in order when it
        // ends.
        UpdatePanelsActiveState(Time.DeltaTime);
        SortPanels();
    }

    private static int ByDistance(Panel first, Panel second)
        => (first.target?.sqrDistance ?? float.MaxValue).CompareTo(second.target?.sqrDistance ?? float.MaxValue);

    private static bool IsEnemyPanel(Panel panel)
        => panel.target is { } target && EnemySpawner.Instance is { } spawner
            && (spawner.GOToNPC.ContainsKey(target.gameObject) || spawner.NPCFakeGOToGuid.ContainsKey(target.gameObject));

    private static bool IsPriority(Panel panel, DamageTaker? priority)
        => priority != null && panel.target is { } target && ReferenceEquals(NPCPanel.Resolve(target.gameObject)?.DamageTaker, priority);

    private void UpdatePanelsActiveState(float deltaTime)
    {
        spawnTimer.Tick(deltaTime);
        if (spawnTimer.Expired)
        {
            spawnTimer.Restart();
            for (int i = 0; i < allTargets.Count; i++)
            {
                PanelObservedTarget target = allTargets[i];
                // Catches what the spread frames missed, such as targets spawned late in the
                // period.
                if (!targetToNextShowState[target].IsDecided)
                {
                    Decide(target);
                }
            }

            for (int i = 0; i < allTargets.Count; i++)
            {
                PanelObservedTarget target = allTargets[i];
                // A second pass, run once all decisions exist, so that the new states take effect
                // together.
                var state = targetToNextShowState[target];
                target.isVisible = state.IsVisible;
                target.sqrDistance = state.SqrDistance;
                // Nothing is taken back here. A panel whose target is no longer visible finds that
                // out itself, fades and reports through the event.
                if (state.IsVisible && target.panel == null)
                {
                    HandOut(target);
                }
            }

            for (int i = 0; i < allTargets.Count; i++)
            {
                // Opens the next period with all targets undecided. The loop walks the list and
                // not the dictionary, so the entries can be rewritten safely.
                targetToNextShowState[allTargets[i]] = (false, false, 0f);
            }

            return;
        }

        EnemySpawner? enemies = EnemySpawner.Exists ? EnemySpawner.Instance : null;
        for (int i = 0; i < allTargets.Count; i++)
        {
            // Picks this frame's share of the list by index, so the work is spread over the
            // period.
            if (!LoadBalancingUtils.CheckNeedCalculate(i, DecisionPeriod))
            {
                continue;
            }

            PanelObservedTarget target = allTargets[i];
            // NPCs get the squad treatment below; markers and all other kinds are decided singly
            // at their turn.
            if (enemies != null && enemies.GOToNPC.TryGetValue(target.gameObject, out NPC? npc))
            {
                // A squad is decided together, at the turn of its first member.
                if (targetToNextShowState[target].IsDecided)
                {
                    // A squadmate's turn already decided this one in the current period.
                    continue;
                }

                if (npc.Squad == null)
                {
                    Decide(target);
                    continue;
                }

                List<NPC> members = npc.Squad.AliveMembers;
                for (int m = 0; m < members.Count; m++)
                {
                    // A member may have no target, as minibosses are never observed; it is passed
                    // over.
                    if (nPCPanelsData.goToTarget.TryGetValue(members[m].GameObject, out PanelObservedTarget? member))
                    {
                        Decide(member);
                    }
                }
            }
            else
            {
                Decide(target);
            }
        }
    }

    private void Decide(PanelObservedTarget target)
    {
        (bool isVisible, float sqrDistance) = target.panelsData.GetTargetState(target, target.panelsData);
        // Only stored. The target's own fields stay unchanged until the timer expires and the
        // results are applied.
        targetToNextShowState[target] = (true, isVisible, sqrDistance);
    }

    private void HandOut(PanelObservedTarget target)
    {
        // Callers must make sure the target has no panel yet; a second one would replace the link
        // and leave the first out of reach of OnUnspawnTarget.
        if (target.panelsData.template == null)
        {
            return;
        }

        Panel panel = GetPanelFromPool(target.panelsData, target);
        TargetGOToPanel[target.gameObject] = panel.externalPanel;
    }

    private Panel MakePanel(ExternalPanelsData panelsData)
    {
        // The caller must have checked the template. Panels are made under this object so that
        // SortPanels can order them as siblings.
        GameObject made = panelsData.template!.Instantiate(Transform);
        return new Panel(made.GetComponent<ExternalPanel>()!);
    }

    private PanelObservedTarget TakeTarget(GameObject targetGO, ExternalPanelsData panelsData, NPC? npc)
    {
        // The entry is removed before it is checked, so a retired target that does not fit is
        // dropped and a new one made. It fits if it belongs to the same NPC or, when no NPC is
        // given, if it is a plain target.
        if (retiredTargets.Remove((panelsData, targetGO), out PanelObservedTarget? retired)
            && (npc != null ? retired is NPCTarget known && ReferenceEquals(known.NPC, npc) : retired is not NPCTarget))
        {
            // Clears what was left from the object's last stay, so it is not taken as visible or
            // near before it is decided again.
            retired.panel = null;
            retired.isVisible = false;
            retired.sqrDistance = 0f;
            return retired;
        }

        return npc != null ? new NPCTarget(panelsData, targetGO, npc) : new PanelObservedTarget(panelsData, targetGO);
    }

    private void OnSpawnTarget(GameObject targetGO, ExternalPanelsData panelsData, NPC? npc)
    {
        // One target per object and kind; a repeated spawn event changes nothing.
        if (panelsData.goToTarget.ContainsKey(targetGO))
        {
            return;
        }

        PanelObservedTarget target = TakeTarget(targetGO, panelsData, npc);
        panelsData.targets.Add(target);
        allTargets.Add(target);
        // Starts undecided, so without UpdateTargetImmediately the panel comes when the current
        // period ends.
        targetToNextShowState[target] = (false, false, 0f);
        panelsData.goToTarget[targetGO] = target;
    }

    private void OnSpawnNPC(NPC npc)
    {
        // Minibosses get no panel from here; OnUnspawnNPC leaves them out by the same test.
        if (npc.Rank == EnemyRank.MiniBoss)
        {
            return;
        }

        OnSpawnTarget(npc.GameObject, nPCPanelsData, npc);
        if (npc.DamageTaker != null)
        {
            // Removing before adding keeps it to one subscription when a pooled NPC spawns again;
            // removing a handler that is not there does nothing.
            npc.DamageTaker.changeLifeStateEvent -= onNpcChangeLifeState;
            npc.DamageTaker.changeLifeStateEvent += onNpcChangeLifeState;
        }
    }

    private void OnUnspawnNPC(NPC npc)
    {
        if (npc.Rank == EnemyRank.MiniBoss)
        {
            return;
        }

        OnUnspawnTarget(npc.GameObject, nPCPanelsData);
        if (npc.DamageTaker != null)
        {
            npc.DamageTaker.changeLifeStateEvent -= onNpcChangeLifeState;
        }
    }

    private void OnNPCChangeLifeState(DamageTaker damageTaker, DamageTaker.LifeState lifeState)
    {
        // The panel goes as soon as dying begins. The later unspawn event then finds no target and
        // does nothing.
        if (lifeState != DamageTaker.LifeState.Dying)
        {
            return;
        }

        // Done with this life; OnSpawnNPC subscribes again if the NPC returns from the pool.
        damageTaker.changeLifeStateEvent -= onNpcChangeLifeState;
        NPC? npc = damageTaker.GetComponentInParent<NPC>(true);
        if (npc != null)
        {
            OnUnspawnTarget(npc.GameObject, nPCPanelsData);
        }
    }

    private void OnNPCFakeGOSpawned(object? sender, NPCFakeGOEventArgs args) => OnSpawnTarget(args.fakeGO, nPCPanelsData);

    private void OnNPCFakeGOUnspawned(object? sender, NPCFakeGOEventArgs args) => OnUnspawnTarget(args.fakeGO, nPCPanelsData);

    /// <summary>An ally squad that comes into the world in its skirmish calls for help.</summary>
    private void OnSquadSpawned(object? sender, SquadEventArgs args)
    {
        Squad squad = args.squad;
        // All three must hold, so an ally squad that spawns in peace gets no defend panel from
        // this event.
        if (squad.IsAlly && !squad.IsCompanion && squad.IsInSkirmish)
        {
            OnSpawnTarget(squad.GameObject, defendPanelsData);
        }
    }

    private void OnSquadUnspawned(object? sender, SquadEventArgs args)
    {
        GameObject go = args.squad.GameObject;
        // The squad may be observed under any of these kinds by now, so each is tried; those that
        // do not know it ignore the call.
        OnUnspawnTarget(go, defendPanelsData);
        OnUnspawnTarget(go, companionPanelsData);
        OnUnspawnTarget(go, allyPanelsData);
    }

    private void OnCompanionJoined(object? sender, SquadEventArgs args)
    {
        GameObject go = args.squad.GameObject;
        // The earlier kinds go before the companion panel comes, so the squad does not show two
        // panels at once.
        OnUnspawnTarget(go, allyPanelsData);
        // The squad's map marker is a separate object with its own ally target, found through the
        // spawn record. Without a record, a spawner or a marker this step is skipped.
        if (args.squad.SquadSpawnData is { } record && AllySpawner.Instance?.AllySpawnDataToFakeGO.TryGetValue(record, out GameObject? marker) == true)
        {
            OnUnspawnTarget(marker, allyPanelsData);
        }

        OnUnspawnTarget(go, defendPanelsData);
        OnSpawnTarget(go, companionPanelsData);
    }

    private void OnCompanionLeft(object? sender, CompanionLeftEventArgs args) => OnUnspawnTarget(args.squad.GameObject, companionPanelsData);

    /// <summary>The defend panel goes; with the setting on, an ally still fighting keeps an ally panel instead.</summary>
    private void OnExitedSkirmish(object? sender, EventArgs args)
    {
        if (sender is Squad squad)
        {
            OnUnspawnTarget(squad.GameObject, defendPanelsData);
            // Needs the setting and a squad that is allied, not a companion and still in combat;
            // otherwise the squad is left without a panel.
            if (Manager<AllyManager>.InstanceOrNull is { AllySkirmishPanel: true } && squad.IsAlly && !squad.IsCompanion && squad.IsInCombat)
            {
                OnSpawnTarget(squad.GameObject, allyPanelsData);
            }
        }
    }

    private void OnAllyFakeGOSpawned(object? sender, AllySpawner.AllyFakeGOSpawnedEventArgs args)
    {
        if (args.fakeGO != null)
        {
            OnSpawnTarget(args.fakeGO, allyPanelsData);
        }
    }

    private void OnAllyFakeGOUnspawned(object? sender, AllySpawner.AllyFakeGOUnspawnedEventArgs args)
    {
        if (args.fakeGO != null)
        {
            OnUnspawnTarget(args.fakeGO, allyPanelsData);
        }
    }

    private void OnItemSpawn(Item item) => OnSpawnTarget(item.GameObject, itemPanelsData);

    private void OnItemUnspawn(Item item) => OnUnspawnTarget(item.GameObject, itemPanelsData);

    private void OnFamilyMemberSpawn(FamilyMember member) => OnSpawnTarget(member.GameObject, familyPanelsData);

    private void OnFamilyMemberUnspawn(FamilyMember member) => OnUnspawnTarget(member.GameObject, familyPanelsData);

    private void OnChestSpawned(object? sender, ChestSpawner.SpawnChestEventArgs args) => OnSpawnTarget(args.chest.GameObject, chestPanelsData);

    private void OnChestUnspawned(object? sender, ChestSpawner.SpawnChestEventArgs args) => OnUnspawnTarget(args.chest.GameObject, chestPanelsData);

    private void OnHeapSpawned(Heap heap) => OnSpawnTarget(heap.GameObject, heapPanelsData);

    private void OnHeapUnspawned(Heap heap) => OnUnspawnTarget(heap.GameObject, heapPanelsData);

    private void OnPanelActiveStateChanged(GameObject panelGO, GameObject? targetGO)
    {
        // The event is static and any panel can raise it; only one that has switched itself off is
        // to be returned.
        if (panelGO.ActiveSelf)
        {
            return;
        }

        Panel? panel = null;
        for (int i = 0; i < allActivePanels.Count; i++)
        {
            if (allActivePanels[i].externalPanel.GameObject == panelGO)
            {
                panel = allActivePanels[i];
                break;
            }
        }

        // The report came from a panel that is not handed out from here, so there is nothing to
        // return.
        if (panel == null)
        {
            return;
        }

        for (int i = 0; i < allPanelsData.Count; i++)
        {
            // A panel does not know its kind, so the kind is found by whose active list holds it.
            if (allPanelsData[i].activePanels.Contains(panel))
            {
                PushPanelToPool(panel, allPanelsData[i]);
                break;
            }
        }

        // When a squad's own panel has gone, its visible members take over at once.
        if (targetGO != null && EnemySpawner.Instance is { } spawner && spawner.GOToSquad.TryGetValue(targetGO, out Squad? squad))
        {
            // Works from the object passed with the event, as returning the panel has already
            // cleared its target.
            List<NPC> members = squad.AliveMembers;
            for (int i = 0; i < members.Count; i++)
            {
                // Asks for the state afresh instead of waiting for the next period, and skips
                // members that already have a panel.
                if (nPCPanelsData.goToTarget.TryGetValue(members[i].GameObject, out PanelObservedTarget? member) && member.panel == null
                    && nPCPanelsData.GetTargetState(member, nPCPanelsData).IsVisible)
                {
                    HandOut(member);
                }
            }
        }
    }

    /// <summary>One panel kind: its template, its observed targets and its pool.</summary>
    public abstract class ExternalPanelsData
    {
        /// <summary>
        /// May be null, in which case the kind's targets are never visible.
        /// </summary>
        public Prefab? template;
        public readonly List<PanelObservedTarget> targets = new();
        public readonly Dictionary<GameObject, PanelObservedTarget> goToTarget = new();
        public readonly List<Panel> activePanels = new();
        public readonly List<Panel> pool = new();
        private ExternalPanel? templatePanel;

        /// <summary>
        /// Tells whether the template panel exists without making it, which reading TemplatePanel
        /// would do.
        /// </summary>
        public bool IsTemplatePanelMade => templatePanel != null;

        /// <summary>The kind's template panel, made once and kept inactive, that decides for every target.</summary>
        public ExternalPanel? TemplatePanel
        {
            get
            {
                // Made on first use and then reused. It is only asked for decisions and is never
                // put in the pool or given a target.
                if (templatePanel == null && template != null)
                {
                    GameObject made = template.Instantiate();
                    made.SetActive(false);
                    templatePanel = made.GetComponent<ExternalPanel>();
                }

                return templatePanel;
            }
        }

        public virtual (bool IsVisible, float SqrDistance) GetTargetState(PanelObservedTarget target, ExternalPanelsData panelsData)
        {
            bool isVisible = TemplatePanel?.DefineTargetActiveState(target.gameObject) ?? false;
            // An unseen target gets the largest distance, so a panel that is fading out sorts
            // behind the visible ones.
            return (isVisible, isVisible ? SqrDistanceToCamera(target.gameObject.Transform.Position) : float.MaxValue);
        }

        /// <summary>
        /// Spawn stores the object and decides the panel's active state at once, so the panel has
        /// to be active already.
        /// </summary>
        public void SetupExternalPanel(Panel panel, PanelObservedTarget observedTarget) => panel.externalPanel.Spawn(observedTarget.gameObject);

        protected static float SqrDistanceToCamera(Vector3 position)
            => CameraUtils.MainCamera is { } camera ? Vector3.DistanceSquared(camera.Transform.Position, position) : float.MaxValue;
    }

    public sealed class NPCPanelsData : ExternalPanelsData
    {
    }

    public sealed class ItemPanelsData : ExternalPanelsData
    {
    }

    public sealed class FamilyPanelsData : ExternalPanelsData
    {
    }

    public sealed class CompanionPanelsData : ExternalPanelsData
    {
    }

    public sealed class AllyPanelsData : ExternalPanelsData
    {
    }

    public sealed class ChestPanelsData : ExternalPanelsData
    {
    }

    public sealed class HeapPanelsData : ExternalPanelsData
    {
    }

    /// <summary>A squad's panel: its distance is to the member nearest the camera, seen or not.</summary>
    public sealed class DefendPanelsData : ExternalPanelsData
    {
        public override (bool IsVisible, float SqrDistance) GetTargetState(PanelObservedTarget target, ExternalPanelsData panelsData)
        {
            // Unlike the other kinds, the distance is worked out even when the target is not
            // visible, so a fading defend panel keeps its place in the order.
            bool isVisible = TemplatePanel?.DefineTargetActiveState(target.gameObject) ?? false;
            float sqrDistance = float.MaxValue;
            if (EnemySpawner.Instance is { } spawner && spawner.GOToSquad.TryGetValue(target.gameObject, out Squad? squad))
            {
                List<NPC> members = squad.AliveMembers;
                for (int i = 0; i < members.Count; i++)
                {
                    // Keeps the smallest: squared distances 25, 9 and 16 give 9. No living member,
                    // or no known squad, leaves float.MaxValue.
                    sqrDistance = MathF.Min(sqrDistance, SqrDistanceToCamera(members[i].Transform.Position));
                }
            }

            return (isVisible, sqrDistance);
        }
    }

    public class PanelObservedTarget
    {
        public readonly ExternalPanelsData panelsData;
        public readonly GameObject gameObject;
        /// <summary>
        /// Set while a panel is out for this target; null is what allows the next one to be handed
        /// out.
        /// </summary>
        public Panel? panel;
        /// <summary>
        /// The state as last applied, which the sort reads; newer decisions wait in
        /// targetToNextShowState.
        /// </summary>
        public float sqrDistance;
        public bool isVisible;

        public PanelObservedTarget(ExternalPanelsData panelsData, GameObject gameObject)
        {
            this.panelsData = panelsData;
            this.gameObject = gameObject;
        }
    }

    /// <summary>
    /// Remembers its NPC so that TakeTarget can tell whether a returning object still belongs to
    /// the same one, and so that the life-state handler can be removed on destruction.
    /// </summary>
    public sealed class NPCTarget : PanelObservedTarget
    {
        public NPCTarget(ExternalPanelsData panelsData, GameObject gameObject, NPC npc)
            : base(panelsData, gameObject) => NPC = npc;

        public NPC NPC { get; }
    }

    public sealed class Panel
    {
        public readonly ExternalPanel externalPanel;
        /// <summary>
        /// Null while the panel waits in a pool.
        /// </summary>
        public PanelObservedTarget? target;

        public Panel(ExternalPanel externalPanel) => this.externalPanel = externalPanel;
    }
}
