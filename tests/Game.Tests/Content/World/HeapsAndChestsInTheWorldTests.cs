using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Content;

/// <summary>The real game, headless: heaps and chests on the generated world, and the wolf digging one out.</summary>
public sealed class HeapsAndChestsInTheWorldTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheWorldHoldsHeapsAndChestsOnItsMarkersAndTheWolfDigsTheNearestHeapOut()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        host.StepSeconds(0.5f);

        // Chest points are named and ordered as the world's chest markers, so a saved index stays the same point.
        WorldData world = MainSceneBuilder.GetWorld();
        List<SpawnMarkerData> chestMarkers = world.Markers.Where(m => m.Kind == SpawnMarkerKind.Chest).ToList();
        Assert.Equal(chestMarkers.Count, ChestSpawnPoint.Instances.Count);
        foreach (ChestSpawnPoint point in ChestSpawnPoint.Instances)
        {
            Assert.True(Vector3.Distance(chestMarkers[point.SiblingIndex].Position, point.Position) < 1e-3f);
        }

        ChestSpawner chests = ChestSpawner.Instance!;
        HeapSpawner heaps = HeapSpawner.Instance!;
        Assert.Equal(chests.maximum, chests.SpawnDatas.Count);
        Assert.True(heaps.IsInitialized);
        Assert.Equal(heaps.maximum, heaps.SpawnDatas.Count);
        Assert.All(heaps.SpawnDatas, r => Assert.True((r.spawnPoint!.AllowedHeapsMask & r.heapType) != 0));

        // The wolf beside the nearest heap digs it out with its main action.
        Player wolf = PlayerSpawner.Player!;
        HeapSpawner.HeapSpawnData record = heaps.SpawnDatas.OrderBy(r => Vector3.DistanceSquared(r.spawnPosition, wolf.Transform.Position)).First();
        Vector3 side = Vector3.Normalize(new Vector3(1f, 0f, 0.5f));
        wolf.GetComponent<PlayerMovement>()!.TeleportAndGround(record.spawnPosition - (side * 3f) + new Vector3(0f, 3f, 0f), Quaternions.LookRotation(side));
        Assert.True(host.StepUntil(() => record.IsObjectSpawned && wolf.Digger!.CanDig, 5f));
        int before = ChestManager.Instance!.chestOpenNumber;
        var dug = new List<bool>();
        bool isReleased = false;
        PlayerDigger.Dug += (_, a) => dug.Add(a.isDugOut);
        HeapSpawner.heapDataUnspawned += (_, a) => isReleased |= ReferenceEquals(a.spawnData, record);

        // The dig itself: the main action would eat or drink first if food or water happened to be within reach.
        Input.OnDig();
        host.Step();
        Assert.True(wolf.Digger!.IsDigging);
        float seconds = PlayerManager.Instance!.digTime.CurValue * record.SpawnedObject!.Template!.complexity;

        // The live world may interrupt a dig (a creature's attack); the wolf then starts it again, as a player would.
        Assert.True(host.StepUntil(
            () =>
            {
                if (!isReleased && !wolf.Digger.IsDigging && wolf.Digger.CanDig)
                {
                    Input.OnDig();
                }

                return isReleased;
            },
            (seconds * 3f) + 6f));

        Assert.Equal(1, dug.Count(d => d));
        Assert.True(dug[^1]);
        Assert.False(wolf.Digger.IsDigging);
        Assert.Equal(before, ChestManager.Instance.chestOpenNumber);
        Assert.Empty(host.Errors);
    }
}
