using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Content;

/// <summary>The world objects of the real main scene once the wolf is in it.</summary>
public sealed class WorldObjectsInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void FoodGrowsAroundTheWolfAndTheWorldsObjectsAreInPlace()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        host.StepSeconds(1f);

        FoodSpawner spawner = FoodSpawner.Instance!;
        Assert.True(spawner.IsInitializeSpawnCompleted);
        Assert.Equal(spawner.maximum, spawner.SpawnDatas.Count);
        Assert.Contains(spawner.SpawnDatas, r => r.id == ItemTypeId.Mushroom);
        Assert.DoesNotContain(host.Warnings, w => w.StartsWith("Food data", StringComparison.Ordinal));

        // Food is sparse and the wolf starts at a cave drawn at random: beside a piece's spot, it is there.
        FoodSpawner.ItemSpawnData near = spawner.SpawnDatas.First();
        PlayerSpawner.Player!.GetComponent<PlayerMovement>()!.TeleportAndGround(near.spawnPosition + new Vector3(3f, 3f, 0f), Quaternion.Identity);
        Assert.True(host.StepUntil(() => spawner.SpawnedItems.Any(item => Vector3.Distance(item.Transform.Position, near.spawnPosition) < 5f), 5f));
        host.StepSeconds(0.5f);

        // Streamed in: only pieces within the food's range of the camera exist as objects (the camera
        // may have moved a little since the last streaming pass).
        Vector3 camera = Engine.Rendering.Camera.Main!.Transform.Position;
        float range = FoodManager.InstanceOrNull!.GraphicRange + GraphicSwitcher.AdditionalVisibilityRange;
        Assert.All(spawner.SpawnedItems, item => Assert.True(Vector3.Distance(item.Transform.Position, camera) < range + 10f));
        Assert.All(spawner.SpawnDatas, r => Assert.True(r.spawnPoint!.Accepts(r.id)));

        Assert.True(BossZone.Exists);
        Assert.False(BossZone.Instance!.IsPlayerInside);
        Assert.NotEmpty(BossBlock.Instances);
        Assert.True(GratitudeSpawner.Exists);
        Assert.True(SpawnBounds.Exists && MapBox.Exists);
        Assert.NotNull(GameObject.FindObjectOfType<WaterSound>());
        Assert.Empty(host.Errors);
    }
}
