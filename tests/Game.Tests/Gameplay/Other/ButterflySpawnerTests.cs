/*
 * Checks how butterfly swarms are placed on spawn points, kept for a lifetime and replaced. Each
 * test first adds points, then a spawner through AddSpawner, and steps the rig so that the spawner
 * fills up to its maximum. Afterwards it compares the spawn records, whose spawnTime tells whether
 * a record still belongs to its first placement. Seeded random sources make the points and the
 * choice among them repeatable.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class ButterflySpawnerTests : IDisposable
{
    private readonly WorldObjectRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void TwentySwarmsLiveTheirLifetimeAndGoOnlyOutOfViewAtTheNextCheck()
    {
        AddPoints(40, 30f, 190f);
        ButterflySpawner spawner = AddSpawner();
        rig.Step(2);
        var records = new List<ButterflySpawner.ButterflySpawnData>(spawner.SpawnDatas);
        ButterflySpawner.ButterflySpawnData watched = records[0];
        // Puts the camera 5 m above one swarm, so that this one is surely in view and serves as
        // the watched case.
        rig.Camera.Transform.Position = watched.spawnPosition + new Vector3(0f, 5f, 0f);
        rig.StepSeconds(1f);
        bool watchedShown = watched.IsObjectSpawned;
        Vector3 eye = rig.Camera.Transform.Position;
        // Taken while the camera stands at the watched swarm; 80 m is the range of a template
        // without a DisplayRange.
        var inView = records.FindAll(r => Vector3.DistanceSquared(eye, r.spawnPosition) < 80f * 80f);

        // 305 s is longer than the longest lifetime of 300 s, so each of the first swarms has run
        // out by now.
        rig.StepSeconds(305f);
        // A record object can be used again for a new swarm, so being in the list is not enough: a
        // spawnTime below 1 s shows that it is still the first placement.
        bool keptInView = inView.TrueForAll(r => spawner.SpawnDatas.Contains(r) && r.spawnTime < 1f);
        // Here the same record object carries a later spawnTime. It must exceed 180 s, the
        // shortest lifetime, before which no swarm may be replaced.
        int freshOutOfView = records.Count(r => !inView.Contains(r) && spawner.SpawnDatas.Contains(r) && r.spawnTime > 180f);
        // At a height of 400 m no swarm is within 80 m. Half a second later the watched one must
        // still be there, and the following 10 s include the check that removes it.
        rig.Camera.Transform.Position = new Vector3(0f, 400f, 0f);
        rig.StepSeconds(0.5f);
        bool keptUntilTheCheck = spawner.SpawnDatas.Contains(watched) && watched.spawnTime < 1f;
        rig.StepSeconds(10f);

        Assert.Equal(20, records.Count);
        Assert.All(records, r => Assert.InRange(r.lifetime, 180f, 300f));
        Assert.True(watchedShown);
        Assert.True(keptInView, "a swarm in view stays past its lifetime");
        Assert.Equal(records.Count - inView.Count, freshOutOfView);
        Assert.True(keptUntilTheCheck, "a swarm that left the view waits for the next check");
        // Passes both when the record has left the list and when it was reused with a new
        // spawnTime.
        Assert.False(spawner.SpawnDatas.Contains(watched) && watched.spawnTime < 1f);
        Assert.Equal(20, spawner.SpawnDatas.Count);
    }

    [Theory]
    [InlineData("respawn", true)]
    [InlineData("rewarded advert", true)]
    [InlineData("advert", false)]
    public void TheWolfsRespawnAndARewardedAdvertPlaceEverySwarmAnewAtOnce(string cause, bool isReplaced)
    {
        AddPoints(40, 5f, 190f);
        ButterflySpawner spawner = AddSpawner();
        // Game time has to move on from the first fill, or old and new spawn times could not be
        // told apart.
        rig.StepSeconds(20f);
        var before = new Dictionary<ButterflySpawner.ButterflySpawnData, double>();
        foreach (ButterflySpawner.ButterflySpawnData record in spawner.SpawnDatas)
        {
            before[record] = record.spawnTime;
        }

        double now = Time.GameTime;
        switch (cause)
        {
            case "respawn":
                PlayerSpawner.Respawn();
                break;
            default:
                spawner.OnAdShown(null, new AdsController.AdShownArgs(cause == "rewarded advert"));
                break;
        }

        Assert.Equal(20, spawner.SpawnDatas.Count);
        // A swarm counts as replaced if its spawnTime equals the current time and the same record
        // did not already have that time before. After a plain advert this must hold for none of
        // the 20.
        Assert.All(spawner.SpawnDatas, r => Assert.Equal(isReplaced, r.spawnTime == now && !(before.TryGetValue(r, out double t) && t == now)));
    }

    /// <summary>
    /// The surface mask and the tag list name only terrain. Water fails on both, while the second
    /// case has the right layer but the wrong tag.
    /// </summary>
    [Theory]
    [InlineData(WorldLayers.Water, WorldTags.Water)]
    [InlineData(WorldLayers.Terrain, "Untagged")]
    public void APointOverWaterOrUntaggedGroundFailsForTheRestOfTheFill(int layer, string tag)
    {
        ButterflySpawnPoint covered = AddPoint(new Vector3(100f, 0f, 100f), 6f);
        var cover = new GameObject("Cover") { Layer = layer, Tag = tag };
        cover.Transform.Position = new Vector3(100f, 0.2f, 100f);
        cover.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.2f, 10f);
        rig.Step();
        ButterflySpawner spawner = AddSpawner(s => s.maximum = 1);
        rig.Step(2);
        // The only point is covered, so the fill places nothing. The point is not marked busy, yet
        // the pool no longer hands it out, which keeps one fill from trying it again.
        bool isFreeAfterFill = spawner.IsPointFree(covered);
        ButterflySpawnPoint? again = spawner.PullFromPool(false, false);
        (bool found, Vector3 position) = spawner.FindSpawnTransform(spawner.templatePriorities[0].template!, covered);

        Assert.Empty(spawner.SpawnDatas);
        Assert.True(isFreeAfterFill);
        Assert.Null(again);
        Assert.False(found);
        // On failure the search still returns a position, namely the point's own, so callers have
        // to look at the flag.
        Assert.Equal(covered.Position, position);
    }

    /// <summary>
    /// The Near template has no DisplayRange and gives 80 m. Adding Far with 120 m raises the range
    /// to the larger value, and the wider cells cut the map size from 5 to 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 80f, 5)]
    [InlineData(120f, 120f, 3)]
    public void ATemplatesDisplayRangeGrowsTheStreamingCells(float displayRange, float expectedRange, int expectedCells)
    {
        AddPoints(4, 5f, 50f);
        ButterflySpawner spawner = AddSpawner(s =>
        {
            if (displayRange > 0f)
            {
                s.templatePriorities.Add(new ButterflySpawner.TemplatePriority(Template("Far", displayRange), 1f));
            }
        });
        rig.Step(2);

        Assert.Equal(expectedRange, spawner.ProcessRangeMaximum);
        Assert.Equal(expectedCells, spawner.MapSize);
    }

    [Fact]
    public void AFailedPlacementOnAPointOthersStillSitOnKeepsItBusy()
    {
        ButterflySpawnPoint point = AddPoint(new Vector3(120f, 0f, 0f), 6f);
        ButterflySpawner spawner = AddSpawner(s =>
        {
            s.maximum = 3;
            // There is a single point, so three swarms fit only if busy points may be used again.
            s.allowBusySpawnPoints = true;
            s.randomPointChance = 100f;
        });
        rig.Step(2);
        int placed = spawner.SpawnDatas.Count;
        var water = new GameObject("Flood") { Layer = WorldLayers.Water, Tag = WorldTags.Water };
        water.Transform.Position = new Vector3(120f, 0.2f, 0f);
        water.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.2f, 20f);
        rig.Step();

        spawner.SpawnToMaximum(false);

        Assert.Equal(3, placed);
        Assert.Equal(3, spawner.SpawnDatas.Count);
        // Busy is a count per point and not a flag: the three swarms sitting there must keep it at
        // 3, even though the flooded ground now rejects placements.
        Assert.Equal(3, spawner.BusyCount(point));
        Assert.False(spawner.IsPointFree(point));
    }

    private static Prefab Template(string name, float displayRange = 0f) => new(name, root =>
    {
        root.AddComponent(new ButterflySwarm { count = 2 });
        // A range of 0 leaves the component out, which differs from adding one with range 0.
        if (displayRange > 0f)
        {
            root.AddComponent(new DisplayRange { maxRange = displayRange });
        }
    });

    private ButterflySpawner AddSpawner(Action<ButterflySpawner>? configure = null)
    {
        ButterflySpawner spawner = new GameObject("ButterflySpawner").AddComponent<ButterflySpawner>();
        spawner.spawnSurfaceLayerMask = 1 << WorldLayers.Terrain;
        spawner.spawnSurfaceTags = [WorldTags.Terrain];
        spawner.templatePriorities = [new ButterflySpawner.TemplatePriority(Template("Near"), 1f)];
        spawner.pointRandom = new RandomSource(5);
        // Runs after the defaults and before the first step, so a test can override a value or add
        // to the template list.
        configure?.Invoke(spawner);
        return spawner;
    }

    private ButterflySpawnPoint AddPoint(Vector3 position, float size)
    {
        var go = new GameObject("ButterflyPoint");
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(size);
        return go.AddComponent<ButterflySpawnPoint>();
    }

    // Points on a ring between the two distances from the wolf, in a seeded order.
    private void AddPoints(int count, float near, float far)
    {
        var random = new RandomSource(9);
        for (int i = 0; i < count; i++)
        {
            float angle = random.Range(0f, 2f * MathF.PI);
            float distance = random.Range(near, far);
            AddPoint(new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance), 6f);
        }
    }
}
