using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Offers up to three screen resolutions as qualities and applies the chosen one. A choice takes
/// effect at once and is the saved quality from then on: a player who quits from the menu keeps it.
/// </summary>
public class ResolutionSetting : Singleton<ResolutionSetting>
{
    /// <summary>Resolutions are applied with the longer side as width.</summary>
    public const bool needLandscapeResolution = true;

    /// <summary>Writes the offered resolutions and every applied one to the log.</summary>
    public bool logging;

    /// <summary>Narrower windows than this are not offered: the interface does not fit them.</summary>
    public const int MinimumWindowWidth = 320;

    private static readonly ScreenResolution[] NoResolutions = [];

    // Per aspect ratio band, the common resolutions of that shape, as phones and monitors ship them.
    private static readonly ScreenResolution[] Ratio5To4 = [new(1280, 1024), new(2560, 2048), new(5120, 4096)];

    private static readonly ScreenResolution[] Ratio4To3 =
    [
        new(1024, 768), new(1152, 864), new(1280, 960), new(1400, 1050), new(1600, 1200), new(2048, 1536),
        new(3200, 2400), new(5120, 3840), new(6400, 4800),
    ];

    private static readonly ScreenResolution[] Ratio3To2 = [new(1152, 768), new(1280, 854), new(1440, 960), new(1920, 1280)];

    private static readonly ScreenResolution[] Ratio16To10 =
    [
        new(1152, 720), new(1280, 800), new(1440, 900), new(1680, 1050), new(1920, 1200), new(2560, 1600),
        new(2880, 1800), new(3280, 2048), new(3840, 2400), new(7680, 4800),
    ];

