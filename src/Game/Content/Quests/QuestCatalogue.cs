/*
 * Builds the quest objects in code, links and illustrates them, and checks the result. Populate
 * first makes the start quests under a plain object and lists them on the manager, then makes one
 * object per category through Category and fills it through Add, whose callbacks set each quest's
 * goal, rewards and limits, often starting from the presets Once and Defeat. Only when every quest
 * exists does it add the hint pictures and run Validate, since both walk all the quests under the
 * manager. Problems are logged and the quests stay as built.
 */
using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The game's quests: the start quests in order, then the categories the spawner draws from.
/// Quest names key the saved bars and every text, so they never change once shipped.
/// </summary>
public static class QuestCatalogue
{
    /// <summary>
    /// Validate counts teach quests by type and not by this name, so a second one under another
    /// name is still reported.
    /// </summary>
    public const string TeachQuestName = "TeachCub";

    /// <summary>Builds the quest objects under the manager and checks them; the problems found are logged.</summary>
    public static void Populate(QuestManager manager)
    {
        // Carries no QuestCategory on purpose: Validate reports any start quest that has a
        // category above it.
        var start = new GameObject("StartQuests", manager.Transform);
        DrinkQuest firstDrink = Add<DrinkQuest>(start, "FirstDrink", q => Once(q, 40f, 5f));
        // Equal bounds and a spread of 0 fix the goal at two hares, and the minimum level is left
        // at Defeat's default of 1.
        DefeatQuest firstHunt = Add<DefeatQuest>(start, "FirstHunt", q => Defeat(q, 2, 2, 0f, CreatureCatalogue.Hare));
        manager.startQuests.Add(firstDrink);
        manager.startQuests.Add(firstHunt);

        GameObject hunting = Category(manager, "Hunting", new FloatPBI(3f, 2f), 2);
        Add<DefeatQuest>(hunting, "HuntHares", q => Defeat(q, 2, 6, 20f, CreatureCatalogue.Hare));
        Add<DefeatQuest>(hunting, "HuntFoxes", q => Defeat(q, 2, 5, 20f, CreatureCatalogue.Fox, minLevel: 3));
        Add<DefeatQuest>(hunting, "HuntHerd", q =>
        {
            // Defeat puts the deer in the list and the next line adds the boar, so the quest names
            // two kinds.
            Defeat(q, 2, 5, 20f, CreatureCatalogue.Deer, minLevel: 6);
            q.archetypes.Add(new FighterArchetypeRef(CreatureCatalogue.Boar));
            q.chooseOneArchetype = true;
        });
        Add<DefeatQuest>(hunting, "HuntGiants", q =>
        {
            // Defeat has to come first. It writes 40 experience and 6 gems, which the lines below
            // replace with 120 and 20; called last, it would undo them.
            Defeat(q, 1, 4, 25f, CreatureCatalogue.Elk, minLevel: 12);
            q.archetypes.Add(new FighterArchetypeRef(CreatureCatalogue.Bear));
            q.experience = 120f;
            q.gems = 20f;
            q.hasTimeout = true;
        });
        Add<DefeatQuest>(hunting, "HuntStrangers", q =>
        {
            // Here too the preset goes first, because it sets the family minimum to 0 before the
            // next line raises it to 1.
            Defeat(q, 1, 4, 25f, CreatureCatalogue.StrangerWolf, minLevel: 16);
            q.familyMembersCountMinimum = 1;
            q.experience = 100f;
            q.gems = 15f;
        });

        GameObject survival = Category(manager, "Survival", new FloatPBI(2f, 1.5f), 1);
        Add<DrinkQuest>(survival, "DrinkWater", q =>
        {
            Once(q, 30f, 5f);
            // A range with the lower bound in X and the upper in Y; Validate reports it if X is
            // greater than Y or below zero.
            q.extraCooldown = new Vector2(180f, 300f);
        });

        Add<UnearthQuest>(survival, "DigHeaps", q =>
        {
            q.targetValue = new IntPBI(1, 4);
            q.minLevel = 2;
            q.experience = 40f;
            q.gems = 5f;
        });
        Add<FindResourceQuest>(survival, "FindScrolls", q =>
        {
            q.resourceType = ResourceType.Scroll;
            q.targetValue = new IntPBI(1, 3);
            q.minLevel = 3;
            q.experience = 60f;
            q.gems = 8f;
            q.hasTimeout = true;
        });
        Add<FindResourceQuest>(survival, "FindGems", q =>
        {
            q.resourceType = ResourceType.Gem;
            q.targetValue = new IntPBI(2, 6);
            q.minLevel = 2;
            q.experience = 25f;
            q.gems = 2f;
            q.hasTimeout = true;
        });

        GameObject friendship = Category(manager, "Friendship", new FloatPBI(0.5f, 2f), 1);
        Add<DefendQuest>(friendship, "DefendAllies", q =>
        {
            q.targetValue = new IntPBI(1, 3);
            q.minLevel = 4;
            q.experience = 80f;
            q.gems = 10f;
            q.hasTimeout = true;
        });
        GiftQuest feedAlly = Add<GiftQuest>(friendship, "FeedAlly", q =>
        {
            Once(q, 60f, 10f);
            q.minLevel = 2;
            q.extraCooldown = new Vector2(240f, 480f);
        });
        GiftSpecificQuest feedSpecificAlly = Add<GiftSpecificQuest>(friendship, "FeedSpecificAlly", q =>
        {
            Once(q, 120f, 20f);
            q.minLevel = 8;
            q.extraCooldown = new Vector2(300f, 600f);
        });
        // Each of the two gift quests points at the other, which is why both were kept in
        // variables and are linked only now that both exist. Validate reports either one left
        // without its link.
        feedAlly.questToCheckExtraTimer = feedSpecificAlly;
        feedSpecificAlly.questToCheckExtraTimer = feedAlly;

        GameObject family = Category(manager, "Family", new FloatPBI(1.5f, 1.5f), 1);
        Add<TeachQuest>(family, TeachQuestName, q =>
        {
            q.targetValue = new IntPBI(2, 4);
            q.experience = 40f;
            q.gems = 8f;
        });

        // Start quests get pictures as well, because they too sit under the manager. The pictures
        // are appended, so this must run once per quest.
        foreach (Quest quest in manager.GetComponentsInChildren<Quest>(true))
        {
            quest._hintSprites.AddRange(HintPictures(quest));
        }

        foreach (string problem in Validate(manager))
        {
            Log.Error("Quests: " + problem);
        }
    }

