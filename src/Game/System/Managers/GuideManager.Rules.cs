/*
 * Turns readings of the game into guide marks. The Update methods each work out a condition and
 * pass it to SwitchMark, which adds or removes the mark in GuideSystem under a context, so the
 * same mark can be switched for the player, the flock, the quest or the child. UpdateGuide polls
 * the health rules every frame and re-runs the finger rules when input or the set of lit fingers
 * changes. Quest and child marks are rebuilt instead: the context is cleared, then filled from the
 * current demand. Some marks also carry target names, which must be added and removed along with
 * them.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The rules that switch each mark: small decisions from game state, re-run on the events that
/// change that state. Switching on what is on, or off what is off, changes nothing.
/// </summary>
public partial class GuideManager
{
    /// <summary>The target name of the rightmost spell icon.</summary>
    public const string RightSpellPanel = "RightSpellPanel";

    /// <summary>
    /// The growing child's demand that means digging rather than a food or an enemy.
    /// ApplyChildDemand compares it with the child's CurDemand before trying the other two
    /// readings.
    /// </summary>
    public const string DigDemand = "Dig";

    /// <summary>
    /// Scratch list for UpdateGiftQuestGuide, cleared and refilled on each run that gets as far as
    /// matching wishes, so its content means nothing between calls.
    /// </summary>
    private readonly List<SquadSpawnData> alliesDemandedPickedFood = new();

    /// <summary>The hungry allies' wishes by ally record; none before the demand generator exists.</summary>
    private static Dictionary<SquadSpawnData, ItemTypeId>? AllyToDemand
        => AllyDemandGenerator.Exists ? AllyDemandGenerator.Instance?.AllyToDemand : null;

    /// <summary>
    /// The name a food kind goes by as a guide target: its enum name, so a new kind is named with no list
    /// to extend; "None" for a mask or an undeclared value. The runtime keeps the names, so nothing is allocated.
    /// </summary>
    public static string FoodKindName(ItemTypeId id)
        => IsSingleKind(id) && Enum.GetName(id) is { } name ? name : nameof(ItemTypeId.None);

    /// <summary>
    /// For a combined mask one lit bit is enough; it does not ask for all of them.
    /// </summary>
    private static bool IsOn(GuideElementId id) => (GuideElement.ActiveMask & id) != 0;

    /// <summary>A finger of the six other than <paramref name="own"/> is on.</summary>
    private static bool IsOtherFingerOn(GuideElementId own) => (GuideElement.ActiveMask & GuideElementId.FingerMask & ~own) != 0;

    /// <summary>
    /// Adds only the name. The mark itself has to be switched on separately, which is why callers
    /// pair this with SwitchMark. Without a GuideSystem nothing happens.
    /// </summary>
    private static void AddTarget(string target, GuideElementId id, GuideContext context) => GuideSystem.Instance?.AddStrId(target, id, context);

    /// <summary>
    /// Empties one context so that its marks can be rebuilt from scratch. Marks and target names
    /// are removed by separate calls, and both are needed, or names from the last demand would stay
    /// behind.
    /// </summary>
    private static void ClearContext(GuideContext context)
    {
        if (GuideSystem.Instance is { } guide)
        {
            guide.RemoveId(GuideElementId.AllMask, context);
            guide.RemoveAllStrIds(context);
        }
    }

    private void UpdateSpellEffectFinger()
    {
        // The finger leaves itself out of the check for other fingers; otherwise, once lit, it
        // would count as a rival and switch itself off on the next run. Because the result depends
        // on the other fingers, UpdateGuide runs this again whenever the finger mask changes.
        bool isOn = !wasSpellEffectWindowOpenedByPlayer && HasSpell && !IsOtherFingerOn(GuideElementId.SpellEffectFinger) && !CheckIsExpired(GuideElementId.SpellEffectFinger);
        // SwitchMark runs first and reports whether anything changed, so the target name below is
        // added or removed once per real switch and not on every call.
        if (!SwitchMark(GuideElementId.SpellEffectFinger, GuideContext.Player, isOn) || GuideSystem.Instance is not { } guide)
        {
            return;
        }

        if (isOn)
        {
            guide.AddStrId(RightSpellPanel, GuideElementId.SpellEffectFinger, GuideContext.Player);
        }
        else
        {
            guide.RemoveStrId(RightSpellPanel, GuideElementId.SpellEffectFinger, GuideContext.Player);
        }
    }

    /// <summary>
    /// Gives way to other fingers just as the spell finger does, but has no target name to keep in
    /// step, so the result of SwitchMark is not needed.
    /// </summary>
    private void UpdateCompanionEffectFinger()
        => SwitchMark(
            GuideElementId.CompanionEffectFinger,
            GuideContext.Player,
            !wasCompanionEffectWindowOpenedByPlayer && HasPreviouslyJoinedAllyAsCompanion && !IsOtherFingerOn(GuideElementId.CompanionEffectFinger) && !CheckIsExpired(GuideElementId.CompanionEffectFinger));

    /// <summary>
    /// Does not look at the other fingers. Owning one paid skin ends it, whatever skin is being
    /// viewed.
    /// </summary>
    private void UpdateBuySkinFinger()
        => SwitchMark(GuideElementId.BuySkinFinger, GuideContext.Player, CanAffordCurViewedSkin && !HasPaidSkins && !CheckIsExpired(GuideElementId.BuySkinFinger));

    /// <summary>
    /// Three separate stops apply besides expiry. Input in use hides the finger for the moment,
    /// curJoystickTime reaching its limit hides it for the run, and the saved count hides it in
    /// later runs. With the defaults that is 10 seconds in a run, and 5 such runs.
    /// </summary>
    private void UpdateJoystickFinger()
        => SwitchMark(GuideElementId.JoystickFinger, GuideContext.Player, curJoystickTime < sessionJoystickTime && joystickGuideCurCount < joystickGuideMaxCount && !IsJoystickActive && !CheckIsExpired(GuideElementId.JoystickFinger));

    /// <summary>
    /// Needs movement without a touch, so UpdateGuide and UpdateTouchTime call it when either of
    /// these flips. IsQuestPanelClosed is also false while there is no quest panel, which keeps the
    /// finger off.
    /// </summary>
    private void UpdateSwipeFinger()
        => SwitchMark(
            GuideElementId.SwipeFinger,
            GuideContext.Player,
            IsPlayerMoving && !Input.isTouchActive && IsQuestPanelClosed && !IsOtherFingerOn(GuideElementId.SwipeFinger)
                && curTouchTime < sessionTouchTime && touchGuideCurCount < touchGuideMaxCount && !CheckIsExpired(GuideElementId.SwipeFinger));

    private void UpdateCheerUpFinger()
        => SwitchMark(GuideElementId.CheerUpFinger, GuideContext.Player, !cheerUpWasPressed && !IsCheeredUp && CanCheerUp && !CheckIsExpired(GuideElementId.CheerUpFinger));

    // The quest finger does not read expiry: it comes back at the next quest.
    private void UpdateQuestFinger()
        => SwitchMark(
            GuideElementId.QuestFinger,
            GuideContext.Player,
            HasActiveQuest && IsQuestPanelClosed && questPanelOpenCountInSession < questPanelOpenMaxCountInSession
                && questPanelOpenWithFingerCurCount < questPanelOpenWithFingerMaxCount);

    private void UpdatePlayButton() => SwitchMark(GuideElementId.PlayButton, GuideContext.Player, !wasPlayButtonPressed);

    /// <summary>
    /// Depends on the skins mark being lit, so it has to be worked out again after that mark is
    /// switched; UpdateSkinsButton does so as its last step.
    /// </summary>
    private void UpdateMenuButton() => SwitchMark(GuideElementId.MenuButton, GuideContext.Player, !wasMenuButtonPressed && IsOn(GuideElementId.SkinsButton));

    private void UpdateSkinsButton()
    {
        SwitchMark(GuideElementId.SkinsButton, GuideContext.Player, !HasPaidSkins && CanAffordCheapestSkin);
        UpdateMenuButton();
    }

    private void UpdateNextSkinButton()
    {
        // True for the default skin itself or any other skin flagged as acquired by default. Both
        // tests require browsing, so the mark goes off at the next run after browsing ends.
        bool isOwnedFromStart = IsDefaultSkinBrowsed || (Skins is { IsBrowsingSkins: true } skins && skins.BrowsedSkin.Skin is { isAcquiredByDefault: true });
        SwitchMark(GuideElementId.NextSkinButton, GuideContext.Player, !HasPaidSkins && CanAffordCheapestSkin && isOwnedFromStart);
    }

    private void UpdateTalentsButton() => SwitchMark(GuideElementId.TalentsButton, GuideContext.Player, !wasTalentsButtonPressed && AreAllTalentQualitiesAcquired);

    /// <summary>
    /// A missing player manager reads as level 0. The comparison is strict: with the default of 25
    /// the mark first appears at level 26.
    /// </summary>
    private void UpdateAchievementsButton()
        => SwitchMark(GuideElementId.AchievementsButton, GuideContext.Player, !wasAchievementsButtonPressed && (Manager<PlayerManager>.InstanceOrNull?.Level ?? 0) > achievementsGuideLevel);

    // Only a step across the threshold switches: landing on it is no crossing.
    private void UpdatePlayerHealthGuide()
    {
        float now = CurPlayerHealthPerc;
        float prev = prevPlayerHealthPerc;
        float threshold = eatHealthThreshold;
        // Compares the last reading with this one, so the food marks switch at the crossing and
        // not on every frame spent below it. With a threshold of 40, going from 45 to 38 switches
        // them on, 38 to 30 does nothing, and 30 to 50 switches them off.
        if (now < threshold && threshold < prev)
        {
            SwitchHealingFood(GuideContext.Player, GuideElementId.Eat, true);
        }
        else if (now > threshold && threshold > prev)
        {
            SwitchHealingFood(GuideContext.Player, GuideElementId.Eat, false);
        }

        // Stored on every call, switch or no switch, since the next call measures its step from
        // here. A NaN is stored too, and it makes the comparisons false on the following call as
        // well.
        prevPlayerHealthPerc = now;
    }

    /// <summary>
    /// Same crossing rule as for the player, with its own threshold, previous reading and context,
    /// so the two can be on or off independently.
    /// </summary>
    private void UpdateFlockHealthGuide()
    {
        float now = CurFlockHealthPerc;
        float prev = prevFlockHealthPerc;
        float threshold = feedHealthThreshold;
        if (now < threshold && threshold < prev)
        {
            SwitchHealingFood(GuideContext.Flock, GuideElementId.FeedFlock, true);
        }
        else if (now > threshold && threshold > prev)
        {
            SwitchHealingFood(GuideContext.Flock, GuideElementId.FeedFlock, false);
        }

        prevFlockHealthPerc = now;
    }

    /// <summary>
    /// The food panels and <paramref name="button"/> marked for every healing food kind; the eat
    /// button names its nearest food, so it too shows only for food that heals.
    /// </summary>
    private static void SwitchHealingFood(GuideContext context, GuideElementId button, bool isOn)
    {
        if (GuideSystem.Instance is not { } guide)
        {
            return;
        }

        GuideElementId marks = GuideElementId.Food | button;
        // Only the eat button gets food names of its own; for the flock's button just the Food
        // mark carries them.
        bool hasButtonTargets = button == GuideElementId.Eat;
        if (isOn)
        {
            guide.AddId(marks, context);
        }
        else
        {
            guide.RemoveId(marks, context);
        }

        // The marks are already switched by now; without a food manager only the names are left
        // out.
        if (Manager<FoodManager>.InstanceOrNull is not { } food)
        {
            return;
        }

        IReadOnlyList<FoodTemplate> templates = food.FoodTemplates;
        for (int i = 0; i < templates.Count; i++)
        {
            // Food that restores nothing or does harm gets no name, on the way in and on the way
            // out alike, so additions and removals cover the same kinds.
            if (templates[i].Health <= 0f)
            {
                continue;
            }

            string name = FoodKindName(templates[i].Id);
            if (isOn)
            {
                guide.AddStrId(name, GuideElementId.Food, context);
                if (hasButtonTargets)
                {
                    guide.AddStrId(name, button, context);
                }
            }
            else
            {
                guide.RemoveStrId(name, GuideElementId.Food, context);
                if (hasButtonTargets)
                {
                    guide.RemoveStrId(name, button, context);
                }
            }
        }
    }

    private void ApplyQuestMarks(Quest quest)
    {
        // Runs for every quest, so a quest type without a case below still gets its finger.
        UpdateQuestFinger();
        switch (quest)
        {
            case UnearthQuest:
                SwitchMark(GuideElementId.Heap | GuideElementId.Dig, GuideContext.Quest, true);
                break;
            case DrinkQuest:
                SwitchMark(GuideElementId.Drink, GuideContext.Quest, true);
                break;
            case DefeatQuest defeat:
                SwitchMark(GuideElementId.Enemy, GuideContext.Quest, true);
                // Without a chosen archetype the Enemy mark stays on with no name, and the map
                // mark is not switched on.
                if (defeat.ChosenArchetype is { } archetype)
                {
                    AddTarget(archetype.Id, GuideElementId.Enemy, GuideContext.Quest);
                    SwitchMark(GuideElementId.EnemyOnMap, GuideContext.Quest, true);
                    AddTarget(archetype.Id, GuideElementId.EnemyOnMap, GuideContext.Quest);
                }

                break;
            case TeachQuest:
                // This call and the gift one below read CurActiveQuest and not the parameter, so
                // the quest must already be the active one when its marks are applied.
                UpdateChildDemandGuide();
                break;
            case GiftQuest or GiftSpecificQuest:
                UpdateGiftQuestGuide();
                break;
            case DefendQuest:
                SwitchMark(GuideElementId.Defend, GuideContext.Quest, true);
                break;
        }
    }

    /// <summary>
    /// While a gift quest runs: the demanded foods (and the pick button on the nearest one) until
    /// the wolf carries what some hungry ally wants, then that ally and the gift button.
    /// </summary>
    private void UpdateGiftQuestGuide()
    {
        if (CurActiveQuest is not (GiftQuest or GiftSpecificQuest))
        {
            return;
        }

        // While the gift is changing hands there is nothing to point at, so the quest's marks all
        // go until a later call rebuilds them.
        if (CurPlayer?.GiftGiver is { IsTransferingGift: true })
        {
            ClearContext(GuideContext.Quest);
            return;
        }

        ItemTypeId carried = PickedItemId;
        alliesDemandedPickedFood.Clear();
        // Collects the allies whose wish equals the carried kind. If one ally wants kind X and
        // another Y, carrying X yields one ally and leads to the Ally branch; carrying nothing or
        // a third kind leaves the list empty and leads to the Food branch, which names X and Y.
        if (AllyToDemand is { } demands && carried != ItemTypeId.None)
        {
            foreach (KeyValuePair<SquadSpawnData, ItemTypeId> demand in demands)
            {
                if (demand.Value == carried)
                {
                    alliesDemandedPickedFood.Add(demand.Key);
                }
            }
        }

        // Both outcomes start from an empty context, so the marks of the other branch cannot
        // linger when the wolf picks up or drops something.
        ClearContext(GuideContext.Quest);
        if (alliesDemandedPickedFood.Count == 0)
        {
            SwitchMark(GuideElementId.Food, GuideContext.Quest, true);
            if (AllyToDemand is { } all)
            {
                ItemTypeId nearest = NearestItemId;
                foreach (KeyValuePair<SquadSpawnData, ItemTypeId> demand in all)
                {
                    AddTarget(FoodKindName(demand.Value), GuideElementId.Food, GuideContext.Quest);
                    // Pick lights as soon as one wish matches the nearest item; further matches
                    // change nothing.
                    if (demand.Value == nearest)
                    {
                        SwitchMark(GuideElementId.Pick, GuideContext.Quest, true);
                    }
                }
            }

            return;
        }

        SwitchMark(GuideElementId.Ally | GuideElementId.GiveGift, GuideContext.Quest, true);
        // The target is the name of the carried food, not the id of an ally, so allies are singled
        // out by what they want.
        AddTarget(FoodKindName(carried), GuideElementId.Ally, GuideContext.Quest);
    }

    /// <summary>
    /// The two contexts are filled independently and may both be on. Without a teaching quest the
    /// Quest context is left alone, because clearing it here would wipe the marks of whatever other
    /// quest is running.
    /// </summary>
    private void UpdateChildDemandGuide()
    {
        if (CurActiveQuest is TeachQuest)
        {
            ApplyChildDemand(GuideContext.Quest);
        }

        if (guideChildDemandAlways)
        {
            ApplyChildDemand(GuideContext.Child);
        }
    }

    private static void ApplyChildDemand(GuideContext context)
    {
        // Clearing comes before the demand is read, so a child without a demand, or no child at
        // all, leaves the context empty.
        ClearContext(context);
        string? demand = GrowingChild?.CurDemand;
        if (string.IsNullOrEmpty(demand))
        {
            return;
        }

        if (demand == DigDemand)
        {
            SwitchMark(GuideElementId.Heap | GuideElementId.Dig, context, true);
            return;
        }

        if (IsFoodKindName(demand))
        {
            SwitchMark(GuideElementId.Food, context, true);
            AddTarget(demand, GuideElementId.Food, context);
            // With no item near, the left side is "None", which cannot match here because
            // IsFoodKindName has already refused that name.
            if (FoodKindName(NearestItemId) == demand)
            {
                SwitchMark(GuideElementId.FeedChild, context, true);
            }

            return;
        }

        // Whatever is neither digging nor a food kind is taken as an enemy's name, without being
        // checked against the known enemies.
        SwitchMark(GuideElementId.Enemy, context, true);
        AddTarget(demand, GuideElementId.Enemy, context);
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers and comma lists, so the parsed value must give back the
    /// very same name. "4" may parse, but the name of that value is not "4", and so it is refused.
    /// Case matters.
    /// </summary>
    private static bool IsFoodKindName(string name)
        => Enum.TryParse(name, false, out ItemTypeId kind) && IsSingleKind(kind) && Enum.IsDefined(kind) && Enum.GetName(kind) == name;

    /// <summary>
    /// Clearing the lowest set bit must leave nothing: 8 &amp; 7 is 0, a single kind, while 6 &amp;
    /// 5 is 4, a mask. The bit test alone would let 0 through, as 0 &amp; -1 is 0.
    /// </summary>
    private static bool IsSingleKind(ItemTypeId id) => id != ItemTypeId.None && ((int)id & ((int)id - 1)) == 0;

    // The boss's panel and map icon while it can be fought.
    private static void OnBossPhaseChanged(object? sender, EventArgs args)
    {
        if (GuideSystem.Instance is not { } guide || BossArchetypeId is not { } boss)
        {
            return;
        }

        // A missing spawner or population counts as not available, so the marks are then removed.
        bool isAvailable = EnemySpawner.Exists && EnemySpawner.Instance?.Population?.CurBossPhase == BossPhase.Available;
        // The marks are switched one at a time so that each reports its own change, and the boss's
        // name is added or removed only with the mark that really switched.
        foreach (GuideElementId id in (ReadOnlySpan<GuideElementId>)[GuideElementId.Enemy, GuideElementId.EnemyOnMap])
        {
            if (isAvailable)
            {
                if (guide.AddId(id, GuideContext.Player))
                {
                    guide.AddStrId(boss, id, GuideContext.Player);
                }
            }
            else if (guide.RemoveId(id, GuideContext.Player))
            {
                guide.RemoveStrId(boss, id, GuideContext.Player);
            }
        }
    }
}
