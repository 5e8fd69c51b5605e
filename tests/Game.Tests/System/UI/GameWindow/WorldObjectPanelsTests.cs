/*
 * Checks the panels that float over heaps and chests spawned in a live world. The constructor
 * creates the UI manager and the external panels over the rig's world, and the tests then add
 * spawn points and spawners and step time. Panels are looked up by the world object they belong
 * to, so a missing key means that the object shows no panel.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Gameplay;

namespace Howlwood.Game.Tests.Frame;

/// <summary>Heap and chest panels over the world objects of the live spawners.</summary>
public sealed class WorldObjectPanelsTests : IDisposable
{
    private readonly WorldObjectRig rig = new();
    private readonly ExternalPanels panels;

    public WorldObjectPanelsTests()
    {
        Text.Measurer = HeadlessTextMeasurer.Instance;
        new GameObject("UIManager").AddComponent<UIManager>().Init();
        panels = PanelsCanvas.Build();
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void AHeapDugHalfShowsHalfItsBarAndADugOutHeapLosesItsPanel()
    {
        rig.AddHeapPoint(new Vector3(4f, 0f, 4f));
        // A maximum of one heap lets the test take the single spawned object without choosing.
        HeapSpawner spawner = rig.AddHeapSpawner(s => s.maximum = 1);
        rig.StepSeconds(0.3f);
        Heap heap = Assert.Single(spawner.SpawnedObjects);
        rig.StepSeconds(0.6f);
        var panel = (HeapPanel)panels.TargetGOToPanel[heap.GameObject];
        // The bar shows what is left to dig: an untouched heap reads 1, and progress 0.5 leaves
        // 0.5.
        Assert.Equal(1f, panel.DigProgressBar!.TargetValue, 3);

        heap.SetExcavateProgress(0.5f);
        rig.Step();
        Assert.Equal(0.5f, panel.DigProgressBar.TargetValue, 3);

        heap.SetExcavateProgress(1f);
        rig.StepSeconds(1.2f);
        Assert.False(panels.TargetGOToPanel.ContainsKey(heap.GameObject));
    }

    [Fact]
    public void ChestsShowTheirMarkerOnlyWithinTheirDistanceOfTheCamera()
    {
        rig.AddChestPoints(10, 6f);
        ChestSpawner spawner = rig.AddChestSpawner(s => s.minimum = s.maximum = 10);
        rig.StepSeconds(1.2f);
        Assert.NotEmpty(spawner.SpawnedObjects);

        Vector3 camera = rig.Camera.Transform.Position;
        foreach (Chest chest in spawner.SpawnedObjects)
        {
            bool isNear = Vector3.Distance(camera, chest.Transform.Position) < 20f;
            Assert.Equal(isNear, panels.TargetGOToPanel.ContainsKey(chest.GameObject));
        }

        // Both groups must exist, or the loop above could pass while testing one side of the
        // distance of 20.
        Assert.Contains(spawner.SpawnedObjects, chest => Vector3.Distance(camera, chest.Transform.Position) > 20f);
        Assert.Contains(spawner.SpawnedObjects, chest => Vector3.Distance(camera, chest.Transform.Position) < 20f);
    }
}
