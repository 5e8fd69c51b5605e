/*
 * Decides when an ally's panel is shown, where it floats and what its bubble says. Most answers
 * start from RecordOf, which turns the target object into the ally's spawn record; a record with a
 * SpawnedObject is judged by its living squad, one without by its stored data. Spawn attaches to
 * demand and player events and forces a first full refresh, Update then renews demand, distance
 * and blink each frame, and Unspawn detaches. Carrying the wanted food switches on the remote
 * mode, which widens the range.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The panel over a hungry ally: its icon and, as a gift bubble, the food it asks for. It follows the
/// ally's map marker, so it shows while the ally is not spawned; the bubble blinks while the wolf
/// carries that food, and then a distance readout leads it from far away.
/// </summary>
public class AllyPanel : ExternalPanel, IGuideIdContainer
{
    public Image? allyIcon;
    public DemandPanel? demandInfo;
    public DistancePanel? distancePanel;

    /// <summary>The bubble's blink while the wolf carries the wanted food.</summary>
    public GameObject? blinkGO;

    /// <summary>Pulses while shown; its colour's alpha is the pulse's peak.</summary>
    public Image? blinkImage;

    /// <summary>Pulses per second of the blink.</summary>
    public float blinkRate = 1.5f;

    /// <summary>
    /// Both handlers are kept in fields so that Unspawn removes the very delegates that Spawn
    /// added.
    /// </summary>
    private readonly EventHandler<AllyDemandGenerator.DemandChangedArgs> onDemandChanged;
    private readonly Action onPlayerSpawned;
    /// <summary>
    /// This flag and the next hold the last applied state, so that UpdateDemand touches the objects
    /// only on a change.
    /// </summary>
    private bool prevNeedToShowDemand;
    private bool prevPlayerHasDemandedFood;
    /// <summary>
    /// False makes the next UpdateDemand apply its state even if the previous flags happen to
    /// match.
    /// </summary>
    private bool isDemandInitialized;
    private float blinkAge;
    /// <summary>
    /// Negative means not read yet. The blink overwrites the image's alpha, so the peak has to be
    /// kept from before the first pulse.
    /// </summary>
    private float blinkPeak = -1f;
    private ItemTypeId guideDemand = (ItemTypeId)(-1);
    private AllyScheme? guideScheme;
    private readonly List<string> guideStrIds = new();

    public AllyPanel()
    {
        onDemandChanged = (_, args) =>
        {
            // The event reports demands of other allies as well; only a change to this panel's own
            // record counts.
            if (TargetGO != null && ReferenceEquals(args.allySpawnData, RecordOf(TargetGO)))
            {
                UpdateDemand();
                SetupHelpRingIds();
            }
        };
        onPlayerSpawned = UpdateDemand;
    }

    public event EventHandler? GuideStrIdsChanged;

    public IReadOnlyList<string> GuideStrIds => guideStrIds;

    /// <summary>The ally's record, none while the panel has no target.</summary>
    public SquadSpawnData? AllySpawnData => TargetGO != null ? RecordOf(TargetGO) : null;

    /// <summary>What the ally wants; none for a skirmish ally or a record without a demand.</summary>
    public ItemTypeId AllyDemand => DemandOf(AllySpawnData);

    public bool IsDemandShown => demandInfo != null && demandInfo.GameObject.ActiveSelf;

    public bool IsBlinking => blinkGO != null && blinkGO.ActiveSelf;

    public override int ColliderLayerMask => PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;

    private static PlayerItemPicker? PlayerItemPicker => PlayerSpawner.Player?.Picker;

    /// <summary>
    /// Without a player this is the world origin; UpdateDemand checks that the player is spawned
    /// before it measures from here.
    /// </summary>
    private static Vector3 PlayerPosition => PlayerSpawner.Player is { } player ? player.Transform.Position : Vector3.Zero;

    private Vector3 CameraPosition => Camera is { } camera ? camera.Transform.Position : Vector3.Zero;

    /// <summary>
    /// This and the settings below fall back to fixed values while their manager does not exist, so
    /// the range checks work without one.
    /// </summary>
    private static float AllyInfoRange => UIManager.InstanceOrNull?.AllyPanelRange ?? 20f;

    private static bool AllyDemandAlways => UIManager.InstanceOrNull?.AllyDemandAlways ?? true;

    private static float NPCGraphicRange => NPCManager.InstanceOrNull?.GraphicRange ?? 90f;

    private static bool EnemyPanelByGraphic => UIManager.InstanceOrNull?.EnemyPanelByGraphic ?? false;

    private static bool GratitudeHidePanel => Manager<AllyManager>.InstanceOrNull?.GratitudeHidePanel ?? true;

    private static float StartRemoteMaxRange => GuideManager.InstanceOrNull?.StartRemoteMaxRange ?? 300f;

    private static float StopRemoteExtraRange => GuideManager.InstanceOrNull?.StopRemoteExtraRange ?? 50f;

    /// <summary>The record behind a marker, else behind a squad's object.</summary>
    public static SquadSpawnData? RecordOf(GameObject? targetGO)
    {
        if (targetGO == null)
        {
            return null;
        }

        // The marker table is asked first, as a marker stands in for an ally that may have no
        // squad object; other objects are tried as part of a squad.
        if (AllySpawner.Exists && AllySpawner.Instance!.AllyFakeGOToSpawnData.TryGetValue(targetGO, out SquadSpawnData? record))
        {
            return record;
        }

        return SquadPanel.SquadOf(targetGO)?.SquadSpawnData;
    }

    public static ItemTypeId DemandOf(SquadSpawnData? record)
        => record == null || record.isSpawnedForSkirmish || !AllyDemandGenerator.Exists ? ItemTypeId.None : AllyDemandGenerator.Instance!.GetDemand(record);

    /// <summary>The wolf carries what the record's ally wants.</summary>
    public static bool IsCarrying(ItemTypeId demand)
        => demand != ItemTypeId.None && PlayerSpawner.IsPlayerSpawned && PlayerItemPicker?.PickedItem is { } item && item.Id == demand;

    /// <summary>
    /// Asks only whether the food is carried, whatever the distance; CheckRemoteMode adds the
    /// distance.
    /// </summary>
    public bool NeedRemoteMode(GameObject targetGO) => IsCarrying(DemandOf(RecordOf(targetGO)));

    /// <summary>
    /// Compares squared lengths to avoid a root: with a graphic range of 90 the distance readout
    /// starts beyond 8100.
    /// </summary>
    public override bool CheckRemoteMode(GameObject targetGO) => NeedRemoteMode(targetGO) && GetSqrDistanceToCamera(targetGO) > NPCGraphicRange * NPCGraphicRange;

    public override Vector3 GetTargetPosition(GameObject targetGO)
    {
        SquadSpawnData? record = RecordOf(targetGO);
        if (record?.SpawnedObject is { } squad)
        {
            // Uses the tallest living member, so the point over the squad's centre clears all of
            // them. With no one alive the height stays 0.
            float height = 0f;
            List<NPC> members = squad.AliveMembers;
            for (int i = 0; i < members.Count; i++)
            {
                height = MathF.Max(height, members[i].NavAgentScaledHeight);
            }

            return squad.Center + new Vector3(0f, height, 0f);
        }

        // An ally that is not spawned is placed at its first stored member position, and at the
        // marker itself if no positions are stored.
        return record is { squadMembersData.Count: > 0 } ? record.squadMembersData[0].position : targetGO.Transform.Position;
    }

    public override Vector3 GetWorldPositionOffset(GameObject targetGO)
    {
        SquadSpawnData? record = RecordOf(targetGO);
        if (record?.SpawnedObject is not { } squad)
        {
            // An unspawned ally has no members to scale by, so its kind's offset is used unscaled.
            return record?.allyScheme?.infoPanelOffset ?? Vector3.Zero;
        }

        List<NPC> members = squad.AliveMembers;
        if (members.Count == 0)
        {
            return Vector3.Zero;
        }

        // The largest member's scale is used, so that the panel is lifted far enough for a squad
        // of mixed sizes.
        float scale = 0f;
        for (int i = 0; i < members.Count; i++)
        {
            scale = MathF.Max(scale, members[i].ScaleMult);
        }

        // The multiplication comes before the fallback: without a scheme the product is null and
        // becomes zero. A scale of 1.5 turns an offset of height 2 into 3.
        return (members[0].AllyScheme ?? record.allyScheme)?.infoPanelOffset * scale ?? Vector3.Zero;
    }

    /// <summary>
    /// A missing target counts as infinitely far in effect, so range comparisons reject it.
    /// </summary>
    public override float GetSqrDistanceToCamera(GameObject? targetGO)
        => targetGO == null ? float.MaxValue : Vector3.DistanceSquared(CameraPosition, GetTargetPosition(targetGO));

    public override float GetGraphicRangeOfTarget(GameObject targetGO) => NPCGraphicRange;

    /// <summary>
    /// Applies only to a spawned squad that is out of combat while the fight multiplier is on; an
    /// ally that is not spawned keeps full alpha.
    /// </summary>
    public override float GetCustomAlphaMultiplier(GameObject targetGO)
        => NPCPanel.NeedFightAlphaMultiplier && RecordOf(targetGO)?.SpawnedObject is { IsInCombat: false } ? NPCPanel.FightAlphaMultiplier : 1f;

    public override bool DefineTargetActiveState(GameObject? targetGO)
    {
        if (targetGO == null || !PlayerSpawner.IsPlayerSpawned || RecordOf(targetGO) is not { } record)
        {
            return false;
        }

        // A living squad is judged by its current state, and only without one are the record's own
        // flags used. Companions are turned away here.
        if (record.SpawnedObject is { } squad)
        {
            SquadState.Id state = squad.CurrentStateId;
            if (state is SquadState.Id.Disappear or SquadState.Id.Skirmish || !squad.IsAlly || squad.IsCompanion
                || (state == SquadState.Id.ExpressGratitudeState && GratitudeHidePanel))
            {
                return false;
            }
        }
        else if (!record.isAlly || record.isSkirmish || record.needDestroy || IsCompanionRecord(record))
        {
            return false;
        }

        float sqrDistance = GetSqrDistanceToCamera(targetGO);
        float range = NPCGraphicRange;
        if (NeedRemoteMode(targetGO))
        {
            // A panel already on show gets extra range, so it does not flicker at the border: with
            // 300 and 50 it appears under 300 and goes only at 350.
            bool isShown = ExternalPanels.Instance is { } manager && manager.TargetGOToPanel.ContainsKey(targetGO);
            range = StartRemoteMaxRange + (isShown ? StopRemoteExtraRange : 0f);
        }

        // When panels follow graphics, the spawned squad's visibility range replaces whatever
        // range was chosen above, the remote one included.
        if (EnemyPanelByGraphic && record.SpawnedObject?.GraphicSwitcher is { } switcher)
        {
            range = switcher.VisibilityRange;
        }

        return sqrDistance > 0f && sqrDistance < range * range;
    }

    public override void Spawn(GameObject targetGO)
    {
        base.Spawn(targetGO);
        // The previous flags may still describe another ally; without this reset, a bubble shown
        // for both would keep the former ally's food.
        isDemandInitialized = false;
        // Without a sprite for this kind the image keeps the one it had.
        if (allyIcon != null && UIManager.InstanceOrNull?.GetAllySprite(RecordOf(targetGO)?.allyScheme) is { } sprite)
        {
            allyIcon.Sprite = sprite;
        }

        AllyDemandGenerator.DemandChanged += onDemandChanged;
        PlayerSpawner.PlayerSpawned += onPlayerSpawned;
        UpdateDemand();
        SetupHelpRingIds();
        UpdateDistancePanel();
        // Places the panel right away, so that it need not wait for a later update to reach its
        // target.
        if (Camera != null)
        {
            Position = CalculatePosition(targetGO);
        }
    }

    public override void Unspawn()
    {
        // May run for a panel that is not spawned, since OnDestroy calls it too; removing a
        // handler that is not attached does nothing.
        AllyDemandGenerator.DemandChanged -= onDemandChanged;
        PlayerSpawner.PlayerSpawned -= onPlayerSpawned;
        base.Unspawn();
    }

    /// <summary>Shows the bubble near the ally, always when so set, or while the wolf carries the food; blinks while it does.</summary>
    public void UpdateDemand()
    {
        SquadSpawnData? record = AllySpawnData;
        ItemTypeId demand = DemandOf(record);
        bool isCarrying = IsCarrying(demand);
        bool isShown = false;
        if (demand != ItemTypeId.None && PlayerSpawner.IsPlayerSpawned)
        {
            // A squad is measured from its member closest to the camera, an unspawned ally from
            // its first stored position.
            Vector3 at = record?.SpawnedObject is { } squad ? squad.GetClosestMemberPositionToCamera()
                : record is { squadMembersData.Count: > 0 } ? record.squadMembersData[0].position : Vector3.Zero;
            // One of the three reasons is enough. With a range of 20, the wolf counts as near
            // below a squared distance of 400.
            isShown = isCarrying || Vector3.DistanceSquared(PlayerPosition, at) < AllyInfoRange * AllyInfoRange || AllyDemandAlways;
        }

        if (demandInfo != null && (isShown != prevNeedToShowDemand || !isDemandInitialized))
        {
            demandInfo.GameObject.SetActive(isShown);
            if (isShown)
            {
                // The food is handed over only when the bubble is being switched on; a hidden
                // bubble is left as it is.
                demandInfo.SetDemand(demand, false);
            }
        }

        prevNeedToShowDemand = isShown;
        if (blinkGO != null && (isCarrying != prevPlayerHasDemandedFood || !isDemandInitialized))
        {
            blinkGO.SetActive(isCarrying);
            // Starts the pulse from its brightest point, because the cosine is 1 at age 0.
            blinkAge = 0f;
        }

        // Stored even when there is no blink object, so the flags match the latest evaluation.
        prevPlayerHasDemandedFood = isCarrying;
        isDemandInitialized = true;
    }

    public void UpdateDistancePanel()
    {
        if (distancePanel == null)
        {
            return;
        }

        GameObject? target = TargetGO;
        bool isRemote = target != null && CheckRemoteMode(target);
        // Runs every frame, so the readout is switched only when its state differs.
        if (distancePanel.GameObject.ActiveSelf != isRemote)
        {
            distancePanel.GameObject.SetActive(isRemote);
        }

        if (!isRemote)
        {
            return;
        }

        float distance = MathF.Sqrt(GetSqrDistanceToCamera(target));
        distancePanel.Distance = distance;
        float near = NPCGraphicRange;
        float far = StartRemoteMaxRange;
        // Runs from 0 at the graphic range to 1 at the remote range: with 90 and 300, a distance
        // of 195 gives 105 / 210 = 0.5. If the far limit is not beyond the near one, 1 is used and
        // the division is avoided.
        float t = far > near ? Math.Clamp((distance - near) / (far - near), 0f, 1f) : 1f;
        Color from = GuideManager.InstanceOrNull?.DistancePanelMinColor ?? Color.White;
        Color to = GuideManager.InstanceOrNull?.DistancePanelMaxColor ?? Color.White;
        distancePanel.Color = Color.Lerp(from, to, t);
    }

    /// <summary>The guide's ids: the ally's kind, then the food it wants ("None" without one).</summary>
    private void SetupHelpRingIds()
    {
        AllyScheme? scheme = AllySpawnData?.allyScheme;
        ItemTypeId demand = AllyDemand;
        // Kind and food are compared as a pair, so listeners hear only of real changes, also when
        // the panel moves on to another ally with the same two.
        if (ReferenceEquals(scheme, guideScheme) && demand == guideDemand)
        {
            return;
        }

        guideScheme = scheme;
        guideDemand = demand;
        guideStrIds.Clear();
        if (scheme != null)
        {
            guideStrIds.Add(scheme.Id);
        }

        guideStrIds.Add(demand.ToString());
        // Raised after the list is rebuilt, so a listener reading GuideStrIds sees the new ids.
        GuideStrIdsChanged?.Invoke(this, EventArgs.Empty);
    }

    private static bool IsCompanionRecord(SquadSpawnData record)
        => record.SpawnedObject is { IsCompanion: true };

    protected override void Update()
    {
        base.Update();
        if (TargetGO == null)
        {
            return;
        }

        // Refreshed each frame because the wolf's distance and what it carries can change without
        // a demand event.
        UpdateDemand();
        UpdateDistancePanel();
        UpdateBlink(Time.DeltaTime);
    }

    private void UpdateBlink(float deltaTime)
    {
        if (blinkImage == null || blinkGO == null || !blinkGO.ActiveSelf)
        {
            return;
        }

        // Read once, at the first pulse; a later read would take an already dimmed alpha and lower
        // the peak.
        if (blinkPeak < 0f)
        {
            blinkPeak = blinkImage.Color.a;
        }

        blinkAge += deltaTime;
        Color colour = blinkImage.Color;
        // The factor swings between 1 and 0. At a rate of 1.5 the alpha is at its peak at age 0,
        // reaches 0 after a third of a second and is back at the peak after two thirds.
        colour.a = blinkPeak * (0.5f + (0.5f * MathF.Cos(blinkAge * blinkRate * 2f * MathF.PI)));
        blinkImage.Color = colour;
    }

    protected override void OnDestroy()
    {
        // Detaches the demand and player handlers even when the panel is destroyed while still in
        // use.
        Unspawn();
        base.OnDestroy();
    }
}
