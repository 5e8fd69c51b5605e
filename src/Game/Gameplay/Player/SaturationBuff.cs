/*
 * Mirrors the spawned player's drinker: Start copies its current saturation, then the static
 * change event drives TurnOn and TurnOff, while the buff value is read live and is 0 without a
 * player or drinker.
 */
namespace Howlwood.Game;

/// <summary>The buff that is on while the wolf is saturated after drinking.</summary>
public class SaturationBuff : PlayerBuff
{
    public override float NormalizedBuffValue
    {
        get
        {
            PlayerDrinker? drinker = PlayerSpawner.IsPlayerSpawned ? PlayerSpawner.Player!.Drinker : null;
            return drinker != null ? drinker.SaturationTimeLeftNormalized : 0f;
        }
    }

    public bool IsSaturated => PlayerSpawner.IsPlayerSpawned && PlayerSpawner.Player!.Drinker is { IsSaturated: true };

    protected override void Start()
    {
        // The event reports only changes, so a saturation that began before the handler is
        // attached has to be picked up here.
        if (IsSaturated)
        {
            TurnOn();
        }

        Subscribe(() => PlayerDrinker.SaturatedStateChanged += OnSaturatedStateChanged, () => PlayerDrinker.SaturatedStateChanged -= OnSaturatedStateChanged);
    }


    private void OnSaturatedStateChanged(object? sender, PlayerDrinker.SaturatedStateChangedArgs args)
    {
        if (args.isSaturated)
        {
            TurnOn();
        }
        else
        {
            TurnOff();
        }
    }
}
