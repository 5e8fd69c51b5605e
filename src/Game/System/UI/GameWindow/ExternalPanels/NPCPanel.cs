/*
 * Drives the panel over an enemy whose target is either the creature's own object or a miniboss
 * marker, which may stand for an absent creature. Resolve turns a target into its creature, and
 * GetNPCSpawnData supplies the stored record when there is none. DefineTargetActiveState decides
 * visibility. Spawn binds the creature, sets the look and subscribes to spawner events; Update
 * switches between the short and fight views, LateUpdate handles alpha and the stun bar, and
 * Unspawn undoes the binding. Spawner events bind or release the creature while the panel keeps
 * its target. The ranking of far minibosses is static, made once a frame for all panels.
 */
using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The panel over an enemy creature: a short panel (rank icon and small health bar) that grows into
/// the fight panel (name, level, reinforce marker, health and stun bars) while the creature is the
/// player's attack target. A miniboss is followed through its marker object, also while it is not
/// in the world, and far away its panel turns into a distance readout when a quest or a cub's wish
/// asks for it.
/// </summary>
public class NPCPanel : ExternalPanel, IGuideIdContainer
{
    /// <summary>
    /// Health between X and Y is mapped linearly onto barWidthRange by SetHealthBarWidth; health
    /// outside it gets the nearest end width.
    /// </summary>
    public Vector2 healthRange = new(100f, 300f);
    public Vector2 barWidthRange = new(296f, 500f);
    public Color nameDefaultColor = Color.White;
    public List<Color> reinforceColors = new();

    /// <summary>Icon colour and size by rank: simple, miniboss, boss, convoy.</summary>
    public Color[] rankColors = [Color.White, Color.White, Color.White, Color.White];
    public float[] rankScales = [1f, 1.2f, 1.4f, 1.1f];

    public ExternalPanelParameters fightParameters = new();
    public ExternalPanelParameters shortParameters = new();
    public GameObject? fightInfo;
    public GameObject? shortInfo;
    public LocalizedText? nameTextLoc;
    public Text? nameText;
    public Text? levelText;
    public Image? fightArchetypeIcon;
    public Image? shortArchetypeIcon;
    public Bar? stunBar;
    public Bar? healthBar;
    public Bar? iconHealthBar;
    public List<GameObject> reinforceObjects = new();
    public List<GameObject> stunIcons = new();
    public DistancePanel? distancePanel;
    public Sprite? rankDotSprite;

    private readonly List<string> guideStrIds = new();
    /// <summary>
    /// Scratch list and result set of FilterClosestRemoteTargets. They are static because the
    /// ranking depends on the markers and the camera, not on the panel that asks.
    /// </summary>
    private static readonly List<(GameObject Target, float SqrDistance)> remoteTargetSqrDistances = new();
    private static readonly HashSet<GameObject> closestRemoteTargets = new();
    private static readonly Comparison<(GameObject Target, float SqrDistance)> bySqrDistance = (a, b) => a.SqrDistance.CompareTo(b.SqrDistance);
    /// <summary>
    /// Frame of the last ranking. Minus one lies below any frame count, so the first request always
    /// ranks.
    /// </summary>
    private static int minibossRemoteSortFrame = -1;

    private readonly List<ActorHealthPanel> healthPanels = new();
    /// <summary>
    /// Each handler is kept as one delegate made in the constructor, so the repeated subscribing
    /// and unsubscribing of a reused panel creates no new ones.
    /// </summary>
    private readonly EnemySpawner.SpawnHandler onNpcSpawned;
    private readonly EnemySpawner.SpawnHandler onNpcUnspawned;
    private readonly EventHandler<StunController.StunEventArgs> onGotStunned;
    private readonly EventHandler onStunEnded;
    /// <summary>
    /// The bound creature, or null while a marker's miniboss is out of the world.
    /// InitializeSpawnedNpc sets it and ClearUpUnspawnedNpc clears it, together with the stun
    /// handlers.
    /// </summary>
    private NPC? npc;
    /// <summary>
    /// Outlives the binding: it stays set when the creature unspawns, so that OnNpcSpawned can find
    /// the same miniboss again. Only Spawn and Unspawn reset it.
    /// </summary>
    private Guid npcGuid;
    /// <summary>
    /// Starts at minus one so that the first UpdateTexts writes the label even for level 0.
    /// </summary>
    private int shownLevel = -1;
    private bool isListening;