    private static readonly ScreenResolution[] Ratio16To9 =
    [
        new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2048, 1152), new(2560, 1440),
        new(3840, 2160), new(7680, 4320),
    ];

    private static readonly ScreenResolution[] Ratio2To1 = [new(960, 480), new(1280, 640), new(1440, 720), new(2160, 1080), new(2880, 1440)];

    private static readonly ScreenResolution[] Ratio185To9 =
    [
        new(1132, 540), new(1480, 720), new(1500, 720), new(1512, 720), new(2220, 1080), new(2240, 1080), new(2960, 1440),
    ];

    private static readonly ScreenResolution[] Ratio19To9 = [new(1520, 720), new(1528, 720), new(2280, 1080), new(2316, 1080)];

    private static readonly ScreenResolution[] Ratio195To9 = [new(1792, 828), new(2340, 1080), new(2436, 1125), new(2688, 1242), new(3120, 1440)];

    private readonly Dictionary<Quality, ScreenResolution> qualityToResolution = new();
    private int qualitiesCount;

    static ResolutionSetting()
    {
        StaticStateReset.Register(() =>
        {
            QualityChanged = null;
            FullScreenModes = NoResolutions;
        });
    }

    public enum Quality
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    /// <summary>Raised whenever the displayed quality was applied, with this applier as sender.</summary>
    public static event EventHandler? QualityChanged;

    /// <summary>
    /// The full-screen modes the platform lists, if it lists any; set before the applier starts.
    /// A desktop window lists none, so the current screen's shape decides.
    /// </summary>
    public static IReadOnlyList<ScreenResolution> FullScreenModes { get; set; } = NoResolutions;

    /// <summary>The resolution offered for each quality; a quality without an entry is not offered.</summary>
    public IReadOnlyDictionary<Quality, ScreenResolution> QualityToResolution => qualityToResolution;

    public Quality CurResolutionQuality
    {
        get => SettingsManager.Instance?.curResolutionQuality ?? Quality.High;
        set => WithSettings(s => s.curResolutionQuality = value);
    }

    public Quality DisplayedResolutionQuality
    {
        get => SettingsManager.Instance?.displayedResolutionQuality ?? Quality.High;
        set => WithSettings(s => s.displayedResolutionQuality = value);
    }

    public bool CanIncreaseQuality
    {
        get
        {
            Quality reached = SearchUp(DisplayedResolutionQuality);
            return qualityToResolution.ContainsKey(reached) && reached != DisplayedResolutionQuality;
        }
    }

    public bool CanDecreaseQuality
    {
        get
        {
            Quality reached = SearchDown(DisplayedResolutionQuality);
            return qualityToResolution.ContainsKey(reached) && reached != DisplayedResolutionQuality;
        }
    }

    /// <summary>
    /// The resolutions to offer, smallest first: up to three of the full-screen modes when the
    /// platform lists more than one, else the current screen with the common resolutions of its shape
    /// that fit in it.
    /// </summary>
    public static List<ScreenResolution> BuildCandidates(IReadOnlyList<ScreenResolution> fullScreenModes, ScreenResolution current)
    {
        var list = new List<ScreenResolution>();
        if (fullScreenModes.Count > 1)
        {
            for (int i = fullScreenModes.Count - 1; i >= 0 && list.Count < 3; i--)
            {
                if (!list.Contains(fullScreenModes[i]))
                {
                    list.Add(fullScreenModes[i]);
                }
            }

            SortByWidth(list);
            return list;
        }

        list.AddRange(TableFor((float)current.Width / current.Height));
        if (!list.Contains(current))
        {
            list.Add(current);
        }

        list.RemoveAll(r => r.Width > current.Width || r.Height > current.Height);
        return list;
    }

    /// <summary>
    /// The window sizes a desktop offers as its modes, smallest first: half and three quarters of
    /// <paramref name="largest"/>, the common sizes of its shape between those, and itself. A window
    /// can be smaller than its screen, so the largest size is the one it opened with, not a cap on
    /// the choices as a phone's screen is.
    /// </summary>
    public static List<ScreenResolution> WindowSizesWithin(ScreenResolution largest)
    {
        var sizes = new List<ScreenResolution>();
        var half = Scaled(largest, 0.5f);
        if (half.Width >= MinimumWindowWidth)
        {
            sizes.Add(half);
        }

        ScreenResolution[] table = TableFor((float)largest.Width / largest.Height);
        for (int i = 0; i < table.Length; i++)
        {
            ScreenResolution size = table[i];
            if (size.Width > half.Width && size.Width < largest.Width && size.Height < largest.Height)
            {
                sizes.Add(size);
            }
        }

        var threeQuarters = Scaled(largest, 0.75f);
        if (threeQuarters.Width >= MinimumWindowWidth && !sizes.Contains(threeQuarters))
        {
            sizes.Add(threeQuarters);
        }

        sizes.Add(largest);
        SortByWidth(sizes);
        return sizes;
    }

    /// <summary>High takes the last entry, Medium the one before, Low the one before that, as far as the list reaches.</summary>
    public static void MatchQualityToResolutions(Dictionary<Quality, ScreenResolution> map, IReadOnlyList<ScreenResolution> list)
    {
        map.Clear();
        Quality quality = Quality.High;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            map[quality] = list[i];
            if (quality == Quality.Low)
            {
                break;
            }

            quality--;
        }
    }

    public static Quality IncreaseQuality(Quality quality) => (Quality)Math.Clamp((int)quality + 1, (int)Quality.Low, (int)Quality.High);

    public static Quality DecreaseQuality(Quality quality) => (Quality)Math.Clamp((int)quality - 1, (int)Quality.Low, (int)Quality.High);

    /// <summary>Applies a quality's resolution and shows it; does nothing while only one resolution is offered.</summary>
    public void SetResolution(Quality quality)
    {
        if (qualityToResolution.Count == 1)
        {
            return;
        }

        if (!qualityToResolution.TryGetValue(quality, out ScreenResolution resolution))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Для качества {0} нет разрешения", quality));
            return;
        }

        int width = resolution.LongerSide;
        int height = resolution.ShorterSide;
        if (logging)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "SET resolution width: {0}, height: {1}", width, height));
        }

        if (width != Screen.Width || height != Screen.Height)
        {
            // The screen keeps its mode: a phone is always full screen, a desktop window stays a window.
            Screen.SetResolution(width, height, Screen.IsFullScreen);
        }

        DisplayedResolutionQuality = quality;
        CurResolutionQuality = quality;
        QualityChanged?.Invoke(this, EventArgs.Empty);
    }

    public void OnNextResolutionPressed(object? sender, EventArgs e)
    {
        if (!CanIncreaseQuality)
        {
            return;
        }

        Quality reached = SearchUp(DisplayedResolutionQuality);
        if (reached != DisplayedResolutionQuality)
        {
            SetResolution(reached);
        }
    }

    public void OnPrevResolutionPressed(object? sender, EventArgs e)
    {
        if (!CanDecreaseQuality)
        {
            return;
        }

        Quality reached = SearchDown(DisplayedResolutionQuality);
        if (reached != DisplayedResolutionQuality)
        {
            SetResolution(reached);
        }
    }

    protected override void OnSingletonInitialize()
    {
        qualitiesCount = Enum.GetValues<Quality>().Length;
        IReadOnlyList<ScreenResolution> fullScreenModes = FullScreenModes;
        List<ScreenResolution> candidates = BuildCandidates(fullScreenModes, new ScreenResolution(Screen.Width, Screen.Height));
        MatchQualityToResolutions(qualityToResolution, candidates);
        if (logging)
        {
            LogOffered(fullScreenModes.Count > 1);
        }

        FallBackToHigh();
        SetResolution(CurResolutionQuality);
        DisplayedResolutionQuality = CurResolutionQuality;
        QualityChanged?.Invoke(this, EventArgs.Empty);

        Subscribe(AddHandlers, RemoveHandlers);
    }

    protected override void OnSingletonDestroy()
    {
    }

    private static ScreenResolution[] TableFor(float ratio)
    {
        if (ratio > 1.23f && ratio < 1.27f)
        {
            return Ratio5To4;
        }

        if (ratio > 1.3f && ratio < 1.36f)
        {
            return Ratio4To3;
        }

        if (ratio > 1.45f && ratio < 1.55f)
        {
            return Ratio3To2;
        }

        if (ratio > 1.55f && ratio < 1.65f)
        {
            return Ratio16To10;
        }

        if (ratio > 1.75f && ratio < 1.8f)
        {
            return Ratio16To9;
        }

        if (ratio > 1.95f && ratio < 2.03f)
        {
            return Ratio2To1;
        }

        if (ratio > 2.03f && ratio <= 2.1f)
        {
            return Ratio185To9;
        }

        if (ratio > 2.1f && ratio < 2.15f)
        {
            return Ratio19To9;
        }

        if (ratio > 2.16f && ratio < 2.17f)
        {
            return Ratio195To9;
        }

        return NoResolutions;
    }

    // Even sides: some drivers round odd window sizes, which would then never match again.
    private static ScreenResolution Scaled(ScreenResolution size, float factor)
        => new((int)MathF.Round(size.Width * factor / 2f, MidpointRounding.AwayFromZero) * 2, (int)MathF.Round(size.Height * factor / 2f, MidpointRounding.AwayFromZero) * 2);

    // Insertion sort: stable, so equal widths keep the order they were collected in.
    private static void SortByWidth(List<ScreenResolution> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            ScreenResolution item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Width > item.Width)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private static void WithSettings(Action<SettingsManager> write)
    {
        SettingsManager? settings = SettingsManager.Instance;
        if (settings != null)
        {
            write(settings);
        }
    }

    private Quality SearchUp(Quality from)
    {
        Quality quality = from;
        for (int i = 0; i < qualitiesCount; i++)
        {
            Quality next = IncreaseQuality(quality);
            if (next == quality)
            {
                break;
            }

            quality = next;
            if (qualityToResolution.ContainsKey(quality))
            {
                break;
            }
        }

        return quality;
    }

    // Stops at Low even when Low has no entry.
    private Quality SearchDown(Quality from)
    {
        Quality quality = from;
        for (int i = 0; i < qualitiesCount; i++)
        {
            Quality next = DecreaseQuality(quality);
            if (next == quality)
            {
                break;
            }

            quality = next;
            if (qualityToResolution.ContainsKey(quality))
            {
                break;
            }
        }

        return quality;
    }

    private void FallBackToHigh()
    {
        if (!qualityToResolution.ContainsKey(CurResolutionQuality))
        {
            CurResolutionQuality = Quality.High;
        }
    }

    private void LogOffered(bool isFromFullScreenModes)
    {
        Log.Info(isFromFullScreenModes ? "SUPPORTED RESOLUTIONS" : "SUPPORTED RESOLUTIONS (Manually)");
        foreach (KeyValuePair<Quality, ScreenResolution> entry in qualityToResolution)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1}:{2}", entry.Key, entry.Value.Width, entry.Value.Height));
        }
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e)
    {
        FallBackToHigh();
        SetResolution(CurResolutionQuality);
    }

    private void AddHandlers()
    {
        Input.NextResolutionPressed += OnNextResolutionPressed;
        Input.PrevResolutionPressed += OnPrevResolutionPressed;
        SaveManager.LoadEnded += OnLoadEnded;
    }

    private void RemoveHandlers()
    {
        Input.NextResolutionPressed -= OnNextResolutionPressed;
        Input.PrevResolutionPressed -= OnPrevResolutionPressed;
        SaveManager.LoadEnded -= OnLoadEnded;
    }
}
