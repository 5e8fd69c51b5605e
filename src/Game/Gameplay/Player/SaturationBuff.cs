namespace Howlwood.Game;

/// <summary>The buff that is on while the wolf is saturated after drinking.</summary>
public class SaturationBuff : PlayerBuff
{
    private bool isSubscribed;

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
        if (IsSaturated)
        {
            TurnOn();
        }

        PlayerDrinker.SaturatedStateChanged += OnSaturatedStateChanged;
        isSubscribed = true;
    }

    protected override void OnDestroy()
    {
        if (isSubscribed)
        {
            PlayerDrinker.SaturatedStateChanged -= OnSaturatedStateChanged;
            isSubscribed = false;
        }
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
