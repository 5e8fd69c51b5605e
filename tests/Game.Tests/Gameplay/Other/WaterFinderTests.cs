/*
 * Checks how WaterFinder decides between land, wading and swimming from the surfaces around an
 * actor. Lake builds a water trigger above a solid bottom, Finder places a TestWaterFinder with a
 * swim joint, and one Runtime.Step lets it probe. The water and the ground must be on the layers
 * in the finder's masks, or they are not seen.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Tests.Combat;

public class WaterFinderTests : IDisposable
{
    private const int WaterLayer = 4;
    private const int GroundLayer = 8;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The swim joint sits 0.5 above the feet and marks full depth: 0.3 / 0.5 gives 60 percent.
    /// Swimming begins exactly at 0.5, and a depth of 0.8 is capped at 100 percent.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false, 60f)]
    [InlineData(0.5f, true, 100f)]
    [InlineData(0.8f, true, 100f)]
    public void DepthDecidesWadingOrSwimming(float depth, bool isSwimming, float depthPerc)
    {
        Lake(surface: 0f, bottom: -depth);
        TestWaterFinder finder = Finder(new Vector3(0f, -depth, 0f));

        Runtime.Step(0.05f);

        Assert.True(finder.IsInWater);
        Assert.Equal(isSwimming, finder.IsSwimming);
        Assert.Equal(depthPerc, finder.DepthPerc, 3);
        Assert.Equal(depth, finder.Depth, 4);
        Assert.Equal(0f, finder.WaterSurfaceY, 4);
    }

    [Fact]
    public void BridgeOverWaterIsLand()
    {
        Lake(surface: 0f, bottom: -1f);
        // The bridge is 0.2 thick around y = 0.1, so its top is at 0.2, above the water and right
        // under the actor's feet.
        Box("Bridge", new Vector3(0f, 0.1f, 0f), new Vector3(2f, 0.2f, 2f), GroundLayer);
        TestWaterFinder finder = Finder(new Vector3(0f, 0.2f, 0f));

        Runtime.Step(0.05f);

        Assert.False(finder.IsInWater);
        Assert.False(finder.IsSwimming);
        // On land the reported surface is the ground that was hit, here the bridge top, and the
        // depth is exactly 0.
        Assert.Equal(0.2f, finder.WaterSurfaceY, 4);
        Assert.Equal(0f, finder.Depth);
    }

    [Fact]
    public void SurfaceMoreThanTwoMetresAboveIsNotFound()
    {
        Lake(surface: 0f, bottom: -4f);
        // The feet are 2.5 below the surface and inside the water volume, yet this counts as out
        // of water because the surface is out of reach.
        TestWaterFinder finder = Finder(new Vector3(0f, -2.5f, 0f));

        Runtime.Step(0.05f);

        Assert.False(finder.IsInWater);
    }

    [Fact]
    public void InvisibleActorKeepsItsLastWaterState()
    {
        Lake(surface: 0f, bottom: -1f);
        TestWaterFinder finder = Finder(new Vector3(0f, -1f, 0f));
        Runtime.Step(0.05f);
        Assert.True(finder.IsSwimming);

        finder.isVisible = false;
        // The lake ends at x = 10, so a visible actor here would be on dry land. Ten steps give
        // the finder half a second in which it must not update.
        finder.Transform.Position = new Vector3(30f, 5f, 0f);
        for (int i = 0; i < 10; i++)
        {
            Runtime.Step(0.05f);
        }

        Assert.True(finder.IsInWater);
        Assert.True(finder.IsSwimming);
    }

    private static void Lake(float surface, float bottom)
    {
        // The water object sits at the surface; its volume reaches down to the bottom.
        var water = new GameObject("Water") { Layer = WaterLayer };
        water.Transform.Position = new Vector3(0f, surface, 0f);
        // The box is 10 high and centred 5 below the object, so its top face is exactly at the
        // surface height.
        water.AddComponent(new BoxCollider { Center = new Vector3(0f, -5f, 0f), Size = new Vector3(20f, 10f, 20f), IsTrigger = true });
        // The slab is 1 thick, so its centre goes half a metre lower to put its top at the
        // requested bottom.
        Box("Bottom", new Vector3(0f, bottom - 0.5f, 0f), new Vector3(20f, 1f, 20f), GroundLayer);
    }

    private static void Box(string name, Vector3 center, Vector3 size, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.AddComponent(new BoxCollider { Size = size });
    }

    private static TestWaterFinder Finder(Vector3 position)
    {
        GameObject go = new Prefab("Swimmer", root =>
        {
            // The joint is wired up while the prefab is built, so the finder has it from the
            // moment of instantiation.
            var joint = new GameObject("SwimJoint", root.Transform);
            joint.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            root.AddComponent<TestWaterFinder>().swimJoint = joint.Transform;
        }).Instantiate(position, Quaternion.Identity);
        TestWaterFinder finder = go.GetComponent<TestWaterFinder>()!;
        // A mask has one bit per layer, so the layer number is shifted: layer 4 becomes 16. Both
        // masks must be set before the first step.
        finder.waterMask = 1 << WaterLayer;
        finder.groundMask = 1 << GroundLayer;
        return finder;
    }
}
