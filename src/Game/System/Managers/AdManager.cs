using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Advertisements: the cheer-up and second-breath cooldowns, the privacy-policy page, and the
/// interstitial's announcement: a warning that runs its time while the game window is open, then
/// the advertisement, then a cooldown before the next one may be announced.
/// </summary>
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

    /// <summary>Minutes after an interstitial before the next one may be announced.</summary>
    public float skippableAdCooldown = 5f;

    /// <summary>Seconds of the warning before an interstitial.</summary>
    public float skippableAdWarningTime = 3f;

    /// <summary>The privacy-policy page; the remote settings may replace it.</summary>
    public string privacyPolicyUrl = DefaultPrivacyPolicyUrl;

    /// <summary>Seconds of scaled time until the next cheer-up.</summary>
    [Save]
    public float cheerUpCooldownTimer;

    /// <summary>Seconds of scaled time until an interstitial may be announced again.</summary>
    public float skippableAdCooldownTimer;

    private float warningTimeLeft;
    private bool isWarning;

    static AdManager()
    {
        StaticStateReset.Register(() =>
        {
            SkippableAdWarningStarted = null;
            SkippableAdWarningEnded = null;
        });
    }

    /// <summary>An interstitial is announced: its warning runs.</summary>
    public static event EventHandler? SkippableAdWarningStarted;

    /// <summary>The warning ran out; the interstitial follows at once.</summary>
    public static event EventHandler? SkippableAdWarningEnded;

    public bool IsSkippableAdWarning => isWarning;

    /// <summary>The passed share 0..1 of the warning; 1 when no warning runs.</summary>
    public float SkippableAdWarningNormalized
        => !isWarning || skippableAdWarningTime <= 0f ? 1f : Mathf.Clamp01(1f - (warningTimeLeft / skippableAdWarningTime));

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

    /// <summary>Announces the interstitial, unless its cooldown runs or one is already announced.</summary>
    public virtual void ShowSkippableAd()
    {
        if (skippableAdCooldownTimer > 0f || isWarning)
        {
            return;
        }

        isWarning = true;
        warningTimeLeft = MathF.Max(0f, skippableAdWarningTime);
        SkippableAdWarningStarted?.Invoke(this, EventArgs.Empty);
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
    {
        float deltaTime = Time.DeltaTime;
        cheerUpCooldownTimer = Mathf.MoveTowards(cheerUpCooldownTimer, 0f, deltaTime);
        skippableAdCooldownTimer = Mathf.MoveTowards(skippableAdCooldownTimer, 0f, deltaTime);

        // The warning counts only while the player sees the game: any other window holds it.
        if (!isWarning || Window.CurWindow is not GameWindow { IsOpened: true })
        {
            return;
        }

        warningTimeLeft = Mathf.MoveTowards(warningTimeLeft, 0f, deltaTime);
        if (warningTimeLeft > 0f)
        {
            return;
        }

        isWarning = false;
        skippableAdCooldownTimer = skippableAdCooldown * 60f;
        SkippableAdWarningEnded?.Invoke(this, EventArgs.Empty);
        AdsController? ads = AdsController.Instance;
        if (ads != null && !ads.IsShowing)
        {
            ads.ShowAd(false, null);
        }
    }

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
