using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>Base of every collider shape; a trigger reports overlaps instead of blocking.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
