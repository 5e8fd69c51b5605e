/*
 * Turns game events into pooled notices stacked in a column. A handler pulls a notice from its
 * template's pool, fills it or its spawn arguments, and passes it to Spawn, which starts it, drops
 * the oldest ones over the limit and lays out the column. The notice runs its own time and, when
 * done, calls back into PushToPool, which hides it, returns it to its pool and closes the gap. The
 * list of shown notices and the order of the column's children both run from oldest to newest, and
 * layout and removal depend on that.
 */
using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The column of notices in the game window: every notice comes from a game event and is taken from
/// its template's pool. At most five show at once, the newest last; a gem gain for the same reason
/// as the newest notice adds to it instead of making another.
/// </summary>
public class NoticeSpawner : Singleton<NoticeSpawner>
{
    /// <summary>
    /// Live notices read this and the punch and fade values on every step, so a change acts on
    /// those already shown. The fade's 2.5 + 0.3 = 2.8 seconds fit inside the 3 of the lifetime.
    /// </summary>
    public float lifetime = 3f;
    public int noticesMaximum = 5;
    public float punchScale = 1.4f;
    public float punchDuration = 0.2f;
    public float fadeDelay = 2.5f;
    public float fadeTime = 0.3f;
    public bool doScaleOnAdd = true;
    public bool punchScaleOnAdd;
    public float scaleOnAdd = 1.4f;
    public bool smoothAdd = true;
    public Vector2 addCountRange = new(1f, 100f);
    public Vector2 addTimeRange = new(0.3f, 1f);
    public bool spellCountByPlus = true;
    public float spacing = 8f;
    public Sprite? experienceSymbol;
    public Prefab? numberTemplate;
    public Prefab? newQuestTemplate;
    public Prefab? skippedQuestTemplate;
    public Prefab? effectUpTemplate;
    public Prefab? effectOffTemplate;
    public Prefab? companionJoinedTemplate;
    public Prefab? companionLeftTemplate;
    public Prefab? childTemplate;
    public Prefab? talentUpTemplate;
    public Prefab? achievementTemplate;

    /// <summary>
    /// Oldest first: index 0 is the next to be dropped, and the last entry is the one a gem gain
    /// may add to.
    /// </summary>
    private readonly List<Notice> spawned = new();
    /// <summary>
    /// Idle notices only, by template. A template gets its list before any of its notices is handed
    /// out, and PushToPool relies on that when it indexes the dictionary.
    /// </summary>
    private readonly Dictionary<Prefab, List<Notice>> pools = new();
    /// <summary>
    /// Remembers which pool each made notice goes back to; entries stay for as long as the spawner
    /// does.
    /// </summary>
    private readonly Dictionary<Notice, Prefab> noticeToTemplate = new();
    private readonly Action<Notice> pushToPool;
    private readonly EventHandler<ResourceManager.ResourceAddedArgs> onResourceAdded;
    private readonly EventHandler<PlayerManager.GotExperienceEventArgs> onGotExperience;
    private readonly QuestHandler onQuestStart;
    private readonly QuestHandler onQuestSkipped;
    private readonly EventHandler<SquadEventArgs> onCompanionJoined;
    private readonly EventHandler<CompanionLeftEventArgs> onCompanionLeft;
    private readonly EventHandler<Spell.LevelChangedArgs> onSpellLevelChanged;
    private readonly EventHandler<GotExperienceFromDemandEventArgs> onChildGotExperience;
    private readonly EventHandler onBuffStateChanged;
    private readonly EventHandler<Talent.LevelUpEventArgs> onTalentLevelUp;
    private readonly EventHandler<AchievementManager.AchievementUnlockedArgs> onAchievementUnlocked;

    /// <summary>
    /// Every handler is stored once, so that OnSingletonDestroy can remove the same delegates that
    /// OnSingletonInitialize added.
    /// </summary>
    public NoticeSpawner()
    {
        pushToPool = PushToPool;
        onResourceAdded = OnResourceAmountChanged;
        onGotExperience = OnPlayerGotExperience;
        onQuestStart = OnQuestStart;
        onQuestSkipped = OnQuestSkipped;
        onCompanionJoined = (_, _) => SpawnPlain(companionJoinedTemplate);
        onCompanionLeft = (_, _) => SpawnPlain(companionLeftTemplate);
        onSpellLevelChanged = OnSpellLevelChanged;
        onChildGotExperience = OnChildGotExperience;
        onBuffStateChanged = OnPlayerBuffStateChanged;
        onTalentLevelUp = OnTalentLevelUpOccurred;
        onAchievementUnlocked = OnAchievementUnlocked;
    }