    /// <summary>What is wrong with the quests under the manager; empty when nothing is.</summary>
    public static List<string> Validate(QuestManager manager)
    {
        var problems = new List<string>();
        var quests = manager.GetComponentsInChildren<Quest>(true);
        var names = new HashSet<string>();
        int teachQuests = 0;
        foreach (Quest quest in quests)
        {
            // HashSet.Add returns false for a name already seen, so the first holder passes and
            // each later one is reported. Saved bars and texts are keyed by name, so two quests
            // with one name would share them.
            if (!names.Add(quest.Name))
            {
                problems.Add("the name " + quest.Name + " is used twice");
            }

            if (quest is TeachQuest)
            {
                teachQuests++;
            }

            // Equal bounds are allowed, so a range of (0, 0) passes.
            if (quest.extraCooldown.X > quest.extraCooldown.Y || quest.extraCooldown.X < 0f)
            {
                problems.Add(quest.Name + " has the cooldown range " + quest.extraCooldown.ToString());
            }

            if (quest is GiftQuest { questToCheckExtraTimer: null } or GiftSpecificQuest { questToCheckExtraTimer: null })
            {
                problems.Add(quest.Name + " has no linked quest");
            }

            if (quest is DefeatQuest defeat)
            {
                foreach (FighterArchetypeRef reference in defeat.archetypes)
                {
                    // The identifier is plain text, so a misspelt one compiles and shows up only
                    // here, when it leads to no archetype.
                    if (reference.Archetype == null)
                    {
                        problems.Add(quest.Name + " names the archetype " + reference.archetypeId + ", which does not exist");
                    }
                }
            }
        }

        // Catches a missing teach quest as well as a second one.
        if (teachQuests != 1)
        {
            problems.Add(string.Format(CultureInfo.InvariantCulture, "there must be exactly one teach quest, there are {0}", teachQuests));
        }

        foreach (Quest start in manager.startQuests)
        {
            if (start.GetComponentInParent<QuestCategory>() != null)
            {
                problems.Add("the start quest " + start.Name + " also belongs to a category");
            }
        }

        return problems;
    }

    /// <summary>
    /// Chosen by type, the first matching arm winning. UnearthQuest and FindResourceQuest have no
    /// arm of their own and get the crown, as would a new type until it is given one.
    /// </summary>
    private static Sprite[] HintPictures(Quest quest) => quest switch
    {
        DrinkQuest => [HintCatalogue.Drink],
        DefeatQuest => [HintCatalogue.Paw],
        DefendQuest => [HintCatalogue.Friends, HintCatalogue.Paw],
        GiftQuest or GiftSpecificQuest => [HintCatalogue.Friends],
        TeachQuest => [HintCatalogue.Cub],
        _ => [HintCatalogue.Crown],
    };

    /// <summary>
    /// Returns the object and not the component, because Add needs it as the parent. Quests placed
    /// under it can then find their category by looking up through their parents.
    /// </summary>
    private static GameObject Category(QuestManager manager, string name, FloatPBI priority, int maxCountToBlock)
    {
        var gameObject = new GameObject(name, manager.Transform);
        QuestCategory category = gameObject.AddComponent<QuestCategory>();
        category.priority = priority;
        category.maxCountToBlock = maxCountToBlock;
        return gameObject;
    }

    private static T Add<T>(GameObject parent, string name, Action<T> configure) where T : Quest, new()
    {
        T quest = new GameObject(name, parent.Transform).AddComponent<T>();
        configure(quest);
        return quest;
    }

    /// <summary>
    /// For quests that do not repeat. It leaves goal, level and cooldown alone, so callers set
    /// those themselves where the type's defaults do not suit.
    /// </summary>
    private static void Once(Quest quest, float experience, float gems)
    {
        quest.iterative = false;
        quest.experience = experience;
        quest.gems = gems;
    }

    /// <summary>
    /// Preset for hunts: HuntHares gives a goal of 2 to 6, a spread of 20 and level 1. Numbers are
    /// overwritten but the archetype is appended, so a second call on the same quest would keep
    /// both kinds.
    /// </summary>
    private static void Defeat(DefeatQuest quest, int minimum, int maximum, float spread, string archetypeId, int minLevel = 1)
    {
        quest.targetValue = new IntPBI(minimum, maximum);
        quest.targetValueSpread = spread;
        quest.archetypes.Add(new FighterArchetypeRef(archetypeId));
        quest.minLevel = minLevel;
        quest.familyMembersCountMinimum = 0;
        quest.experience = 40f;
        quest.gems = 6f;
    }
}
