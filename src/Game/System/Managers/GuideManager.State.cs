/*
 * Gathers the guide's view of the game into small properties, so that the rules can combine them
 * without testing for missing managers, spawners or a missing player. Each one is worked out
 * afresh on access and stores nothing, so loops over skins, talents or squads run again on every
 * read. Yes-or-no readings fall back to false and item kinds to None, but the two health
 * percentages fall back to NaN, which makes the threshold comparisons fail instead of looking like
 * zero health.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>What the guide's rules read of the game; every reading is false, empty or 0 while its source is missing.</summary>
public partial class GuideManager
{
    private static Player? CurPlayer => PlayerSpawner.Player;

    private static bool HasActiveQuest => QuestSpawner.IsSingletonInitialized && (QuestSpawner.Instance?.HasActiveQuest ?? false);

    /// <summary>
    /// Asks HasActiveQuest first, so a quest is handed out only while the spawner counts it as
    /// active.
    /// </summary>
    private static Quest? CurActiveQuest => HasActiveQuest ? QuestSpawner.Instance?.ActiveQuest : null;

    private static bool HasSpell => CurPlayer?.SpellController is { HasSpell: true };

    /// <summary>
    /// Looks at the squads accompanying the player now and asks whether one of their allies has a
    /// join count of 2 or more. A count of 1, a first joining, is not enough.
    /// </summary>
    private static bool HasPreviouslyJoinedAllyAsCompanion
    {
        get
        {
            if (CurPlayer == null || !AllySpawner.Exists || AllySpawner.Instance is not { } allies || Manager<AllyManager>.InstanceOrNull is not { } allyManager)
            {
                return false;
            }

            foreach (Squad squad in allies.CompanionSquadTimers.Keys)
            {
                // A squad without spawn data or scheme gives null here and is skipped, since a
                // dictionary lookup with a null key throws.
                string? schemeId = squad.SquadSpawnData?.allyScheme?.Id;
                if (schemeId != null && allyManager.allyIdToJoinCount.TryGetValue(schemeId, out int count) && count >= 2)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Looser than the reading above: one recorded joining of any ally is enough, whether or not
    /// that ally is here now.
    /// </summary>
    private static bool HadCompanionsBefore
    {
        get
        {
            if (Manager<AllyManager>.InstanceOrNull is not { } allyManager)
            {
                return false;
            }

            foreach (int count in allyManager.allyIdToJoinCount.Values)
            {
                if (count >= 1)
                {
                    return true;
                }
            }

            return false;
        }
    }

    private static SkinManager? Skins => Manager<SkinManager>.InstanceOrNull;

    private static bool CanAffordCurViewedSkin => Skins is { IsBrowsingSkins: true } skins && skins.CanAffordSkin(skins.BrowsedSkin.Skin);

    /// <summary>
    /// Without a skin manager this is false, so its negation in the skin rules holds; they stay off
    /// all the same, because their affordability readings are false then too.
    /// </summary>
    private static bool HasPaidSkins
    {
        get
        {
            if (Skins is not { } skins)
            {
                return false;
            }

            foreach (Skin skin in skins.Skins)
            {
                // All three tests are needed: a skin given by default may have a price and be
                // acquired without having been bought.
                if (skin.price > 0 && !skin.isAcquiredByDefault && skin.IsAcquired)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// No prices are compared: if any skin can be both bought and paid for, the answer is yes, and
    /// the loop stops there.
    /// </summary>
    private static bool CanAffordCheapestSkin
    {
        get
        {
            if (Skins is not { } skins)
            {
                return false;
            }

            foreach (Skin skin in skins.Skins)
            {
                if (skins.CanBuySkin(skin) && skins.CanAffordSkin(skin))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Compares by identity, and only once a browsed skin exists, so two nulls do not pass for a
    /// match.
    /// </summary>
    private static bool IsDefaultSkinBrowsed => Skins is { IsBrowsingSkins: true } skins && skins.BrowsedSkin.Skin is { } skin && ReferenceEquals(skin, skins.DefaultSkin);

    /// <summary>
    /// Compares the squared length, which spares a square root: 1e-10 is the square of 0.00001, so
    /// any shorter input counts as standing still.
    /// </summary>
    private static bool IsPlayerMoving => Input.MoveInputSource.LengthSquared() >= 1e-10f;

    private static bool IsJoystickActive => Input.isJoystickActive || IsPlayerMoving;

    /// <summary>
    /// False for a missing panel and for every state other than Closed, so a false reading does not
    /// mean that the panel is open.
    /// </summary>
    private bool IsQuestPanelClosed => QuestFoldingPanel is { CurState: FoldingPanel.State.Closed };

    /// <summary>
    /// Tests the panel through its conversion to bool, which can be false for a reference that is
    /// not null. Such a panel is returned as null, so that the pattern in IsQuestPanelClosed, which
    /// sees only null, rejects it.
    /// </summary>
    private FoldingPanel? QuestFoldingPanel => questFoldingPanel ? questFoldingPanel : null;

    private static bool IsCheeredUp => CheerfulBuff.IsInitialized && (CheerfulBuff.Instance?.IsTurnedOn ?? false);

    private static bool CanCheerUp => CheerfulBuff.IsInitialized && (CheerfulBuff.Instance?.CanCheerUp ?? false);

    private static bool AreAllTalentQualitiesAcquired
    {
        get
        {
            if (Manager<TalentManager>.InstanceOrNull is not { } talents)
            {
                return false;
            }

            // One flag per quality, set by any acquired talent of that quality and never reset, so
            // the order of talents does not matter. Two simple talents and a rare one still give
            // false, because the hero flag is missing.
            bool simple = false;
            bool rare = false;
            bool hero = false;
            foreach (Talent talent in talents.Talents)
            {
                if (!talent.IsAcquired)
                {
                    continue;
                }

                Quality quality = talents.QualityOf(talent);
                simple |= quality == Quality.Simple;
                rare |= quality == Quality.Rare;
                hero |= quality == Quality.Hero;
            }

            return simple && rare && hero;
        }
    }

    /// <summary>Percent; not a number while the maximum is 0, which crosses no threshold.</summary>
    private static float CurPlayerHealthPerc
        => Manager<PlayerManager>.InstanceOrNull is { } player && CurPlayer != null ? player.HealthCurrent / player.HealthMaximum.CurValue * 100f : float.NaN;

    /// <summary>
    /// On the same scale of 100 as feedHealthThreshold. With no manager it is NaN, and
    /// UpdateFlockHealthGuide then sees no crossing.
    /// </summary>
    private static float CurFlockHealthPerc
        => Manager<NPCManager>.InstanceOrNull is { } creatures ? creatures.PlayerFlockPotentialHealth / creatures.PlayerFlockMaxHealth * 100f : float.NaN;

    /// <summary>
    /// Needs both the player's ability and an enabled button, like the dig and chest readings
    /// below; UpdateGuide polls them every frame and switches the marks to match.
    /// </summary>
    private static bool NeedDrinkGuide => CurPlayer?.Drinker is { CanDrink: true } && DrinkButton.Instance is { IsEnabled: true };

    private static bool NeedDigGuide => CurPlayer?.Digger is { CanDig: true } && DigButton.Instance is { IsEnabled: true };

    private static bool NeedChestGuide => CurPlayer?.ChestController is { HasChestToOpen: true } && OpenChestButton.Instance is { IsEnabled: true };

    /// <summary>
    /// Several gift buttons can exist at once, and one enabled button is enough.
    /// </summary>
    private static bool NeedGiftGuide
    {
        get
        {
            if (CurPlayer?.GiftGiver is not { CanGiveGift: true })
            {
                return false;
            }

            IReadOnlyList<GiveGiftButton> buttons = GiveGiftButton.Instances;
            for (int i = 0; i < buttons.Count; i++)
            {
                if (buttons[i].IsEnabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Takes the first boss scheme and ignores any others. Null when there is no manager, no boss
    /// rank or an empty list, and OnBossPhaseChanged then leaves the marks as they are.
    /// </summary>
    private static string? BossArchetypeId
        => Manager<EnemyManager>.InstanceOrNull is { } enemies && enemies.RankToSchemes.TryGetValue(EnemyRank.Boss, out List<EnemyScheme>? bosses) && bosses.Count > 0
            ? bosses[0].ArchetypeId
            : null;

    private static FamilyManager.FamilyMemberData? GrowingChild => Manager<FamilyManager>.InstanceOrNull?.GrowingChild;

    /// <summary>
    /// A missing player, finder or item all read as None, so callers can compare kinds directly.
    /// </summary>
    private static ItemTypeId NearestItemId => CurPlayer?.ItemFinder?.NearestItemId ?? ItemTypeId.None;

    /// <summary>The kind of the item in the wolf's mouth, or none.</summary>
    private static ItemTypeId PickedItemId => CurPlayer?.Picker?.PickedItem is { } item ? item.Id : ItemTypeId.None;
}