    public IReadOnlyList<Notice> Spawned => spawned;

    public float Lifetime => lifetime;

    public float PunchScale => punchScale;

    public float PunchDuration => punchDuration;

    public float FadeDelay => fadeDelay;

    public float FadeTime => fadeTime;

    public bool DoScaleOnAdd => doScaleOnAdd;

    public bool PunchScaleOnAdd => punchScaleOnAdd;

    public float ScaleOnAdd => scaleOnAdd;

    public bool SmoothAdd => smoothAdd;

    public Vector2 CountRange => addCountRange;

    public Vector2 TimeRange => addTimeRange;

    public Sprite? GemSprite => UIManager.InstanceOrNull?.GetResourceSprite(ResourceType.Gem);

    public Sprite? KeySprite => UIManager.InstanceOrNull?.GetResourceSprite(ResourceType.Key);

    /// <summary>
    /// Without an achievement manager the answer is yes.
    /// </summary>
    public static bool GetAchievementNotices => AchievementManager.InstanceOrNull?.GetNotices ?? true;

    /// <summary>
    /// Counts the notices waiting in the pool, not those on show; a template not used yet gives
    /// zero.
    /// </summary>
    public int PoolCount(Prefab template) => pools.TryGetValue(template, out List<Notice>? pool) ? pool.Count : 0;

    /// <summary>
    /// Reuses an idle notice or makes one, activates it and already enters it in the shown list.
    /// The caller must pass it on to Spawn, which makes it live and gives it the way back to the
    /// pool. An unset template, or one without a notice in it, gives null.
    /// </summary>
    public Notice? PullFromPool(Prefab? template)
    {
        if (template == null)
        {
            return null;
        }

        if (!pools.TryGetValue(template, out List<Notice>? pool))
        {
            pool = new List<Notice>();
            pools[template] = pool;
        }

        Notice? notice;
        if (pool.Count == 0)
        {
            notice = Make(template);
            notice?.GameObject.SetActive(true);
        }
        else
        {
            // Taken from the end, so no other entry has to shift.
            notice = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            notice.GameObject.SetActive(true);
        }

        if (notice != null)
        {
            spawned.Add(notice);
        }

        return notice;
    }

    /// <summary>
    /// Expects a notice from PullFromPool; null is ignored, which lets callers pass the result of a
    /// pull straight in.
    /// </summary>
    public void Spawn(Notice.SpawnArgs spawnArgs, Notice? notice)
    {
        if (notice == null)
        {
            return;
        }

        // This runs the notice's Setup, so whatever a handler writes on the notice itself is
        // written before this call.
        notice.Spawn(spawnArgs, pushToPool);
        // Layout walks the children in order, so the last sibling lands at the bottom of the
        // column.
        notice.Transform.SetAsLastSibling();
        // Unspawning a live notice calls PushToPool, which takes it off the list; that is what
        // ends the loop. With a maximum of five, a sixth notice pushes out one.
        while (spawned.Count > noticesMaximum)
        {
            spawned[0].Unspawn();
        }

        Layout();
    }

    /// <summary>
    /// Reached through Notice.Unspawn, when the lifetime ends or the column needs the place. The
    /// notice leaves the shown list and is hidden before Layout runs, so that the rest move up into
    /// its space.
    /// </summary>
    public void PushToPool(Notice notice)
    {
        spawned.Remove(notice);
        notice.GameObject.SetActive(false);
        if (noticeToTemplate.TryGetValue(notice, out Prefab? template))
        {
            pools[template].Add(notice);
        }

        Layout();
    }

