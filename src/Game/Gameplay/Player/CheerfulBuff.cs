/*
 * Runs a two-state cycle over two values kept in the player manager: the pool and the rest time.
 * While the buff is on, the pool drains until an experience event finds it about empty and turns
 * the buff off; rest then builds up in Update until Refill fills the pool and turns the buff on
 * again. Absences, measured by wall clock at start, after a pause and after a load, add rest
 * through ApplyRestForInactivePeriod. Initialize must run first, from Start or the first use of
 * Instance, because it settles the saved state and attaches the event handlers.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Owns the cheerfulness pool, a reserve of bonus experience: full at the first start and after
/// enough rest (in play while the buff is off, or away from the game), or at once by the cheer-up
/// advert; spent by experience gains; empty for good at the end level. The pool itself is saved in
/// the player manager.
/// </summary>
public class CheerfulBuff : PlayerBuff
{
    private static CheerfulBuff? instance;

    /// <summary>The pool's size by player level.</summary>
    public FloatPBI cheerfulMax = new(3000f, 9000f);

    /// <summary>Minutes of rest for a full refill.</summary>
    public float cheerfulTimeRec = 300f;

    /// <summary>Minutes of tolerance on the rest needed after an absence.</summary>
    public float restThreshold = 20f;

    /// <summary>Minutes an absence must last to refill the pool.</summary>
    public float inactiveTimeForRec = 30f;

    public bool isPaused;
    public DateTime pauseDateTime;
    /// <summary>
    /// Kept after the start or load so that OnRemoteSettingsLoaded can judge the same absence
    /// again.
    /// </summary>
    public float secondsInactiveAtGameStart;
    public bool prevCanCheerUp;

    /// <summary>
    /// Lets Start and Instance both call Initialize, in either order, with the work done once.
    /// </summary>
    private bool isInitialized;

    static CheerfulBuff()
    {
        StaticStateReset.Register(() =>
        {
            instance = null;
            Initialized = null;
            CanCheerUpStateChanged = null;
            CheerfulRestored = null;
            Now = () => WallClock.Now;
        });
    }

    public static event EventHandler? Initialized;

    public static event EventHandler? CanCheerUpStateChanged;

    public static event EventHandler? CheerfulRestored;

    /// <summary>The one cheerful buff, found (inactive objects included) and initialised on first use.</summary>
    public static CheerfulBuff? Instance
    {
        get
        {
            if (instance)
            {
                return instance;
            }

            CheerfulBuff? found = GameObject.FindObjectOfType<CheerfulBuff>(true);
            // Initialize stores the object in instance, so later reads skip the search.
            found?.Initialize();
            return found;
        }
    }

    public static bool IsInitialized => instance;

    /// <summary>Local time; tests replace it.</summary>
    internal static Func<DateTime> Now { get; set; } = () => WallClock.Now;

    /// <summary>
    /// Reads 0 and drops writes without a player manager. The inner Max keeps the upper bound from
    /// going below 0, where Math.Clamp would throw.
    /// </summary>
    public float CurCheerful
    {
        get => Manager?.curCheerful ?? 0f;
        set
        {
            if (Manager != null)
            {
                Manager.curCheerful = Math.Clamp(value, 0f, MathF.Max(0f, MaxCheerful));
            }
        }
    }

    public float MaxCheerful => cheerfulMax.GetValue(Manager?.level ?? 1, Manager?.endLevel ?? 1, 1);

    /// <summary>
    /// Seconds of rest gathered, held between 0 and the full refill time: 300 minutes make 18000.
    /// </summary>
    public float CurRestTime
    {
        get => Manager?.curRestTime ?? 0f;
        set
        {
            if (Manager != null)
            {
                Manager.curRestTime = Math.Clamp(value, 0f, MathF.Max(0f, CheerfulTimeRecSeconds));
            }
        }
    }

    public float CheerfulTimeRecSeconds => cheerfulTimeRec * 60f;

    /// <summary>
    /// Counts to the full time that Update waits for; a refill after an absence can come earlier by
    /// restThreshold.
    /// </summary>
    public float TimeLeftToFullRestore => MathF.Max(0f, CheerfulTimeRecSeconds - CurRestTime);

    public override float NormalizedBuffValue => MaxCheerful > 0f ? CurCheerful / MaxCheerful : 0f;

    public bool CanCheerUp => !IsTurnedOn && AdManager.InstanceOrNull is { IsCheerUpAdReady: true };

    private static PlayerManager? Manager => PlayerManager.InstanceOrNull;

    private bool IsAtEndLevel => Manager is { IsMaxLevel: true };

    /// <summary>
    /// With 300 minutes of rest and 20 of tolerance, 280 * 60 = 16800 seconds are enough.
    /// </summary>
    private bool IsRestEnoughForRefill => CurRestTime >= (cheerfulTimeRec - restThreshold) * 60f;

    /// <summary>Rest credited for an absence of <paramref name="seconds"/>; refills an empty pool after a long enough one.</summary>
    public void ApplyRestForInactivePeriod(float seconds)
    {
        if (IsAtEndLevel)
        {
            return;
        }

        // With something left in the pool, or the buff still on, the absence only stores rest and
        // never refills here.
        if (IsTurnedOn || CurCheerful > 0f)
        {
            float old = CurRestTime;
            float rest = old + seconds;
            // A negative absence, as when the clock was set back, must not take away rest already
            // earned.
            if (rest < old)
            {
                return;
            }

            // Rest counts only for the part of the pool already spent.
            CurRestTime = MathF.Min(rest, (1f - NormalizedBuffValue) * CheerfulTimeRecSeconds);
            // For example, a pool three quarters full caps the rest at 0.25 * 18000 = 4500
            // seconds. Update goes on from that amount once the buff is off.
            return;
        }

        CurRestTime += seconds;
        // Both conditions must hold: 16500 seconds of rest plus a 10-minute absence passes 16800,
        // but the absence is under 30 minutes, so the refill is left to Update.
        if (IsRestEnoughForRefill && seconds >= inactiveTimeForRec * 60f)
        {
            Refill();
        }
    }

    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        // Set before the work below, so that code it triggers can use Instance or Initialize
        // without starting over.
        isInitialized = true;
        instance = this;
        PlayerManager? manager = Manager;
        if (manager == null)
        {
            Log.Error("The cheerful buff needs the player manager; the pool stays as it is.");
        }
        else if (IsAtEndLevel)
        {
            EmptyForGood();
        }
        else if (manager.isCheerfulnessInitialized)
        {
            float seconds = SecondsSinceLastSession();
            secondsInactiveAtGameStart = seconds;
            ApplyRestForInactivePeriod(seconds);
            // Catches a pool that is nearly but not exactly 0, or a buff still on, which the call
            // above treats as unspent. After a refill there the pool is full and this does not run
            // again.
            if (IsRestEnoughForRefill && seconds >= inactiveTimeForRec * 60f && CurCheerful.NearlyEqual(0f))
            {
                Refill();
            }

            if (!IsTurnedOn && CurCheerful > 0f)
            {
                TurnOn();
            }
        }
        else
        {
            // The very first start gives a full pool; the flag in the player manager makes later
            // starts take the branch above.
            CurCheerful = MaxCheerful;
            CurRestTime = 0f;
            manager.isCheerfulnessInitialized = true;
            TurnOn();
        }

        // Comes after the pool is settled, so the handlers do not act on a half-prepared state,
        // and listeners to Initialized see the final one.
        Subscribe(AddHandlers, RemoveHandlers);
        Initialized?.Invoke(this, EventArgs.Empty);
    }

    protected override void Start() => Initialize();

    protected override void Update()
    {
        // Checked before the early return below, so the change to false when the buff turns on is
        // reported too.
        bool canCheerUp = CanCheerUp;
        if (canCheerUp != prevCanCheerUp)
        {
            prevCanCheerUp = canCheerUp;
            CanCheerUpStateChanged?.Invoke(this, EventArgs.Empty);
        }

        if (IsTurnedOn || IsAtEndLevel || Manager == null)
        {
            return;
        }

        // Real time: the rest goes on while the game's time is stopped.
        CurRestTime += Math.Clamp(Time.UnscaledDeltaTime, 0f, Time.MaximumDeltaTime);
        // Rest in play needs the full time; the tolerance applies to absences only.
        if (CurRestTime >= CheerfulTimeRecSeconds)
        {
            Refill();
        }
    }

    protected override void OnApplicationPause(bool isPausing)
    {
        if (isPausing)
        {
            if (!IsAtEndLevel)
            {
                pauseDateTime = Now();
                isPaused = true;
            }

            return;
        }

        // Only a resume that follows a recorded pause earns rest; none is recorded at the end
        // level.
        if (isPaused)
        {
            isPaused = false;
            ApplyRestForInactivePeriod((float)(Now() - pauseDateTime).TotalSeconds);
        }
    }

    protected override void OnDestroy()
    {
        // A second copy being destroyed must not clear the reference to the one in use.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private void AddHandlers()
    {
        PlayerManager.GotExperience += OnGotExperience;
        PlayerManager.LevelChanged += OnLevelChanged;
        Input.CheeredUp += OnCheeredUp;
        RemoteSettingsLoader.Loaded += OnRemoteSettingsLoaded;
        SaveManager.LoadEnded += OnLoadEnded;
    }

    private void RemoveHandlers()
    {
        PlayerManager.GotExperience -= OnGotExperience;
        PlayerManager.LevelChanged -= OnLevelChanged;
        Input.CheeredUp -= OnCheeredUp;
        RemoteSettingsLoader.Loaded -= OnRemoteSettingsLoaded;
        SaveManager.LoadEnded -= OnLoadEnded;
    }


    /// <summary>
    /// The pool is filled before the buff turns on and the event comes last, so its listeners find
    /// the new values in place.
    /// </summary>
    private void Refill()
    {
        CurCheerful = MaxCheerful;
        CurRestTime = 0f;
        TurnOn();
        CheerfulRestored?.Invoke(this, EventArgs.Empty);
    }

    private void EmptyForGood()
    {
        CurCheerful = 0f;
        CurRestTime = 0f;
        TurnOff();
    }

    private float SecondsSinceLastSession()
        => Manager != null ? (float)(Now() - Manager.LastSessionEndTime).TotalSeconds : 0f;

    private void OnGotExperience(object? sender, PlayerManager.GotExperienceEventArgs args)
    {
        // Spends nothing itself; it only ends the buff once the pool is down to about zero, which
        // lets Update start counting rest.
        if (IsTurnedOn && CurCheerful.NearlyEqual(0f))
        {
            TurnOff();
        }
    }

    private void OnCheeredUp(object? sender, EventArgs args)
    {
        // The advert skips every rest condition, but not the end level.
        if (!IsAtEndLevel)
        {
            Refill();
        }
    }

    private void OnLevelChanged(object? sender, EventArgs args)
    {
        if (IsTurnedOn && IsAtEndLevel)
        {
            EmptyForGood();
        }
    }

    private void OnRemoteSettingsLoaded(object? sender, RemoteSettingsLoader.LoadedArgs args)
    {
        // The new limits apply to what is already there.
        float cheerful = CurCheerful;
        float rest = CurRestTime;
        // Writing the values back runs them through the clamping setters: a pool of 5000 under a
        // new maximum of 4000 becomes 4000.
        CurCheerful = cheerful;
        CurRestTime = rest;
        if (IsAtEndLevel)
        {
            EmptyForGood();
        }

        // Judges the absence from the start or last load against the limits now in force.
        if (IsRestEnoughForRefill && secondsInactiveAtGameStart >= inactiveTimeForRec * 60f && CurCheerful.NearlyEqual(0f))
        {
            Refill();
        }
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs args)
    {
        PlayerManager? manager = Manager;
        if (!args.success || manager == null || !manager.isCheerfulnessInitialized)
        {
            return;
        }

        if (IsAtEndLevel)
        {
            EmptyForGood();
            return;
        }

        // Brings the switch in line with the loaded pool first, because the rest calculation below
        // depends on whether the buff is on.
        if (!IsTurnedOn && CurCheerful > 0f)
        {
            TurnOn();
        }
        else if (IsTurnedOn && CurCheerful == 0f)
        {
            TurnOff();
        }

        // The loaded data may carry another session end, so the absence is measured anew.
        float seconds = SecondsSinceLastSession();
        secondsInactiveAtGameStart = seconds;
        ApplyRestForInactivePeriod(seconds);
        if (CurCheerful.NearlyEqual(0f) && IsRestEnoughForRefill && seconds >= inactiveTimeForRec * 60f)
        {
            Refill();
        }
    }
}
