/*
 * Builds the map afresh each time the window opens. Setup removes the old icons, adds enemies,
 * allies and the player through MakeIcon, orders them, scrolls to the player and fills in the boss
 * legend. WorldToMap turns world X and Z into picture pixels for both icons and scrolling, and
 * Teleport goes the other way, from a click to a point on the ground. The icons list is the shared
 * state: MakeIcon fills it, SortIcons reorders it and DestroyIcons empties it on close. Icons do
 * not follow their creatures while the window stays open.
 */
using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.Physics;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The world's map centred on the wolf, with the wolf's heading and view, the hungry and embattled
/// allies, the minibosses and the boss, and the boss sequence's state. The icons are a snapshot made
/// at opening (and again on a full respawn while open). In development a click on the map moves
/// the wolf there.
/// </summary>
public class MapWindow : WindowSingleton<MapWindow>, IBackOnEscape
{
    public const string TeleportLogLine = "Cheat: Map teleport";
    public const float TeleportRayHeight = 100f;
    /// <summary>
    /// The ray starts at height 100 and reaches 200 down, so ground between 100 and -100 can be
    /// hit.
    /// </summary>
    public const float TeleportRayLength = 200f;

    public Prefab? playerIconTemplate;
    public Prefab? allyIconTemplate;
    public Prefab? minibossIconTemplate;
    public Prefab? bossIconTemplate;
    public Prefab? skirmishIconTemplate;
    /// <summary>
    /// A template's index decides its icons' sibling order in SortIcons: the lower the index, the
    /// later the icon comes.
    /// </summary>
    public List<Prefab> iconPriorities = new();
    public Image? mapImage;
    public ScrollRect? mapScrollRect;
    public Text? bossWinCountText;
    public LocalizedText? bossBlockedText;
    public LocalizedText? bossEscapedText;
    public LocalizedText? bossAvailableText;
    public GameObject? bossBlockedPanelGO;
    public GameObject? bossEscapedPanelGO;
    public GameObject? bossAvailablePanelGO;
    public GameObject? bossDefeatedPanelGO;
    public GameObject? bossDefeatedIconGO;

    /// <summary>
    /// Each icon keeps the template it was made from, because SortIcons ranks by template.
    /// </summary>
    private readonly List<(GameObject Icon, Prefab Template)> icons = new();
    private readonly LocalizationParams bossBlockedLocParams = new();
    private readonly LocalizationParams bossEscapedLocParams = new();
    private readonly LocalizationParams bossAvailableLocParams = new();

    static MapWindow()
    {
        // The event is static, so its listeners have to be dropped when static state is reset.
        StaticStateReset.Register(() => Opening = null);
    }

    public static event Action? Opening;

    public IReadOnlyList<(GameObject Icon, Prefab Template)> Icons => icons;

    public LocalizationParams BossBlockedLocParams => bossBlockedLocParams;

    public LocalizationParams BossEscapedLocParams => bossEscapedLocParams;

    public LocalizationParams BossAvailableLocParams => bossAvailableLocParams;

    private static EnemySpawner? Enemies => EnemySpawner.Exists ? EnemySpawner.Instance : null;

    private static bool IsDevelopment => DebugManager.InstanceOrNull is { DebugMode: DebugManager.Mode.Development };

    /// <summary>
    /// A scroll position that puts <paramref name="point"/> in the middle of the viewport, clamped to
    /// the map; a map no larger than the viewport has nowhere to scroll and stays centred.
    /// </summary>
    public static float CentredScroll(float point, float viewport, float map)
    {
        // The distance the map can travel; a scroll of 0 to 1 spans it.
        float room = map - viewport;
        if (room <= 0f)
        {
            return 0.5f;
        }

        // With a map of 1000 and a viewport of 400, point 500 gives (500 - 200) / 600 = 0.5, while
        // point 100 gives a negative value and is clamped to 0, so the view stops at the map's
        // edge.
        return Math.Clamp((point - (viewport / 2f)) / room, 0f, 1f);
    }

    public void Back() => GameWindow.Instance?.Open();

    public void OnEscape() => Back();

