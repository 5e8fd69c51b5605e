/*
 * Runs a FoodSpawner through whole frames in the FoodRig world and reads its records to see which
 * kind is drawn, where food may grow, how fast the map refills, how long a point rests and what
 * becomes of dropped pieces. Points, template limits and the wolf are set up before the first
 * step, because that step wakes the spawner and makes the first fill. Later steps follow a change,
 * such as an unspawned record or a moved camera, and SpawnDatas is read again. Fixed seeds keep
 * the draws repeatable.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Items;

public class FoodSpawnerTests : IDisposable
{
    /// <summary>
    /// About 495 m from the origin, where the points of these tests lie, so the rule about food
    /// appearing in the wolf's view stays out of play.
    /// </summary>
    private static readonly Vector3 FarCorner = new(-350f, 0f, -350f);

    private readonly FoodRig rig = new();

    public void Dispose() => rig.Dispose();

    private static int CountOf(FoodSpawner spawner, ItemTypeId kind) => spawner.SpawnDatas.Count(r => r.id == kind);

    /// <summary>
    /// Single also checks the layout: it throws when the point has no record or more than one.
    /// </summary>
    private static FoodSpawner.ItemSpawnData RecordOn(FoodSpawner spawner, FoodSpawnPoint point) => spawner.SpawnDatas.Single(r => r.spawnPoint == point);

    [Fact]
    public void OnAnEmptyMapTheKindIsDrawnAlikeAmongThoseWithAPositivePriority()
    {
        for (int i = 0; i < 4; i++)
        {
            FoodRig.AddPoint(new Vector3(i * 10f, 0f, 0f));
        }

        FoodSpawner spawner = FoodRig.AddSpawner(2, 4, 11, (ItemTypeId.Flower, 50f), (ItemTypeId.Berries, 25f), (ItemTypeId.Mushroom, 25f), (ItemTypeId.InedibleMushroom, 0f));
        rig.Host.Step();

        var counts = new Dictionary<ItemTypeId, int>();
        for (int i = 0; i < 3000; i++)
        {
            ItemTypeId kind = spawner.ChooseFoodType();
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
        }

        Assert.Equal(new[] { ItemTypeId.Flower, ItemTypeId.Berries, ItemTypeId.Mushroom }.Order(), counts.Keys.Order());
        // 3000 draws over three kinds give about 1000 each. Were the priorities used as weights
        // here, Flower with 50 of 100 would come near 1500 and fail.
        Assert.All(counts.Values, n => Assert.InRange(n, 900, 1100));
    }

    [Fact]
    public void TheKindThatLagsMostBehindItsShareComesNextAndPointsTakeOnlyTheirKinds()
    {
        // 10 : 2 : 8 records against 50 : 25 : 25 score 1.0, 0.4 and 1.6.
        for (int i = 0; i < 10; i++)
        {
            FoodRig.AddPoint(new Vector3(i * 12f, 0f, 40f), ItemTypeId.Flower);
        }

        for (int i = 0; i < 2; i++)
        {
            FoodRig.AddPoint(new Vector3(i * 12f, 0f, 80f), ItemTypeId.Berries);
        }

        for (int i = 0; i < 8; i++)
        {
            FoodRig.AddPoint(new Vector3(i * 12f, 0f, 120f), ItemTypeId.Mushroom);
        }

        rig.AddWolf(FarCorner);
        // Twenty records for twenty points, each taking one kind, force the fill to 10, 2 and 8
        // whatever order the kinds are drawn in.
        FoodSpawner spawner = FoodRig.AddSpawner(20, 20, 3, (ItemTypeId.Flower, 50f), (ItemTypeId.Berries, 25f), (ItemTypeId.Mushroom, 25f));
        rig.Host.Step();

        Assert.True(spawner.IsInitializeSpawnCompleted);
        Assert.Equal((10, 2, 8), (CountOf(spawner, ItemTypeId.Flower), CountOf(spawner, ItemTypeId.Berries), CountOf(spawner, ItemTypeId.Mushroom)));
        Assert.All(spawner.SpawnDatas, r => Assert.True(r.spawnPoint!.Accepts(r.id)));
        // Berries hold 2 of 20 records, 0.1 against a share of 0.25, which gives the lowest score,
        // 0.4. Choosing adds no record, so every repeat sees the same counts and must give the
        // same answer.
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(ItemTypeId.Berries, spawner.ChooseFoodType());
        }
    }

    [Fact]
    public void AKindThatWantsWaterGrowsOnlyOnPointsThatNear()
    {
        FoodSpawnPoint shore = FoodRig.AddPoint(new Vector3(0f, 0f, 40f));
        shore.shoreDistance = 8f;
        for (int i = 1; i < 5; i++)
        {
            // These four points get shore distances of 21 to 24, well past the limit of 10 set
            // below, while the first point's 8 is within it.
            FoodRig.AddPoint(new Vector3(i * 12f, 0f, 40f)).shoreDistance = 20f + i;
        }

        FoodRig.Manager.IdToFoodTemplate[ItemTypeId.Berries].maxShoreDistance = 10f;
        rig.AddWolf(FarCorner);
        // Five records are asked for and five points exist, so the single record shows that points
        // are refused even when the spawner stays below its minimum.
        FoodSpawner spawner = FoodRig.AddSpawner(5, 5, 3, (ItemTypeId.Berries, 25f));
        rig.Host.Step();

        Assert.Equal(shore, Assert.Single(spawner.SpawnDatas).spawnPoint);
    }

    [Fact]
    public void BelowTheMinimumOneFrameRefillsThenOneTryPerCooldownUpToTheMaximum()
    {
        // Forty points, eight to a row: with fifteen resting after the unspawns, 25 remain, still
        // more than the maximum of 20, so points do not limit the refill.
        for (int i = 0; i < 40; i++)
        {
            FoodRig.AddPoint(new Vector3((i % 8) * 15f, 0f, (i / 8) * 15f));
        }

        rig.AddWolf(FarCorner);
        FoodSpawner spawner = FoodRig.AddSpawner(10, 20, 5);
        rig.Host.Step();
        // The first fill goes up to the maximum; only later refills stop at the minimum.
        Assert.Equal(20, spawner.SpawnDatas.Count);

        // The records are copied to a list first, since Unspawn takes them out of SpawnDatas
        // during the loop.
        foreach (FoodSpawner.ItemSpawnData record in spawner.SpawnDatas.Take(15).ToList())
        {
            spawner.Unspawn(record);
        }

        Assert.Equal(5, spawner.SpawnDatas.Count);
        rig.Host.Step();
        Assert.Equal(10, spawner.SpawnDatas.Count);

        // The cooldown runs from the first fill: one more record a minute, never past the maximum.
        rig.Host.StepSeconds(58f);
        Assert.Equal(10, spawner.SpawnDatas.Count);
        rig.Host.StepSeconds(2f);
        Assert.Equal(11, spawner.SpawnDatas.Count);
        rig.Host.StepSeconds(60f);
        Assert.Equal(12, spawner.SpawnDatas.Count);
        // Twelve more minutes would allow 12 + 12 = 24 records, so the count of 20 shows the cap
        // at work.
        rig.Host.StepSeconds(60f * 12f);
        Assert.Equal(20, spawner.SpawnDatas.Count);
    }

    [Fact]
    public void APointWhoseFoodWasEatenRestsBeforeTheKindUsesItAgain()
    {
        rig.LookFrom(new Vector3(0f, 2f, -4f));
        FoodSpawnPoint first = FoodRig.AddPoint(new Vector3(0f, 0f, 0f), ItemTypeId.Mushroom);
        FoodSpawnPoint second = FoodRig.AddPoint(new Vector3(6f, 0f, 0f), ItemTypeId.Mushroom);
        rig.AddWolf(FarCorner);
        // One record for two points leaves the other point free to take over while the used one
        // rests.
        FoodSpawner spawner = FoodRig.AddSpawner(1, 1, 9, (ItemTypeId.Mushroom, 25f));
        rig.Host.Step(3);

        FoodSpawner.ItemSpawnData record = Assert.Single(spawner.SpawnDatas);
        FoodSpawnPoint used = record.spawnPoint!;
        FoodSpawnPoint other = used == first ? second : first;
        Food food = Assert.IsType<Food>(record.SpawnedObject);
        food.CountAsEaten();
        Assert.True(food.IsEaten);
        Assert.True(spawner.IsResting(used));

        // Eating left no record, which is below the minimum of 1, so a single frame refills
        // without waiting for the cooldown.
        rig.Host.Step();
        Assert.Same(other, Assert.Single(spawner.SpawnDatas).spawnPoint);
        // The rest lasts about 300 seconds: one frame and 299 seconds fall just short of it, and
        // two more seconds pass it.
        rig.Host.StepSeconds(299f);
        Assert.True(spawner.IsResting(used));
        rig.Host.StepSeconds(2f);
        Assert.False(spawner.IsResting(used));
        Assert.True(spawner.IsInSpawnPointsPool(used));

        // The same object comes back for the next piece of its model, uneaten.
        spawner.Unspawn(Assert.Single(spawner.SpawnDatas));
        rig.Host.Step(3);
        Assert.Contains(spawner.SpawnDatas, r => r.SpawnedObject is Food { IsEaten: false });
    }

    [Fact]
    public void FoodDoesNotAppearInViewOfTheWolfWhileAPointFartherAwayIsLeft()
    {
        FoodSpawnPoint near = FoodRig.AddPoint(new Vector3(10f, 0f, 0f), ItemTypeId.Mushroom);
        FoodRig.AddPoint(new Vector3(200f, 0f, 0f), ItemTypeId.Mushroom);
        FoodRig.AddPoint(new Vector3(0f, 0f, 200f), ItemTypeId.Mushroom);
        // The camera is far from the wolf and the points, so it is the wolf's own place, 10 m from
        // the near point, that counts as the view.
        rig.LookFrom(new Vector3(-300f, 2f, -300f));
        rig.AddWolf(Vector3.Zero);
        FoodSpawner spawner = FoodRig.AddSpawner(1, 1, 2, (ItemTypeId.Mushroom, 25f));
        rig.Host.Step();

        // The first fill is not checked, as it may use a point in view. In each round 320 seconds
        // outlast the rest of the point just emptied, so one of the two far points is free at
        // every refill.
        for (int round = 0; round < 6; round++)
        {
            spawner.Unspawn(Assert.Single(spawner.SpawnDatas));
            rig.Host.StepSeconds(320f);
            Assert.NotSame(near, Assert.Single(spawner.SpawnDatas).spawnPoint);
        }
    }

    [Fact]
    public void WhenOnlyAPointInViewIsLeftItIsUsedAfterItsRest()
    {
        FoodSpawnPoint near = FoodRig.AddPoint(new Vector3(10f, 0f, 0f), ItemTypeId.Mushroom);
        rig.LookFrom(new Vector3(-300f, 2f, -300f));
        rig.AddWolf(Vector3.Zero);
        FoodSpawner spawner = FoodRig.AddSpawner(1, 1, 2, (ItemTypeId.Mushroom, 25f));
        rig.Host.Step();
        Assert.Same(near, Assert.Single(spawner.SpawnDatas).spawnPoint);

        spawner.Unspawn(Assert.Single(spawner.SpawnDatas));
        // After 250 seconds the only point still rests, and the map stays empty although the
        // minimum is 1; 310 seconds in all are past the rest.
        rig.Host.StepSeconds(250f);
        Assert.Empty(spawner.SpawnDatas);
        rig.Host.StepSeconds(60f);
        Assert.Same(near, Assert.Single(spawner.SpawnDatas).spawnPoint);
    }

    [Fact]
    public void APointOfNoSizeHoldsItsFoodOnTheMarkerAndAPatchGroundsItWithinReach()
    {
        // The marker hangs 3 above the ground, so food that was dropped to the ground would miss
        // the expected height.
        FoodSpawnPoint exact = FoodRig.AddPoint(new Vector3(0f, 3f, 0f), ItemTypeId.Flower);
        FoodSpawnPoint patch = FoodRig.AddPoint(new Vector3(100f, 0f, 0f), ItemTypeId.Berries, 8f);
        rig.AddWolf(FarCorner);
        FoodSpawner spawner = FoodRig.AddSpawner(2, 2, 4, (ItemTypeId.Flower, 25f), (ItemTypeId.Berries, 25f));
        rig.Host.Step();

        FoodSpawner.ItemSpawnData onMarker = RecordOn(spawner, exact);
        Item template = spawner.TemplateItem(onMarker.variant!);
        // The spawn joint of the model is applied to the bare marker, without turn or scaling, to
        // get the height the record should hold.
        Vector3 expected = template.Joints.Spawn.Use(exact.Position, Quaternion.Identity, Vector3.One).Position;
        Assert.Equal(expected.Y, onMarker.spawnPosition.Y, 4);

        FoodSpawner.ItemSpawnData grounded = RecordOn(spawner, patch);
        // A patch of size 8 reaches 4 from its middle, and 0.5 is allowed on top. The ground's
        // upper face is at height 0, hence the narrow range below.
        Assert.InRange(Vector2.Distance(new Vector2(grounded.spawnPosition.X, grounded.spawnPosition.Z), new Vector2(100f, 0f)), 0f, 4.5f);
        Assert.InRange(grounded.spawnPosition.Y, -0.3f, 0.3f);
    }

    [Fact]
    public void ADroppedPieceComesBackDroppedAndTheSweepSparesOnlyAPieceOnAnErrand()
    {
        rig.LookFrom(new Vector3(0f, 2f, -4f));
        FoodRig.AddPoint(new Vector3(0f, 0f, 0f), ItemTypeId.Mushroom);
        FoodRig.AddPoint(new Vector3(3f, 0f, 0f), ItemTypeId.Mushroom);
        rig.AddWolf(FarCorner);
        FoodSpawner spawner = FoodRig.AddSpawner(2, 2, 6, (ItemTypeId.Mushroom, 25f));
        rig.Host.Step(3);
        // Sorting by X makes the first piece the one at 0 and the second the one at 3, whatever
        // the order of the records.
        Item[] pieces = spawner.SpawnDatas.Select(r => r.SpawnedObject!).OrderBy(i => i.Transform.Position.X).ToArray();
        pieces[0].Drop(new Vector3(0f, 0f, 1f), Quaternion.Identity);
        pieces[1].Drop(new Vector3(3f, 0f, 1f), Quaternion.Identity);
        // Both pieces are dropped in the same frame, so one time serves for the two of them.
        float dropTime = (float)pieces[0].DropTime;

        // Out of range and back: the records bring their pieces back dropped, with the old drop time.
        rig.LookFrom(new Vector3(0f, 2f, -300f));
        rig.Host.StepSeconds(2f);
        Assert.All(spawner.SpawnDatas, r => Assert.Null(r.SpawnedObject));
        rig.LookFrom(new Vector3(0f, 2f, -4f));
        rig.Host.StepSeconds(2f);
        // The pieces are looked up again because the records lost their objects while the camera
        // was away.
        Item carried = spawner.SpawnDatas.Select(r => r.SpawnedObject!).OrderBy(i => i.Transform.Position.X).First();
        Assert.All(spawner.SpawnDatas, r => Assert.Equal(Item.ItemState.Dropped, r.SpawnedObject!.CurState));
        Assert.All(spawner.SpawnDatas, r => Assert.Equal(dropTime, r.SpawnedObject!.DropTime, 3));

        // The wolf takes one into its mouth; the other lies in view past the lifetime.
        Holder mouthHolder = new GameObject("Mouth").AddComponent<Holder>();
        mouthHolder.Hold(carried);
        carried.Pick(mouthHolder.Transform);
        rig.Host.StepSeconds(80f);

        FoodSpawner.ItemSpawnData left = Assert.Single(spawner.SpawnDatas, r => r.SpawnedObject == carried);
        Assert.Equal(Item.ItemState.Picked, carried.CurState);
        // A swept piece may already have been replaced to keep the minimum of 2, so the check
        // looks for the dropped mark and not for the number of records.
        Assert.DoesNotContain(spawner.SpawnDatas, r => r != left && r.wasDropped);
    }

    [Fact]
    public void PrioritiesThatAddUpToZeroStillFillTheMapAlikeWithAWarning()
    {
        for (int i = 0; i < 6; i++)
        {
            FoodRig.AddPoint(new Vector3(i * 12f, 0f, 0f));
        }

        rig.AddWolf(FarCorner);
        // With a sum of 0 no share can be worked out, so the spawner has to fall back to an even
        // draw; both kinds must turn up among the six records.
        FoodSpawner spawner = FoodRig.AddSpawner(6, 6, 8, (ItemTypeId.Flower, 0f), (ItemTypeId.Mushroom, 0f));
        rig.Host.Step();

        Assert.Equal(6, spawner.SpawnDatas.Count);
        Assert.Contains(rig.Host.Warnings, w => w.Contains("add up to 0", StringComparison.Ordinal));
        Assert.True(CountOf(spawner, ItemTypeId.Flower) > 0 && CountOf(spawner, ItemTypeId.Mushroom) > 0);

        // With no priorities at all there is nothing to draw from, and the answer is None instead
        // of an exception.
        spawner.targetFoodPriorities.Clear();
        Assert.Equal(ItemTypeId.None, spawner.ChooseFoodType());
    }
}
