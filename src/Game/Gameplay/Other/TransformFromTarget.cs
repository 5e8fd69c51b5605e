using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Keeps its object at the target's position; the rotation stays its own.</summary>
public sealed class TransformFromTarget : Behaviour
{
    public Transform? target;

    protected override void Update()
    {
        if (target)
        {
            Transform.Position = target!.Position;
        }
    }
}
