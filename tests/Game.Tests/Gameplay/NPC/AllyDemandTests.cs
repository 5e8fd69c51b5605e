/*
 * Checks which food hungry allies ask for and how food of that kind is moved away from them. A
 * test builds an AllyWorld of eight habitats with the same food offsets around each; its
 * constructor already runs the first frame, so demands are chosen and food is moved before the
 * test body looks. Distances are measured from AllyDemandGenerator.AllyPosition. The worlds made
 * are kept in a list and disposed after the test.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

public class AllyDemandTests : IDisposable
{
    // Three mushrooms close by, one berry a little farther, a flower well outside the moving radius.
    private static readonly (ItemTypeId, Vector3)[] FoodAround =
    [
        (ItemTypeId.Mushroom, new Vector3(6f, 0f, 0f)),
        (ItemTypeId.Mushroom, new Vector3(0f, 0f, 8f)),
        (ItemTypeId.Mushroom, new Vector3(-10f, 0f, -3f)),
        (ItemTypeId.Berries, new Vector3(0f, 0f, -12f)),
        (ItemTypeId.Flower, new Vector3(40f, 0f, 0f)),
    ];

    private readonly List<AllyWorld> worlds = new();

    public void Dispose()
    {
        foreach (AllyWorld world in worlds)
        {
            world.Dispose();
        }
    }

    private AllyWorld World((ItemTypeId, Vector3)[]? food = null)
    {
        var world = new AllyWorld(habitatCount: 8, foodAroundHabitats: food ?? FoodAround);
        worlds.Add(world);
        return world;
    }

    /// <summary>
    /// Height is dropped, so food 3 m straight above the ally is at distance 0.
    /// </summary>
    private static float Distance(FoodSpawner.ItemSpawnData food, SquadSpawnData ally)
    {
        Vector3 offset = food.spawnPosition - AllyDemandGenerator.AllyPosition(ally);
        offset.Y = 0f;
        return offset.Length();
    }

    [Fact]
    public void AtLevelOneEveryAllyAsksForTheMostCommonKindNearItAndThatFoodIsMovedOutToTheMinimumRadius()
    {
        AllyWorld world = World();
        // 8 habitats with 5 offsets each give 40 items.
        Assert.Equal(40, world.Food!.SpawnDatas.Count);
        float minimum = AllyWorld.Manager.MinDemandRadius;
        Assert.Equal(25f, minimum);

        Assert.Equal(6, world.Allies.HungryAllySpawnDatas.Count);
        foreach (SquadSpawnData ally in world.Allies.HungryAllySpawnDatas)
        {
            Assert.Equal(ItemTypeId.Mushroom, world.Demands.GetDemand(ally));
            // Habitats are 300 m apart, so 60 m takes in only the food of the ally's own habitat.
            FoodSpawner.ItemSpawnData[] near = world.Food.SpawnDatas.Where(f => Distance(f, ally) < 60f).ToArray();
            // The mushrooms were placed 6, 8 and about 10.4 m from the habitat's centre and must
            // now lie on the 25 m ring, while the berry and the flower stay near their 12 and 40
            // m.
            Assert.All(near.Where(f => f.id == ItemTypeId.Mushroom), f => Assert.InRange(Distance(f, ally), minimum - 0.6f, minimum + 0.6f));
            Assert.Contains(near, f => f.id == ItemTypeId.Berries && Distance(f, ally) < 13f);
            Assert.Contains(near, f => f.id == ItemTypeId.Flower && Distance(f, ally) > 39f);
        }
    }

    [Fact]
    public void FoodOfTheDemandedKindThatAppearsNearTheAllyLaterIsMovedToo()
    {
        AllyWorld world = World();
        SquadSpawnData ally = world.Allies.HungryAllySpawnDatas.First();
        // Below 26 m finds a mushroom already moved to the ring, not one of another habitat.
        FoodSpawner.ItemSpawnData moved = world.Food!.SpawnDatas.First(f => f.id == ItemTypeId.Mushroom && Distance(f, ally) < 26f);
        FoodSpawnPoint point = moved.spawnPoint!;

        // Eaten: the point rests, then holds a new mushroom on its marker, which is moved out again.
        world.Food.Unspawn(moved);
        // Long enough for the 1 s cooldowns that AllyWorld sets.
        world.Host.StepSeconds(3f);
        FoodSpawner.ItemSpawnData renewed = world.Food.SpawnDatas.First(f => f.spawnPoint == point);
        Assert.InRange(Distance(renewed, ally), 24.4f, 25.6f);
    }

    [Fact]
    public void WithNoDemandableFoodAroundTheAllyAsksForAKindOfTheList()
    {
        AllyWorld world = World([(ItemTypeId.InedibleMushroom, new Vector3(5f, 0f, 0f))]);

        Assert.All(world.Allies.HungryAllySpawnDatas, ally => Assert.Contains(world.Demands.GetDemand(ally), AllyWorld.Manager.Demands));
    }

    [Fact]
    public void FoodStraightAboveTheAllyKeepsItsHorizontalPlace()
    {
        AllyWorld world = World();
        SquadSpawnData ally = world.Allies.HungryAllySpawnDatas.First();
        FoodSpawner.ItemSpawnData food = world.Food!.SpawnDatas.First(f => f.id == ItemTypeId.Berries);
        // Straight up leaves no horizontal direction to push along, and normalising a zero vector
        // would give NaN.
        food.spawnPosition = AllyDemandGenerator.AllyPosition(ally) + new Vector3(0f, 3f, 0f);

        AllySpawner.MoveFoodAwayFromAlly(food, ally, false);

        Assert.Equal(0f, Distance(food, ally), 3);
    }

    [Fact]
    public void ADemandGoesWithTheGiftAndIsNotRemovedAgainWhenTheRecordIsReleased()
    {
        AllyWorld world = World();
        SquadSpawnData ally = world.Allies.HungryAllySpawnDatas.First();
        var changes = new List<ItemTypeId>();
        // A change for another ally is written down as AllMask, so it would break the expected
        // list too.
        AllyDemandGenerator.DemandChanged += (_, args) => changes.Add(args.allySpawnData == ally ? args.demand : ItemTypeId.AllMask);

        world.Demands.RemoveDemand(ally);
        // Neither the second removal nor the release of the record may raise the event again: one
        // None is expected in all.
        world.Demands.RemoveDemand(ally);
        world.Population.Remove(ally);

        Assert.Equal(new[] { ItemTypeId.None }, changes);
        Assert.False(world.Demands.AllyToDemand.ContainsKey(ally));
    }
}
