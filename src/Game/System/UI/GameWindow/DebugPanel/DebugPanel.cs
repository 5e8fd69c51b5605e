/*
 * Fills text readouts with balancing figures and keeps a sliding window of recent gem gains.
 * OnInitializeUI collects the readouts, hooks the events, restores the saved gems and then applies
 * the visibility for the current debug mode. After that Update polls most figures every frame,
 * while squad might is refreshed from squad events. The prev and cur fields remember what was last
 * written, so a text is rebuilt when its figure changes and not every frame. The gem queue is
 * shared by the frame update, the resource event and the save and load handlers, and must stay
 * ordered from oldest to newest.
 */
using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using EngineTime = Howlwood.Engine.Core.Time;

namespace Howlwood.Game;

/// <summary>
/// Balancing readouts over the game for developers and testers: the might of the wolf and of the
/// squads, the spawner's limits, game and level times, the time scale, the rested pool and the gems
/// of the last minutes. Development shows every readout, the public test a chosen few, a release
/// none; the gem window is kept (and saved) in every mode.
/// </summary>
public class DebugPanel : Behaviour, IInitializableUI
{
    /// <summary>The readouts a public test shows.</summary>
    public readonly List<GameObject> publicTestObjects = new();

    /// <summary>
    /// Any of these texts may be left unset; the method that writes a text checks it for null first
    /// and skips it.
    /// </summary>
    public Text? playerMightText;
    public Text? simpleMightText;
    public Text? minibossMightText;
    public Text? curSquadSizeMaxText;
    public Text? curReinforceMaxText;
    public Text? gameTimeText;
    public Text? levelTimeText;
    public Text? prevLevelTimeText;
    public Text? timeScaleText;
    public Text? cheerfulText;
    public Text? coinsCountText;

    /// <summary>
    /// Gem gains with the game time at which they came, oldest at the front. DropExpired relies on
    /// that order, because it stops at the first entry that is still young enough.
    /// </summary>
    private readonly Queue<(int Count, double Time)> coinsAcquiredByTime = new();
    /// <summary>
    /// The readouts that were active when the panel was initialized. A child that was inactive then
    /// is not in this list, so no mode change will switch it on.
    /// </summary>
    private readonly List<GameObject> allDebugObjects = new();
    /// <summary>
    /// Limits the two clock texts to one rewrite per second. It starts expired so that the first
    /// tick writes them at once instead of after a second.
    /// </summary>
    private readonly Quorvin.Timer gameTimeUpdateTimer = new(1f, Quorvin.Timer.StartState.Expired);

    private float playerMight;
    private Vector2 simpleMightRange;
    private Vector2 minibossMightRange;
    /// <summary>
    /// The fields that start at -1 hold a value the real figure is not expected to take, so the
    /// first comparison differs and the text gets written even when the figure is 0.
    /// </summary>
    private int curSquadSizeMax = -1;
    private int curReinforceMax = -1;
    private float prevPrevLevelTime = -1f;
    private float prevTimeScale = -1f;
    private float prevCheerful;
    private float prevAccumulatedCheerful;
    private float prevMaxCheerful;
    private int prevCoinsByTimeSum = -1;

    /// <summary>
    /// The manager's mode wins; without a manager the mode of the build applies, so the panel can
    /// decide visibility before or without one.
    /// </summary>
    private static DebugManager.Mode CurrentMode => DebugManager.InstanceOrNull?.DebugMode ?? BuildFlavour.DebugMode;

    private static bool IsRelease => CurrentMode == DebugManager.Mode.Release;

    /// <summary>Gems gained within the window, as last written.</summary>
    public int CoinsByTimeSum => prevCoinsByTimeSum;

    public IReadOnlyCollection<(int Count, double Time)> CoinsAcquiredByTime => coinsAcquiredByTime;

    public void OnInitializeUI()
    {
        allDebugObjects.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            GameObject child = Transform.GetChild(i).GameObject;
            // Collecting has to come before SetupParamsActiveState, which hides readouts: a hidden
            // child fails this test and would be lost from the list.
            if (child.ActiveSelf)
            {
                allDebugObjects.Add(child);
            }
        }

