using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The effects manager.</summary>
public class VFXManager : Manager<VFXManager>
{
    /// <summary>The cheerful buff's effect also plays on the family members.</summary>
    public bool cheerfulBuffVfxOnFamily;

    /// <summary>The effect water finders apply while an actor is in water.</summary>
    public Prefab? swimEffect;

    /// <summary>Landings faster than this raise the landing puff and play the loudest thud.</summary>
    public float fallGroundVfxFallSpeed = 25f;

    /// <summary>Drops into deep water faster than this raise the splash.</summary>
    public float fallWaterVfxFallSpeed = 15f;

    /// <summary>Whether actors lay shadows on the ground.</summary>
    public bool CharacterShadows { get; set; } = true;

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
