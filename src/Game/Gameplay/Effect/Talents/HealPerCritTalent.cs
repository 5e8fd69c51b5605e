/*
 * Listens to the wolf's hits from Start until OnDestroy and, while the talent is active, answers
 * each critical one with a heal.
 */
namespace Howlwood.Game;

/// <summary>Every critical hit of the wolf heals it by a share of its maximum health.</summary>
public class HealPerCritTalent : Talent
{
    private readonly PlayerHitListener listener;

    public HealPerCritTalent()
    {
        listener = new PlayerHitListener(d => d.HitOccured += OnHit, d => d.HitOccured -= OnHit);
    }

    protected override void Start() => listener.Listen();

    protected override void OnDestroy() => listener.Release();

    internal void OnHit(object? sender, DamageDealer.HitEventArgs e)
    {
        if (!CurActiveState || !e.isCritical || PlayerSpawner.Player?.DamageTaker is not { } wolf)
        {
            return;
        }

        float percent = PlayerManager.InstanceOrNull?.healPerCrit.CurValue ?? 0f;
        // The value is in percent: 5 with a maximum health of 200 heals 10.
        wolf.Heal(wolf.MaxHealth * percent / 100f);
    }
}