    protected override void OnSingletonInitialize()
    {
        // Three of each set template are made ahead, up to 24 in all, to spare the work during
        // play. The skipped quest and achievement templates are not among them and are made when
        // first needed.
        Prefab?[] premade = [numberTemplate, newQuestTemplate, effectUpTemplate, talentUpTemplate, effectOffTemplate, companionJoinedTemplate, companionLeftTemplate, childTemplate];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int i = 0; i < premade.Length; i++)
            {
                if (premade[i] is { } template && Make(template) is { } made)
                {
                    if (!pools.TryGetValue(template, out List<Notice>? pool))
                    {
                        pool = new List<Notice>();
                        pools[template] = pool;
                    }

                    pool.Add(made);
                }
            }
        }

        // Clears the column of whatever stands in it. This has to come before the spawns below, or
        // it would hide them too.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.SetActive(false);
        }

        // An active quest or buff may have begun before the handlers are attached, and its event
        // will not come again, so its notice is made by hand here.
        if (QuestSpawner.Exists && QuestSpawner.Instance is { HasActiveQuest: true })
        {
            SpawnPlain(newQuestTemplate);
        }

        if (PlayerManager.InstanceOrNull is { } players)
        {
            foreach (PlayerBuff buff in players.Buffs)
            {
                if (buff.IsTurnedOn)
                {
                    // The buff goes in as the sender, because the handler reads everything it
                    // shows from there.
                    OnPlayerBuffStateChanged(buff, EventArgs.Empty);
                }
            }
        }

        // These events are static and would hold on to the spawner after its end, so each line
        // here needs its counterpart in OnSingletonDestroy.
        ResourceManager.ResourceAdded += onResourceAdded;
        PlayerManager.GotExperience += onGotExperience;
        Quest.Started += onQuestStart;
        Quest.Skipped += onQuestSkipped;
        AllySpawner.CompanionJoined += onCompanionJoined;
        AllySpawner.CompanionLeft += onCompanionLeft;
        Spell.LevelChanged += onSpellLevelChanged;
        FamilyMemberExperienceController.GotExperienceFromDemand += onChildGotExperience;
        PlayerBuff.StateChanged += onBuffStateChanged;
        Talent.LevelUpOccurred += onTalentLevelUp;
        AchievementManager.AchievementUnlocked += onAchievementUnlocked;
    }

    protected override void OnSingletonDestroy()
    {
        ResourceManager.ResourceAdded -= onResourceAdded;
        PlayerManager.GotExperience -= onGotExperience;
        Quest.Started -= onQuestStart;
        Quest.Skipped -= onQuestSkipped;
        AllySpawner.CompanionJoined -= onCompanionJoined;
        AllySpawner.CompanionLeft -= onCompanionLeft;
        Spell.LevelChanged -= onSpellLevelChanged;
        FamilyMemberExperienceController.GotExperienceFromDemand -= onChildGotExperience;
        PlayerBuff.StateChanged -= onBuffStateChanged;
        Talent.LevelUpOccurred -= onTalentLevelUp;
        AchievementManager.AchievementUnlocked -= onAchievementUnlocked;
    }

    /// <summary>
    /// The reason also decides whether gem gains are joined: two origins not named here both become
    /// Other, and so count as the same.
    /// </summary>
    private static NumberNotice.Reason ReasonOf(ResourceOrigin origin) => origin switch
    {
        ResourceOrigin.Gratitude => NumberNotice.Reason.Gratitude,
        ResourceOrigin.Chest => NumberNotice.Reason.Chest,
        ResourceOrigin.Quest => NumberNotice.Reason.Quest,
        _ => NumberNotice.Reason.Other,
    };

    private static NumberNotice.Reason ReasonOf(PlayerManager.ExperienceOrigin origin) => origin switch
    {
        PlayerManager.ExperienceOrigin.DefendedAlly => NumberNotice.Reason.Defend,
        PlayerManager.ExperienceOrigin.Gift => NumberNotice.Reason.Gift,
        PlayerManager.ExperienceOrigin.Quest => NumberNotice.Reason.Quest,
        PlayerManager.ExperienceOrigin.Chest => NumberNotice.Reason.Chest,
        _ => NumberNotice.Reason.Other,
    };

    private static void SetShown(GameObject? go, bool isShown)
    {
        if (go != null && go.ActiveSelf != isShown)
        {
            go.SetActive(isShown);
        }
    }

    private static void SetText(Text? text, string content)
    {
        if (text != null)
        {
            text.Content = content;
        }
    }

    /// <summary>
    /// Stacks the notices from the top of the column down, the newest last, each below any fixed
    /// part of the interface it would cover (the quest box wherever it has slid, the stick); when
    /// the newest finds no room above the screen's bottom, the oldest goes.
    /// </summary>
    private void Layout()
    {
        RectTransform column = RectTransform.Of(GameObject);
        Rect area = column.WorldRect;
        float width = column.Rect.width;
        // World units per column unit: a column 300 wide that covers 450 in the world gives 1.5. A
        // width of zero falls back to 1, which keeps the divisions below defined.
        float scale = width > 0f && area.width > 0f ? area.width / width : 1f;
        float top = area.YMax;
        // The distance down from the column's top in its own units, while top and box are in world
        // units with y upwards.
        float y = 0f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            GameObject child = Transform.GetChild(i).GameObject;
            if (!child.ActiveSelf)
            {
                continue;
            }

            RectTransform rect = RectTransform.Of(child);
            float height = rect.SizeDelta.Y;
            // The rectangle starts at its lower edge: with top 1000, scale 2, y 0 and height 40,
            // it begins at 920 and is 80 high.
            var box = new Rect(area.x, top - ((y + height) * scale), rect.SizeDelta.X * scale, height * scale);
            // The drop comes back in world units and is divided by the scale to join y. It stays
            // in y, so all later notices move down as well.
            y += InterfaceFixedPart.DropClear(box, Transform) / scale;
            // A lower edge below zero is off the screen. The oldest is not removed to make room
            // for itself, so a single notice stays even when it does not fit.
            if (top - ((y + height) * scale) < 0f && spawned.Count > 1 && spawned[0].GameObject != child)
            {
                spawned[0].Unspawn();
                // Unspawn has already led through PushToPool to a fresh Layout of the shorter
                // column; going on would place notices by the outdated y.
                return;
            }

            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -y);
            y += height + spacing;
        }
    }

    // The parts the column keeps clear of move (the quest box slides, the stick follows the finger).
    protected override void LateUpdate()
    {
        if (spawned.Count > 0)
        {
            Layout();
        }
    }

    /// <summary>
    /// Makes a hidden notice under the column and records its template, but puts it in neither the
    /// pool nor the shown list; that is the caller's part. A template without a notice is logged,
    /// its instance destroyed, and null returned.
    /// </summary>
    private Notice? Make(Prefab template)
    {
        GameObject made = template.Instantiate(Transform);
        Notice? notice = made.GetComponentInChildren<Notice>(true);
        if (notice == null)
        {
            Log.Error("Notices: the template " + template.Name + " holds no notice.");
            Destroy(made);
            return null;
        }

        made.SetActive(false);
        noticeToTemplate[notice] = template;
        return notice;
    }

    private void SpawnPlain(Prefab? template) => Spawn(Notice.SpawnArgs.Empty, PullFromPool(template));

    private void OnResourceAmountChanged(object? sender, ResourceManager.ResourceAddedArgs args)
    {
        // Other resources are left without a notice.
        if (args.type is not (ResourceType.Gem or ResourceType.Key))
        {
            return;
        }

        NumberNotice.Reason reason = ReasonOf(args.origin);
        bool isGem = args.type == ResourceType.Gem;
        // Only the newest notice is looked at. Chest gems of 5 and then 3 share one notice, but a
        // key gained in between makes the 3 a notice of its own. Keys are not joined.
        if (isGem && spawned.Count > 0 && spawned[^1] is NumberNotice { IsGem: true } newest && newest.ReasonProperty == reason)
        {
            newest.Add(args.amount);
            return;
        }

        var spawnArgs = new NumberNotice.NumberSpawnArgs { count = args.amount, symbol = isGem ? GemSprite : KeySprite, isGem = isGem, reason = reason };
        Spawn(spawnArgs, PullFromPool(numberTemplate));
    }

    private void OnPlayerGotExperience(object? sender, PlayerManager.GotExperienceEventArgs args)
    {
        // The casts drop fractions, so 12.9 shows as 12, and the bonus is passed along even when
        // it is zero.
        var spawnArgs = new NumberNotice.NumberSpawnArgs
        {
            count = (int)args.experience,
            hasExtraCount = true,
            extraCount = (int)args.bonusExperience,
            symbol = experienceSymbol,
            reason = ReasonOf(args.origin),
        };
        Spawn(spawnArgs, PullFromPool(numberTemplate));
    }

    private void OnQuestStart(Quest quest) => SpawnPlain(newQuestTemplate);

    private void OnQuestSkipped(Quest quest) => SpawnPlain(skippedQuestTemplate);

    // Only a met demand shows: passive growth adds experience every frame.
    private void OnChildGotExperience(object? sender, GotExperienceFromDemandEventArgs args)
    {
        float experience = args.experience;
        if (PullFromPool(childTemplate) is not SimpleNotice notice)
        {
            return;
        }

        // Written on the pulled notice itself, as the empty spawn arguments carry no number.
        SetText(notice.countText, "+" + NumberText.Of(experience));
        Spawn(Notice.SpawnArgs.Empty, notice);
    }

    private void OnPlayerBuffStateChanged(object? sender, EventArgs args)
    {
        // The sender is checked before the pull, so an event from anything but a buff takes no
        // notice out of the pool.
        if (sender is not PlayerBuff buff || PullFromPool(buff.IsTurnedOn ? effectUpTemplate : effectOffTemplate) is not { } pulled)
        {
            return;
        }

        if (pulled is SimpleNotice notice)
        {
            if (notice.icon != null)
            {
                notice.icon.Sprite = UIManager.InstanceOrNull?.GetBuffSprite(buff.Name);
            }

            SetText(notice.text, LocalizationManager.GetTranslation("Effects/" + buff.Name + "_1Name"));
            // Spell notices come from the same pool and may have left a reason or the additional
            // panel showing, so each panel is set again.
            if (buff.IsTurnedOn)
            {
                SetText(notice.countText, "+");
                SetShown(notice.gratitudeReasonPanel, false);
                SetShown(notice.chestReasonPanel, false);
                SetShown(notice.additionalPanel, false);
                SetShown(notice.countTextPanel, true);
            }
        }

        Spawn(Notice.SpawnArgs.Empty, pulled);
    }

    private void OnSpellLevelChanged(object? sender, Spell.LevelChangedArgs args)
    {
        Spell spell = args.spell;
        bool isUp = spell.CurLevel > 0;
        if (PullFromPool(isUp ? effectUpTemplate : effectOffTemplate) is not { } pulled)
        {
            return;
        }

        if (pulled is SimpleNotice notice)
        {
            if (notice.icon != null)
            {
                notice.icon.Sprite = UIManager.InstanceOrNull?.GetSpellSprite(spell.Id);
            }

            SetText(notice.text, LocalizationManager.GetTranslation("Effects/" + spell.Id + "_1Name"));
            if (args.curLevel > 0)
            {
                // Never less than one: a rise from 1 to 3 gives "++" or "+2", while an unchanged
                // level still gives a single plus.
                int gained = args.curLevel - args.prevLevel > 1 ? args.curLevel - args.prevLevel : 1;
                SetText(notice.countText, spellCountByPlus ? new string('+', gained) : "+" + gained.ToString(CultureInfo.InvariantCulture));
                SetShown(notice.gratitudeReasonPanel, args.scrollOrigin == ResourceOrigin.Gratitude);
                SetShown(notice.chestReasonPanel, args.scrollOrigin == ResourceOrigin.Chest);
            }
            else
            {
                SetText(notice.countText, "0");
            }

            // A scroll used on a spell already at its top says so instead of a count.
            bool isAtTopAlready = isUp && args.curLevel == spell.SpellData.levelMaximum && args.curLevel == args.prevLevel;
            // The two panels exclude each other, and both are set each time because the pooled
            // notice keeps its last state. With a maximum of 5, going from 4 to 5 shows the count
            // and from 5 to 5 the additional panel.
            SetShown(notice.countTextPanel, !isAtTopAlready);
            SetShown(notice.additionalPanel, isAtTopAlready);
        }

        Spawn(Notice.SpawnArgs.Empty, pulled);
    }

    private void OnTalentLevelUpOccurred(object? sender, Talent.LevelUpEventArgs args)
    {
        if (sender is not Talent talent || PullFromPool(talentUpTemplate) is not { } pulled)
        {
            return;
        }

        if (pulled is TalentNotice notice)
        {
            SetText(notice.text, LocalizationManager.GetTranslation("Talents/" + talent.Name + "_1Name"));
            // Set before Spawn, which runs the notice's Setup.
            notice.quality = talent.Quality;
            SetShown(notice.noticeReasonChest, args.levelUpCause == Talent.LevelUpCause.ChestLoot);
        }

        Spawn(Notice.SpawnArgs.Empty, pulled);
    }

    private void OnAchievementUnlocked(object? sender, AchievementManager.AchievementUnlockedArgs args)
    {
        // The setting is asked first, so with these notices turned off nothing leaves the pool.
        if (!GetAchievementNotices || PullFromPool(achievementTemplate) is not { } pulled)
        {
            return;
        }

        if (pulled is SimpleNotice notice)
        {
            SetText(notice.text, "\"" + args.achievement.DisplayName + "\"");
        }

        Spawn(Notice.SpawnArgs.Empty, pulled);
    }
}
