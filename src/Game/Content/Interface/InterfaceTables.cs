/*
 * Fills the lookup lists of a UIManager with the game's pictures, icon scales and text colours,
 * pairing each id, enum value or name with what the interface shows for it. Populate runs straight
 * through one list after another, and the small private helpers each wrap one kind of row so that
 * a line in Populate reads as key and picture. Nothing is returned or kept here: the result is the
 * rows left in the manager's lists. Some rows lean on others by enum value, since an NPC icon
 * names an importance and the scale rows give that importance its number.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>What the interface tables hold in this game: every icon, the panel sizes and the quality colours.</summary>
public static class InterfaceTables
{
    /// <summary>
    /// Only appends, and clears nothing first, so the lists must already exist, and a second call
    /// on the same manager would leave two rows for each key.
    /// </summary>
    public static void Populate(UIManager tables)
    {
        // Food rows come from the catalogue itself, so a kind added to FoodCatalogue.Kinds gets
        // its picture without an edit here. The tables below are written by hand and need a new
        // line for a new entry.
        for (int i = 0; i < FoodCatalogue.Kinds.Count; i++)
        {
            AddItem(tables, FoodCatalogue.Kinds[i].Id, FoodCatalogue.Kinds[i].Icon());
        }

        tables.resourceSprites.Add(new UIManager.ResourceSprite { resourceType = ResourceType.Scroll, sprite = InterfaceIcons.Scroll });
        tables.resourceSprites.Add(new UIManager.ResourceSprite { resourceType = ResourceType.Key, sprite = InterfaceIcons.Key });
        tables.resourceSprites.Add(new UIManager.ResourceSprite { resourceType = ResourceType.Gem, sprite = InterfaceIcons.Gem });

        AddSpell(tables, SpellCatalogue.Fireball, InterfaceIcons.Fireball);
        AddSpell(tables, SpellCatalogue.Lightning, InterfaceIcons.Lightning);
        AddSpell(tables, SpellCatalogue.NatureSpirits, InterfaceIcons.NatureSpirits);
        AddSpell(tables, SpellCatalogue.IceShield, InterfaceIcons.IceShield);
        AddSpell(tables, SpellCatalogue.WingsOfLight, InterfaceIcons.WingsOfLight);
        // The random scroll sits in the same list as the spells but takes its key from
        // SpellManager, not from the catalogue, so a lookup by that id finds a picture like any
        // spell.
        AddSpell(tables, SpellManager.RandomScrollId, InterfaceIcons.RandomScroll);

        // Buffs are keyed by name, and the names come from PlayerTuning, so renaming a buff there
        // carries over to this row.
        tables.buffSprites.Add(new UIManager.BuffSprite { name = PlayerTuning.CheerfulBuffName, sprite = InterfaceIcons.Cheerful });
        tables.buffSprites.Add(new UIManager.BuffSprite { name = PlayerTuning.SaturationBuffName, sprite = InterfaceIcons.Saturation });

        // A companion's effect picture: what its buff brings (the hare's gems, the deer's healing, the
        // boar's armour; the fox fights at the pack's side). A learned talent of its kind adds the upgrade picture beside it.
        AddAlly(tables, AllyCatalogue.HareAlly, InterfaceIcons.Hare, InterfaceIcons.Gem);
        AddAlly(tables, AllyCatalogue.FoxAlly, InterfaceIcons.Fox, InterfaceIcons.Health);
        AddAlly(tables, AllyCatalogue.DeerAlly, InterfaceIcons.Deer, InterfaceIcons.Health);
        AddAlly(tables, AllyCatalogue.ShieldAlly, InterfaceIcons.Boar, InterfaceIcons.Armor);

        // Enemy keys are plain strings that the compiler can't check, so a scheme id has to be
        // spelled exactly the same wherever it is used. Variants have rows of their own even when
        // they share a picture: hare and hare_mountain both show the hare, while fox_silver has
        // its own.
        AddEnemy(tables, "hare", InterfaceIcons.Hare);
        AddEnemy(tables, "hare_mountain", InterfaceIcons.Hare);
        AddEnemy(tables, "fox", InterfaceIcons.Fox);
        AddEnemy(tables, "fox_silver", InterfaceIcons.SilverFox);
        AddEnemy(tables, "deer", InterfaceIcons.Deer);
        AddEnemy(tables, "boar", InterfaceIcons.Boar);
        AddEnemy(tables, "boar_tusker", InterfaceIcons.Boar);
        AddEnemy(tables, "stranger_wolf", InterfaceIcons.Wolf);
        AddEnemy(tables, "stranger_wolf_alpha", InterfaceIcons.Wolf);
        AddEnemy(tables, "stranger_wolf_guard", InterfaceIcons.Wolf);
        AddEnemy(tables, "elk", InterfaceIcons.Elk);
        AddEnemy(tables, "bear", InterfaceIcons.Bear);
        AddEnemy(tables, "bear_old", InterfaceIcons.Bear);
        AddEnemy(tables, "boss_wolf", InterfaceIcons.BossWolf);

        // The importance given here selects one of the scale rows added further down. ABoss is
        // High and so pairs with 1.3, AWeak is Low and pairs with 0.8. An importance value without
        // a scale row would have nothing to pair with.
        AddIcon(tables, UIManager.NPCIconType.Spouse, InterfaceIcons.Wolf, UIManager.Importance.Medium);
        AddIcon(tables, UIManager.NPCIconType.AdultChild, InterfaceIcons.Wolf, UIManager.Importance.Medium);
        AddIcon(tables, UIManager.NPCIconType.YoungChild, InterfaceIcons.Wolf, UIManager.Importance.Low);
        AddIcon(tables, UIManager.NPCIconType.Companion, InterfaceIcons.Fox, UIManager.Importance.Medium);
        AddIcon(tables, UIManager.NPCIconType.AWeak, InterfaceIcons.Hare, UIManager.Importance.Low);
        AddIcon(tables, UIManager.NPCIconType.AMedium, InterfaceIcons.Boar, UIManager.Importance.Medium);
        AddIcon(tables, UIManager.NPCIconType.AStrong, InterfaceIcons.Bear, UIManager.Importance.Medium);
        AddIcon(tables, UIManager.NPCIconType.AConvoy, InterfaceIcons.Wolf, UIManager.Importance.Medium);
        AddIcon(tables, UIManager.NPCIconType.AMiniBoss, InterfaceIcons.Bear, UIManager.Importance.High);
        AddIcon(tables, UIManager.NPCIconType.ABoss, InterfaceIcons.BossWolf, UIManager.Importance.High);

        tables.importanceScales.Add(new UIManager.ImportanceScale { importance = UIManager.Importance.Low, scale = 0.8f });
        tables.importanceScales.Add(new UIManager.ImportanceScale { importance = UIManager.Importance.Medium, scale = 1f });
        tables.importanceScales.Add(new UIManager.ImportanceScale { importance = UIManager.Importance.High, scale = 1.3f });

        // Simple reads white to grey, rare blue, hero gold.
        AddGradient(tables, Quality.Simple, new Color(1f, 1f, 1f, 1f), new Color(0.78f, 0.80f, 0.78f, 1f));
        AddGradient(tables, Quality.Rare, new Color(0.70f, 0.90f, 1f, 1f), new Color(0.30f, 0.56f, 0.98f, 1f));
        AddGradient(tables, Quality.Hero, new Color(1f, 0.94f, 0.56f, 1f), new Color(0.98f, 0.58f, 0.16f, 1f));
    }

    private static void AddItem(UIManager tables, ItemTypeId id, Engine.UI.Sprite sprite) =>
        tables.itemSprites.Add(new UIManager.ItemSprite { id = id, sprite = sprite });

    private static void AddSpell(UIManager tables, string id, Engine.UI.Sprite sprite) =>
        tables.spellSprites.Add(new UIManager.SpellSprite { name = id, sprite = sprite });

    /// <summary>
    /// The caller picks the portrait and the effect picture, but the upgrade picture is the same
    /// for each ally, so it is set here and not passed in.
    /// </summary>
    private static void AddAlly(UIManager tables, string schemeId, Engine.UI.Sprite sprite, Engine.UI.Sprite effect) =>
        tables.allySprites.Add(new UIManager.AllySprite { schemeId = schemeId, sprite = sprite, effectSprite = effect, effectImproveSprite = InterfaceIcons.Upgrade });

    private static void AddEnemy(UIManager tables, string schemeId, Engine.UI.Sprite sprite) =>
        tables.enemySprites.Add(new UIManager.EnemySprite { schemeId = schemeId, sprite = sprite });

    private static void AddIcon(UIManager tables, UIManager.NPCIconType type, Engine.UI.Sprite sprite, UIManager.Importance importance) =>
        tables.npcIconsSettings.Add(new UIManager.NPCIconSettings { iconType = type, sprite = sprite, importance = importance });

    /// <summary>
    /// The first colour is the top of the gradient and the second the bottom; swapping them turns
    /// the shading upside down.
    /// </summary>
    private static void AddGradient(UIManager tables, Quality quality, Color top, Color bottom) =>
        tables.qualityColorGradientPresets.Add(new UIManager.QualityColorGradientPreset { quality = quality, gradientPreset = new TextGradient(top, bottom) });
}
