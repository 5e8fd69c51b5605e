/*
 * Answers WaterFinder's protected queries from public fields, so a test can change them between
 * steps. Both masks start at 0, which matches no layer, until a test sets them.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Combat;

/// <summary>A water finder whose body is its own object.</summary>
internal sealed class TestWaterFinder : WaterFinder
{
    public bool isVisible = true;
    public int waterMask;
    public int groundMask;
    public Transform? swimJoint;

    public override Vector3 Position => Transform.Position;

    protected override bool IsVisible => isVisible;

    protected override int WaterLayerMask => waterMask;

    protected override int ColliderLayerMask => groundMask;

    protected override Transform? SwimJoint => swimJoint;
}
