/*
 * Checks how layer names, indices and bit masks translate into each other, and that Runtime.Reset
 * restores physics settings. Layer names are static state shared between tests, so the constructor
 * resets them before each one.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Engine.Tests.Physics;

using Physics = Howlwood.Engine.Physics.Physics;

public class LayerMaskTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public LayerMaskTests()
    {
        LayerMask.ResetLayerNames();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void NamesMapToLayersAndMasksBothWays()
    {
        LayerMask.SetLayerName(4, "Water");
        LayerMask.SetLayerName(9, "SafeZone");
        LayerMask.SetLayerName(12, "Player");

        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal("SafeZone", LayerMask.LayerToName(9));
        Assert.Equal(-1, LayerMask.NameToLayer("Nothing"));
        Assert.Equal(string.Empty, LayerMask.LayerToName(40));
        // Bits 4 and 12 give 16 + 4096 = 4112. The unknown name adds no bit, rather than turning
        // its -1 into a shift.
        Assert.Equal((1 << 4) | (1 << 12), LayerMask.GetMask("Water", "Player", "Nothing"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(Physics.IgnoreRaycastLayerIndex, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.True(((LayerMask)LayerMask.GetMask("Player")).Contains(12));
    }

    [Fact]
    public void ANameLivesOnOneLayerOnly()
    {
        LayerMask.SetLayerName(5, "Item");
        LayerMask.SetLayerName(8, "Item");

        Assert.Equal(8, LayerMask.NameToLayer("Item"));
        // Giving the name to layer 8 takes it from layer 5, which is left with an empty name.
        Assert.Equal(string.Empty, LayerMask.LayerToName(5));
        Assert.Equal(1 << 8, LayerMask.GetMask("Item"));
    }

    [Fact]
    public void ResetBringsBackTheDefaultMatrixAndGravity()
    {
        Physics.IgnoreLayerCollision(1, 2);
        Physics.Gravity = new System.Numerics.Vector3(0f, -20f, 0f);

        // Must undo both changes above: the ignored layer pair and the stronger gravity.
        Runtime.Reset();

        Assert.False(Physics.GetIgnoreLayerCollision(1, 2));
        Assert.Equal(-9.81f, Physics.Gravity.Y);
    }
}
