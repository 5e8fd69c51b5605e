using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The effects manager.</summary>
public class VFXManager : Manager<VFXManager>
{
    /// <summary>The effect water finders apply while an actor is in water.</summary>
    public Prefab? swimEffect;

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