    /// <summary>The map picture's position, in its own pixels from its lower-left corner, of a world point.</summary>
    public Vector2 WorldToMap(Vector3 worldPosition)
    {
        Vector2 size = mapImage != null ? mapImage.RectTransform.Rect.Size : Vector2.Zero;
        // Without a map box there is nothing to measure against, and each point lands in the
        // lower-left corner.
        if (!MapBox.Exists || MapBox.Instance is not { } box)
        {
            return Vector2.Zero;
        }

        Vector3 centre = box.Transform.Position;
        Vector3 scale = box.Transform.LossyScale;
        // With a box 200 wide centred on 0, world X 50 gives (50 + 100) / 200 = 0.75, which is
        // pixel 750 on a picture 1000 wide. Points outside the box are clamped to its edge, and an
        // axis without a positive scale gives 0.
        float u = scale.X > 0f ? Math.Clamp((worldPosition.X - (centre.X - (scale.X / 2f))) / scale.X, 0f, 1f) : 0f;
        float v = scale.Z > 0f ? Math.Clamp((worldPosition.Z - (centre.Z - (scale.Z / 2f))) / scale.Z, 0f, 1f) : 0f;
        return new Vector2(u * size.X, v * size.Y);
    }

    /// <summary>The development teleport to the clicked point of the map; elsewhere nothing.</summary>
    public void Teleport(Vector2 screenPosition)
    {
        if (!IsDevelopment || mapImage == null || mapScrollRect?.Viewport is not { } viewport)
        {
            return;
        }

        // The picture can be larger than the viewport, so a point on a scrolled-out part must be
        // refused as well as one off the picture.
        if (!viewport.ContainsScreenPoint(screenPosition)
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(mapImage.RectTransform, screenPosition, out Vector2 local))
        {
            return;
        }

        Vector2 size = mapImage.RectTransform.Rect.Size;
        if (size.X <= 0f || size.Y <= 0f || !MapBox.Exists || MapBox.Instance is not { } box)
        {
            return;
        }

        // The local point is taken as measured from the picture's centre, hence the added half:
        // -250 on a width of 1000 gives 0.25.
        float u = Math.Clamp((local.X / size.X) + 0.5f, 0f, 1f);
        float v = Math.Clamp((local.Y / size.Y) + 0.5f, 0f, 1f);
        Bounds bounds = box.Box;
        // The picture's horizontal share runs along world X and its vertical share along world Z;
        // the height comes from the ray's hit.
        var origin = new Vector3(bounds.Min.X + (u * bounds.Size.X), TeleportRayHeight, bounds.Min.Z + (v * bounds.Size.Z));
        PlayerManager? manager = PlayerManager.InstanceOrNull;
        // Water is included so that a click on a lake also finds a surface; without a player
        // manager the default layers are used.
        int mask = manager == null ? Physics.DefaultRaycastLayers : manager.ColliderLayerMask | manager.WaterLayerMask;
        // With no player or nothing under the point, the wolf stays put and the map stays open.
        if (PlayerSpawner.Player?.Movement is not { } movement
            || !Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, TeleportRayLength, mask, QueryTriggerInteraction.Ignore))
        {
            return;
        }

