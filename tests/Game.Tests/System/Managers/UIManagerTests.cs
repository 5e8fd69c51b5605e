/*
 * Checks how the interface tables turn game identifiers into sprites and scales. Most tests add a
 * few rows by hand and look them up, covering both a match and a miss; the last one fills the
 * tables with the game's own content and checks its coverage. xunit creates the class anew for
 * each test, so rows added in one test do not reach another.
 */
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Combat;
using Howlwood.Testing;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class UIManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly UIManager tables = CombatRig.Manager<UIManager>();
    private readonly Sprite first = Sprite.Circle(8f, "First");
    private readonly Sprite second = Sprite.Circle(8f, "Second");

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheFirstEntryOfAFoodKindWinsAndAMaskMatchesNothing()
    {
        tables.itemSprites.Add(new UIManager.ItemSprite { id = ItemTypeId.Berries, sprite = first });
        // A second row for Berries with another sprite shows which duplicate wins: the lookup
        // returns the sprite of the earlier row and ignores this one.
        tables.itemSprites.Add(new UIManager.ItemSprite { id = ItemTypeId.Berries, sprite = second });
        tables.itemSprites.Add(new UIManager.ItemSprite { id = ItemTypeId.Flower, sprite = second });

        Assert.Same(first, tables.GetItemSprite(ItemTypeId.Berries));
        Assert.Same(second, tables.GetItemSprite(ItemTypeId.Flower));
        // PlantsMask has no row of its own, and the lookup does not treat it as covering Berries
        // or Flower, so it yields null just as the unlisted Mushroom does.
        Assert.Null(tables.GetItemSprite(ItemTypeId.PlantsMask));
        Assert.Null(tables.GetItemSprite(ItemTypeId.Mushroom));
    }

    [Fact]
    public void AnArchetypeFindsItsIconOnlyThroughAnIconTypeOfTheSameName()
    {
        tables.npcIconsSettings.Add(new UIManager.NPCIconSettings { iconType = UIManager.NPCIconType.ABoss, sprite = first });

        Assert.Same(first, tables.GetArchetypeSprite(new FighterArchetype("ABoss")));
        Assert.Null(tables.GetArchetypeSprite(new FighterArchetype("Bear")));
        // A number is not the name of an icon type, though it parses as one.
        Assert.Null(tables.GetArchetypeSprite(new FighterArchetype("6")));
        // The only row is for ABoss, so this name finds no sprite, and the lookup does not fall
        // back to another row.
        Assert.Null(tables.GetArchetypeSprite(new FighterArchetype("AWeak")));
    }

    [Fact]
    public void ACompanionWithoutAnImprovedEffectIconShowsNoneWhenImproved()
    {
        AllyManager allies = CombatRig.Manager<AllyManager>();
        var fox = new AllyScheme("fox_ally", "Fox");
        allies.Schemes.Add(fox);
        // A row for another scheme comes first, so the right answer can only come from matching
        // schemeId and not from taking the first row.
        tables.allySprites.Add(new UIManager.AllySprite { schemeId = "nobody", sprite = second });
        tables.allySprites.Add(new UIManager.AllySprite { schemeId = "fox_ally", sprite = first, effectSprite = second });

        Assert.Same(first, tables.GetAllySprite(fox));
        Assert.Same(second, tables.GetAllyEffectSprite(fox, improved: false));
        // The row sets effectSprite but no improved one, and the lookup returns null instead of
        // falling back to the ordinary effect icon.
        Assert.Null(tables.GetAllyEffectSprite(fox, improved: true));
        Assert.Null(tables.GetAllySprite(new AllyScheme("wolf_ally", "Wolf")));
    }

    [Fact]
    public void AnIconTypeTakesTheScaleOfItsImportance()
    {
        tables.npcIconsSettings.Add(new UIManager.NPCIconSettings { iconType = UIManager.NPCIconType.AMiniBoss, sprite = first, importance = UIManager.Importance.High });
        // The Low row stands first, so taking the first scale would give 0.8; the icon's High
        // importance has to be matched to reach 1.3.
        tables.importanceScales.Add(new UIManager.ImportanceScale { importance = UIManager.Importance.Low, scale = 0.8f });
        tables.importanceScales.Add(new UIManager.ImportanceScale { importance = UIManager.Importance.High, scale = 1.3f });

        Assert.Equal((first, 1.3f), tables.GetNPCIcon(UIManager.NPCIconType.AMiniBoss));
        (Sprite? missing, float scale) = tables.GetNPCIcon(UIManager.NPCIconType.Spouse);
        Assert.Null(missing);
        // An icon type without settings still gets a usable scale of 1, so a caller can multiply
        // by it even though the sprite is null.
        Assert.Equal(1f, scale);
    }

    [Fact]
    public void TheGameTablesGiveEveryFoodResourceSpellBuffCreatureAndIconTypeAnIconOfItsOwn()
    {
        EnemyManager enemies = CombatRig.Manager<EnemyManager>();
        // Assert.All passes on an empty collection, so the check over enemies.Schemes below means
        // something only when schemes have been put there first.
        CreatureCatalogue.Apply(CreatureCatalogue.CreateDefault(), CombatRig.Manager<NPCManager>(), enemies);
        InterfaceTables.Populate(tables);

        ItemTypeId[] foods = [.. FoodCatalogue.Kinds.Select(k => k.Id)];
        // Two foods with the same sprite make the distinct count smaller than the number of foods.
        // The checks that follow ask only that an icon exists, not that it is unique.
        Assert.Equal(foods.Length, foods.Select(id => tables.GetItemSprite(id)!).Distinct().Count());
        Assert.All(Enum.GetValues<ResourceType>(), type => Assert.NotNull(tables.GetResourceSprite(type)));
        Assert.All(new[] { SpellCatalogue.Fireball, SpellCatalogue.Lightning, SpellCatalogue.NatureSpirits, SpellCatalogue.IceShield, SpellCatalogue.WingsOfLight }, id => Assert.NotNull(tables.GetSpellSprite(id)));
        Assert.NotNull(tables.GetBuffSprite(PlayerTuning.CheerfulBuffName));
        Assert.All(enemies.Schemes, scheme => Assert.NotNull(tables.GetEnemySprite(scheme)));
        Assert.All(Enum.GetValues<UIManager.NPCIconType>(), type => Assert.NotNull(tables.GetNPCIcon(type).Sprite));
        Assert.All(Enum.GetValues<Quality>(), quality => Assert.NotNull(tables.GetQualityGradient(quality)));
    }
}
