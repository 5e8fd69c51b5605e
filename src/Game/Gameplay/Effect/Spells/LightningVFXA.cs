/*
 * Scales its own transform evenly to the lightning spell's radius each time the effect plays.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Sizes a lightning strike by the spell's level; it never holds its effect back.</summary>
public class LightningVFXA : Behaviour, IVFXAction
{
    public bool isHierarchyOwner;

    private LightningData? lightningData;

    public bool IsPlaying => false;

    public void Initialize(VFXEffect parentEffect)
        => lightningData = PlayerSpawner.Player?.SpellController?.Get<LightningSpell>()?.LightningData;

    public void Play(VFXTarget? sender, VFXTarget? target, VFXEffect effect)
    {
        // Initialize may have found no player or spell, so the lookup is repeated until it
        // succeeds. Without data the scale is 2.
        lightningData ??= PlayerSpawner.Player?.SpellController?.Get<LightningSpell>()?.LightningData;
        float r = lightningData?.Radius ?? 2f;
        Transform.LocalScale = new Vector3(r);
    }

    public void Stop(VFXEffect effect, bool force)
    {
    }

    public bool IsHierarchyOwner() => isHierarchyOwner;
}
