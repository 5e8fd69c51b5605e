using System.Numerics;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>A creature's water finder that always reports it swimming.</summary>
internal sealed class AlwaysSwimming : WaterFinder
{
    public override bool IsSwimming => true;

    public override Vector3 Position => Transform.Position;

    protected override bool IsVisible => true;

    protected override int WaterLayerMask => 0;

    protected override Engine.Core.Transform? SwimJoint => null;
}
