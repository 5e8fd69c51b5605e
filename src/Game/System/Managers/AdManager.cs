using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Advertisements: the cheer-up and second-breath cooldowns and the privacy-policy page.</summary>
public class AdManager : Manager<AdManager>
{
    public const string DefaultPrivacyPolicyUrl = "https://howlwood.example/privacy-policy";

    /// <summary>Minutes between two cheer-ups by advertisement; the remote settings may replace it.</summary>
    public float cheerUpCooldown = 40f;

    /// <summary>Minutes between two second breaths; the remote settings may replace it.</summary>
    public float secondBreathCooldown = 5f;

    /// <summary>Drinking past half asks once for a skippable advertisement.</summary>
    public bool drinkAd;

    /// <summary>Eating past half asks once for a skippable advertisement.</summary>
    public bool eatAd;

    /// <summary>Digging a heap past half asks once for a skippable advertisement.</summary>
    public bool digAd;

    /// <summary>The privacy-policy page; the remote settings may replace it.</summary>
    public string privacyPolicyUrl = DefaultPrivacyPolicyUrl;

    /// <summary>Seconds of scaled time until the next cheer-up.</summary>
    [Save]
    public float cheerUpCooldownTimer;

    /// <summary>The cheer-up cooldown is over and a rewarded advertisement is loaded.</summary>
    public bool IsCheerUpAdReady
    {
        get
        {
            AdsController? ads = AdsController.Instance;
            return cheerUpCooldownTimer <= 0f
                && ads != null
                && ads.AdLoadStates.TryGetValue(AdPlacement.rewarded, out bool isLoaded)
                && isLoaded;
        }
    }

    public float SecondBreathCooldownMin => secondBreathCooldown;

    public string PrivacyPolicyUrl => privacyPolicyUrl;

    public override void ListSavedMembers(SavedMemberList members)
        => members.Add(nameof(cheerUpCooldownTimer), () => cheerUpCooldownTimer, value => cheerUpCooldownTimer = value);

    /// <summary>Shows the interstitial advertisement unless one is already showing.</summary>
    public virtual void ShowSkippableAd()
    {
        AdsController? ads = AdsController.Instance;
        if (ads != null && !ads.IsShowing)
        {
            ads.ShowAd(false, null);
        }
    }

    /// <summary>Opens the privacy-policy page in the system browser when it is a web address.</summary>
    public bool OpenPrivacyPolicy() => BrowserLink.TryOpen(privacyPolicyUrl);

    protected override void OnManagerInitialize()
    {
        Input.CheeredUp += OnCheeredUp;
        RemoteSettingsLoader.Loaded += OnRemoteSettingsLoaded;
    }

    protected override void OnManagerDestroy()
    {
        Input.CheeredUp -= OnCheeredUp;
        RemoteSettingsLoader.Loaded -= OnRemoteSettingsLoaded;
    }

    protected override void Update()
        => cheerUpCooldownTimer = Mathf.MoveTowards(cheerUpCooldownTimer, 0f, Time.DeltaTime);

    private void OnCheeredUp(object? sender, EventArgs e) => cheerUpCooldownTimer = cheerUpCooldown * 60f;

    private void OnRemoteSettingsLoaded(object? sender, RemoteSettingsLoader.LoadedArgs e)
    {
        // A shorter remote cooldown takes effect at once.
        float limit = cheerUpCooldown * 60f;
        if (cheerUpCooldownTimer > limit)
        {
            cheerUpCooldownTimer = limit;
        }
    }
}