    /// <summary>
    /// Texts of levels 1 to 127, filled on demand by LevelText and shared by all panels.
    /// </summary>
    private static readonly string?[] LevelTexts = new string?[128];

    static NPCPanel()
    {
        // Static fields outlive the panels, so the reset must clear the ranking and its frame
        // stamp together: with an old stamp left in place, FilterClosestRemoteTargets would return
        // early until the frame count passed it. A replaced IsMinibossWanted also goes back to its
        // default.
        StaticStateReset.Register(() =>
        {
            remoteTargetSqrDistances.Clear();
            closestRemoteTargets.Clear();
            minibossRemoteSortFrame = -1;
            IsMinibossWanted = IsMinibossDemanded;
        });
    }

    public NPCPanel()
    {
        onNpcSpawned = OnNpcSpawned;
        onNpcUnspawned = OnNpcUnspawned;
        onGotStunned = OnGotStunned;
        onStunEnded = OnStunEnded;
    }

    /// <summary>While the player fights, panels of what is not in the fight are dimmed.</summary>
    public static bool NeedFightAlphaMultiplier => PlayerSpawner.Player?.DamageDealer is { IsInCombat: true };

    public static float FightAlphaMultiplier => UIManager.InstanceOrNull?.FightAlphaMultiplier ?? 0.5f;

    public NPC? Npc => npc ? npc : null;

    public Guid NpcGuid => npcGuid;

    /// <summary>
    /// Compares damage takers by reference. The pattern demands a taker on the creature first, so a
    /// missing taker and a missing attack target never count as equal nulls.
    /// </summary>
    public bool IsAttackTarget => Npc is { DamageTaker: { } taker } && ReferenceEquals(PlayerSpawner.Player?.DamageDealer?.AttackTarget, taker);

    public bool IsFightInfoShown => fightInfo != null && fightInfo.ActiveSelf;

    public event EventHandler? GuideStrIdsChanged;

    /// <summary>The creature's scheme id, then its fighter archetype id.</summary>
    public IReadOnlyList<string> GuideStrIds => guideStrIds;

    /// <summary>
    /// The bound creature's value wins. Otherwise the marker's record answers, and an empty record
    /// gives 0.
    /// </summary>
    public int Reinforce => Npc?.Reinforce ?? GetNPCSpawnData(TargetGO).reinforce;

    public EnemyRank Rank => Npc is { } bound ? bound.Rank : GetNPCSpawnData(TargetGO).enemyScheme?.Rank ?? EnemyRank.Simple;

    public EnemyScheme? EnemyScheme => Npc is { } bound ? bound.EnemyScheme : GetNPCSpawnData(TargetGO).enemyScheme;

    /// <summary>
    /// The bound creature's own maximum, or the one computed from the marker's record.
    /// SetFullHealth and SetHealthBarWidth rely on this to work without a creature.
    /// </summary>
    public float MaxHealth => Npc is { } bound ? bound.MaxHealth : RecordMaxHealth(GetNPCSpawnData(TargetGO));

    public override int ColliderLayerMask => PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;

    private static Vector3 PlayerCameraPosition => (CameraUtils.PlayerCamera ?? CameraUtils.MainCamera)?.Transform.Position ?? Vector3.Zero;

    private static float EnemyInfoRange => UIManager.InstanceOrNull?.EnemyPanelRange ?? 80f;

    private static bool InfoByGraphic => UIManager.InstanceOrNull?.EnemyPanelByGraphic ?? false;

    private static float EnemyGraphicRange => NPCManager.InstanceOrNull?.GraphicRange ?? 90f;

    private static float StartRemoteMaxRange => GuideManager.InstanceOrNull?.StartRemoteMaxRange ?? 300f;

    private static float StopRemoteExtraRange => GuideManager.InstanceOrNull?.StopRemoteExtraRange ?? 50f;

    private static int MaxRemoteMinibosses => GuideManager.InstanceOrNull?.MaxRemoteMinibosses ?? 3;

    private static EnemySpawner? Enemies => EnemySpawner.Exists ? EnemySpawner.Instance : null;

    /// <summary>The active quest asks the wolf to defeat a miniboss kind.</summary>
    public static bool IsDefeatMinibossQuest
        => QuestSpawner.Exists && QuestSpawner.Instance?.ActiveQuest is DefeatQuest { ChosenArchetype: { } archetype }
            && EnemyManager.InstanceOrNull?.ArchetypeToRank.TryGetValue(archetype, out EnemyRank rank) == true && rank == EnemyRank.MiniBoss;

