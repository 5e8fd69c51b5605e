/*
 * Builds the achievement objects in code and then checks them. Populate calls Add once per
 * achievement; Add hangs a new object under the manager, attaches the component type given as its
 * type argument, and fills in identifier, target and description before an optional callback sets
 * the fields special to that type. When the last one stands, Populate runs Validate over the
 * manager's children and logs what it finds. Nothing is kept here between calls, because the
 * results live on the manager's child objects; a second Populate on the same manager would add a
 * second set beside the first.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The game's achievements: one object per achievement under the achievement manager, its name the
/// display key and its identifier the save and platform key.
/// </summary>
public static class AchievementCatalogue
{
    public static void Populate(AchievementManager manager)
    {
        // The goal stands twice in an entry, as the target and in the description: 10f goes with
        // "Reach level 10". Change both together, or the player reads a goal other than the one
        // being counted.
        Add<LevelingAchievement>(manager, "GrowingUp", "ach_level_10", 10f, "Reach level 10");
        Add<LevelingAchievement>(manager, "PackLeader", "ach_level_40", 40f, "Reach level 40");
        Add<DefeatAnyAchievement>(manager, "Hunter", "ach_defeat_100", 100f, "Defeat 100 creatures");
        Add<DefeatAnyAchievement>(manager, "GreatHunter", "ach_defeat_1000", 1000f, "Defeat 1,000 creatures");
        // The target 7 is the length of the list below: hare, fox, deer, boar, elk, bear and
        // stranger wolf. Adding or dropping a kind means changing the target by the same amount.
        Add<DefeatAllKindsAchievement>(manager, "KnowYourForest", "ach_defeat_all_kinds", 7f, "Defeat every kind of animal of the forest", a =>
        {
            foreach (string id in (ReadOnlySpan<string>)[CreatureCatalogue.Hare, CreatureCatalogue.Fox, CreatureCatalogue.Deer, CreatureCatalogue.Boar, CreatureCatalogue.Elk, CreatureCatalogue.Bear, CreatureCatalogue.StrangerWolf])
            {
                a.archetypes.Add(new FighterArchetypeRef(id));
            }
        });
        Add<CompleteQuestAchievement>(manager, "Helpful", "ach_quests_25", 25f, "Complete 25 quests");
        Add<DrinkWaterAchievement>(manager, "Waterhole", "ach_drink_50", 50f, "Quench your thirst 50 times");
        // The same type can count drinking as well, so the flag is switched off here to match a
        // text that speaks only of eating.
        Add<EatDrinkAchievement>(manager, "Gourmet", "ach_eat_200", 200f, "Eat 200 times", a => a.countDrinking = false);
        Add<DigHeapAchievement>(manager, "Digger", "ach_dig_50", 50f, "Dig out 50 heaps");
        Add<OpenChestAchievement>(manager, "TreasureSeeker", "ach_chests_20", 20f, "Open 20 chests");
        Add<CollectResourceAchievement>(manager, "GemCollector", "ach_gems_1000", 1000f, "Collect 1,000 gems", a => a.resourceType = ResourceType.Gem);
        // Two filters are set here, resource type and origin, where the gem entry above sets the
        // type alone.
        Add<CollectResourceAchievement>(manager, "ScrollFinder", "ach_forest_scrolls_20", 20f, "Find 20 scrolls in the forest", a =>
        {
            a.resourceType = ResourceType.Scroll;
            a.resourceOrigin = ResourceOrigin.Forest;
        });
        Add<AccumulateResourceAchievement>(manager, "KeyKeeper", "ach_keys_10", 10f, "Hold 10 keys at once", a => a.resourceType = ResourceType.Key);
        Add<SwimAchievement>(manager, "Swimmer", "ach_swim_1000", 1000f, "Swim 1,000 metres");
        Add<MaximizeAnySpellAchievement>(manager, "Spellmaster", "ach_spell_max", 1f, "Bring a spell to its highest level");
        Add<MaximizeAllSpellsAchievement>(manager, "Archmage", "ach_all_spells_max", 1f, "Bring every spell to its highest level");
        Add<GiftResidentAchievement>(manager, "Generous", "ach_gifts_20", 20f, "Give 20 gifts to the residents");
        // "Every kind" is as many as the game has: the food allies ask for, the kinds of allies.
        Add<GiftAllFoodKindsAchievement>(manager, "Connoisseur", "ach_gift_all_food", AllyCatalogue.CreateDemands().Count, "Give every kind of food as a gift");
        Add<HelpResidentAchievement>(manager, "GoodNeighbour", "ach_help_resident", 1f, "Feed a resident and save one from a fight");
        Add<DefendAnimalAchievement>(manager, "Protector", "ach_defend_10", 10f, "Win 10 fights for the residents");
        Add<MakeChildAchievement>(manager, "Parent", "ach_child_1", 1f, "Have a cub");
        Add<RaiseChildAchievement>(manager, "Teacher", "ach_raise_3", 3f, "Raise three cubs to adults");
        Add<KillBossAchievement>(manager, "Legend", "ach_last_boss", 1f, "Defeat the last leader of the forest");
        Add<InjureBossAchievement>(manager, "Challenger", "ach_bosses_5", 5f, "Drive off five leaders of the forest");
        Add<AcquireTalentAchievement>(manager, "Heroic", "ach_hero_talents_3", 3f, "Learn three heroic talents", a => a.talentQuality = Quality.Hero);
        Add<MaximizeTalentLevelAchievement>(manager, "Adept", "ach_rare_talents_max", 3f, "Master three rare talents", a => a.talentQuality = Quality.Rare);
        Add<LootChestTalentAchievement>(manager, "ChestScholar", "ach_chest_talents", 3f, "Find a talent of every quality in chests");
        Add<DigChestAchievement>(manager, "BuriedTreasure", "ach_dig_chests_10", 10f, "Dig 10 chests out of heaps");
        Add<FeedPackAchievement>(manager, "Provider", "ach_feed_pack_50", 50f, "Feed your pack 50 times");
        Add<StealthAttackAchievement>(manager, "Shadow", "ach_stealth_25", 25f, "Strike 25 blows unseen");
        Add<StunStunnedAchievement>(manager, "Thunderpaw", "ach_stun_stunned_10", 10f, "Stun a stunned foe 10 times");
        // The target comes from the scheme list itself, so a new kind of ally raises it without an
        // edit here.
        Add<JoinAllAlliesAchievement>(manager, "FriendOfAll", "ach_all_allies", AllyCatalogue.CreateSchemes().Count, "Be followed by every kind of resident");
        Add<FireballSimultaneousHitAchievement>(manager, "Firestorm", "ach_fireball_three", 1f, "Burn three foes within a second with fireballs");
        Add<LightningKillAchievement>(manager, "StormBringer", "ach_lightning_kills_25", 25f, "Strike down 25 foes with lightning");
        Add<SpellHealAchievement>(manager, "Healer", "ach_spell_heal_1000", 1000f, "Restore 1,000 health with the nature spirits");
        Add<ShieldAbsorptionAchievement>(manager, "IceWall", "ach_shield_absorb_500", 500f, "Let the ice shield absorb 500 damage");
        Add<RunWithWingsAchievement>(manager, "LightRunner", "ach_wings_2000", 2000f, "Run 2,000 metres on wings of light");
        Add<BuySkinAchievement>(manager, "Fashionable", "ach_skins_3", 3f, "Buy three coats");
        Add<AcquireCompanionTalentAchievement>(manager, "TrueFriend", "ach_companion_talents_3", 3f, "Learn three companion talents");

        // Problems are only logged: the achievements stay in place and Populate returns normally,
        // so a bad entry shows up in the log and not as an exception.
        foreach (string problem in Validate(manager))
        {
            Log.Error("Achievements: " + problem);
        }
    }

    /// <summary>What is wrong with the achievements under the manager; empty when nothing is.</summary>
    public static List<string> Validate(AchievementManager manager)
    {
        var problems = new List<string>();
        // Ordinal comparison treats identifiers that differ only in case as different.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (Achievement achievement in manager.GetComponentsInChildren<Achievement>(true))
        {
            // The negated comparison also catches NaN, for which every comparison is false; a
            // plain "<= 0f" would let it by. Zero and negative targets fail here too, while
            // positive infinity passes the first test and is caught by the second.
            if (!(achievement.targetProgress > 0f) || !float.IsFinite(achievement.targetProgress))
            {
                problems.Add(string.Format(CultureInfo.InvariantCulture, "{0} has the target {1}; it must be above 0", achievement.Name, achievement.targetProgress));
            }

            // The test for an empty identifier comes first, so an empty one never enters the set.
            // HashSet.Add returns false for a value already present, so of two achievements
            // sharing an identifier only the later one is reported.
            if (string.IsNullOrEmpty(achievement.Id) || !ids.Add(achievement.Id))
            {
                problems.Add(achievement.Name + " has an empty or repeated identifier '" + achievement.Id + "'");
            }
        }

        return problems;
    }

    /// <summary>
    /// The new() constraint on T lets the component be created from its type alone, so each entry
    /// in Populate needs no construction code of its own.
    /// </summary>
    private static void Add<T>(AchievementManager manager, string name, string id, float target, string description, Action<T>? configure = null)
        where T : Achievement, new()
    {
        T achievement = new GameObject(name, manager.Transform).AddComponent<T>();
        achievement.androidId = id;
        achievement.targetProgress = target;
        achievement.description = description;
        // Runs last, so a callback sees the common fields already filled and could override them.
        // Entries that need nothing more leave it null and the call is skipped.
        configure?.Invoke(achievement);
    }
}