        Subscribe(() => EnemySpawner.SquadDataSpawned += OnSquadDataChanged, () => EnemySpawner.SquadDataSpawned -= OnSquadDataChanged);
        Subscribe(() => EnemySpawner.SquadDataUnspawned += OnSquadDataChanged, () => EnemySpawner.SquadDataUnspawned -= OnSquadDataChanged);
        UpdateSquadMight();
        UpdatePrevLevelTime();
        UpdateTimeScale();
        UpdateCheerful();
        UpdateCoins();
        Subscribe(() => ResourceManager.ResourceAdded += OnResourceAdded, () => ResourceManager.ResourceAdded -= OnResourceAdded);
        Subscribe(() => SaveManager.SaveStarted += OnSaveStarted, () => SaveManager.SaveStarted -= OnSaveStarted);
        Subscribe(() => SaveManager.LoadEnded += OnLoadEnded, () => SaveManager.LoadEnded -= OnLoadEnded);
        // Runs after the first UpdateCoins, and replaces the queue with the saved gains before
        // recounting, so the text ends up showing the restored sum.
        LoadCoins();
        SetupParamsActiveState();
        Subscribe(() => DebugManager.DebugModeChanged += OnDebugModeChanged, () => DebugManager.DebugModeChanged -= OnDebugModeChanged);
    }

    /// <summary>Hours, minutes and seconds of the span, two digits each; whole days are not shown.</summary>
    public static string FormatTime(double seconds)
    {
        // Non-finite and negative spans become 0, and huge ones are cut to half of TimeSpan's
        // range, since TimeSpan.FromSeconds throws on NaN and on overflow. For example 90061
        // seconds is one day, one hour, one minute and one second, and reads 01:01:01.
        double value = double.IsFinite(seconds) ? Math.Clamp(seconds, 0d, TimeSpan.MaxValue.TotalSeconds / 2d) : 0d;
        TimeSpan span = TimeSpan.FromSeconds(value);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
    }

    protected override void Update()
    {
        // Stands before the release check on purpose: the window must go on dropping old gems in
        // release too, because it is saved in that mode as well.
        UpdateCoins();
        if (IsRelease)
        {
            return;
        }

        UpdatePlayerMight();
        UpdateSpawnerLimits();
        UpdateGameTime(EngineTime.DeltaTime, false);
        UpdatePrevLevelTime();
        UpdateTimeScale();
        UpdateCheerful();
    }

    /// <summary>
    /// Switches each collected readout on or off for the current mode. A mode other than the two
    /// named here, release included, hides them all.
    /// </summary>
    private void SetupParamsActiveState()
    {
        DebugManager.Mode mode = CurrentMode;
        for (int i = 0; i < allDebugObjects.Count; i++)
        {
            GameObject readout = allDebugObjects[i];
            bool isShown = mode switch
            {
                DebugManager.Mode.Development => true,
                DebugManager.Mode.PublicTest => publicTestObjects.Contains(readout),
                _ => false,
            };
            readout.SetActive(isShown);
        }
    }

    private void UpdatePlayerMight()
    {
        PlayerManager? manager = PlayerManager.InstanceOrNull;
        if (manager == null || playerMightText == null)
        {
            return;
        }

        float might = manager.Might;
        // The text length is tested as well because playerMight starts at 0: a wolf whose might is
        // 0 would otherwise match the remembered value and leave the text empty.
        if (might.NearlyEqual(playerMight) && playerMightText.Content.Length > 0)
        {
            return;
        }

        playerMight = might;
        playerMightText.Content = string.Format(CultureInfo.InvariantCulture, "Player {0}", Whole(might));
    }

    /// <summary>
    /// Called at initialization, on squad events and on a mode change, but not from Update, since
    /// it walks all squad records. When it returns early, the text keeps its content until the next
    /// of those calls.
    /// </summary>
    private void UpdateSquadMight()
    {
        EnemyPopulation? population = EnemySpawner.Instance?.Population;
        if (IsRelease || population == null || !PlayerSpawner.IsPlayerSpawned)
        {
            return;
        }

        simpleMightRange = population.CurSimpleMightRange;
        minibossMightRange = population.CurMinibossMightRange;
        (float simpleAverage, float minibossAverage) = AverageMight(population);
        if (simpleMightText != null)
        {
            simpleMightText.Content = string.Format(CultureInfo.InvariantCulture, "Simple {0}-{1} ({2})", Whole(simpleMightRange.X), Whole(simpleMightRange.Y), simpleAverage);
        }

        if (minibossMightText != null)
        {
            minibossMightText.Content = string.Format(CultureInfo.InvariantCulture, "Miniboss {0}-{1} ({2})", Whole(minibossMightRange.X), Whole(minibossMightRange.Y), minibossAverage);
        }
    }

    /// <summary>The average might of the simple squads and of the miniboss squads now recorded, each 0 without one.</summary>
    public static (float Simple, float Miniboss) AverageMight(EnemyPopulation population)
    {
        float simpleSum = 0f;
        int simpleCount = 0;
        float minibossSum = 0f;
        int minibossCount = 0;
        IReadOnlyList<SquadSpawnData> records = population.SpawnDatas;
        for (int i = 0; i < records.Count; i++)
        {
            SquadSpawnData record = records[i];
            // The miniboss test comes first, so a miniboss squad counts here even when it is an
            // ally or belongs to a skirmish; those exclusions apply to the simple squads alone.
            if (record.IsMinibossSquad)
            {
                minibossSum += population.GetMight(record);
                minibossCount++;
            }
            else if (!record.IsBossSquad && !record.isAlly && !record.isSpawnedForSkirmish)
            {
                simpleSum += population.GetMight(record);
                simpleCount++;
            }
        }

        // The counts guard against dividing by zero. Averages are rounded with halves to even:
        // mights 2 and 3 average 2.5 and give 2, while 3 and 4 average 3.5 and give 4.
        return (simpleCount > 0 ? Whole(simpleSum / simpleCount) : 0f, minibossCount > 0 ? Whole(minibossSum / minibossCount) : 0f);
    }

    private void UpdateSpawnerLimits()
    {
        EnemyPopulation? population = EnemySpawner.Instance?.Population;
        if (population == null || !PlayerSpawner.IsPlayerSpawned)
        {
            return;
        }

        // The remembered limit is updated together with the text, so while the text is unset the
        // two stay different and nothing is marked as written.
        if (population.LastSquadSizeLimit != curSquadSizeMax && curSquadSizeMaxText != null)
        {
            curSquadSizeMax = population.LastSquadSizeLimit;
            curSquadSizeMaxText.Content = string.Format(CultureInfo.InvariantCulture, "Cur Squad Size Max {0}", curSquadSizeMax);
        }

        if (population.LastReinforceLimit != curReinforceMax && curReinforceMaxText != null)
        {
            curReinforceMax = population.LastReinforceLimit;
            curReinforceMaxText.Content = string.Format(CultureInfo.InvariantCulture, "Cur Reinforce Max {0}", curReinforceMax);
        }
    }

    /// <summary>
    /// Advances the one-second timer and rewrites both clocks once it has expired. A forced call
    /// writes them regardless and restarts the timer, which OnDebugModeChanged uses with a delta of
    /// 0 so that newly shown clocks are not stale.
    /// </summary>
    private void UpdateGameTime(float deltaTime, bool isForced)
    {
        gameTimeUpdateTimer.Tick(deltaTime);
        if (!isForced && !gameTimeUpdateTimer.Expired)
        {
            return;
        }

        gameTimeUpdateTimer.Restart();
        if (gameTimeText != null)
        {
            gameTimeText.Content = "Game time " + FormatTime(SaveManager.InstanceOrNull?.GameTime ?? 0f);
        }

        if (levelTimeText != null)
        {
            levelTimeText.Content = "Level time " + FormatTime(PlayerManager.InstanceOrNull?.curLevelTime ?? 0f);
        }
    }

    private void UpdatePrevLevelTime()
    {
        float time = PlayerManager.InstanceOrNull?.prevLevelTime ?? 0f;
        if (IsRelease || prevLevelTimeText == null || time.NearlyEqual(prevPrevLevelTime))
        {
            return;
        }

        prevPrevLevelTime = time;
        prevLevelTimeText.Content = "Prev level time " + FormatTime(time);
    }

    private void UpdateTimeScale()
    {
        float scale = EngineTime.TimeScale;
        if (IsRelease || timeScaleText == null || scale.NearlyEqual(prevTimeScale))
        {
            return;
        }

        prevTimeScale = scale;
        timeScaleText.Content = string.Format(CultureInfo.InvariantCulture, "Time scale {0}", scale);
    }

    private void UpdateCheerful()
    {
        CheerfulBuff? buff = CheerfulBuff.Instance;
        if (IsRelease || cheerfulText == null || buff == null)
        {
            return;
        }

        // Values are cut to whole seconds before the comparison, so the text is not rebuilt for
        // changes within the same second.
        float left = MathF.Truncate(buff.TimeLeftToFullRestore);
        float accumulated = MathF.Truncate(PlayerManager.InstanceOrNull?.curRestTime ?? 0f);
        float maximum = MathF.Truncate(buff.MaxCheerful);
        if (left.NearlyEqual(prevCheerful) && accumulated.NearlyEqual(prevAccumulatedCheerful) && maximum.NearlyEqual(prevMaxCheerful) && cheerfulText.Content.Length > 0)
        {
            return;
        }

        prevCheerful = left;
        prevAccumulatedCheerful = accumulated;
        prevMaxCheerful = maximum;
        // Seconds are shown as whole minutes, cut and not rounded: 119 seconds left reads 1.
        cheerfulText.Content = string.Format(CultureInfo.InvariantCulture, "Cheerful {0}/{1}", (int)(buff.TimeLeftToFullRestore / 60f), (int)(buff.CheerfulTimeRecSeconds / 60f));
    }

    /// <summary>
    /// Drops expired gains, sums the rest and rewrites the text if the sum differs from the last
    /// one. It runs every frame because the sum also falls when time passes without any new gem.
    /// </summary>
    private void UpdateCoins()
    {
        double now = EngineTime.GameTime;
        // The setting is in minutes, 10 without a manager, which makes a window of 600 seconds.
        float window = (DebugManager.InstanceOrNull?.CoinsCountTime ?? 10f) * 60f;
        DropExpired(now - window);
        int sum = 0;
        foreach ((int count, double _) in coinsAcquiredByTime)
        {
            sum += count;
        }

        if (sum == prevCoinsByTimeSum)
        {
            return;
        }

        prevCoinsByTimeSum = sum;
        if (coinsCountText != null)
        {
            // A gem type that has no entry yet, or a missing manager, counts as a total of 0.
            int total = ResourceManager.InstanceOrNull?.AcquiredResourcesTotally.GetValueOrDefault(ResourceType.Gem) ?? 0;
            coinsCountText.Content = string.Format(CultureInfo.InvariantCulture, "Coins: total {0}. {1} mins: {2}", total, (int)MathF.Round(window / 60f), sum);
        }
    }

    private void DropExpired(double oldest)
    {
        // The comparison is strict, so a gain exactly as old as the window still counts. With a
        // 600 second window at time 1000, a gain at 399 goes and one at 400 stays.
        while (coinsAcquiredByTime.Count > 0 && coinsAcquiredByTime.Peek().Time < oldest)
        {
            coinsAcquiredByTime.Dequeue();
        }
    }

    /// <summary>
    /// Rebuilds the queue from the manager's saved entries, at initialization and after a load. The
    /// old queue is cleared first, so gains from before the load do not mix with the loaded ones.
    /// </summary>
    private void LoadCoins()
    {
        coinsAcquiredByTime.Clear();
        DebugManager? debug = DebugManager.InstanceOrNull;
        if (debug == null)
        {
            return;
        }

        double now = EngineTime.GameTime;
        foreach (Tuple<int, float> entry in debug.CoinsAcquiredByTime)
        {
            if (entry != null && float.IsFinite(entry.Item2))
            {
                // Saved entries hold an age, not a time, so they are placed back from the present
                // moment: an age of 60 loaded at game time 20 becomes time -40, which is still 60
                // seconds old. Oldest-first entries stay oldest first.
                coinsAcquiredByTime.Enqueue((entry.Item1, now - entry.Item2));
            }
        }

        UpdateCoins();
    }

    private void OnResourceAdded(object? sender, ResourceManager.ResourceAddedArgs e)
    {
        if (e.type != ResourceType.Gem)
        {
            return;
        }

        coinsAcquiredByTime.Enqueue((e.amount, EngineTime.GameTime));
        UpdateCoins();
    }

    private void OnSaveStarted(object? sender, SaveManager.SaveStartedArgs e)
    {
        DebugManager? debug = DebugManager.InstanceOrNull;
        if (debug == null)
        {
            return;
        }

        // The manager's queue is refilled from scratch, otherwise every save would append the same
        // gains again.
        debug.CoinsAcquiredByTime.Clear();
        double now = EngineTime.GameTime;
        DropExpired(now - (debug.CoinsCountTime * 60f));
        foreach ((int count, double time) in coinsAcquiredByTime)
        {
            // Stores how long ago the gain came, so that it stays meaningful when the game time
            // differs after loading. A gain at 100 saved at 160 is written as 60.
            debug.CoinsAcquiredByTime.Enqueue(Tuple.Create(count, (float)(now - time)));
        }
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => LoadCoins();

    private void OnSquadDataChanged(object? sender, SquadSpawnDataEventArgs e) => UpdateSquadMight();

    private void OnDebugModeChanged(object? sender, EventArgs e)
    {
        SetupParamsActiveState();
        UpdatePlayerMight();
        UpdateSquadMight();
        UpdateSpawnerLimits();
        UpdateGameTime(0f, true);
        UpdatePrevLevelTime();
        UpdateTimeScale();
        UpdateCheerful();
        // Forgetting the last sum makes the next UpdateCoins write its text even though the sum
        // has not changed.
        prevCoinsByTimeSum = -1;
        UpdateCoins();
    }

    // To the nearest whole, halves to the even neighbour.
    private static float Whole(float value) => MathF.Round(value, MidpointRounding.ToEven);
}
