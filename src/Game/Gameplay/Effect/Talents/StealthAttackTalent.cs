/*
 * Listens to the wolf's hits from Start until OnDestroy and applies one of two effects to the
 * target of a stealth hit, depending on whether it was critical.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Shows the stealth blow's effect on every stealth hit; its modifiers apply once learned.</summary>
public class StealthAttackTalent : Talent
{
    public Prefab? stealthHitVfxTemplate;
    public Prefab? stealthCritVfxTemplate;

    private readonly PlayerHitListener listener;

    public StealthAttackTalent()
    {
        listener = new PlayerHitListener(d => d.HitOccured += OnHit, d => d.HitOccured -= OnHit);
    }

    protected override void Start() => listener.Listen();

    protected override void OnDestroy() => listener.Release();

    internal void OnHit(object? sender, DamageDealer.HitEventArgs e)
    {
        // Stealth is read from the hooked dealer, not from the event; a target without a live
        // VFXTarget shows nothing.
        if (listener.Dealer is not { WasStealthHit: true } || e.target == null
            || !VFXTarget.DamageTakerToVfxTarget.TryGetValue(e.target, out VFXTarget? targetVfx) || !targetVfx)
        {
            return;
        }

        targetVfx.Apply(e.isCritical ? stealthCritVfxTemplate : stealthHitVfxTemplate, PlayerSpawner.Player?.VfxTarget);
    }
}