        movement.Teleport(hit.Point, movement.Transform.Rotation);
        Log.Info(TeleportLogLine);
        Back();
    }

    protected override void OnWindowInitialize()
    {
        if (mapImage != null)
        {
            // Children already placed under the picture are removed once, so that it holds just
            // the icons made here. Counting down keeps the remaining indices valid if a child
            // leaves the list as it is destroyed.
            for (int i = mapImage.Transform.ChildCount - 1; i >= 0; i--)
            {
                Destroy(mapImage.Transform.GetChild(i).GameObject);
            }
        }

        EnemySpawner.FullRespawnOccurred += OnFullRespawnOccurred;
    }

    protected override void OnWindowDestroy() => EnemySpawner.FullRespawnOccurred -= OnFullRespawnOccurred;

    protected override void OnOpen()
    {
        // Raised before the icons are built, so listeners run ahead of the snapshot.
        Opening?.Invoke();
        // The box's picture is used only when the image has no sprite of its own.
        if (mapImage != null && mapImage.Sprite == null && MapBox.Exists && MapBox.Instance?.Picture is { } picture)
        {
            mapImage.Sprite = picture;
        }

        Setup();
    }

    protected override void OnClose() => DestroyIcons();

    private void OnFullRespawnOccurred(object? sender, EventArgs e)
    {
        // A closed map has no icons to refresh; its next opening builds them anyway.
        if (IsOpened)
        {
            Setup();
        }
    }

    private void Setup()
    {
        // The old icons go first, or a second Setup on an open window would double them. Sorting
        // has to wait until the last icon is added, since it numbers the whole list.
        DestroyIcons();
        AddEnemyIcons();
        AddAllyIcons();
        AddPlayerIcon();
        SortIcons();
        Centre();
        UpdateBossLegend();
    }

    private void DestroyIcons()
    {
        for (int i = 0; i < icons.Count; i++)
        {
            // An icon may already have been destroyed elsewhere; its entry is then just dropped
            // with the list.
            if (icons[i].Icon)
            {
                Destroy(icons[i].Icon);
            }
        }

        icons.Clear();
    }

    private GameObject? MakeIcon(Prefab? template, Vector3 worldPosition)
    {
        // Returns null when the template or the picture is not set, so callers chain with a null
        // check and that icon is left out.
        if (template == null || mapImage == null)
        {
            return null;
        }

        GameObject icon = template.Instantiate(mapImage.Transform);
        icon.SetActive(true);
        icons.Add((icon, template));
        if (icon.GetComponent<RectTransform>() is { } box)
        {
            // Anchored to the lower-left corner, because WorldToMap measures its pixels from
            // there.
            box.SetAnchors(Vector2.Zero, Vector2.Zero);
            box.AnchoredPosition = WorldToMap(worldPosition);
        }

        return icon;
    }

    /// <summary>Where a squad record stands: its chosen member in the world, else the chosen member record's place.</summary>
    private static bool TryPosition(SquadSpawnData record, EnemyRank? rank, out Vector3 position, out EnemyScheme? scheme)
    {
        position = Vector3.Zero;
        scheme = null;
        // A spawned squad is judged by its living members alone: if none has the wanted rank the
        // result is false, with no fallback to the record's stored places. A null rank accepts the
        // first living member.
        if (record.SpawnedObject is { } squad)
        {
            List<NPC> alive = squad.AliveMembers;
            for (int i = 0; i < alive.Count; i++)
            {
                if (alive[i] && (rank == null || alive[i].Rank == rank))
                {
                    position = alive[i].Transform.Position;
                    scheme = alive[i].EnemyScheme;
                    return true;
                }
            }

            return false;
        }

        List<NPCSpawnData> members = record.squadMembersData;
        for (int i = 0; i < members.Count; i++)
        {
            // A member without a scheme can match only when no rank is asked for.
            if (rank == null || members[i].enemyScheme?.Rank == rank)
            {
                position = members[i].position;
                scheme = members[i].enemyScheme;
                return true;
            }
        }

        return false;
    }

    private void AddEnemyIcons()
    {
        if (Enemies is not { } enemies)
        {
            return;
        }

        foreach (SquadSpawnData record in enemies.SpawnDatas)
        {
            // Boss squads are left out here because the boss gets its own icon below. The miniboss
            // itself is located, not one of its followers.
            if (record.IsMinibossSquad && !record.IsBossSquad && TryPosition(record, EnemyRank.MiniBoss, out Vector3 position, out EnemyScheme? scheme))
            {
                MakeIcon(minibossIconTemplate, position)?.GetComponentInChildren<EnemyMapIcon>(true)?.SetGuideStrIds(scheme?.Id, scheme?.archetypeId);
            }
        }

        if (enemies.Population?.BossSquadSpawnData is { } boss && TryPosition(boss, null, out Vector3 bossPosition, out _))
        {
            // The guide ids come from the first scheme of boss rank, not from the member found;
            // with no such scheme both are null and the icon carries no ids.
            EnemyScheme? first = EnemyManager.InstanceOrNull?.RankToSchemes.GetValueOrDefault(EnemyRank.Boss) is { Count: > 0 } schemes ? schemes[0] : null;
            MakeIcon(bossIconTemplate, bossPosition)?.GetComponentInChildren<EnemyMapIcon>(true)?.SetGuideStrIds(first?.Id, first?.archetypeId);
        }
    }

    private void AddAllyIcons()
    {
        if (!AllySpawner.Exists || AllySpawner.Instance is not { } allies)
        {
            return;
        }

        AllyDemandGenerator? demands = AllyDemandGenerator.Exists ? AllyDemandGenerator.Instance : null;
        foreach (SquadSpawnData record in allies.AllySpawnDatas)
        {
            ItemTypeId demand = demands?.GetDemand(record) ?? ItemTypeId.None;
            // Having a demand is passed separately from its kind, which is None both without a
            // generator and as a fallback for a missing answer.
            AddAllyIcon(record, demands != null && demands.AllyToDemand.ContainsKey(record), demand);
        }
    }

    private void AddAllyIcon(SquadSpawnData record, bool hasDemand, ItemTypeId demand)
    {
        // Applies to spawned squads only: companions, squads that are disappearing and squads with
        // nobody alive get no icon. A record not spawned at the moment goes on and uses its stored
        // position.
        if (record.SpawnedObject is { } squad && (squad.IsCompanion || squad.CurrentStateId == SquadState.Id.Disappear || squad.AliveMembers.Count == 0))
        {
            return;
        }

        // An ally appears for a demand or for a skirmish; one with neither is left off the map.
        if (!record.isSpawnedForSkirmish && !hasDemand)
        {
            return;
        }

        if (!TryPosition(record, null, out Vector3 position, out _))
        {
            return;
        }

        // A skirmish in progress shows its own icon, without food or guide ids, even if the squad
        // also has a demand.
        if (record.isSkirmish)
        {
            MakeIcon(skirmishIconTemplate, position);
            return;
        }

        AllyMapIcon? icon = MakeIcon(allyIconTemplate, position)?.GetComponentInChildren<AllyMapIcon>(true);
        if (icon == null)
        {
            return;
        }

        UIManager? tables = UIManager.InstanceOrNull;
        EffectPanel.Show(icon.allyIcon, tables?.GetAllySprite(record.allyScheme));
        EffectPanel.Show(icon.demandIcon, tables?.GetItemSprite(demand));

        // Without a demand the null clears the ids, so the guide finds nothing to mark on this
        // icon.
        icon.SetGuideStrIds(hasDemand ? DemandName(demand) : null);
    }

    /// <summary>
    /// A value the enum does not name becomes an empty string, which SetGuideStrIds skips.
    /// </summary>
    private static string DemandName(ItemTypeId demand) => Enum.GetName(demand) ?? string.Empty;

    private void AddPlayerIcon()
    {
        if (PlayerSpawner.Player is not { } player)
        {
            return;
        }

        GameObject? icon = MakeIcon(playerIconTemplate, player.Transform.Position);
        if (icon == null)
        {
            return;
        }

        // The movement holds the wolf's heading; its object's own rotation may lag a frame.
        float yaw = Quaternions.ToEuler(player.Movement?.Rotation ?? player.Transform.Rotation).Y;
        // Without a camera the view points the same way as the body.
        float cameraYaw = player.PersonCamera is { } camera ? Quaternions.ToEuler(camera.TargetRotation).Y : yaw;
        if (icon.GetComponentInChildren<PlayerMapIcon>(true) is { } heading)
        {
            // World yaw and rotation on the picture run in opposite directions, hence the minus
            // signs: a yaw of 90 becomes -90.
            heading.SetHeading(-yaw, -cameraYaw);
        }
        else
        {
            // An icon without a PlayerMapIcon is turned as a whole, and the camera's direction is
            // not shown.
            icon.Transform.LocalRotation = Quaternions.Euler(0f, 0f, -yaw);
        }
    }

    /// <summary>
    /// A template missing from the list gives -1, which places its icons after the listed ones.
    /// </summary>
    private int PriorityOf(Prefab template) => iconPriorities.IndexOf(template);

    private void SortIcons()
    {
        // Insertion sort: a handful of icons, and no comparer allocated.
        for (int i = 1; i < icons.Count; i++)
        {
            (GameObject Icon, Prefab Template) item = icons[i];
            int priority = PriorityOf(item.Template);
            int j = i - 1;
            // Sorts by falling priority index. With a list of player, boss, ally the order becomes
            // ally, boss, player, and an unlisted template follows last. The strict comparison
            // keeps icons of equal priority in the order they were added.
            while (j >= 0 && PriorityOf(icons[j].Template) < priority)
            {
                icons[j + 1] = icons[j];
                j--;
            }

            icons[j + 1] = item;
        }

        for (int i = 0; i < icons.Count; i++)
        {
            // The list order means nothing on screen until it is copied to the sibling indices.
            icons[i].Icon.Transform.SetSiblingIndex(i);
        }
    }

    private void Centre()
    {
        // Without a player the scroll position stays where it was.
        if (mapScrollRect == null || mapImage == null || PlayerSpawner.Player is not { } player)
        {
            return;
        }

        Vector2 point = WorldToMap(player.Transform.Position);
        Vector2 map = mapImage.RectTransform.Rect.Size;
        Vector2 viewport = mapScrollRect.ViewportSize;
        mapScrollRect.NormalizedPosition = new Vector2(CentredScroll(point.X, viewport.X, map.X), CentredScroll(point.Y, viewport.Y, map.Y));
    }

    private void UpdateBossLegend()
    {
        EnemyPopulation? population = Enemies?.Population;
        int winMax = population?.MaxBossNumber ?? 0;
        // The current boss number is one ahead of the wins: number 3 with a maximum of 5 shows
        // 2/5. The inner Max keeps the upper bound from falling below 0, which would make Clamp
        // throw.
        int winCount = Math.Clamp((EnemyManager.InstanceOrNull?.curBossNumber ?? 1) - 1, 0, Math.Max(winMax, 0));
        if (bossWinCountText != null)
        {
            bossWinCountText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", winCount, winMax);
        }

        bool isDefeated = population?.IsBossDefeated ?? false;
        bool isSpawned = Enemies?.IsBossSpawned ?? false;
        bool isBlocked = population?.IsBossBlocked ?? false;
        // The conditions exclude one another and cover each case, so exactly one of the four
        // states is shown: defeated, blocked, available or escaped. A missing population or
        // spawner counts as not defeated and not spawned, which shows the escaped panel.
        bossDefeatedIconGO?.SetActive(isDefeated);
        bossDefeatedPanelGO?.SetActive(isDefeated);
        bossBlockedPanelGO?.SetActive(!isDefeated && isSpawned && isBlocked);
        bossAvailablePanelGO?.SetActive(!isDefeated && isSpawned && !isBlocked);
        bossEscapedPanelGO?.SetActive(!isDefeated && !isSpawned);

        string level = LocalizationManager.GetTranslation("Other/LevelShort");
        // The three texts are filled whichever panel is visible. Blocked and available take the
        // unlock level and its unit, escaped takes the minutes left until the respawn.
        string unlock = (population?.BossUnlockLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        SetParams(bossBlockedText, bossBlockedLocParams, unlock, level);
        SetParams(bossAvailableText, bossAvailableLocParams, unlock, level);
        SetParams(bossEscapedText, bossEscapedLocParams, (population?.BossRespawnTimeLeftMins ?? 0).ToString(CultureInfo.InvariantCulture), LocalizationManager.GetTranslation("Other/TimeMinutesShort"));
    }

    private static void SetParams(LocalizedText? text, LocalizationParams parameters, string var, string var1)
    {
        // The parameter object is reused between openings, so old values are cleared first. It is
        // filled even when the text is missing, because the public properties expose it too.
        parameters.Clear();
        parameters.Set("var", var);
        parameters.Set("var1", var1);
        if (text != null)
        {
            text.Parameters = parameters;
        }
    }
}
