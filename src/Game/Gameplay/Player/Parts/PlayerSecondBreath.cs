using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The revive offered once the injured wolf's loss-feedback time has run out: paid for by a rewarded
/// advert, it heals the wolf, its family and its companions and starts a cooldown; refused or
/// impossible, the wolf dies.
/// </summary>
public class PlayerSecondBreath : Behaviour, IInitializable
{
    /// <summary>Played when a second breath is accepted.</summary>
    public VFXEffect? secondBreathVfx;

    private Timer secondBreathCooldownTimer = new(300f, Timer.StartState.Expired);
    private Player? player;

    static PlayerSecondBreath()
    {
        StaticStateReset.Register(() =>
        {
            SecondBreathAttempting = null;
            SecondBreathFailed = null;
        });
    }

    /// <summary>The offer is made; its window opens on it.</summary>
    public static event EventHandler? SecondBreathAttempting;

    /// <summary>No offer could be made, or it was declined: the wolf dies.</summary>
    public static event EventHandler? SecondBreathFailed;

    /// <summary>An offer is open.</summary>
    public bool IsAttempting { get; private set; }

    public Timer SecondBreathCooldownTimer => secondBreathCooldownTimer;

    /// <summary>A rewarded advert is loaded, the cooldown has run out, and the fight (if any) allows it.</summary>
    public bool CanBeActivated
    {
        get
        {
            AdsController? ads = AdsController.Exists ? AdsController.Instance : null;
            if (ads == null || !ads.AdLoadStates.TryGetValue(AdPlacement.rewarded, out bool isLoaded) || !isLoaded)
            {
                return false;
            }

            if (!secondBreathCooldownTimer.Expired)
            {
                return false;
            }

            PlayerDamageDealer? dealer = Owner?.DamageDealer;
            if (dealer == null || !dealer.IsInCombat)
            {
                return true;
            }

            return (PlayerManager.InstanceOrNull?.SecondBreathInBossFight ?? false) || !dealer.IsBossFight();
        }
    }

    private static float CooldownSeconds => (AdManager.InstanceOrNull?.SecondBreathCooldownMin ?? 5f) * 60f;

    private Player? Owner => player ? player : player = GetComponentInParent<Player>(true);

    public void Initialize()
    {
        if (IsSubscribed(StopWatchingRemoteSettings))
        {
            return;
        }

        secondBreathCooldownTimer = new Timer(CooldownSeconds, Timer.StartState.Expired);
        Subscribe(() => RemoteSettingsLoader.Loaded += OnRemoteSettingsLoaded, StopWatchingRemoteSettings);
    }

    /// <summary>Called by the wolf's damage taker when its loss-feedback time ran out.</summary>
    public void AttemptSecondBreath()
    {
        if (CanBeActivated)
        {
            IsAttempting = true;
            SecondBreathAttempting?.Invoke(this, EventArgs.Empty);
            return;
        }

        SecondBreathFailed?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The advert was watched: everyone is healed to full.</summary>
    public void AcceptSecondBreath()
    {
        if (secondBreathVfx != null)
        {
            secondBreathVfx.Play();
        }

        DamageTaker? taker = Owner?.DamageTaker;
        if (taker != null)
        {
            taker.Heal(taker.MaxHealth - taker.CurHealth);
        }

        if (FamilySpawner.Exists && FamilySpawner.Instance != null)
        {
            List<FamilyMember> family = FamilySpawner.Instance.SpawnedFamily;
            for (int i = 0; i < family.Count; i++)
            {
                HealToFull(family[i].DamageTaker);
            }
        }

        if (AllySpawner.Exists && AllySpawner.Instance != null)
        {
            foreach (Squad squad in AllySpawner.Instance.CompanionSquadTimers.Keys)
            {
                List<NPC> members = squad.AliveMembers;
                for (int i = 0; i < members.Count; i++)
                {
                    HealToFull(members[i].DamageTaker);
                }
            }
        }

        IsAttempting = false;
        secondBreathCooldownTimer.Restart(CooldownSeconds);
    }

    /// <summary>Backed out, timed out, or the advert was not watched to the end.</summary>
    public void DeclineSecondBreath()
    {
        IsAttempting = false;
        SecondBreathFailed?.Invoke(this, EventArgs.Empty);
    }

    protected override void Update() => secondBreathCooldownTimer.Tick(Time.DeltaTime);

    private void StopWatchingRemoteSettings() => RemoteSettingsLoader.Loaded -= OnRemoteSettingsLoaded;

    private static void HealToFull(DamageTaker? taker)
    {
        if (taker != null && taker.CurLifeState == DamageTaker.LifeState.Alive)
        {
            taker.Heal(taker.MaxHealth - taker.CurHealth);
        }
    }

    private void OnRemoteSettingsLoaded(object? sender, RemoteSettingsLoader.LoadedArgs args)
        => secondBreathCooldownTimer.Interval = CooldownSeconds;
}
