using Howlwood.Engine.UI;

namespace Howlwood.Game.Quorvin;

/// <summary>An invisible area of the interface that still catches touches: it draws nothing at all.</summary>
public sealed class InputRect : Graphic
{
    protected override bool IsDrawn => false;
}