    /// <summary>Whether the player is asked for a miniboss beyond the quests: by the growing cub's wish unless replaced.</summary>
    public static Func<bool>? IsMinibossWanted { get; set; } = IsMinibossDemanded;

    /// <summary>Some family member demands a miniboss.</summary>
    public static bool IsMinibossDemanded()
    {
        // Without a family manager or its data nobody demands anything, so the answer is false.
        List<FamilyManager.FamilyMemberData>? family = FamilyManager.InstanceOrNull?.FamilyData;
        if (family == null)
        {
            return false;
        }

        for (int i = 0; i < family.Count; i++)
        {
            if (family[i].HasMinibossDemand)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The member record of a miniboss marker; an empty record for anything else.</summary>
    public static NPCSpawnData GetNPCSpawnData(GameObject? targetGO)
    {
        // The path is marker to guid, then guid to the squad record of a spawned miniboss. A break
        // anywhere in it ends in the empty record, whose enemyScheme is null; callers use that
        // null to tell a real record from a missing one.
        if (targetGO == null || Enemies is not { } spawner || !spawner.NPCFakeGOToGuid.TryGetValue(targetGO, out Guid guid) || guid == Guid.Empty
            || spawner.Population is not { } population || !population.SpawnedMinibossGuidToData.TryGetValue(guid, out SquadSpawnData? record))
        {
            return default;
        }

        List<NPCSpawnData> members = record.squadMembersData;
        for (int i = 0; i < members.Count; i++)
        {
            // The record covers a whole squad, so the miniboss itself is picked out by its guid.
            if (members[i].guid == guid)
            {
                return members[i];
            }
        }

        return default;
    }

    /// <summary>
    /// Looks only at the marker key, so the answer is the same whether or not the miniboss is in
    /// the world at the moment.
    /// </summary>
    public static bool IsMinibossMarker(GameObject? targetGO) => targetGO != null && Enemies is { } spawner && spawner.NPCFakeGOToGuid.ContainsKey(targetGO);

    /// <summary>The creature a target stands for: itself, or the spawned miniboss of its marker.</summary>
    public static NPC? Resolve(GameObject? targetGO)
    {
        if (targetGO == null || Enemies is not { } spawner)
        {
            return null;
        }

        // A creature's own object is tried first. Only then is the target read as a marker, which
        // yields null while its guid has no creature.
        if (spawner.GOToNPC.TryGetValue(targetGO, out NPC? direct))
        {
            return direct;
        }

        return spawner.NPCFakeGOToGuid.TryGetValue(targetGO, out Guid guid) && spawner.GuidToNPC.TryGetValue(guid, out NPC? miniboss) ? miniboss : null;
    }

    /// <summary>Whether the player's pending hit lands on a living member of the squad.</summary>
    public static bool CheckIsPlayerAttacking(Squad? squad)
    {
        if (squad == null || PlayerSpawner.Player?.DamageDealer is not { IsAttackingWithHit: true } dealer || dealer.DelayedHitData?.target is not { } target)
        {
            return false;
        }

        List<NPC> members = squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            if (ReferenceEquals(members[i].DamageTaker, target))
            {
                return true;
            }
        }

        return false;
    }

    public override ExternalPanelParameters GetLocalCommonParameters(GameObject? targetGO)
    {
        // The attack target is a damage taker, which may sit below the creature in the hierarchy,
        // so the search goes up to its NPC before the objects are compared.
        bool isTarget = targetGO != null && PlayerSpawner.Player?.DamageDealer?.AttackTarget is { } taker
            && taker.GetComponentInParent<NPC>(true) is { } attacked && attacked.GameObject == targetGO;
        return isTarget ? fightParameters : shortParameters;
    }

    public override Vector3 GetTargetPosition(GameObject targetGO)
    {
        if (Resolve(targetGO) is { } resolved)
        {
            Vector3 graphic = (resolved.GraphicGO ?? resolved.GameObject).Transform.Position;
            // Adds the creature's scaled height to the position of its graphic, or of its own
            // object when it has no graphic. The creature's extra panel offset comes separately
            // from GetWorldPositionOffset.
            return graphic + new Vector3(0f, resolved.NavAgentScaledHeight, 0f);
        }

        return MarkerPosition(targetGO);
    }

    public override Vector3 GetWorldPositionOffset(GameObject targetGO)
        => Resolve(targetGO) is { } resolved ? resolved.InfoPanelOffset * resolved.ScaleMult : Vector3.Zero;

    public override float GetSqrDistanceToCamera(GameObject? targetGO)
    {
        if (targetGO == null)
        {
            // The largest float lies outside every range this value is compared with, so a missing
            // target counts as out of reach.
            return float.MaxValue;
        }

        if (Resolve(targetGO) is { } resolved)
        {
            // Members of a squad with a graphic switcher share the squad's one distance. It pairs
            // with GetGraphicRangeOfTarget, which takes its range from the same switcher. Other
            // creatures are measured from the camera.
            return resolved.Squad?.GraphicSwitcher is { } switcher ? switcher.SqrDistanceToCamera : Vector3.DistanceSquared(PlayerCameraPosition, resolved.Transform.Position);
        }

        return Vector3.DistanceSquared(MarkerPosition(targetGO), PlayerCameraPosition);
    }

    public override float GetGraphicRangeOfTarget(GameObject targetGO)
        => Resolve(targetGO)?.Squad?.GraphicSwitcher is { } switcher ? switcher.VisibilityRange : EnemyGraphicRange;

    public override Vector2 GetPanelCenterOffset(GameObject targetGO)
    {
        GameObject? shown = IsFightInfoShown ? fightInfo : shortInfo;
        if (shown == null)
        {
            return base.GetPanelCenterOffset(targetGO);
        }

        RectTransform rect = RectTransform.Of(shown);
        Rect box = rect.Rect;
        Vector3 local = rect.Transform.LocalPosition;
        // The rectangle's corner is relative to its pivot, so half the size is added to reach the
        // centre. With a local X of 10, box.x of -50 and a width of 100, the result is 10 - 50 +
        // 50 = 10.
        return new Vector2(local.X + box.x + (box.width / 2f), local.Y + box.y + (box.height / 2f));
    }

    /// <summary>
    /// A marker without a creature has no squad, so it is dimmed during a fight as well. LateUpdate
    /// lifts the dimming again for the attack target.
    /// </summary>
    public override float GetCustomAlphaMultiplier(GameObject targetGO)
        => NeedFightAlphaMultiplier && !(Resolve(targetGO)?.Squad is { IsInCombat: true }) ? FightAlphaMultiplier : 1f;

    /// <summary>
    /// GetSqrDistanceToCamera returns a square, so the range is squared too: at a range of 90 the
    /// limit is 8100. This checks distance and marker only; whether the miniboss is wanted is up to
    /// NeedRemoteMode.
    /// </summary>
    public override bool CheckRemoteMode(GameObject targetGO)
        => GetSqrDistanceToCamera(targetGO) > Square(GetGraphicRangeOfTarget(targetGO)) && IsMinibossMarker(targetGO);

    /// <summary>Only a wanted miniboss far away, and only the few nearest of them, use the distance readout.</summary>
    public bool NeedRemoteMode(GameObject targetGO)
    {
        if (!IsMinibossMarker(targetGO) || !(IsDefeatMinibossQuest || IsMinibossWanted?.Invoke() == true))
        {
            return false;
        }

        // Must run before the set is read, since the set may still hold an earlier frame's
        // ranking. The cheaper tests above keep the ranking from running while no miniboss is
        // wanted.
        FilterClosestRemoteTargets();
        return closestRemoteTargets.Contains(targetGO);
    }

    public override bool DefineTargetActiveState(GameObject? targetGO)
    {
        if (targetGO == null)
        {
            return false;
        }

        NPC? resolved = Resolve(targetGO);
        Squad? squad = resolved?.Squad;
        if (resolved != null)
        {
            // The order of these tests matters. The ending states come before the combat test
            // below, which would otherwise accept a squad without looking at anything else.
            if (squad != null && squad.CurrentStateId is SquadState.Id.Disappear or SquadState.Id.BossPrepareEscape or SquadState.Id.BossDeath)
            {
                return false;
            }

            if ((squad != null && (squad.IsAlly || squad.IsCompanion)) || resolved.IsAlly || resolved.CurLifeState != DamageTaker.LifeState.Alive)
            {
                return false;
            }

            // A squad in combat keeps its panels at any distance, because this returns before the
            // range test.
            if (squad != null && squad.CurrentStateId == SquadState.Id.Combat)
            {
                return true;
            }

            // While bosses are blocked, a boss or convoy creature shows its panel only to a player
            // inside the boss zone.
            if (resolved.Rank is EnemyRank.Boss or EnemyRank.Convoy && IsBossBlocked() && !IsPlayerInBossZone())
            {
                return false;
            }

            // A squad in a skirmish stays hidden unless the player's pending hit is aimed at one
            // of its living members.
            if (squad != null && squad.IsInSkirmish && !CheckIsPlayerAttacking(squad))
            {
                return false;
            }
        }

        float sqrDistance = GetSqrDistanceToCamera(targetGO);
        // Starts from the general panel range, which the graphics range may replace. The remote
        // range below overrides both, so a wanted miniboss is visible much farther out.
        float range = EnemyInfoRange;
        if (InfoByGraphic)
        {
            range = squad?.GraphicSwitcher?.VisibilityRange ?? EnemyGraphicRange;
        }

        if (NeedRemoteMode(targetGO))
        {
            // A panel already shown gets extra range. With the fallback values it appears below
            // 300 and disappears only at 350, so a player moving around the 300 mark does not make
            // it flicker.
            bool isShown = ExternalPanels.Exists && ExternalPanels.Instance is { } panels && panels.TargetGOToPanel.ContainsKey(targetGO);
            range = StartRemoteMaxRange + (isShown ? StopRemoteExtraRange : 0f);
        }

        return sqrDistance < range * range;
    }

    public override void Spawn(GameObject targetGO)
    {
        base.Spawn(targetGO);
        // A reused panel may get a target with no guid, and an old one left here would let
        // OnNpcSpawned bind the previous miniboss.
        npcGuid = Guid.Empty;
        NPC? resolved = Resolve(targetGO);
        if (resolved != null)
        {
            if (Enemies is { } spawner && spawner.NPCToGuid.TryGetValue(resolved, out Guid guid))
            {
                npcGuid = guid;
            }

            InitializeSpawnedNpc(resolved);
        }
        else if (Enemies is { } spawner && spawner.NPCFakeGOToGuid.TryGetValue(targetGO, out Guid markerGuid))
        {
            npcGuid = markerGuid;
            // Without a creature no health panel is spawned to feed the bars, so they are set to
            // full from the record's maximum.
            SetFullHealth();
        }

        // The setup calls come after the binding, because Reinforce, Rank, EnemyScheme, MaxHealth
        // and the level prefer the bound creature over the marker's record.
        SetupReinforceUI();
        SetupArchetypeIcon();
        UpdateTexts();
        // The short view is set explicitly first, since SelectInfoPanel changes nothing when there
        // is no main camera or the target is not active.
        SetActive(fightInfo, false);
        SetActive(shortInfo, true);
        SelectInfoPanel();
        SetHealthBarWidth();
        SetupHelpRingIds();
        UpdateDistancePanel();
        // The flag keeps a second Spawn without an Unspawn between from subscribing twice and
        // handling each event twice.
        if (!isListening)
        {
            isListening = true;
            EnemySpawner.NpcSpawned += onNpcSpawned;
            EnemySpawner.NpcUnspawned += onNpcUnspawned;
        }

        if (Camera != null)
        {
            Position = CalculatePosition(targetGO);
        }
    }

    public override void Unspawn()
    {
        base.Unspawn();
        SetActive(fightInfo, false);
        SetActive(shortInfo, false);
        ClearUpUnspawnedNpc();
        npcGuid = Guid.Empty;
        StopListening();
    }

    /// <summary>Shows the fight panel exactly while the creature is the player's attack target.</summary>
    public void SelectInfoPanel()
    {
        // Without a main camera or an active target the current view is left as it is.
        if (CameraUtils.MainCamera == null || !TargetActiveState)
        {
            return;
        }

        if (Npc == null)
        {
            SetActive(shortInfo, true);
            SetActive(fightInfo, false);
            return;
        }

        bool isTarget = IsAttackTarget;
        // Acts only on a change of target, so the per-frame call from Update normally switches
        // nothing.
        if (IsFightInfoShown != isTarget)
        {
            SetActive(fightInfo, isTarget);
            SetActive(shortInfo, !isTarget);
        }
    }

    public void SetHealthBarWidth()
    {
        if (fightInfo == null)
        {
            return;
        }

        float span = healthRange.Y - healthRange.X;
        // With the default ranges, health 200 gives t = 0.5 and a width of 296 + 0.5 * 204 = 398.
        // Health below 100 stays at 296, and above 300 at 500. An empty health range takes t = 0
        // instead of dividing by zero.
        float t = span.NearlyEqual(0f) ? 0f : Math.Clamp((MaxHealth - healthRange.X) / span, 0f, 1f);
        float width = barWidthRange.X + (t * (barWidthRange.Y - barWidthRange.X));
        RectTransform rect = RectTransform.Of(fightInfo);
        if (!rect.SizeDelta.X.NearlyEqual(width))
        {
            rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        }
    }

    public void UpdateDistancePanel()
    {
        if (distancePanel == null)
        {
            return;
        }

        GameObject? target = TargetGO;
        // Distance and marker are tested first, so the ranking is consulted only for a marker
        // beyond its graphics range.
        bool isRemote = target != null && CheckRemoteMode(target) && NeedRemoteMode(target);
        SetActive(distancePanel.GameObject, isRemote);
        if (!isRemote)
        {
            return;
        }

        distancePanel.Distance = MathF.Sqrt(GetSqrDistanceToCamera(target));
        float near = EnemyGraphicRange;
        float far = StartRemoteMaxRange;
        // The colour runs from the graphics range to the remote start range. With 90 and 300, a
        // distance of 195 gives t = 0.5. A panel kept alive past 300 by the extra range stays at
        // the far colour, and equal ranges take t = 0 to avoid a division by zero.
        float t = far.NearlyEqual(near) ? 0f : Math.Clamp((distancePanel.Distance - near) / (far - near), 0f, 1f);
        Color from = GuideManager.InstanceOrNull?.DistancePanelMinColor ?? Color.White;
        Color to = GuideManager.InstanceOrNull?.DistancePanelMaxColor ?? Color.White;
        distancePanel.Color = new Color(from.r + ((to.r - from.r) * t), from.g + ((to.g - from.g) * t), from.b + ((to.b - from.b) * t), from.a + ((to.a - from.a) * t));
    }

    protected override void Awake()
    {
        base.Awake();
        // Collected once. The same list is then spawned and unspawned with each creature the panel
        // is bound to.
        GameObject.GetComponentsInChildren(true, healthPanels);
    }

    protected override void Update()
    {
        if (TargetGO == null)
        {
            return;
        }

        SelectInfoPanel();
        UpdateDistancePanel();
    }

    protected override void LateUpdate()
    {
        // Runs before the alpha is set below, so the attack target's full alpha has the last word
        // in this method.
        UpdatePanel();
        if (TargetGO == null)
        {
            return;
        }

        // The attack target's panel is never dimmed.
        if (IsFightInfoShown && TargetActiveState)
        {
            CurAlpha = 1f;
        }

        UpdateStunBar();
    }

    protected override void OnDestroy()
    {
        // Unspawn calls this again at the end, which does nothing because the listening flag is
        // already cleared.
        StopListening();
        base.OnDestroy();
        Unspawn();
    }

    private static float Square(float value) => value * value;

    /// <summary>Where an unspawned miniboss stands: its record's place, or the marker's own while the record is missing.</summary>
    private static Vector3 MarkerPosition(GameObject targetGO)
    {
        NPCSpawnData record = GetNPCSpawnData(targetGO);
        // A null scheme marks the empty record, whose position would be meaningless, so the
        // marker's own place is used.
        return record.enemyScheme != null ? record.position : targetGO.Transform.Position;
    }

    private static bool IsBossBlocked() => Enemies?.Population?.IsBossBlocked ?? false;

    private static bool IsPlayerInBossZone() => BossZone.Exists && BossZone.Instance is { IsPlayerInside: true };

    /// <summary>
    /// Gives 0 when the record is empty or there is no NPC manager to compute with, which leaves
    /// the health bar at its smallest width.
    /// </summary>
    private static float RecordMaxHealth(NPCSpawnData record)
        => record.enemyScheme != null && NPCManager.InstanceOrNull is { } tuning ? record.enemyScheme.GetMaxHealth(record.reinforce, tuning) : 0f;

    private static void SetActive(GameObject? go, bool isActive)
    {
        // Checks the current state first, which lets per-frame callers ask for the same state
        // again without a repeated SetActive.
        if (go != null && go.ActiveSelf != isActive)
        {
            go.SetActive(isActive);
        }
    }

    /// <summary>Picks the few nearest wanted minibosses beyond graphics range, once per frame for all panels.</summary>
    private void FilterClosestRemoteTargets()
    {
        int frame = Time.FrameCount;
        // The first panel to ask in a frame does the work, and the others reuse its result.
        if (minibossRemoteSortFrame >= frame)
        {
            return;
        }

        // Stamped and cleared before the spawner is checked, so without a spawner the set is empty
        // for the whole frame instead of keeping old markers.
        minibossRemoteSortFrame = frame;
        remoteTargetSqrDistances.Clear();
        closestRemoteTargets.Clear();
        if (Enemies is not { } spawner)
        {
            return;
        }

        foreach (GameObject marker in spawner.NPCFakeGOToGuid.Keys)
        {
            float sqrDistance = GetSqrDistanceToCamera(marker);
            // Markers within graphics range are left out, so they do not use up one of the few
            // remote places.
            if (sqrDistance > Square(GetGraphicRangeOfTarget(marker)))
            {
                remoteTargetSqrDistances.Add((marker, sqrDistance));
            }
        }

        remoteTargetSqrDistances.Sort(bySqrDistance);
        // The list may be shorter than the limit. With a limit of 3 and distances of 120, 150, 200
        // and 260, the marker at 260 is dropped.
        int count = Math.Min(MaxRemoteMinibosses, remoteTargetSqrDistances.Count);
        for (int i = 0; i < count; i++)
        {
            closestRemoteTargets.Add(remoteTargetSqrDistances[i].Target);
        }
    }

    private void InitializeSpawnedNpc(NPC resolved)
    {
        npc = resolved;
        if (resolved.DamageTaker is { } taker)
        {
            for (int i = 0; i < healthPanels.Count; i++)
            {
                healthPanels[i].Spawn(taker);
            }
        }

        // These subscriptions are undone in ClearUpUnspawnedNpc through the npc field, so that
        // field must not be replaced while they are in place.
        if (resolved.StunController is { } stun)
        {
            stun.GotStunned += onGotStunned;
            stun.StunEnded += onStunEnded;
        }
    }

    private void ClearUpUnspawnedNpc()
    {
        for (int i = 0; i < healthPanels.Count; i++)
        {
            healthPanels[i].Unspawn();
        }

        // Reads the field and not the Npc property, so the handlers are also removed from a
        // creature whose truth test already fails. The field is cleared last because it is the way
        // to the stun controller.
        if (npc is { } bound && bound.StunController is { } stun)
        {
            stun.GotStunned -= onGotStunned;
            stun.StunEnded -= onStunEnded;
        }

        npc = null;
    }

    /// <summary>
    /// The spawner events are static and would keep the panel referenced for as long as it is
    /// subscribed. The flag makes repeated calls harmless.
    /// </summary>
    private void StopListening()
    {
        if (!isListening)
        {
            return;
        }

        isListening = false;
        EnemySpawner.NpcSpawned -= onNpcSpawned;
        EnemySpawner.NpcUnspawned -= onNpcUnspawned;
    }

    /// <summary>
    /// The lookup goes by the stored guid and not by the argument, so another creature's spawn
    /// binds nothing unless this panel's miniboss is registered too.
    /// </summary>
    private void OnNpcSpawned(NPC spawned)
    {
        // A miniboss coming into range binds to the panel of its marker.
        if (npc == null && npcGuid != Guid.Empty && Enemies is { } spawner && spawner.GuidToNPC.TryGetValue(npcGuid, out NPC? found))
        {
            InitializeSpawnedNpc(found);
        }
    }

    private void OnNpcUnspawned(NPC unspawned)
    {
        // The event reports every creature that leaves, and only the bound one concerns this
        // panel.
        if (!ReferenceEquals(unspawned, npc))
        {
            return;
        }

        // The creature is released before the bars are filled, so MaxHealth reads the marker's
        // record. npcGuid is kept for a later return of the miniboss.
        ClearUpUnspawnedNpc();
        if (TargetGO != null && CheckRemoteMode(TargetGO) && NeedRemoteMode(TargetGO))
        {
            SetFullHealth();
        }
    }

    private void OnGotStunned(object? sender, StunController.StunEventArgs args)
    {
        for (int i = 0; i < stunIcons.Count; i++)
        {
            SetActive(stunIcons[i], true);
        }

        if (stunBar != null && sender is StunController stun)
        {
            // Sets the bar at once to the stun's remaining time out of its full interval;
            // UpdateStunBar then follows the timer each frame.
            stunBar.SetValueInstantly(stun.StunTimer.TimeLeft, stun.StunTimer.Interval);
        }
    }

    private void OnStunEnded(object? sender, EventArgs args)
    {
        // Only the icons are hidden here. The bar is hidden by UpdateStunBar, which goes by
        // IsStunned.
        for (int i = 0; i < stunIcons.Count; i++)
        {
            SetActive(stunIcons[i], false);
        }
    }

    private void SetFullHealth()
    {
        float maximum = MaxHealth;
        iconHealthBar?.SetValueInstantly(maximum, maximum);
        healthBar?.SetValueInstantly(maximum, maximum);
    }

    private void UpdateStunBar()
    {
        if (stunBar == null || Npc?.StunController is not { } stun)
        {
            return;
        }

        SetActive(stunBar.GameObject, stun.IsStunned);
        if (stun.IsStunned)
        {
            stunBar.SetValue(stun.StunTimer.TimeLeft, stun.StunTimer.Interval);
        }
    }

    private void SetupReinforceUI()
    {
        int reinforce = Reinforce;
        for (int k = 0; k < reinforceObjects.Count; k++)
        {
            // Levels count from 1 and the list from 0, so reinforce 2 shows only the object at
            // index 1. A level beyond the list shows none.
            bool isShown = k + 1 == reinforce;
            SetActive(reinforceObjects[k], isShown);
            if (isShown && k < reinforceColors.Count)
            {
                Color colour = reinforceColors[k];
                Image? marker = reinforceObjects[k].GetComponent<Image>();
                if (marker != null)
                {
                    marker.Color = colour;
                }

                if (nameText != null)
                {
                    nameText.Color = colour;
                }
            }
        }

        // Zero matches no entry in the loop, so the name's default colour has to be restored here,
        // for instance after a reinforced creature used the panel.
        if (reinforce == 0 && nameText != null)
        {
            nameText.Color = nameDefaultColor;
        }
    }

    private void SetupArchetypeIcon()
    {
        // The rank serves as an index, so it is clamped to the table. rankColors needs at least
        // one entry, because Math.Clamp throws when the upper bound is below the lower one.
        // rankScales may be shorter, and a missing scale counts as 1.
        int rank = Math.Clamp((int)Rank, 0, rankColors.Length - 1);
        Color colour = rankColors[rank];
        float scale = rank < rankScales.Length ? rankScales[rank] : 1f;
        if (fightArchetypeIcon != null)
        {
            fightArchetypeIcon.Color = colour;
            fightArchetypeIcon.Enabled = true;
        }

        if (shortArchetypeIcon != null)
        {
            // The creature's own icon when the tables have one, else a dot in the rank's colour.
            Sprite? sprite = UIManager.InstanceOrNull?.GetEnemySprite(EnemyScheme);
            shortArchetypeIcon.Sprite = sprite ?? rankDotSprite;
            shortArchetypeIcon.Color = sprite != null ? Color.White : colour;
        }

        if (shortInfo != null)
        {
            shortInfo.Transform.LocalScale = new Vector3(scale);
        }
    }

    // Levels are few and small: each is written once, not at every panel's hand-out.
    private static string LevelText(int level)
    {
        // Level 0 stands for no known level and gives an empty label. Level 5 is formatted once
        // and then reused, while 128 and above do not fit the table and are formatted at each
        // call.
        if (level <= 0)
        {
            return string.Empty;
        }

        if (level >= LevelTexts.Length)
        {
            return level.ToString(CultureInfo.InvariantCulture);
        }

        return LevelTexts[level] ??= level.ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateTexts()
    {
        // The term is set only when it differs, so a panel reused for the same kind of creature
        // keeps its text.
        if (nameTextLoc != null && EnemyScheme is { } scheme && nameTextLoc.Term != scheme.NameTerm)
        {
            nameTextLoc.SetTerm(scheme.NameTerm);
        }

        // The level comes from a bound creature only, so a marker without one clears the label.
        int level = Npc?.Level ?? 0;
        if (levelText != null && level != shownLevel)
        {
            shownLevel = level;
            levelText.Content = LevelText(level);
        }
    }

    private void SetupHelpRingIds()
    {
        guideStrIds.Clear();
        if (EnemyScheme is { } scheme)
        {
            guideStrIds.Add(scheme.Id);
            if (scheme.Archetype is { } archetype)
            {
                guideStrIds.Add(archetype.Id);
            }
        }

        // Raised after the list is complete, and also when it is empty. The list is refilled in
        // place, so a holder of GuideStrIds sees the new ids and relies on this event to learn of
        // the change.
        GuideStrIdsChanged?.Invoke(this, EventArgs.Empty);
    }
}
