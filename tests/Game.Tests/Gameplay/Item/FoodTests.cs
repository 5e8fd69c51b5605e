/*
 * Checks the food data and the single pieces made from it: the masks, the catalogue against
 * templates, icons and guide names, the values a Food reads from its template, and the bookkeeping
 * of a FoodSource. FoodRig supplies the real managers, so the catalogue checks run on the game's
 * own data. Pieces come from FoodRig.MakeFood without a spawner, which lets a test spawn, eat and
 * unspawn them directly.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Items;

public class FoodTests : IDisposable
{
    private readonly FoodRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Kinds are single bits and masks are sums of them, so a kind belongs to a mask when the two
    /// share a bit.
    /// </summary>
    [Theory]
    [InlineData(ItemTypeId.AllSpawnableFoodMask, ItemTypeId.InedibleMushroom, true)]
    [InlineData(ItemTypeId.AllHealthyFoodMask, ItemTypeId.InedibleMushroom, false)]
    [InlineData(ItemTypeId.AllHealthyFoodMask, ItemTypeId.Mushroom, true)]
    [InlineData(ItemTypeId.PlantsMask, ItemTypeId.Flower, true)]
    [InlineData(ItemTypeId.PlantsMask, ItemTypeId.Berries, true)]
    [InlineData(ItemTypeId.PlantsMask, ItemTypeId.Mushroom, false)]
    public void TheMasksHoldTheirKinds(ItemTypeId mask, ItemTypeId kind, bool isIn)
        => Assert.Equal(isIn, (mask & kind) != 0);

    public static TheoryData<ItemTypeId> CatalogueKinds => [.. FoodCatalogue.Kinds.Select(k => k.Id)];

    /// <summary>A kind added to the catalogue alone gets its template, its icon and its guide name, or fails here.</summary>
    [Theory]
    [MemberData(nameof(CatalogueKinds))]
    public void EveryCatalogueKindIsASingleKindWithATemplateAnIconAndAGuideName(ItemTypeId kind)
    {
        // Both halves are needed: a mask is a declared value but has several bits, while 128 has
        // one bit but is not declared.
        Assert.True(Enum.IsDefined(kind) && BitOperations.PopCount((uint)kind) == 1, kind + " is no single declared kind");
        FoodTemplate template = FoodRig.Manager.IdToFoodTemplate[kind];
        Assert.Equal(template.StrId, GuideManager.FoodKindName(kind));
        Assert.NotEqual(nameof(ItemTypeId.None), GuideManager.FoodKindName(kind));

        Assert.NotNull(UIManager.Instance!.GetItemSprite(kind));
        // Fails when two catalogue entries share an id, which the lookups by id above would not
        // show.
        Assert.Single(FoodCatalogue.Kinds, k => k.Id == kind);
    }

    /// <summary>
    /// Covers no bit, several bits and one undeclared bit; each gets the name of None and not an
    /// exception or a number.
    /// </summary>
    [Theory]
    [InlineData(ItemTypeId.None)]
    [InlineData(ItemTypeId.PlantsMask)]
    [InlineData(ItemTypeId.AllMask)]
    [InlineData((ItemTypeId)128)]
    public void TheGuideNamesNoMaskNorUndeclaredValue(ItemTypeId value) => Assert.Equal(nameof(ItemTypeId.None), GuideManager.FoodKindName(value));

    [Fact]
    public void TheGamesFoodIsSoundEveryModelHasItsJointsAndTheMushroomIsSpawned()
    {
        var priorities = FoodCatalogue.Priorities.Select(p => new FoodSpawner.FoodPriority(p.Kind, p.Priority)).ToList();
        Assert.Empty(FoodCatalogue.Validate(FoodRig.Manager, priorities));
        foreach (FoodTemplate template in FoodRig.Manager.FoodTemplates)
        {
            Assert.InRange(template.Variants.Count, 2, 3);
            Assert.Equal(template.Id.ToString(), template.StrId);
        }

        Assert.True(FoodRig.Manager.IdToFoodTemplate[ItemTypeId.Mushroom].Edible);
        Assert.False(FoodRig.Manager.IdToFoodTemplate[ItemTypeId.InedibleMushroom].Edible);
        // Eating this kind costs health, so its value is below zero.
        Assert.True(FoodRig.Manager.IdToFoodTemplate[ItemTypeId.InedibleMushroom].Health < 0f);

        // Taking one kind out must bring a complaint that names it, which proves that the empty
        // result above is not just a check that finds nothing.
        priorities.RemoveAll(p => p.Id == ItemTypeId.Mushroom);
        Assert.Contains(FoodCatalogue.Validate(FoodRig.Manager, priorities), p => p.Contains("Mushrooms", StringComparison.Ordinal));
    }

    [Fact]
    public void AFoodReadsItsKindsValuesAndAReusedPieceIsUneaten()
    {
        Food food = FoodRig.MakeFood(ItemTypeId.Berries, Vector3.Zero);
        FoodTemplate berries = FoodRig.Manager.IdToFoodTemplate[ItemTypeId.Berries];
        Assert.Equal((berries.Health, berries.Experience, true, 0f), (food.Health, food.Experience, food.IsEdible, food.Satiety));
        // The template is changed after the piece was made, and the piece shows 42 at once: it
        // reads its kind's values on demand and keeps no copy.
        berries.health = 42f;
        Assert.Equal(42f, food.Health);
        Assert.Equal(food.GetComponentInChildren<MeshRenderer>()!.WorldBounds.Center, food.Center);

        Assert.True(food.CountAsEaten());
        Assert.True(food.IsEaten);
        // Spawning the same object again must clear the eaten mark, or a reused piece would come
        // back as already eaten.
        food.Spawn(null, null);
        Assert.False(food.IsEaten);
    }

    [Fact]
    public void APieceThatLeftTheWorldMidMealIsNotCountedAsEaten()
    {
        int unspawns = 0;
        Food food = FoodRig.MakeFood(ItemTypeId.Mushroom, Vector3.Zero, (_, _) => unspawns++);
        food.Unspawn();

        // The piece is already unspawned, so counting it is refused, and the handler must not run
        // a second time.
        Assert.False(food.CountAsEaten());
        Assert.False(food.IsEaten);
        Assert.Equal(1, unspawns);
    }

    [Fact]
    public void ASourceCountsPortionsAndReservationsAndIgnoresAStrangersRelease()
    {
        TestFoodSource source = new GameObject("Bush").AddComponent<TestFoodSource>();
        source.SetAmount(2);
        Holder wolf = new GameObject("Wolf").AddComponent<Holder>();
        Holder spouse = new GameObject("Spouse").AddComponent<Holder>();
        int holdEvents = 0;
        int countEvents = 0;
        // Subscribed after SetAmount, so only the changes made below are counted.
        FoodSource.updateHoldEvent += _ => holdEvents++;
        FoodSource.changedFoodCountEvent += _ => countEvents++;

        source.Hold(wolf);
        Assert.Equal(1, source.HoldSlotsAvailable);
        // The spouse holds nothing here; if its release counted, the free slots would rise from 1
        // to 2. It must also leave no entry in HoldedAmount and raise no event.
        source.Unhold(spouse);
        Assert.Equal(1, source.HoldSlotsAvailable);
        Assert.False(source.HoldedAmount.ContainsKey(spouse));
        Assert.Equal(1, holdEvents);

        // The first call takes the amount from 2 to 0 and raises the event. The second would give
        // -1, but the amount stays at 0, and since nothing changed there is no second event.
        source.ChangeFoodAmount(-2);
        source.ChangeFoodAmount(-1);
        Assert.Equal(0, source.CurFoodAmount);
        Assert.Equal(1, countEvents);
        Assert.Same(source, FoodSource.GOToFoodSource[source.GameObject]);
    }
}
